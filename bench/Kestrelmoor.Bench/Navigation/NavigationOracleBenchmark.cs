/*
 * Measures how much longer the search's paths are than the shortest walk the baked mesh itself
 * allows, on a walled field, the town or both. Run bakes each chosen world and passes it to
 * Measure, which builds one Oracle for the mesh and reuses it for all pairs. Each pair is answered
 * once by the oracle and twice by the search, without and with the cluster route. Lengths are
 * taken in the ground plane on both sides, so the ratios leave height out.
 */
using System.Diagnostics;
using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Platform.Navigation;

namespace Kestrelmoor.Bench.Navigation;

/// <summary>
/// Path length against the mesh's own shortest path. The oracle is a visibility graph over the reflex
/// corners of the walkable cells (a corner whose two side neighbours are walkable and whose diagonal is
/// not), each moved a hair into its own cell, with sight between two points tested by the mesh's own
/// straight walk; the shortest walk between two points inside the cells bends only at such corners.
/// Reports the ratio of the search's path to the oracle's (mean, 95th percentile, worst) with and without
/// the cluster route, and the iterations each search took. Arguments: [world: field|town|both] [pairs].
/// </summary>
public sealed class NavigationOracleBenchmark : IBenchmark
{
    public string Name => "nav-oracle";
    public string Description => "path length against the mesh's own shortest path (visibility graph over the mesh's corners), with and without the cluster route (args: field|town|both pairs)";

    public void Run(string[] args)
    {
        // A word other than field, town or both matches neither branch, and nothing is run.
        string world = args.Length > 0 ? args[0] : "both";
        int pairs = args.Length > 1 && int.TryParse(args[1], out int p) ? p : 300;
        if (world is "field" or "both")
        {
            // The fixed seed gives the same walls each time, as long as Walls draws from this
            // generator alone.
            var rng = new Random(17);
            // The slab is 1 m thick and centred at y = -0.5, so its top, the floor, lies at y = 0.
            var sources = new List<NavBuildSource> { NavBuildSource.Box(new Vector3(0f, -0.5f, 0f), new Vector3(100f, 1f, 100f)) };
            foreach (var (c, s) in Match.MatchBenchmark.Walls(rng)) sources.Add(NavBuildSource.Box(c, s, walkable: false));
            var mesh = NavMeshBuilder.Build(sources, new NavBuildSettings { AgentRadius = 0.4f, AgentHeight = 1.8f, StepHeight = 0.4f, MaxSlope = 45f, CellSize = 0.25f });
            Measure("match field, 100 m with 30 walls", mesh, pairs, 45f, 30f);
        }
        if (world is "town" or "both")
            Measure("town, 200 m", NavMeshBuilder.Build(TownLevel.Sources(), TownLevel.Settings), pairs, 95f, 60f);
    }

