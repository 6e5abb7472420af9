/*
 * Builds a repeatable 200 m town from a height field and seeded random boxes, then measures the
 * navigation code on it in three ways. One run bakes the town several times, one drives a crowd of
 * agents through a headless host frame by frame, and one calls the path search directly on long
 * random pairs, with and without the cluster route. The runs have the town's sources and settings
 * in common, and fixed seeds give them the same inputs each time. Figures are gathered in local
 * variables and printed at the end of each Run.
 */
using System.Diagnostics;
using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Platform.Navigation;

namespace Kestrelmoor.Bench.Navigation;

/// <summary>A 200 m x 200 m town: rolling ground, blocks of buildings along streets, walls, crates and a few ramps up to walkable roofs.</summary>
internal static class TownLevel
{
    /// <summary>
    /// One generator is read in a fixed order, so a given seed yields the same town each time.
    /// Adding, removing or moving a draw shifts those after it, and timings are then no longer
    /// comparable with earlier ones.
    /// </summary>
    public static List<NavBuildSource> Sources(int seed = 7)
    {
        var rng = new Random(seed);
        var list = new List<NavBuildSource>();
        // Ground: 201 x 201 height samples, 1 m apart, gentle hills up to 1.5 m.
        var h = new float[201, 201];
        for (int x = 0; x <= 200; x++)
        for (int z = 0; z <= 200; z++)
            h[x, z] = 0.75f + 0.75f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f);
        // 201 samples at 1 m spacing span 200 m, and the shift by -100 centres the ground on the
        // origin, so X and Z run from -100 to 100.
        list.Add(NavBuildSource.HeightField(h, new Vector2(1, 1), Matrix4x4.CreateTranslation(-100, 0, -100)));
        // Buildings on a 20 m grid of plots with 6 m streets, each of random size and turn.
        for (int px = -90; px < 90; px += 20)
        for (int pz = -90; pz < 90; pz += 20)
        {
            if (rng.NextDouble() < 0.15) continue; // an open square
            float w = 6 + (float)rng.NextDouble() * 8, d = 6 + (float)rng.NextDouble() * 8, ht = 4 + (float)rng.NextDouble() * 10;
            // Half the height puts the base at y = 0. The ground lies between 0 and 1.5 m, so a
            // building is sunk into it and never floats.
            var c = new Vector3(px + 10, ht * 0.5f, pz + 10);
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)(rng.NextDouble() * 0.4 - 0.2));
            bool walkableRoof = rng.NextDouble() < 0.2;
            list.Add(NavBuildSource.Box(c, new Vector3(w, ht, d), rot, walkable: walkableRoof));
            // Crates and low walls round the building.
            for (int k = 0; k < 3; k++)
            {
                // The offset reaches 2 m past the half side: with w = 10 a crate's centre lies up
                // to 7 m from the building's centre along X. Small draws put it inside the
                // building.
                var p = c + new Vector3((float)(rng.NextDouble() * 2 - 1) * (w * 0.5f + 2), 0, (float)(rng.NextDouble() * 2 - 1) * (d * 0.5f + 2));
                p.Y = 1.5f;
                list.Add(NavBuildSource.Box(p, new Vector3(1 + (float)rng.NextDouble() * 2, 1, 1 + (float)rng.NextDouble() * 3), walkable: false));
            }
        }
        // A few ramps up to 3 m platforms.
        for (int i = 0; i < 6; i++)
        {
            // The slab is 0.5 m thick round y = 3, so its top is at 3.25 m; x runs from -80 to 70.
            var c = new Vector3(-80 + i * 30, 3f, 95);
            list.Add(NavBuildSource.Box(c, new Vector3(8, 0.5f, 4), Quaternion.Identity));
            // A turn of -0.4 rad (about 23 degrees, under the 45 degree slope limit) lifts the +Z
            // end. Half the 8 m length rises about 1.56 m over 3.7 m of Z, so from its centre at y
            // = 1.6, z = 89.7 the ramp ends near y = 3.2, just past the platform's edge at z = 93.
            // Length, angle and offset must change together, or ramp and platform part.
            var ramp = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.4f);
            list.Add(NavBuildSource.Box(c + new Vector3(0, -1.4f, -5.3f), new Vector3(3, 0.3f, 8), ramp));
        }
        return list;
    }

    public static readonly NavBuildSettings Settings = new() { AgentRadius = 0.4f, AgentHeight = 1.8f, StepHeight = 0.45f, MaxSlope = 45f, CellSize = 0.25f };
}

