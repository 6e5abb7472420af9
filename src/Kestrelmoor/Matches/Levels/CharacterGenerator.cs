using Kestrelmoor.Platform;

namespace Kestrelmoor.Matches.Levels;

/// <summary>One entry of a character generator's weight list: a kind and how many times it enters the draw.</summary>
public sealed class CharacterWeight
{
    /// <summary>The kind's name as the level shows it; not read by the generator.</summary>
    public string m_sCharacterType;
    public ECharacterType m_eCharacterType;
    public int m_iWeight;
    /// <summary>Not read by the generator.</summary>
    public int m_iWidth;

    public CharacterWeight(ECharacterType type, int weight)
    {
        m_eCharacterType = type;
        m_sCharacterType = type.ToString();
        m_iWeight = weight;
    }

    /// <summary>Appends each entry's kind to the list as many times as its weight (0 or less adds nothing).</summary>
    public static void ExpandWeights(List<CharacterWeight> weights, List<ECharacterType> types)
    {
        foreach (var w in weights)
            for (int i = 0; i < w.m_iWeight; i++) types.Add(w.m_eCharacterType);
    }
}

/// <summary>
/// Puts computer-controlled characters of one team into a level: it draws a kind from its weighted list
/// (or in list order), takes a character of that kind from the match's pools at one of its spawn points,
/// and hands characters back to the pools when they are out of sight.
/// </summary>
public class CharacterGenerator : UnitGenerator
{
    /// <summary>Kinds already made by singleton character generators in this match; emptied when a match is created.</summary>
    // Per-run values kept in the engine's game state, so each engine has its own.
    internal sealed class CharacterGeneratorRun
    {
        public static CharacterGeneratorRun Of => GameState.Current.Get<CharacterGeneratorRun>();
        public int m_iMaxZombieCount = 100;
        public int m_iCurrentZombieCount { get; set; }
        public int m_iZombieTypeCursor = 17;
    }

    public static HashSet<ECharacterType> m_pSingletonCharacterHashSet => MatchScope.Current.m_pSingletonCharacterHashSet;

    public readonly List<ECharacterType> m_pCharacterTypeList = new();
    public List<CharacterWeight> m_pCharacterWeightList = new();
    public ETeam m_eTeam;
    public readonly List<ECharacterType> m_pRandomCacheList = new();
    public bool m_bRandomCache;