    /// <summary>
    /// Points are drawn within half of the origin on X and Z, and pairs closer than minDistance are
    /// dropped, since a short path has little room to differ from the best. Building the oracle
    /// tests the sight between all pairs of corners, so its cost grows with the square of their
    /// number.
    /// </summary>
    private static void Measure(string title, NavMeshData mesh, int pairs, float half, float minDistance)
    {
        var watch = Stopwatch.StartNew();
        var oracle = new Oracle(mesh);
        Console.WriteLine($"  {title}: {mesh.PolygonCount} polygons, {oracle.CornerCount} reflex corners, visibility graph {oracle.EdgeCount} edges in {watch.Elapsed.TotalSeconds:F1} s");
        var rng = new Random(5);
        var search = new NavPathSearch();
        var costs = new NavAreaCosts();
        var path = new NavPath();
        // Index 0 is the plain search and index 1 the cluster route, here and in iterations,
        // lengths and names.
        var ratios = new[] { new List<double>(), new List<double>() };
        var iterations = new long[2];
        int done = 0, unreachable = 0, disagree = 0;
        // At most 20 draws per wanted pair, so the loop ends even if most samples miss the mesh.
        for (int k = 0; k < pairs * 20 && done < pairs; k++)
        {
            var s = Sample(mesh, rng, half);
            var t = Sample(mesh, rng, half);
            if (s == null || t == null || Flat(s.Value, t.Value) < minDistance) continue;
            float best = oracle.Shortest(s.Value, t.Value);
            var lengths = new float[2];
            bool complete = true;
            for (int route = 0; route < 2; route++)
            {
                search.UseClusterRoute = route == 1;
                if (search.Begin(mesh, s.Value, t.Value, NavAreas.AllAreas, costs, new Vector3(3, 4, 3)))
                    while (search.Running) search.Step(100000);
                search.Finish(path);
                // One incomplete search is enough to drop the pair, so both modes are compared
                // over the same pairs.
                complete &= path.Status == NavPathStatus.Complete;
                lengths[route] = FlatLength(path);
                iterations[route] += path.Iterations;
            }
            if (float.IsPositiveInfinity(best) || !complete)
            {
                // Counted apart: the oracle and the search must agree on what is reachable.
                if (float.IsPositiveInfinity(best) != !complete) disagree++;
                else unreachable++;
                continue;
            }
            for (int route = 0; route < 2; route++) ratios[route].Add(lengths[route] / best);
            done++;
        }
        Console.WriteLine($"    {done} pairs over {minDistance:F0} m apart (same pairs every run); {unreachable} unreachable by both, {disagree} where the search and the oracle disagree on reachability");
        string[] names = { "plain search", "cluster route" };
        for (int route = 0; route < 2; route++)
        {
            var r = ratios[route];
            r.Sort();
            // With no finished pair there is no average and no worst element to read.
            if (r.Count == 0) continue;
            Console.WriteLine($"    {names[route],-13}: length / shortest mean {r.Average():F4}, 95th percentile {r[(int)(r.Count * 0.95)]:F4}, worst {r[^1]:F4}; "
                + $"over 5 % longer {r.Count(x => x > 1.05)}; below the oracle {r.Count(x => x < 0.999)}; mean iterations {(double)iterations[route] / done:F1}");
        }
    }

    /// <summary>
    /// Accepts a random point only if the mesh has a spot within 1 cm of it in plan. Otherwise the
    /// nearest walkable spot lies to the side, as for a point inside a wall, and taking it would
    /// crowd samples along the edges. Two numbers are drawn either way, so a rejected point does
    /// not shift the sequence.
    /// </summary>
    private static Vector3? Sample(NavMeshData mesh, Random rng, float half)
    {
        var p = new Vector3((float)(rng.NextDouble() * 2 - 1) * half, 2f, (float)(rng.NextDouble() * 2 - 1) * half);
        return mesh.SamplePosition(p, out var hit, 3f, NavAreas.AllAreas) && Flat(hit.Position, p) < 0.01f ? hit.Position : null;
    }

    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    private static float FlatLength(NavPath path)
    {
        float d = 0;
        for (int i = 1; i < path.Corners.Count; i++) d += Flat(path.Corners[i - 1], path.Corners[i]);
        return d;
    }

    /// <summary>Exact shortest walks inside the mesh's cells, up to the hair each corner is moved by.</summary>
    private sealed class Oracle
    {
        /// <summary>
        /// How far, in metres, a corner is moved into its own cell on each axis. Exactly on the
        /// corner, a sight line could be stopped by the edge it only touches.
        /// </summary>
        private const float Hair = 0.01f;
        private readonly NavMeshData _mesh;
        private readonly List<Vector3> _corners = new();
        /// <summary>
        /// Neighbours by corner index. Each visible pair is stored under both corners, as walks go
        /// either way, but counted once in EdgeCount.
        /// </summary>
        private readonly List<(int To, float Cost)>[] _edges;

        public int CornerCount => _corners.Count;
        public int EdgeCount { get; }

