using System.Globalization;
using System.Text;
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
/// mid-write leaves the previous file whole.
/// <para>Loading keeps every value that reads and drops only those that do not (a null, a wrong type, a
/// number out of range, text that is not valid Unicode); when anything was dropped a copy of the original
/// file is kept beside it and <see cref="Problem"/> says so. A file that is not a preferences file at all is
/// moved aside and the game starts with empty preferences. A file that could not be read or kept aside is
/// never written over: saving is refused with a message until the player deals with it.</para>
/// </summary>
public sealed class StoredPreferences
{
    public const string FileName = "preferences.json";
    private const int FormatVersion = 1;

    /// <summary>Files larger than this are not preferences the game wrote; they are refused unread.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>The longest string value kept or saved; a longer one is refused rather than filling memory.</summary>
    public const int MaxStringLength = 16 * 1024 * 1024;

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private bool _dirty;
    private string? _saveRefusal;

    private StoredPreferences(string folder)
    {
        Folder = folder;
    }

    public string Folder { get; }
    public string FilePath => Path.Combine(Folder, FileName);

    /// <summary>Set when the stored file was unreadable and moved aside, or partly readable and copied aside: where the original is kept.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>The keys that loading dropped because their values could not be read.</summary>
    public IReadOnlyList<string> DroppedKeys => _dropped;
    private readonly List<string> _dropped = new();

    /// <summary>The last problem met while loading or saving, or null.</summary>
    public string? Problem { get; private set; }

    /// <summary>How many saves have failed since the preferences were opened.</summary>
    public int SaveFailureCount { get; private set; }

    /// <summary>True when saving is refused because the stored file could not be read or kept aside.</summary>
    public bool SavingRefused => _saveRefusal != null;

    public static StoredPreferences Open(string folder)
    {
        var p = new StoredPreferences(folder);
        p.Load();
        return p;
    }

    /// <summary>The int under a key. A value stored as a whole float or as text of a whole number also reads.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        if (_ints.TryGetValue(key, out var v)) return v;
        if (_floats.TryGetValue(key, out var f) && f == MathF.Round(f) && f >= int.MinValue && f <= int.MaxValue) return (int)f;
        if (_strings.TryGetValue(key, out var s) && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return i;
        return defaultValue;
    }

