/*
 * Drives the advert manager, the advert service and the server configuration inside a headless
 * host, with the clock and the device replaced where a case depends on them. Two helpers build the
 * scene in a fixed order and run one frame before handing it over; the caller then disposes the
 * host. The advert tests follow pacing, reward payment and the life of a rewarded advert, while
 * the configuration tests feed in text and watch the dialog, the advert buttons and the quit
 * request. Results are read from the profile, stored preferences and UI state.
 */
using Kestrelmoor.Platform;
using Kestrelmoor.Platform.Ads;

namespace Kestrelmoor.Tests.Lobby;

public class AdvertManagerTests
{
    /// <summary>
    /// The host comes first because its engine is needed to register the templates, and the UI root
    /// is created before the UI manager. Ownership of the host passes to the caller, which disposes
    /// it with a using block.
    /// </summary>
    private static (HeadlessHost Host, ADManager Ads) Bare()
    {
        var host = new HeadlessHost();
        UITemplates.Register(host.Engine);
        GameManager.CreatePersistent();
        UITemplates.CreateUIRoot();
        new SceneObject(nameof(UIManager)).AddComponent<UIManager>();
        var ads = new SceneObject(nameof(ADManager)).AddComponent<ADManager>();
        host.RunFrame();
        return (host, ads);
    }

    [Fact]
    public void The_every_nth_counter_and_the_time_mark_pace_interstitials()
    {
        var (host, ads) = Bare();
        using (host)
        {
            var shown = new List<float>();
            // Sets the clock to t, asks for an interstitial and counts it as shown if the time
            // mark moved, since that mark is the trace a showing leaves here.
            void At(float t, int every)
            {
                GameManager.SetClock(host.Engine.Time.FrameCount, t, 1f / 60f);
                float mark = ads.m_fShowFullScreenTimeMark;
                ads.ADShowFullScreen(every);
                if (ads.m_fShowFullScreenTimeMark != mark) shown.Add(t);
            }
            // With every set to 2, the second of the three calls shows. The counter still rises on
            // calls that show nothing, so it ends at 3.
            At(100f, 2);
            At(200f, 2);
            At(300f, 2);
            Assert.Equal(new[] { 200f }, shown);
            Assert.Equal(3, ads.m_iFullScreenPostpone);

            // The refused call at 300 did not move the mark, so the gap at 330 is measured from
            // 200.
            shown.Clear();
            At(330f, 0); // only 130 s after the last one: shown
            At(360f, 0); // 30 s later: not
            Assert.Equal(new[] { 330f }, shown);

            // Calling the method directly pins the spacing: from a mark of -30, a gap of 59 s at
            // 29 is refused and a gap of 60 s at 30 is accepted.
            ads.m_fShowFullScreenTimeMark = -30f;
            GameManager.SetClock(host.Engine.Time.FrameCount, 29f, 1f / 60f);
            ads.ShowInterstitialAd();
            Assert.Equal(-30f, ads.m_fShowFullScreenTimeMark);
            GameManager.SetClock(host.Engine.Time.FrameCount, 30f, 1f / 60f);
            ads.ShowInterstitialAd();
            Assert.Equal(30f, ads.m_fShowFullScreenTimeMark);
        }
    }