    /// <summary>The stored flag that removes a conditional generator: "C{level number}_{generator id}".</summary>
    public static string StoredFlagKey(int sceneNumber, int generatorId) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "C{0}_{1}", sceneNumber, generatorId);

    protected override void Awake()
    {
        base.Awake();
        m_pCharacterTypeList.Clear();
        CharacterWeight.ExpandWeights(m_pCharacterWeightList, m_pCharacterTypeList);
        if (m_pCharacterTypeList.Count == 0)
            Log.Info($"Character generator '{SceneObject.Name}' has no kinds to make; it makes nothing.");
        switch (m_eCondition)
        {
            case EGeneratorCondition.None:
                break;
            case EGeneratorCondition.InTeam:
                if (m_pCharacterTypeList.Count > 0 && PersistManager.Instance is { } persist)
                {
                    var first = m_pCharacterTypeList[0];
                    foreach (var saved in persist.m_pCharacterPersistList)
                    {
                        if (saved.m_eCharacterType != first) continue;
                        SceneObject.Destroy();
                        return;
                    }
                }
                break;
            default:
                int level = GameManager.Instance?.m_iSceneNumberName ?? 0;
                if (GameUtility.GetPrefsBool(StoredFlagKey(level, m_iId)))
                {
                    SceneObject.Destroy();
                    return;
                }
                break;
        }
        if (GameManager.Instance is { m_eMatchConditionFinish: EMatchConditionFinish.Chicken }) SceneObject.SetActive(false);
    }

    /// <summary>The kind of the next character: in order, from the random cache, or drawn from the whole list.</summary>
    protected virtual ECharacterType ChooseType()
    {
        var types = m_pCharacterTypeList;
        if (m_bOrderedArrange)
        {
            if (m_iArrangeIndex >= types.Count) m_iArrangeIndex = 0;
            var t = types[m_iArrangeIndex];
            m_iArrangeIndex = m_iArrangeIndex + 1 >= types.Count ? 0 : m_iArrangeIndex + 1;
            return t;
        }
        if (m_bRandomCache)
        {
            if (m_pRandomCacheList.Count == 0)
                for (int i = 0; i < m_pSpawnPositionArray.Length; i++) m_pRandomCacheList.Add(types[Engine.Random.Next(types.Count)]);
            return m_pRandomCacheList[Engine.Random.Next(m_pRandomCacheList.Count)];
        }
        return types[Engine.Random.Next(types.Count)];
    }

    public override void Generate()
    {
        var match = Match.Instance;
        if (match == null || m_pCharacterTypeList.Count == 0) return;
        var type = ChooseType();
        int index = Engine.Random.Next(m_pSpawnPositionArray.Length);
        if (m_bSingleton && !m_pSingletonCharacterHashSet.Add(type)) return;
        var character = match.CreateCharacter(GameUtility.NewUniqueId(), type, m_eTeam, m_pSpawnPositionArray[index], m_pSpawnRotationArray[index]);
        if (character != null) AddToGenerator(character);
    }

    /// <summary>Hands back at most one character the camera does not see and that is over about 31.6 m from it.</summary>
    public override void DistanceCollectUnit()
    {
        foreach (var unit in m_pGeneratedHashSet)
        {
            if (unit is not Character c || c.m_bIsVisable || !(c.m_fCameraSqrDistance > 1000f)) continue;
            c.RemoveFromGenerator();
            c.Collect();
            return;
        }
    }

    /// <summary>Hands back at most one character the camera does not see; seen ones stay until they leave the view.</summary>
    public override void DestoryCollectUnit()
    {
        foreach (var unit in m_pGeneratedHashSet)
        {
            if (unit is not Character c || c.m_bIsVisable) continue;
            c.RemoveFromGenerator();
            c.Collect();
            return;
        }
    }
}

/// <summary>A character generator whose kinds come from the player's ladder stage; no stage adds a kind yet, so it makes nothing.</summary>
public sealed class CharacterLadderGenerator : CharacterGenerator
{
    public ELadderStage m_eLadderStage;

    protected override void Start()
    {
        base.Start();
        m_pCharacterTypeList.Clear();
        m_eLadderStage = GameUtility.GetLadderStage(PlayerProfile.Instance.m_iLadderScore);
    }
}

/// <summary>A character generator with a class-wide cap and a cursor through the zombie kinds of a 19-entry list.</summary>
public sealed class ZombieGenerator : CharacterGenerator
{
    public static int m_iMaxZombieCount { get => CharacterGeneratorRun.Of.m_iMaxZombieCount; set => CharacterGeneratorRun.Of.m_iMaxZombieCount = value; }
    public static int m_iCurrentZombieCount { get => CharacterGeneratorRun.Of.m_iCurrentZombieCount; set => CharacterGeneratorRun.Of.m_iCurrentZombieCount = value; }
    public static int m_iZombieTypeCursor { get => CharacterGeneratorRun.Of.m_iZombieTypeCursor; set => CharacterGeneratorRun.Of.m_iZombieTypeCursor = value; }

    public override void GenerateTick()
    {
        if (m_iCurrentZombieCount <= m_iMaxZombieCount) base.GenerateTick();
    }

    protected override ECharacterType ChooseType()
    {
        if (m_bOrderedArrange || m_bRandomCache || m_pCharacterTypeList.Count != 19) return base.ChooseType();
        var type = (ECharacterType)m_iZombieTypeCursor;
        m_iZombieTypeCursor++;
        if (m_iZombieTypeCursor > 35) m_iZombieTypeCursor = 17;
        return type;
    }
}
