using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Units.Vehicles;

/// <summary>
/// Sets the target rotation of a configurable joint so that its body reaches a wanted rotation: the wanted
/// rotation is taken relative to the rotation the body had when the joint was made and expressed in the
/// joint's own space (its axis and secondary axis). A joint whose axes are given in world space takes world
/// rotations; one configured in its body's space takes local rotations.
/// </summary>
public static class JointRotationHelper
{
    public const string LocalOnWorldJointError =
        "SetTargetRotationLocal should not be used with joints that are configured in world space. For world space joints, use SetTargetRotation.";

    public const string WorldOnLocalJointError =
        "SetTargetRotation must be used with joints that are configured in world space. For local space joints, use SetTargetRotationLocal.";

    /// <summary>Drives the body towards <paramref name="targetLocalRotation"/>, a local rotation, from the local rotation it started with.</summary>
    public static void SetTargetRotationLocal(ConfigurableJoint joint, Quaternion targetLocalRotation, Quaternion startLocalRotation)
    {
        if (joint.ConfiguredInWorldSpace) Log.Error(LocalOnWorldJointError);
        SetTargetRotationInternal(joint, targetLocalRotation, startLocalRotation, world: false);
    }

    /// <summary>Drives the body towards <paramref name="targetRotation"/>, a world rotation, from the world rotation it started with.</summary>
    public static void SetTargetRotation(ConfigurableJoint joint, Quaternion targetRotation, Quaternion startRotation)
    {
        if (!joint.ConfiguredInWorldSpace) Log.Error(WorldOnLocalJointError);
        SetTargetRotationInternal(joint, targetRotation, startRotation, world: true);
    }

    /// <summary>
    /// The joint-space target for a wanted rotation from a start rotation, in local or world terms. The
    /// engine's joint drives its body to the start rotation followed by the target, so the target is the
    /// turn from start to wanted: in the body's own frame for local rotations, in the world's for world ones.
    /// </summary>
    public static Quaternion JointTarget(ConfigurableJoint joint, Quaternion target, Quaternion start, bool world)
    {
        var j = joint.JointSpace;
        var r = world ? target * Quaternion.Inverse(start) : Quaternion.Inverse(start) * target;
        return Quaternion.Normalize(Quaternion.Inverse(j) * r * j);
    }

    private static void SetTargetRotationInternal(ConfigurableJoint joint, Quaternion target, Quaternion start, bool world)
        => joint.TargetRotation = JointTarget(joint, target, start, world);
}