    [Fact]
    public void The_coin_reward_pays_500_stores_its_stamp_and_cools_down()
    {
        var (host, ads) = Bare();
        using (host)
        {
            var now = new DateTime(2026, 12, 30, 12, 0, 0);
            // The lambda reads the variable now at each call, so assigning to now later moves the
            // device clock.
            host.Engine.Device.ClockOverride = () => now;
            PlayerProfile.Instance.SetCoin(40);
            ads.m_eRewardType = ERewardType.Coin;
            // The callback is called without playing an advert; the reward type set just before
            // decides what it pays. It turns 40 coins into 540, saves them, stores a stamp 60 s
            // ahead as ticks, and resets the type to None so the reward is spent.
            ads.RewardADCallback();
            Assert.Equal(540, PlayerProfile.Instance.m_iCoin);
            Assert.Equal(540, host.Engine.Prefs.GetInt(PlayerProfile.CoinKey, 0));
            Assert.Equal(now.AddSeconds(60).Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture), host.Engine.Prefs.GetString(ADManager.CoinTimeKey));
            Assert.Equal(ERewardType.None, ads.m_eRewardType);
            Assert.Equal(LanguageManager.Get500CoinsText, UIManager.Instance!.PopMessageText);

            now = now.AddSeconds(59);
            host.RunSeconds(2.5f);
            // At 59 s the stamp has not been reached, so the request is turned down and the type
            // stays None. Two seconds later, at 61 s, it passes and the type becomes Coin.
            ads.GetADCoin();
            Assert.Equal(ERewardType.None, ads.m_eRewardType);
            Assert.Equal(LanguageManager.WatchAgainLaterText, UIManager.Instance.PopMessageText);
            now = now.AddSeconds(2);
            ads.GetADCoin();
            Assert.Equal(ERewardType.Coin, ads.m_eRewardType);
        }
    }

    [Fact]
    public void The_unlock_reward_pays_the_level_asked_for_and_stops_at_its_count()
    {
        var (host, ads) = Bare();
        using (host)
        {
            var profile = PlayerProfile.Instance;
            profile.m_pLevelADUnLockDict.Clear();
            // The first number is the count needed and the second the count watched, so this level
            // goes from 1 to 2, while the next one has already reached its 3.
            profile.m_pLevelADUnLockDict["WinterEnvironment_61"] = new ADUnLock(2, 1);
            profile.m_pLevelADUnLockDict["AsianFarEast_62"] = new ADUnLock(3, 3);
            var gm = GameManager.Instance!;
            gm.m_sSceneNameForShow = "WinterEnvironment_61";
            // The level is fixed when the advert is asked for. The scene name changes before the
            // callback runs, yet the reward must still go to WinterEnvironment_61.
            ads.ADShowReward(ERewardType.UnLockLevel);
            gm.m_sSceneNameForShow = "AsianFarEast_62"; // browsing on while the advert plays
            ads.RewardADCallback();
            Assert.Equal(2, profile.m_pLevelADUnLockDict["WinterEnvironment_61"].m_iADCurrentCount);
            Assert.True(host.Engine.Prefs.HasKey(PlayerProfile.UnLockLevelKey));

            // The key is removed first so that its absence afterwards proves nothing was saved,
            // neither for the level at its full count nor for the one missing from the dictionary.
            host.Engine.Prefs.DeleteKey(PlayerProfile.UnLockLevelKey);
            Assert.False(ADManager.UnLockLevel("AsianFarEast_62"));
            Assert.False(ADManager.UnLockLevel("ConiferousForest_63"));
            Assert.False(host.Engine.Prefs.HasKey(PlayerProfile.UnLockLevelKey));
            LobbyGame.ResetProcessState();
        }
    }

    [Fact]
    public void The_wrapper_replaces_the_rewarded_advert_after_each_close_and_destroys_the_old_one()
    {
        var (host, _) = Bare();
        using (host)
        {
            var service = AdvertService.Instance;
            service.Init();
            // Loading finishes over later frames, so the host runs until the advert reports
            // loaded, for at most 2 s.
            host.RunUntil(() => service.m_pRewardedAd?.IsLoaded() == true, 2f);
            var first = service.m_pRewardedAd!;
            Assert.Equal("pub-0000000000000000/2000000003", first.UnitId);
            Assert.NotNull(service.m_pBannerView);
            Assert.Equal(AdPosition.Top, service.m_pBannerView!.Position);
            service.ShowRewardedAd();
            // Waits for the reference to change, since closing the advert is what puts a new one
            // in its place.
            host.RunUntil(() => service.m_pRewardedAd != first, 2f);
            Assert.Equal(AdvertState.Destroyed, first.State); // closed, then destroyed before its successor was made
            var second = service.m_pRewardedAd!;
            // A new request also destroys the current advert when it was never shown, so the
            // service does not hold on to two.
            service.RequestAndLoadRewardedAd();
            Assert.Equal(AdvertState.Destroyed, second.State);
        }
    }
}

