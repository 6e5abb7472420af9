namespace Kestrelmoor.Units;

/// <summary>The animation states of a character as the code sees them; the names are the controller's state names.</summary>
public enum ECharacterState : byte
{
    None = 0,
    Move = 1,
    Die = 2,
    BePush = 3,
    SkillA = 4,
    SkillB = 5,
    SkillC = 6,
    Jump = 7,
    Idle = 8,
    Ride = 9,
    BeHit = 10,
    BlockRecoil = 11,
    BeBlock = 12,
    Switch = 13,
    Throw = 14,
    Emotion = 15,
    Catch = 16,
    PickUp = 17,
    Fallen = 18,
    HelpGetUp = 19,
    SkillD = 20,
    SkillE = 21,
    SkillF = 22,
    SkillG = 23,
    Roll = 24,
    SkillV = 25,
    End = 26,
}

/// <summary>
/// The state request table of the characters' animation controller, read from its parameter names: a
/// trigger named from-state + "To" + to-state (for example "IdleToSkillD") leads from one state to the
/// other, so the table knows every state that takes part in a transition and the trigger for each pair.
/// </summary>
public sealed class CharacterStateTable
{
    private const string Separator = "To";

    /// <summary>Id of a state name -> the state.</summary>
    public readonly Dictionary<int, ECharacterState> m_pStateHashToStringDict = new();

    /// <summary>State name -> its id.</summary>
    public readonly Dictionary<string, int> m_pStateStringToHashDict = new(StringComparer.Ordinal);

    /// <summary>Per current state (row, null without outgoing transitions) the trigger id for each desired state.</summary>
    public readonly int[]?[] m_pTransionArray = new int[]?[(int)ECharacterState.End];

    /// <summary>Id of "AnyStateToBeHit", the hit reaction reachable from every known state.</summary>
    public int AnyStateToBeHit { get; private set; }

    public bool IsEmpty => m_pStateHashToStringDict.Count == 0;

    /// <summary>Adds the states and transitions named by the parameters; names that name no pair of states add no transition.</summary>
    /// <summary>
    /// Teaches the table every state's own name, so a state is recognised whichever controllers have been
    /// read so far (a horse read first still knows the states its layers share with the fighters).
    /// </summary>
    public void KnowStateNames()
    {
        for (var state = ECharacterState.None + 1; state < ECharacterState.End; state++)
        {
            var name = state.ToString();
            int hash = AnimatorParameterHash.Of(name);
            m_pStateHashToStringDict.TryAdd(hash, state);
            m_pStateStringToHashDict.TryAdd(name, hash);
        }
    }

    public void Build(IEnumerable<string> parameterNames)
    {
        AnyStateToBeHit = AnimatorParameterHash.Of("AnyStateToBeHit");
        foreach (var name in parameterNames)
        {
            var parts = GameUtility.SplitString(name, Separator);
            if (parts.Length < 2) continue;
            string from = parts[0], to = parts[1];
            int fromHash = AnimatorParameterHash.Of(from);
            int toHash = AnimatorParameterHash.Of(to);
            int trigger = AnimatorParameterHash.Of(name);

            var fromState = StateOf(from);
            var toState = StateOf(to);
            if (fromState != ECharacterState.None) m_pStateHashToStringDict.TryAdd(fromHash, fromState);
            if (toState != ECharacterState.None) m_pStateHashToStringDict.TryAdd(toHash, toState);
            m_pStateStringToHashDict.TryAdd(from, fromHash);
            m_pStateStringToHashDict.TryAdd(to, toHash);

            if (fromState == ECharacterState.None || toState == ECharacterState.None) continue;
            var row = m_pTransionArray[(int)fromState] ??= new int[(int)ECharacterState.End];
            row[(int)toState] = trigger;
        }
    }

    /// <summary>The state of a state-name id; None for a state the table does not know.</summary>
    public ECharacterState StateOfHash(int hash)
        => m_pStateHashToStringDict.TryGetValue(hash, out var s) ? s : ECharacterState.None;

    /// <summary>
    /// The trigger that leads from <paramref name="current"/> to <paramref name="desired"/>, or 0. From any
    /// state with outgoing transitions the hit reaction is the any-state trigger.
    /// </summary>
    public int GetTransition(ECharacterState current, ECharacterState desired)
    {
        if ((uint)current >= (uint)ECharacterState.End || (uint)desired >= (uint)ECharacterState.End) return 0;
        var row = m_pTransionArray[(int)current];
        if (row == null) return 0;
        return desired == ECharacterState.BeHit ? AnyStateToBeHit : row[(int)desired];
    }

    private static ECharacterState StateOf(string name)
        => Enum.TryParse<ECharacterState>(name, ignoreCase: false, out var s)
           && s != ECharacterState.End && Enum.IsDefined(s) && !int.TryParse(name, out _)
            ? s
            : ECharacterState.None;
}
