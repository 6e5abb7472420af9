using Kestrelmoor.Platform;

namespace Kestrelmoor.Platform.Tests.Core;

public sealed class PreferencesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "km-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void Values_round_trip_through_the_file_with_their_types()
    {
        var p = StoredPreferences.Open(_dir);
        p.SetInt("Coin", 1250);
        p.SetFloat("SensitivityX", 0.1f + 0.2f);
        p.SetString("SaveDataKestrelmoor", "{\"m_iVersion\":3, \"text\":\"双倍\"}");
        p.SetInt("Gone", 1);
        p.DeleteKey("Gone");
        Assert.True(p.Save());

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

        var q = StoredPreferences.Open(_dir);
        Assert.Equal(10, q.GetInt("Coin"));
        Assert.Null(q.Problem);
        Assert.False(File.Exists(Path.Combine(_dir, StoredPreferences.FileName + ".tmp")));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"format\":1,\"int\":{\"Coin\":\"many\"}}")]
    [InlineData("{\"format\":1,\"float\":{\"SensitivityX\":\"abc\"}}")]
    [InlineData("{\"format\":99}")]
    [InlineData("[1,2,3]")]
    public void A_damaged_file_is_set_aside_and_the_game_starts_clean(string garbage)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, StoredPreferences.FileName);
        File.WriteAllText(path, garbage);

        using var host = new HeadlessHost(new HeadlessOptions { DataDirectory = _dir });
        host.ExpectErrors();
        var prefs = host.Engine.Prefs;
        Assert.Empty(prefs.Keys);
        Assert.NotNull(prefs.Problem);
        Assert.NotNull(prefs.SetAsidePath);
        Assert.Equal(garbage, File.ReadAllText(prefs.SetAsidePath!));
        Assert.False(File.Exists(path));

        prefs.SetInt("Coin", 5);
        Assert.True(prefs.Save());
        Assert.Equal(5, StoredPreferences.Open(_dir).GetInt("Coin"));
    }

    [Fact]
    public void Stored_bindings_override_defaults_and_bad_ones_are_ignored()
    {
        using var host = new HeadlessHost(new HeadlessOptions { DataDirectory = _dir });
        host.Engine.Prefs.SetString(InputSystem.BindingKeyPrefix + "Jump", "Nonsense,F");
        host.Engine.Input.DefineAction("Jump", Key.Space);
        Assert.Equal(new[] { new InputBinding(Key.F) }, host.Engine.Input.GetBindings("Jump"));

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
        host.Engine.Device.OpenUrlHandler = seen.Add;
        Assert.Equal(opened, host.Engine.Device.OpenUrl(url));
        Assert.Equal(opened ? 1 : 0, seen.Count);
    }
}
