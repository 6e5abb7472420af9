using Kestrelmoor.Platform;
using Kestrelmoor.Tests.Data;

namespace Kestrelmoor.Tests.Persist;

/// <summary>
/// A headless engine over a data folder of its own that can be closed and opened again, as a player
/// closes the game and starts it later; the stored preferences go through their file in between.
/// </summary>
internal sealed class StoredDataHost : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kestrelmoor-stored-" + Guid.NewGuid().ToString("N"));

    public StoredDataHost()
    {
        Host = Open();
        StoredDataNotices.TakeAll();
    }

    public HeadlessHost Host { get; private set; }

    public StoredPreferences Prefs => Host.Engine.Prefs;

    /// <summary>Closes the engine (which writes the preferences) and starts a new one on the same folder.</summary>
    public void Restart()
    {
        Host.Dispose();
        Host = Open();
    }

    // Each engine holds its own tables: they are built in every new one, as the start-up does.
    private HeadlessHost Open()
    {
        var host = new HeadlessHost(new HeadlessOptions { DataDirectory = _folder });
        GameDataFixture.Build();
        return host;
    }

    public void Dispose()
    {
        StoredDataNotices.TakeAll();
        Host.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
