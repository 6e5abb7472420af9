using System.Diagnostics;
using System.Globalization;
using Kestrelmoor.Platform;
using Kestrelmoor.Platform.Ads;

namespace Kestrelmoor.Core.Autoplay;

/// <summary>Where the played loop stands.</summary>
public enum EAutoplayPhase : byte
{
    /// <summary>Start-up: the loading scene, the privacy consent.</summary>
    Starting = 0,
    /// <summary>In the lobby, about to press the match button.</summary>
    Lobby = 1,
    /// <summary>The match button was pressed: the world scene chooses and loads a level.</summary>
    World = 2,
    /// <summary>A level's match is running.</summary>
    Match = 3,
    /// <summary>The settle panel is shown.</summary>
    Settle = 4,
    /// <summary>Every match was played; the game has been asked to quit.</summary>
    Done = 5,
    /// <summary>The loop stopped making progress; the game has been asked to quit.</summary>
    Stuck = 6,
}

/// <summary>One played match as the settle panel showed it.</summary>
public sealed record AutoplayMatchReport(
    int Number, string Level, ETeam Winner, string Outcome, int PlayerRank, int Fighters, int Defeats,
    int LadderChange, int CoinChange, int LadderAfter, int CoinsAfter, int MatchCountAfter,
    int Frames, float GameSeconds, double RealSeconds)
{
    /// <summary>The line printed for the match.</summary>
    public string Line => string.Format(CultureInfo.InvariantCulture,
        "match {0}: {1}, winner {2}, player's rank {3} of {4}, {10} defeats, ladder {5:+0;-0;0} coins {6:+0;-0;0}, {7} frames, {8:F1} s game time, {9:F1} s real time",
        Number, Level, Outcome, PlayerRank > 0 ? PlayerRank.ToString(CultureInfo.InvariantCulture) : "-", Fighters,
        LadderChange, CoinChange, Frames, GameSeconds, RealSeconds, Defeats);
}

/// <summary>
/// Plays the game's own loop by itself: accepts the privacy consent, presses the lobby's match button, lets
/// the player's role be driven by the fighters' behaviour tree through the match, closes the settle panel
/// once its result is read, and goes round again until the asked number of matches is played; then asks
/// the game to quit. It presses the game's own buttons, so the loop is the one a player walks through.
/// A phase that lasts far longer than the game allows for it counts as stuck: the reason is logged as an
/// error and the game quits.
/// </summary>
public sealed class AutoplayDriver : SingletonComponent<AutoplayDriver>
{
    /// <summary>Seconds the lobby is shown before the match button is pressed, and between retries.</summary>
    public const float LobbyPause = 1f;
    /// <summary>Seconds the settle panel is shown before it is closed.</summary>
    public const float SettlePause = 2f;
    /// <summary>Game seconds a phase other than the match may take before the loop counts as stuck.</summary>
    public const float PhaseTimeout = 120f;
    /// <summary>Game seconds a match may run past its round time before the loop counts as stuck.</summary>
    public const float RoundTimeSlack = 60f;

    /// <summary>Matches to play.</summary>
    public int m_iMatchTarget = 1;

    /// <summary>Where the match lines go, or nowhere.</summary>
    public TextWriter? m_pOutput;

    public EAutoplayPhase m_ePhase = EAutoplayPhase.Starting;

    /// <summary>The matches played so far.</summary>
    public readonly List<AutoplayMatchReport> m_pReportList = new();

    /// <summary>Why the loop stopped, when it is stuck.</summary>
    public string? m_sStuckReason;

    /// <summary>Raised when a phase starts (after the phase field changed).</summary>
    public event Action<AutoplayDriver, EAutoplayPhase>? PhaseStarted;

    /// <summary>Raised when a match's settle panel has been read, before it is closed.</summary>
    public event Action<AutoplayDriver, AutoplayMatchReport>? MatchReported;

    private float m_fPhaseStart;
    private float m_fNextPress;
    private int m_iMatchStartFrame;
    private float m_fMatchStartTime;
    private long m_lMatchStartTicks;
    private float m_fRoundTime;
    private string m_sLevel = "";
    private float m_fRoundTimeLeftAtEnd = -1f;
    private bool m_bReported;
    private SceneObject? m_pSeenButton;

