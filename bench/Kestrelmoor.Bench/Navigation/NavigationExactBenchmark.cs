/*
 * Checks the path search against independently computed shortest paths on a set of test worlds,
 * and prints length, clearance and cost. Run builds the worlds one after another and hands those
 * whose name matches the filter to Measure, which bakes the mesh, builds the exact graph from the
 * same footprints and sends the same random pairs through both. PolygonShapes adds a summary of
 * the baked mesh. Gaps is a separate table that bakes a small world for each width and offset and
 * asks for one path through it.
 */
using System.Diagnostics;
using System.Numerics;
using Kestrelmoor.Platform.Navigation;
using Kestrelmoor.Platform.Tests.Navigation;

namespace Kestrelmoor.Bench.Navigation;

/// <summary>
/// Paths against the exact shortest paths among the obstacles grown by the agent's radius (the tests'
/// visibility-graph oracle) over a field with walls, a town, and alleys 0.85-2.0 m wide: length ratio
/// (mean, 95th percentile, worst), least clearance to the obstacles (least, 5th percentile, share of
/// paths under the radius less 1 cm), time and allocation per query; then a table of gaps by width and
/// grid offset, open or shut. Arguments: [pairs per world] [world name filter].
/// </summary>
public sealed class NavigationExactBenchmark : IBenchmark
{
    public string Name => "nav-exact";
    public string Description => "paths against exact shortest paths round the grown obstacles: length ratio, clearance, time per query, open gaps by width and grid offset (args: pairs filter)";

    public void Run(string[] args)
    {
        int pairs = args.Length > 0 && int.TryParse(args[0], out int p) ? p : 1000;
        string filter = args.Length > 1 ? args[1] : "";
        // Worlds are held as factories, so one is built only when its turn comes. The name is
        // known only after that, so a filtered-out world is still constructed but not baked.
        var worlds = new List<Func<ExactWorld>> { () => ExactWorld.Field(), () => ExactWorld.Town() };
        // The loop variable is new in each round, so each lambda keeps its own width.
        foreach (float w in new[] { 0.85f, 1.0f, 1.25f, 1.5f, 2.0f }) worlds.Add(() => ExactWorld.Alleys(w));
        foreach (var make in worlds)
        {
            var world = make();
            if (!world.Name.Contains(filter, StringComparison.Ordinal)) continue;
            Measure(world, pairs);
        }
        // The filter is matched as a case-sensitive part of the word, so "gap" prints the table
        // and "Gap" does not.
        if (filter == "" || "gaps".Contains(filter, StringComparison.Ordinal)) Gaps();
    }

