/*
 * Measures the cost of a user interface of fixed content, either headless or in a real window.
 * Headless, Run times the engine frame and the drawing into CountingPainter separately. In a
 * window, the FrameClock component splits the run into three equal stretches: empty, with the UI,
 * and with the UI while the GPU is waited for. It stores a median for each, and RunWindow prints
 * them once the host has returned. Build makes the same UI in every mode, so its content must stay
 * the same for results to be comparable.
 */
using System.Diagnostics;
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Bench;

/// <summary>
/// Cost per frame of a HUD of 40 widgets (buttons with labels, fills, a joystick) and a panel with a
/// 40-row recycled list. Without arguments the UI's frame work (layout, hit-test lists, pointer events,
/// tweens) and the drawing calls are timed headless; with "--window" the real raylib drawing is timed in
/// a window (use a virtual display).
/// </summary>
public sealed class UiBench : IBenchmark
{
    public string Name => "ui";
    public string Description => "UI frame and draw cost: 40-widget HUD plus a 40-row list (add --window for raylib drawing)";

    public void Run(string[] args)
    {
        const int warmup = 60, frames = 600;
        if (args.Contains("--window"))
        {
            RunWindow(warmup, frames, ShotPath(args));
            return;
        }
        using var headless = new HeadlessHost(new HeadlessOptions { Seed = 1 });
        Build(headless.Engine);
        var sys = headless.Engine.GetSystem<UISystem>();
        var painter = new CountingPainter();
        var frame = new Stopwatch();
        var draw = new Stopwatch();
        for (int i = 0; i < warmup + frames; i++)
        {
            // Both watches add up over frames, so clearing them here removes the warm-up, and
            // dividing by the measured frames gives the mean.
            if (i == warmup) { frame.Reset(); draw.Reset(); }
            frame.Start();
            headless.RunFrame();
            frame.Stop();
            draw.Start();
            // Sets the primitive count back to zero; without it the counts of successive frames
            // would add up.
            painter.BeginFrame();
            sys.Draw(painter);
            draw.Stop();
        }
        Console.WriteLine($"whole headless frame (UI layout, hit lists, pointer events, tweens): {frame.Elapsed.TotalMilliseconds / frames:F3} ms");
        Console.WriteLine($"geometry of every graphic into a counting painter: {draw.Elapsed.TotalMilliseconds / frames:F3} ms, {painter.PerFrame} primitives per frame");
    }

