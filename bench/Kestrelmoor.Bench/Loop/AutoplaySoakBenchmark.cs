using System.Diagnostics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Bench.Loop;

/// <summary>
/// The whole loop, over and over in one process: the autoplay driver plays matches headless from a fresh
/// data folder (consent, lobby, a match, the settle panel, the lobby again). After each match, back in the
/// lobby, a full collection measures the managed memory still held; a leak shows as growth from match to
/// match. Also the errors logged and the frames per second of the matches and of the whole loop.
/// Arguments: [matches] [seed].
/// </summary>
public sealed class AutoplaySoakBenchmark : IBenchmark
{
    public string Name => "soak";
    public string Description => "20 autoplay matches headless in one process: errors logged, managed memory after each match, frames per second (args: matches seed)";

    public void Run(string[] args)
    {
        int matches = args.Length > 0 && int.TryParse(args[0], out int m) ? Math.Max(1, m) : 20;
        int seed = args.Length > 1 && int.TryParse(args[1], out int s) ? s : 1;
        using var host = new HeadlessHost(new HeadlessOptions { Seed = seed });
        host.ExpectErrors();
        if (!GameSetup.Configure(host.Engine, null, out var problem)) throw new InvalidOperationException(problem);
        var driver = AutoplayDriver.Start(host.Engine, matches, null);
        var memory = new List<long>();
        double matchSeconds = 0;
        long matchFrames = 0;
        // Half a second into the lobby after a match (the level has gone and the lobby has settled), a full
        // collection measures what stays: a leak shows as growth from match to match.
        int lobbyFrame = -1;
        driver.PhaseStarted += (d, phase) => lobbyFrame = phase == EAutoplayPhase.Lobby && d.m_pReportList.Count > 0 ? host.Engine.Time.FrameCount + 30 : -1;
        var clock = Stopwatch.StartNew();
        int frames = 0;
        while (true)
        {
            bool quit = host.Engine.QuitRequested;
            if (!quit)
            {
                host.RunFrame();
                frames++;
                if (host.Engine.Time.FrameCount != lobbyFrame) continue;
            }
            // The last match is measured in the lobby the loop ends in.
            if (quit && memory.Count >= driver.m_pReportList.Count) break;
            long bytes = ManagedAfterCollection();
            memory.Add(bytes);
            var r = driver.m_pReportList[^1];
            matchSeconds += r.RealSeconds;
            matchFrames += r.Frames;
            Console.WriteLine($"  {r.Line}; managed after it {bytes / 1048576.0:F1} MB; {r.Frames / r.RealSeconds:F0} frames/s");
            if (quit) break;
        }
        clock.Stop();

        Console.WriteLine($"  {driver.m_pReportList.Count} of {matches} matches played{(driver.m_sStuckReason != null ? $", stopped: {driver.m_sStuckReason}" : "")}; {host.Engine.ErrorCount} error(s) logged");
        foreach (var e in host.Engine.Errors.Take(10)) Console.WriteLine($"    {e}");
        Console.WriteLine($"  whole loop: {frames} frames in {clock.Elapsed.TotalSeconds:F1} s, {frames / clock.Elapsed.TotalSeconds:F0} frames/s; in matches: {matchFrames / Math.Max(1e-9, matchSeconds):F0} frames/s");
        if (memory.Count >= 3)
        {
            // The first match warms pools and caches; growth is judged from the second on.
            var rest = memory.Skip(1).ToList();
            double slope = Slope(rest);
            Console.WriteLine($"  managed memory after each match: first {memory[0] / 1048576.0:F1} MB, then {rest.Min() / 1048576.0:F1} to {rest.Max() / 1048576.0:F1} MB; trend {slope / 1024.0:F0} KB per match from the second on");
        }
    }

    private static long ManagedAfterCollection()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>Least-squares slope of the values against their index.</summary>
    private static double Slope(List<long> values)
    {
        int n = values.Count;
        double mx = (n - 1) / 2.0, my = values.Average(v => (double)v), num = 0, den = 0;
        for (int i = 0; i < n; i++)
        {
            num += (i - mx) * (values[i] - my);
            den += (i - mx) * (i - mx);
        }
        return den == 0 ? 0 : num / den;
    }
}
