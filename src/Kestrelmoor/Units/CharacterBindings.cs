using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Units;

/// <summary>A character's view of its animation state machine.</summary>
public sealed class CharacterAnimator : ICharacterAnimator
{
    private readonly Animator _animator;
    private string[]? _names;

    public CharacterAnimator(Animator animator) => _animator = animator;

    public Animator Animator => _animator;

    public bool Enabled
    {
        get => _animator.Enabled;
        set => _animator.Enabled = value;
    }

    public object? Controller => _animator.Controller?.BaseController;

    public IEnumerable<string> ParameterNames => _names ??= _animator.Parameters.Select(p => p.Name).ToArray();

    public int CurrentStateHash(int layer)
        => layer < _animator.LayerCount ? _animator.GetCurrentAnimatorStateInfo(layer).ShortNameHash : 0;

    public float CurrentStateLength(int layer)
        => layer < _animator.LayerCount ? _animator.GetCurrentAnimatorStateInfo(layer).Length : 0f;

    public void SetTrigger(int id) => _animator.SetTrigger(id);
    public void SetBool(int id, bool value) => _animator.SetBool(id, value);
    public bool GetBool(int id) => _animator.GetBool(id);
    public void SetFloat(int id, float value) => _animator.SetFloat(id, value);
    public float GetFloat(int id) => _animator.GetFloat(id);
    public void SetInteger(int id, int value) => _animator.SetInteger(id, value);

    public void SetLayerWeight(int layer, float weight)
    {
        if (layer < _animator.LayerCount) _animator.SetLayerWeight(layer, weight);
    }
}

/// <summary>A character's view of its ragdoll puppet.</summary>
public sealed class CharacterPuppet : IRagdollPuppet
{
    private readonly RagdollPuppet _puppet;
    private readonly Transform[] _bones;

    public CharacterPuppet(RagdollPuppet puppet)
    {
        _puppet = puppet;
        _bones = puppet.Muscles.Select(m => m.Target).ToArray();
    }

    public RagdollPuppet Puppet => _puppet;
    public SceneObject PuppetObject => _puppet.SceneObject;

    public EPuppetMode Mode
    {
        get => _puppet.Mode == PuppetMode.Active ? EPuppetMode.Active : EPuppetMode.Disabled;
        set => _puppet.Mode = value == EPuppetMode.Active ? PuppetMode.Active : PuppetMode.Disabled;
    }

    public EPuppetState State
    {
        get => _puppet.State == PuppetState.Dead ? EPuppetState.Dead : EPuppetState.Alive;
        set => _puppet.State = value == EPuppetState.Dead ? PuppetState.Dead : PuppetState.Alive;
    }

    public bool IsSwitchingMode => _puppet.IsSwitchingMode;

    public float PinWeight
    {
        get => _puppet.PinWeight;
        set => _puppet.PinWeight = value;
    }

    public int SolverIterationCount { get; set; } = 1;

    public IReadOnlyList<Transform> MuscleBones => _bones;

    public void Hit(Transform bone, float unpin, Vector3 force, Vector3 position) => _puppet.Hit(bone, unpin, force, position);

    public event Action? LoseBalance
    {
        add => _puppet.LoseBalance += value;
        remove => _puppet.LoseBalance -= value;
    }

    public event Action? RegainBalance
    {
        add => _puppet.RegainBalance += value;
        remove => _puppet.RegainBalance -= value;
    }
}

/// <summary>
/// The relay on a character's animated model: the animation IK pass and the clips' numbered events go to
/// the character; the head looks at the character's look-at point while the character allows it and the
/// point does not lie behind the body.
/// </summary>
public sealed class EventReceiver : Component, IAnimationEventReceiver, IAnimatorIKReceiver
{
    public Character? m_pCharacter;
    /// <summary>The head solver the IK pass drives, or null.</summary>
    public LookAtIK? m_pLookAt;

    /// <summary>Up to this angle from the body's facing the head turns fully toward its point.</summary>
    public const float FullTurnAngle = 90f;
    /// <summary>From this angle on (the back quarter) the head keeps its animated pose.</summary>
    public const float NoTurnAngle = 135f;

    public void OnAnimationEvent(int id) => m_pCharacter?.ReceiverAnimEvent(id);

    public void OnAnimatorIK(Animator animator)
    {
        var c = m_pCharacter;
        if (c == null || m_pLookAt == null) return;
        // A character that has been given no point to look at (none set) keeps its animated head.
        bool look = c.ReceiverAnimIK() && c.m_vLookAtPos != Vector3.Zero;
        var head = m_pLookAt.Head;
        float weight = look && head != null ? LookWeight((c.m_pModel ?? c.Transform).Forward, c.m_vLookAtPos - head.Position) : 0f;
        m_pLookAt.Weight = weight;
        if (weight > 0f) m_pLookAt.TargetPosition = c.m_vLookAtPos;
    }

    /// <summary>
    /// How far the head follows a point in direction <paramref name="toPoint"/> from the eye: fully within
    /// <see cref="FullTurnAngle"/> of the body's facing, easing out toward <see cref="NoTurnAngle"/>, and not
    /// at all for a point behind (a camera that faces the character puts its point there) or at the eye.
    /// </summary>
    public static float LookWeight(Vector3 bodyForward, Vector3 toPoint)
    {
        if (toPoint.LengthSquared() < 1e-8f || bodyForward.LengthSquared() < 1e-8f) return 0f;
        float angle = MathX.Angle(bodyForward, toPoint);
        float t = MathX.Clamp01((angle - FullTurnAngle) / (NoTurnAngle - FullTurnAngle));
        return 1f - t * t * (3f - 2f * t);
    }
}
