using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Matches;

/// <summary>A level's fixed scenery is drawn as static batches from its first frame, with nothing lost.</summary>
public class StaticSceneryTests
{
    [Theory]
    [InlineData(nameof(ESceneName.ConiferousForest_63))]
    [InlineData(nameof(ESceneName.WinterEnvironment_61))]
    public void The_scenery_is_batched_on_the_first_frame_and_draws_the_same_triangles_in_the_same_colours(string level)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 2 });
        Assert.True(GameSetup.Configure(host.Engine, level, out var problem), problem);
        host.RunUntil(() => Match.Instance != null, 5f);
        var scenery = host.Engine.Find("StaticScenery")!;
        Assert.NotNull(scenery);
        host.RunFrames(2);
        // The root has done its work and gone; the object and its pieces stay.
        Assert.Null(scenery.GetComponent<StaticBatchRoot>());
        var renderers = new List<MeshRenderer>();
        scenery.GetComponentsInChildren(renderers);
        var batches = renderers.Where(r => r.SceneObject.Name == StaticBatching.BatchName).ToList();
        var pieces = renderers.Where(r => r.SceneObject.Name != StaticBatching.BatchName).ToList();
        Assert.NotEmpty(batches);
        // Each batch stands for two pieces or more.
        Assert.True(batches.Count * 2 <= pieces.Count(p => !p.Visible), $"{batches.Count} batches for {pieces.Count} pieces");

        // Every hidden piece's triangles are in a batch; a piece left alone (alone in its cell) is still drawn.
        int hiddenTriangles = pieces.Where(p => !p.Visible).Sum(p => p.Mesh!.TriangleCount);
        Assert.Equal(hiddenTriangles, batches.Sum(b => b.Mesh!.TriangleCount));
        Assert.All(batches, b => Assert.True(b.Mesh!.VertexCount <= StaticBatching.MaxVertices));
        Assert.All(pieces.Where(p => p.Visible), p => Assert.DoesNotContain(pieces, q => !q.Visible && q.Material == p.Material &&
            q.CastShadows == p.CastShadows && SameCell(p, q)));

        // A batched piece keeps its colour: some batch vertex is the piece's vertex colour times its tint.
        var needle = pieces.Last(p => !p.Visible);
        var wanted = needle.Mesh!.Colors[0] * needle.Color;
        Assert.Contains(batches, b => b.Mesh!.Colors.ToArray().Contains(wanted));
        // And its top point sits where it stood.
        var top = needle.Transform.TransformPoint(needle.Mesh.Positions[0]);
        Assert.Contains(batches, b => b.Mesh!.Positions.ToArray().Any(p => (p - top).Length() < 1e-3f));
        Assert.Equal(0, host.ErrorCount);
    }

    private static bool SameCell(MeshRenderer a, MeshRenderer b)
    {
        static (int, int) Cell(MeshRenderer r) => ((int)MathF.Floor(r.Transform.Position.X / StaticBatching.CellSize), (int)MathF.Floor(r.Transform.Position.Z / StaticBatching.CellSize));
        return Cell(a) == Cell(b);
    }
}