public sealed class NavigationBakeBenchmark : IBenchmark
{
    public string Name => "nav-bake";
    public string Description => "bake time of a 200 m x 200 m level with buildings";

    public void Run(string[] args)
    {
        var sources = TownLevel.Sources();
        NavMeshBuilder.Build(sources, TownLevel.Settings); // warm-up (JIT)
        var times = new List<double>();
        NavMeshData? mesh = null;
        // The sources are made once, outside the timing, so only the build is measured. The counts
        // and stage times printed below come from the last of the five bakes.
        for (int i = 0; i < 5; i++)
        {
            var sw = Stopwatch.StartNew();
            mesh = NavMeshBuilder.Build(sources, TownLevel.Settings);
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"sources {sources.Count}, cells {mesh!.CellCount}, polygons {mesh.PolygonCount}, threads {Environment.ProcessorCount}");
        // The upper bounds are exclusive: X0 = 4, X1 = 8, Z0 = 10, Z1 = 12 gives 4 * 2 = 8 cells,
        // which falls in the 5-32 group.
        var sizes = mesh.Polys.Select(p => (p.X1 - p.X0) * (p.Z1 - p.Z0)).ToArray();
        Console.WriteLine($"polygon cells: 1 {sizes.Count(x => x == 1)}, 2-4 {sizes.Count(x => x is > 1 and <= 4)}, 5-32 {sizes.Count(x => x is > 4 and <= 32)}, 33-512 {sizes.Count(x => x is > 32 and <= 512)}, more {sizes.Count(x => x > 512)}");
        Console.WriteLine("last bake by stage: " + string.Join(", ", mesh.BakeStages.Select(s => $"{s.Stage} {s.Milliseconds:F1} ms")));
        Console.WriteLine($"bake ms: min {times.Min():F1}, mean {times.Average():F1}, max {times.Max():F1}");
    }
}

public sealed class NavigationPathsBenchmark : IBenchmark
{
    public string Name => "nav-paths";
    public string Description => "600 agents re-pathing every 4th frame under a 1,000-iteration budget: paths per second, longest starvation (args: agents budget polygonCells targetRange)";