    /// <summary>True while an autoplay driver runs in the current engine: the player's role is then computer-controlled.</summary>
    public static bool DrivesPlayer => Instance != null;

    /// <summary>Adds the driver to the engine, kept across scene loads.</summary>
    public static AutoplayDriver Start(Engine engine, int matches, TextWriter? output)
    {
        engine.MakeCurrent();
        var go = new SceneObject(nameof(AutoplayDriver));
        go.MarkPersistent();
        var driver = go.AddComponent<AutoplayDriver>();
        driver.m_iMatchTarget = Math.Max(1, matches);
        driver.m_pOutput = output;
        return driver;
    }

    /// <summary>True once the loop ended, played out or stuck.</summary>
    public bool Finished => m_ePhase is EAutoplayPhase.Done or EAutoplayPhase.Stuck;

    protected override void OnSingletonAwake()
    {
        MatchEvents.Of(Engine).RoundEnded += OnRoundEnded;
        // The tally listens for each match's start from now on.
        PlayTally.Of(Engine);
    }

    protected override void OnDestroy()
    {
        MatchEvents.Of(Engine).RoundEnded -= OnRoundEnded;
        base.OnDestroy();
    }

    private void OnRoundEnded(Match match, ETeam winner)
    {
        m_fRoundTimeLeftAtEnd = match.m_fRoundEndTime;
    }

    private float Now => Engine.Time.UnscaledTime;

    private void Enter(EAutoplayPhase phase)
    {
        m_ePhase = phase;
        m_fPhaseStart = Now;
        // A button of the scene just left must not keep that scene's objects alive.
        m_pSeenButton = null;
        m_fNextPress = Now + (phase == EAutoplayPhase.Settle ? SettlePause : LobbyPause);
        PhaseStarted?.Invoke(this, phase);
    }

    protected override void Update()
    {
        if (Finished) return;
        // A full-screen advert covers the game: close it as soon as it lets itself be closed.
        var ads = Engine.GetSystem<AdvertisingSdk>();
        if (ads.Showing != null)
        {
            if (ads.CanCloseShowing) ads.CloseShowing();
            // What the advert covered (the settle panel after a match) still gets its full pause once it is gone.
            m_fNextPress = MathF.Max(m_fNextPress, Now + (m_ePhase == EAutoplayPhase.Settle ? SettlePause : LobbyPause));
            return;
        }
        string scene = Engine.Scenes.ActiveScene.Name;
        switch (m_ePhase)
        {
            case EAutoplayPhase.Starting:
                if (PressWhenShown(UIManager.Instance?.GetActiveUIBase<PrivacyPolicyPanel>(EUIType.PrivacyPolicyPanel)?.m_pYesButton)) break;
                if (scene == GameScenes.Lobby && Lobby.Instance != null) Enter(EAutoplayPhase.Lobby);
                break;
            case EAutoplayPhase.Lobby:
                if (scene == GameScenes.World || Match.Instance != null)
                {
                    Enter(EAutoplayPhase.World);
                    break;
                }
                if (m_pReportList.Count >= m_iMatchTarget)
                {
                    Finish(EAutoplayPhase.Done, null);
                    break;
                }
                if (Now >= m_fNextPress && Lobby.Instance != null)
                {
                    m_fNextPress = Now + LobbyPause;
                    PressButton(Engine.Find(LobbyUi.StartMatchButtonName));
                }
                break;
            case EAutoplayPhase.World:
                if (Match.Instance is { } match && match.m_eMatchState == EMatchState.Start && GameScenes.Levels.Contains(scene))
                {
                    m_sLevel = scene;
                    m_iMatchStartFrame = Engine.Time.FrameCount;
                    m_fMatchStartTime = Now;
                    m_lMatchStartTicks = Stopwatch.GetTimestamp();
                    m_fRoundTime = match.m_fRoundEndTime;
                    m_fRoundTimeLeftAtEnd = -1f;
                    m_bReported = false;
                    Enter(EAutoplayPhase.Match);
                }
                break;
            case EAutoplayPhase.Match:
                if (SettlePanel() != null)
                {
                    Enter(EAutoplayPhase.Settle);
                    Report();
                    break;
                }
                if (Now - m_fPhaseStart > m_fRoundTime + RoundTimeSlack)
                    Finish(EAutoplayPhase.Stuck, $"the match on {m_sLevel} ran {Now - m_fPhaseStart:F0} s, past its round time of {m_fRoundTime:F0} s, without a settle panel");
                return;
            case EAutoplayPhase.Settle:
                if (scene == GameScenes.Lobby && Lobby.Instance != null && SettlePanel() == null)
                {
                    Enter(EAutoplayPhase.Lobby);
                    break;
                }
                if (Now >= m_fNextPress && SettlePanel() is { } panel)
                {
                    m_fNextPress = Now + LobbyPause;
                    PressButton(panel.SceneObject.Transform.FindDeep("CloseButton")?.SceneObject);
                }
                break;
        }
        if (!Finished && Now - m_fPhaseStart > PhaseTimeout)
            Finish(EAutoplayPhase.Stuck, $"the loop stayed {PhaseTimeout:F0} s in its {m_ePhase} phase (scene {scene})");
    }