    private static void Measure(ExactWorld world, int pairs)
    {
        var watch = Stopwatch.StartNew();
        var mesh = world.Bake();
        double bake = watch.Elapsed.TotalMilliseconds;
        watch.Restart();
        var exact = new ExactPaths(world.Footprints, ExactWorld.Settings.AgentRadius);
        double graph = watch.Elapsed.TotalSeconds;
        float r = ExactWorld.Settings.AgentRadius;
        // The generator is created anew for each world, so filtering out other worlds does not
        // change the pairs drawn here.
        var rng = Kestrelmoor.Platform.SeededRandom.Create(5);
        var search = new NavPathSearch();
        var costs = new NavAreaCosts();
        var path = new NavPath();
        var ratios = new List<double>();
        var clear = new List<double>();
        int done = 0, closer = 0, unreachable = 0, disagree = 0;
        long finishTicks = 0, ticks = 0, allocated = 0, queries = 0, iterations = 0;
        // Draws until a point lies at least the radius plus 2 cm from the obstacles, so both ends
        // are clear of the grown outlines. There is no limit on tries: the sample area must
        // contain such points. The Y of these 2D points is the world's Z.
        Vector2 Draw()
        {
            while (true)
            {
                var q = new Vector2(world.SampleMin.X + (float)rng.NextDouble() * (world.SampleMax.X - world.SampleMin.X),
                    world.SampleMin.Y + (float)rng.NextDouble() * (world.SampleMax.Y - world.SampleMin.Y));
                if (exact.Clearance(q) >= r + 0.02f) return q;
            }
        }
        // The cap on draws ends the loop in worlds where few pairs qualify: 1000 wanted pairs
        // allow 20,000 draws.
        for (int k = 0; done < pairs && k < pairs * 20; k++)
        {
            var s = Draw();
            var t = Draw();
            if (Vector2.Distance(s, t) < world.MinPairDistance) continue;
            // The exact answer is computed before the counters are read, so its time and
            // allocation do not enter the search's figures.
            float best = exact.Shortest(s, t);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            if (search.Begin(mesh, new Vector3(s.X, 0, s.Y), new Vector3(t.X, 0, t.Y), NavAreas.AllAreas, costs, NavPathSearch.DefaultQueryExtents))
                while (search.Running) search.Step(100000);
            long tf = Stopwatch.GetTimestamp();
            search.Finish(path);
            // Covers Begin, the steps and Finish, while finishTicks covers Finish alone, so the
            // second is a share of the first.
            ticks += Stopwatch.GetTimestamp() - t0;
            finishTicks += Stopwatch.GetTimestamp() - tf;
            // The first 50 draws are left out of the allocation figure, because the search's
            // buffers may still be growing. k also counts pairs rejected as too close.
            if (k >= 50) { allocated += GC.GetAllocatedBytesForCurrentThread() - before; queries++; }
            iterations += path.Iterations;
            bool complete = path.Status == NavPathStatus.Complete;
            if (float.IsPositiveInfinity(best) || !complete)
            {
                // True when just one side found a way: a finite best with an incomplete path, or
                // an infinite best with a complete one. If both failed, the pair is unreachable.
                if (float.IsPositiveInfinity(best) != !complete) disagree++;
                else unreachable++;
                continue;
            }
            float length = 0;
            for (int i = 1; i < path.CornerCount; i++) length += Vector2.Distance(ExactPaths.Flat(path.Corners[i - 1]), ExactPaths.Flat(path.Corners[i]));
            ratios.Add(length / Math.Max(best, 1e-3f));
            float c = exact.PathClearance(path.Corners);
            clear.Add(c);
            // One centimetre of tolerance, so that rounding does not count as cutting a corner.
            if (c < r - 0.01f) closer++;
            done++;
        }
        ratios.Sort();
        clear.Sort();
        // Time and iterations were added for failed searches too, so their means divide by this
        // sum and not by done.
        int all = done + unreachable + disagree;
        Console.WriteLine($"  {world.Name}: {mesh.PolygonCount} polygons baked in {bake:F0} ms; exact graph {exact.NodeCount} nodes in {graph:F1} s");
        PolygonShapes(mesh);
        // Without this return, the averages and percentile indexes below would fail on empty
        // lists.
        if (done == 0) { Console.WriteLine("    no pairs"); return; }
        Console.WriteLine($"    {done} pairs ({unreachable} unreachable by both, {disagree} where the search and the exact answer disagree on reachability)");
        // A ratio below 1 means a path shorter than the exact one, which is possible only where it
        // cuts into the grown obstacles or by rounding; the limit of 0.999 allows for the latter.
        Console.WriteLine($"    length / exact: mean {ratios.Average():F4}, p95 {ratios[(int)(done * 0.95)]:F4}, worst {ratios[^1]:F4}; over 2 % {ratios.Count(x => x > 1.02)}, below exact {ratios.Count(x => x < 0.999)}");
        Console.WriteLine($"    clearance: least {clear[0]:F3} m, p5 {clear[(int)(done * 0.05)]:F3} m; paths under radius - 1 cm {closer} ({100.0 * closer / done:F1} %)");
        // GetElapsedTime from 0 turns a raw stopwatch tick count into a TimeSpan, whatever the
        // timer's frequency.
        Console.WriteLine($"    per query: {Stopwatch.GetElapsedTime(0, ticks / Math.Max(1, all)).TotalMicroseconds:F1} us, {(double)iterations / Math.Max(1, all):F1} iterations, {(double)allocated / Math.Max(1, queries):F1} bytes allocated; {Stopwatch.GetElapsedTime(0, finishTicks / Math.Max(1, all)).TotalMicroseconds:F1} us of the time in string-pulling");
    }