    public void Run(string[] args)
    {
        int agentsCount = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 600;
        int budget = args.Length > 1 && int.TryParse(args[1], out var b) ? b : 1000;
        // Parsed with the invariant culture, so 12.5 reads the same on a machine that writes
        // decimals with a comma. As with the other arguments, a missing or unreadable value gives
        // the default.
        float range = args.Length > 3 && float.TryParse(args[3], System.Globalization.CultureInfo.InvariantCulture, out var r) ? r : 40f;
        const int frames = 1800;
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 3 });
        int cells = args.Length > 2 && int.TryParse(args[2], out var c) ? c : TownLevel.Settings.MaxPolygonCells;
        var settings = TownLevel.Settings;
        settings.MaxPolygonCells = cells;
        var mesh = NavMesh.Bake(TownLevel.Sources(), settings);
        NavMesh.PathfindingIterationsPerFrame = budget;
        var system = host.Engine.GetSystem<NavigationSystem>();
        var rng = new Random(11);

        // Draws a point in a square round the given one, clamps it to 1 m inside the level and
        // snaps it to the mesh. After 50 misses it returns the given point unchanged. Draws come
        // from the shared generator, and misses use up draws too, so a different mesh changes the
        // later points as well.
        Vector3 RandomPoint(Vector3 around, float range)
        {
            for (int tries = 0; tries < 50; tries++)
            {
                var p = around + new Vector3((float)(rng.NextDouble() * 2 - 1) * range, 0, (float)(rng.NextDouble() * 2 - 1) * range);
                p.X = Math.Clamp(p.X, -99, 99); p.Z = Math.Clamp(p.Z, -99, 99);
                if (mesh.SamplePosition(p + new Vector3(0, 2, 0), out var hit, 4f, NavAreas.AllAreas)) return hit.Position;
            }
            return around;
        }

        var agents = new NavAgent[agentsCount];
        var targets = new Vector3[agentsCount];
        var angle = new float[agentsCount];
        for (int i = 0; i < agentsCount; i++)
        {
            var go = new SceneObject($"Agent{i}");
            go.Transform.Position = RandomPoint(Vector3.Zero, 95);
            var a = go.AddComponent<NavAgent>();
            a.Speed = 5; a.Acceleration = 7; a.Radius = 0.4f; a.Height = 1.8f; a.AngularSpeed = 360; a.AvoidancePriority = 50;
            agents[i] = a;
            targets[i] = RandomPoint(go.Transform.Position, range);
        }
        // No destination has been set yet, and this frame stays out of both the stopwatch and the
        // frame count.
        host.RunFrame();

        // Starvation: frames from an agent's first request after its last delivered path to its next delivery.
        var waitingSince = new int[agentsCount];
        var seen = new int[agentsCount];
        // -1 means that no request is waiting; frame numbers start at 0, so 0 could not serve as
        // the mark.
        Array.Fill(waitingSince, -1);
        int longest = 0, delivered = 0, partial = 0, maxIter = 0, lengthCount = 0;
        double lengthSum = 0;
        long iterations = 0;
        var sw = new Stopwatch();
        double navMs = 0;
        for (int f = 0; f < frames; f++)
        {
            for (int i = 0; i < agentsCount; i++)
            {
                // Spreads the requests evenly: with 600 agents, 150 ask in each frame, and a given
                // agent asks every fourth one.
                if ((i + f) % 4 != 0) continue;
                if (f % 300 == i % 300) targets[i] = RandomPoint(agents[i].NextPosition, range);
                // The target drifts, as a chased character does, so each 4th frame brings a changed destination.
                angle[i] += 0.2f;
                // A step of 0.2 rad on a circle of 0.5 m radius moves the destination about 0.1 m
                // between two requests.
                agents[i].SetDestination(targets[i] + new Vector3(MathF.Cos(angle[i]), 0, MathF.Sin(angle[i])) * 0.5f);
                // A repeated request must not restart the clock, or an agent that is never served
                // would seem to wait at most four frames.
                if (waitingSince[i] < 0) waitingSince[i] = f;
            }
            // Only the host's frame is timed; issuing requests and reading results stay outside.
            sw.Restart();
            host.RunFrame();
            navMs += sw.Elapsed.TotalMilliseconds;
            iterations += system.Queue.LastIterations;
            for (int i = 0; i < agentsCount; i++)
            {
                int got = agents[i].PathsDelivered;
                if (got == seen[i]) continue;
                delivered += got - seen[i];
                if (agents[i].PathStatus == NavPathStatus.Partial) partial++;
                else { lengthSum += agents[i].Path.Length; lengthCount++; }
                maxIter = Math.Max(maxIter, agents[i].Path.Iterations);
                seen[i] = got;
                // Both end frames count: a request made in frame 10 and delivered in frame 10
                // waited 1 frame, one delivered in frame 13 waited 4.
                if (waitingSince[i] >= 0) longest = Math.Max(longest, f - waitingSince[i] + 1);
                // If another request is still pending after the delivery, its wait is counted from
                // this frame.
                waitingSince[i] = agents[i].PathPending ? f : -1;
            }
        }
        // Requests still open at the end would otherwise be missed. One waiting since frame 1790
        // of 1800 counts 10 frames, in line with the count inside the loop.
        for (int i = 0; i < agentsCount; i++)
            if (waitingSince[i] >= 0) longest = Math.Max(longest, frames - waitingSince[i]);
        int moved = agents.Sum(a => a.PathsMoved);
        int searched = delivered - moved;
        // Game time is taken at 60 frames per second, so 1800 frames are 30 s however long they
        // took to run.
        float seconds = frames / 60f;
        Console.WriteLine($"agents {agentsCount}, targets within {range} m, budget {budget} iterations/frame, {frames} frames ({seconds:F0} s of game time), polygons {mesh.PolygonCount}");
        Console.WriteLine($"paths delivered {delivered}: {delivered / seconds:F0} per game second, {delivered / (navMs / 1000):F0} per wall-clock second of frame time");
        Console.WriteLine($"partial paths {partial}, most iterations of one path {maxIter}, mean length of complete paths {lengthSum / Math.Max(1, lengthCount):F1} m");
        Console.WriteLine($"of them searched {searched} ({searched / seconds:F0} per game second), kept with the end moved to the new destination {moved} ({moved / seconds:F0} per game second)");
        // The cast to double comes before the product because budget * frames would overflow an
        // int for budgets above about 1.19 million. 900,000 iterations at the default budget of
        // 1000 over 1800 frames print as 50 %.
        Console.WriteLine($"mean iterations per searched path {(double)iterations / Math.Max(1, searched):F1}, per delivered path {(double)iterations / Math.Max(1, delivered):F1}; budget used {100.0 * iterations / ((double)budget * frames):F0} %; mean frame time {navMs / frames:F2} ms (whole headless frame: pathing, steering, avoidance)");
        Console.WriteLine($"longest starvation {longest} frames = {longest / 60f:F2} s");
    }
}