public class ConfigurationGateTests
{
    private static (HeadlessHost Host, ServerConfiguration Gate, ADManager Ads) Gate()
    {
        var host = new HeadlessHost();
        UITemplates.Register(host.Engine);
        GameManager.CreatePersistent();
        UITemplates.CreateUIRoot();
        new SceneObject(nameof(UIManager)).AddComponent<UIManager>();
        var ads = new SceneObject(nameof(ADManager)).AddComponent<ADManager>();
        var gate = new SceneObject(nameof(ServerConfiguration)).AddComponent<ServerConfiguration>();
        host.RunFrame();
        return (host, gate, ads);
    }

    /// <summary>
    /// The dialog needs a version above the build's 999, so 999 itself does not raise it. Empty
    /// text, a version of the wrong type and text that is not JSON must still leave a configuration
    /// in place, with adverts on.
    /// </summary>
    [Theory]
    [InlineData("{\"m_iVersion\": 999}", false)]
    [InlineData("{\"m_iVersion\": 1000}", true)]
    [InlineData("{\"m_iVersion\": 1}", false)]
    [InlineData("", false)]
    [InlineData("{\"m_iVersion\": \"many\"}", false)]
    [InlineData("not json", false)]
    public void A_newer_configured_version_asks_for_an_update_on_every_platform(string text, bool dialog)
    {
        var (host, gate, _) = Gate();
        using (host)
        {
            Assert.Equal(999, gate.BuildVersion);
            gate.ApplyConfigText(text);
            Assert.NotNull(gate.m_pConfig);
            Assert.Equal(dialog, UIManager.Instance!.CurrentDialog?.IsOpen == true);
            if (dialog) Assert.Equal(ServerConfiguration.UpdateText, UIManager.Instance.CurrentDialog!.Content);
            else Assert.True(gate.m_pConfig!.m_bShowAD);
        }
    }

    [Fact]
    public void Adverts_switched_off_hide_every_entry_point_and_later_ones_hide_themselves()
    {
        var (host, gate, ads) = Gate();
        using (host)
        {
            var early = new SceneObject("EarlyAdButton");
            early.AddComponent<ADSwitch>();
            // The frame lets the switch enter its object in the manager's list; the configuration
            // then hides the objects found there. The later button is added when adverts are
            // already off and has to hide itself during its own first frame.
            host.RunFrame();
            Assert.Contains(early, ads.m_pADSwitchGoList);
            gate.ApplyConfigText("{\"m_bShowAD\": false}");
            Assert.False(early.ActiveSelf);
            var late = new SceneObject("LateAdButton");
            late.AddComponent<ADSwitch>();
            host.RunFrame();
            Assert.False(late.ActiveSelf);
            gate.ApplyConfigText("{\"m_bShowAD\": true}");
            Assert.True(early.ActiveSelf);
        }
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("http://example.org/get", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("https://kestrelmoor.example/download", true)]
    public void Yes_opens_only_an_https_download_page_and_always_quits(string url, bool opens)
    {
        var (host, gate, _) = Gate();
        using (host)
        {
            var opened = new List<Uri>();
            host.Engine.Device.OpenUrlHandler = opened.Add;
            // Version 5000 is above the build's 999, so the dialog opens in every case. The
            // doubled braces are literal braces in the interpolated string.
            gate.ApplyConfigText($"{{\"m_iVersion\": 5000, \"m_sDownloadURL\": \"{url}\"}}");
            UIManager.Instance!.CurrentDialog!.Yes();
            Assert.Equal(opens ? 1 : 0, opened.Count);
            // Quitting does not depend on the address: it is requested even when no page was
            // opened.
            Assert.True(host.Engine.QuitRequested);
        }
    }
}
