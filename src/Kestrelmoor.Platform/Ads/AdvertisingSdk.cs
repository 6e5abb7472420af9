using System.Collections.Concurrent;
using System.Numerics;
using Raylib_cs;

namespace Kestrelmoor.Platform.Ads;

/// <summary>What the overlay of the showing full-screen advert looks like this frame.</summary>
public readonly record struct AdOverlay(
    AdvertKind Kind,
    string Title,
    int SecondsLeft,
    bool CanClose,
    Vector2 ScreenSize,
    Vector2 CloseButtonPosition,
    Vector2 CloseButtonSize);

/// <summary>
/// The advertising service of the desktop game, standing in for a mobile advertising SDK with the
/// same operations and the same order of callbacks: initialise with a completion callback; create,
/// load and show rewarded and interstitial adverts (loaded, opening, earned reward, closed); banner
/// strips; a full-screen video bridge. Every callback is delivered on the main thread at the start of
/// a later frame, in the order the events happened; calls made from another thread are handed to
/// the main thread. On the desktop a full-screen advert is an in-game overlay titled
/// "Advertisement" with a countdown and a close button; in the headless host it completes on its own
/// after <see cref="AdStandInOptions.HeadlessShowFrames"/> frames.
/// </summary>
public sealed class AdvertisingSdk : EngineSystem
{
    public const string OverlayTitle = "Advertisement";

    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly Queue<Action> _deliveries = new();
    private readonly List<FullScreenAdvert> _loadingAdverts = [];
    private readonly List<BannerAdvert> _banners = [];
    private int _mainThread;
    private Action<AdInitializationStatus>? _initialized;
    private int _initializeFramesLeft = -1;

    public AdSettings Settings { get; set; } = AdSettings.Empty;

    public AdStandInOptions Options { get; } = new();

    public bool IsInitialized { get; private set; }

    public bool IsInitializing => _initializeFramesLeft >= 0;

    /// <summary>The full-screen advert on screen, if any.</summary>
    public FullScreenAdvert? Showing { get; private set; }

    public IReadOnlyList<BannerAdvert> Banners => _banners;

    public VideoAdvertBridge Video { get; private set; } = null!;

    /// <summary>
    /// Draws the overlay of the showing advert in the UI layer's style; unset, the service draws a
    /// plain panel itself. Banners are drawn by the service.
    /// </summary>
    public Action<AdOverlay>? OverlayDrawer { get; set; }

    private int _backTakenFrame = -1;

    /// <summary>True while a full-screen advert is up, and in the frame the back key closed one: the game
    /// leaves the back key to the advert then.</summary>
    public bool TakesBackKey => Showing is not null || _backTakenFrame == Engine.Time.FrameCount;

    private int _pointerTakenFrame = -1;

    /// <summary>True while a full-screen advert is up, and in the frame a press on its close button closed
    /// one: that press belongs to the advert, so the UI beneath does not take it as a press of its own.</summary>
    public bool TakesPointer => Showing is not null || _pointerTakenFrame == Engine.Time.FrameCount;

    public override int Order => -50;

    /// <summary>Drawn after the systems below it: an advert covers everything, the UI included.</summary>
    public override int DrawOrder => 3000;

    public override void Initialize()
    {
        _mainThread = Environment.CurrentManagedThreadId;
        Video = new VideoAdvertBridge(this);
    }

    /// <summary>Starts the SDK; <paramref name="onComplete"/> is called on the main thread once it is ready.</summary>
    public void Initialize(Action<AdInitializationStatus>? onComplete) => OnMainThread(() =>
    {
        if (IsInitialized)
        {
            Deliver(() => onComplete?.Invoke(new AdInitializationStatus(true)));
            return;
        }
        _initialized += onComplete;
        if (_initializeFramesLeft < 0)
        {
            _initializeFramesLeft = Math.Max(0, Options.InitializationFrames);
        }
    });

