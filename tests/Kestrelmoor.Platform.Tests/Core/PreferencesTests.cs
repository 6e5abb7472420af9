/*
 * Checks how StoredPreferences keeps values on disk: the round trip itself, files that are
 * damaged, oversized or not files at all, and saves that fail or are refused. A test typically
 * puts something at the store's file name, opens it with StoredPreferences.Open or through a
 * HeadlessHost given the same folder, and opens it again after a save to see what reached the
 * disk. The cases share no files, because each works under its own _dir, which Dispose removes.
 * The last two tests go beyond storage, to key bindings read from Prefs and to the check on page
 * addresses.
 */
using Kestrelmoor.Platform;

namespace Kestrelmoor.Platform.Tests.Core;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives each case its own path.
    /// Only the path is made here; a test that places a file before the first Open must create the
    /// folder itself.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "km-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Some tests never create the folder, and Delete throws on a missing one, hence the check.
        // The delete is recursive because saves, set-aside copies and subfolders may be left in
        // it.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void Values_round_trip_through_the_file_with_their_types()
    {
        var p = StoredPreferences.Open(_dir);
        p.SetInt("Coin", 1250);
        // The sum is compared for exact equality after the reload, so the stored form must bring
        // back the same float, with no rounding to fewer digits.
        p.SetFloat("SensitivityX", 0.1f + 0.2f);
        // Quotes, braces and non-ASCII characters inside the value must be escaped or encoded in
        // the file without ending the surrounding string early.
        p.SetString("SaveDataKestrelmoor", "{\"m_iVersion\":3, \"text\":\"双倍\"}");
        p.SetInt("Gone", 1);
        // The key is set and deleted before the one save, so it must not appear in the file.
        p.DeleteKey("Gone");
        Assert.True(p.Save());

        // The checks use a second Open rather than p, so they depend on what Save wrote.
        var q = StoredPreferences.Open(_dir);
        Assert.Equal(1250, q.GetInt("Coin"));
        Assert.Equal(0.1f + 0.2f, q.GetFloat("SensitivityX"));
        Assert.Equal("{\"m_iVersion\":3, \"text\":\"双倍\"}", q.GetString("SaveDataKestrelmoor"));
        Assert.False(q.HasKey("Gone"));
        // A key read as another type gives the default.
        Assert.Equal(7, q.GetInt("SensitivityX", 7));
        Assert.Null(q.Problem);
    }

    [Fact]
    public void An_interrupted_save_leaves_the_previous_file_whole()
    {
        var p = StoredPreferences.Open(_dir);
        p.SetInt("Coin", 10);
        p.Save();
        // A crash while writing leaves a partial temporary file beside the real one.
        File.WriteAllText(Path.Combine(_dir, StoredPreferences.FileName + ".tmp"), "{\"format\":1,\"int\":{\"Coin\":99");

        // The partial file says 99 and the real one 10, so reading 10 shows that the leftover was
        // not taken as newer data. Open also removes the leftover and reports no problem, since
        // nothing was lost.
        var q = StoredPreferences.Open(_dir);
        Assert.Equal(10, q.GetInt("Coin"));
        Assert.Null(q.Problem);
        Assert.False(File.Exists(Path.Combine(_dir, StoredPreferences.FileName + ".tmp")));
    }

    /// <summary>
    /// The cases fail at different depths: text that is not JSON, an object missing its last brace,
    /// stray characters before an object, a format number that is not accepted, and valid JSON
    /// whose top level is an array. In all of them nothing is kept, unlike the next theory, where
    /// single values are dropped.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"format\":1,\"int\":{\"Coin\":1}")]
    [InlineData("\u00ff\u00fe{}")]
    [InlineData("{\"format\":99}")]
    [InlineData("[1,2,3]")]
    public void A_damaged_file_is_set_aside_and_the_game_starts_clean(string garbage)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, StoredPreferences.FileName);
        File.WriteAllText(path, garbage);

        // The engine opens its Prefs from DataDirectory, so the damaged file has to be in place
        // before the host is built.
        using var host = new HeadlessHost(new HeadlessOptions { DataDirectory = _dir });
        host.ExpectErrors();
        var prefs = host.Engine.Prefs;
        Assert.Empty(prefs.Keys);
        Assert.NotNull(prefs.Problem);
        Assert.NotNull(prefs.SetAsidePath);
        // The set-aside file must hold the text unchanged, so a player's data can still be
        // recovered by hand, while the live name is left free.
        Assert.Equal(garbage, File.ReadAllText(prefs.SetAsidePath!));
        Assert.False(File.Exists(path));

        // Setting the damaged file aside must not block later saves: a new file is written under
        // the live name and reads back.
        prefs.SetInt("Coin", 5);
        Assert.True(prefs.Save());
        Assert.Equal(5, StoredPreferences.Open(_dir).GetInt("Coin"));
    }

    // Each file holds values that read beside ones that do not: the readable ones are kept, only the
    // others are dropped, and the original file is copied beside the live one.
    [Theory]
    [InlineData("{\"format\":1,\"int\":{\"Coin\":\"many\",\"Level\":4},\"string\":{\"Name\":\"Ann\"}}", "Coin")]
    [InlineData("{\"format\":1,\"int\":{\"Coin\":null,\"Level\":4},\"string\":{\"Name\":\"Ann\"}}", "Coin")]
    [InlineData("{\"format\":1,\"int\":{\"Coin\":99999999999,\"Level\":4},\"string\":{\"Name\":\"Ann\"}}", "Coin")]
    [InlineData("{\"format\":1,\"int\":{\"Coin\":2.5,\"Level\":4},\"string\":{\"Name\":\"Ann\"}}", "Coin")]
    [InlineData("{\"format\":1,\"int\":{\"Coin\":1,\"Coin\":2,\"Level\":4},\"string\":{\"Name\":\"Ann\"}}", "Coin")]
    [InlineData("{\"format\":1,\"int\":{\"Level\":4},\"float\":{\"Sens\":\"abc\"},\"string\":{\"Name\":\"Ann\"}}", "Sens")]
    [InlineData("{\"format\":1,\"int\":{\"Level\":4},\"float\":[1,2],\"string\":{\"Name\":\"Ann\"}}", "float")]
    [InlineData("{\"format\":1,\"int\":{\"Level\":4},\"string\":{\"Name\":\"Ann\",\"Bad\":\"\\ud800x\"}}", "Bad")]
    [InlineData("{\"format\":null,\"int\":{\"Level\":4},\"string\":{\"Name\":\"Ann\"}}", "format")]
    public void Values_that_read_are_kept_and_only_the_others_are_dropped(string text, string dropped)
    {
        // Coin fails as text, as null, as 99999999999 (above the int limit of 2147483647), as the
        // fraction 2.5, and when given twice. The "Bad" string fails on half of a surrogate pair.
        // When a whole section or the format entry is unusable, DroppedKeys names that entry,
        // "float" or "format", instead of a key inside it.
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, StoredPreferences.FileName);
        File.WriteAllText(path, text);

        using var host = new HeadlessHost(new HeadlessOptions { DataDirectory = _dir });
        host.ExpectErrors();
        var prefs = host.Engine.Prefs;
        Assert.Equal(4, prefs.GetInt("Level"));
        Assert.Equal("Ann", prefs.GetString("Name"));
        Assert.Contains(dropped, prefs.DroppedKeys);
        Assert.Contains(dropped, prefs.Problem);
        Assert.NotNull(prefs.SetAsidePath);
        Assert.Equal(text, File.ReadAllText(prefs.SetAsidePath!));
        // Saving stays allowed because the original text was kept aside first, so writing the live
        // file loses nothing.
        Assert.False(prefs.SavingRefused);

        prefs.SetInt("Coin", 5);
        Assert.True(prefs.Save());
        // The save writes just the values that were kept plus the new Coin, so the next Open finds
        // nothing to complain about and the problem is not reported twice.
        var again = StoredPreferences.Open(_dir);
        Assert.Equal(5, again.GetInt("Coin"));
        Assert.Equal(4, again.GetInt("Level"));
        Assert.Null(again.Problem);
    }

    [Fact]
    public void A_value_stored_in_another_section_still_reads_as_the_type_the_game_asks_for()
    {
        Directory.CreateDirectory(_dir);
        // Each value sits in a section other than the one its getter suggests: Sens is an int read
        // as a float, Coin is the text "12" under float, and Level is the text "7" under string.
        // Text that parses as a number counts as readable, so no Problem is set; "Ann" does not
        // parse, so GetInt returns the given default of -1.
        File.WriteAllText(Path.Combine(_dir, StoredPreferences.FileName),
            "{\"format\":1,\"int\":{\"Sens\":2},\"float\":{\"Coin\":\"12\"},\"string\":{\"Level\":\"7\",\"Name\":\"Ann\"}}");
        var p = StoredPreferences.Open(_dir);
        Assert.Null(p.Problem);
        Assert.Equal(12, p.GetInt("Coin"));
        Assert.Equal(7, p.GetInt("Level"));
        Assert.Equal(2f, p.GetFloat("Sens"));
        Assert.Equal(-1, p.GetInt("Name", -1));
    }

    [Fact]
    public void A_pipe_in_place_of_the_file_is_refused_and_never_written_over()
    {
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, StoredPreferences.FileName);
        using (var mk = System.Diagnostics.Process.Start("mkfifo", path)) mk.WaitForExit();
        // File.Exists is true for a pipe as well, so it cannot tell one from a real file. Opening
        // a pipe for reading blocks until a writer comes, so Open has to find out the kind before
        // it reads.
        Assert.True(File.Exists(path));

        var p = StoredPreferences.Open(_dir);
        Assert.True(p.SavingRefused);
        Assert.Contains("not a regular file", p.Problem);
        p.SetInt("Coin", 1);
        // A save that wrote a temporary file and renamed it would replace the pipe. The checks
        // therefore want Save to return false, no .tmp file, and a path that is still not a
        // regular file.
        Assert.False(p.Save());
        Assert.False(File.Exists(path + ".tmp"));
        Assert.False(FileKind.IsRegularFile(path));
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_refused_and_left_alone()
    {
        // This one call creates _dir, a folder under the preferences file name, and a folder
        // within it whose survival shows that nothing was cleared away.
        Directory.CreateDirectory(Path.Combine(_dir, StoredPreferences.FileName, "inside"));
        var p = StoredPreferences.Open(_dir);
        Assert.True(p.SavingRefused);
        Assert.Contains("is a folder", p.Problem);
        p.SetInt("Coin", 1);
        Assert.False(p.Save());
        Assert.True(Directory.Exists(Path.Combine(_dir, StoredPreferences.FileName, "inside")));
        // A refused save counts as a failed one, so the counter goes from 0 to 1.
        Assert.Equal(1, p.SaveFailureCount);
    }

    [Fact]
    public void A_folder_at_the_temporary_name_makes_saves_fail_with_a_message_and_keeps_the_file()
    {
        var p = StoredPreferences.Open(_dir);
        p.SetInt("Coin", 3);
        Assert.True(p.Save());
        // Made after a good save, so a readable file exists while the temporary name is blocked. A
        // leftover temporary file is deleted by Open, but a folder there is only reported, and
        // reading goes on.
        Directory.CreateDirectory(Path.Combine(_dir, StoredPreferences.FileName + ".tmp"));

        var q = StoredPreferences.Open(_dir);
        Assert.Equal(3, q.GetInt("Coin"));
        Assert.Contains(".tmp", q.Problem);
        q.SetInt("Coin", 4);
        Assert.False(q.Save());
        // Save needs the temporary name before it touches the live file, so a failure there leaves
        // the old value 3 and not 4.
        Assert.Equal(3, StoredPreferences.Open(_dir).GetInt("Coin"));
    }

    [Fact]
    public void A_file_larger_than_any_save_is_set_aside_unread()
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, StoredPreferences.FileName);
        // SetLength gives the file its size without writing content. One byte over the limit is
        // the smallest size that must be turned away.
        using (var fs = File.Create(path)) fs.SetLength(StoredPreferences.MaxFileBytes + 1);
        var p = StoredPreferences.Open(_dir);
        Assert.Empty(p.Keys);
        Assert.Contains("larger", p.Problem);
        Assert.NotNull(p.SetAsidePath);
        Assert.Equal(StoredPreferences.MaxFileBytes + 1, new FileInfo(p.SetAsidePath!).Length);
        File.Delete(p.SetAsidePath!);
    }

    [Fact]
    public void A_value_too_large_to_store_fails_the_save_keeps_the_old_file_and_leaves_no_temporary_file()
    {
        var p = StoredPreferences.Open(_dir);
        p.SetString("Save", "small");
        Assert.True(p.Save());
        // SetString takes the oversized value without failing; the limit shows only when Save
        // returns false. The file on disk then still holds "small".
        p.SetString("Save", new string('x', StoredPreferences.MaxStringLength + 1));
        Assert.False(p.Save());
        Assert.Contains("too large", p.Problem);
        Assert.False(File.Exists(Path.Combine(_dir, StoredPreferences.FileName + ".tmp")));
        Assert.Equal("small", StoredPreferences.Open(_dir).GetString("Save"));
    }

    [Fact]
    public void Stored_bindings_override_defaults_and_bad_ones_are_ignored()
    {
        using var host = new HeadlessHost(new HeadlessOptions { DataDirectory = _dir });
        // The stored binding is set before DefineAction, which looks it up under the prefix plus
        // the action name. In the comma-separated list "Nonsense" names no key and is skipped,
        // while F replaces the default Space instead of joining it.
        host.Engine.Prefs.SetString(InputSystem.BindingKeyPrefix + "Jump", "Nonsense,F");
        host.Engine.Input.DefineAction("Jump", Key.Space);
        Assert.Equal(new[] { new InputBinding(Key.F) }, host.Engine.Input.GetBindings("Jump"));

        // A press shows as down only in the first frame after it; in the second frame the action
        // is still held but no longer down. The release shows as up in the frame that follows it.
        host.Input.PressKey(Key.F);
        host.RunFrame();
        Assert.True(host.Engine.Input.GetActionDown("Jump"));
        host.RunFrame();
        Assert.True(host.Engine.Input.GetAction("Jump"));
        Assert.False(host.Engine.Input.GetActionDown("Jump"));
        host.Input.ReleaseKey(Key.F);
        host.RunFrame();
        Assert.True(host.Engine.Input.GetActionUp("Jump"));
    }

    [Theory]
    [InlineData("https://example.org/page", true)]
    [InlineData("http://example.org/page", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    public void Only_https_pages_are_opened(string url, bool opened)
    {
        using var host = new HeadlessHost();
        var seen = new List<Uri>();
        // The handler records the address in place of opening a browser. The count proves that a
        // refused address never reaches the handler, which the return value alone would not show.
        host.Engine.Device.OpenUrlHandler = seen.Add;
        Assert.Equal(opened, host.Engine.Device.OpenUrl(url));
        Assert.Equal(opened ? 1 : 0, seen.Count);
    }
}
