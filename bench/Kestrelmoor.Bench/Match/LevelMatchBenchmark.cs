using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Bench.Match;

/// <summary>
/// A headless match on each real level, played as the game plays it: the level loads and bakes, its match
/// spawns its own fighters at the level's spawn points, and for larger counts further teams of four join at
/// those points; the match then sizes its pools and path budget for the count on the field, and every
/// fighter's behaviour tree drives it (the player's hero too, as under autoplay). After 20 s of play (most
/// fighters armed by then) the frames are measured; the round is held open meanwhile (no team test ends it),
/// then ended as the game ends it, and that frame is timed.
/// Prints per level and count one summary line and the detail: frame times (mean, median, p95, worst),
/// collections and bytes per frame, the time from the start to the first steady frame, the fighters alive,
/// the blows landed and defeats during the measured frames, and the share of the frame per system (from a
/// second, profiled run of frames after the measured ones).
/// Arguments: [counts, comma-separated, default 60,300,600] [frames, default 3000] [level name filter] [warm-up seconds, default 20].
/// </summary>
public sealed class LevelMatchBenchmark : IBenchmark
{
    public string Name => "match-level";
    public string Description => "headless match on each real level with 60, 300 and 600 fighters driven by their trees, after 20 s of play: fps mean/p95, worst frame, round-end frame, shares per system, GCs (args: counts frames level [warm-up s])";

    public void Run(string[] args)
    {
        var counts = args.Length > 0 ? args[0].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray() : new[] { 60, 300, 600 };
        int frames = args.Length > 1 && int.TryParse(args[1], out int f) && f > 0 ? f : 3000;
        string? only = args.Length > 2 && args[2] is not ("" or "all" or "*") ? args[2] : null;
        float warmSeconds = args.Length > 3 && float.TryParse(args[3], CultureInfo.InvariantCulture, out float w) && w >= 0 ? w : 20f;
        // "physics-threads=on|off" overrides the physics world's choice of worker threads.
        bool? threads = args.Contains("physics-threads=on") ? true : args.Contains("physics-threads=off") ? false : null;
        var summary = new List<string>();
        foreach (var level in GameScenes.Levels)
        {
            if (only != null && !level.Contains(only, StringComparison.OrdinalIgnoreCase)) continue;
            foreach (int n in counts)
            {
                var r = Measure(level, n, frames, warmSeconds, threads);
                string line = string.Format(CultureInfo.InvariantCulture,
                    "  {0}, {1} fighters: {2:F1} fps mean, {3:F1} fps p95, worst {4:F1} ms, round end {5:F1} ms",
                    level, r.Fighters, 1000.0 / r.Mean, 1000.0 / r.P95, r.Worst, r.RoundEndMs);
                summary.Add(line);
                Console.WriteLine(line);
                Console.WriteLine(FormattableString.Invariant(
                    $"    ms/frame over {frames} frames after {warmSeconds:F0} s of play: mean {r.Mean:F3}, median {r.Median:F3}, p95 {r.P95:F3}, worst {r.Worst:F2}; {1000.0 / r.Median:F0} fps at the median"));
                Console.WriteLine(FormattableString.Invariant(
                    $"    physics on worker threads: {(r.Threads ? "yes" : "no")} ({Environment.ProcessorCount} processors)"));
                Console.WriteLine(FormattableString.Invariant(
                    $"    start to first steady frame {r.SteadyMs:F0} ms (load with bake {r.LoadMs:F0} ms, spawning the extra fighters and sizing the pools {r.SpawnMs:F0} ms)"));
                Console.WriteLine(FormattableString.Invariant(
                    $"    collections per 1,000 frames: gen0 {r.Gen0 * 1000.0 / frames:F2}, gen1 {r.Gen1 * 1000.0 / frames:F2}, gen2 {r.Gen2 * 1000.0 / frames:F2}; allocated per frame {r.BytesPerFrame:F0} bytes on the frame thread, {r.ProcessBytesPerFrame:F0} in the process"));
                Console.WriteLine(FormattableString.Invariant(
                    $"    fighters alive: {r.AliveBefore} of {r.Fighters} when measuring began, {r.AliveAfter} at its end; {r.Armed} held a weapon; during the measured frames {r.Blows} blows landed, {r.Defeats} fighters fell; {r.Errors} errors logged"));
                Console.WriteLine(FormattableString.Invariant($"    candidate pairs in the broad phase: {r.Pairs}"));
                Console.WriteLine($"    round end: {r.RoundEnd}");
                Console.WriteLine(FormattableString.Invariant($"    share of the frame ({r.ProfiledFrames} profiled frames):"));
                foreach (var (name, share, ms) in r.Shares)
                    Console.WriteLine(FormattableString.Invariant($"      {share,6:P1} {ms,8:F3} ms  {name}"));
            }
        }
        if (summary.Count > 1)
        {
            Console.WriteLine("  summary:");
            foreach (var line in summary) Console.WriteLine(line);
        }
    }

