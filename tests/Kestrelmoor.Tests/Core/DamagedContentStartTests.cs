/*
 * Each test damages files in a private copy of the content before it creates a host, runs the game
 * into a level, then checks the reported errors or warnings and the state the game fell back to.
 * The copy and an empty data folder are made in the constructor. Singletons, stored notices and
 * the log sink belong to the process, so every test must leave the level, dispose its host and put
 * the sink back if it changed it, or later tests would see the remains.
 */
using Kestrelmoor.Platform;
using Kestrelmoor.Platform.Tests.Core;
using Kestrelmoor.Tests.Lobby;

namespace Kestrelmoor.Tests.Core;

/// <summary>
/// The real game on a copy of its content folder in which files were replaced by what does not belong
/// there (named pipes, a configuration that is not valid Unicode): each gives a clear error or a default,
/// and the game goes on.
/// </summary>
public sealed class DamagedContentStartTests : IDisposable
{
    /// <summary>
    /// A fresh GUID gives each test instance its own folder, so the damage stays out of the real
    /// content and of other tests.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "km-content-" + Guid.NewGuid().ToString("N"));
    private readonly string _content;

    public DamagedContentStartTests()
    {
        _content = Path.Combine(_dir, "content");
        Copy(Path.Combine(AppContext.BaseDirectory, "content"), _content);
        Directory.CreateDirectory(Path.Combine(_dir, "data"));
    }

