using Kestrelmoor.Platform;

namespace Kestrelmoor.Ui.LobbyPanels;

/// <summary>
/// The settings panel, opened from the lobby and from the HUD: the view sensitivity and the graphics
/// quality (stored whenever the panel closes), the way into the HUD's button layout editor, the way back
/// to the lobby during a match and the supporters screen.
/// </summary>
public sealed class SettingPanel : UIBase
{
    /// <summary>The sensitivity slider shows the sensitivity divided by this.</summary>
    public const float SensitivityScale = 40f;

    /// <summary>Openings within this many seconds of the previous one count as quick.</summary>
    public const float QuickReopenSeconds = 2f;

    /// <summary>Quick re-openings after which the makers' notice is shown.</summary>
    public const int QuickReopenNoticeCount = 30;

    /// <summary>The highest quality level the slider offers (every level above it looks the same).</summary>
    public const int MaxQualityLevel = 4;

    public Slider? m_pMouseXSensitivitySlider;
    public Slider? m_pMouseYSensitivitySlider;
    public Slider? m_pQualityLevelSlider;
    public Button? m_pCustomInputButton;
    public Button? m_pBackToLobby;
    public Button? m_pSaveGameButton;
    public float m_fTime = -100f;
    public int m_iShowCount;

    /// <summary>Value texts beside the sliders.</summary>
    public Text? m_pSensitivityValueText;
    public Text? m_pQualityValueText;

    public override void InitArgs(object[] args)
    {
        base.InitArgs(args);
        m_pMouseXSensitivitySlider?.SetValueWithoutNotify(SettingManager.m_fSensitivityX / SensitivityScale);
        m_pQualityLevelSlider?.SetValueWithoutNotify(SettingManager.m_iQualityLevel);
        if (m_pBackToLobby != null)
        {
            m_pBackToLobby.SceneObject.SetActive(Lobby.Instance == null);
            m_pBackToLobby.Interactable = true;
        }
        float now = GameManager.m_fTime;
        if (now < m_fTime + QuickReopenSeconds) m_iShowCount++;
        m_fTime = now;
        if (m_iShowCount > QuickReopenNoticeCount)
        {
            var ui = UIManager.Instance;
            ui?.ShowDialog(LobbyTexts.MakersNoticeText, ui.HideDialog, null);
        }
        m_pSaveGameButton?.SceneObject.SetActive(false);
        RefreshUI();
    }

    /// <summary>Redraws the value texts beside the sliders.</summary>
    public override void RefreshUI()
    {
        if (m_pSensitivityValueText != null && m_pMouseXSensitivitySlider != null)
            m_pSensitivityValueText.Value = (m_pMouseXSensitivitySlider.Value * SensitivityScale).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture);
        if (m_pQualityValueText != null && m_pQualityLevelSlider != null)
            m_pQualityValueText.Value = ((int)m_pQualityLevelSlider.Value).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Stores the sensitivity, and the quality level when it changed (which then applies it).</summary>
    public void SaveSettings()
    {
        var settings = SettingManager.Instance;
        if (m_pMouseXSensitivitySlider != null) settings.SetSensitivityX(m_pMouseXSensitivitySlider.Value * SensitivityScale);
        if (m_pQualityLevelSlider != null)
        {
            int level = (int)m_pQualityLevelSlider.Value;
            if (level != SettingManager.m_iQualityLevel) settings.SetQualityLevel(level);
        }
        Engine.Prefs.Save();
    }

    /// <summary>Every way of closing stores the sliders.</summary>
    public override void DisablePanel()
    {
        base.DisablePanel();
        SaveSettings();
    }

    /// <summary>In the lobby: only the notice that buttons are customised in a match. In a match: the
    /// HUD's layout editor (its reset and confirm buttons) is switched on.</summary>
    public void OnCustomInputButton()
    {
        OnClose();
        if (Lobby.Instance != null)
        {
            UIManager.Instance?.ShowDialog(LanguageManager.CustomizeButtonsLaterText, null, null);
            return;
        }
        var hud = InGamePanel.Instance;
        if (hud != null) hud.BeginCustomInputEditing();
        else SettingManager.m_bCustomInputEditing = true;
    }

    /// <summary>Stores the settings and loads the lobby; the button cannot be pressed twice.</summary>
    public void OnBackToLobby()
    {
        SaveSettings();
        Engine.Scenes.LoadSceneAsync(StaticInfo.LobbySceneId);
        if (m_pBackToLobby != null) m_pBackToLobby.Interactable = false;
    }

    /// <summary>Saves during a match; in the lobby says that saving comes with a match.</summary>
    public void OnSaveGame()
    {
        if (Lobby.Instance != null)
        {
            UIManager.Instance?.ShowDialog(LanguageManager.SaveGameLaterText, null, null);
            return;
        }
        PersistManager.Instance?.SaveAll(true);
    }

    public void OnSupportNameButton()
    {
        OnClose();
        UIManager.Instance?.ShowSignalSurface(EUIType.SupportNamePanel, Array.Empty<object>());
    }
}
