using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>
/// Runs the UI: lays out the canvases, turns pointers into UI events (down, up, click, drag, enter,
/// exit, scroll) for every pointer at once, advances tweens and, in the desktop host, draws the canvases
/// in sort order over the 3D picture. Created by the first enabled canvas.
/// </summary>
public sealed class UISystem : EngineSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly Dictionary<Canvas, List<UiEntry>> _entries = new();
    private readonly Stack<List<UiEntry>> _spareLists = new();
    private readonly PointerEventData?[] _pointers = new PointerEventData?[InputFrame.MaxPointers];
    private readonly List<SceneObject> _chain = new();
    private readonly List<LayoutGroup> _groups = new();
    private readonly List<Component> _layoutScratch = new();
    private int _registrations;
    private bool _sortDirty = true;
    private IUiPainter? _painter;

    public override int Order => 1000;

    /// <summary>Drawn after the systems below it: the UI covers the 3D view and its screen overlays.</summary>
    public override int DrawOrder => 2000;

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The tweens of this engine.</summary>
    public TweenRunner Tweens { get; } = new();

    /// <summary>Draws issued by the last frame (quads and glyphs) and batches sent to the GPU.</summary>
    public int LastDrawnPrimitives { get; internal set; }
    public int LastBatches { get; internal set; }
    public int LastTriangles { get; internal set; }

    /// <summary>Time spent drawing the UI (including the flush of its batch) since the last reset.</summary>
    public double RenderMilliseconds { get; private set; }
    public int RenderedFrames { get; private set; }

    /// <summary>Of <see cref="RenderMilliseconds"/>: uploading the batch and issuing its draw calls.</summary>
    public double DriverMilliseconds { get; private set; }

    /// <summary>
    /// With <see cref="WaitForGpu"/>: time the GPU took to finish the UI's draws after they were issued
    /// (the pixel fill), and time it took to finish what was queued before the UI began.
    /// </summary>
    public double GpuMilliseconds { get; private set; }
    public double GpuBeforeMilliseconds { get; private set; }

    /// <summary>
    /// For measurements only: waits for the GPU before and after drawing the UI, so that the UI's own
    /// fill time can be told apart from the rest of the frame. Slows the frame; off in the game.
    /// </summary>
    public bool WaitForGpu { get; set; }

    public void ResetRenderStats()
    {
        RenderMilliseconds = 0;
        RenderedFrames = 0;
        DriverMilliseconds = 0;
        GpuMilliseconds = 0;
        GpuBeforeMilliseconds = 0;
        if (_painter is RaylibUiPainter rp) rp.DriverMilliseconds = 0;
    }

    internal void AddCanvas(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.RegistrationOrder = ++_registrations;
        _canvases.Add(c);
        _sortDirty = true;
    }

    internal void RemoveCanvas(Canvas c)
    {
        if (!_canvases.Remove(c)) return;
        if (_entries.Remove(c, out var list)) { list.Clear(); _spareLists.Push(list); }
        _sortDirty = true;
    }

    internal IUiPainter? Painter { get => _painter; set => _painter = value; }

    public override void BeforeUpdate()
    {
        RefreshLayout();
        BuildEntries();
        ProcessPointers();
    }

    public override void Animate(float dt) => Tweens.Step(Engine.Time.DeltaTime, Engine.Time.UnscaledDeltaTime);

    public override void AfterLateUpdate()
    {
        RefreshLayout();
        BuildEntries();
    }

    public override void RenderOverlay()
    {
        bool wait = WaitForGpu && GpuSync.Available;
        if (wait) GpuBeforeMilliseconds += GpuSync.FinishMilliseconds();
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        _painter ??= new RaylibUiPainter();
        var rp = _painter as RaylibUiPainter;
        rp?.BeginFrame();
        Draw(_painter);
        if (rp != null)
        {
            rp.EndFrame();
            LastDrawnPrimitives = rp.Primitives;
            LastBatches = rp.Batches;
            LastTriangles = rp.Triangles;
            DriverMilliseconds = rp.DriverMilliseconds;
        }
        RenderMilliseconds += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        RenderedFrames++;
        if (wait) GpuMilliseconds += GpuSync.FinishMilliseconds();
    }

    public override void Shutdown()
    {
        (_painter as IDisposable)?.Dispose();
        _painter = null;
    }

    public override void OnSceneUnloaded(Scene scene)
    {
        for (int i = 0; i < _pointers.Length; i++) _pointers[i] = null;
        Tweens.KillDestroyed();
    }

    /// <summary>Draws every canvas through a painter (the desktop's raylib painter or a test recorder).</summary>
    internal void Draw(IUiPainter painter)
    {
        SortCanvases();
        foreach (var canvas in _sorted)
        {
            if (!_entries.TryGetValue(canvas, out var list)) continue;
            UiRect? clip = null;
            painter.SetClip(null);
            foreach (var e in list)
            {
                if (!e.Draw || e.Graphic.IsDestroyed || !e.Graphic.IsActiveAndEnabled) continue;
                if (e.Clip != clip)
                {
                    clip = e.Clip;
                    painter.SetClip(clip);
                }
                if (clip is { Width: <= 0f } or { Height: <= 0f }) continue;
                e.Graphic.Populate(painter, e.Alpha);
            }
            painter.SetClip(null);
        }
    }

    // ---- layout ----

    /// <summary>Runs the layout groups and size fitters of every canvas now.</summary>
    public void RefreshLayout()
    {
        foreach (var c in _canvases) c.Refresh();
        foreach (var c in _canvases.ToArray())
        {
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            _groups.Clear();
            CollectGroups(c.Transform);
            LayoutGroup.Run(_groups, _layoutScratch);
        }
    }

    private void CollectGroups(Transform t)
    {
        if (!t.SceneObject.ActiveInHierarchy) return;
        var comps = t.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup g && g.IsActiveAndEnabled) _groups.Add(g);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) CollectGroups(children[i]);
    }

    // ---- hierarchy walk ----

    internal readonly record struct UiEntry(Graphic Graphic, float Alpha, UiRect? Clip, bool Blocks, bool Draw);

    private void SortCanvases()
    {
        if (!_sortDirty)
        {
            for (int i = 1; i < _sorted.Count; i++)
                if (Compare(_sorted[i - 1], _sorted[i]) > 0) { _sortDirty = true; break; }
        }
        if (!_sortDirty) return;
        _sorted.Clear();
        _sorted.AddRange(_canvases);
        _sorted.Sort(Compare);
        _sortDirty = false;
    }

    private static int Compare(Canvas a, Canvas b)
    {
        int c = a.SortOrder.CompareTo(b.SortOrder);
        return c != 0 ? c : a.RegistrationOrder.CompareTo(b.RegistrationOrder);
    }

    internal void BuildEntries()
    {
        SortCanvases();
        foreach (var canvas in _canvases)
        {
            if (!_entries.TryGetValue(canvas, out var list))
            {
                list = _spareLists.Count > 0 ? _spareLists.Pop() : new List<UiEntry>(64);
                _entries[canvas] = list;
            }
            list.Clear();
            if (canvas.IsActiveAndEnabled) Walk(canvas.Transform, 1f, null, true, list);
        }
    }

    private static void Walk(Transform t, float alpha, UiRect? clip, bool blocks, List<UiEntry> into)
    {
        var so = t.SceneObject;
        if (!so.ActiveInHierarchy) return;
        var comps = so.Components;
        Mask? mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.Enabled:
                    alpha *= g.Alpha;
                    blocks &= g.BlocksRaycasts;
                    break;
                case Mask m when m.Enabled:
                    mask = m;
                    break;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic gr && gr.Enabled)
                into.Add(new UiEntry(gr, alpha, clip, blocks, mask == null || mask.ShowMaskGraphic));
        }
        if (mask != null)
        {
            var r = so.GetComponent<RectTransform>();
            if (r != null)
            {
                var sr = r.ScreenRect;
                clip = clip is { } c ? c.Intersect(sr) : sr;
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], alpha, clip, blocks, into);
    }

    // ---- raycasts ----

    /// <summary>All raycast targets under a screen point, topmost first.</summary>
    public void Raycast(Vector2 screen, List<UiRaycastResult> results)
    {
        results.Clear();
        SortCanvases();
        for (int ci = _sorted.Count - 1; ci >= 0; ci--)
        {
            var canvas = _sorted[ci];
            if (!_entries.TryGetValue(canvas, out var list)) continue;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (Hits(list[i], screen)) results.Add(new UiRaycastResult(list[i].Graphic, canvas));
            }
        }
    }

    /// <summary>The topmost raycast target under a screen point, or null.</summary>
    public UiRaycastResult? RaycastTop(Vector2 screen)
    {
        SortCanvases();
        for (int ci = _sorted.Count - 1; ci >= 0; ci--)
        {
            var canvas = _sorted[ci];
            if (!_entries.TryGetValue(canvas, out var list)) continue;
            for (int i = list.Count - 1; i >= 0; i--)
                if (Hits(list[i], screen)) return new UiRaycastResult(list[i].Graphic, canvas);
        }
        return null;
    }

    private static bool Hits(in UiEntry e, Vector2 screen)
    {
        var g = e.Graphic;
        if (!e.Blocks || !g.RaycastTarget || g.IsDestroyed || !g.IsActiveAndEnabled) return false;
        if (e.Clip is { } clip && !clip.Contains(screen)) return false;
        return g.HitTest(screen);
    }

    /// <summary>Whether the pointer (0 the mouse) is over a raycast target of any canvas.</summary>
    public bool IsPointerOverUI(int pointerId = 0)
    {
        var p = Engine.Input.GetPointer(pointerId);
        return RaycastTop(p.Position) != null;
    }

    /// <summary>The event record of a pointer, or null when it never touched the UI.</summary>
    public PointerEventData? GetPointerData(int pointerId)
        => pointerId >= 0 && pointerId < _pointers.Length ? _pointers[pointerId] : null;

    // ---- pointer events ----

    private void ProcessPointers()
    {
        var input = Engine.Input;
        // A full-screen advert covers the UI: presses made on it (its close button included) are its own.
        bool advertTakesPointer = Engine.TryGetSystem<Ads.AdvertisingSdk>()?.TakesPointer == true;
        for (int id = 0; id < _pointers.Length; id++)
        {
            var st = input.GetPointer(id);
            var data = _pointers[id];
            bool track = id == 0 || st.IsHeld || st.IsUp;
            if (!track)
            {
                if (data != null && data.Entered.Count > 0) SetHovered(data, null);
                continue;
            }
            if (data == null) _pointers[id] = data = new PointerEventData(id);
            data.Used = false;
            data.Position = st.Position;
            data.Delta = st.Delta;
            var hit = RaycastTop(st.Position);
            data.Hovered = hit?.SceneObject;
            data.HoveredCanvas = hit?.Canvas;

            // The mouse hovers without a press; a touch enters on its press and leaves on its release.
            bool hovering = id == 0 || st.IsHeld;
            if (hovering) SetHovered(data, data.Hovered);
            if (st.IsDown && !advertTakesPointer) Press(data);
            if (st.IsUp) Release(data);
            if (!hovering) SetHovered(data, null);
            if (st.IsHeld) Drag(data);
            if (id == 0 && input.MouseWheel != 0f && data.Hovered != null)
            {
                data.ScrollDelta = input.MouseWheel;
                UiEvents.ExecuteHierarchy<IScrollHandler>(data.Hovered, h => h.OnScroll(data));
                data.ScrollDelta = 0f;
            }
        }
    }

    private void Press(PointerEventData d)
    {
        d.IsPressed = true;
        d.EligibleForClick = true;
        d.PressPosition = d.Position;
        d.Delta = Vector2.Zero;
        d.UseDragThreshold = true;
        d.Dragging = false;
        var hit = d.Hovered;
        var pressed = UiEvents.ExecuteHierarchy<IPointerDownHandler>(hit, h => h.OnPointerDown(d))
                      ?? UiEvents.FindHandler<IPointerClickHandler>(hit);
        d.PointerPress = pressed;
        d.RawPointerPress = hit;
        d.ClickCount = 0;
        d.PointerDrag = UiEvents.FindHandler<IDragHandler>(hit);
        if (d.PointerDrag != null) UiEvents.Execute<IInitializePotentialDragHandler>(d.PointerDrag, h => h.OnInitializePotentialDrag(d));
    }

    private void Release(PointerEventData d)
    {
        var press = d.PointerPress;
        if (press != null) UiEvents.Execute<IPointerUpHandler>(press, h => h.OnPointerUp(d));
        var clickHandler = UiEvents.FindHandler<IPointerClickHandler>(d.Hovered);
        if (press != null && press == clickHandler && d.EligibleForClick)
        {
            d.ClickCount++;
            UiEvents.Execute<IPointerClickHandler>(press, h => h.OnPointerClick(d));
        }
        if (d.PointerDrag != null && d.Dragging)
            UiEvents.Execute<IEndDragHandler>(d.PointerDrag, h => h.OnEndDrag(d));
        d.IsPressed = false;
        d.Dragging = false;
        d.EligibleForClick = false;
        d.PointerPress = null;
        d.RawPointerPress = null;
        d.PointerDrag = null;
    }

    private void Drag(PointerEventData d)
    {
        var target = d.PointerDrag;
        if (target == null || !target.IsAlive || !d.IsPressed) return;
        bool began = false;
        if (!d.Dragging)
        {
            began = true;
            bool moved = !d.UseDragThreshold || (d.Position - d.PressPosition).LengthSquared() >= DragThreshold * DragThreshold;
            if (!moved) return;
            d.Dragging = true;
            UiEvents.Execute<IBeginDragHandler>(target, h => h.OnBeginDrag(d));
            if (d.PointerPress != null && d.PointerPress != target)
            {
                // A drag taken over by another object (a list under a button) cancels the press.
                UiEvents.Execute<IPointerUpHandler>(d.PointerPress, h => h.OnPointerUp(d));
                d.EligibleForClick = false;
                d.PointerPress = null;
                d.RawPointerPress = null;
            }
        }
        if (began || d.Delta != Vector2.Zero)
            UiEvents.Execute<IDragHandler>(target, h => h.OnDrag(d));
    }

    private void SetHovered(PointerEventData d, SceneObject? hovered)
    {
        _chain.Clear();
        for (var t = hovered?.Transform; t != null; t = t.Parent) _chain.Add(t.SceneObject);
        for (int i = d.Entered.Count - 1; i >= 0; i--)
        {
            var o = d.Entered[i];
            if (_chain.Contains(o) && o.IsAlive) continue;
            d.Entered.RemoveAt(i);
            UiEvents.Execute<IPointerExitHandler>(o, h => h.OnPointerExit(d));
        }
        for (int i = _chain.Count - 1; i >= 0; i--)
        {
            var o = _chain[i];
            if (d.Entered.Contains(o)) continue;
            d.Entered.Add(o);
            UiEvents.Execute<IPointerEnterHandler>(o, h => h.OnPointerEnter(d));
        }
    }
}

/// <summary>Static access to the current engine's UI.</summary>
public static class UI
{
    public static UISystem System => Engine.Current.GetSystem<UISystem>();

    /// <summary>Whether the pointer (0 the mouse) is over a raycast target of any canvas.</summary>
    public static bool IsPointerOverUI(int pointerId = 0)
        => Engine.Current.TryGetSystem<UISystem>()?.IsPointerOverUI(pointerId) ?? false;
}
