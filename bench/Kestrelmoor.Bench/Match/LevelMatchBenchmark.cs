using System.Diagnostics;
using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Platform.Navigation;

namespace Kestrelmoor.Bench.Match;

/// <summary>
/// A headless match on each real level: the level loads and bakes, its match spawns its 60 characters at
/// the level's own spawn points, and for larger counts further groups of four join at those points. The
/// computer-controlled characters walk by their navigation agents to random points of the level's mesh.
/// Measures frames per second, milliseconds per frame (median, 95th percentile), gen-0 collections per
/// 1,000 frames and the time from the scene load to the first steady frame.
/// Arguments: [counts, comma-separated, default 60,300,600] [frames, default 2000] [level name filter].
/// </summary>
public sealed class LevelMatchBenchmark : IBenchmark
{
    public string Name => "match-level";
    public string Description => "headless match on each real level with 60, 300 and 600 characters: fps, ms/frame median and p95, gen0/1,000 frames, load to steady (args: counts frames level)";

    public void Run(string[] args)
    {
        var counts = args.Length > 0 ? args[0].Split(',').Select(int.Parse).ToArray() : new[] { 60, 300, 600 };
        int frames = args.Length > 1 && int.TryParse(args[1], out int f) ? f : 2000;
        string? only = args.Length > 2 ? args[2] : null;
        foreach (var level in GameScenes.Levels)
        {
            if (only != null && !level.Contains(only, StringComparison.OrdinalIgnoreCase)) continue;
            foreach (int n in counts)
            {
                var r = Measure(level, n, frames);
                Console.WriteLine($"  {level}, {r.Characters} characters, {frames} frames:");
                Console.WriteLine($"    load with bake {r.LoadMs:F0} ms; load to first steady frame {r.SteadyMs:F0} ms ({r.SteadyFrame} frames)");
                Console.WriteLine($"    ms/frame: median {r.Median:F3}, 95th percentile {r.P95:F3}, mean {r.Mean:F3}; {1000.0 / r.Mean:F0} frames per second");
                Console.WriteLine($"    gen0 collections per 1,000 frames: {r.Gen0 * 1000.0 / frames:F2}; {r.BytesPerFrame:F0} bytes allocated per frame; {r.Alive} alive, {r.Errors} errors");
            }
        }
    }

    private readonly record struct Result(int Characters, double LoadMs, double SteadyMs, int SteadyFrame, double Mean, double Median, double P95,
        int Gen0, double BytesPerFrame, int Alive, int Errors);

    private static Vector3 RandomPoint(NavMeshData mesh, Random rng, float half)
    {
        for (int tries = 0; tries < 50; tries++)
        {
            var p = new Vector3((float)(rng.NextDouble() * 2 - 1) * half, 5f, (float)(rng.NextDouble() * 2 - 1) * half);
            if (mesh.SamplePosition(p, out var hit, 8f, NavAreas.AllAreas)) return hit.Position;
        }
        return Vector3.Zero;
    }

    private static Result Measure(string level, int count, int frames)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 23 });
        var rng = SeededRandom.Create(29);
        var clock = Stopwatch.StartNew();
        if (!GameSetup.Configure(host.Engine, level, out var problem)) throw new InvalidOperationException(problem);
        var loadTimes = new List<double>();
        var sw = Stopwatch.StartNew();
        host.RunFrame();
        double loadMs = clock.Elapsed.TotalMilliseconds;
        loadTimes.Add(sw.Elapsed.TotalMilliseconds);
        var match = Kestrelmoor.Match.Instance!;
        var mesh = NavMesh.Data!;
        var points = match.m_pAllFirstPointList;
        int team = (int)ETeam.TeamA + (match.CharacterCount() + 3) / 4;
        for (int i = match.CharacterCount(); i < count; i++)
        {
            if (i % 4 == 0) team = team >= (int)ETeam.TeamZ ? (int)ETeam.TeamB : team + 1;
            var point = points[(i / 4) % points.Count];
            var at = point.m_vLocalPosCache + new Vector3((float)rng.NextDouble() * 4f - 2f, 0f, (float)rng.NextDouble() * 4f - 2f);
            match.CreateCharacter(GameUtility.NewUniqueId(), Kestrelmoor.Match.RivalTypes[i % Kestrelmoor.Match.RivalTypes.Length], (ETeam)team, at, point.LocalQuaternionCache);
        }
        var walkers = match.m_pAllCharacterDict.Values.SelectMany(l => l).OfType<Role>().Where(r => r.m_bIsAi).ToList();
        foreach (var r in walkers) r.m_vAIDestination = RandomPoint(mesh, rng, 50f);

        void Steer()
        {
            foreach (var role in walkers)
            {
                var p = role.LocalPosCache;
                var d = role.m_vAIDestination;
                role.m_vAIFocusPos = d + new Vector3(0f, 1.5f, 0f);
                if (new Vector2(p.X - d.X, p.Z - d.Z).Length() < 1f) role.m_vAIDestination = RandomPoint(mesh, rng, 50f);
            }
        }

        // Warm-up, timed frame by frame from the load, so the first steady frame can be found afterwards.
        for (int i = 0; i < 300; i++)
        {
            sw.Restart();
            host.RunFrame();
            Steer();
            loadTimes.Add(sw.Elapsed.TotalMilliseconds);
        }

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var times = new double[frames];
        int g0 = GC.CollectionCount(0);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < frames; frame++)
        {
            sw.Restart();
            host.RunFrame();
            times[frame] = sw.Elapsed.TotalMilliseconds;
            Steer();
        }
        int gen0 = GC.CollectionCount(0) - g0;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        double median = sorted[frames / 2], p95 = sorted[Math.Min(frames - 1, (int)(frames * 0.95))];
        // The first steady frame: the first after the load that takes no more than 1.5 times the steady median.
        int steady = loadTimes.FindIndex(1, t => t <= 1.5 * median);
        if (steady < 0) steady = loadTimes.Count;
        double steadyMs = loadMs + loadTimes.Skip(1).Take(Math.Max(0, steady - 1)).Sum();
        int alive = match.m_pAllCharacterDict.Values.Sum(l => l.Count(c => !c.IsDie()));
        return new Result(match.CharacterCount(), loadMs, steadyMs, steady, times.Average(), median, p95, gen0, (double)bytes / frames, alive, host.ErrorCount);
    }
}
