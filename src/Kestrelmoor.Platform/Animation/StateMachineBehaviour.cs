namespace Kestrelmoor.Platform;

/// <summary>What a layer is playing: the state's hashes, its normalised time and its length.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(int fullPathHash, int shortNameHash, int tagHash, float normalizedTime, float length, float speed, float speedMultiplier, bool loop)
    {
        FullPathHash = fullPathHash;
        ShortNameHash = shortNameHash;
        TagHash = tagHash;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
        SpeedMultiplier = speedMultiplier;
        Loop = loop;
    }

    /// <summary>Hash of "Layer.State".</summary>
    public int FullPathHash { get; }

    /// <summary>Hash of the state's name.</summary>
    public int ShortNameHash { get; }

    public int TagHash { get; }

    /// <summary>Passes played so far: the whole part counts passes, the fraction is the progress of this one.</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds one pass takes at the state's speed (its motion length divided by |speed|).</summary>
    public float Length { get; }

    public float Speed { get; }
    public float SpeedMultiplier { get; }
    public bool Loop { get; }

    public bool IsName(string name)
    {
        int h = Animator.StringToHash(name);
        return h == ShortNameHash || h == FullPathHash;
    }

    public bool IsTag(string tag) => Animator.StringToHash(tag) == TagHash;

    /// <summary>True when no state is known (an animator without a controller).</summary>
    public bool IsEmpty => FullPathHash == 0 && ShortNameHash == 0;
}

/// <summary>
/// Code attached to a state. Each animator gets its own instance, so fields may hold per-character
/// references. Enter runs when the state starts (a transition into it begins or it is played),
/// Update every animation step while it plays, Exit when it is left (a transition out of it ends,
/// it is cut off, or another state is played).
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
}

/// <summary>A component on the animator's object that receives the clips' numbered events.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(int id);
}

/// <summary>A component on the animator's object called once per frame after the pose, before the IK solvers.</summary>
public interface IAnimatorIKReceiver
{
    void OnAnimatorIK(Animator animator);
}