    /// <summary>The float under a key. A value stored as an int or as text of a number also reads.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (_floats.TryGetValue(key, out var v)) return v;
        if (_ints.TryGetValue(key, out var i)) return i;
        if (_strings.TryGetValue(key, out var s) && TryParseFloat(s, out var f)) return f;
        return defaultValue;
    }

    /// <summary>The string under a key. A number stored under the key reads as its invariant text.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        if (_strings.TryGetValue(key, out var v)) return v;
        if (_ints.TryGetValue(key, out var i)) return i.ToString(CultureInfo.InvariantCulture);
        if (_floats.TryGetValue(key, out var f)) return f.ToString("R", CultureInfo.InvariantCulture);
        return defaultValue;
    }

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

    private string TempPath => FilePath + ".tmp";

    /// <summary>
    /// Writes the preferences if anything changed. Returns false (and sets <see cref="Problem"/>) on any
    /// failure; the old file then stays as it was and no temporary file is left behind.
    /// </summary>
    public bool Save()
    {
        if (_saveRefusal != null)
        {
            Problem = _saveRefusal;
            SaveFailureCount++;
            Log.Error(Problem);
            return false;
        }
        if (!_dirty && File.Exists(FilePath)) return true;
        var tmp = TempPath;
        bool madeTemp = false;
        try
        {
            if (Directory.Exists(tmp))
                throw new IOException($"a folder stands at the temporary file's name '{tmp}'");
            if (Directory.Exists(FilePath))
                throw new IOException("a folder stands at the file's name");
            if (File.Exists(FilePath) && !FileKind.IsRegularFile(FilePath))
                throw new IOException("the path is not a regular file");
            foreach (var kv in _strings)
                if (kv.Value.Length > MaxStringLength)
                    throw new InvalidOperationException($"the value of '{kv.Key}' is too large to store ({kv.Value.Length:N0} characters)");
            Directory.CreateDirectory(Folder);
            madeTemp = true;
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                // Written straight from the tables, keys in ordinal order (building a document first cost
                // as much again as the writing).
                using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
                {
                    w.WriteStartObject();
                    w.WriteNumber("format", FormatVersion);
                    w.WriteStartObject("int");
                    foreach (var key in SortedKeys(_ints)) w.WriteNumber(key, _ints[key]);
                    w.WriteEndObject();
                    w.WriteStartObject("float");
                    foreach (var key in SortedKeys(_floats)) w.WriteString(key, _floats[key].ToString("R", CultureInfo.InvariantCulture));
                    w.WriteEndObject();
                    w.WriteStartObject("string");
                    foreach (var key in SortedKeys(_strings)) w.WriteString(key, _strings[key]);
                    w.WriteEndObject();
                    w.WriteEndObject();
                }
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
            _dirty = false;
            Problem = null;
            return true;
        }
        catch (Exception ex)
        {
            Problem = $"Preferences could not be saved to '{FilePath}': {ex.Message}. The previous file was kept as it was.";
            SaveFailureCount++;
            Log.Error(Problem);
            if (madeTemp)
            {
                try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
            return false;
        }
    }

    private static string[] SortedKeys<T>(Dictionary<string, T> d)
    {
        var keys = new string[d.Count];
        d.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);
        return keys;
    }

    private void Load()
    {
        var path = FilePath;
        var tmp = TempPath;
        // A temporary file left by an interrupted save is never trusted: the renamed file is the truth.
        try { if (File.Exists(tmp) && FileKind.IsRegularFile(tmp)) File.Delete(tmp); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        if (Directory.Exists(tmp) || (File.Exists(tmp) && !FileKind.IsRegularFile(tmp)))
        {
            Refuse($"Something that is not a file stands at '{tmp}', where the game writes its preferences before renaming them; " +
                   "preferences cannot be saved until it is moved away.");
        }
        if (Directory.Exists(path))
        {
            Refuse($"'{path}' is a folder, not a preferences file; the game starts with empty preferences and will not save until it is moved away.");
            return;
        }
        if (!File.Exists(path)) return;
        if (!FileKind.IsRegularFile(path))
        {
            // A pipe or a device would block or never end when read: leave it alone.
            Refuse($"'{path}' is not a regular file (a pipe, a device or a socket); the game starts with empty preferences and will not save until it is replaced by a file.");
            return;
        }

        long length;
        try { length = new FileInfo(path).Length; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Unreadable(path, ex.Message);
            return;
        }
        if (length > MaxFileBytes)
        {
            SetAside(path, $"the file is {length:N0} bytes, larger than any preferences the game writes");
            return;
        }

        string text;
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            using var reader = new StreamReader(fs, new UTF8Encoding(false, throwOnInvalidBytes: true), detectEncodingFromByteOrderMarks: true);
            text = reader.ReadToEnd();
        }
        catch (DecoderFallbackException ex)
        {
            SetAside(path, "the file is not UTF-8 text: " + ex.Message);
            return;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or OutOfMemoryException)
        {
            Unreadable(path, ex.Message);
            return;
        }

        string? whole;
        try
        {
            whole = Parse(text);
        }
        catch (Exception ex)
        {
            whole = ex.Message;
        }
        if (whole != null)
        {
            _ints.Clear();
            _floats.Clear();
            _strings.Clear();
            _dropped.Clear();
            SetAside(path, whole);
            return;
        }
        if (_dropped.Count > 0)
        {
            KeepCopy(path);
            // The next save writes the file without what did not read; the copy keeps the original.
            _dirty = true;
        }
    }

    // Reads what it can. Returns why the file is not preferences at all (then nothing of it is used), or
    // null; single values that do not read are named in _dropped.
    private string? Parse(string text)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 64, AllowTrailingCommas = false });
        }
        catch (JsonException ex)
        {
            return "the file is not JSON: " + ex.Message;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "the file is not a JSON object";
            bool sawFormat = false;
            foreach (var member in root.EnumerateObject())
            {
                string name = SafeName(member);
                var value = member.Value;
                switch (name)
                {
                    case "format":
                        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var format))
                        {
                            // A file of another version is not read at all: its values may mean something else.
                            if (format != FormatVersion) return $"unknown format version {format}";
                            sawFormat = true;
                        }
                        else Drop("format");
                        break;
                    case "int":
                        ReadSection(value, name, ReadInt, _ints);
                        break;
                    case "float":
                        ReadSection(value, name, ReadFloat, _floats);
                        break;
                    case "string":
                        ReadSection(value, name, ReadString, _strings);
                        break;
                    default:
                        Drop(name);
                        break;
                }
            }
            if (!sawFormat && !_dropped.Contains("format")) Drop("format");
        }
        return null;
    }

    private delegate bool Reader<T>(JsonElement e, out T value);

    private void ReadSection<T>(JsonElement section, string sectionName, Reader<T> read, Dictionary<string, T> into)
    {
        if (section.ValueKind != JsonValueKind.Object)
        {
            Drop(sectionName);
            return;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in section.EnumerateObject())
        {
            string key = SafeName(member);
            // A key written twice keeps its last value, as a reader of the text would expect; the
            // earlier one is reported as dropped.
            if (!seen.Add(key)) Drop(key);
            if (key.Length == 0 || key.Contains('\uFFFD'))
            {
                Drop(key);
                continue;
            }
            if (read(member.Value, out var v))
            {
                // A key found in more than one section keeps the value read last.
                Remove(key);
                into[key] = v;
            }
            else
            {
                Drop(key);
            }
        }
    }

    private static string SafeName(JsonProperty member)
    {
        try { return member.Name; }
        catch (InvalidOperationException) { return "\uFFFD"; }
    }

    private static bool ReadInt(JsonElement e, out int value)
    {
        value = 0;
        return e.ValueKind switch
        {
            JsonValueKind.Number => e.TryGetInt32(out value),
            JsonValueKind.String => TryString(e, out var s) && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value),
            _ => false,
        };
    }

    private static bool ReadFloat(JsonElement e, out float value)
    {
        value = 0f;
        switch (e.ValueKind)
        {
            case JsonValueKind.Number:
                return e.TryGetSingle(out value) && float.IsFinite(value);
            case JsonValueKind.String:
                return TryString(e, out var s) && TryParseFloat(s, out value);
            default:
                return false;
        }
    }

    private static bool ReadString(JsonElement e, out string value)
    {
        value = "";
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                return TryString(e, out value) && value.Length <= MaxStringLength;
            case JsonValueKind.Number:
                value = e.GetRawText();
                return true;
            default:
                return false;
        }
    }

    // A string with a lone surrogate escape is not text.
    private static bool TryString(JsonElement e, out string value)
    {
        try
        {
            value = e.GetString() ?? "";
            return true;
        }
        catch (InvalidOperationException)
        {
            value = "";
            return false;
        }
    }

    private static bool TryParseFloat(string s, out float value)
        => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    private void Drop(string key)
    {
        if (!_dropped.Contains(key)) _dropped.Add(key);
    }

    // Some values did not read: the rest are kept, and the original stays beside the file so the next
    // save does not lose what could not be read.
    private void KeepCopy(string path)
    {
        var copy = AsideName(path);
        var names = string.Join(", ", _dropped.Take(10).Select(k => $"'{k}'")) + (_dropped.Count > 10 ? $" and {_dropped.Count - 10} more" : "");
        try
        {
            File.Copy(path, copy);
            SetAsidePath = copy;
            Problem = $"Some preferences at '{path}' could not be read ({names}); they were left out, everything else was kept, " +
                      $"and a copy of the original file was kept at '{copy}'.";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Refuse($"Some preferences at '{path}' could not be read ({names}) and no copy of the file could be kept ({ex.Message}); " +
                   "the file will not be written over.");
            return;
        }
        Log.Error(Problem);
    }

    private void Unreadable(string path, string why)
    {
        // Keep the player's file under another name before anything can write over it.
        var aside = AsideName(path);
        try
        {
            File.Move(path, aside);
            SetAsidePath = aside;
            Problem = $"Preferences at '{path}' could not be read ({why}); the file was moved to '{aside}' and the game starts with empty preferences.";
            Log.Error(Problem);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Refuse($"Preferences at '{path}' could not be read ({why}) or moved aside ({ex.Message}); the game starts with empty preferences and will not write over the file.");
        }
    }

    private void SetAside(string path, string why)
    {
        var aside = AsideName(path);
        try
        {
            File.Move(path, aside);
            SetAsidePath = aside;
            Problem = $"Preferences at '{path}' were damaged ({why}); the file was moved to '{aside}' and the game starts with empty preferences.";
            Log.Error(Problem);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Refuse($"Preferences at '{path}' were damaged ({why}) and could not be moved aside ({ex.Message}); the game starts with empty preferences and will not write over the file.");
        }
    }

    private static string AsideName(string path)
    {
        var stamp = DeviceClock.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}.damaged-{stamp}-{n}";
        return aside;
    }

    private void Refuse(string why)
    {
        _saveRefusal = why;
        Problem = why;
        Log.Error(why);
    }
}

