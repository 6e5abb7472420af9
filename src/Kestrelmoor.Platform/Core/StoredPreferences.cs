using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kestrelmoor.Platform;

/// <summary>Where the user's data lives.</summary>
public static class DataPaths
{
    public const string EnvironmentVariable = "KESTRELMOOR_DATA_DIR";

    /// <summary>
    /// The data folder: an explicit folder if given, else the environment variable, else the XDG data
    /// home on Linux (~/.local/share/Kestrelmoor) or the application-data folder elsewhere.
    /// </summary>
    public static string Resolve(string? explicitFolder)
    {
        if (!string.IsNullOrWhiteSpace(explicitFolder)) return Path.GetFullPath(explicitFolder);
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (string.IsNullOrWhiteSpace(xdg) || !Path.IsPathRooted(xdg))
                xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(xdg, "Kestrelmoor");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Kestrelmoor");
    }
}

/// <summary>
/// Stored key-value preferences (int, float, string), kept in one JSON file in the data folder.
/// Saving writes a temporary file, flushes it to disk and renames it over the old one, so a crash
/// mid-write leaves the previous file whole. A file that cannot be read is moved aside with a
/// message and the game starts with empty preferences.
/// </summary>
public sealed class StoredPreferences
{
    public const string FileName = "preferences.json";
    private const int FormatVersion = 1;

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private bool _dirty;

    private StoredPreferences(string folder)
    {
        Folder = folder;
    }

    public string Folder { get; }
    public string FilePath => Path.Combine(Folder, FileName);

    /// <summary>Set when the stored file was unreadable and moved aside: where it went.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>The last problem met while loading or saving, or null.</summary>
    public string? Problem { get; private set; }

    public static StoredPreferences Open(string folder)
    {
        var p = new StoredPreferences(folder);
        p.Load();
        return p;
    }

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        Remove(key);
        _ints[key] = value;
        _dirty = true;
    }

    public void SetFloat(string key, float value)
    {
        Remove(key);
        _floats[key] = value;
        _dirty = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Remove(key);
        _strings[key] = value;
        _dirty = true;
    }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
        _dirty = true;
    }

    public IEnumerable<string> Keys => _ints.Keys.Concat(_floats.Keys).Concat(_strings.Keys);

    private bool Remove(string key) => _ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key);

    /// <summary>Writes the preferences if anything changed. Returns false (and sets <see cref="Problem"/>) on failure.</summary>
    public bool Save()
    {
        if (!_dirty && File.Exists(FilePath)) return true;
        var tmp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            var root = new JsonObject
            {
                ["format"] = FormatVersion,
                ["int"] = ToObject(_ints, v => JsonValue.Create(v)),
                ["float"] = ToObject(_floats, v => JsonValue.Create(v.ToString("R", CultureInfo.InvariantCulture))),
                ["string"] = ToObject(_strings, v => JsonValue.Create(v)),
            };
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
                    root.WriteTo(w);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
            _dirty = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Problem = $"Preferences could not be saved to '{FilePath}': {ex.Message}";
            Log.Error(Problem);
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return false;
        }
    }

    private static JsonObject ToObject<T>(Dictionary<string, T> d, Func<T, JsonNode?> conv)
    {
        var o = new JsonObject();
        foreach (var kv in d.OrderBy(k => k.Key, StringComparer.Ordinal)) o[kv.Key] = conv(kv.Value);
        return o;
    }

    private void Load()
    {
        var path = FilePath;
        // A temporary file left by an interrupted save is never trusted: the renamed file is the truth.
        try { if (File.Exists(path + ".tmp")) File.Delete(path + ".tmp"); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        if (!File.Exists(path)) return;
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Problem = $"Preferences at '{path}' could not be read ({ex.Message}); starting with empty preferences.";
            Log.Error(Problem);
            return;
        }
        try
        {
            Parse(text);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or OverflowException)
        {
            _ints.Clear();
            _floats.Clear();
            _strings.Clear();
            SetAside(path, ex.Message);
        }
    }

    private void Parse(string text)
    {
        var node = JsonNode.Parse(text) as JsonObject ?? throw new FormatException("the file is not a JSON object");
        if (node["format"]?.GetValue<int>() is not FormatVersion) throw new FormatException("unknown format version");
        if (node["int"] is JsonObject ints)
            foreach (var kv in ints) _ints[kv.Key] = kv.Value!.GetValue<int>();
        if (node["float"] is JsonObject floats)
            foreach (var kv in floats)
                _floats[kv.Key] = float.Parse(kv.Value!.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture);
        if (node["string"] is JsonObject strings)
            foreach (var kv in strings) _strings[kv.Key] = kv.Value!.GetValue<string>();
    }

    private void SetAside(string path, string why)
    {
        var aside = $"{path}.damaged-{DateTime.UtcNow:yyyyMMddHHmmss}";
        try
        {
            int n = 1;
            while (File.Exists(aside)) aside = $"{path}.damaged-{DateTime.UtcNow:yyyyMMddHHmmss}-{n++}";
            File.Move(path, aside);
            SetAsidePath = aside;
            Problem = $"Preferences at '{path}' were damaged ({why}); the file was moved to '{aside}' and the game starts with empty preferences.";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Problem = $"Preferences at '{path}' were damaged ({why}) and could not be moved aside ({ex.Message}); starting with empty preferences.";
        }
        Log.Error(Problem);
    }
}
