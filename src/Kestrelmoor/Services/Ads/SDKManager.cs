using Kestrelmoor.Platform;
using Kestrelmoor.Platform.Ads;

namespace Kestrelmoor.Services.Ads;

/// <summary>
/// The bridge to full-screen video adverts of the advertising service: widgets call
/// <see cref="LoadFullScreenVideoAd"/> and <see cref="ShowFullScreenVideoAd"/>; the service reports a
/// loaded video through <see cref="OnLoadComplete"/> and failures through <see cref="OnError"/>.
/// </summary>
public sealed class SDKManager : SingletonComponent<SDKManager>
{
    /// <summary>Not read.</summary>
    public bool m_bSkipAd;

    /// <summary>The service reported a loaded video advert.</summary>
    public bool m_bLoadComplete;

    /// <summary>The video bridge of the running engine's advertising service.</summary>
    public VideoAdvertBridge? m_pCurrentActivity;

    protected override void Start()
    {
        m_bLoadComplete = false;
        m_pCurrentActivity = Engine.GetSystem<AdvertisingSdk>().Video;
        m_pCurrentActivity.LoadComplete += OnLoadComplete;
        m_pCurrentActivity.Error += OnError;
    }

    public void ShowFullScreenVideoAd() => m_pCurrentActivity?.ShowFullScreenVideoAd();

    public void LoadFullScreenVideoAd() => m_pCurrentActivity?.LoadFullScreenVideoAd();

    public void OnLoadComplete()
    {
        var instance = Instance;
        if (instance != null) instance.m_bLoadComplete = true;
    }

    public void OnError(int code) { }

    protected override void OnDestroy()
    {
        if (m_pCurrentActivity != null)
        {
            m_pCurrentActivity.LoadComplete -= OnLoadComplete;
            m_pCurrentActivity.Error -= OnError;
        }
        base.OnDestroy();
    }
}
