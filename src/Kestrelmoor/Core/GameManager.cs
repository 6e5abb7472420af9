using Kestrelmoor.Platform;

namespace Kestrelmoor.Core;

/// <summary>
/// The scene object that outlives scene changes and holds the game state of its engine: the game clock copied
/// from the engine once per frame (kept in the engine's <see cref="GameClock"/>), the every-Nth-frame flags, the running platform, the level scene names,
/// the match mode chosen in the lobby, the level-select parameters and the two save clocks. Every
/// countdown, cool-down, pool and per-frame cache reads the clock from here, never from the engine.
/// The first manager created registers and stays; a later one destroys its own object at creation.
/// </summary>
public sealed class GameManager : Component
{
    /// <summary>Number of the current level scene: the part after "_" in its name (61 for "WinterEnvironment_61").</summary>
    public int m_iSceneNumberName;

    /// <summary>Name of the current level scene.</summary>
    public string m_sSceneName = "";

    /// <summary>The level scene left by the last transmit.</summary>
    public string m_sPreSceneName = "";

    /// <summary>Level chosen in the level select; empty when none is chosen (the world scene then draws one).</summary>
    public string m_sSceneNameForShow;

    /// <summary>
    /// The place a travel choice asked for: the next visit of the world scene loads it whatever the play
    /// count or the level select say, then clears it. Empty when no travel is pending.
    /// </summary>
    public string m_sTravelSceneName = "";

    /// <summary>Starting orbit angles the camera takes when it starts.</summary>
    public float m_fCameraX;
    public float m_fCameraY;

    /// <summary>Level scenes chosen since the last <see cref="GameStart"/>.</summary>
    public HashSet<string> m_pPlayedSceneNameHashSet;

    // Level-select parameters; -1 means not chosen.
    public int m_iLevelSelectTeamACount;
    public int m_iLevelSelectTeamBCount;
    public int m_iLevelSelectTankCount;
    public int m_iLevelSelectHorseCount;
    public int m_iLevelSelectItemGeneratorCount;
    public int m_iLevelSelectFlagCount;
    public int m_iRoundEndTime;

    /// <summary>Level-select item per team; None means not chosen.</summary>
    public EItemType m_eLevelSelectTeamAItemType;
    public EItemType m_eLevelSelectTeamBItemType;

    /// <summary>Match mode chosen in the lobby; None until chosen.</summary>
    public EMatchConditionFinish m_eMatchConditionFinish;

    private static GameClock Clock => GameState.Current.Clock;

    /// <summary>Engine frame count of the current frame.</summary>
    public static int m_iTimeframeCount { get => Clock.m_iTimeframeCount; set => Clock.m_iTimeframeCount = value; }

    /// <summary>Game time: the engine's scaled time since start, in seconds.</summary>
    public static float m_fTime { get => Clock.m_fTime; set => Clock.m_fTime = value; }

    /// <summary>The engine's frame delta of the current frame, in seconds.</summary>
    public static float m_fDeltaTime { get => Clock.m_fDeltaTime; set => Clock.m_fDeltaTime = value; }

    public static bool m_bTimeframeCountRemainder3 => Clock.m_bTimeframeCountRemainder3;
    public static bool m_bTimeframeCountRemainder4 => Clock.m_bTimeframeCountRemainder4;
    public static bool m_bTimeframeCountRemainder6 => Clock.m_bTimeframeCountRemainder6;
    public static bool m_bTimeframeCountRemainder8 => Clock.m_bTimeframeCountRemainder8;
    public static bool m_bTimeframeCountRemainder11 => Clock.m_bTimeframeCountRemainder11;
    public static bool m_bTimeframeCountRemainder19 => Clock.m_bTimeframeCountRemainder19;
    public static bool m_bTimeframeCountRemainder10 => Clock.m_bTimeframeCountRemainder10;
    public static bool m_bTimeframeCountRemainder26 => Clock.m_bTimeframeCountRemainder26;

    /// <summary>The running platform, taken when the manager is created.</summary>
    public static ERuntimePlatform m_eRuntimePlatform { get => Clock.m_eRuntimePlatform; set => Clock.m_eRuntimePlatform = value; }

    /// <summary>Restarted at match start and by each save; nothing acts on their expiry.</summary>
    /// <summary>Match statistics by role id, cleared when a match starts.</summary>
    public readonly Dictionary<int, MatchSettleData> m_pMatchSettleDataDict = new();

    public CountdownTimer m_pPointSaveClock;
    public CountdownTimer m_pAutoSaveClock;

    public GameManager()
    {
        m_pPlayedSceneNameHashSet = new HashSet<string>();
        m_sSceneNameForShow = string.Empty;
        m_iLevelSelectTeamACount = -1;
        m_iLevelSelectTeamBCount = -1;
        m_iLevelSelectTankCount = -1;
        m_iLevelSelectHorseCount = -1;
        m_iLevelSelectItemGeneratorCount = -1;
        m_iLevelSelectFlagCount = -1;
        m_iRoundEndTime = -1;
        m_pPointSaveClock = new CountdownTimer(10f);
        m_pAutoSaveClock = new CountdownTimer(20f);
    }

