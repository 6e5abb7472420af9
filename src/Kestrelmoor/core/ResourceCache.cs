using Kestrelmoor.Platform;

namespace Kestrelmoor;

/// <summary>
/// Loads each resource path once and keeps the result: object templates from the engine's template
/// registry, data assets from its content store, and any kind a subsystem teaches it through
/// <see cref="AddLoader"/>. A path that names nothing is remembered as nothing and not tried again.
/// </summary>
public sealed class ResourceCache : DataSingleton<ResourceCache>
{
    private static readonly object s_sync = new();
    private static readonly List<Func<Engine, string, object?>> s_loaders = new();
    private static Engine? s_pCacheEngine;

    /// <summary>Resource path -> loaded object (null when the path named nothing).</summary>
    public static readonly Dictionary<string, object?> m_pResourceDict = new(StringComparer.Ordinal);

    /// <summary>Icons of item kinds, filled by the icon views as they need them.</summary>
    public readonly Dictionary<EItemType, Sprite> m_pItemIconDict = new();

    /// <summary>Icons of character kinds, filled by the icon views as they need them.</summary>
    public readonly Dictionary<ECharacterType, Sprite> m_pCharacterIconDict = new();

    /// <summary>
    /// Where a missing item icon comes from: the icon that the kind's template (at
    /// <see cref="AssetPathTool.GetItemTypePath"/>) carries. Set by the subsystem that builds the item templates.
    /// </summary>
    public static Func<EItemType, Sprite?>? ItemIconSource { get; set; }

    /// <summary>Where a missing character icon comes from (the kind's template at <see cref="AssetPathTool.GetCharacterTypePath"/>).</summary>
    public static Func<ECharacterType, Sprite?>? CharacterIconSource { get; set; }

    /// <summary>The icon of an item kind: from the cache, else from its template (then cached); null when it has none.</summary>
    public Sprite? GetItemIcon(EItemType type)
    {
        SyncEngine();
        if (m_pItemIconDict.TryGetValue(type, out var s)) return s;
        var loaded = ItemIconSource?.Invoke(type);
        if (loaded != null) m_pItemIconDict[type] = loaded;
        return loaded;
    }

    /// <summary>The icon of a character kind: from the cache, else from its template (then cached).</summary>
    public Sprite? GetCharacterIcon(ECharacterType type)
    {
        SyncEngine();
        if (m_pCharacterIconDict.TryGetValue(type, out var s)) return s;
        var loaded = CharacterIconSource?.Invoke(type);
        if (loaded != null) m_pCharacterIconDict[type] = loaded;
        return loaded;
    }

    private static void SyncEngine()
    {
        var engine = Engine.CurrentOrNull;
        if (ReferenceEquals(s_pCacheEngine, engine)) return;
        m_pResourceDict.Clear();
        Instance.m_pItemIconDict.Clear();
        Instance.m_pCharacterIconDict.Clear();
        s_pCacheEngine = engine;
    }

    /// <summary>
    /// Teaches the cache another kind of resource (behaviour trees, materials...): the loader returns the
    /// object at a path, or null when it has none there. Loaders are asked after the template registry.
    /// </summary>
    public static void AddLoader(Func<Engine, string, object?> loader)
    {
        lock (s_sync)
        {
            if (!s_loaders.Contains(loader)) s_loaders.Add(loader);
        }
    }

    /// <summary>The resource at a path as a <typeparamref name="T"/>, or null when the path names nothing
    /// or names a resource of another kind.</summary>
    public static T? LoadResource<T>(string path) where T : class
    {
        var engine = Engine.Current;
        // Loaded objects belong to one engine; a new engine (a new test host) starts with an empty cache.
        SyncEngine();
        if (path == null) return null;
        if (!m_pResourceDict.TryGetValue(path, out var found))
        {
            found = Load(engine, path);
            m_pResourceDict[path] = found;
        }
        return found as T;
    }

    private static object? Load(Engine engine, string path)
    {
        if (engine.Templates.Contains(path)) return engine.Templates.Load(path);
        Func<Engine, string, object?>[] loaders;
        lock (s_sync) loaders = s_loaders.ToArray();
        foreach (var loader in loaders)
        {
            var o = loader(engine, path);
            if (o != null) return o;
        }
        if (engine.Content.Contains(path)) return engine.Content.LoadText(path);
        Log.Error($"No resource at path '{path}'.");
        return null;
    }
}
