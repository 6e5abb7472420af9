/*
 * Turns the command line into one of four runs, autoplay or normal play, each headless or on the
 * desktop, and returns the process exit code. Main settles bad options, help and autoplay first;
 * the two private methods then create a host, let GameSetup configure its engine for the chosen
 * scene and run it. Code 2 means the options or the scene were refused, 1 that there is a display
 * problem.
 */
using System.Diagnostics;
using Kestrelmoor.Platform;

namespace Kestrelmoor;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = LaunchOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        if (options.Autoplay)
        {
            // The start scene is checked before either autoplay run begins, so a bad one ends here
            // with its message.
            if (AutoplayRun.StartSceneProblem(options.Scene) is { } problem)
            {
                Console.Error.WriteLine(problem);
                return 2;
            }
            return options.Headless ? AutoplayRun.Headless(options) : AutoplayRun.Desktop(options);
        }
        return options.Headless ? RunHeadless(options) : RunDesktop(options);
    }

    private static int RunDesktop(LaunchOptions options)
    {
        // Checked before the host is created, so a display problem ends in a message and code 1.
        var display = DesktopHost.DisplayProblem();
        if (display != null)
        {
            Console.Error.WriteLine(display);
            return 1;
        }
        using var host = new DesktopHost(options);
        if (!GameSetup.Configure(host.Engine, options.Scene, out var problem))
        {
            Console.Error.WriteLine(problem);
            return 2;
        }
        return host.Run();
    }

    private static int RunHeadless(LaunchOptions options)
    {
        // Without a seed the tick count is used, so runs differ; pass one to repeat a run's random
        // choices.
        var hostOptions = new HeadlessOptions
        {
            Seed = options.Seed ?? Environment.TickCount,
            DataDirectory = DataPaths.Resolve(options.DataDirectory),
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
            InternetReachable = true,
        };
        var host = new HeadlessHost(hostOptions);
        host.ExpectErrors();
        try
        {
            if (!GameSetup.Configure(host.Engine, options.Scene, out var problem))
            {
                Console.Error.WriteLine(problem);
                return 2;
            }
            var clock = Stopwatch.StartNew();
            int frames = 0;
            // A frame count takes precedence over a duration; both loops also stop early when the
            // game asks to quit.
            if (options.Frames is { } n)
            {
                for (; frames < n && !host.Engine.QuitRequested; frames++) host.RunFrame();
            }
            else
            {
                // This is game time, not real time, and defaults to 10 seconds.
                float seconds = options.Seconds ?? 10f;
                while (host.Engine.Time.Time < seconds && !host.Engine.QuitRequested) { host.RunFrame(); frames++; }
            }
            Console.WriteLine($"{frames} frames in {clock.Elapsed.TotalSeconds:F3} s real time, {host.Engine.Time.Time:F2} s game time, {host.ErrorCount} error(s)");
            return 0;
        }
        finally
        {
            // Runs on the refused-scene return and on an exception too, so the host is released on
            // each way out.
            host.Dispose();
        }
    }
}
