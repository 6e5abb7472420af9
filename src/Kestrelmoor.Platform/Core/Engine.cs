namespace Kestrelmoor.Platform;

/// <summary>Settings an engine is created with.</summary>
public sealed class EngineOptions
{
    /// <summary>Seed of all engine randomness; null picks one from the clock.</summary>
    public int? Seed { get; set; }

    /// <summary>Folder of the stored preferences; null resolves the user's data folder.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>Folder of data assets (JSON); null uses "content" beside the executable.</summary>
    public string? ContentRoot { get; set; }

    public bool Headless { get; set; }

    /// <summary>The host's backends; null chooses them by <see cref="Headless"/>.</summary>
    public HostBackends? Backends { get; set; }
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    /// <summary>Whether the device reports a reachable network; null asks the operating system.</summary>
    public bool? InternetReachable { get; set; }
}

/// <summary>Window or virtual screen size in pixels.</summary>
public sealed class ScreenInfo
{
    public int Width { get; internal set; } = 1280;
    public int Height { get; internal set; } = 720;
    public bool IsFullscreen { get; internal set; }
    public float Aspect => Height == 0 ? 1f : (float)Width / Height;

    internal void Set(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}

/// <summary>Static access to the current engine's screen size.</summary>
public static class Screen
{
    public static int Width => Engine.Current.Screen.Width;
    public static int Height => Engine.Current.Screen.Height;
}

/// <summary>
/// An engine-wide service with steps in the frame (physics world, renderer, animation, UI...).
/// Systems are created on first use through <see cref="Engine.GetSystem{T}"/>, one per engine.
/// </summary>
public abstract class EngineSystem
{
    public Engine Engine { get; internal set; } = null!;

    /// <summary>Lower runs first within a phase.</summary>
    public virtual int Order => 0;

    /// <summary>Lower draws first in the drawing phases (later draws cover earlier ones); defaults to <see cref="Order"/>.</summary>
    public virtual int DrawOrder => Order;

    public virtual void Initialize() { }
    public virtual void BeforeUpdate() { }
    public virtual void FixedStep(float dt) { }
    public virtual void Animate(float dt) { }
    public virtual void AfterLateUpdate() { }
    public virtual void Render() { }
    public virtual void RenderOverlay() { }
    public virtual void OnSceneUnloaded(Scene scene) { }
    public virtual void Shutdown() { }
}

/// <summary>
/// The engine: clock, scene graph, life cycle, scenes, templates, routines, input, preferences and
/// the systems. Hosts drive it one frame at a time.
/// </summary>
public sealed partial class Engine : IDisposable
{
    [ThreadStatic] private static Engine? s_current;

    private readonly SlotList _objects = new(static o => o._objectSlot, static (o, i) => o._objectSlot = i);
    private readonly Dictionary<Type, EngineSystem> _systems = new();
    private readonly List<EngineSystem> _systemOrder = new();
    private readonly List<Component?> _update = new();
    private readonly List<Component?> _late = new();
    private readonly List<Component?> _fixed = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<(float Time, SceneObject Target)> _timedDestroys = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<SceneObject> _constructed = new();
    private readonly List<string> _errors = new();
    private int _constructionDepth;
    private int _removedSteps;
    private bool _disposed;

    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        s_current = this;
        Seed = Options.Seed ?? Environment.TickCount;
        Random = SeededRandom.Create(Seed);
        Screen.Set(Options.ScreenWidth, Options.ScreenHeight);
        Scenes = new SceneManager(this);
        Templates = new TemplateRegistry(this);
        Content = new ContentStore(Options.ContentRoot ?? Path.Combine(AppContext.BaseDirectory, "content"));
        Routines = new RoutineScheduler(this);
        Prefs = StoredPreferences.Open(DataPaths.Resolve(Options.DataDirectory));
        Input = new InputSystem(Prefs);
        Backends = Options.Backends ?? (Options.Headless ? HostBackends.Headless() : HostBackends.Window());
        Device = new DeviceServices(this, Options.InternetReachable);
    }

    /// <summary>The engine of this thread. Hosts set it when they are made and while they run a frame.</summary>
    public static Engine Current => s_current ?? throw new InvalidOperationException("No engine is running on this thread.");

    public static Engine? CurrentOrNull => s_current;

