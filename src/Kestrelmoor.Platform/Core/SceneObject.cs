namespace Kestrelmoor.Platform;

/// <summary>
/// An object in a scene: a name, tag, layer, active flag, a transform and its components.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private int _layer;
    internal bool _constructing;
    internal bool _destroyed;
    internal bool _destroyQueued;
    internal Scene? _scene;
    // Slots in the engine's list of all objects and in the root list of the scene it is a root of.
    internal int _objectSlot = -1;
    internal int _rootSlot = -1;
    internal Scene? _rootOf;

    /// <summary>Creates an active object at the scene root of the current engine's active scene.</summary>
    public SceneObject(string name = "Object") : this(Engine.Current, name, true) { }

    internal SceneObject(Engine engine, string name, bool active)
    {
        Engine = engine;
        Name = name;
        _activeSelf = active;
        Transform = new Transform();
        Transform._owner = this;
        _components.Add(Transform);
        engine.Register(this);
    }

    /// <summary>Creates an object that stays asleep (no Awake, no OnEnable) until activated.</summary>
    public static SceneObject CreateInactive(string name) => new(Engine.Current, name, false);

    public Engine Engine { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public Scene? Scene => _scene;
    public bool IsDestroyed => _destroyed;

    /// <summary>True when this object is not destroyed (nor queued for destruction).</summary>
    public bool IsAlive => !_destroyed && !_destroyQueued;

    /// <summary>Physics and rendering layer, 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is in 0..31.");
            if (_layer == value) return;
            _layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when <see cref="Layer"/> changes (physics uses it to refilter colliders).</summary>
    public event Action<SceneObject>? LayerChanged;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public bool IsPersistent => _scene != null && _scene == Engine.Scenes.PersistentScene;
    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Sets the layer of this object and all its descendants.</summary>
    public void SetLayerRecursively(int layer)
    {
        Layer = layer;
        foreach (var c in Transform.Children) c.SceneObject.SetLayerRecursively(layer);
    }

    public void SetActive(bool value)
    {
        if (_destroyed || _activeSelf == value) return;
        _activeSelf = value;
        RefreshActive();
    }

    /// <summary>Keeps this object (its root) when another scene is loaded.</summary>
    public void MarkPersistent()
    {
        var root = Transform.Root.SceneObject;
        Engine.Scenes.MoveToPersistent(root);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        if (_destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed '{Name}'.");
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Adds an existing, unattached component instance.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (_destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed '{Name}'.");
        if (component._owner != null) throw new InvalidOperationException("The component is already attached.");
        Attach(component);
        return component;
    }

    private void Attach(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("An object has exactly one transform.");
        c._owner = this;
        _components.Add(c);
        ComponentsVersion++;
        Engine.RegisterComponent(c);
        if (_activeInHierarchy) Engine.Wake(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c._destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c._destroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var r = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.Children)
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Destroys this object and its children at the end of the frame, or after a delay in game seconds.</summary>
    public void Destroy(float delay = 0f) => Engine.Destroy(this, delay);

    /// <summary>Destroys this object and its children now.</summary>
    public void DestroyImmediate() => Engine.DestroyNow(this);

    /// <summary>Finds an active object by name in the loaded scenes.</summary>
    public static SceneObject? Find(string name) => Engine.Current.Find(name);

    public override string ToString() => Name;

    internal void OnParentChanged() => RefreshActive();

    internal void NotifyHierarchyOrderChanged() => Engine.HierarchyVersion++;

    internal void MoveToScene(Scene? scene)
    {
        _scene = scene;
        foreach (var c in Transform.Children) c.SceneObject.MoveToScene(scene);
    }

    internal void RefreshActive()
    {
        bool parentActive = Transform.Parent == null || Transform.Parent.SceneObject._activeInHierarchy;
        bool now = _activeSelf && !_constructing && !_destroyed && parentActive;
        if (now == _activeInHierarchy)
        {
            // Children may still differ when only construction ended higher up.
            if (now) foreach (var c in Transform.Children.ToArray()) c.SceneObject.RefreshActive();
            return;
        }
        _activeInHierarchy = now;
        Engine.HierarchyVersion++;
        if (now)
        {
            foreach (var c in _components.ToArray())
                if (!c._destroyed && _activeInHierarchy) Engine.Wake(c);
        }
        else
        {
            foreach (var c in _components.ToArray())
            {
                if (c._destroyed) continue;
                c.StopAllRoutines();
                Engine.Sleep(c);
            }
        }
        foreach (var child in Transform.Children.ToArray()) child.SceneObject.RefreshActive();
    }

    internal void MarkInactiveAfterDestroy() => _activeInHierarchy = false;

    internal void RemoveComponentEntry(Component c)
    {
        _components.Remove(c);
        ComponentsVersion++;
    }

    /// <summary>Bumps whenever a component is added, destroyed or removed: lets callers cache what they found on the object.</summary>
    internal int ComponentsVersion { get; private set; }

    internal void NoteComponentDestroyed() => ComponentsVersion++;
}