public sealed class NavigationPathQualityBenchmark : IBenchmark
{
    public string Name => "nav-quality";
    public string Description => "long paths with and without the cluster route: length against the plain polygon search, iterations";

    public void Run(string[] args)
    {
        var mesh = NavMeshBuilder.Build(TownLevel.Sources(), TownLevel.Settings);
        var rng = new Random(5);
        // One search object serves the whole run, so buffers it has grown are there for later
        // searches.
        var search = new NavPathSearch();
        var costs = new NavAreaCosts();
        var a = new NavPath();
        var b = new NavPath();
        var ratios = new List<double>();
        double lenA = 0, lenB = 0;
        long itA = 0, itB = 0, allocated = 0;
        int n = 0, searches = 0;
        for (int k = 0; k < 2000 && n < 500; k++)
        {
            var s = new Vector3((float)rng.NextDouble() * 190 - 95, 2, (float)rng.NextDouble() * 190 - 95);
            var t = new Vector3((float)rng.NextDouble() * 190 - 95, 2, (float)rng.NextDouble() * 190 - 95);
            if (Vector3.Distance(s, t) < 60) continue;
            foreach (var (route, path) in new[] { (true, a), (false, b) })
            {
                search.UseClusterRoute = route;
                long before = GC.GetAllocatedBytesForCurrentThread();
                // When Begin returns false there is nothing to step, but Finish still runs, so the
                // status read below belongs to this pair.
                if (search.Begin(mesh, s, t, NavAreas.AllAreas, costs, new Vector3(3, 4, 3))) while (search.Running) search.Step(100000);
                search.Finish(path);
                // Allocation per search once the search's buffers have grown (draws after the first thousand).
                if (k >= 1000) { allocated += GC.GetAllocatedBytesForCurrentThread() - before; searches++; }
            }
            // A pair counts only if both searches completed, so the lengths and iterations of the
            // two modes are summed over the same pairs.
            if (a.Status != NavPathStatus.Complete || b.Status != NavPathStatus.Complete) continue;
            ratios.Add(a.Length / b.Length);
            lenA += a.Length;
            lenB += b.Length;
            itA += a.Iterations;
            itB += b.Iterations;
            n++;
        }
        ratios.Sort();
        Console.WriteLine($"{n} complete paths over 60 m (same pairs every run): mean length plain search {lenB / n:F3} m, through the cluster route {lenA / n:F3} m");
        // The list must be sorted by now: with 500 ratios the 95th percentile is element 475 and
        // the worst is the last. The limit of 0.9999 keeps rounding noise out of the shorter
        // count.
        Console.WriteLine($"cluster route / plain search: mean {ratios.Average():F4}, 95th percentile {ratios[(int)(n * 0.95)]:F4}, worst {ratios[^1]:F4}, more than 5 % longer: {ratios.Count(r => r > 1.05)}, shorter: {ratios.Count(r => r < 0.9999)}");
        Console.WriteLine($"mean iterations: cluster route {(double)itA / n:F1}, plain {(double)itB / n:F1}; allocated per search in steady state {(double)allocated / Math.Max(1, searches):F1} bytes");
    }
}
