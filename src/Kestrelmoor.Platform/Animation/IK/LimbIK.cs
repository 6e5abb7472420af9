using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>
/// A two-bone limb on a target: a hand on a weapon grip or a mounted gun's handle, or a foot.
/// The end bone also takes the target's rotation by <see cref="RotationWeight"/>.
/// </summary>
public sealed class LimbIK : IKSolver
{
    public Transform? Upper { get; set; }
    public Transform? Mid { get; set; }
    public Transform? End { get; set; }

    /// <summary>Where the end goes; when null, <see cref="TargetPosition"/> and <see cref="TargetRotation"/> are used.</summary>
    public Transform? Target { get; set; }

    public Vector3 TargetPosition { get; set; }
    public Quaternion TargetRotation { get; set; } = Quaternion.Identity;

    /// <summary>With no target transform, whether the target position is set at all.</summary>
    public bool UseTargetPosition { get; set; }

    /// <summary>Point the middle joint (elbow, knee) bends towards; null keeps the animated bend.</summary>
    public Transform? BendGoal { get; set; }

    public float RotationWeight { get; set; }

    /// <summary>World offset added to the target this frame (the recoil writes it).</summary>
    public Vector3 Offset { get; set; }

    public override int SolveOrder => LimbOrder;

    /// <summary>Sets the three bones from a skeleton by name.</summary>
    public LimbIK Bind(Skeleton skeleton, string upper, string mid, string end)
    {
        Upper = skeleton.GetBone(upper) ?? throw new ArgumentException($"No bone '{upper}'.");
        Mid = skeleton.GetBone(mid) ?? throw new ArgumentException($"No bone '{mid}'.");
        End = skeleton.GetBone(end) ?? throw new ArgumentException($"No bone '{end}'.");
        return this;
    }

    public override void Solve()
    {
        if (Upper == null || Mid == null || End == null) return;
        Vector3 pos;
        Quaternion rot;
        if (Target != null && !Target.SceneObject.IsDestroyed)
        {
            pos = Target.Position;
            rot = Target.Rotation;
        }
        else if (UseTargetPosition)
        {
            pos = TargetPosition;
            rot = TargetRotation;
        }
        else return;
        IKMath.SolveTwoBone(Upper, Mid, End, pos + Offset, BendGoal?.Position, Weight);
        if (RotationWeight > 0f)
            End.Rotation = Quaternion.Slerp(End.Rotation, rot, MathX.Clamp01(RotationWeight * Weight));
    }
}
