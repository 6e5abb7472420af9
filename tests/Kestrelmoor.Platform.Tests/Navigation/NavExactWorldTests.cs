using System.Numerics;
using Kestrelmoor.Platform.Navigation;

namespace Kestrelmoor.Platform.Tests.Navigation;

/// <summary>
/// Paths on a table of worlds held against the exact shortest paths round the obstacles grown by the
/// agent's radius: every path keeps the radius (less 1 cm) from every obstacle, every gap wider than the
/// diameter plus 2 cm is open at any offset to the grid, and lengths stay close to the shortest.
/// </summary>
public class NavExactWorldTests
{
    private const float Radius = 0.4f;

    private static NavPath Search(NavMeshData mesh, Vector2 s, Vector2 t)
    {
        var search = new NavPathSearch();
        var path = new NavPath();
        if (search.Begin(mesh, new Vector3(s.X, 0, s.Y), new Vector3(t.X, 0, t.Y), NavAreas.AllAreas, new NavAreaCosts(), NavPathSearch.DefaultQueryExtents))
            while (search.Running) search.Step(1000);
        search.Finish(path);
        return path;
    }

    private static float FlatLength(NavPath path)
    {
        float d = 0;
        for (int i = 1; i < path.CornerCount; i++) d += Vector2.Distance(ExactPaths.Flat(path.Corners[i - 1]), ExactPaths.Flat(path.Corners[i]));
        return d;
    }

    public static TheoryData<float, float> Gaps()
    {
        var data = new TheoryData<float, float>();
        foreach (float w in new[] { 0.78f, 0.83f, 0.86f, 0.9f, 1.0f, 1.13f })
            foreach (float o in new[] { 0f, 0.0625f, 0.125f, 0.1875f })
                data.Add(w, o);
        return data;
    }

    [Theory]
    [MemberData(nameof(Gaps))]
    public void A_gap_wider_than_the_diameter_and_2_cm_is_open_at_every_grid_offset(float width, float offset)
    {
        var world = ExactWorld.Gap(width, offset);
        var mesh = world.Bake();
        var exact = new ExactPaths(world.Footprints, Radius);
        float x = offset + width * 0.5f;
        var path = Search(mesh, new Vector2(x, -3f), new Vector2(x, 3f));
        if (width < 2 * Radius)
        {
            Assert.NotEqual(NavPathStatus.Complete, path.Status);
            return;
        }
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.True(exact.PathClearance(path.Corners) >= Radius - 0.01f, $"clearance {exact.PathClearance(path.Corners)}");
        Assert.InRange(FlatLength(path), 6f - 1e-3f, 6.05f);
    }

    public static TheoryData<string> Worlds() => new() { "field", "alleys 1.00", "alleys 1.50" };

    [Theory]
    [MemberData(nameof(Worlds))]
    public void Paths_keep_the_radius_and_come_close_to_the_exact_shortest(string name)
    {
        var world = name == "field" ? ExactWorld.Field() : ExactWorld.Alleys(name.EndsWith("1.00", StringComparison.Ordinal) ? 1.0f : 1.5f);
        var mesh = world.Bake();
        var exact = new ExactPaths(world.Footprints, Radius);
        var rng = SeededRandom.Create(9);
        Vector2 Draw()
        {
            while (true)
            {
                var q = new Vector2(world.SampleMin.X + (float)rng.NextDouble() * (world.SampleMax.X - world.SampleMin.X),
                    world.SampleMin.Y + (float)rng.NextDouble() * (world.SampleMax.Y - world.SampleMin.Y));
                if (exact.Clearance(q) >= Radius + 0.02f) return q;
            }
        }
        var ratios = new List<float>();
        while (ratios.Count < 300)
        {
            var s = Draw();
            var t = Draw();
            if (Vector2.Distance(s, t) < world.MinPairDistance) continue;
            float best = exact.Shortest(s, t);
            var path = Search(mesh, s, t);
            // The mesh and the exact answer agree on what is reachable.
            Assert.Equal(float.IsPositiveInfinity(best), path.Status != NavPathStatus.Complete);
            if (float.IsPositiveInfinity(best)) continue;
            float clearance = exact.PathClearance(path.Corners);
            Assert.True(clearance >= Radius - 0.01f, $"path from {s} to {t} passes {clearance:F3} m from an obstacle");
            ratios.Add(FlatLength(path) / best);
        }
        ratios.Sort();
        Assert.True(ratios[0] > 0.999f, $"shorter than the exact shortest: {ratios[0]}");
        float p95 = ratios[(int)(ratios.Count * 0.95)];
        // Over 1,000 pairs the navigation benchmark finds the 95th percentile at 1.2-2.1 % on these worlds.
        Assert.True(p95 < 1.03f, $"95th percentile of length / shortest {p95}");
        Assert.True(ratios[^1] < 1.10f, $"worst length / shortest {ratios[^1]}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_end_snapped_beyond_the_radius_and_a_cell_and_a_half_gives_a_partial_path(bool atStart)
    {
        // A 2 m thick wall across the middle: its centre line lies 1.4 m from the mesh, its face 0.4 m.
        var world = new ExactWorld { Name = "thick wall" };
        world.GroundWithRim(new Vector2(-8), new Vector2(8));
        world.Block(new Vector2(0, 0), new Vector2(2f, 10f));
        var mesh = world.Bake();
        var open = new Vector2(-5f, 6f);
        foreach (var (end, expected) in new[] { (new Vector2(0.95f, 0f), NavPathStatus.Complete), (new Vector2(0f, 0f), NavPathStatus.Partial) })
        {
            var path = atStart ? Search(mesh, end, open) : Search(mesh, open, end);
            Assert.Equal(expected, path.Status);
        }
    }
}
