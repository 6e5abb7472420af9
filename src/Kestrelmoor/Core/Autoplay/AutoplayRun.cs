using Kestrelmoor.Platform;
using Kestrelmoor.Platform.Ads;

namespace Kestrelmoor.Core.Autoplay;

/// <summary>
/// The executable's --autoplay runs: the game set up as usual, the autoplay driver added, frames run until
/// it has played its matches. Without --data-dir the run keeps its preferences in a fresh temporary
/// folder, removed at the end, so a player's own progress is never touched.
/// </summary>
public static class AutoplayRun
{
    /// <summary>
    /// Why the loop cannot start in a named scene, or null when it can: it begins at the consent or the
    /// lobby's Start Match button, so only the loading scene and the lobby are starts it can play from.
    /// </summary>
    public static string? StartSceneProblem(string? scene)
    {
        if (scene == null || scene == GameScenes.Loading || scene == GameScenes.Lobby) return null;
        return $"--autoplay cannot start in the scene '{scene}': the loop begins in the lobby (leave out --scene, or use --scene {GameScenes.Lobby}).";
    }

    /// <summary>Headless: frames of 1/60 s as fast as the machine runs them. Exit code 0 when every match was played and no error was logged.</summary>
    public static int Headless(LaunchOptions options)
    {
        var host = new HeadlessHost(new HeadlessOptions
        {
            Seed = options.Seed ?? Environment.TickCount,
            DataDirectory = options.DataDirectory == null ? null : DataPaths.Resolve(options.DataDirectory),
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
            InternetReachable = true,
        });
        host.ExpectErrors();
        AutoplayDriver driver;
        try
        {
            if (!GameSetup.Configure(host.Engine, options.Scene, out var problem))
            {
                Console.Error.WriteLine(problem);
                return 2;
            }
            driver = AutoplayDriver.Start(host.Engine, options.Matches, Console.Out);
            while (!host.Engine.QuitRequested) host.RunFrame();
            return Finish(driver, host.Engine);
        }
        finally
        {
            host.Dispose();
        }
    }

    /// <summary>In the window: the same loop at the window's frame rate; with --autoplay-shots, pictures of its first match.</summary>
    public static int Desktop(LaunchOptions options)
    {
        var display = DesktopHost.DisplayProblem();
        if (display != null)
        {
            Console.Error.WriteLine(display);
            return 1;
        }
        string? temp = null;
        if (options.DataDirectory == null)
        {
            temp = Path.Combine(Path.GetTempPath(), "kestrelmoor-autoplay-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(temp);
            options.DataDirectory = temp;
        }
        try
        {
            int code;
            using (var host = new DesktopHost(options))
            {
                if (!GameSetup.Configure(host.Engine, options.Scene, out var problem))
                {
                    Console.Error.WriteLine(problem);
                    return 2;
                }
                var driver = AutoplayDriver.Start(host.Engine, options.Matches, Console.Out);
                if (options.AutoplayShots != null) new ShotTaker(options.AutoplayShots, driver).Attach(host);
                int run = host.Run();
                code = run != 0 ? run : Finish(driver, host.Engine);
            }
            return code;
        }
        finally
        {
            if (temp != null)
            {
                try { Directory.Delete(temp, recursive: true); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
    }

    private static int Finish(AutoplayDriver driver, Engine engine)
    {
        if (!driver.Finished) Console.WriteLine($"stopped after {driver.m_pReportList.Count} of {driver.m_iMatchTarget} matches (the window was closed)");
        else if (driver.m_sStuckReason != null) Console.WriteLine($"stopped after {driver.m_pReportList.Count} of {driver.m_iMatchTarget} matches: {driver.m_sStuckReason}");
        Console.WriteLine($"{engine.ErrorCount} error(s) logged");
        foreach (var e in engine.Errors) Console.Error.WriteLine(e);
        return driver.m_ePhase == EAutoplayPhase.Done && engine.ErrorCount == 0 ? 0 : 1;
    }

    /// <summary>Writes lobby.png, match.png and settle.png of the first match, each a moment into its phase.</summary>
    private sealed class ShotTaker(string folder, AutoplayDriver driver)
    {
        private readonly HashSet<EAutoplayPhase> _taken = new();
        private EAutoplayPhase _phase = EAutoplayPhase.Starting;
        private float _since;

        public void Attach(DesktopHost host)
        {
            Directory.CreateDirectory(folder);
            host.FrameDrawn += OnFrame;
        }

        private void OnFrame(Engine engine)
        {
            // A full-screen advert over the game is not the picture: the wait starts again once it is gone.
            if (driver.m_ePhase != _phase || engine.GetSystem<AdvertisingSdk>().Showing != null)
            {
                _phase = driver.m_ePhase;
                _since = engine.Time.UnscaledTime;
            }
            float wait = _phase switch
            {
                EAutoplayPhase.Lobby => 0.8f,
                EAutoplayPhase.Match => 25f,
                EAutoplayPhase.Settle => 1.2f,
                _ => -1f,
            };
            if (wait < 0f || _taken.Contains(_phase) || engine.Time.UnscaledTime - _since < wait) return;
            if (_phase == EAutoplayPhase.Lobby && driver.m_pReportList.Count > 0) return;
            _taken.Add(_phase);
            string path = Path.Combine(folder, _phase.ToString().ToLowerInvariant() + ".png");
            if (DesktopHost.SaveScreenshot(path)) Console.WriteLine($"picture: {path}");
        }
    }
}
