using Kestrelmoor.Platform;

namespace Kestrelmoor;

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
    public void LoadingComplete()
    {
        foreach (var step in Steps) step.Run(this);
        LoadingCompleted?.Invoke();
    }

    /// <summary>
    /// The same steps for a start that names a scene past this one: the stored progress (save record,
    /// settings, profile) is read before the scene loads, so that what the scene writes back adds to it.
    /// </summary>
    public static void RunStepsForNamedStart()
    {
        var loading = new Loading();
        foreach (var step in Steps) step.Run(loading);
    }

    /// <summary>Raised at the end of each <see cref="LoadingComplete"/> (start-up checks and tests).</summary>
    public static event Action? LoadingCompleted;

    /// <summary>
    /// The start-up steps in their fixed order. A step is either written here or a hook: a method of this
    /// class written beside the manager it starts, found by name. A hook that is not written stops the
    /// start-up with an error, unless it is marked as waiting for its manager, which this build does not
    /// hold yet; such a step is skipped with one line in the log.
    /// </summary>
    public static readonly IReadOnlyList<LoadingStep> Steps = new[]
    {
        LoadingStep.Hook(nameof(StartAdvertManager), waitsForItsManager: true),
        new LoadingStep("LanguageManager.Init", _ => LanguageManager.Instance.Init()),
        new LoadingStep("StaticInfo.Init", _ => StaticInfo.Instance.Init()),
        new LoadingStep("ItemTable.Init", _ => ItemTable.Instance.Init()),
        new LoadingStep("VehicleTable.Init", _ => VehicleTable.Instance.Init()),
        new LoadingStep("CharacterTable.Init", _ => CharacterTable.Instance.Init()),
        LoadingStep.Hook(nameof(InitSceneDataManager), waitsForItsManager: true),
        new LoadingStep("PersistManager.Init", _ => (PersistManager.Instance ?? PersistManager.CreatePersistent()).Init()),
        new LoadingStep("SettingManager.Init", _ => SettingManager.Instance.Init()),
        new LoadingStep("PlayerProfile.Init", _ => PlayerProfile.Instance.Init()),
        LoadingStep.Hook(nameof(InitQuestManager)),
        LoadingStep.Hook(nameof(InitDialogueManager), waitsForItsManager: true),
        new LoadingStep("GameManager.Init", _ => GameManager.Instance?.Init()),
    };

    // Hooks written beside the managers they start, in this class's other parts. Written or not, each is
    // named in Steps; a missing one is found there, not compiled away unnoticed.
    partial void StartAdvertManager();
    partial void InitSceneDataManager();
    partial void InitQuestManager();
    partial void InitDialogueManager();
}

/// <summary>One step of the start-up: a name and what it runs.</summary>
public sealed class LoadingStep
{
    private readonly Action<Loading>? m_pRun;
    private readonly bool m_bWaitsForItsManager;
    private System.Reflection.MethodInfo? m_pHook;
    private bool m_bHookLooked;
    private bool m_bSkipSaid;

    public LoadingStep(string name, Action<Loading> run)
    {
        Name = name;
        m_pRun = run;
    }

    private LoadingStep(string name, bool waitsForItsManager)
    {
        Name = name;
        IsHook = true;
        m_bWaitsForItsManager = waitsForItsManager;
    }

    /// <summary>A step written as a method of <see cref="Loading"/> beside its manager.</summary>
    public static LoadingStep Hook(string methodName, bool waitsForItsManager = false) => new(methodName, waitsForItsManager);

    public string Name { get; }
    public bool IsHook { get; }

    /// <summary>Whether the step has something to run in this build.</summary>
    public bool IsWritten => !IsHook || FindHook() != null;

    /// <summary>True for a hook whose manager this build does not hold yet.</summary>
    public bool WaitsForItsManager => m_bWaitsForItsManager;

    private System.Reflection.MethodInfo? FindHook()
    {
        if (m_bHookLooked) return m_pHook;
        m_bHookLooked = true;
        // A partial method without a body leaves nothing in the compiled class.
        m_pHook = typeof(Loading).GetMethod(Name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic,
            binder: null, Type.EmptyTypes, modifiers: null);
        return m_pHook;
    }

    public void Run(Loading loading)
    {
        if (m_pRun != null)
        {
            m_pRun(loading);
            return;
        }
        var hook = FindHook();
        if (hook != null)
        {
            hook.Invoke(loading, null);
            return;
        }
        if (!m_bWaitsForItsManager)
            throw new InvalidOperationException($"The start-up step '{Name}' is not written: the start-up cannot go on without it.");
        if (m_bSkipSaid) return;
        m_bSkipSaid = true;
        Log.Info($"The start-up step '{Name}' waits for its manager, which this build does not hold yet; it is skipped.");
    }
}