/// <summary>What kind of file system entry a path is, without opening it (opening a pipe would block).</summary>
public static partial class FileKind
{
    private const uint TypeMask = 0xF000; // S_IFMT
    private const uint RegularFile = 0x8000; // S_IFREG

    /// <summary>True for a regular file (following links); false for a folder, pipe, device or socket.</summary>
    public static bool IsRegularFile(string path)
    {
        if (Directory.Exists(path)) return false;
        if (OperatingSystem.IsLinux() && TryLinuxMode(path, out var mode)) return (mode & TypeMask) == RegularFile;
        if (OperatingSystem.IsWindows()) return File.Exists(path);
        return File.Exists(path);
    }

    // The mode word of struct stat sits at offset 24 on 64-bit x86 Linux and 16 on 64-bit Arm Linux.
    private static bool TryLinuxMode(string path, out uint mode)
    {
        mode = 0;
        int offset = System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture switch
        {
            System.Runtime.InteropServices.Architecture.X64 => 24,
            System.Runtime.InteropServices.Architecture.Arm64 => 16,
            _ => -1,
        };
        if (offset < 0) return false;
        var buffer = new byte[256];
        try
        {
            if (Stat(path, buffer) != 0) return false;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        mode = BitConverter.ToUInt32(buffer, offset);
        return true;
    }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "stat", StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
    private static partial int Stat(string path, [System.Runtime.InteropServices.Out] byte[] buffer);
}
