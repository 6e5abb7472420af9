/*
 * Checks small application services: an account reset offered after repeated taps, the sponsor
 * link, the settings parser, the privacy policy text and two components that switch objects off by
 * platform or store channel. Tests that need an engine build their own host or UI fixture and
 * dispose it at the end, while the settings parser tests call AppInfo.Load directly. Simulated
 * time moves only when a test runs the host, so tap spacing is exact.
 */
using Kestrelmoor.Platform;
using Kestrelmoor.Tests.UI;

namespace Kestrelmoor.Tests.Services;

public class AppServiceTests
{
    [Fact]
    public void The_reset_tool_offers_the_reset_after_more_than_twenty_quick_taps()
    {
        using var f = new UiFixture();
        f.Host.RunSeconds(2.5f);
        var gm = new SceneObject("ResetWidget").AddComponent<MobileGM>();
        // The first tap has no quick tap before it, so the count trails the taps by one: tap 1
        // leaves 0 and tap 21 leaves 20, still without a dialog.
        for (int tap = 1; tap <= 21; tap++)
        {
            gm.OnClick();
            Assert.Equal(tap - 1, gm.m_iShowCount);
            Assert.Null(f.Ui.CurrentDialog);
            f.Host.RunSeconds(0.5f);
        }
        gm.OnClick(); // the 22nd
        var d = f.Ui.CurrentDialog!;
        Assert.True(d.IsOpen);
        Assert.Equal(LanguageManager.AccountIdResetText, d.Content);
        Assert.True(d.m_pConfirmButton!.ActiveSelf);
        gm.OnClick(); // a 23rd keeps the offer on show
        Assert.True(d.IsOpen);

        d.Yes();
        Assert.False(d.IsOpen);
        // The range includes both ends, so 9,999,998 passes and 9,999,999 fails; text that is not
        // a whole number makes the parse throw.
        var id = int.Parse(f.Host.Engine.Prefs.GetString(MobileGM.AccountIdKey), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(id, 0, 9_999_998);
    }

    [Fact]
    public void Slow_taps_neither_count_nor_reset_the_count()
    {
        using var f = new UiFixture();
        f.Host.RunSeconds(2.5f);
        var gm = new SceneObject("ResetWidget").AddComponent<MobileGM>();
        gm.OnClick();
        f.Host.RunSeconds(0.5f);
        gm.OnClick();
        Assert.Equal(1, gm.m_iShowCount);
        // A pause of 3 s is too long to count while 0.5 s is short enough. The count stays at 1
        // instead of rising to 2 or falling to 0.
        f.Host.RunSeconds(3f);
        gm.OnClick();
        Assert.Equal(1, gm.m_iShowCount);
    }

    [Fact]
    public void The_sponsorship_link_opens_the_page_named_by_the_settings()
    {
        using var host = new HeadlessHost();
        var opened = new List<Uri>();
        // The handler collects the address instead of opening a browser, and comparing whole lists
        // also proves that it was called exactly once.
        host.Engine.Device.OpenUrlHandler = opened.Add;
        new SceneObject("Sponsor").AddComponent<SponsorLink>().ShowSponsorPage();
        Assert.Equal(new[] { new Uri(AppInfo.Get(host.Engine).SponsorPageUrl) }, opened);
        Assert.StartsWith("https://", opened[0].AbsoluteUri);
    }

    /// <summary>
    /// The rows cover absent text, empty text, broken JSON, a root that is not an object, and an
    /// object whose values have the wrong type or are blank.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"DisplayName\": 5, \"SponsorPageUrl\": \"   \"}")]
    public void Bad_app_settings_fall_back_to_the_defaults(string? json)
    {
        var info = AppInfo.Load(json);
        Assert.Equal("Kestrel Moor", info.DisplayName);
        Assert.Equal("", info.SponsorPageUrl);
    }

    [Fact]
    public void Good_app_settings_are_read_and_trimmed()
    {
        // The trailing comma and the unknown Extra property must both be tolerated, or the whole
        // text would be rejected and the defaults returned.
        var info = AppInfo.Load("{\"DisplayName\": \" Moor \", \"ContactAddress\": \"a@b.example\", \"Extra\": 1,}");
        Assert.Equal("Moor", info.DisplayName);
        Assert.Equal("a@b.example", info.ContactAddress);
    }

    [Theory]
    [InlineData(ELanguage.English, "Privacy Policy")]
    [InlineData(ELanguage.Chinese, "隐私政策")]
    public void The_policy_names_the_game_its_contact_and_the_data_folder_in_each_language(ELanguage language, string title)
    {
        using var host = new HeadlessHost();
        var info = AppInfo.Get(host.Engine);
        var before = LanguageManager.m_eLanguage;
        try
        {
            LanguageManager.m_eLanguage = language;
            var text = PrivacyPolicyText.Build(host.Engine, info, language == ELanguage.Chinese);
            Assert.StartsWith(title, text);
            Assert.Contains(info.DisplayName, text);
            Assert.Contains(info.ContactAddress, text);
            Assert.Contains(info.PolicyEffectiveDate, text);
            Assert.Contains(host.Engine.Prefs.Folder, text);
            Assert.Contains("preferences.json", text);
            // A leftover such as {0} would mean that a format argument was not filled in.
            Assert.DoesNotMatch(@"\{\d\}", text);
            Assert.False(string.IsNullOrEmpty(info.ContactAddress));
        }
        finally
        {
            // The language is static, so leaving it changed would leak into later tests.
            LanguageManager.m_eLanguage = before;
        }
    }

    [Theory]
    [InlineData(ERuntimePlatform.Android, false)]
    [InlineData(ERuntimePlatform.LinuxPlayer, true)]
    [InlineData(ERuntimePlatform.WindowsPlayer, true)]
    public void The_platform_switch_only_acts_on_objects_marked_for_android(ERuntimePlatform marked, bool staysActive)
    {
        using var host = new HeadlessHost();
        // Created inactive so that the platform is set before activation lets the component act on
        // it.
        var go = SceneObject.CreateInactive("Switched");
        go.AddComponent<DisablePlatformGameObject>().m_eDisableRuntimePlatform = marked;
        go.SetActive(true);
        Assert.Equal(staysActive, go.ActiveSelf);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_store_channel_switch_follows_only_its_google_play_flag(bool googlePlay, bool active)
    {
        using var host = new HeadlessHost();
        var go = SceneObject.CreateInactive("Channel");
        var s = go.AddComponent<DisableSDKGameObject>();
        s.GooglePlay = googlePlay;
        // The other flags get the opposite value, so a result that followed any of them would fail
        // both rows.
        s.HYKB = s.FTNN = s.TTT = s.TapTap = s.SSTT = s.AppStore = s.KKP = s.WebGL = s.ForeignTapTap = s.ForeignAppStore = !googlePlay;
        go.SetActive(true);
        Assert.Equal(active, go.ActiveSelf);
    }

    [Fact]
    public void App_settings_with_a_lone_surrogate_keep_their_defaults()
    {
        // The doubled backslash keeps the escape in the JSON text, so the parser has to cope with
        // half a surrogate pair.
        var info = AppInfo.Load("{\"DisplayName\":\"\\ud800\"}");
        Assert.Equal(new AppInfo().DisplayName, info.DisplayName);
    }
}
