using Kestrelmoor.Platform;

namespace Kestrelmoor.Ui.LobbyPanels;

/// <summary>One selectable level: its picture and its scene name.</summary>
public sealed class LevelSelectContainer
{
    public Sprite? m_pSprite;
    public string m_sSceneName = string.Empty;
}

/// <summary>
/// The level select: the player browses the levels one by one (picture and name, wrapping round at both
/// ends), may watch rewarded adverts to unlock a level locked behind them, and picks a difficulty. The
/// level shown becomes the world scene's next level. The panel is modal and cannot be closed on a locked
/// level; a locked level never stays the chosen one.
/// </summary>
public sealed class LevelSelectPanel : UIBase
{
    public List<LevelSelectContainer> m_pLevelSelectContainerList = new();
    public int m_iIndex;
    public Image? m_pSceneImage;
    public Text? m_sNameText;
    public SceneObject? m_pAdUnLockLevelGo;
    public List<SceneObject> m_pToggleGoList = new();

    /// <summary>The five difficulty toggles, step 0 first.</summary>
    public List<Toggle> m_pDifficultyToggleList = new();

    /// <summary>The stored difficulty step (0 to 4); absent until the player picks one.</summary>
    public const string DifficultyKey = "LevelDifficulty";

    /// <summary>The watched and needed adverts of a locked level.</summary>
    public Text? m_pAdCountText;

    /// <summary>The level chosen before the panel opened, restored when the player leaves on it.</summary>
    private string m_sSceneNameOnOpen = string.Empty;

    public override void InitArgs(object[] args)
    {
        base.InitArgs(args);
        m_sSceneNameOnOpen = GameManager.Instance?.m_sSceneNameForShow ?? string.Empty;
        ShowLevel();
        ShowDifficulty(StoredDifficulty(Engine.Prefs));
    }

    /// <summary>The difficulty step the player chose, kept across matches and restarts; -1 when none was chosen (or the stored value is not a step).</summary>
    public static int StoredDifficulty(StoredPreferences prefs)
    {
        int a = prefs.GetInt(DifficultyKey, -1);
        return a is >= 0 and <= 4 ? a : -1;
    }

    /// <summary>
    /// Sets the health factors of a chosen difficulty again (the lobby's ladder rank set the player's when
    /// the lobby opened): the player's choice holds for every match until changed.
    /// </summary>
    public static void ApplyStoredDifficulty(StoredPreferences prefs)
    {
        int a = StoredDifficulty(prefs);
        if (a >= 0) ApplyDifficulty(a);
    }

    private static void ApplyDifficulty(int a)
    {
        StaticInfo.PlayerHPAdjustment = 5 - a;
        StaticInfo.RivalHPAdjustment = a + 1;
    }

    // The toggle of the step is on and the marks up to it lit; with no step chosen, none.
    private void ShowDifficulty(int a)
    {
        for (int i = 0; i < m_pDifficultyToggleList.Count; i++) m_pDifficultyToggleList[i].SetIsOnWithoutNotify(i == a);
        for (int i = 0; i < m_pToggleGoList.Count; i++) m_pToggleGoList[i].SetActive(a >= 0 && i <= a);
    }

    /// <summary>The level at the index: picture, name, and the unlock button while it is locked. It becomes the chosen level.</summary>
    public void ShowLevel()
    {
        if (m_pLevelSelectContainerList.Count == 0) return;
        m_iIndex = Math.Clamp(m_iIndex, 0, m_pLevelSelectContainerList.Count - 1);
        var c = m_pLevelSelectContainerList[m_iIndex];
        if (m_pSceneImage != null)
        {
            m_pSceneImage.Sprite = c.m_pSprite;
            m_pSceneImage.Color = c.m_pSprite != null ? UiColor.White : new System.Numerics.Vector4(LevelPreviews.GroundColor(c.m_sSceneName), 1f);
        }
        if (m_sNameText != null) m_sNameText.Value = LevelPreviews.DisplayName(c.m_sSceneName);
        var gm = GameManager.Instance;
        if (gm != null) gm.m_sSceneNameForShow = c.m_sSceneName;
        bool locked = IsLocked(c.m_sSceneName, out var record);
        m_pAdUnLockLevelGo?.SetActive(locked);
        if (m_pAdCountText != null)
        {
            m_pAdCountText.SceneObject.SetActive(locked);
            if (record != null) m_pAdCountText.Value = $"{record.m_iADCurrentCount}/{record.m_iADUnlockCount}";
        }
    }

    /// <summary>True when the level has an advert-unlock record with fewer watched than needed adverts.</summary>
    public static bool IsLocked(string sceneName, out ADUnLock? record)
        => PlayerProfile.Instance.m_pLevelADUnLockDict.TryGetValue(sceneName, out record) && record.m_iADCurrentCount < record.m_iADUnlockCount;

    public bool ShownLevelLocked => m_pLevelSelectContainerList.Count > 0 && IsLocked(m_pLevelSelectContainerList[m_iIndex].m_sSceneName, out _);

    public void OnLeft()
    {
        if (m_pLevelSelectContainerList.Count == 0) return;
        m_iIndex = m_iIndex <= 0 ? m_pLevelSelectContainerList.Count - 1 : m_iIndex - 1;
        ShowLevel();
    }

    public void OnRight()
    {
        if (m_pLevelSelectContainerList.Count == 0) return;
        m_iIndex = m_iIndex >= m_pLevelSelectContainerList.Count - 1 ? 0 : m_iIndex + 1;
        ShowLevel();
    }

    /// <summary>Asks for the unlock advert of the level shown. The button stays until the advert has paid;
    /// the panel redraws when it does.</summary>
    public void OnAdUnLockLevel() => ADManager.Instance?.ADShowReward(ERewardType.UnLockLevel);

    /// <summary>The advert manager granted an unlock advert: the button hides once the count is reached.</summary>
    public override void RefreshUI() => ShowLevel();

    /// <summary>A difficulty toggle named "..._a": step a gives the player 5 - a times and the rivals a + 1
    /// times their health, and lights the step marks up to a.</summary>
    public void OnDifficultyChanage(SceneObject toggleObject)
    {
        var toggle = toggleObject.GetComponent<Toggle>();
        if (toggle == null || !toggle.IsOn) return;
        var parts = toggleObject.Name.Split('_');
        if (parts.Length < 2 || !int.TryParse(parts[1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int a)) return;
        SetDifficulty(a);
    }

    public void SetDifficulty(int a)
    {
        ApplyDifficulty(a);
        for (int i = 0; i < m_pToggleGoList.Count; i++) m_pToggleGoList[i].SetActive(i <= a);
        if (a is >= 0 and <= 4)
        {
            Engine.Prefs.SetInt(DifficultyKey, a);
            Engine.Prefs.Save();
        }
    }

    /// <summary>Stays open on a locked level ("This level is locked."); otherwise closes.</summary>
    public override void OnClose()
    {
        if (ShownLevelLocked)
        {
            UIManager.Instance?.ShowFlowText(LanguageManager.LevelLockedText, 0f, 0f, 1f);
            return;
        }
        base.OnClose();
    }

    /// <summary>Hidden by any way other than its own close (a scene change): a locked level is never left chosen.</summary>
    public override void DisablePanel()
    {
        if (ShownLevelLocked && GameManager.Instance is { } gm) gm.m_sSceneNameForShow = IsLocked(m_sSceneNameOnOpen, out _) ? string.Empty : m_sSceneNameOnOpen;
        base.DisablePanel();
    }
}
