using Kestrelmoor.Platform;

namespace Kestrelmoor.Core;

/// <summary>
/// The controller of the first scene. On its first frame it fixes the language, switches the engine's
/// log output off and passes the privacy consent gate; once consent is given,
/// <see cref="LoadingComplete"/> initialises every manager in a fixed order and the lobby is loaded.
/// </summary>
public sealed partial class Loading : SingletonComponent<Loading>
{
    /// <summary>Stored integer: non-zero once the player has accepted the privacy policy.</summary>
    public const string PrivacyPolicyKey = "PrivacyPolicy";

    protected override void Start()
    {
        LanguageManager.m_eLanguage = ELanguage.English;
        ReportPreferencesProblem(Engine.Prefs);
        Log.Enabled = false;
        if (Engine.Prefs.GetInt(PrivacyPolicyKey, 0) != 0)
        {
            PrivacyPolicyPanel.PrivacyPolicyConfirm();
        }
        else
        {
            var ui = UIManager.Instance;
            if (ui == null)
            {
                Log.Error("The loading scene has no UI manager to ask for privacy consent.");
                return;
            }
            ui.ShowSignalSurface(EUIType.PrivacyPolicyPanel, Array.Empty<object>());
        }
    }

    // A damaged preferences file was read in part, set aside or left alone: the player hears it once.
    private static void ReportPreferencesProblem(StoredPreferences prefs)
    {
        if (prefs.Problem == null) return;
        // The preferences have logged the detail themselves.
        if (prefs.SavingRefused) StoredDataNotices.Report(LanguageManager.PreferencesUnreadableText, null);
        else if (prefs.SetAsidePath != null)
            StoredDataNotices.Report(LanguageManager.PreferencesKeptAsideText, null);
    }

    /// <summary>
    /// Initialises the managers in their fixed order (<see cref="Steps"/>): the tables that later steps read
    /// come first (the new save record takes its first character's backpack size from the character table).
    /// </summary>
    public void LoadingComplete() => StartUp(Engine);

    /// <summary>Raised at the end of each start-up (start-up checks and tests).</summary>
    public static event Action? LoadingCompleted { add => LoadingRun.Of.LoadingCompleted += value; remove => LoadingRun.Of.LoadingCompleted -= value; }

    // Per-run values kept in the engine's game state, so each engine has its own.
    internal sealed class LoadingRun
    {
        public static LoadingRun Of => GameState.Current.Get<LoadingRun>();
        public Action? LoadingCompleted;
    }

    /// <summary>
    /// The one start-up of the game: runs <see cref="Steps"/> in order in <paramref name="engine"/>. The
    /// loading scene runs it once consent is given; a run that starts past the loading scene (a level, the
    /// lobby or a fixture scene named on the command line) runs it before its first scene.
    /// </summary>
    public static void StartUp(Engine engine)
    {
        var previous = Engine.CurrentOrNull;
        engine.MakeCurrent();
        try
        {
            foreach (var step in Steps) step.Run();
            GameState.Of(engine).Get<LoadingRun>().LoadingCompleted?.Invoke();
        }
        finally
        {
            previous?.MakeCurrent();
        }
    }

    /// <summary>The start-up steps in their fixed order, each with what it runs.</summary>
    public static readonly IReadOnlyList<LoadingStep> Steps = new[]
    {
        new LoadingStep(nameof(StartAdvertManager), StartAdvertManager),
        new LoadingStep("LanguageManager.Init", () => LanguageManager.Instance.Init()),
        new LoadingStep("StaticInfo.Init", () => StaticInfo.Instance.Init()),
        new LoadingStep("ItemTable.Init", () => ItemTable.Instance.Init()),
        new LoadingStep("VehicleTable.Init", () => VehicleTable.Instance.Init()),
        new LoadingStep("CharacterTable.Init", () => CharacterTable.Instance.Init()),
        new LoadingStep(nameof(InitSceneDataManager), InitSceneDataManager),
        new LoadingStep("PersistManager.Init", () => (PersistManager.Instance ?? PersistManager.CreatePersistent()).Init()),
        new LoadingStep("SettingManager.Init", () => SettingManager.Instance.Init()),
        new LoadingStep("PlayerProfile.Init", () => PlayerProfile.Instance.Init()),
        new LoadingStep(nameof(InitQuestManager), InitQuestManager),
        new LoadingStep(nameof(InitDialogueManager), InitDialogueManager),
        new LoadingStep("GameManager.Init", () => (GameManager.Instance ?? GameManager.CreatePersistent()).Init()),
    };
}

/// <summary>One step of the start-up: a name and what it runs.</summary>
public sealed class LoadingStep
{
    private readonly Action m_pRun;

    public LoadingStep(string name, Action run)
    {
        Name = name;
        m_pRun = run;
    }

    public string Name { get; }

    /// <summary>Every step carries what it runs.</summary>
    public bool IsWritten => true;

    /// <summary>No step waits for a manager the build does not hold.</summary>
    public bool WaitsForItsManager => false;

    public void Run() => m_pRun();
}
