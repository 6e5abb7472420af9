/*
 * Checks how StaticBatchRoot merges scenery, first on hand-built pieces and then on real levels.
 * Pieces are placed under a root, the component does its work within the first frames and removes
 * itself, and the batches are then found among the root's children by StaticBatching.BatchName.
 * Merged pieces stay in the scene but turn invisible, so the tests compare the triangles of hidden
 * pieces with those of the batches to show that nothing is lost or drawn twice.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Matches;

/// <summary>The static batching root: what it combines on its first frame, what it leaves to instancing, and a level's scenery.</summary>
public class StaticSceneryTests
{
    /// <summary>
    /// The position is set after parenting, so at is a world position and the root's own offset
    /// does not shift the piece.
    /// </summary>
    private static MeshRenderer Piece(SceneObject root, string name, Mesh mesh, Vector3 at, Color colour, float yaw = 0f, Vector3? scale = null)
    {
        var go = new SceneObject(name);
        go.Transform.SetParent(root.Transform, worldPositionStays: false);
        go.Transform.Position = at;
        go.Transform.Rotation = MathX.Euler(0f, yaw, 0f);
        go.Transform.LocalScale = scale ?? Vector3.One;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = colour;
        return r;
    }

    /// <summary>
    /// Builds a new mesh on each call. Using Primitives.Box directly would make the pieces share
    /// one mesh, and shared meshes are left out of batching.
    /// </summary>
    private static Mesh Unique(string name) => new MeshBuilder().AddMesh(Primitives.Box, Matrix4x4.Identity, Color.White).Build(name);

    [Fact]
    public void Unshared_pieces_become_one_batch_per_cell_with_their_poses_and_colours_and_shared_ones_stay_instanced()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Scenery");
        // Moves the root off the origin, so a batch that mixed up local and world coordinates
        // would fail the corner check.
        root.Transform.Position = new Vector3(5f, 0f, 0f);
        var near = new[]
        {
            Piece(root, "A", Unique("a"), new Vector3(6f, 0f, 2f), Color.Red, 30f),
            Piece(root, "B", Unique("b"), new Vector3(8f, 1f, 3f), Color.Green, 0f, new Vector3(2f, 1f, 1f)),
            Piece(root, "C", Unique("c"), new Vector3(10f, 0f, 5f), Color.Blue, 0f, new Vector3(-1f, 1f, 1f)), // mirrored
        };
        // These two stand about 50 units from the near three, far enough to fall into another cell
        // and form the second batch.
        var far = new[]
        {
            Piece(root, "D", Unique("d"), new Vector3(60f, 0f, 2f), Color.Yellow),
            Piece(root, "E", Unique("e"), new Vector3(62f, 0f, 3f), Color.Orange),
        };
        // Alone in its cell at z = 90, this piece has nothing to merge with and must stay visible.
        var lone = Piece(root, "F", Unique("f"), new Vector3(6f, 0f, 90f), Color.Brown);
        // The cones stand among the near pieces but share one mesh, so it is the sharing and not
        // the place that keeps them out of the batch.
        var cones = Enumerable.Range(0, 6).Select(i => Piece(root, "Cone", Primitives.Cone, new Vector3(7f + i, 0f, 4f), Color.Green)).ToList();
        // Where each near piece's first corner stands, and with what colour, before the batching.
        var corners = near.Select(r => (r.Transform.TransformPoint(r.Mesh!.Positions[0]), r.Mesh.Colors[0] * r.Color)).ToList();
        // Added last, so all the pieces are in place and their corners recorded before it runs.
        root.AddComponent<StaticBatchRoot>();
        host.RunFrames(2);

        Assert.Null(root.GetComponent<StaticBatchRoot>());
        var batches = new List<MeshRenderer>();
        root.GetComponentsInChildren(batches);
        batches.RemoveAll(b => b.SceneObject.Name != StaticBatching.BatchName);
        Assert.Equal(2, batches.Count);
        Assert.All(near.Concat(far), r => Assert.False(r.Visible));
        Assert.True(lone.Visible);
        Assert.All(cones, c => Assert.True(c.Visible));
        Assert.Equal(near.Concat(far).Sum(r => r.Mesh!.TriangleCount), batches.Sum(b => b.Mesh!.TriangleCount));

        // The near batch is recognised by its triangle count, three boxes against two. Giving both
        // groups equal counts would make Single throw.
        var nearBatch = batches.Single(b => b.Mesh!.TriangleCount == near.Sum(r => r.Mesh!.TriangleCount));
        var positions = nearBatch.Mesh!.Positions.ToArray().Select(p => nearBatch.Transform.TransformPoint(p)).ToList();
        var colours = nearBatch.Mesh.Colors.ToArray();
        // Any vertex may match, so the order inside the batch is free. The colour must equal mesh
        // colour times renderer colour exactly, since the batch carries it per vertex.
        foreach (var (corner, colour) in corners)
            Assert.Contains(Enumerable.Range(0, positions.Count), i => (positions[i] - corner).Length() < 1e-3f && colours[i] == colour);

        // Every batched triangle faces the way its normal says, the mirrored piece's too.
        var normals = nearBatch.Mesh.Normals;
        // Each run of three vertices is one triangle. A scale of -1 on x reverses the winding of
        // piece C, so its corners must be reordered in the batch or the cross product would point
        // against the normal.
        for (int i = 0; i < positions.Count; i += 3)
        {
            var face = Vector3.Cross(positions[i + 1] - positions[i], positions[i + 2] - positions[i]);
            Assert.True(Vector3.Dot(face, normals[i]) > 0f, $"triangle {i / 3} is turned inside out");
        }
        Assert.Equal(0, host.ErrorCount);
    }

    [Theory]
    [InlineData(nameof(ESceneName.ConiferousForest_63))]
    [InlineData(nameof(ESceneName.WinterEnvironment_61))]
    public void A_levels_scenery_root_runs_on_the_first_frame_and_leaves_nothing_undrawn(string level)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 2 });
        Assert.True(GameSetup.Configure(host.Engine, level, out var problem), problem);
        // The scenery is looked up only once the match exists, with up to 5 s allowed for the
        // level to come up.
        host.RunUntil(() => Match.Instance != null, 5f);
        var scenery = host.Engine.Find("StaticScenery");
        Assert.NotNull(scenery);
        host.RunFrames(2);
        Assert.Null(scenery!.GetComponent<StaticBatchRoot>());
        var renderers = new List<MeshRenderer>();
        scenery.GetComponentsInChildren(renderers);
        var batches = renderers.Where(r => r.SceneObject.Name == StaticBatching.BatchName).ToList();
        var pieces = renderers.Where(r => r.SceneObject.Name != StaticBatching.BatchName).ToList();
        Assert.NotEmpty(pieces);
        // A hidden piece's triangles are all in a batch; the trees, which share their meshes, are still drawn one by one.
        Assert.Equal(pieces.Where(p => !p.Visible).Sum(p => p.Mesh!.TriangleCount), batches.Sum(b => b.Mesh!.TriangleCount));
        Assert.All(pieces.Where(p => p.SceneObject.Name == "Needles"), p => Assert.True(p.Visible));
        Assert.Equal(0, host.ErrorCount);
    }
}
