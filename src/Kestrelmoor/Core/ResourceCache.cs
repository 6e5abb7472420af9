using Kestrelmoor.Platform;

namespace Kestrelmoor.Core;

/// <summary>
/// Loads each resource path once and keeps the result: object templates from the engine's template
/// registry, data assets from its content store, and any kind a subsystem teaches it through
/// <see cref="AddLoader"/>. A path that names nothing is remembered as nothing and not tried again.
/// Each engine has its own cache (it is the engine's data singleton), so loaded objects never reach
/// another engine.
/// </summary>
public sealed class ResourceCache : DataSingleton<ResourceCache>
{
    private readonly object m_pSync = new();
    private readonly List<Func<Engine, string, object?>> m_pLoaders = new();
    private readonly Dictionary<string, object?> m_pResources = new(StringComparer.Ordinal);

    /// <summary>Resource path -> loaded object (null when the path named nothing), of the running engine.</summary>
    public static Dictionary<string, object?> m_pResourceDict => Instance.m_pResources;

    /// <summary>Icons of item kinds, filled by the icon views as they need them.</summary>
    public readonly Dictionary<EItemType, Sprite> m_pItemIconDict = new();

    /// <summary>Icons of character kinds, filled by the icon views as they need them.</summary>
    public readonly Dictionary<ECharacterType, Sprite> m_pCharacterIconDict = new();

    /// <summary>
    /// Where a missing item icon comes from: the icon that the kind's template (at
    /// <see cref="AssetPathTool.GetItemTypePath"/>) carries. Set by the subsystem that builds the item templates.
    /// </summary>
    public static Func<EItemType, Sprite?>? ItemIconSource { get => Instance.m_pItemIconSource; set => Instance.m_pItemIconSource = value; }
    private Func<EItemType, Sprite?>? m_pItemIconSource;

    /// <summary>Where a missing character icon comes from (the kind's template at <see cref="AssetPathTool.GetCharacterTypePath"/>).</summary>
    public static Func<ECharacterType, Sprite?>? CharacterIconSource { get => Instance.m_pCharacterIconSource; set => Instance.m_pCharacterIconSource = value; }
    private Func<ECharacterType, Sprite?>? m_pCharacterIconSource;

    /// <summary>The icon of an item kind: from the cache, else from its template (then cached); null when it has none.</summary>
    public Sprite? GetItemIcon(EItemType type)
    {
        if (m_pItemIconDict.TryGetValue(type, out var s)) return s;
        var loaded = m_pItemIconSource?.Invoke(type);
        if (loaded != null) m_pItemIconDict[type] = loaded;
        return loaded;
    }

    /// <summary>The icon of a character kind: from the cache, else from its template (then cached).</summary>
    public Sprite? GetCharacterIcon(ECharacterType type)
    {
        if (m_pCharacterIconDict.TryGetValue(type, out var s)) return s;
        var loaded = m_pCharacterIconSource?.Invoke(type);
        if (loaded != null) m_pCharacterIconDict[type] = loaded;
        return loaded;
    }

    /// <summary>
    /// Teaches the cache another kind of resource (behaviour trees, materials...): the loader returns the
    /// object at a path, or null when it has none there. Loaders are asked after the template registry.
    /// The loader serves the running engine's cache.
    /// </summary>
    public static void AddLoader(Func<Engine, string, object?> loader)
    {
        var cache = Instance;
        lock (cache.m_pSync)
        {
            if (!cache.m_pLoaders.Contains(loader)) cache.m_pLoaders.Add(loader);
        }
    }

    /// <summary>The resource at a path as a <typeparamref name="T"/>, or null when the path names nothing
    /// or names a resource of another kind.</summary>
    public static T? LoadResource<T>(string path) where T : class
    {
        var engine = Engine.Current;
        if (path == null) return null;
        var cache = Instance;
        if (!cache.m_pResources.TryGetValue(path, out var found))
        {
            found = cache.Load(engine, path);
            cache.m_pResources[path] = found;
        }
        return found as T;
    }

    private object? Load(Engine engine, string path)
    {
        if (engine.Templates.Contains(path)) return engine.Templates.Load(path);
        Func<Engine, string, object?>[] loaders;
        lock (m_pSync) loaders = m_pLoaders.ToArray();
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
