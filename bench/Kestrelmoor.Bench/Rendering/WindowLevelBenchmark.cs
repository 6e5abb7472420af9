/*
 * Times real levels in a desktop window and prints mean rate, median, 95th percentile and the
 * split of a frame into update, draw and present. Run parses the arguments and calls RunOne for
 * each chosen pair of level and tier, each with a new host and a temporary data directory. In
 * RunOne the FrameDrawn handler is driven by the counter measured: it waits for the level to warm
 * up, applies the tier and switches, lets 30 frames pass, then samples until it asks the engine to
 * quit.
 */
using System.Diagnostics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Bench.Rendering;

/// <summary>
/// Frames per second of the real levels in the desktop window (run under a virtual display), as a match starts
/// them: the level's 60 fighters, the HUD, the quality tier of the settings. The frame-rate cap is lifted so the
/// figure is what the renderer can do. Arguments: [frames] [level filter|all] [tiers, comma-separated, default 0,-1]
/// [--shots DIR] (a screenshot per level and tier) [--no-sky] [--no-shadows] (switch a stage off to see its cost)
/// [--size WxH].
/// </summary>
public sealed class WindowLevelBenchmark : IBenchmark
{
    /// <summary>
    /// The filter matches any part of these names regardless of case, so "winter" picks the second;
    /// one that matches nothing runs no level.
    /// </summary>
    private static readonly string[] Levels = ["ColossalGladiatorArena_60", "WinterEnvironment_61", "AsianFarEast_62", "ConiferousForest_63"];

    public string Name => "window-level";

    public string Description => "FPS of each real level in the window (60 fighters, HUD) at the given quality tiers";

