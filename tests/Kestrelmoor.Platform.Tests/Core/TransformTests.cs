using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Platform.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Yaw_of_ninety_degrees_turns_forward_onto_right()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o");
        o.Transform.EulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, o.Transform.Forward);
        Near(-Vector3.UnitZ, o.Transform.Right);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(45f, 0f, 350f)]
    [InlineData(300f, 120f, 15f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        var back = MathX.Euler(MathX.ToEuler(q));
        Assert.True(MathX.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void World_pose_composes_through_parents_and_survives_detach()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // One unit forward in the parent's space, scaled by two, along the parent's forward (+X).
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(child.Transform.Position));
        Near(Vector3.UnitX, child.Transform.Forward);

        var worldBefore = child.Transform.Position;
        var rotBefore = child.Transform.Rotation;
        child.Transform.DetachFromParent();
        Near(worldBefore, child.Transform.Position);
        Assert.True(MathX.Angle(rotBefore, child.Transform.Rotation) < 0.01f);
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale);

        // Reparenting with the world pose kept leaves the object where it was.
        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        Near(worldBefore, child.Transform.Position);
        Near(new Vector3(0, 0, 1), child.Transform.LocalPosition);
    }

    [Fact]
    public void Moving_a_parent_moves_cached_children_and_bumps_their_version()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        _ = child.Transform.Position;
        int v = child.Transform.Version;
        parent.Transform.Position = new Vector3(0, 5, 0);
        Assert.NotEqual(v, child.Transform.Version);
        Near(new Vector3(1, 5, 0), child.Transform.Position);
    }

    [Fact]
    public void Find_by_path_and_look_at()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Body");
        var arm = new SceneObject("Arm");
        var hand = new SceneObject("Hand");
        arm.Transform.SetParent(root.Transform);
        hand.Transform.SetParent(arm.Transform);
        Assert.Same(hand.Transform, root.Transform.Find("Arm/Hand"));
        Assert.Null(root.Transform.Find("Arm/Foot"));
        Assert.Same(hand.Transform, root.Transform.FindDeep("Hand"));

        root.Transform.LookAt(new Vector3(-3, 0, 0));
        Near(-Vector3.UnitX, root.Transform.Forward);
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(hand.Transform));
    }

    [Fact]
    public void A_moved_hierarchy_is_marked_once_and_its_world_poses_are_right()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        var mid = new SceneObject("mid");
        var leaf = new SceneObject("leaf");
        mid.Transform.SetParent(root.Transform, false);
        leaf.Transform.SetParent(mid.Transform, false);
        mid.Transform.LocalPosition = new Vector3(0, 1, 0);
        leaf.Transform.LocalPosition = new Vector3(0, 0, 2);
        Near(new Vector3(0, 1, 2), leaf.Transform.Position);

        int midVersion = mid.Transform.Version, leafVersion = leaf.Transform.Version;
        root.Transform.SetPositionAndRotation(new Vector3(5, 0, 0), MathX.Euler(0, 90, 0));

        // One walk down the hierarchy for the position and the turn together.
        Assert.Equal(midVersion + 1, mid.Transform.Version);
        Assert.Equal(leafVersion + 1, leaf.Transform.Version);
        Near(new Vector3(5, 1, 0), mid.Transform.Position);
        Near(new Vector3(7, 1, 0), leaf.Transform.Position);
        Assert.True(MathX.Angle(MathX.Euler(0, 90, 0), leaf.Transform.Rotation) < 0.01f);

        // Read and moved again: marked again, and the poses follow.
        root.Transform.Position = new Vector3(5, 0, 3);
        Assert.Equal(leafVersion + 2, leaf.Transform.Version);
        Near(new Vector3(7, 1, 3), leaf.Transform.Position);
    }
}