    /// <summary>Runs an action on the main thread at the start of the next frame (from any thread).</summary>
    public void RunOnMainThread(Action action) => _posted.Enqueue(action);

    public RewardedAdvert CreateRewardedAdvert(string unitId) => new(this, unitId);

    public InterstitialAdvert CreateInterstitialAdvert(string unitId) => new(this, unitId);

    public BannerAdvert CreateBanner(string unitId, AdPosition position) => new(this, unitId, position);

    /// <summary>True when the showing advert may be closed now (a rewarded one always, losing its reward early).</summary>
    public bool CanCloseShowing => Showing is { } ad && (ad.Kind == AdvertKind.Rewarded || ad.SecondsLeft <= 0f || Engine.IsHeadless);

    /// <summary>The close button of the overlay: closes the showing advert when it may be closed.</summary>
    public void CloseShowing() => OnMainThread(() =>
    {
        if (Showing is not null && CanCloseShowing)
        {
            Finish(Showing);
        }
    });

    /// <summary>The overlay of the showing advert, or null.</summary>
    public AdOverlay? GetOverlay()
    {
        if (Showing is not { } ad)
        {
            return null;
        }
        var screen = new Vector2(Engine.Screen.Width, Engine.Screen.Height);
        var size = new Vector2(MathF.Max(32f, screen.Y * 0.07f));
        var margin = size.X * 0.4f;
        return new AdOverlay(ad.Kind, OverlayTitle, (int)MathF.Ceiling(MathF.Max(0f, ad.SecondsLeft)), CanCloseShowing,
            screen, new Vector2(screen.X - size.X - margin, margin), size);
    }

    // ---- frame step --------------------------------------------------------------------------------

    public override void BeforeUpdate()
    {
        while (_posted.TryDequeue(out var action))
        {
            Run(action, "main-thread action");
        }
        StepInitialization();
        StepLoads();
        StepShowing();
        var count = _deliveries.Count;
        for (var i = 0; i < count && _deliveries.Count > 0; i++)
        {
            Run(_deliveries.Dequeue(), "advert callback");
        }
    }

    private void StepInitialization()
    {
        if (_initializeFramesLeft < 0)
        {
            return;
        }
        if (_initializeFramesLeft > 0)
        {
            _initializeFramesLeft--;
            return;
        }
        _initializeFramesLeft = -1;
        IsInitialized = true;
        var callbacks = _initialized;
        _initialized = null;
        Deliver(() => callbacks?.Invoke(new AdInitializationStatus(true)));
    }

    private void StepLoads()
    {
        if (!IsInitialized)
        {
            return;
        }
        for (var i = 0; i < _loadingAdverts.Count; i++)
        {
            var ad = _loadingAdverts[i];
            if (--ad.FramesLeft > 0)
            {
                continue;
            }
            _loadingAdverts.RemoveAt(i--);
            var failure = LoadFailure(ad.UnitId, ad.Kind == AdvertKind.Video);
            if (failure is null)
            {
                ad.State = AdvertState.Loaded;
                Deliver(ad.RaiseLoaded);
            }
            else
            {
                ad.State = AdvertState.Failed;
                Deliver(() => ad.RaiseFailedToLoad(failure));
            }
        }
        foreach (var banner in _banners)
        {
            if (banner.State != AdvertState.Loading || --banner.FramesLeft > 0)
            {
                continue;
            }
            var failure = LoadFailure(banner.UnitId, false);
            if (failure is null)
            {
                banner.State = AdvertState.Loaded;
                Deliver(banner.RaiseLoaded);
            }
            else
            {
                banner.State = AdvertState.Failed;
                Deliver(() => banner.RaiseFailedToLoad(failure));
            }
        }
    }

    private string? LoadFailure(string unitId, bool bridged)
    {
        if (!bridged && string.IsNullOrWhiteSpace(unitId))
        {
            return "No advert unit id is set.";
        }
        return Options.FailLoads ? "No advert was available to load." : null;
    }