    private sealed record Result(int Fighters, double LoadMs, double SpawnMs, double SteadyMs, double Mean, double Median, double P95, double Worst,
        double RoundEndMs, int Gen0, int Gen1, int Gen2, double BytesPerFrame, double ProcessBytesPerFrame,
        int AliveBefore, int AliveAfter, int Armed, long Blows, int Defeats, string Pairs, int Errors, int ProfiledFrames,
        List<(string Name, double Share, double Ms)> Shares, string RoundEnd, bool Threads);

    /// <summary>Counts what happened to the fighters between two reads: blows that took health, and falls.</summary>
    private sealed class Tally
    {
        private readonly Dictionary<Character, (float Health, bool Fallen)> _last = new(ReferenceEqualityComparer.Instance);
        public long Blows;
        public int Defeats;

        public void Observe(Kestrelmoor.Matches.Match match, bool count)
        {
            foreach (var list in match.m_pAllCharacterDict.Values)
            {
                foreach (var c in list)
                {
                    float health = c.m_pCurrentData?.m_fHealth ?? 0f;
                    bool fallen = c.IsDie();
                    if (_last.TryGetValue(c, out var before) && count)
                    {
                        if (health < before.Health - 1e-3f) Blows++;
                        if (fallen && !before.Fallen) Defeats++;
                    }
                    _last[c] = (health, fallen);
                }
            }
        }
    }

    private static IEnumerable<Character> Fighters(Kestrelmoor.Matches.Match match)
        => match.m_pAllCharacterDict.Where(kv => kv.Key != ETeam.None).SelectMany(kv => kv.Value);

