using Kestrelmoor.Platform;

namespace Kestrelmoor.Core;

/// <summary>
/// Base of the managers that live on a scene object. The first object of the kind registers itself in
/// its engine's <see cref="GameState"/> in its creation step; any later one destroys its own scene object
/// at once and does nothing more, so a subclass's own set-up (<see cref="OnSingletonAwake"/>) never runs on
/// a duplicate.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1000:Do not declare static members on generic types",
    Justification = "The per-type static Instance is what this base class is for (GameManager.Instance, QuestManager.Instance).")]
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>
{
    /// <summary>
    /// The instance registered in the engine running on this thread, or null when none is. It never
    /// creates an object.
    /// </summary>
    public static T? Instance => Engine.CurrentOrNull is { } engine ? In(engine) : null;

    /// <summary>The instance registered in <paramref name="engine"/>, or null.</summary>
    public static T? In(Engine engine)
    {
        var i = engine.TryGetSystem<GameState>()?.Find<T>();
        return i == null || i.IsDestroyed ? null : i;
    }

    /// <summary>True once this object has been refused as a second instance and destroyed.</summary>
    protected bool IsDuplicate { get; private set; }

    protected sealed override void Awake()
    {
        if (In(Engine) != null)
        {
            IsDuplicate = true;
            SceneObject.DestroyImmediate();
            return;
        }
        GameState.Of(Engine).Set((T)this);
        OnSingletonAwake();
    }

    /// <summary>The subclass's creation work; runs only on the registered instance, after registration.</summary>
    protected virtual void OnSingletonAwake() { }

    protected override void OnDestroy() => Engine.TryGetSystem<GameState>()?.Clear((T)this);
}
