using Kestrelmoor.Platform;
using Kestrelmoor.Platform.Ads;

namespace Kestrelmoor.Services.Ads;

/// <summary>
/// The thin layer over the advertising service: it starts the service, keeps one banner, one
/// interstitial and one rewarded advert loaded, shows them when the advert manager asks, loads a new
/// one after each close, and hands an earned reward to <see cref="ADManager.RewardADCallback"/>. Its
/// advert unit ids come from the advertising settings asset (<see cref="SettingsPath"/>).
/// </summary>
public sealed class AdvertService : DataSingleton<AdvertService>
{
    /// <summary>Content path of the advertising ids.</summary>
    public const string SettingsPath = "Settings/Advertising";


    private RewardedAdvert? m_pRewarded;
    private InterstitialAdvert? m_pInterstitial;
    private BannerAdvert? m_pBanner;

    /// <summary>The rewarded advert of the next showing (of the running engine); replaced after every close.</summary>
    public RewardedAdvert? m_pRewardedAd { get { _ = Sdk; return m_pRewarded; } private set => m_pRewarded = value; }

    /// <summary>The interstitial advert; replaced after every close.</summary>
    public InterstitialAdvert? m_pInterstitialAd { get { _ = Sdk; return m_pInterstitial; } private set => m_pInterstitial = value; }

    /// <summary>The banner strip at the top of the screen.</summary>
    public BannerAdvert? m_pBannerView { get { _ = Sdk; return m_pBanner; } private set => m_pBanner = value; }

    /// <summary>The advertising service of the running engine (this service is that engine's own).</summary>
    private static AdvertisingSdk Sdk => Engine.Current.GetSystem<AdvertisingSdk>();

    /// <summary>Reads the advertising ids into the service and the configuration gate, then starts the
    /// service; its completion loads the three adverts on the main thread.</summary>
    public void Init()
    {
        var sdk = Sdk;
        var settings = AdSettings.Load(Engine.Current.Content, SettingsPath);
        if (ReferenceEquals(settings, AdSettings.Empty)) Log.Warning($"No advertising settings at '{SettingsPath}'; no advert can be loaded.");
        sdk.Settings = settings;
        ServerConfiguration.m_sAppID = settings.AppId;
        ServerConfiguration.m_sBannerId = settings.BannerUnitId;
        ServerConfiguration.m_sFullScreenId = settings.InterstitialUnitId;
        ServerConfiguration.m_sVideoId = settings.RewardedUnitId;
        sdk.Initialize(OnInitialized);
    }

    /// <summary>The service is ready: the loads run during the next frame on the main thread.</summary>
    public void OnInitialized(AdInitializationStatus status) => Sdk.RunOnMainThread(LoadAllAdverts);

    public void LoadAllAdverts()
    {
        RequestBannerAd();
        RequestAndLoadRewardedAd();
        RequestAndLoadInterstitialAd();
    }

    /// <summary>Replaces the banner with a new one at the top of the screen; it shows once loaded.</summary>
    public void RequestBannerAd()
    {
        var sdk = Sdk;
        m_pBannerView?.Destroy();
        m_pBannerView = sdk.CreateBanner(sdk.Settings.BannerUnitId, AdPosition.Top);
        if (m_bBannerHeldBack) m_pBannerView.Hide();
        m_pBannerView.Load();
    }

    private bool m_bBannerHeldBack;

    /// <summary>
    /// Takes the banner off the screen (and keeps a newly requested one off) while <paramref name="held"/>:
    /// the in-match HUD holds it back, since the strip would cover the HUD's top row (round time, mates,
    /// minimap); the banner shows again once the HUD is gone.
    /// </summary>
    public void HoldBackBanner(bool held)
    {
        var banner = m_pBannerView;
        m_bBannerHeldBack = held;
        if (banner == null) return;
        if (held) banner.Hide();
        else banner.Show();
    }

    /// <summary>
    /// Makes a new rewarded advert and loads it. The previous object is destroyed first, so an old advert
    /// can never raise its events (a late reward or close) next to the new one.
    /// </summary>
    public void RequestAndLoadRewardedAd()
    {
        var sdk = Sdk;
        m_pRewardedAd?.Destroy();
        var ad = sdk.CreateRewardedAdvert(sdk.Settings.RewardedUnitId);
        ad.Closed += OnRewardedAdClosed;
        ad.EarnedReward += _ => ADManager.Instance?.RewardADCallback();
        m_pRewardedAd = ad;
        ad.Load();
    }

    public void RequestAndLoadInterstitialAd()
    {
        var sdk = Sdk;
        m_pInterstitialAd?.Destroy();
        var ad = sdk.CreateInterstitialAdvert(sdk.Settings.InterstitialUnitId);
        ad.Closed += OnInterstitialClosed;
        m_pInterstitialAd = ad;
        ad.Load();
    }

    /// <summary>Shows the rewarded advert; without one, only starts loading one (nothing is shown now).</summary>
    public void ShowRewardedAd()
    {
        _ = Sdk;
        if (m_pRewardedAd != null) m_pRewardedAd.Show();
        else RequestAndLoadRewardedAd();
    }

    /// <summary>Shows the interstitial when it is loaded; otherwise loads a new one.</summary>
    public void ShowInterstitialAd()
    {
        _ = Sdk;
        if (m_pInterstitialAd != null && m_pInterstitialAd.IsLoaded()) m_pInterstitialAd.Show();
        else RequestAndLoadInterstitialAd();
    }

    /// <summary>The banner shows itself once loaded; nothing to do.</summary>
    public void ShowBannerAd() { }

    /// <summary>A fresh rewarded advert after every close.</summary>
    public void OnRewardedAdClosed() => RequestAndLoadRewardedAd();

    public void OnInterstitialClosed() => RequestAndLoadInterstitialAd();
}
