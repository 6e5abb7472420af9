/*
 * Checks scene transforms: how local position, rotation and scale combine through parents into a
 * world pose, and how cached world poses stay correct after writes. Tests that build scene objects
 * first create a HeadlessHost and dispose it at the end. The later tests watch the cache through
 * Version, which must change when a world pose moves, and RecomputeCount, which shows how often a
 * pose was rebuilt. Reading a world pose is therefore a deliberate step in them, and its place
 * between writes matters. The last test compares random edits with poses multiplied out from local
 * values.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Platform.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Passes when the straight-line distance is strictly below the tolerance, so an error spread
    /// over the three axes counts as one length.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Yaw_of_ninety_degrees_turns_forward_onto_right()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o");
        o.Transform.EulerAngles = new Vector3(0, 90, 0);
        // A positive yaw carries +Z to +X and +X to -Z, which fixes the sign of rotation the other
        // tests rely on.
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
        // Rotations are compared rather than the three angles, because different triples can name
        // one rotation: a yaw of 270 equals a yaw of -90.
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
        // Keeping the local pose leaves the child unturned and unscaled relative to its parent, so
        // it takes on the parent's yaw and scale. Keeping the world pose would cancel both out.
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // One unit forward in the parent's space, scaled by two, along the parent's forward (+X).
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        // The inverse undoes the steps in reverse: (12, 0, 0) less (10, 0, 0) is (2, 0, 0), turned
        // back is (0, 0, 2), halved is (0, 0, 1).
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(child.Transform.Position));
        Near(Vector3.UnitX, child.Transform.Forward);

        var worldBefore = child.Transform.Position;
        var rotBefore = child.Transform.Rotation;
        child.Transform.DetachFromParent();
        Near(worldBefore, child.Transform.Position);
        Assert.True(MathX.Angle(rotBefore, child.Transform.Rotation) < 0.01f);
        // With no parent left to supply the factor of two, the child's own scale has to absorb it
        // for the world pose to hold.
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
        // The read fills the child's cached world pose first, so the parent's move has something
        // to invalidate.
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
        // The path starts below the transform it is called on, so "Body" is left out. FindDeep
        // takes a bare name and still reaches a grandchild.
        Assert.Same(hand.Transform, root.Transform.Find("Arm/Hand"));
        Assert.Null(root.Transform.Find("Arm/Foot"));
        Assert.Same(hand.Transform, root.Transform.FindDeep("Hand"));

        root.Transform.LookAt(new Vector3(-3, 0, 0));
        Near(-Vector3.UnitX, root.Transform.Forward);
        // Hand is already below root, so this parenting would close a loop and must be refused.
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
        // Besides checking the sum of the offsets, this read brings the poses up to date before
        // the versions are noted.
        Near(new Vector3(0, 1, 2), leaf.Transform.Position);

        int midVersion = mid.Transform.Version, leafVersion = leaf.Transform.Version;
        // The quarter turn swings the leaf's offset from (0, 0, 2) to (2, 0, 0), hence (7, 1, 0)
        // below; mid's offset lies on the turning axis and stays put.
        root.Transform.SetPositionAndRotation(new Vector3(5, 0, 0), MathX.Euler(0, 90, 0));

        // One walk down the hierarchy for the position and the turn together.
        Assert.Equal(midVersion + 1, mid.Transform.Version);
        Assert.Equal(leafVersion + 1, leaf.Transform.Version);
        Near(new Vector3(5, 1, 0), mid.Transform.Position);
        Near(new Vector3(7, 1, 0), leaf.Transform.Position);
        Assert.True(MathX.Angle(MathX.Euler(0, 90, 0), leaf.Transform.Rotation) < 0.01f);

        // Read and moved again: marked again, and the poses follow.
        root.Transform.Position = new Vector3(5, 0, 3);
        // Two above the version noted before either move: one step for each write to the root.
        Assert.Equal(leafVersion + 2, leaf.Transform.Version);
        Near(new Vector3(7, 1, 3), leaf.Transform.Position);
    }

    [Fact]
    public void A_write_rebuilds_only_the_moved_branch_when_the_hierarchy_is_read()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root").Transform;
        Transform Child(Transform parent, string name, Vector3 at)
        {
            var t = new SceneObject(name).Transform;
            t.SetParent(parent, false);
            t.LocalPosition = at;
            return t;
        }
        var a = Child(root, "a", new Vector3(1, 0, 0));
        var a1 = Child(a, "a1", new Vector3(0, 1, 0));
        var b = Child(root, "b", new Vector3(-1, 0, 0));
        var b1 = Child(b, "b1", new Vector3(0, 0, 1));
        // Build every pose once now, or first-time builds would be counted as work caused by the
        // writes below.
        foreach (var t in new[] { root, a, a1, b, b1 }) _ = t.Position;
        int Count(Transform t) => t.RecomputeCount;
        var before = new[] { Count(root), Count(a), Count(a1), Count(b), Count(b1) };
        int b1Version = b1.Version;

        // Two writes to one branch, then reads of the whole hierarchy: each moved transform is rebuilt once.
        a.LocalPosition = new Vector3(2, 0, 0);
        a.LocalRotation = MathX.Euler(0, 90, 0);
        // a1 sits on the axis a turns about, so only the shift shows: (2, 0, 0) plus (0, 1, 0).
        Near(new Vector3(2, 1, 0), a1.Position);
        Near(new Vector3(-1, 0, 1), b1.Position);
        Assert.Equal(b1Version, b1.Version);
        // Order is root, a, a1, b, b1. The moved pair gains one rebuild each despite two writes,
        // though a itself was not read directly; the other three gain none.
        Assert.Equal(new[] { before[0], before[1] + 1, before[2] + 1, before[3], before[4] },
            new[] { Count(root), Count(a), Count(a1), Count(b), Count(b1) });

        // Moving the top moves everything below it.
        root.Position = new Vector3(0, 0, 10);
        Assert.NotEqual(b1Version, b1.Version);
        Near(new Vector3(-1, 0, 11), b1.Position);
        Near(new Vector3(2, 1, 10), a1.Position);
    }

    [Fact]
    public void Random_writes_reparents_and_bulk_pose_writes_match_poses_composed_from_scratch()
    {
        using var host = new HeadlessHost();
        // The fixed seed replays the same sequence, so a failing step number can be reached again.
        var rng = new Random(7);
        var nodes = new List<Transform>();
        for (int i = 0; i < 24; i++)
        {
            var t = new SceneObject($"n{i}").Transform;
            // Three hierarchies to begin with; later reparents move branches between them.
            if (i >= 3) t.SetParent(nodes[rng.Next(i)], false);
            t.LocalPosition = new Vector3(rng.Next(-3, 4), rng.Next(-3, 4), rng.Next(-3, 4));
            nodes.Add(t);
        }
        var lastMatrix = new Dictionary<Transform, Matrix4x4>();
        var lastVersion = new Dictionary<Transform, int>();

        // Uses only local values and recursion up the parents, so it cannot inherit a stale cached
        // pose. Vectors are rows here: scale applies first, then rotation, translation, and the
        // parent's matrix on the right.
        static Matrix4x4 FromScratch(Transform t)
        {
            var m = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
            return t.Parent == null ? m : m * FromScratch(t.Parent);
        }

        for (int step = 0; step < 3000; step++)
        {
            var t = nodes[rng.Next(nodes.Count)];
            // Values 0 to 3 write; 4 and 5 fall to the default, so about a third of the steps
            // check, often after several unread writes.
            switch (rng.Next(6))
            {
                case 0: t.LocalPosition += new Vector3(rng.Next(-1, 2), 0, rng.Next(-1, 2)); break;
                case 1: t.LocalRotation = MathX.Euler(0, rng.Next(0, 360), rng.Next(0, 30)); break;
                case 2:
                    var p = nodes[rng.Next(nodes.Count)];
                    // One try in eight detaches. Otherwise p must be neither t nor below it, since
                    // SetParent throws on a loop. The coin flip covers both ways of keeping the
                    // pose.
                    if (rng.Next(8) == 0) t.SetParent(null, rng.Next(2) == 0);
                    else if (p != t && !p.IsChildOf(t)) t.SetParent(p, rng.Next(2) == 0);
                    break;
                case 3:
                    // A bulk pose write: a branch written silently, then marked once from its top.
                    var chain = new List<Transform> { t };
                    // Each pass adds the first child but descends through a random one, so the
                    // list holds up to five nodes at different depths, not always a single line.
                    // They all lie within t's subtree.
                    for (var c = t; c.ChildCount > 0 && chain.Count < 5; c = c.GetChild(rng.Next(c.ChildCount))) chain.Add(c.GetChild(0));
                    foreach (var c in chain) c.SetLocalPoseSilently(c.LocalPosition + Vector3.UnitY, MathX.Euler(rng.Next(0, 360), 0, 0));
                    // Only t is marked, so this one call has to reach each node written silently
                    // above.
                    t.MarkSubtreeChanged();
                    break;
                default:
                    var expected = FromScratch(t);
                    var got = t.LocalToWorld;
                    Near(expected.Translation, got.Translation, 1e-3f);
                    // No step sets a scale, so the expected matrix is free of scaling and a
                    // quaternion can be taken from it directly.
                    Near(Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromRotationMatrix(expected)), t.Forward, 1e-3f);
                    // The version moves exactly when the world pose did (or may have) since the last look.
                    if (lastMatrix.TryGetValue(t, out var was) && !MatrixNear(was, expected))
                        Assert.NotEqual(lastVersion[t], t.Version);
                    // Both dictionaries are filled together, so a hit here means was holds the
                    // matrix from the last check of t. A version that changed while the pose
                    // stayed is accepted, as when case 0 adds zero.
                    if (lastVersion.TryGetValue(t, out int v) && v == t.Version)
                        Assert.True(MatrixNear(was, expected), $"step {step}: version kept but the pose moved");
                    lastMatrix[t] = expected;
                    lastVersion[t] = t.Version;
                    break;
            }
        }

        static bool MatrixNear(Matrix4x4 x, Matrix4x4 y)
        {
            for (int r = 0; r < 4; r++)
                for (int c = 0; c < 4; c++)
                    if (MathF.Abs(x[r, c] - y[r, c]) > 1e-3f) return false;
            return true;
        }
    }
}