    private void StepShowing()
    {
        if (Showing is not { } ad)
        {
            return;
        }
        if (Engine.IsHeadless)
        {
            if (--ad.FramesLeft <= 0)
            {
                if (ad.Kind == AdvertKind.Rewarded && Options.HeadlessWatchToEnd)
                {
                    Earn(ad);
                }
                Finish(ad);
            }
            return;
        }
        ad.SecondsLeft -= Engine.Time.UnscaledDeltaTime;
        if (ad.SecondsLeft <= 0f && ad.Kind == AdvertKind.Rewarded)
        {
            Earn(ad);
        }
        var overlay = GetOverlay()!.Value;
        var pointer = Engine.Input.GetPointer(0);
        var inside = pointer.IsDown
            && pointer.Position.X >= overlay.CloseButtonPosition.X && pointer.Position.X <= overlay.CloseButtonPosition.X + overlay.CloseButtonSize.X
            && pointer.Position.Y >= overlay.CloseButtonPosition.Y && pointer.Position.Y <= overlay.CloseButtonPosition.Y + overlay.CloseButtonSize.Y;
        if ((inside || Engine.Input.BackPressed) && CanCloseShowing)
        {
            if (!inside) _backTakenFrame = Engine.Time.FrameCount;
            else _pointerTakenFrame = Engine.Time.FrameCount;
            Finish(ad);
        }
    }

    private void Earn(FullScreenAdvert ad)
    {
        if (ad.Earned)
        {
            return;
        }
        ad.Earned = true;
        var reward = Options.Reward;
        Deliver(() => ad.RaiseEarned(reward));
    }

    private void Finish(FullScreenAdvert ad)
    {
        ad.State = AdvertState.Closed;
        if (ReferenceEquals(Showing, ad))
        {
            Showing = null;
        }
        Deliver(ad.RaiseClosed);
    }

    // ---- operations (main thread) ------------------------------------------------------------------

    internal void OnMainThread(Action action)
    {
        if (Environment.CurrentManagedThreadId == _mainThread)
        {
            action();
        }
        else
        {
            _posted.Enqueue(action);
        }
    }

    internal void Deliver(Action callback) => _deliveries.Enqueue(callback);

    internal void BeginLoad(FullScreenAdvert ad)
    {
        if (ad.State is AdvertState.Loading or AdvertState.Loaded or AdvertState.Showing)
        {
            return;
        }
        if (ad.State is AdvertState.Destroyed or AdvertState.Closed)
        {
            Log.Warning($"{ad} cannot be loaded again; create a new advert.");
            return;
        }
        ad.State = AdvertState.Loading;
        ad.FramesLeft = Math.Max(1, Options.LoadFrames);
        _loadingAdverts.Add(ad);
    }

    internal void BeginLoad(BannerAdvert banner)
    {
        if (banner.State is AdvertState.Loading or AdvertState.Loaded or AdvertState.Destroyed)
        {
            return;
        }
        banner.State = AdvertState.Loading;
        banner.FramesLeft = Math.Max(1, Options.LoadFrames);
        if (!_banners.Contains(banner))
        {
            _banners.Add(banner);
        }
    }

    internal void BeginShow(FullScreenAdvert ad)
    {
        switch (ad.State)
        {
            case AdvertState.Loaded:
                if (Showing is not null)
                {
                    Log.Warning($"{ad} was not shown: {Showing} is on screen.");
                    return;
                }
                ad.State = AdvertState.Showing;
                ad.FramesLeft = Math.Max(1, Options.HeadlessShowFrames);
                ad.SecondsLeft = Options.CountdownSeconds;
                ad.Earned = false;
                Showing = ad;
                Deliver(ad.RaiseOpening);
                return;
            case AdvertState.New:
            case AdvertState.Failed:
                // Not loaded yet: this request only loads it.
                BeginLoad(ad);
                return;
            case AdvertState.Closed:
            case AdvertState.Destroyed:
                Log.Warning($"{ad} cannot be shown again; create a new advert.");
                return;
            default:
                return;
        }
    }

