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
        if (!ReferenceEquals(s_pCacheEngine, engine))
        {
            m_pResourceDict.Clear();
            s_pCacheEngine = engine;
        }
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
