/*
 * Writes a damaged preferences file, or puts a pipe in its place, starts the game on that folder
 * and checks where the start ends, which values survive and which notice the player gets. Damage
 * to the file itself leads to a copy set aside, while a bad save record inside a readable file
 * goes to a backup key. ShownTexts gathers the notices for both tests. Stored notices are static,
 * so they are drained before and after each test.
 */
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Core;

/// <summary>
/// The real game started headless on preferences files damaged as a hand edit or a broken disk leaves
/// them: it always reaches the consent panel or the lobby, keeps every value that reads, and keeps the
/// original beside the file it goes on with.
/// </summary>
public sealed class DamagedPreferencesStartTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "km-damaged-" + Guid.NewGuid().ToString("N"));

    public DamagedPreferencesStartTests()
    {
        Directory.CreateDirectory(_dir);
        // Drops notices left by an earlier test, which would otherwise turn up in this game's
        // messages.
        StoredDataNotices.TakeAll();
    }

    public void Dispose()
    {
        StoredDataNotices.TakeAll();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// A save record whose list is one entry over the accepted maximum. Its quotes are escaped
    /// because the record is placed inside a JSON string of the preferences file.
    /// </summary>
    private static readonly string HugeRecord = "{\\\"m_pDepositoryPersistList\\\":[" + string.Join(",", Enumerable.Repeat("{}", SaveRecordJson.MaxListLength + 1)) + "]}";

    // name, file text, whether the consent answer survives (lobby) or not (consent panel), whether a copy is kept beside.
    public static TheoryData<string, string, bool, bool> Files => new()
    {
        { "null value", "{\"format\":1,\"int\":{\"PrivacyPolicy\":1,\"Coin\":77,\"LadderScore\":null}}", true, true },
        { "null section", "{\"format\":1,\"int\":{\"PrivacyPolicy\":1,\"Coin\":77},\"float\":null}", true, true },
        { "duplicate key", "{\"format\":1,\"int\":{\"PrivacyPolicy\":1,\"Coin\":3,\"Coin\":77}}", true, true },
        { "wrong type per key", "{\"format\":1,\"int\":{\"PrivacyPolicy\":1,\"Coin\":77,\"LadderScore\":\"lots\"},\"float\":{\"SensitivityX\":true}}", true, true },
        { "number out of range", "{\"format\":1,\"int\":{\"PrivacyPolicy\":1,\"Coin\":77,\"LadderScore\":1e40}}", true, true },
        { "consent dropped", "{\"format\":1,\"int\":{\"PrivacyPolicy\":[1],\"Coin\":77}}", false, true },
        { "lone surrogate in a value", "{\"format\":1,\"int\":{\"PrivacyPolicy\":1,\"Coin\":77},\"string\":{\"Name\":\"\\ud800\"}}", true, true },
        { "lone surrogate in the save record", "{\"format\":1,\"int\":{\"PrivacyPolicy\":1,\"Coin\":77},\"string\":{\"SaveDataKestrelmoor\":\"{\\\"m_sSceneName\\\":\\\"\\\\ud800\\\"}\"}}", true, false },
        { "huge slot count", "{\"format\":1,\"int\":{\"PrivacyPolicy\":1,\"Coin\":77},\"string\":{\"SaveDataKestrelmoor\":\"" + HugeRecord + "\"}}", true, false },
    };

    /// <summary>
    /// Every file holds Coin 77, so one assert can show that readable values survive; in the
    /// duplicate key case the later 77 must win over the earlier 3. In the last two cases the outer
    /// JSON is sound and only the embedded record is bad, so no copy of the file is expected.
    /// </summary>
    [Theory]
    [MemberData(nameof(Files))]
    public void The_game_starts_keeps_what_reads_and_keeps_the_original(string what, string text, bool consentKept, bool copyKept)
    {
        // The name only labels the case in the test output.
        _ = what;
        var path = Path.Combine(_dir, StoredPreferences.FileName);
        File.WriteAllText(path, text);

        using var host = new HeadlessHost(new HeadlessOptions { DataDirectory = _dir });
        host.ExpectErrors();
        Assert.True(GameSetup.Configure(host.Engine, null, out var problem), problem);
        // Stops at either possible end, so that arriving at the wrong one fails in the asserts
        // below and not by running out of time.
        host.RunUntil(() => host.Engine.Scenes.ActiveScene.Name == GameScenes.Lobby
                            || UIManager.Instance?.UIBaseIsActive(EUIType.PrivacyPolicyPanel) == true, 5f);
        // Gives the notices a few frames to reach the message display or its queue.
        host.RunFrames(6);

        var prefs = host.Engine.Prefs;
        if (consentKept) Assert.Equal(GameScenes.Lobby, host.Engine.Scenes.ActiveScene.Name);
        else Assert.True(UIManager.Instance!.UIBaseIsActive(EUIType.PrivacyPolicyPanel));
        Assert.Equal(77, prefs.GetInt("Coin"));
        Assert.False(prefs.SavingRefused);
        if (copyKept)
        {
            // The copy must equal the damaged text exactly, so that nothing the game dropped is
            // lost to the player.
            Assert.Equal(text, File.ReadAllText(prefs.SetAsidePath!));
            Assert.Contains(LanguageManager.PreferencesKeptAsideText, ShownTexts());
        }
        else
        {
            // The record that did not read is kept under the backup key, and the player is told.
            Assert.True(prefs.HasKey("SaveDataKestrelmoorBackup"));
            Assert.Contains(LanguageManager.SaveUnreadableText, ShownTexts());
        }
        // The file the game goes on with still reads whole.
        Assert.True(prefs.Save());
        // Reopening what was just saved shows that the damage was not carried into the new file.
        Assert.Null(StoredPreferences.Open(_dir).Problem);
    }

    [Fact]
    public void A_pipe_in_place_of_the_file_asks_for_consent_and_is_never_written_over()
    {
        // The test makes its pipe with the mkfifo command, so elsewhere it ends here without
        // checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var path = Path.Combine(_dir, StoredPreferences.FileName);
        using (var mk = System.Diagnostics.Process.Start("mkfifo", path)) mk.WaitForExit();

        using var host = new HeadlessHost(new HeadlessOptions { DataDirectory = _dir });
        host.ExpectErrors();
        Assert.True(GameSetup.Configure(host.Engine, null, out var problem), problem);
        host.RunUntil(() => UIManager.Instance?.UIBaseIsActive(EUIType.PrivacyPolicyPanel) == true, 5f);
        host.RunFrames(6);

        Assert.True(host.Engine.Prefs.SavingRefused);
        Assert.Contains(LanguageManager.PreferencesUnreadableText, ShownTexts());
        Assert.False(host.Engine.Prefs.Save());
        // Writing a temporary file and renaming it over the path would replace the pipe with a
        // regular file; this and the next check show that neither step happened.
        Assert.False(FileKind.IsRegularFile(path));
        Assert.False(File.Exists(path + ".tmp"));
    }

    /// <summary>
    /// One message is on display while others wait in the queue, so both places are searched.
    /// UIManager must exist by then.
    /// </summary>
    private static List<string> ShownTexts()
    {
        var ui = UIManager.Instance!;
        var texts = new List<string> { ui.PopMessageText };
        texts.AddRange(ui.PopMessageQueue.Select(r => r.m_sText));
        return texts;
    }
}
