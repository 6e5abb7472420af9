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
        if (prefs.SavingRefused) StoredDataNotices.Report(LanguageManager.PreferencesUnreadableText, prefs.Problem);
        else if (prefs.SetAsidePath != null) StoredDataNotices.Report(LanguageManager.PreferencesKeptAsideText(prefs.SetAsidePath), prefs.Problem);
    }

    /// <summary>
    /// Initialises the managers in their fixed order: the tables that later steps read come first (the new
    /// save record takes its first character's backpack size from the character table).
    /// </summary>
    public void LoadingComplete()
    {
        StartAdvertManager();
        LanguageManager.Instance.Init();
        StaticInfo.Instance.Init();
        ItemTable.Instance.Init();
        VehicleTable.Instance.Init();
        CharacterTable.Instance.Init();
        InitSceneDataManager();
        InitPersistManager();
        InitSettingManager();
        InitPlayerProfile();
        InitQuestManager();
        InitDialogueManager();
        GameManager.Instance?.Init();
        LoadingCompleted?.Invoke();
    }

    /// <summary>Raised at the end of each <see cref="LoadingComplete"/> (start-up checks and tests).</summary>
    public static event Action? LoadingCompleted;

    // Each step below is implemented beside the manager it starts, in this class's other parts; a manager
    // that the build does not contain yet contributes no part, and its step is left out of the sequence.
    partial void StartAdvertManager();
    partial void InitSceneDataManager();
    partial void InitPersistManager();
    partial void InitSettingManager();
    partial void InitPlayerProfile();
    partial void InitQuestManager();
    partial void InitDialogueManager();
}
