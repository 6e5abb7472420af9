/*
 * Tests JointRotationHelper on a simulated body instead of on its formula alone. Jointed builds a
 * host with one jointed body, a test hands the helper a wanted rotation and the body's starting
 * rotation, and after 3 seconds of simulation AngleBetween measures how far off the body is. The
 * last test looks at the target value itself, for calls whose form does not match the joint's
 * space.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Units;

/// <summary>The joint helper through a real driven joint: the body turns to the rotation asked for.</summary>
public class JointRotationHelperTests
{
    /// <summary>
    /// Gravity is off so that only the joint turns the body. Axes and space are set before the two
    /// frames run, so the joint has them from its first frame. The caller owns the returned host
    /// and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, ConfigurableJoint Joint, SceneObject Body) Jointed(Vector3 axis, Vector3 secondary, bool world)
    {
        var host = new HeadlessHost();
        var go = new SceneObject("Body");
        go.Transform.Position = new Vector3(0f, 2f, 0f);
        go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var joint = go.AddComponent<ConfigurableJoint>();
        joint.Axis = axis;
        joint.SecondaryAxis = secondary;
        joint.ConfiguredInWorldSpace = world;
        host.RunFrames(2);
        return (host, joint, go);
    }

    /// <summary>
    /// The absolute value is needed because q and -q are the same rotation, and the clamp because
    /// rounding can lift the dot product above 1, where Acos gives NaN. For a quarter turn the dot
    /// is 0.7071, Acos gives 45 degrees, and doubling gives 90.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b)
        => 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * MathX.Rad2Deg;

    /// <summary>
    /// Each pair is perpendicular: the plain axes, a swapped pair, and a main axis lying diagonally
    /// between X and Y.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Axes => new()
    {
        { Vector3.UnitX, Vector3.UnitY },
        { Vector3.UnitZ, Vector3.UnitX },
        { Vector3.Normalize(new Vector3(1f, 1f, 0f)), Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(Axes))]
    public void A_local_target_turns_the_body_to_that_rotation_whatever_the_joint_axes(Vector3 axis, Vector3 secondary)
    {
        var (host, joint, body) = Jointed(axis, secondary, world: false);
        using (host)
        {
            // The starting rotation has to be read before the target is set and the body begins to
            // turn.
            var start = body.Transform.LocalRotation;
            var wanted = MathX.Euler(20f, 70f, 0f);
            JointRotationHelper.SetTargetRotationLocal(joint, wanted, start);
            host.RunSeconds(3f);
            Assert.True(AngleBetween(wanted, body.Transform.LocalRotation) < 3f,
                $"the body stands {AngleBetween(wanted, body.Transform.LocalRotation):0.0} degrees off the wanted rotation");
            Assert.Equal(0, host.ErrorCount);
        }
    }

    [Theory]
    [MemberData(nameof(Axes))]
    public void A_world_target_turns_a_world_space_joint_body_to_that_rotation(Vector3 axis, Vector3 secondary)
    {
        var (host, joint, body) = Jointed(axis, secondary, world: true);
        using (host)
        {
            var wanted = MathX.Euler(-30f, 0f, 50f);
            JointRotationHelper.SetTargetRotation(joint, wanted, body.Transform.Rotation);
            host.RunSeconds(3f);
            Assert.True(AngleBetween(wanted, body.Transform.Rotation) < 3f,
                $"the body stands {AngleBetween(wanted, body.Transform.Rotation):0.0} degrees off the wanted rotation");
            Assert.Equal(0, host.ErrorCount);
        }
    }

    [Fact]
    public void Each_form_on_the_other_kind_of_joint_logs_its_error_and_still_sets_the_target()
    {
        var (host, joint, _) = Jointed(Vector3.UnitX, Vector3.UnitY, world: false);
        using (host)
        {
            // Both calls below log an error on purpose, and the count of 2 at the end shows that
            // nothing else was logged.
            host.ExpectErrors();
            var wanted = MathX.Euler(0f, 45f, 0f);
            JointRotationHelper.SetTargetRotation(joint, wanted, Quaternion.Identity);
            Assert.Contains(JointRotationHelper.WorldOnLocalJointError, host.Engine.Errors);
            // The method called decides the calculation, not the joint's setting: the world form
            // still yields the world target on a local joint.
            Assert.Equal(JointRotationHelper.JointTarget(joint, wanted, Quaternion.Identity, world: true), joint.TargetRotation);

            // Switching the same joint to world space makes the local form the mismatched one.
            joint.ConfiguredInWorldSpace = true;
            JointRotationHelper.SetTargetRotationLocal(joint, wanted, Quaternion.Identity);
            Assert.Contains(JointRotationHelper.LocalOnWorldJointError, host.Engine.Errors);
            Assert.Equal(JointRotationHelper.JointTarget(joint, wanted, Quaternion.Identity, world: false), joint.TargetRotation);
            Assert.Equal(2, host.ErrorCount);
        }
    }
}