        public Oracle(NavMeshData mesh)
        {
            _mesh = mesh;
            float cs = mesh.CellSize;
            for (int c = 0; c < mesh.CellY.Length; c++)
            {
                if (mesh.CellPoly[c] < 0) continue;
                // Columns are numbered row by row along X: with a width of 400, column 1203 is cx
                // = 3, cz = 3.
                int col = mesh.ColumnOfCell(c);
                int cx = col % mesh.Width, cz = col / mesh.Width;
                foreach (var (dx, dz) in new[] { (1, 1), (1, -1), (-1, 1), (-1, -1) })
                {
                    // The four links of a cell are ordered +X, +Z, -X, -Z, so ix and iz pick the
                    // two sides that enclose this diagonal.
                    int ix = dx > 0 ? 0 : 2, iz = dz > 0 ? 1 : 3;
                    int n1 = mesh.CellLink[c * 4 + ix], n2 = mesh.CellLink[c * 4 + iz];
                    if (n1 < 0 || n2 < 0) continue;
                    // The diagonal counts as open only if it can be entered from both side
                    // neighbours. If either way is shut, something stands at this corner and a
                    // shortest walk may bend here.
                    if (mesh.CellLink[n1 * 4 + iz] >= 0 && mesh.CellLink[n2 * 4 + ix] >= 0) continue;
                    // For cx = 3, cells of 0.25 m and an origin at 0, the +X side gives 1.00 -
                    // 0.01 = 0.99 and the -X side 0.75 + 0.01 = 0.76.
                    float x = mesh.OriginX + (cx + (dx > 0 ? 1 : 0)) * cs - dx * Hair;
                    float z = mesh.OriginZ + (cz + (dz > 0 ? 1 : 0)) * cs - dz * Hair;
                    _corners.Add(new Vector3(x, mesh.CellY[c], z));
                }
            }
            _edges = new List<(int, float)>[_corners.Count];
            for (int i = 0; i < _corners.Count; i++) _edges[i] = new List<(int, float)>();
            int edges = 0;
            for (int i = 0; i < _corners.Count; i++)
                for (int j = i + 1; j < _corners.Count; j++)
                {
                    if (!Sees(_corners[i], _corners[j])) continue;
                    float d = Flat(_corners[i], _corners[j]);
                    _edges[i].Add((j, d));
                    _edges[j].Add((i, d));
                    edges++;
                }
            EdgeCount = edges;
        }

        /// <summary>
        /// Raycast returns true when something blocks the way. Sight counts if either direction
        /// gets through, since a ray grazing a corner can end differently from its two ends; this
        /// also makes the answer the same for (a, b) and (b, a).
        /// </summary>
        private bool Sees(Vector3 a, Vector3 b) => !_mesh.Raycast(a, b, out _) || !_mesh.Raycast(b, a, out _);

        /// <summary>
        /// Dijkstra's algorithm over the corners, with s and t joined to the graph for this call
        /// only. Direct sight returns at once, as no detour beats the straight line. Infinity means
        /// that t cannot be reached.
        /// </summary>
        public float Shortest(Vector3 s, Vector3 t)
        {
            if (Sees(s, t)) return Flat(s, t);
            int n = _corners.Count;
            var dist = new float[n];
            Array.Fill(dist, float.PositiveInfinity);
            var toGoal = new float[n];
            var queue = new PriorityQueue<int, float>();
            for (int i = 0; i < n; i++)
            {
                // The last leg is worked out beforehand for each corner, with infinity where t is
                // out of sight, so such a corner can never improve best.
                toGoal[i] = Sees(_corners[i], t) ? Flat(_corners[i], t) : float.PositiveInfinity;
                if (!Sees(s, _corners[i])) continue;
                dist[i] = Flat(s, _corners[i]);
                queue.Enqueue(i, dist[i]);
            }
            float best = float.PositiveInfinity;
            var closed = new bool[n];
            while (queue.TryDequeue(out int u, out float du))
            {
                // The queue cannot lower a priority, so a corner reached by a shorter way is
                // queued again. The older entry is recognised by its larger distance and skipped.
                if (closed[u] || du > dist[u]) continue;
                // Entries come out in rising order and legs are never negative, so with best = 42
                // an entry at 42.5 and those after it cannot lead to a shorter walk.
                if (du >= best) break;
                closed[u] = true;
                best = MathF.Min(best, du + toGoal[u]);
                foreach (var (v, cost) in _edges[u])
                {
                    float nd = du + cost;
                    if (nd < dist[v])
                    {
                        dist[v] = nd;
                        queue.Enqueue(v, nd);
                    }
                }
            }
            return best;
        }
    }
}