    /// <summary>How the polygons are made: single cells, slanted cuts, sides cut short of the cell lines, sizes.</summary>
    private static void PolygonShapes(NavMeshData mesh)
    {
        int single = 0, slanted = 0, cells1 = 0;
        var hist = new int[6];
        foreach (var p in mesh.Polys)
        {
            int n = (p.X1 - p.X0) * (p.Z1 - p.Z0);
            if (n == 1) single++;
            // A polygon of one cell has that cell at CellStart, so one lookup tells whether it
            // carries a clip.
            if (n == 1 && mesh.CellClipSlot[mesh.PolyCells[p.CellStart]] >= 0) slanted++;
            // Compares the polygon's real bounds with the grid lines round its cells; a side more
            // than 0.1 mm inside its line counts as cut short.
            bool cut = p.MinX > mesh.OriginX + p.X0 * mesh.CellSize + 1e-4f || p.MaxX < mesh.OriginX + p.X1 * mesh.CellSize - 1e-4f || p.MinZ > mesh.OriginZ + p.Z0 * mesh.CellSize + 1e-4f || p.MaxZ < mesh.OriginZ + p.Z1 * mesh.CellSize - 1e-4f;
            if (cut) cells1++;
            // Each group spans a factor of four: 3 cells give log2 = 1.58, cut to 1, halved to 0;
            // 20 cells give 4, then 2. From 1024 cells on the index stays at 5, and the last three
            // groups are printed as one.
            hist[Math.Min(5, (int)Math.Log2(n) / 2)]++;
        }
        Console.WriteLine($"    polygons: {single} of one cell ({slanted} cut on a slant), {cells1} cut short of their cells' lines; by cells 1-3 / 4-15 / 16-63 / 64+: {hist[0]} / {hist[1]} / {hist[2]} / {hist[3] + hist[4] + hist[5]}; {mesh.Portals.Length} portals");
    }

    private static void Gaps()
    {
        float[] widths = { 0.78f, 0.82f, 0.85f, 0.90f, 0.95f, 1.00f, 1.05f, 1.10f, 1.25f };
        float[] offsets = { 0f, 0.0625f, 0.125f, 0.1875f };
        var search = new NavPathSearch();
        var costs = new NavAreaCosts();
        var path = new NavPath();
        Console.WriteLine("  gaps in a wall (open = complete path through; least clearance of the path in brackets):");
        Console.WriteLine("    width  " + string.Join("  ", offsets.Select(o => $"+{o:F4}       ")));
        foreach (float w in widths)
        {
            var line = $"    {w:F2} m ";
            foreach (float o in offsets)
            {
                var world = ExactWorld.Gap(w, o);
                var mesh = world.Bake();
                var exact = new ExactPaths(world.Footprints, ExactWorld.Settings.AgentRadius);
                // The middle of a gap that starts at x = o: width 1.00 at offset 0.125 gives
                // 0.625. The path runs straight across the wall from z = -3 to 3.
                float x = o + w * 0.5f;
                if (search.Begin(mesh, new Vector3(x, 0, -3), new Vector3(x, 0, 3), NavAreas.AllAreas, costs, NavPathSearch.DefaultQueryExtents))
                    while (search.Running) search.Step(100000);
                search.Finish(path);
                bool open = path.Status == NavPathStatus.Complete;
                // Both texts are 13 characters wide, which keeps the columns aligned.
                line += open ? $" open ({exact.PathClearance(path.Corners):F3})" : " shut        ";
            }
            Console.WriteLine(line);
        }
    }
}
