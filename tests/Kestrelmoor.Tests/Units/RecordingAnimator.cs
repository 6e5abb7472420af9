namespace Kestrelmoor.Tests.Units;

/// <summary>
/// An animation state machine seen from the character's side: it keeps the parameters written to it,
/// reports the state each layer is in, and records the triggers fired.
/// </summary>
internal sealed class RecordingAnimator : ICharacterAnimator
{
    private readonly Dictionary<int, bool> _bools = new();
    private readonly Dictionary<int, float> _floats = new();
    private readonly int[] _stateHash = new int[4];
    public readonly List<int> Triggers = new();
    public readonly Dictionary<int, float> LayerWeights = new();
    public List<string> Names = new();

    public bool Enabled { get; set; } = true;
    public object? Controller => Names;
    public IEnumerable<string> ParameterNames => Names;

    public void Play(int layer, ECharacterState state) => _stateHash[layer] = AnimatorParameterHash.Of(state.ToString());
    public int CurrentStateHash(int layer) => _stateHash[layer];
    public float CurrentStateLength(int layer) => 1f;
    public void SetTrigger(int id) => Triggers.Add(id);
    public void SetBool(int id, bool value) => _bools[id] = value;
    public bool GetBool(int id) => _bools.TryGetValue(id, out var v) && v;
    public void SetFloat(int id, float value) => _floats[id] = value;
    public float GetFloat(int id) => _floats.TryGetValue(id, out var v) ? v : 0f;
    public void SetInteger(int id, int value) => _floats[id] = value;
    public void SetLayerWeight(int layer, float weight) => LayerWeights[layer] = weight;
}
