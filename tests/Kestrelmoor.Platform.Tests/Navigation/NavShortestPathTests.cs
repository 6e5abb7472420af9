using System.Numerics;
using Kestrelmoor.Platform.Navigation;

namespace Kestrelmoor.Platform.Tests.Navigation;

/// <summary>
/// Path lengths held against the exact shortest paths round the walls grown by the agent's radius
/// (<see cref="ExactPaths"/>; the ground's edge stands as a wall just outside it).
/// </summary>
public class NavShortestPathTests
{
    /// <summary>A 40 m field with a rim and 14 wall pieces along either axis, laid out from a fixed seed.</summary>
    private static NavMeshData WallField(out ExactPaths exact)
    {
        var rng = SeededRandom.Create(23);
        var sources = new List<NavBuildSource> { NavFixtures.Ground(40f) };
        var footprints = new List<Vector2[]>
        {
            Rect(-21f, 21f, 20f, 21f), Rect(-21f, 21f, -21f, -20f), Rect(20f, 21f, -20f, 20f), Rect(-21f, -20f, -20f, 20f),
        };
        for (int i = 0; i < 14; i++)
        {
            bool alongX = rng.Next(2) == 0;
            float length = 3f + (float)rng.NextDouble() * 6f;
            var centre = new Vector3((float)(rng.NextDouble() * 2 - 1) * 15f, 1.5f, (float)(rng.NextDouble() * 2 - 1) * 15f);
            var size = alongX ? new Vector3(length, 3f, 1f) : new Vector3(1f, 3f, length);
            sources.Add(NavFixtures.Wall(centre, size));
            footprints.Add(Rect(centre.X - size.X / 2, centre.X + size.X / 2, centre.Z - size.Z / 2, centre.Z + size.Z / 2));
        }
        exact = new ExactPaths(footprints, NavFixtures.Settings.AgentRadius);
        return NavMeshBuilder.Build(sources, NavFixtures.Settings);
    }

    private static Vector2[] Rect(float x0, float x1, float z0, float z1) => [new(x0, z0), new(x1, z0), new(x1, z1), new(x0, z1)];

    private static NavPath Calculate(NavMeshData mesh, Vector3 a, Vector3 b, bool clusterRoute)
    {
        var search = new NavPathSearch { UseClusterRoute = clusterRoute };
        var path = new NavPath();
        if (search.Begin(mesh, a, b, NavAreas.AllAreas, new NavAreaCosts(), NavPathSearch.DefaultQueryExtents))
            while (search.Running) search.Step(1000);
        search.Finish(path);
        return path;
    }

    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Paths_over_a_field_of_walls_are_within_a_few_percent_of_the_shortest(bool clusterRoute)
    {
        var mesh = WallField(out var oracle);
        var rng = SeededRandom.Create(4);
        var ratios = new List<float>();
        for (int k = 0; k < 2000 && ratios.Count < 80; k++)
        {
            var s = new Vector3((float)(rng.NextDouble() * 2 - 1) * 18f, 1f, (float)(rng.NextDouble() * 2 - 1) * 18f);
            var t = new Vector3((float)(rng.NextDouble() * 2 - 1) * 18f, 1f, (float)(rng.NextDouble() * 2 - 1) * 18f);
            if (!mesh.SamplePosition(s, out var hs, 2f, NavAreas.AllAreas) || !mesh.SamplePosition(t, out var ht, 2f, NavAreas.AllAreas)) continue;
            if (Flat(hs.Position, s) > 0.01f || Flat(ht.Position, t) > 0.01f || Flat(hs.Position, ht.Position) < 12f) continue;
            float best = oracle.Shortest(ExactPaths.Flat(hs.Position), ExactPaths.Flat(ht.Position));
            var path = Calculate(mesh, hs.Position, ht.Position, clusterRoute);
            Assert.Equal(NavPathStatus.Complete, path.Status);
            float length = 0;
            for (int i = 1; i < path.CornerCount; i++)
            {
                // Every leg is a straight walk on the mesh: no corner is cut through a wall.
                Assert.False(mesh.Raycast(path.Corners[i - 1], path.Corners[i], out _), $"leg {i} of the path from {hs.Position} to {ht.Position} leaves the mesh");
                length += Flat(path.Corners[i - 1], path.Corners[i]);
            }
            ratios.Add(length / best);
        }
        Assert.Equal(80, ratios.Count);
        ratios.Sort();
        Assert.True(ratios[0] > 0.99f, $"shorter than the shortest path: {ratios[0]}");
        // A search that costs each polygon from the point nearest its last entry came out at a mean of 1.020
        // and a 95th percentile of 1.15 on these pairs (routes round the wrong side of a wall).
        float p95 = ratios[(int)(ratios.Count * 0.95)];
        Assert.True(ratios.Average() < 1.015f, $"mean length / shortest {ratios.Average()}");
        Assert.True(p95 < 1.08f, $"95th percentile length / shortest {p95}: {string.Join(" ", ratios.Skip(70).Select(r => r.ToString("F3", System.Globalization.CultureInfo.InvariantCulture)))}");
    }
}
