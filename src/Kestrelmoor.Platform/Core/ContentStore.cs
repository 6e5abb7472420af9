namespace Kestrelmoor.Platform;

/// <summary>
/// Data assets (JSON and text) shipped in the game's content folder, addressed by resource path
/// without extension, e.g. "BehaviorTree/Kestrelmoor0". The folder is indexed once; a path is only
/// ever matched against that index, so text from elsewhere cannot name a file outside the folder.
/// Entries that are symbolic links are not indexed (nor folders behind them searched), and every file's
/// real path is checked to lie inside the folder's real path when indexed and again before it is read;
/// only a regular file is read (a pipe, device or socket is an error naming the file).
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
        _realRoot = RealPath(full);
        var options = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint, IgnoreInaccessible = true };
        foreach (var file in Directory.EnumerateFiles(full, "*", options))
        {
            if (!IsInside(file))
            {
                Log.Warning($"Content '{file}' leads outside the content folder and is ignored.");
                continue;
            }
            var rel = Path.GetRelativePath(full, file).Replace('\\', '/');
            int dot = rel.LastIndexOf('.');
            var key = dot > rel.LastIndexOf('/') ? rel[..dot] : rel;
            _files.TryAdd(key, file);
            _files.TryAdd(rel, file);
        }
    }

    public string Root { get; }

    private readonly string _realRoot = "";

    private bool IsInside(string file)
    {
        string real;
        try { real = RealPath(file); }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
        var rel = Path.GetRelativePath(_realRoot, real);
        return rel != ".." && !rel.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal) && !Path.IsPathRooted(rel);
    }

    /// <summary>The path with every symbolic link along it resolved.</summary>
    internal static string RealPath(string path, int depth = 0)
    {
        if (depth > 40) throw new IOException($"Too many symbolic links at '{path}'.");
        var full = Path.GetFullPath(path);
        var root = Path.GetPathRoot(full) ?? "";
        var current = root;
        foreach (var part in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(current, part);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            var target = info.LinkTarget;
            current = target == null ? next : RealPath(Path.IsPathRooted(target) ? target : Path.Combine(current, target), depth + 1);
        }
        return current;
    }

    public IEnumerable<string> Paths => _files.Keys.Concat(_memory.Keys).Where(k => !k.Contains('.')).Distinct();

    public void Add(string path, string text) => _memory[path] = text;

    public bool Contains(string path) => path != null && (_memory.ContainsKey(path) || _files.ContainsKey(path));

    /// <summary>The text at a resource path, or null with an error line when there is none.</summary>
    public string? LoadText(string path)
    {
        if (path != null && _memory.TryGetValue(path, out var m)) return m;
        if (path != null && _files.TryGetValue(path, out var file))
        {
            if (!IsInside(file))
            {
                Log.Error($"Content '{path}' leads outside the content folder and is not read.");
                return null;
            }
            // Only regular files are read: opening a named pipe waits for a writer for ever, and a device or
            // socket is no content either.
            if (!FileKind.IsRegularFile(file))
            {
                Log.Error($"Content '{path}' ({file}) is not a regular file (a pipe, device, socket or folder) and is not read.");
                return null;
            }
            try { return File.ReadAllText(file); }
            catch (IOException ex) { Log.Error($"Content '{path}' could not be read: {ex.Message}"); return null; }
            catch (UnauthorizedAccessException ex) { Log.Error($"Content '{path}' could not be read: {ex.Message}"); return null; }
        }
        Log.Error($"No content asset at resource path '{path ?? "<null>"}'.");
        return null;
    }
}