    /// <summary>The registered manager, or null when none exists in the running engine.</summary>
    public static GameManager? Instance
        => Engine.CurrentOrNull?.TryGetSystem<GameState>()?.Find<GameManager>() is { IsDestroyed: false } i ? i : null;

    /// <summary>Makes a game manager on an object that survives scene changes.</summary>
    public static GameManager CreatePersistent()
    {
        var go = new SceneObject(nameof(GameManager));
        go.AddComponent<DontDestroy>();
        return go.AddComponent<GameManager>();
    }

    /// <summary>The last step of the start-up sequence: the local player's unit id is 0 until a match names it.</summary>
    public void Init() => StaticInfo.PlayerId = 0;

    /// <summary>Called by the lobby when the player starts a match.</summary>
    public void GameStart() => m_pPlayedSceneNameHashSet.Clear();

    protected override void Awake()
    {
        if (Instance != null)
        {
            SceneObject.DestroyImmediate();
            return;
        }
        GameState.Of(Engine).Set(this);
        CopyClock();
        m_eRuntimePlatform = RuntimePlatforms.FromPlatformId(Engine.Device.PlatformId);
    }

    protected override void Start() => CopyClock();

    protected override void Update()
    {
        CopyClock();
        SetTimeframeFlags(m_iTimeframeCount);
        // The back key answers a question on show, else closes the top panel, else asks whether to quit.
        if (Engine.Input.BackPressed && UIManager.Instance?.AnswerTopDialogWithBack() != true
            && UIManager.Instance?.HandleBackKey() != true
            && RuntimePlatforms.BackKeyAsksToQuit(m_eRuntimePlatform)) AskToQuit();
        ShowStoredDataNotices();
    }

    private int m_iSeenSaveFailures;

    // What the stored-data loaders and saves found wrong is said in the window, each text once.
    private void ShowStoredDataNotices()
    {
        var prefs = Engine.Prefs;
        if (prefs.SaveFailureCount > m_iSeenSaveFailures)
        {
            if (m_iSeenSaveFailures == 0)
                StoredDataNotices.Report(LanguageManager.ProgressCannotBeSavedText(prefs.Folder), null);
            m_iSeenSaveFailures = prefs.SaveFailureCount;
        }
        if (StoredDataNotices.Pending.Count == 0) return;
        var ui = UIManager.Instance;
        if (ui == null) return;
        // The loading scene of a returning player is left within a few frames: the texts wait for the lobby,
        // unless the loading scene stays to ask for consent.
        if (Engine.Scenes.ActiveScene.BuildIndex == GameScenes.LoadingIndex && !ui.UIBaseIsActive(EUIType.PrivacyPolicyPanel)) return;
        foreach (var text in StoredDataNotices.TakeAll()) ui.ShowPopMessage(text, 6f, false);
    }

    /// <summary>The back key's quit question: yes quits, no closes the question and play goes on.</summary>
    private void AskToQuit()
    {
        var ui = UIManager.Instance;
        var device = Engine.Device;
        // A demonstration scene has no panels to ask with: the back key leaves it, and the game.
        if (ui == null)
        {
            device.Quit();
            return;
        }
        ui.ShowDialog(LanguageManager.QuitQuestion, device.Quit, ui.HideDialog);
    }

    protected override void OnDestroy() => Engine.TryGetSystem<GameState>()?.Clear(this);

    /// <summary>Sets the clock fields as one frame of the engine would.</summary>
    public static void SetClock(int frameCount, float time, float deltaTime)
    {
        var c = Clock;
        c.m_iTimeframeCount = frameCount;
        c.m_fTime = time;
        c.m_fDeltaTime = deltaTime;
    }

    /// <summary>Sets the every-Nth-frame flags for a frame count.</summary>
    public static void SetTimeframeFlags(int n)
    {
        var c = Clock;
        c.m_bTimeframeCountRemainder3 = n % 3 == 0;
        c.m_bTimeframeCountRemainder4 = n % 4 == 0;
        c.m_bTimeframeCountRemainder6 = n % 6 == 0;
        c.m_bTimeframeCountRemainder8 = n % 8 == 0;
        c.m_bTimeframeCountRemainder11 = n % 11 == 0;
        c.m_bTimeframeCountRemainder10 = n % 10 == 0;
        c.m_bTimeframeCountRemainder19 = n % 19 == 0;
        c.m_bTimeframeCountRemainder26 = n % 26 == 0;
    }

    private void CopyClock()
    {
        var t = Engine.Time;
        SetClock(t.FrameCount, t.Time, t.FrameDeltaTime);
    }
}
