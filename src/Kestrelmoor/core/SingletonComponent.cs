using Kestrelmoor.Platform;

namespace Kestrelmoor;

/// <summary>
/// Base of the managers that live on a scene object. The first object of the kind registers itself in
/// its creation step; any later one destroys its own scene object at once and does nothing more, so a
/// subclass's own set-up (<see cref="OnSingletonAwake"/>) never runs on a duplicate.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1000:Do not declare static members on generic types",
    Justification = "The per-type static Instance is what this base class is for (GameManager.Instance, QuestManager.Instance).")]
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>
{
    private static T? s_instance;

    /// <summary>
    /// The registered instance, or null when none is registered. It never creates an object. An instance
    /// left behind by an engine that is no longer current (a finished test host) does not count.
    /// </summary>
    public static T? Instance
    {
        get
        {
            var i = s_instance;
            if (i == null) return null;
            if (i.IsDestroyed || !ReferenceEquals(i.Engine, Engine.CurrentOrNull))
            {
                s_instance = null;
                return null;
            }
            return i;
        }
    }

    /// <summary>True once this object has been refused as a second instance and destroyed.</summary>
    protected bool IsDuplicate { get; private set; }

    protected sealed override void Awake()
    {
        if (Instance != null)
        {
            IsDuplicate = true;
            SceneObject.DestroyImmediate();
            return;
        }
        s_instance = (T)this;
        OnSingletonAwake();
    }

    /// <summary>The subclass's creation work; runs only on the registered instance, after registration.</summary>
    protected virtual void OnSingletonAwake() { }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }
}