    private static Result Measure(string level, int count, int frames, float warmSeconds, bool? threads)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 23 });
        host.ExpectErrors();
        var rng = SeededRandom.Create(29);
        var clock = Stopwatch.StartNew();
        var frameTimes = new List<double>();
        if (!GameSetup.Configure(host.Engine, level, out var problem)) throw new InvalidOperationException(problem);
        var sw = Stopwatch.StartNew();
        host.RunFrame();
        double loadMs = clock.Elapsed.TotalMilliseconds;
        var match = Kestrelmoor.Matches.Match.Instance ?? throw new InvalidOperationException($"{level} started no match.");

        int pairsAtLoad = Kestrelmoor.Platform.Physics.World.CandidatePairCount;
        // More teams of four at the level's spawn points, then the pools and the path budget sized for the count.
        sw.Restart();
        var points = match.m_pAllFirstPointList;
        int team = (int)ETeam.TeamA;
        foreach (var c in Fighters(match)) team = Math.Max(team, (int)c.m_eTeam);
        for (int i = Fighters(match).Count(); i < count; i++)
        {
            if (i % 4 == 0) team = team >= (int)ETeam.TeamZ ? (int)ETeam.TeamB : team + 1;
            var point = points[1 + (i / 4) % Math.Max(1, points.Count - 1)];
            float r = MathF.Sqrt((float)rng.NextDouble()) * 2f, angle = (float)rng.NextDouble() * MathF.Tau;
            var at = point.m_vLocalPosCache + new Vector3(r * MathF.Cos(angle), 0f, r * MathF.Sin(angle));
            match.CreateCharacter(GameUtility.NewUniqueId(), Kestrelmoor.Matches.Match.RivalTypes[i % Kestrelmoor.Matches.Match.RivalTypes.Length], (ETeam)team, at, point.LocalQuaternionCache);
        }
        int fighters = Fighters(match).Count();
        match.SizeForCount(match.CharacterCount());
        if (threads is { } on) Kestrelmoor.Platform.Physics.World.MultiThreaded = on;
        // The player's hero is driven by the fighters' tree, as under autoplay.
        if (match.m_pPlayer is { } player && !player.m_bIsAi)
        {
            player.m_bIsAi = true;
            if (player.m_pBehaviourTree is { } tree)
            {
                if (tree.ExternalTree == null) tree.SetExternalTree(TextFormatter.Format(Role.FighterTreePath, 0));
                tree.Enabled = true;
            }
        }
        // Held open while measuring: no team test ends the round before the timed round end.
        match.m_bPlayStarted = false;
        match.m_fRoundEndTime = float.MaxValue;
        double spawnMs = sw.Elapsed.TotalMilliseconds;

        int warmFrames = (int)MathF.Round(warmSeconds / host.Options.FrameDelta);
        for (int i = 0; i < warmFrames; i++)
        {
            sw.Restart();
            host.RunFrame();
            frameTimes.Add(sw.Elapsed.TotalMilliseconds);
        }

        var world = Kestrelmoor.Platform.Physics.World;
        long tq0 = world.TriggerQueries, tc0 = world.TriggerCandidates;
        var tally = new Tally();
        tally.Observe(match, count: false);
        int aliveBefore = Fighters(match).Count(c => !c.IsDie());
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var times = new double[frames];
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long processBytes = GC.GetTotalAllocatedBytes(precise: true);
        for (int frame = 0; frame < frames; frame++)
        {
            sw.Restart();
            host.RunFrame();
            times[frame] = sw.Elapsed.TotalMilliseconds;
            tally.Observe(match, count: true);
        }
        int gen0 = GC.CollectionCount(0) - g0, gen1 = GC.CollectionCount(1) - g1, gen2 = GC.CollectionCount(2) - g2;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        processBytes = GC.GetTotalAllocatedBytes(precise: true) - processBytes;
        int aliveAfter = Fighters(match).Count(c => !c.IsDie());
        int armed = Fighters(match).Count(c => c is Role { ActiveItem: not null });
        bool usedThreads = Kestrelmoor.Platform.Physics.World.MultiThreaded;
        var triggers = world.TriggerCensus();
        string triggerLine = FormattableString.Invariant(
            $"{triggers.Listed} trigger volumes ({triggers.OnStatic} on static bodies), {(world.TriggerQueries - tq0) / (double)frames:F0} tree queries a frame returning {(world.TriggerCandidates - tc0) / (double)Math.Max(1, world.TriggerQueries - tq0):F1} candidates each");
        var census = Kestrelmoor.Platform.Physics.World.CandidatePairCensus();
        string libraryTimes = Kestrelmoor.Platform.Physics.World.LibraryTimings();
        string pairs = triggerLine + "; " + libraryTimes + "; " + FormattableString.Invariant($"{pairsAtLoad} after the load; ") + FormattableString.Invariant($"{Kestrelmoor.Platform.Physics.World.CandidatePairCount} kept, {census.Total} enumerated ({census.Trigger} with a trigger, {census.Refused} refused by layers, {census.Static} static with static, {census.Tested} tested, {census.Triangle} of them with a triangle)");

        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        double median = sorted[frames / 2], p95 = sorted[Math.Min(frames - 1, (int)(frames * 0.95))];
        // The first steady frame: the first of the play that begins a second (60 frames) of frames none of
        // which took more than twice the steady median.
        int steady = frameTimes.Count, run = 0;
        for (int i = 0; i < frameTimes.Count; i++)
        {
            run = frameTimes[i] <= 2 * median ? run + 1 : 0;
            if (run == 60) { steady = i - 59; break; }
        }
        double steadyMs = loadMs + spawnMs + frameTimes.Take(steady).Sum();

        // The shares per system, from a second run of frames with the engine's profile on.
        var profile = new FrameProfile();
        host.Engine.Profile = profile;
        host.RunFrames(Math.Min(frames, 1000));
        host.Engine.Profile = null;
        var shares = new List<(string, double, double)>();
        double total = profile.FrameMilliseconds, covered = 0;
        foreach (var (name, ms) in profile.Entries())
        {
            // Physics' parts are inside its fixed step: listed, but the step counted once.
            if (!name.StartsWith("physics.", StringComparison.Ordinal)) covered += ms;
            if (ms / total >= 0.005) shares.Add((name, ms / total, ms / profile.Frames));
        }
        shares.Add(("(engine outside systems and behaviours)", Math.Max(0, total - covered) / total, Math.Max(0, total - covered) / profile.Frames));

        // The round's end as the game ends it: the settle panel, every fighter's object destroyed at the frame's end.
        int objectsBefore = host.Engine.Objects.Count;
        int gcBefore = GC.CollectionCount(0);
        sw.Restart();
        match.RoundEnd(ETeam.None);
        double roundEndCallMs = sw.Elapsed.TotalMilliseconds;
        host.RunFrame();
        double roundEndMs = sw.Elapsed.TotalMilliseconds;
        var roundEnd = FormattableString.Invariant(
            $"{roundEndCallMs:F1} ms ending the round (settle panel, saving), {roundEndMs - roundEndCallMs:F1} ms the frame that destroys the fighters; {objectsBefore - host.Engine.Objects.Count} objects fewer, {GC.CollectionCount(0) - gcBefore} collections");

        return new Result(fighters, loadMs, spawnMs, steadyMs, times.Average(), median, p95, sorted[^1], roundEndMs,
            gen0, gen1, gen2, (double)bytes / frames, (double)processBytes / frames, aliveBefore, aliveAfter, armed,
            tally.Blows, tally.Defeats, pairs, host.ErrorCount, profile.Frames, shares, roundEnd, usedThreads);
    }
}