    /// <summary>
    /// xUnit calls this after each test. A folder that cannot be deleted is left behind rather than
    /// failing the test.
    /// </summary>
    public void Dispose()
    {
        StoredDataNotices.TakeAll();
        LobbyGame.ResetProcessState();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    /// <summary>
    /// Starts straight in the arena and returns once the quest placement is done. The caller owns
    /// the host and must leave the level and dispose it.
    /// </summary>
    private HeadlessHost StartLevel()
    {
        var host = new HeadlessHost(new HeadlessOptions { ContentRoot = _content, DataDirectory = Path.Combine(_dir, "data"), Seed = 3 });
        host.ExpectErrors();
        Assert.True(GameSetup.Configure(host.Engine, "ColossalGladiatorArena_60", out var problem), problem);
        // The pattern also matches a null Current, so the loop waits through the frames before the
        // placement exists. It gives up after 60 frames, which is why the assert follows.
        for (int i = 0; i < 60 && QuestPlacement.Current is not { m_bPlaced: true }; i++) host.RunFrames(1);
        Assert.True(QuestPlacement.Current is { m_bPlaced: true });
        return host;
    }

    [Fact]
    public void Pipes_in_place_of_the_settings_a_tree_and_a_talk_are_errors_naming_them_and_the_match_goes_on()
    {
        string[] replaced = { "Settings/Advertising.json", "Settings/Configuration.json", "BehaviorTree/Kestrelmoor0.json", "Kestrelmoor/Dialogue/6001.json" };
        var guards = new List<PipeGuard>();
        foreach (var rel in replaced)
        {
            var path = Path.Combine(_content, rel);
            File.Delete(path);
            // Opening a named pipe for reading blocks until a writer appears, so a careless read
            // would hang the run. The guard's Fired flag shows below whether a read was caught
            // waiting.
            guards.Add(PipeGuard.Make(path, TimeSpan.FromSeconds(60)));
        }
        try
        {
            // A normal start (consent given before) reaches the lobby, where the adverts read their settings;
            // then a level is played.
            var host = new HeadlessHost(new HeadlessOptions { ContentRoot = _content, DataDirectory = Path.Combine(_dir, "data"), Seed = 3 });
            host.ExpectErrors();
            // Must be set before the game is configured, or loading would stop at the consent
            // panel and the lobby would not be reached.
            host.Engine.Prefs.SetInt(Loading.PrivacyPolicyKey, 1);
            Assert.True(GameSetup.Configure(host.Engine, null, out var problem), problem);
            try
            {
                host.RunUntil(() => Kestrelmoor.Ui.LobbyPanels.Lobby.Instance != null, 10f);
                host.RunSeconds(1f);
                host.Engine.Scenes.LoadScene("ColossalGladiatorArena_60");
                for (int i = 0; i < 60 && QuestPlacement.Current is not { m_bPlaced: true }; i++) host.RunFrames(1);
                Assert.True(QuestPlacement.Current is { m_bPlaced: true });
                // The quartermaster's offer is the talk whose file is a pipe.
                var dwarf = QuestPlacement.Current!.m_pResidentList.Single(c => c.m_eCharacterType == ECharacterType.Dwarf);
                // The talk cannot be read, yet the dialogue has to come to an end;
                // m_bDialogueIsFinish confirms that below.
                DialogueManager.Instance!.ShowTalk(dwarf);
                host.RunFrames(60);
                Assert.All(guards, g => Assert.False(g.Fired, "a read waited on a pipe"));
                foreach (var rel in replaced)
                {
                    // Errors name a resource without its extension: "Settings/Advertising.json" is
                    // looked for as 'Settings/Advertising'.
                    var resource = rel[..rel.LastIndexOf('.')];
                    Assert.Contains(host.Engine.Errors, e => e.Contains($"'{resource}'", StringComparison.Ordinal) && e.Contains("not a regular file", StringComparison.Ordinal));
                }
                // The configuration gate fell back to its own record, and the match still runs.
                Assert.NotNull(ServerConfiguration.Instance!.m_pConfig);
                Assert.True(DialogueManager.Instance.m_bDialogueIsFinish);
                Assert.Equal(EMatchState.Start, Match.Instance!.m_eMatchState);
            }
            finally
            {
                LobbyGame.LeaveLevel(host);
                host.Dispose();
            }
        }
        finally
        {
            // The guards go last, after the host, because the game could still read from a pipe
            // while it runs.
            foreach (var g in guards) g.Dispose();
        }
    }

    /// <summary>
    /// The escapes are plain ASCII in the file; only decoding them yields half of a surrogate pair,
    /// a high one in the first case and a low one in the second. The other fields differ from the
    /// defaults (999999 against 0, false against true), so a partly applied file would show in the
    /// asserts.
    /// </summary>
    [Theory]
    [InlineData("{\"m_sDownloadURL\":\"\\ud800\",\"m_iVersion\":999999}")]
    [InlineData("{\"m_bShowAD\":false,\"m_sDownloadURL\":\"\\udc00x\"}")]
    public void A_configuration_that_is_not_valid_unicode_gives_the_defaults_with_a_log_line(string text)
    {
        File.WriteAllText(Path.Combine(_content, "Settings", "Configuration.json"), text);
        var logged = new List<string>();
        var sink = Log.Sink;
        bool enabled = Log.Enabled;
        Log.Enabled = true;
        Log.Sink = (level, line) =>
        {
            // The lock is there because a line may be logged from another thread and List is not
            // thread-safe. Every line still goes on to the previous sink.
            if (level == LogLevel.Warning) lock (logged) logged.Add(line);
            sink(level, line);
        };
        HeadlessHost host;
        try
        {
            host = StartLevel();
            host.RunFrames(5);
        }
        finally
        {
            // Restored before the asserts, so that a failing one cannot leave the capturing sink
            // in place for other tests.
            Log.Sink = sink;
            Log.Enabled = enabled;
        }
        Assert.Contains(logged, l => l.Contains("configuration could not be read", StringComparison.Ordinal));
        try
        {
            var config = ServerConfiguration.Instance!.m_pConfig;
            Assert.NotNull(config);
            Assert.True(config!.m_bShowAD);
            Assert.Equal(0, config.m_iVersion);
            Assert.False(UIManager.Instance!.CurrentDialog is { IsOpen: true });
            // The parser rejects the text as a whole, so the values checked above are defaults and
            // not remains of the file.
            Assert.Null(ServerConfiguration.TryParse(text));
        }
        finally
        {
            LobbyGame.LeaveLevel(host);
            host.Dispose();
        }
    }
}