    private MatchSettlePanelKestrelmoor? SettlePanel() =>
        UIManager.Instance?.GetActiveUIBase<MatchSettlePanelKestrelmoor>(EUIType.MatchSettlePanel);

    /// <summary>Reads the settle panel of the match just ended into a report and prints its line.</summary>
    private void Report()
    {
        if (m_bReported) return;
        m_bReported = true;
        var panel = SettlePanel()!;
        var profile = PlayerProfile.Instance;
        var ranked = panel.m_pMatchSettleDataList;
        int rank = SettleRules.RankOf(ranked, profile.m_iPlayerId);
        string outcome = panel.m_eWinTeam != ETeam.None
            ? (panel.PlayerWon ? $"{panel.m_eWinTeam} (the player's team)" : panel.m_eWinTeam.ToString())
            : m_fRoundTimeLeftAtEnd is >= 0f and <= 0f
                // The player's own fall cuts the round time to a few seconds: that end is no time-out.
                ? (Now - m_fMatchStartTime < m_fRoundTime - 10f ? "none (the player fell)" : "none (round time ran out)")
                : "none (the player's team is down)";
        var report = new AutoplayMatchReport(m_pReportList.Count + 1, m_sLevel, panel.m_eWinTeam, outcome,
            rank < 0 ? -1 : rank + 1, ranked.Count, ranked.Sum(r => r.m_iDefeatCount), panel.m_pReward.LadderChange, panel.m_pReward.CoinChange,
            profile.m_iLadderScore, profile.m_iCoin, profile.m_iMatchCount,
            Engine.Time.FrameCount - m_iMatchStartFrame, Now - m_fMatchStartTime,
            Stopwatch.GetElapsedTime(m_lMatchStartTicks).TotalSeconds);
        m_pReportList.Add(report);
        m_pOutput?.WriteLine(report.Line);
        m_pOutput?.WriteLine(PlayTally.Of(Engine).PlayLine);
        m_pOutput?.Flush();
        MatchReported?.Invoke(this, report);
    }

    private void Finish(EAutoplayPhase phase, string? reason)
    {
        m_sStuckReason = reason;
        if (reason != null) Log.Error($"Autoplay stopped: {reason}.");
        Enter(phase);
        Engine.RequestQuit();
    }

    /// <summary>Presses a button once it has been up for a moment (its panel's open animation played), then again every pause while it stays.</summary>
    private bool PressWhenShown(SceneObject? button)
    {
        if (button == null || !button.ActiveInHierarchy)
        {
            m_pSeenButton = null;
            return false;
        }
        if (!ReferenceEquals(button, m_pSeenButton))
        {
            m_pSeenButton = button;
            m_fNextPress = Now + LobbyPause;
        }
        if (Now < m_fNextPress) return true;
        m_fNextPress = Now + LobbyPause;
        PressButton(button);
        return true;
    }

    private static void PressButton(SceneObject? button)
    {
        if (button == null || !button.ActiveInHierarchy) return;
        button.GetComponent<Button>()?.Press();
    }
}
