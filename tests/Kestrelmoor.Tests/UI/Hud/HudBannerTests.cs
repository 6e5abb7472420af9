/*
 * Checks that an advertising banner stays hidden for as long as the match HUD exists, even when it
 * finishes loading meanwhile, and shows without a new request once the HUD object is destroyed.
 */
using Kestrelmoor.Platform;
using Kestrelmoor.Platform.Ads;

namespace Kestrelmoor.Tests.UI.Hud;

public class HudBannerTests
{
    [Fact]
    public void The_banner_stays_off_the_screen_while_the_match_HUD_is_up_and_comes_back_once_it_is_gone()
    {
        using var w = new HudWorld();
        var sdk = w.Host.Engine.GetSystem<AdvertisingSdk>();
        sdk.Settings = new AdSettings { BannerUnitId = "ca-app-pub-0000000000000000/3333333333" };
        var ready = false;
        sdk.Initialize(_ => ready = true);
        w.Host.RunUntil(() => ready, 1f);

        // A banner requested while the HUD is up loads but does not show.
        AdvertService.Instance.RequestBannerAd();
        w.Host.RunFrames(30);
        var banner = AdvertService.Instance.m_pBannerView!;
        // Loaded proves that the banner is being held back and is not merely still on its way.
        Assert.Equal(AdvertState.Loaded, banner.State);
        Assert.False(banner.IsVisible);

        w.Hud.SceneObject.Destroy();
        w.Host.RunFrames(3);
        Assert.True(banner.IsVisible);
    }
}
