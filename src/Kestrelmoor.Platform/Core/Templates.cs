using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>An object template: a builder that makes a fresh hierarchy each time it is instantiated.</summary>
public sealed class Template
{
    private readonly Engine _engine;
    private readonly Action<SceneObject> _build;

    internal Template(Engine engine, string path, Action<SceneObject> build)
    {
        _engine = engine;
        Path = path;
        _build = build;
        int slash = path.LastIndexOf('/');
        Name = slash >= 0 ? path[(slash + 1)..] : path;
    }

    public string Path { get; }
    public string Name { get; }

    /// <summary>Builds the template at a world position and rotation, optionally under a parent.
    /// Awake and OnEnable run after the whole hierarchy is built and placed.</summary>
    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        _engine.BeginConstruction();
        SceneObject root;
        try
        {
            root = new SceneObject(_engine, Name, true);
            _build(root);
            if (parent != null) root.Transform.SetParent(parent, false);
            root.Transform.SetPositionAndRotation(position, rotation);
        }
        finally
        {
            _engine.EndConstruction();
        }
        return root;
    }

    public SceneObject Instantiate(Transform? parent = null)
        => parent == null
            ? Instantiate(Vector3.Zero, Quaternion.Identity)
            : Instantiate(parent.Position, parent.Rotation, parent);

    /// <summary>Instantiates and returns the component of type <typeparamref name="T"/> on the root,
    /// or null (and destroys the object) when the root has none.</summary>
    public T? Instantiate<T>(Vector3 position, Quaternion rotation, Transform? parent = null) where T : class
    {
        var o = Instantiate(position, rotation, parent);
        var c = o.GetComponent<T>();
        if (c == null)
        {
            Log.Error($"Template '{Path}' has no {typeof(T).Name} on its root.");
            o.DestroyImmediate();
        }
        return c;
    }
}

/// <summary>
/// Templates registered by resource path (for example "Projectile/Arrow"). Paths are looked up in the
/// registry only; they never reach the file system.
/// </summary>
public sealed class TemplateRegistry
{
    private readonly Engine _engine;
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private readonly HashSet<string> _misses = new(StringComparer.Ordinal);

    internal TemplateRegistry(Engine engine) => _engine = engine;

    public IEnumerable<string> Paths => _templates.Keys;

    public void Register(string path, Action<SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (_templates.ContainsKey(path))
            throw new InvalidOperationException($"Template '{path}' is registered twice.");
        _templates[path] = new Template(_engine, path, build);
    }

    public bool Contains(string path) => _templates.ContainsKey(path);

    /// <summary>The template at a path, or null (with one error line per path) when none is registered.</summary>
    public Template? Load(string path)
    {
        if (path != null && _templates.TryGetValue(path, out var t)) return t;
        string key = path ?? "<null>";
        if (_misses.Add(key)) Log.Error($"No template is registered at resource path '{key}'.");
        return null;
    }

    /// <summary>Paths that were asked for and not found.</summary>
    public IReadOnlyCollection<string> Misses => _misses;
}
