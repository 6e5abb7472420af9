namespace Kestrelmoor.Platform;

/// <summary>
/// Data assets (JSON and text) shipped in the game's content folder, addressed by resource path
/// without extension, e.g. "BehaviorTree/Kestrelmoor0". The folder is indexed once; a path is only
/// ever matched against that index, so text from elsewhere cannot name a file outside the folder.
/// Assets can also be added in memory (tests, generated content).
/// </summary>
public sealed class ContentStore
{
    private readonly Dictionary<string, string> _files = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _memory = new(StringComparer.Ordinal);

    public ContentStore(string root)
    {
        Root = root;
        if (!Directory.Exists(root)) return;
        var full = Path.GetFullPath(root);
        foreach (var file in Directory.EnumerateFiles(full, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(full, file).Replace('\\', '/');
            int dot = rel.LastIndexOf('.');
            var key = dot > rel.LastIndexOf('/') ? rel[..dot] : rel;
            _files.TryAdd(key, file);
            _files.TryAdd(rel, file);
        }
    }

    public string Root { get; }

    public IEnumerable<string> Paths => _files.Keys.Concat(_memory.Keys).Where(k => !k.Contains('.')).Distinct();

    public void Add(string path, string text) => _memory[path] = text;

    public bool Contains(string path) => path != null && (_memory.ContainsKey(path) || _files.ContainsKey(path));

    /// <summary>The text at a resource path, or null with an error line when there is none.</summary>
    public string? LoadText(string path)
    {
        if (path != null && _memory.TryGetValue(path, out var m)) return m;
        if (path != null && _files.TryGetValue(path, out var file))
        {
            try { return File.ReadAllText(file); }
            catch (IOException ex) { Log.Error($"Content '{path}' could not be read: {ex.Message}"); return null; }
            catch (UnauthorizedAccessException ex) { Log.Error($"Content '{path}' could not be read: {ex.Message}"); return null; }
        }
        Log.Error($"No content asset at resource path '{path ?? "<null>"}'.");
        return null;
    }
}
