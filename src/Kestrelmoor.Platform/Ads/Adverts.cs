namespace Kestrelmoor.Platform.Ads;

public enum AdvertState
{
    /// <summary>Created, no load asked yet.</summary>
    New,
    Loading,
    Loaded,
    Showing,
    /// <summary>Shown and closed; a full-screen advert object serves one showing only.</summary>
    Closed,
    /// <summary>The last load failed; it may be loaded again.</summary>
    Failed,
    Destroyed,
}

public enum AdvertKind
{
    Rewarded,
    Interstitial,
    Video,
}

/// <summary>
/// A full-screen advert of the stand-in SDK. Load it, wait for <see cref="Loaded"/>, then
/// <see cref="Show"/>: it raises <see cref="Opening"/>, (for a rewarded advert watched to the end)
/// its earned-reward event, then <see cref="Closed"/>. Every event is delivered on the main thread
/// during a later frame, never inside the call that caused it. Showing an advert that is not loaded
/// shows nothing; it starts a load when none is under way.
/// </summary>
public abstract class FullScreenAdvert
{
    private readonly AdvertisingSdk _sdk;
    internal int FramesLeft;
    internal float SecondsLeft;
    internal bool Earned;

    private protected FullScreenAdvert(AdvertisingSdk sdk, string unitId)
    {
        _sdk = sdk;
        UnitId = unitId;
    }

    public string UnitId { get; }

    public abstract AdvertKind Kind { get; }

    public AdvertState State { get; internal set; }

    public event Action? Loaded;

    public event Action<string>? FailedToLoad;

    public event Action? Opening;

    public event Action? Closed;

    public bool IsLoaded() => State == AdvertState.Loaded;

    public void Load() => _sdk.OnMainThread(() => _sdk.BeginLoad(this));

    public void Show() => _sdk.OnMainThread(() => _sdk.BeginShow(this));

    /// <summary>Drops the advert; a showing advert is closed first.</summary>
    public void Destroy() => _sdk.OnMainThread(() => _sdk.DestroyAdvert(this));

    internal void RaiseLoaded() => Loaded?.Invoke();

    internal void RaiseFailedToLoad(string message) => FailedToLoad?.Invoke(message);

    internal void RaiseOpening() => Opening?.Invoke();

    internal void RaiseClosed() => Closed?.Invoke();

    internal virtual void RaiseEarned(AdReward reward)
    {
    }

    public override string ToString() => $"{Kind} advert {UnitId} ({State})";
}

/// <summary>A rewarded advert: watching it to the end raises <see cref="EarnedReward"/> before <see cref="FullScreenAdvert.Closed"/>.</summary>
public sealed class RewardedAdvert : FullScreenAdvert
{
    internal RewardedAdvert(AdvertisingSdk sdk, string unitId) : base(sdk, unitId)
    {
    }

    public override AdvertKind Kind => AdvertKind.Rewarded;

    public event Action<AdReward>? EarnedReward;

    internal override void RaiseEarned(AdReward reward) => EarnedReward?.Invoke(reward);
}

/// <summary>An interstitial advert: shown between screens, closable once its countdown is over.</summary>
public sealed class InterstitialAdvert : FullScreenAdvert
{
    internal InterstitialAdvert(AdvertisingSdk sdk, string unitId) : base(sdk, unitId)
    {
    }

    public override AdvertKind Kind => AdvertKind.Interstitial;
}

/// <summary>A full-screen video advert shown through the <see cref="VideoAdvertBridge"/>.</summary>
public sealed class VideoAdvert : FullScreenAdvert
{
    internal VideoAdvert(AdvertisingSdk sdk, string unitId) : base(sdk, unitId)
    {
    }

    public override AdvertKind Kind => AdvertKind.Video;
}

/// <summary>
/// A banner strip at the top or bottom of the screen. It shows itself once loaded (as banner views
/// do) and can be hidden and shown again.
/// </summary>
public sealed class BannerAdvert
{
    private readonly AdvertisingSdk _sdk;
    internal int FramesLeft;

    internal BannerAdvert(AdvertisingSdk sdk, string unitId, AdPosition position)
    {
        _sdk = sdk;
        UnitId = unitId;
        Position = position;
    }

    public string UnitId { get; }

    public AdPosition Position { get; }

    public AdvertState State { get; internal set; }

    /// <summary>True while loaded and not hidden.</summary>
    public bool IsVisible => State == AdvertState.Loaded && !IsHidden;

    public bool IsHidden { get; internal set; }

    public event Action? Loaded;

    public event Action<string>? FailedToLoad;

    public void Load() => _sdk.OnMainThread(() => _sdk.BeginLoad(this));

    public void Show() => _sdk.OnMainThread(() => IsHidden = false);

    public void Hide() => _sdk.OnMainThread(() => IsHidden = true);

    public void Destroy() => _sdk.OnMainThread(() => _sdk.DestroyBanner(this));

    internal void RaiseLoaded() => Loaded?.Invoke();

    internal void RaiseFailedToLoad(string message) => FailedToLoad?.Invoke(message);
}

/// <summary>
/// The bridge to full-screen video adverts: load one, hear <see cref="LoadComplete"/>, show it.
/// Showing without a loaded video reports <see cref="ErrorNotLoaded"/> through <see cref="Error"/>;
/// a failed load reports <see cref="ErrorLoadFailed"/>.
/// </summary>
public sealed class VideoAdvertBridge
{
    public const int ErrorNotLoaded = 1;
    public const int ErrorLoadFailed = 2;

    private readonly AdvertisingSdk _sdk;
    private VideoAdvert? _current;

    internal VideoAdvertBridge(AdvertisingSdk sdk) => _sdk = sdk;

    /// <summary>True between a load completing and the video being shown.</summary>
    public bool IsLoadComplete => _current?.State == AdvertState.Loaded;

    public bool IsShowing => _current?.State == AdvertState.Showing;

    public event Action? LoadComplete;

    public event Action<int>? Error;

    /// <summary>Raised when a shown video closes.</summary>
    public event Action? Closed;

    public void LoadFullScreenVideoAd() => _sdk.OnMainThread(() =>
    {
        if (_current is { State: AdvertState.Loading or AdvertState.Loaded or AdvertState.Showing })
        {
            return;
        }
        var video = new VideoAdvert(_sdk, "video");
        video.Loaded += () => LoadComplete?.Invoke();
        video.FailedToLoad += _ => Error?.Invoke(ErrorLoadFailed);
        video.Closed += () => Closed?.Invoke();
        _current = video;
        _sdk.BeginLoad(video);
    });

    public void ShowFullScreenVideoAd() => _sdk.OnMainThread(() =>
    {
        if (_current is { State: AdvertState.Loaded } video)
        {
            _sdk.BeginShow(video);
        }
        else if (_current is not { State: AdvertState.Showing })
        {
            _sdk.Deliver(() => Error?.Invoke(ErrorNotLoaded));
        }
    });
}
