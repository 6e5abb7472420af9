using Kestrelmoor.Platform;

namespace Kestrelmoor.Core;

/// <summary>
/// Everything of one run of the game that is not a scene object: the registered managers, the data
/// managers (tables, settings, profile, resource cache), the game clock, and the per-run values other
/// classes keep behind their static names. One per engine (<see cref="Of"/>), made on first use and gone
/// with the engine, so two engines in one process share nothing and a new engine starts clean.
/// </summary>
public sealed class GameState : EngineSystem
{
    // Read without a lock (the engine's thread reads them all the time); made and set under the lock.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<Type, object> m_pParts = new();
    private readonly object m_pLock = new();

    /// <summary>The game state of <paramref name="engine"/>.</summary>
    public static GameState Of(Engine engine) => engine.GetSystem<GameState>();

    /// <summary>
    /// The game state of the engine running on this thread; with no engine on the thread (rules called
    /// on their own, as tests do), the thread's own detached state.
    /// </summary>
    public static GameState Current => Engine.CurrentOrNull is { } engine ? Of(engine) : Detached;

    // Code run outside any engine keeps its state per thread, so two such callers on two threads never meet.
    [ThreadStatic] private static GameState? t_detached;

    /// <summary>The state of code that runs outside any engine on this thread.</summary>
    public static GameState Detached => t_detached ??= new GameState();

    /// <summary>The game clock of this engine: the engine's clock as the game reads it (see <see cref="GameClock"/>).</summary>
    public GameClock Clock { get; } = new();

    /// <summary>The part of type <typeparamref name="T"/>, made on first use.</summary>
    public T Get<T>() where T : class, new()
    {
        if (m_pParts.TryGetValue(typeof(T), out var found)) return (T)found;
        lock (m_pLock)
        {
            if (m_pParts.TryGetValue(typeof(T), out var part)) return (T)part;
            var made = new T();
            m_pParts[typeof(T)] = made;
            return made;
        }
    }

    /// <summary>The part of type <typeparamref name="T"/>, made by <paramref name="make"/> on first use.
    /// When <paramref name="make"/> throws, nothing is kept and the next call tries again.</summary>
    public T Get<T>(Func<T> make) where T : class
    {
        if (m_pParts.TryGetValue(typeof(T), out var found)) return (T)found;
        lock (m_pLock)
        {
            if (m_pParts.TryGetValue(typeof(T), out var part)) return (T)part;
            var made = make();
            m_pParts[typeof(T)] = made;
            return made;
        }
    }

    /// <summary>The part of type <typeparamref name="T"/>, or null when none was made.</summary>
    public T? Find<T>() where T : class
    {
        return m_pParts.TryGetValue(typeof(T), out var part) ? (T)part : null;
    }

    /// <summary>Registers <paramref name="value"/> as the part of type <typeparamref name="T"/>, or removes it when null.</summary>
    public void Set<T>(T? value) where T : class
    {
        lock (m_pLock)
        {
            if (value == null) m_pParts.TryRemove(typeof(T), out _);
            else m_pParts[typeof(T)] = value;
        }
    }

    /// <summary>Removes the part of type <typeparamref name="T"/> only while it is still <paramref name="value"/>.</summary>
    public void Clear<T>(T value) where T : class
    {
        lock (m_pLock)
        {
            if (m_pParts.TryGetValue(typeof(T), out var part) && ReferenceEquals(part, value)) m_pParts.TryRemove(typeof(T), out _);
        }
    }
}

/// <summary>
/// The game clock of one engine, the one place game code reads time from (through
/// <see cref="GameManager.m_fTime"/>, <see cref="GameManager.m_fDeltaTime"/> and
/// <see cref="GameManager.m_iTimeframeCount"/>). The game manager copies the engine's clock into it once a
/// frame; tests may set it directly.
/// </summary>
public sealed class GameClock
{
    public int m_iTimeframeCount;
    public float m_fTime;
    public float m_fDeltaTime;
    public bool m_bTimeframeCountRemainder3;
    public bool m_bTimeframeCountRemainder4;
    public bool m_bTimeframeCountRemainder6;
    public bool m_bTimeframeCountRemainder8;
    public bool m_bTimeframeCountRemainder11;
    public bool m_bTimeframeCountRemainder19;
    public bool m_bTimeframeCountRemainder10;
    public bool m_bTimeframeCountRemainder26;
    public ERuntimePlatform m_eRuntimePlatform;
}
