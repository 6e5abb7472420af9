namespace Kestrelmoor.Platform;

/// <summary>A loaded scene: its build entry and its root objects.</summary>
public sealed class Scene
{
    private readonly SlotList _roots = new(static o => o._rootSlot, static (o, i) => o._rootSlot = i);

    internal Scene(int buildIndex, string name)
    {
        BuildIndex = buildIndex;
        Name = name;
    }

    public int BuildIndex { get; }
    public string Name { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<SceneObject> Roots => _roots.Items;

    // An object is a root of at most one scene: its slot belongs to the scene it last joined.
    internal void AddRoot(SceneObject o)
    {
        if (o._rootOf == this && _roots.Contains(o)) return;
        o._rootOf?._roots.Remove(o);
        o._rootOf = this;
        _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o)
    {
        if (o._rootOf != this) return;
        _roots.Remove(o);
        o._rootOf = null;
    }

    internal int RootIndexOf(SceneObject o) => o._rootOf == this ? _roots.IndexOf(o) : -1;

    public override string ToString() => $"{Name} ({BuildIndex})";
}

/// <summary>A background scene load: progress, a done flag and held-back activation.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(SceneDefinition target, bool background)
    {
        Target = target;
        Background = background;
    }

    internal SceneDefinition Target { get; }
    internal bool Background { get; }
    internal int RequestedFrame { get; set; }

    /// <summary>0..0.9 while loading, 0.9 while activation is held back, 1 when done.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }

    /// <summary>When false, a loaded scene waits at progress 0.9 until this turns true.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public string SceneName => Target.Name;
    public int SceneIndex => Target.Index;

    /// <summary>Raised when the scene is active.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}

/// <summary>One entry of the build list.</summary>
public sealed record SceneDefinition(int Index, string Name, Action<Scene> Build);

/// <summary>
/// The build list and the loading of scenes. One scene is active at a time; objects marked
/// persistent live in a separate scene that is never unloaded.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly List<SceneDefinition> _build = new();
    private readonly List<SceneLoadOperation> _pending = new();

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        ActiveScene = new Scene(-1, "Untitled") { IsLoaded = true };
        PersistentScene = new Scene(-2, "Persistent") { IsLoaded = true };
    }

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }
    public IReadOnlyList<SceneDefinition> BuildList => _build;
    public int SceneCountInBuildSettings => _build.Count;

    /// <summary>Raised after a scene was built and became active.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised after the old scene's objects were destroyed, before the new one is built.</summary>
    public event Action<Scene>? SceneUnloaded;

    public void Register(int index, string name, Action<Scene> build)
    {
        if (_build.Any(s => s.Index == index || s.Name == name))
            throw new InvalidOperationException($"Scene {index} '{name}' is registered twice.");
        _build.Add(new SceneDefinition(index, name, build));
        _build.Sort((a, b) => a.Index.CompareTo(b.Index));
    }

    public SceneDefinition? GetDefinition(int index) => _build.FirstOrDefault(s => s.Index == index);
    public SceneDefinition? GetDefinition(string name) => _build.FirstOrDefault(s => s.Name == name);

    /// <summary>Loads a scene; it replaces the active scene at the start of the next frame.</summary>
    public SceneLoadOperation LoadScene(string name) => Queue(Require(GetDefinition(name), name), false);
    public SceneLoadOperation LoadScene(int index) => Queue(Require(GetDefinition(index), index.ToString(System.Globalization.CultureInfo.InvariantCulture)), false);

    /// <summary>Loads a scene in the background; set <see cref="SceneLoadOperation.AllowSceneActivation"/>
    /// false to hold it at 0.9 until the game allows it.</summary>
    public SceneLoadOperation LoadSceneAsync(string name) => Queue(Require(GetDefinition(name), name), true);
    public SceneLoadOperation LoadSceneAsync(int index) => Queue(Require(GetDefinition(index), index.ToString(System.Globalization.CultureInfo.InvariantCulture)), true);

    private static SceneDefinition Require(SceneDefinition? d, string what)
        => d ?? throw new ArgumentException($"Scene '{what}' is not in the build list.");

    private SceneLoadOperation Queue(SceneDefinition def, bool background)
    {
        var op = new SceneLoadOperation(def, background) { RequestedFrame = _engine.Time.FrameCount };
        _pending.Add(op);
        return op;
    }

    internal void ProcessPending()
    {
        if (_pending.Count == 0) return;
        int frame = _engine.Time.FrameCount;
        for (int i = 0; i < _pending.Count; i++)
        {
            var op = _pending[i];
            if (op.Background)
            {
                // The scene's content is built in code at activation; the load step only paces it a frame.
                if (frame <= op.RequestedFrame + 1)
                {
                    op.Progress = 0.45f;
                    continue;
                }
                op.Progress = 0.9f;
                if (!op.AllowSceneActivation) continue;
            }
            _pending.RemoveAt(i);
            Activate(op.Target);
            op.Complete();
            return; // one activation per frame
        }
    }

    private void Activate(SceneDefinition def)
    {
        var old = ActiveScene;
        foreach (var root in old.Roots.ToArray()) root.DestroyImmediate();
        old.IsLoaded = false;
        foreach (var s in _engine.Systems.ToArray())
        {
            try { s.OnSceneUnloaded(old); }
            catch (Exception ex) { Log.Exception(ex, $"Scene unload in {s.GetType().Name}"); }
        }
        try { SceneUnloaded?.Invoke(old); }
        catch (Exception ex) { Log.Exception(ex, "Scene unloaded handler"); }

        var scene = new Scene(def.Index, def.Name);
        ActiveScene = scene;
        _engine.BeginConstruction();
        try { def.Build(scene); }
        catch (Exception ex) { Log.Exception(ex, $"Building scene '{def.Name}'"); }
        finally { _engine.EndConstruction(); }
        scene.IsLoaded = true;
        try { SceneLoaded?.Invoke(scene); }
        catch (Exception ex) { Log.Exception(ex, "Scene loaded handler"); }
    }

    internal void AdoptNewObject(SceneObject o)
    {
        o._scene = ActiveScene;
        ActiveScene.AddRoot(o);
    }

    internal void MoveToPersistent(SceneObject root)
    {
        if (root.Scene == PersistentScene) return;
        root.Scene?.RemoveRoot(root);
        root.MoveToScene(PersistentScene);
        PersistentScene.AddRoot(root);
    }
}