    internal void DestroyAdvert(FullScreenAdvert ad)
    {
        if (ReferenceEquals(Showing, ad))
        {
            Finish(ad);
        }
        _loadingAdverts.Remove(ad);
        ad.State = AdvertState.Destroyed;
    }

    internal void DestroyBanner(BannerAdvert banner)
    {
        banner.State = AdvertState.Destroyed;
        _banners.Remove(banner);
    }

    private static void Run(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Advertising {what}");
        }
    }

    // ---- desktop drawing ---------------------------------------------------------------------------

    public override void RenderOverlay()
    {
        if (Engine.IsHeadless)
        {
            return;
        }
        foreach (var banner in _banners)
        {
            if (banner.IsVisible)
            {
                DrawBanner(banner);
            }
        }
        if (GetOverlay() is not { } overlay)
        {
            return;
        }
        if (OverlayDrawer is not null)
        {
            OverlayDrawer(overlay);
            return;
        }
        DrawOverlay(overlay);
    }

    private void DrawBanner(BannerAdvert banner)
    {
        var width = Engine.Screen.Width;
        var height = (int)MathF.Max(40f, Engine.Screen.Height * 0.075f);
        var y = banner.Position == AdPosition.Top ? 0 : Engine.Screen.Height - height;
        Raylib.DrawRectangle(0, y, width, height, new Raylib_cs.Color(235, 235, 240, 255));
        Raylib.DrawRectangleLines(0, y, width, height, new Raylib_cs.Color(150, 150, 160, 255));
        var size = Math.Max(12, height / 3);
        var textWidth = Raylib.MeasureText(OverlayTitle, size);
        Raylib.DrawText(OverlayTitle, (width - textWidth) / 2, y + (height - size) / 2, size, new Raylib_cs.Color(70, 70, 80, 255));
    }

    private static void DrawOverlay(AdOverlay overlay)
    {
        int w = (int)overlay.ScreenSize.X, h = (int)overlay.ScreenSize.Y;
        Raylib.DrawRectangle(0, 0, w, h, new Raylib_cs.Color(16, 18, 24, 255));
        var titleSize = Math.Max(20, h / 14);
        var titleWidth = Raylib.MeasureText(overlay.Title, titleSize);
        Raylib.DrawText(overlay.Title, (w - titleWidth) / 2, h / 3, titleSize, Raylib_cs.Color.White);
        var line = overlay.SecondsLeft > 0
            ? overlay.Kind == AdvertKind.Rewarded ? $"Reward in {overlay.SecondsLeft}" : $"{overlay.SecondsLeft}"
            : overlay.Kind == AdvertKind.Rewarded ? "Reward granted" : "";
        if (line.Length > 0)
        {
            var lineSize = Math.Max(16, titleSize / 2);
            var lineWidth = Raylib.MeasureText(line, lineSize);
            Raylib.DrawText(line, (w - lineWidth) / 2, h / 3 + titleSize * 2, lineSize, new Raylib_cs.Color(200, 200, 210, 255));
        }
        int bx = (int)overlay.CloseButtonPosition.X, by = (int)overlay.CloseButtonPosition.Y, bs = (int)overlay.CloseButtonSize.X;
        var buttonColor = overlay.CanClose ? new Raylib_cs.Color(230, 230, 235, 255) : new Raylib_cs.Color(90, 90, 100, 255);
        Raylib.DrawRectangleLines(bx, by, bs, bs, buttonColor);
        var inset = bs / 4;
        Raylib.DrawLineEx(new Vector2(bx + inset, by + inset), new Vector2(bx + bs - inset, by + bs - inset), 3f, buttonColor);
        Raylib.DrawLineEx(new Vector2(bx + bs - inset, by + inset), new Vector2(bx + inset, by + bs - inset), 3f, buttonColor);
    }
}
