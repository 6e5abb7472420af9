using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Units;

/// <summary>
/// What a character needs of its animation state machine: its parameter names (from which the state
/// request table is built), the state each layer plays, and the parameters, triggers and layer weights it
/// writes. Ids are <see cref="AnimatorParameterHash"/> ids of the names.
/// </summary>
public interface ICharacterAnimator
{
    bool Enabled { get; set; }
    /// <summary>The controller played (characters with the same controller share its state table rows).</summary>
    object? Controller { get; }
    /// <summary>Names of every parameter of the controller, in controller order.</summary>
    IEnumerable<string> ParameterNames { get; }
    /// <summary>Id of the short name of the state that the layer plays now.</summary>
    int CurrentStateHash(int layer);
    /// <summary>Length in seconds of the state that the layer plays now.</summary>
    float CurrentStateLength(int layer);
    void SetTrigger(int id);
    void SetBool(int id, bool value);
    bool GetBool(int id);
    void SetFloat(int id, float value);
    float GetFloat(int id);
    void SetInteger(int id, int value);
    void SetLayerWeight(int layer, float weight);
}

/// <summary>Mode of a ragdoll puppet: physics drives the bones, or the animation does.</summary>
public enum EPuppetMode : byte
{
    Active = 0,
    Disabled = 1,
}

/// <summary>Life state of a ragdoll puppet.</summary>
public enum EPuppetState : byte
{
    Alive = 0,
    Dead = 1,
}

/// <summary>
/// The ragdoll puppet of a character: bodies pinned to the animated bones, switched between animation
/// and physics, with a hit receiver per muscle.
/// </summary>
public interface IRagdollPuppet
{
    /// <summary>The scene object whose activation switches the whole puppet.</summary>
    SceneObject PuppetObject { get; }
    EPuppetMode Mode { get; set; }
    EPuppetState State { get; set; }
    /// <summary>True while a change of mode is still blending.</summary>
    bool IsSwitchingMode { get; }
    float PinWeight { get; set; }
    int SolverIterationCount { get; set; }
    /// <summary>Bones that carry a muscle, root muscle first.</summary>
    IReadOnlyList<Transform> MuscleBones { get; }
    /// <summary>A hit on the muscle of a bone: unpins it by <paramref name="unpin"/> and pushes it.</summary>
    void Hit(Transform bone, float unpin, Vector3 force, Vector3 position);
    event Action? LoseBalance;
    event Action? RegainBalance;
}

/// <summary>What a character reads of the item in its hand.</summary>
public interface ICharacterItem
{
    /// <summary>The item's table record (its stiffness chance).</summary>
    ItemData? m_pInitialData { get; }
    /// <summary>Attack records of the item by skill-group key.</summary>
    Dictionary<ESkillGroup, ComplexParam>? m_pComplexParamDict { get; }
    /// <summary>The current attack record, chosen by the character's attack direction.</summary>
    ComplexParam? m_pComplexParam { get; set; }
    /// <summary>The item's attacks play on the full-body layer.</summary>
    bool m_bFullBodyAnimation { get; }
    ERootItemType m_eRootItemType { get; }
    /// <summary>Starts the use of the item for the attack state just entered.</summary>
    void OnChargeStart();
    /// <summary>Ids of the units the current attack has already hit.</summary>
    HashSet<int> m_pPenetrateUnitHashSet { get; }
    /// <summary>Skip the next frame of attack tests.</summary>
    bool m_bSkipFrame { get; set; }
    /// <summary>Cast start points of the current attack.</summary>
    List<Transform> m_pCastStartList { get; }
    /// <summary>The item's own cast start point, or null.</summary>
    Transform? m_pCastStart { get; }
    /// <summary>Applies the movement of the current attack record to the owner.</summary>
    void ComplexParamMotion();
    /// <summary>Fills the cast start points and cast size for the current attack record.</summary>
    void ComplexParamCastSize();
}

/// <summary>Something a character can take control of: a vehicle, a mount, a mounted gun.</summary>
public interface IDrivable
{
    void Move(Vector3 target);
    void StopMove();
    void DriverEnter(Character driver);
    void DriverExit(Character driver);
    void Acceleration();
    void Deceleration();
    bool IsUsable();
    /// <summary>The drivable's transform (its position and rotation turn the stick into a target).</summary>
    Transform DrivableTransform { get; }
    /// <summary>The driver sits inside and cannot be seen (a vehicle, not a mount).</summary>
    bool HidesDriver { get; }
}

/// <summary>
/// The camera's position and forward direction as the characters see them, read at most once per frame.
/// The camera is asked through <see cref="Source"/>; without a source, or when it has no camera, the last
/// values stay.
/// </summary>
public static class CameraView
{
    // Per-run values kept in the engine's game state, so each engine has its own.
    internal sealed class CameraSourceRun
    {
        public static CameraSourceRun Of => GameState.Current.Get<CameraSourceRun>();
        public int s_frame = int.MinValue;
        public Vector3 s_pos;
        public Vector3 s_forward = Vector3.UnitZ;
        public Func<Transform?>? Source = MainCamera;
    }

    private static int s_frame { get => CameraSourceRun.Of.s_frame; set => CameraSourceRun.Of.s_frame = value; }
    private static Vector3 s_pos { get => CameraSourceRun.Of.s_pos; set => CameraSourceRun.Of.s_pos = value; }
    private static Vector3 s_forward { get => CameraSourceRun.Of.s_forward; set => CameraSourceRun.Of.s_forward = value; }

    /// <summary>The transform of the camera that shows the field, or null; the scene's main camera unless replaced.</summary>
    public static Func<Transform?>? Source { get => CameraSourceRun.Of.Source; set => CameraSourceRun.Of.Source = value; }

    /// <summary>The transform of the scene's main camera, or null when there is none.</summary>
    public static Transform? MainCamera() => Camera.Main?.Transform;

    public static Vector3 PosCache
    {
        get
        {
            Refresh();
            return s_pos;
        }
    }

    public static Vector3 ForwardCache
    {
        get
        {
            Refresh();
            return s_forward;
        }
    }

    /// <summary>Places the viewpoint by hand (for scenes without a camera, and for tests).</summary>
    public static void Set(Vector3 position, Vector3 forward)
    {
        Source = null;
        s_pos = position;
        s_forward = forward.LengthSquared() > 0f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        s_frame = GameManager.m_iTimeframeCount;
    }

    private static void Refresh()
    {
        if (s_frame == GameManager.m_iTimeframeCount) return;
        s_frame = GameManager.m_iTimeframeCount;
        var t = Source?.Invoke();
        if (t == null || t.SceneObject.IsDestroyed) return;
        s_pos = t.Position;
        s_forward = t.Forward;
    }
}
