/*
 * Runs the advertising SDK inside a headless engine and checks which callbacks its adverts raise,
 * in what order, in which frame and on which thread. xUnit constructs the class anew for each test
 * case, so the host, the SDK and the recorded lists are fresh every time. A typical test calls
 * InitializeSdk, creates an advert, asks for a load or a show and then runs frames, since results
 * arrive only as frames pass. Handlers write through Note into _events and _threads, which the
 * assertions read back. The settings test needs none of this and only parses text.
 */
using Kestrelmoor.Platform.Ads;

namespace Kestrelmoor.Platform.Tests.Ads;

public sealed class AdvertTests : IDisposable
{
    private const string RewardedId = "ca-app-pub-0000000000000000/1111111111";
    private readonly HeadlessHost _host = new(new HeadlessOptions { Seed = 1 });
    private readonly AdvertisingSdk _sdk;
    /// <summary>
    /// Taken while the test is constructed and compared later with the threads that callbacks ran
    /// on; this holds because the tests run their frames from this same thread.
    /// </summary>
    private readonly int _mainThread = Environment.CurrentManagedThreadId;
    private readonly List<string> _events = [];
    private readonly List<int> _threads = [];

    public AdvertTests()
    {
        _sdk = _host.Engine.GetSystem<AdvertisingSdk>();
        // The frame counts in the tests depend on this value: a run of 5 frames is meant to
        // outlast a load of 3.
        _sdk.Options.LoadFrames = 3;
        // The timing test expects the end of a show at shownAt + 4, so the two numbers must change
        // together.
        _sdk.Options.HeadlessShowFrames = 4;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Stores the name with the current frame, such as "opening@12", so that a test can check the
    /// order alone or the exact frame. The thread id is added in the same call, which keeps both
    /// lists in step.
    /// </summary>
    private void Note(string what)
    {
        _events.Add($"{what}@{_host.Engine.Time.FrameCount}");
        _threads.Add(Environment.CurrentManagedThreadId);
    }

    /// <summary>
    /// Cuts each entry at its first '@', so "opening@12" gives "opening"; a noted name must not
    /// contain that character itself. The query reads _events anew each time it is enumerated.
    /// </summary>
    private IEnumerable<string> Names => _events.Select(e => e[..e.IndexOf('@')]);

    /// <summary>
    /// Readiness is reported through a callback, so frames have to run before it can arrive; the 1f
    /// given to RunUntil limits the wait.
    /// </summary>
    private void InitializeSdk()
    {
        var ready = false;
        _sdk.Initialize(status => ready = status.IsReady);
        _host.RunUntil(() => ready, 1f);
    }

    /// <summary>
    /// Creates the advert without loading it. Adverts made here share the same two lists, so the
    /// events of two adverts form one sequence, which the test of a used advert relies on.
    /// </summary>
    private RewardedAdvert Rewarded()
    {
        var ad = _sdk.CreateRewardedAdvert(RewardedId);
        ad.Loaded += () => Note("loaded");
        ad.FailedToLoad += _ => Note("failed");
        ad.Opening += () => Note("opening");
        ad.EarnedReward += _ => Note("earned");
        ad.Closed += () => Note("closed");
        return ad;
    }

    /// <summary>
    /// All three cases must end alike: a show that comes too early turns into a load, and the
    /// advert then waits for another Show.
    /// </summary>
    [Theory]
    [InlineData("before load", true)]
    [InlineData("while loading", true)]
    [InlineData("before initialisation", false)]
    public void A_rewarded_advert_shown_before_it_is_loaded_is_only_loaded(string when, bool initialised)
    {
        if (initialised) InitializeSdk();
        var ad = Rewarded();
        if (when == "while loading")
        {
            ad.Load();
            // Uses up one of the three load frames, so that Show meets a load still in progress.
            // The single "loaded" expected at the end proves that no second load was started.
            _host.RunFrame();
        }

        ad.Show();
        // Ten frames cover 3 for loading and 4 for showing, so a show that had been remembered
        // would have left "opening" in the list.
        _host.RunFrames(10);
        if (!initialised)
        {
            // Before initialisation nothing may be reported, yet the request is kept: the load
            // follows once the SDK is ready, without another call on the advert.
            Assert.Empty(_events);
            InitializeSdk();
            _host.RunFrames(10);
        }

        Assert.Equal(["loaded"], Names);
        Assert.Equal(AdvertState.Loaded, ad.State);
        Assert.Null(_sdk.Showing);
    }

    [Theory]
    [InlineData(true, new[] { "opening", "earned", "closed" })]
    [InlineData(false, new[] { "opening", "closed" })]
    public void Once_loaded_show_gives_earned_then_closed_once_each_on_the_main_thread(bool watchedToEnd, string[] expected)
    {
        _sdk.Options.HeadlessWatchToEnd = watchedToEnd;
        InitializeSdk();
        var ad = Rewarded();
        ad.Load();
        _host.RunUntil(ad.IsLoaded, 1f);
        // Drops the "loaded" entry, so that the first recorded event is the opening and the
        // expected arrays describe the show alone.
        _events.Clear();
        _threads.Clear();

        ad.Show();
        Assert.Empty(_events);
        // Show raises nothing before it returns, so this is the frame of the request. If it is 10,
        // the opening is expected at 11, and both the reward and the close at 14.
        var shownAt = _host.Engine.Time.FrameCount;
        _host.RunFrames(30);

        Assert.Equal(expected, Names);
        Assert.All(_threads, id => Assert.Equal(_mainThread, id));
        Assert.Equal($"opening@{shownAt + 1}", _events[0]);
        // Completes after the set number of frames; reward and close arrive together, reward first.
        Assert.All(_events.Skip(1), e => Assert.EndsWith($"@{shownAt + 4}", e, StringComparison.Ordinal));
        Assert.Equal(AdvertState.Closed, ad.State);
        Assert.Null(_sdk.Showing);
    }

    [Fact]
    public void A_show_requested_from_another_thread_is_carried_out_and_reported_on_the_main_thread()
    {
        InitializeSdk();
        var ad = Rewarded();
        ad.Load();
        _host.RunUntil(ad.IsLoaded, 1f);

        // Joining the worker before any frame runs means the request is complete when the main
        // thread goes on. The callbacks then come out of RunFrames, whichever thread called Show.
        var worker = new Thread(ad.Show);
        worker.Start();
        worker.Join();
        _host.RunFrames(10);

        Assert.Equal(["loaded", "opening", "earned", "closed"], Names);
        Assert.All(_threads, id => Assert.Equal(_mainThread, id));
    }

    [Fact]
    public void A_used_rewarded_advert_is_not_shown_twice_and_a_fresh_one_loaded_from_the_closed_callback_works()
    {
        InitializeSdk();
        RewardedAdvert? next = null;
        var first = Rewarded();
        // Creates and loads the next advert while the first is still inside its Closed callback,
        // so the SDK must accept new work at that point.
        first.Closed += () =>
        {
            next = Rewarded();
            next.Load();
        };
        first.Load();
        _host.RunUntil(first.IsLoaded, 1f);
        first.Show();
        // While the first advert is still open, next is null and the comparison gives false, so
        // this waits for the close and then for the second load.
        _host.RunUntil(() => next?.IsLoaded() == true, 1f);

        // Showing the used advert again must neither raise events nor block the fresh one; the
        // list below therefore holds exactly two runs of four.
        first.Show();
        next!.Show();
        _host.RunFrames(10);

        Assert.Equal(["loaded", "opening", "earned", "closed", "loaded", "opening", "earned", "closed"], Names);
    }

    [Theory]
    [InlineData(false, "")]
    [InlineData(true, RewardedId)]
    public void A_load_that_cannot_succeed_reports_failure_and_may_be_tried_again(bool failLoads, string unitId)
    {
        InitializeSdk();
        _sdk.Options.FailLoads = failLoads;
        // Created directly and not through Rewarded(), so that only failures are collected.
        // Assert.Single also rules out a failure reported twice.
        var ad = _sdk.CreateRewardedAdvert(unitId);
        var failures = new List<string>();
        ad.FailedToLoad += failures.Add;

        ad.Load();
        _host.RunFrames(5);
        Assert.Single(failures);
        Assert.Equal(AdvertState.Failed, ad.State);

        // Failed is not a final state: the same advert can load once the cause is gone. Only the
        // case that failed through FailLoads is retried.
        _sdk.Options.FailLoads = false;
        if (unitId.Length > 0)
        {
            ad.Load();
            _host.RunFrames(5);
            Assert.True(ad.IsLoaded());
        }
    }

    [Fact]
    public void An_interstitial_opens_and_closes_and_a_banner_shows_once_loaded_and_hides()
    {
        InitializeSdk();
        var interstitial = _sdk.CreateInterstitialAdvert("ca-app-pub-0000000000000000/2222222222");
        interstitial.Opening += () => Note("opening");
        interstitial.Closed += () => Note("closed");
        var banner = _sdk.CreateBanner("ca-app-pub-0000000000000000/3333333333", AdPosition.Bottom);

        interstitial.Load();
        banner.Load();
        // Load alone makes a banner visible, but only when the load completes some frames later;
        // an interstitial waits for its own Show.
        Assert.False(banner.IsVisible);
        _host.RunFrames(5);
        Assert.True(banner.IsVisible);
        interstitial.Show();
        _host.RunFrames(10);
        banner.Hide();

        Assert.Equal(["opening", "closed"], Names);
        Assert.False(banner.IsVisible);
        // Hiding keeps the loaded banner, so Show brings it back at once, with no new load and no
        // frame run in between.
        banner.Show();
        Assert.True(banner.IsVisible);
    }

    [Fact]
    public void The_video_bridge_reports_load_complete_and_an_error_when_shown_without_a_video()
    {
        InitializeSdk();
        var video = _sdk.Video;
        video.LoadComplete += () => Note("load complete");
        video.Error += code => Note($"error {code}");
        video.Closed += () => Note("closed");

        // Without a video the request ends in an error and is not kept for later: "closed" appears
        // once, after the second show.
        video.ShowFullScreenVideoAd();
        _host.RunFrame();
        video.LoadFullScreenVideoAd();
        _host.RunFrames(5);
        Assert.True(video.IsLoadComplete);
        video.ShowFullScreenVideoAd();
        _host.RunFrames(10);

        Assert.Equal([$"error {VideoAdvertBridge.ErrorNotLoaded}", "load complete", "closed"], Names);
        // Showing uses the video up, so another show needs another load.
        Assert.False(video.IsLoadComplete);
    }

    /// <summary>
    /// The second row differs from the valid first one only in its appId, which has '/' where '~'
    /// belongs. Problems are collected instead of stopping at the first, and text that is not JSON
    /// gives one problem, not an exception.
    /// </summary>
    [Theory]
    [InlineData("""{ "appId": "ca-app-pub-1~2", "bannerUnitId": "ca-app-pub-1/3", "interstitialUnitId": "ca-app-pub-1/4", "rewardedUnitId": "ca-app-pub-1/5" }""", 0)]
    [InlineData("""{ "appId": "ca-app-pub-1/2", "bannerUnitId": "ca-app-pub-1/3", "interstitialUnitId": "ca-app-pub-1/4", "rewardedUnitId": "ca-app-pub-1/5" }""", 1)]
    [InlineData("""{ "appId": "ca-app-pub-1~2", "bannerUnitId": 3, "rewardedUnitId": "x", "colour": "red" }""", 5)]
    [InlineData("""{ not json""", 1)]
    public void Settings_are_read_from_configuration_and_bad_ids_are_named(string json, int problemCount)
    {
        var settings = AdSettings.Parse(json, "Config/Advertising", out var problems);

        Assert.Equal(problemCount, problems.Count);
        Assert.All(problems, p => Assert.StartsWith("Config/Advertising: ", p, StringComparison.Ordinal));
        if (problemCount == 0)
        {
            Assert.Equal("ca-app-pub-1/5", settings.RewardedUnitId);
            Assert.Equal("ca-app-pub-1~2", settings.AppId);
        }
    }
    [Fact]
    public void A_click_on_a_showing_interstitial_never_reaches_the_UI_beneath_it()
    {
        // Six frames keep the advert up through the two that run before the press, and the eight
        // after the press outlast it. The press thus lands on the advert and the release comes
        // when it is gone.
        _sdk.Options.HeadlessShowFrames = 6;
        InitializeSdk();
        var canvas = UiFactory.Canvas("Canvas");
        var button = UiFactory.Button(canvas.RectTransform, "Button", "OK");
        button.SceneObject.GetComponent<RectTransform>()!.Place(new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(300f, 120f));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var interstitial = _sdk.CreateInterstitialAdvert("ca-app-pub-0000000000000000/2222222222");
        interstitial.Load();
        _host.RunFrames(5);
        interstitial.Show();
        _host.RunFrames(2);
        Assert.NotNull(_sdk.Showing);

        var at = button.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        _host.Input.PointerDown(0, at);
        _host.RunFrames(8);
        Assert.Null(_sdk.Showing);
        // The button never received the press, so this release over it must not count as a click.
        _host.Input.PointerUp(0);
        _host.RunFrames(2);
        Assert.Equal(0, clicks);

        // Once the advert is gone the same button clicks as ever.
        _host.Input.PointerDown(0, at);
        _host.RunFrame();
        _host.Input.PointerUp(0);
        _host.RunFrames(2);
        Assert.Equal(1, clicks);
    }
}