    private static string? ShotPath(string[] args)
    {
        // Null when the switch is missing or has nothing after it; RunWindow then measures instead
        // of taking a picture.
        int i = Array.IndexOf(args, "--shot");
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    // One window, three stretches of frames: nothing drawn (the fixed cost of a frame: clear, swap and
    // an empty engine frame), the UI drawn as in the game, and the UI drawn with the GPU waited for
    // before and after it so that its fill time shows apart from the rest of the frame.
    private static void RunWindow(int warmup, int frames, string? shot)
    {
        // Screenshot mode draws the same UI, saves frame 30 and returns without timing anything.
        if (shot != null)
        {
            using var shooter = new DesktopHost(new LaunchOptions { Width = 1280, Height = 720, Seed = 1, ScreenshotPath = shot, ScreenshotFrame = 30 });
            shooter.Run(Build);
            Console.WriteLine($"screenshot of the benchmark UI: {shot}");
            return;
        }
        int stretch = warmup + frames;
        // With 60 + 600 frames a stretch is 660 long. The last one is evaluated on the first frame
        // after it, number 1980, which the extra frame makes room for.
        using var host = new DesktopHost(new LaunchOptions { Frames = 3 * stretch + 1, Width = 1280, Height = 720, Seed = 1 });
        // With a cap, the time between frames would show the cap's interval and hide what the UI
        // adds.
        DesktopHost.TargetFrameRate = 0;
        FrameClock? c = null;
        host.Run(e =>
        {
            e.MakeCurrent();
            c = new SceneObject("Clock").AddComponent<FrameClock>();
            c.Warmup = warmup;
            c.Stretch = stretch;
        });
        // The component is created in the start callback, so there is nothing to report if that
        // did not run.
        if (c == null) return;
        Console.WriteLine($"median empty frame (clear, swap, engine frame without UI): {c.EmptyMs:F3} ms   <- fixed cost, not UI");
        Console.WriteLine($"median frame with the UI: {c.UiMs:F3} ms, so the UI adds {c.UiMs - c.EmptyMs:F3} ms per frame (engine UI work, drawing and its fill)");
        // Driver time is part of the render time, so the difference is what building the batch
        // costs.
        Console.WriteLine($"UI drawing on the CPU: {c.RenderMs:F3} ms per frame = building the batch {c.RenderMs - c.DriverMs:F3} ms + upload and draw calls {c.DriverMs:F3} ms; "
            + $"{c.Primitives} primitives, {c.Triangles} triangles in {c.Batches} draw calls");
        Console.WriteLine($"with the GPU waited for: UI fill {c.GpuMs:F3} ms per frame; work queued before the UI (clear) {c.GpuBeforeMs:F3} ms; whole frame {c.SyncedMs:F3} ms");
    }

    /// <summary>
    /// Samples the time between updates and changes the set-up at each stretch boundary. At frame
    /// 660 it stores the empty median and builds the UI, at 1320 it stores the UI figures and turns
    /// GPU waiting on, and at 1980 it stores the synced figures and turns it off. Figures of a
    /// stretch that was not completed stay zero.
    /// </summary>
    private sealed class FrameClock : Component
    {
        /// <summary>
        /// Must be set before the first Update, which divides by Stretch.
        /// </summary>
        public int Warmup, Stretch;
        public double EmptyMs, UiMs, SyncedMs, RenderMs, DriverMs, GpuMs, GpuBeforeMs;
        public int Primitives, Batches, Triangles;
        /// <summary>
        /// Timestamp of the previous update; zero means there is none yet, so no interval can be
        /// taken.
        /// </summary>
        private long _last;
        private readonly List<double> _deltas = new();

        protected override void Update()
        {
            long now = Stopwatch.GetTimestamp();
            int f = Time.FrameCount;
            int phase = f / Stretch, inPhase = f % Stretch;
            // Frames 61 to 659 of a stretch give 599 intervals. The one that crosses a boundary
            // falls on frame 0 and is left out, so the cost of Build does not enter the samples.
            if (inPhase > Warmup && _last != 0) _deltas.Add(Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds);
            _last = now;
            // May be null during the first stretch, before the UI exists; the later cases rely on
            // Build having run.
            var ui = Engine.TryGetSystem<UISystem>();
            // Restarts the UI's own counters at the end of warm-up, so that the averages below
            // cover the same frames as the intervals.
            if (inPhase == Warmup) ui?.ResetRenderStats();
            if (inPhase != 0) return;
            // The median frame: a virtual display's occasional stalls would swamp a mean.
            _deltas.Sort();
            // Takes the middle of the sorted list, index 299 of 599; an empty list, as on frame 0,
            // gives zero.
            double mean = _deltas.Count == 0 ? 0 : _deltas[_deltas.Count / 2];
            _deltas.Clear();
            switch (phase)
            {
                case 1:
                    EmptyMs = mean;
                    Build(Engine);
                    break;
                case 2:
                    UiMs = mean;
                    // Reads the CPU figures of the stretch that ran without waiting, before the
                    // waiting is turned on for the next one.
                    Collect(ui!);
                    ui!.WaitForGpu = true;
                    break;
                case 3:
                    SyncedMs = mean;
                    int n = Math.Max(1, ui!.RenderedFrames);
                    GpuMs = ui.GpuMilliseconds / n;
                    GpuBeforeMs = ui.GpuBeforeMilliseconds / n;
                    ui.WaitForGpu = false;
                    break;
            }
        }

        private void Collect(UISystem ui)
        {
            // Totals are divided by the frames rendered since the last reset; the lower bound of 1
            // avoids dividing by zero. Primitives, batches and triangles are those of the last
            // draw, not averages.
            int n = Math.Max(1, ui.RenderedFrames);
            RenderMs = ui.RenderMilliseconds / n;
            DriverMs = ui.DriverMilliseconds / n;
            Primitives = ui.LastDrawnPrimitives;
            Batches = ui.LastBatches;
            Triangles = ui.LastTriangles;
        }
    }

    private static void Build(Engine engine)
    {
        // The UI factory is not given an engine, so the right one has to be current before the
        // first canvas is made.
        engine.MakeCurrent();
        var hud = UiFactory.Canvas("HUD");
        var root = hud.RectTransform;
        for (int i = 0; i < 30; i++)
        {
            var b = UiFactory.Button(root, "B" + i, "Btn " + i, null, 26);
            // Six columns and five rows, 150 apart, going left and up from the lower right corner.
            // Button 13 is in column 1, row 2, at (-250, 400).
            b.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0f), new Vector2(-100f - (i % 6) * 150f, 100f + (i / 6) * 150f), new Vector2(130f, 130f));
        }
        for (int i = 0; i < 4; i++)
        {
            var cd = UiFactory.Image(root, "CD" + i, new Vector4(0f, 0f, 0f, 0.5f), ImageShape.Circle);
            cd.Type = ImageType.Filled;
            cd.FillMethod = FillMethod.Radial360;
            cd.FillAmount = 0.3f + i * 0.15f;
            // A height of 850 continues the button grid as its sixth row (100 + 5 * 150), so the
            // circles do not cover the buttons.
            cd.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-100f - i * 150f, 850f), new Vector2(130f, 130f));
        }
        var bar = UiFactory.Image(root, "Bar", UiColor.Red, ImageShape.RoundedRectangle);
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0.6f;
        bar.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(600f, 30f));
        var stick = UiFactory.Joystick(root, "Stick");
        stick.SceneObject.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(80f, 80f), new Vector2(300f, 300f));
        for (int i = 0; i < 3; i++)
        {
            // Mixes Latin and Chinese characters, so that glyphs of both scripts are part of the
            // load.
            var t = UiFactory.Text(root, "Info" + i, "Round 3  02:15  得分 120", 28);
            t.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -40f - 40f * i), new Vector2(500f, 40f));
        }

        var panels = UiFactory.Canvas("Panels", 10);
        var rows = new BenchRows();
        var list = UiFactory.Scroller(panels.RectTransform, "List", rows);
        // The view is as high as all 40 rows of 26 together, 1040, so the whole list is visible
        // and drawn at once. Change it together with the row count and height in BenchRows.
        list.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700f, 40f * 26f));
        list.ReloadData();
    }

    private sealed class BenchRows : IScrollerDelegate
    {
        public int GetNumberOfCells(Scroller scroller) => 40;
        public float GetCellViewSize(Scroller scroller, int dataIndex) => 26f;

        public ScrollerCellView GetCellView(Scroller scroller, int dataIndex, int cellIndex)
        {
            // The callback builds a row when the scroller needs a new one; whatever depends on the
            // row's index belongs after this call.
            var v = scroller.GetCellView("Row", () =>
            {
                var rt = UiFactory.Object(scroller.Content!, "Row");
                rt.SceneObject.AddComponent<Image>().Color = new Vector4(0.2f, 0.22f, 0.3f, 1f);
                UiFactory.Text(rt, "Label", "", 20, null, TextAnchor.MiddleLeft).RectTransform.Stretch(10f, 0f, 10f, 0f);
                return rt.SceneObject.AddComponent<ScrollerCellView>();
            });
            // Set on each request, because a recycled cell still carries the text of its former
            // row. Index 7 gives "Row 7", with x21 at the end.
            v.SceneObject.GetComponentInChildren<Text>(true)!.Value = $"Row {dataIndex}  第{dataIndex}行  x{dataIndex * 3}";
            return v;
        }
    }

    /// <summary>
    /// Counts polygons and glyphs instead of drawing them, so the headless timing covers the making
    /// of geometry without a graphics driver.
    /// </summary>
    private sealed class CountingPainter : IUiPainter
    {
        private int _count;
        public int PerFrame { get; private set; }
        public void SetClip(UiRect? screenClip)
        {
            // PerFrame is the highest count seen at a clip change in the whole run, since
            // BeginFrame clears only the running count.
            PerFrame = Math.Max(PerFrame, _count);
        }
        public void BeginFrame() => _count = 0;
        public void Polygon(in UiSource source, ReadOnlySpan<Vector2> screen, ReadOnlySpan<Vector2> uvs, Vector4 color) => _count++;
        public void Glyph(FontFace face, int codepoint, float fontSize, Vector2 pen, in Matrix3x2 localToScreen, Vector4 color) => _count++;
    }
}