    public EngineOptions Options { get; }
    public int Seed { get; }
    public Random Random { get; private set; }
    public GameTime Time { get; } = new();
    public ScreenInfo Screen { get; } = new();
    public SceneManager Scenes { get; }
    public TemplateRegistry Templates { get; }
    public ContentStore Content { get; }
    public RoutineScheduler Routines { get; }
    public StoredPreferences Prefs { get; }
    public InputSystem Input { get; }
    public DeviceServices Device { get; }
    /// <summary>What the host plugged in: drawing, sound device, device services, advert viewer.</summary>
    public HostBackends Backends { get; }

    /// <summary>Bumps whenever activation or sibling order changes anywhere (for caches of hierarchy walks).</summary>
    public int HierarchyVersion { get; internal set; }

    /// <summary>Errors logged while this engine was current.</summary>
    public int ErrorCount { get; private set; }

    public IReadOnlyList<string> Errors => _errors;

    public bool QuitRequested { get; private set; }

    /// <summary>Whether info and warning lines of this engine are written (see <see cref="Log.Enabled"/>).</summary>
    public bool LogEnabled { get; set; } = true;

    /// <summary>When set, each frame's time is recorded per system phase and per behaviour step.</summary>
    public FrameProfile? Profile
    {
        get => _profile;
        set
        {
            _profile = value;
            _profileSlots.Clear();
            _stepSlotFixed = _stepSlotUpdate = _stepSlotLate = -1;
        }
    }

    private FrameProfile? _profile;
    private readonly Dictionary<(EngineSystem, int), int> _profileSlots = new();
    private int _stepSlotFixed = -1, _stepSlotUpdate = -1, _stepSlotLate = -1;

    /// <summary>Raised once when the engine shuts down, before preferences are written.</summary>
    public event Action? Quitting;

    /// <summary>Asks the host to end the loop after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Replaces the engine's random generator with a freshly seeded one.</summary>
    public void Reseed(int seed) => Random = SeededRandom.Create(seed);

    /// <summary>Makes this engine the current one of the calling thread.</summary>
    public void MakeCurrent() => s_current = this;

    public T GetSystem<T>() where T : EngineSystem, new()
    {
        if (_systems.TryGetValue(typeof(T), out var s)) return (T)s;
        var sys = new T { Engine = this };
        _systems[typeof(T)] = sys;
        _systemOrder.Add(sys);
        var sorted = _systemOrder.OrderBy(x => x.Order).ToList(); // stable: equal orders keep creation order
        _systemOrder.Clear();
        _systemOrder.AddRange(sorted);
        _systemSnapshot = _systemOrder.ToArray();
        _drawSnapshot = _systemOrder.OrderBy(x => x.DrawOrder).ToArray();
        sys.Initialize();
        return sys;
    }

    public T? TryGetSystem<T>() where T : EngineSystem
        => _systems.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public IReadOnlyList<EngineSystem> Systems => _systemOrder;

    internal void CountError(string message)
    {
        ErrorCount++;
        if (_errors.Count < 50) _errors.Add(message);
    }

    /// <summary>Runs one frame of game logic (everything but drawing).</summary>
    public void RunFrame(float unscaledDelta)
    {
        long frameStart = _profile != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        RunFrameSteps(unscaledDelta);
        if (_profile != null) _profile.AddFrame(System.Diagnostics.Stopwatch.GetTimestamp() - frameStart);
    }

    private void RunFrameSteps(float unscaledDelta)
    {
        s_current = this;
        Time.FrameCount++;
        Input.BeginFrame();
        Scenes.ProcessPending();
        RunSystems(SystemPhase.BeforeUpdate, 0f);

        int steps = Time.BeginFrame(unscaledDelta);
        RunPendingStarts();
        for (int i = 0; i < steps; i++)
        {
            Time.InFixedStep = true;
            Time.FixedTime += Time.FixedDeltaTime;
            RunSteps(_fixed, StepMask.FixedUpdate);
            RunSystems(SystemPhase.FixedStep, Time.FixedDeltaTime);
            Time.InFixedStep = false;
        }

        RunPendingStarts();
        RunSteps(_update, StepMask.Update);
        Routines.Step();
        RunSystems(SystemPhase.Animate, Time.DeltaTime);
        RunSteps(_late, StepMask.LateUpdate);
        RunSystems(SystemPhase.AfterLateUpdate, 0f);
        ProcessDestroys();
        CompactSteps();
    }

