using Kestrelmoor.Platform;

namespace Kestrelmoor.Core.Persist;

/// <summary>
/// What the loaders of stored progress found wrong (damaged save text, unknown kinds, unreadable unlock
/// records), kept as player-facing texts until the start-up can show them as pop messages. Loading never
/// stops for these: each loader falls back to a safe value, keeps the unreadable text under a backup key
/// and reports here.
/// </summary>
public static class StoredDataNotices
{
    // Per-run values kept in the engine's game state, so each engine has its own.
    internal sealed class StoredDataNoticesRun
    {
        public static StoredDataNoticesRun Of => GameState.Current.Get<StoredDataNoticesRun>();
        public readonly List<string> s_pending = new();
    }

    private static List<string> s_pending => StoredDataNoticesRun.Of.s_pending;

    /// <summary>The texts not shown yet, oldest first.</summary>
    public static IReadOnlyList<string> Pending => s_pending;

    /// <summary>Adds a text (once) and writes the technical detail to the log (none when it is logged already).</summary>
    public static void Report(string text, string? detail)
    {
        if (!s_pending.Contains(text)) s_pending.Add(text);
        if (detail != null) Log.Warning(detail);
    }

    /// <summary>Takes every pending text, oldest first, and clears the list.</summary>
    public static List<string> TakeAll()
    {
        var all = new List<string>(s_pending);
        s_pending.Clear();
        return all;
    }

    /// <summary>
    /// Keeps an unreadable stored text under the key's one backup key ("KeyBackup"), replacing an older
    /// backup, and writes the preferences at once, so the text survives even if the game stops before its
    /// next save. A text that the backup already holds is not written again: a record that every start
    /// finds unreadable keeps one backup, not one per start. Returns the key used.
    /// </summary>
    public static string KeepBackup(StoredPreferences prefs, string key, string text)
    {
        var backup = key + "Backup";
        if (prefs.HasKey(backup) && prefs.GetString(backup, "") == text) return backup;
        prefs.SetString(backup, text);
        prefs.Save();
        return backup;
    }
}