    public void Run(string[] args)
    {
        // Keeps the positional arguments. A value after a switch starting with "--s" is dropped,
        // which covers --shots and --size: "300 winter 0 --shots out" leaves 300, winter and 0. A
        // new switch that takes a value but starts otherwise would leak its value into the
        // positions.
        var plain = args.Where((a, i) => !a.StartsWith("--", StringComparison.Ordinal) && (i == 0 || !args[i - 1].StartsWith("--s", StringComparison.Ordinal))).ToArray();
        // Positions are fixed: a first word that is not a number gives 300 frames but still uses
        // up the first place.
        var frames = plain.Length > 0 && int.TryParse(plain[0], out var f) ? f : 300;
        var filter = plain.Length > 1 && plain[1] != "all" ? plain[1] : null;
        // A tier that is not a whole number throws here, before any window opens.
        var tiers = plain.Length > 2 ? plain[2].Split(',').Select(s => int.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray() : [0, -1];
        string? Value(string name) { var i = Array.IndexOf(args, name); return i >= 0 && i + 1 < args.Length ? args[i + 1] : null; }
        var shots = Value("--shots");
        var size = Value("--size") ?? "1280x720";
        var noSky = args.Contains("--no-sky");
        var noShadows = args.Contains("--no-shadows");
        // Printed with the results because a software renderer's speed depends on its thread
        // count, and figures are comparable only under equal settings.
        Console.WriteLine($"  LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "(unset)"}, {size}{(noSky ? ", no sky" : "")}{(noShadows ? ", no shadows" : "")}");
        foreach (var level in Levels.Where(l => filter == null || l.Contains(filter, StringComparison.OrdinalIgnoreCase)))
            foreach (var tier in tiers)
                RunOne(level, tier, frames, size, shots, noSky, noShadows, args.Contains("--profile"));
    }

    private static void RunOne(string level, int tier, int frames, string size, string? shots, bool noSky, bool noShadows, bool profile)
    {
        const float warmSeconds = 6f;
        var data = Directory.CreateTempSubdirectory("kestrelmoor-window-bench-");
        try
        {
            var options = LaunchOptions.Parse(["--size", size, "--data-dir", data.FullName, "--seed", "23"], out _)!;
            using var host = new DesktopHost(options);
            var engine = host.Engine;
            // A level that cannot be set up ends the whole sweep with an exception; the finally
            // block still runs.
            if (!GameSetup.Configure(engine, level, out var problem)) throw new InvalidOperationException(problem);
            var clock = new Stopwatch();
            var times = new List<double>();
            double update = 0, draw = 0, present = 0;
            // Below zero while the level warms up, then the number of frames since the tier was
            // applied.
            int measured = -1;
            RenderStats stats = default;
            var last = Stopwatch.StartNew();
            host.FrameDrawn += e =>
            {
                // Warm-up is counted in engine time, not frames, so a slow renderer reaches the
                // same point of the match as a fast one.
                if (measured < 0 && e.Time.Time >= warmSeconds)
                {
                    SettingManager.Instance.SetQualityLevel(tier);
                    DesktopHost.TargetFrameRate = 0;
                    var rs = e.GetSystem<RenderSystem>();
                    // The switches act after the tier is set, so they override what it chose. The
                    // sky gives way to a plain fill in its horizon colour.
                    if (noSky) foreach (var c in rs.Cameras) if (c.Clear == CameraClear.Sky) { c.Clear = CameraClear.SolidColor; c.BackgroundColor = rs.Settings.SkyHorizon; }
                    if (noShadows) foreach (var l in rs.Lights) l.Shadows = LightShadows.None;
                    // Turns the remaining shadows hard; lights without shadows are left alone, so
                    // this has no effect together with --no-shadows.
                    if (Environment.GetEnvironmentVariable("KM_HARD") == "1") foreach (var l in rs.Lights) if (l.Shadows != LightShadows.None) l.Shadows = LightShadows.Hard;
                    measured = 0;
                    return;
                }
                if (measured < 0) return;
                // Frame 30 only starts the clocks and the optional profile, so the first sample is
                // the full interval up to frame 31.
                if (measured == 30) { clock.Start(); last.Restart(); if (profile) e.Profile = new FrameProfile(); }
                else if (measured > 30)
                {
                    times.Add(last.Elapsed.TotalMilliseconds);
                    var split = host.LastFrameSplit;
                    update += split.Update; draw += split.Draw; present += split.Present;
                    last.Restart();
                    // Halfway through the samples: with 300 frames, at frame 180.
                    if (measured == 30 + frames / 2 && shots != null)
                    {
                        Directory.CreateDirectory(shots);
                        DesktopHost.SaveScreenshot(Path.Combine(shots, $"{level}-tier{tier}.png"));
                    }
                }
                stats = e.GetSystem<RenderSystem>().Stats;
                // The last sample is taken at 30 + frames, so a full run yields exactly the
                // requested number of samples.
                if (++measured > 30 + frames) e.RequestQuit();
            };
            host.Run();
            clock.Stop();
            // Set only with --profile; shows the eight costliest entries, averaged over the
            // samples.
            if (engine.Profile is { } p)
                foreach (var (name, ms) in p.Entries().OrderByDescending(x => x.Milliseconds).Take(8))
                    Console.WriteLine($"      {name,-40} {ms / Math.Max(1, times.Count):F2} ms a frame");
            if (times.Count == 0)
            {
                Console.WriteLine($"  {level}, tier {tier}: the window closed before the measured frames");
                return;
            }
            times.Sort();
            var fps = times.Count / clock.Elapsed.TotalSeconds;
            // Needs the sorted list. With 300 samples the median is index 150 and the 95th
            // percentile index 285.
            var median = times[times.Count / 2];
            var p95 = times[(int)(times.Count * 0.95)];
            Console.WriteLine($"  {level}, tier {tier}: {fps,6:F1} fps mean, median {median:F1} ms, p95 {p95:F1} ms  ({stats.Batches} batches, {stats.Instances} instances, {stats.Triangles} triangles, {stats.ShadowInstances} shadow instances); per frame {update / times.Count:F1} ms update, {draw / times.Count:F1} ms drawing calls, {present / times.Count:F1} ms showing");
        }
        finally
        {
            // The host is declared inside the try block, so it is disposed before this runs and no
            // longer uses the directory. A failed delete with an IOException is ignored, so that
            // it does not spoil the results.
            try { data.Delete(true); } catch (IOException) { }
        }
    }
}
