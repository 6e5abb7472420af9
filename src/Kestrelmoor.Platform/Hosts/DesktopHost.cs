using System.Numerics;
using Raylib_cs;

namespace Kestrelmoor.Platform;

/// <summary>
/// Runs the engine in a resizable raylib window: polls input, runs a frame, draws it. F11 or
/// Alt+Enter toggles fullscreen. Closing the window ends the loop cleanly.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly LaunchOptions _options;
    private bool _windowOpen;

    public DesktopHost(LaunchOptions options)
    {
        _options = options;
        Engine = new Engine(new EngineOptions
        {
            Headless = false,
            Seed = options.Seed,
            DataDirectory = options.DataDirectory,
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
            Backends = HostBackends.Window(),
        });
        Engine.Input.Backend = new RaylibInput();
        // In the window a slow frame is not followed by more physics steps (which would make the next frame
        // slower still): below 25 frames a second at the 20 ms step the game slows down instead.
        Engine.Time.MaximumStepsPerFrame = WindowStepsPerFrame;
    }

    /// <summary>Most physics steps one window frame runs.</summary>
    public const int WindowStepsPerFrame = 2;

    public Engine Engine { get; }

    /// <summary>Raised after each frame is drawn, before it is shown (benchmarks, screenshots of chosen frames).</summary>
    public event Action<Engine>? FrameDrawn;

    /// <summary>
    /// Where the last window frame's time went, in milliseconds: the game's update, the drawing calls (scene and
    /// overlay, as issued), and showing the frame (which waits for the rasteriser and any frame-rate cap).
    /// </summary>
    public (double Update, double Draw, double Present) LastFrameSplit { get; private set; }

    /// <summary>Target frame rate; 0 runs unbounded. Quality settings change it at run time.</summary>
    public static int TargetFrameRate
    {
        get => s_targetFps;
        set
        {
            s_targetFps = Math.Max(0, value);
            if (Raylib.IsWindowReady()) Raylib.SetTargetFPS(s_targetFps);
        }
    }

    private static int s_targetFps = 60;

    /// <summary>
    /// Why no window can open here, or null: on Linux a desktop window needs an X11 or Wayland display.
    /// Checked before the window library is touched, which would otherwise stop the process.
    /// </summary>
    public static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        return "No display: neither DISPLAY nor WAYLAND_DISPLAY is set, so no window can open. " +
               "Start the game from a desktop session, run it under a virtual display (xvfb-run -a), " +
               "or run it without a window with --headless (e.g. --headless --seconds 10).";
    }

    // The first window is never larger than this; it grows to the asked size once the screen is known.
    private const int FirstWidth = 1920, FirstHeight = 1080;

    /// <summary>Opens the window and runs until it is closed or the game quits. Returns the exit code.</summary>
    public int Run(Action<Engine>? onWindowReady = null)
    {
        var display = DisplayProblem();
        if (display != null)
        {
            Console.Error.WriteLine(display);
            return 1;
        }
        var flags = ConfigFlags.ResizableWindow;
        if (_options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(Math.Min(_options.Width, FirstWidth), Math.Min(_options.Height, FirstHeight), EngineInfo.ProductName);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened (the display gives no OpenGL 3.3). Run the game with --headless to play without a window.");
            return 1;
        }
        _windowOpen = true;
        FitToScreen(_options.Width, _options.Height);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key.
        Raylib.SetTargetFPS(s_targetFps);
        if (_options.Fullscreen) ToggleFullscreen();
        Engine.Screen.Set(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        onWindowReady?.Invoke(Engine);

        int frame = 0;
        int exit = 0;
        while (!Raylib.WindowShouldClose() && !Engine.QuitRequested)
        {
            bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
            if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter))) ToggleFullscreen();
            Engine.Screen.Set(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            Engine.Screen.IsFullscreen = Raylib.IsWindowFullscreen();

            float dt = Raylib.GetFrameTime();
            if (frame == 0 || dt <= 0f) dt = 1f / Math.Max(30, s_targetFps == 0 ? 60 : s_targetFps);
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            Engine.RunFrame(dt);
            frame++;
            long t1 = System.Diagnostics.Stopwatch.GetTimestamp();

            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(24, 28, 36, 255));
            Engine.Render();
            if (Engine.Systems.Count == 0) DrawIdleScreen();
            long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
            FrameDrawn?.Invoke(Engine);
            bool shoot = _options.ScreenshotPath != null && frame == _options.ScreenshotFrame;
            if (shoot)
            {
                exit = SaveScreenshot(_options.ScreenshotPath!) ? 0 : 1;
            }
            long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            LastFrameSplit = (Ms(t1 - t0), Ms(t2 - t1), Ms(System.Diagnostics.Stopwatch.GetTimestamp() - t3));
            if (shoot) break;
            if (_options.Frames is { } n && frame >= n) break;
            if (_options.Seconds is { } s && Engine.Time.Time >= s) break;
        }
        return exit;
    }

    private static double Ms(long ticks) => ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    /// <summary>Writes the current back buffer to a PNG file.</summary>
    public static bool SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Rlgl.DrawRenderBatchActive(); // draw what is batched before reading the pixels back
        var img = Raylib.LoadImageFromScreen();
        try
        {
            bool ok = Raylib.ExportImage(img, full);
            if (!ok) Log.Error($"Could not write screenshot '{full}'.");
            return ok;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    // A window asked larger than the screen is shrunk to it (and said once); otherwise it takes the asked size.
    private static void FitToScreen(int width, int height)
    {
        int m = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
        int w = width, h = height;
        if (mw > 0 && mh > 0 && (w > mw || h > mh))
        {
            w = Math.Max(LaunchOptions.MinWidth, Math.Min(w, mw));
            h = Math.Max(LaunchOptions.MinHeight, Math.Min(h, mh));
            Console.Error.WriteLine($"The window size {width}x{height} is larger than the screen ({mw}x{mh}); using {w}x{h}.");
        }
        if (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight())
        {
            Raylib.SetWindowSize(w, h);
            if (mw > 0 && mh > 0) Raylib.SetWindowPosition(Math.Max(0, (mw - w) / 2), Math.Max(0, (mh - h) / 2));
        }
    }

    private static int s_windowedWidth, s_windowedHeight;
    private static Vector2 s_windowedPosition;

    // Fullscreen takes the monitor's size; leaving it gives the window back its own size and place.
    private static void ToggleFullscreen()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            s_windowedWidth = Raylib.GetScreenWidth();
            s_windowedHeight = Raylib.GetScreenHeight();
            s_windowedPosition = Raylib.GetWindowPosition();
            int m = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
            Raylib.ToggleFullscreen();
            return;
        }
        Raylib.ToggleFullscreen();
        if (s_windowedWidth > 0 && s_windowedHeight > 0)
        {
            Raylib.SetWindowSize(s_windowedWidth, s_windowedHeight);
            Raylib.SetWindowPosition((int)s_windowedPosition.X, (int)s_windowedPosition.Y);
        }
    }

    // Shown when the game has registered nothing that draws: a sign of life that moves.
    private void DrawIdleScreen()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.DrawRectangleGradientV(0, 0, w, h, new Raylib_cs.Color(40, 70, 110, 255), new Raylib_cs.Color(16, 20, 28, 255));
        float t = Engine.Time.Time;
        int x = (int)(w * 0.5f + MathF.Sin(t * 1.7f) * w * 0.3f);
        Raylib.DrawCircle(x, h / 2, 24, new Raylib_cs.Color(230, 180, 60, 255));
        Raylib.DrawText(EngineInfo.ProductName, 24, 24, 32, Raylib_cs.Color.RayWhite);
        Raylib.DrawText($"{Engine.Scenes.ActiveScene.Name}  frame {Engine.Time.FrameCount}", 24, 64, 20, Raylib_cs.Color.LightGray);
    }

    public void Dispose()
    {
        Engine.Dispose();
        (Engine.Input.Backend as IDisposable)?.Dispose();
        if (_windowOpen && Raylib.IsWindowReady()) Raylib.CloseWindow();
        _windowOpen = false;
    }

    private sealed class RaylibInput : IInputBackend, IDisposable
    {
        private static readonly Key[] s_keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
        private static readonly MouseButton[] s_buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

        // The window reads the buttons once a frame, so a press and release that both fall between two
        // frames never show in its state: the device's own button events, read beside it, find them.
        private readonly X11RawButtons? _raw = X11RawButtons.TryOpen();
        private readonly QuickClickReconciler _clicks = new();

        public void Poll(InputFrame frame)
        {
            foreach (var k in s_keys)
                if (Raylib.IsKeyDown((KeyboardKey)(int)k)) frame.SetKey(k, true);
            // The window queues every key press since the last frame, also those already released.
            for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
                if (key > 0 && key < InputFrame.MaxKeys) frame.LatchKeyPress((Key)key);
            // Button events count while the pointer is over the window (they are read for the whole screen).
            bool over = Raylib.IsCursorOnScreen();
            _raw?.Drain((b, pressed) => { if (over || !pressed) _clicks.OnEvent(b, pressed); });
            foreach (var b in s_buttons)
            {
                bool down = Raylib.IsMouseButtonDown((Raylib_cs.MouseButton)(int)b);
                frame.SetButton(b, down);
                if (_clicks.Poll(b, down) > 0) frame.LatchButtonPress(b);
            }
            Vector2 mouse = Raylib.GetMousePosition();
            frame.MousePosition = mouse;
            frame.Wheel = Raylib.GetMouseWheelMove();
            frame.SetPointer(0, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left), mouse);
        }

        public void Dispose() => _raw?.Dispose();
    }
}
