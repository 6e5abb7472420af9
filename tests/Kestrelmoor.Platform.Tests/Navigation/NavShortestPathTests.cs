using System.Numerics;
using Kestrelmoor.Platform.Navigation;

namespace Kestrelmoor.Platform.Tests.Navigation;

/// <summary>
/// Path lengths held against the mesh's own shortest paths: a visibility graph over the reflex corners of
/// the walkable cells, with sight tested by the mesh's straight walk.
/// </summary>
public class NavShortestPathTests
{
    /// <summary>A 40 m field with a rim and 14 wall pieces along either axis, laid out from a fixed seed.</summary>
    private static NavMeshData WallField()
    {
        var rng = new Random(23);
        var sources = new List<NavBuildSource> { NavFixtures.Ground(40f) };
        for (int i = 0; i < 14; i++)
        {
            bool alongX = rng.Next(2) == 0;
            float length = 3f + (float)rng.NextDouble() * 6f;
            var centre = new Vector3((float)(rng.NextDouble() * 2 - 1) * 15f, 1.5f, (float)(rng.NextDouble() * 2 - 1) * 15f);
            sources.Add(NavFixtures.Wall(centre, alongX ? new Vector3(length, 3f, 1f) : new Vector3(1f, 3f, length)));
        }
        return NavMeshBuilder.Build(sources, NavFixtures.Settings);
    }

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
        var mesh = WallField();
        var oracle = new Oracle(mesh);
        var rng = new Random(4);
        var ratios = new List<float>();
        for (int k = 0; k < 2000 && ratios.Count < 80; k++)
        {
            var s = new Vector3((float)(rng.NextDouble() * 2 - 1) * 18f, 1f, (float)(rng.NextDouble() * 2 - 1) * 18f);
            var t = new Vector3((float)(rng.NextDouble() * 2 - 1) * 18f, 1f, (float)(rng.NextDouble() * 2 - 1) * 18f);
            if (!mesh.SamplePosition(s, out var hs, 2f, NavAreas.AllAreas) || !mesh.SamplePosition(t, out var ht, 2f, NavAreas.AllAreas)) continue;
            if (Flat(hs.Position, s) > 0.01f || Flat(ht.Position, t) > 0.01f || Flat(hs.Position, ht.Position) < 12f) continue;
            float best = oracle.Shortest(hs.Position, ht.Position);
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
        Assert.True(p95 < 1.08f, $"95th percentile length / shortest {p95}: {string.Join(" ", ratios.Skip(70).Select(r => r.ToString("F3")))}");
    }

    /// <summary>Shortest walks inside the mesh's cells: they bend only at reflex corners of the walkable cells.</summary>
    private sealed class Oracle
    {
        private readonly NavMeshData _mesh;
        private readonly List<Vector3> _corners = new();
        private readonly List<(int To, float Cost)>[] _edges;

        public Oracle(NavMeshData mesh)
        {
            _mesh = mesh;
            const float hair = 0.01f;
            float cs = mesh.CellSize;
            for (int c = 0; c < mesh.CellY.Length; c++)
            {
                if (mesh.CellPoly[c] < 0) continue;
                int col = mesh.ColumnOfCell(c);
                int cx = col % mesh.Width, cz = col / mesh.Width;
                foreach (var (dx, dz) in new[] { (1, 1), (1, -1), (-1, 1), (-1, -1) })
                {
                    int ix = dx > 0 ? 0 : 2, iz = dz > 0 ? 1 : 3;
                    int n1 = mesh.CellLink[c * 4 + ix], n2 = mesh.CellLink[c * 4 + iz];
                    if (n1 < 0 || n2 < 0 || (mesh.CellLink[n1 * 4 + iz] >= 0 && mesh.CellLink[n2 * 4 + ix] >= 0)) continue;
                    _corners.Add(new Vector3(mesh.OriginX + (cx + (dx > 0 ? 1 : 0)) * cs - dx * hair, mesh.CellY[c], mesh.OriginZ + (cz + (dz > 0 ? 1 : 0)) * cs - dz * hair));
                }
            }
            _edges = new List<(int, float)>[_corners.Count];
            for (int i = 0; i < _corners.Count; i++) _edges[i] = new List<(int, float)>();
            for (int i = 0; i < _corners.Count; i++)
                for (int j = i + 1; j < _corners.Count; j++)
                    if (Sees(_corners[i], _corners[j]))
                    {
                        float d = Flat(_corners[i], _corners[j]);
                        _edges[i].Add((j, d));
                        _edges[j].Add((i, d));
                    }
        }

        private bool Sees(Vector3 a, Vector3 b) => !_mesh.Raycast(a, b, out _) || !_mesh.Raycast(b, a, out _);

        public float Shortest(Vector3 s, Vector3 t)
        {
            if (Sees(s, t)) return Flat(s, t);
            int n = _corners.Count;
            var dist = new float[n];
            Array.Fill(dist, float.PositiveInfinity);
            var queue = new PriorityQueue<int, float>();
            for (int i = 0; i < n; i++)
                if (Sees(s, _corners[i])) { dist[i] = Flat(s, _corners[i]); queue.Enqueue(i, dist[i]); }
            float best = float.PositiveInfinity;
            while (queue.TryDequeue(out int u, out float du))
            {
                if (du > dist[u]) continue;
                if (du >= best) break;
                if (Sees(_corners[u], t)) best = MathF.Min(best, du + Flat(_corners[u], t));
                foreach (var (v, cost) in _edges[u])
                    if (du + cost < dist[v]) { dist[v] = du + cost; queue.Enqueue(v, dist[v]); }
            }
            return best;
        }
    }
}