    /// <summary>Draws the frame through the systems (desktop hosts only).</summary>
    public void Render()
    {
        s_current = this;
        RunSystems(SystemPhase.Render, 0f);
        RunSystems(SystemPhase.RenderOverlay, 0f);
    }

    private enum SystemPhase { BeforeUpdate, FixedStep, Animate, AfterLateUpdate, Render, RenderOverlay }

    // Systems run from a snapshot so that a system created during a phase starts with the next one.
    private EngineSystem[] _systemSnapshot = Array.Empty<EngineSystem>();
    private EngineSystem[] _drawSnapshot = Array.Empty<EngineSystem>();

    private void RunSystems(SystemPhase phase, float dt)
    {
        var snapshot = phase is SystemPhase.Render or SystemPhase.RenderOverlay ? _drawSnapshot : _systemSnapshot;
        var profile = _profile;
        for (int i = 0; i < snapshot.Length; i++)
        {
            var s = snapshot[i];
            long started = profile != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
            try
            {
                switch (phase)
                {
                    case SystemPhase.BeforeUpdate: s.BeforeUpdate(); break;
                    case SystemPhase.FixedStep: s.FixedStep(dt); break;
                    case SystemPhase.Animate: s.Animate(dt); break;
                    case SystemPhase.AfterLateUpdate: s.AfterLateUpdate(); break;
                    case SystemPhase.Render: s.Render(); break;
                    default: s.RenderOverlay(); break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{phase} of system {s.GetType().Name}");
            }
            if (profile != null) profile.Add(SystemSlot(profile, s, phase), System.Diagnostics.Stopwatch.GetTimestamp() - started);
        }
    }

    private int SystemSlot(FrameProfile profile, EngineSystem s, SystemPhase phase)
    {
        if (!_profileSlots.TryGetValue((s, (int)phase), out int slot))
        {
            slot = profile.Slot($"{s.GetType().Name}.{phase}");
            _profileSlots[(s, (int)phase)] = slot;
        }
        return slot;
    }

    private int StepSlot(FrameProfile profile, StepMask step)
    {
        ref int slot = ref step == StepMask.Update ? ref _stepSlotUpdate : ref step == StepMask.LateUpdate ? ref _stepSlotLate : ref _stepSlotFixed;
        if (slot < 0) slot = profile.Slot($"behaviours.{step}");
        return slot;
    }

    // ---- life cycle ----

    internal void Register(SceneObject o)
    {
        _objects.Add(o);
        if (_constructionDepth > 0)
        {
            o._constructing = true;
            _constructed.Add(o);
        }
        Scenes.AdoptNewObject(o);
        o.RefreshActive();
    }

    internal void RegisterComponent(Component c) { }

    /// <summary>
    /// Holds back Awake and OnEnable of every object created until the matching
    /// <see cref="EndConstruction"/>, so builders can configure components first.
    /// </summary>
    public void BeginConstruction() => _constructionDepth++;

    public void EndConstruction()
    {
        if (_constructionDepth == 0) throw new InvalidOperationException("EndConstruction without BeginConstruction.");
        if (--_constructionDepth > 0) return;
        var made = _constructed.ToArray();
        _constructed.Clear();
        foreach (var o in made) o._constructing = false;
        foreach (var o in made)
            if (!o._destroyed && o.Transform.Parent == null) o.RefreshActive();
        foreach (var o in made)
            if (!o._destroyed && o.Transform.Parent != null) o.RefreshActive();
    }

    internal void Wake(Component c)
    {
        if (c._destroyed) return;
        if (!c._awoken)
        {
            c._awoken = true;
            Invoke(c, static x => x.CallAwake(), "Awake");
        }
        if (c.Enabled && !c._destroyed && c._owner!.ActiveInHierarchy && !c._enabledCalled) Enable(c);
    }

    internal void Sleep(Component c)
    {
        if (c._enabledCalled) Disable(c);
    }

    internal void RefreshEnabled(Component c)
    {
        if (!c._owner!.ActiveInHierarchy || !c._awoken) return;
        if (c.Enabled && !c._enabledCalled) Enable(c);
        else if (!c.Enabled && c._enabledCalled) Disable(c);
    }

    private void Enable(Component c)
    {
        c._enabledCalled = true;
        var steps = Component.StepsOf(c.GetType());
        if ((steps & StepMask.Update) != 0) { c._updateSlot = _update.Count; _update.Add(c); }
        if ((steps & StepMask.LateUpdate) != 0) { c._lateSlot = _late.Count; _late.Add(c); }
        if ((steps & StepMask.FixedUpdate) != 0) { c._fixedSlot = _fixed.Count; _fixed.Add(c); }
        if (!c._started && !c._pendingStart)
        {
            c._pendingStart = true;
            _pendingStart.Add(c);
        }
        Invoke(c, static x => x.CallOnEnable(), "OnEnable");
    }

    private void Disable(Component c)
    {
        c._enabledCalled = false;
        if (c._updateSlot >= 0) { _update[c._updateSlot] = null; c._updateSlot = -1; _removedSteps++; }
        if (c._lateSlot >= 0) { _late[c._lateSlot] = null; c._lateSlot = -1; _removedSteps++; }
        if (c._fixedSlot >= 0) { _fixed[c._fixedSlot] = null; c._fixedSlot = -1; _removedSteps++; }
        Invoke(c, static x => x.CallOnDisable(), "OnDisable");
    }

    private void RunPendingStarts()
    {
        int guard = 0;
        while (_pendingStart.Count > 0 && guard++ < 64)
        {
            var batch = _pendingStart.ToArray();
            _pendingStart.Clear();
            foreach (var c in batch)
            {
                c._pendingStart = false;
                // An object already queued for destruction never begins its first frame.
                if (c._started || !c.IsActiveAndEnabled || c._owner!._destroyQueued) continue;
                c._started = true;
                Invoke(c, static x => x.CallStart(), "Start");
            }
        }
    }

    private void RunSteps(List<Component?> list, StepMask step)
    {
        var profile = _profile;
        if (profile == null)
        {
            RunStepList(list, step);
            return;
        }
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        RunStepList(list, step);
        profile.Add(StepSlot(profile, step), System.Diagnostics.Stopwatch.GetTimestamp() - started);
    }

    private void RunStepList(List<Component?> list, StepMask step)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c == null || !c._started) continue;
            try
            {
                switch (step)
                {
                    case StepMask.Update: c.CallUpdate(); break;
                    case StepMask.LateUpdate: c.CallLateUpdate(); break;
                    default: c.CallFixedUpdate(); break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{step} of {c.GetType().Name} on '{c.Name}'");
            }
        }
    }

    private void CompactSteps()
    {
        if (_removedSteps < 64) return;
        _removedSteps = 0;
        Compact(_update, static (c, i) => c._updateSlot = i);
        Compact(_late, static (c, i) => c._lateSlot = i);
        Compact(_fixed, static (c, i) => c._fixedSlot = i);
    }

    private static void Compact(List<Component?> list, Action<Component, int> setSlot)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c == null) continue;
            list[w] = c;
            setSlot(c, w);
            w++;
        }
        list.RemoveRange(w, list.Count - w);
    }

    private static void Invoke(Component c, Action<Component> step, string what)
    {
        try { step(c); }
        catch (Exception ex) { Log.Exception(ex, $"{what} of {c.GetType().Name} on '{c.Name}'"); }
    }

    // ---- destruction ----

    internal void Destroy(SceneObject o, float delay)
    {
        if (o._destroyed) return;
        if (delay > 0f)
        {
            _timedDestroys.Add((Time.Time + delay, o));
            return;
        }
        if (o._destroyQueued) return;
        o._destroyQueued = true;
        _destroyQueue.Add(o);
    }

    internal void DestroyComponent(Component c, bool immediate)
    {
        if (c._destroyed) return;
        if (c is Transform) throw new InvalidOperationException("A transform is removed with its object.");
        if (!immediate)
        {
            _componentDestroyQueue.Add(c);
            return;
        }
        c.StopAllRoutines();
        Sleep(c);
        if (c._awoken) Invoke(c, static x => x.CallOnDestroy(), "OnDestroy");
        c._destroyed = true;
        c._owner?.RemoveComponentEntry(c);
    }

    internal void DestroyNow(SceneObject o)
    {
        if (o._destroyed) return;
        var parent = o.Transform.Parent;
        // Disable the whole subtree first, then tell every component it is being destroyed. The lists are
        // rented: a destroy handler may destroy further objects while this one is in progress.
        var subtree = RentObjectList(o.Transform.DescendantCount + 1);
        var components = RentComponentList();
        try
        {
            Collect(o, subtree);
            foreach (var x in subtree)
            {
                x._destroyed = true;
            }
            foreach (var x in subtree)
            {
                components.Clear();
                components.AddRange(x.Components);
                foreach (var c in components)
                {
                    c.StopAllRoutines();
                    Sleep(c);
                }
            }
            foreach (var x in subtree)
            {
                components.Clear();
                components.AddRange(x.Components);
                foreach (var c in components)
                {
                    if (c._awoken && !c._destroyed) Invoke(c, static y => y.CallOnDestroy(), "OnDestroy");
                    c._destroyed = true;
                    x.NoteComponentDestroyed();
                }
            }
            if (parent != null) parent.ChildrenInternalRemove(o.Transform);
            else o.Scene?.RemoveRoot(o);
            foreach (var x in subtree)
            {
                x.MarkInactiveAfterDestroy();
                x._scene = null;
                // Constant time: the list closes its holes in one pass when it is next read whole.
                _objects.Remove(x);
            }
            HierarchyVersion++;
        }
        finally
        {
            subtree.Clear();
            _spareObjectLists.Push(subtree);
            components.Clear();
            _spareComponentLists.Push(components);
        }
    }

    private readonly Stack<List<SceneObject>> _spareObjectLists = new();
    private readonly Stack<List<Component>> _spareComponentLists = new();

    private List<SceneObject> RentObjectList(int capacity)
    {
        var list = _spareObjectLists.Count > 0 ? _spareObjectLists.Pop() : new List<SceneObject>();
        list.EnsureCapacity(capacity);
        return list;
    }

    private List<Component> RentComponentList() => _spareComponentLists.Count > 0 ? _spareComponentLists.Pop() : new List<Component>(8);

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        var children = o.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) Collect(children[i].SceneObject, into);
    }

    private void ProcessDestroys()
    {
        if (_timedDestroys.Count > 0)
        {
            float now = Time.Time;
            for (int i = _timedDestroys.Count - 1; i >= 0; i--)
            {
                if (_timedDestroys[i].Time > now) continue;
                var t = _timedDestroys[i].Target;
                _timedDestroys.RemoveAt(i);
                if (!t._destroyQueued && !t._destroyed) { t._destroyQueued = true; _destroyQueue.Add(t); }
            }
        }
        if (_componentDestroyQueue.Count > 0)
        {
            var cs = _componentDestroyQueue.ToArray();
            _componentDestroyQueue.Clear();
            foreach (var c in cs) DestroyComponent(c, immediate: true);
        }
        int guard = 0;
        while (_destroyQueue.Count > 0 && guard++ < 16)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
    }

    // ---- queries ----

    /// <summary>Finds an active object by name.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var o in _objects.Items)
            if (o.ActiveInHierarchy && o.Name == name) return o;
        return null;
    }

    /// <summary>Finds the first active and enabled component of a type in the loaded scenes.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in _objects.Items)
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
                if (c is T t && !c._destroyed && (includeInactive || c.Enabled)) return t;
        }
        return null;
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var o in _objects.Items)
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
                if (c is T t && !c._destroyed && (includeInactive || c.Enabled)) results.Add(t);
        }
    }

    /// <summary>All live objects, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects.Items;

    /// <summary>Shuts the systems down, raises <see cref="Quitting"/> and writes the preferences.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        s_current = this;
        try { Quitting?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex, "Quitting handler"); }
        // Every live object gets its destruction steps, as at a scene change, so nothing the objects
        // registered in process-wide places (events, caches) outlives the engine that made them.
        DestroyAllObjects(Scenes.ActiveScene);
        DestroyAllObjects(Scenes.PersistentScene);
        foreach (var s in _systemOrder.ToArray())
        {
            try { s.Shutdown(); }
            catch (Exception ex) { Log.Exception(ex, $"Shutdown of {s.GetType().Name}"); }
        }
        Prefs.Save();
        if (s_current == this) s_current = null;
    }

    private static void DestroyAllObjects(Scene scene)
    {
        foreach (var root in scene.Roots.ToArray())
        {
            try { root.DestroyImmediate(); }
            catch (Exception ex) { Log.Exception(ex, $"Destroying {root.Name} at shutdown"); }
        }
    }
}
