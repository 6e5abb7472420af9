using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Kestrelmoor.Platform;

/// <summary>
/// A piece of behaviour or data on a scene object. Subclasses override the steps they need; only
/// overridden per-frame steps are scheduled.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal SceneObject? _owner;
    internal bool _awoken;
    internal bool _started;
    internal bool _enabledCalled;
    internal bool _destroyed;
    internal int _updateSlot = -1;
    internal int _lateSlot = -1;
    internal int _fixedSlot = -1;
    internal bool _pendingStart;
    internal List<Routine>? _routines;

    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException("Component is not attached to a scene object.");
    public Transform Transform => SceneObject.Transform;
    public string Name => _owner?.Name ?? GetType().Name;
    public bool IsDestroyed => _destroyed;

    /// <summary>The engine this component lives in.</summary>
    public Engine Engine => SceneObject.Engine;

    /// <summary>Whether the component takes part; disabled components get no per-frame steps.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_owner == null || _destroyed) return;
            _owner.Engine.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !_destroyed && _owner != null && _owner.ActiveInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Removes this component at the end of the frame.</summary>
    public void Destroy() => SceneObject.Engine.DestroyComponent(this, immediate: false);

    /// <summary>Removes this component now.</summary>
    public void DestroyImmediate() => SceneObject.Engine.DestroyComponent(this, immediate: true);

    /// <summary>
    /// Starts a timed sequence. It runs at once up to its first yield, then resumes in the routine phase
    /// of later frames. It stops when this component is destroyed or its object is deactivated.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        if (_owner == null || _destroyed || !_owner.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started on '{Name}': the object is inactive or destroyed.");
            return Routine.Finished;
        }
        return _owner.Engine.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this) routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (_routines == null) return;
        foreach (var r in _routines.ToArray()) r.Stop();
        _routines.Clear();
    }

    public override string ToString() => $"{Name} ({GetType().Name})";

    // Which steps a type overrides, so that only those are scheduled.
    internal static StepMask StepsOf(Type t) => s_stepCache.GetOrAdd(t, static type =>
    {
        StepMask m = StepMask.None;
        if (Overrides(type, nameof(Update))) m |= StepMask.Update;
        if (Overrides(type, nameof(LateUpdate))) m |= StepMask.LateUpdate;
        if (Overrides(type, nameof(FixedUpdate))) m |= StepMask.FixedUpdate;
        return m;
    });

    private static readonly ConcurrentDictionary<Type, StepMask> s_stepCache = new();

    private static bool Overrides(Type type, string name)
    {
        var mi = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, Type.EmptyTypes, null);
        return mi != null && mi.GetBaseDefinition().DeclaringType == typeof(Component) && mi.DeclaringType != typeof(Component);
    }
}

[Flags]
internal enum StepMask
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
}
