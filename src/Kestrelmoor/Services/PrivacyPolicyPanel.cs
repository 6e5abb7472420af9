using Kestrelmoor.Platform;

namespace Kestrelmoor.Services;

/// <summary>
/// The privacy policy surface. It is the only thing shown at the first start; accepting stores the
/// consent and starts the game, refusing quits. Opened again for reading from the settings, accepting
/// only stores the consent again, and refusing withdraws it.
/// </summary>
public sealed class PrivacyPolicyPanel : UIBase
{
    /// <summary>Set while the panel is open for reading (the game is already running); cleared by the next confirmation.</summary>
    // Per-run values kept in the engine's game state, so each engine has its own.
    internal sealed class PrivacyPolicyRun
    {
        public static PrivacyPolicyRun Of => GameState.Current.Get<PrivacyPolicyRun>();
        public bool m_bIgnoreSend;
    }

    public static bool m_bIgnoreSend { get => PrivacyPolicyRun.Of.m_bIgnoreSend; set => PrivacyPolicyRun.Of.m_bIgnoreSend = value; }

    public Text? m_pContentText;
    public SceneObject? m_pYesButton;
    public SceneObject? m_pNoButton;
    public SceneObject? m_pURLButton;
    public Text? m_pYesText;
    public Text? m_pNoText;

    /// <summary>The scroll view the policy text moves in.</summary>
    public ScrollRect? m_pScrollRect;

    /// <summary>The policy as shown (placeholders filled).</summary>
    public string ContentText { get; private set; } = string.Empty;

    /// <summary>The distribution channel of this build.</summary>
    public static string GetChannelId() => "GooglePlay";

    public override void InitArgs(object[] args)
    {
        base.InitArgs(args);
        var info = AppInfo.Get(Engine);
        ContentText = PrivacyPolicyText.Build(Engine, info, LanguageManager.m_eLanguage == ELanguage.Chinese);
        if (m_pYesText != null) m_pYesText.Value = LanguageManager.YesText;
        if (m_pNoText != null) m_pNoText.Value = LanguageManager.NoText;
        if (m_pContentText == null) return;
        m_pContentText.Value = ContentText;
        // The scrolled content is as tall as the wrapped text, and the policy opens at its start.
        var content = m_pScrollRect?.Content;
        if (content != null)
        {
            content.SizeDelta = new System.Numerics.Vector2(content.SizeDelta.X, m_pContentText.PreferredHeight + 40f);
            m_pScrollRect!.VerticalNormalizedPosition = 1f;
        }
    }

    /// <summary>Yes: stores the consent, continues the start-up and hides the panel.</summary>
    public void OnYes()
    {
        var engine = Engine;
        engine.Prefs.SetInt(Loading.PrivacyPolicyKey, 1);
        engine.Prefs.Save();
        PrivacyPolicyConfirm();
        UIManager.Instance?.HideSingleSurface(EUIType.PrivacyPolicyPanel);
    }

    /// <summary>
    /// No: hides the panel and quits. Refusing while reading withdraws an earlier consent, so a refusal is
    /// never overridden by it: the next start asks again.
    /// </summary>
    public void OnNo()
    {
        var engine = Engine;
        if (m_bIgnoreSend || engine.Prefs.HasKey(Loading.PrivacyPolicyKey))
        {
            engine.Prefs.DeleteKey(Loading.PrivacyPolicyKey);
            engine.Prefs.Save();
        }
        m_bIgnoreSend = false;
        UIManager.Instance?.HideSingleSurface(EUIType.PrivacyPolicyPanel);
        engine.Device.Quit();
    }

    /// <summary>The link button has nothing to open: the whole policy is on the panel.</summary>
    public void OnURL() { }

    /// <summary>
    /// After consent: runs the start-up sequence when the loading controller exists; then, when the panel
    /// was opened for reading, clears that flag and stays; otherwise loads the lobby.
    /// </summary>
    public static void PrivacyPolicyConfirm()
    {
        Loading.Instance?.LoadingComplete();
        if (m_bIgnoreSend)
        {
            m_bIgnoreSend = false;
            return;
        }
        // A build older than the configured version goes no further: the update question stays on the
        // loading screen, whose only ways on are updating and quitting.
        if (ServerConfiguration.Instance is { } gate && gate.EnsureApplied().DemandsUpdate) return;
        Engine.Current.Scenes.LoadScene(StaticInfo.LobbySceneId);
    }
}

/// <summary>The settings button that opens the privacy policy for reading.</summary>
public sealed class PrivacyPolicyPanelButton : Component
{
    public void ShowShowPrivacyPolicyPanelButton()
    {
        PrivacyPolicyPanel.m_bIgnoreSend = true;
        UIManager.Instance?.ShowSignalSurface(EUIType.PrivacyPolicyPanel, Array.Empty<object>());
    }
}

/// <summary>The sponsorship link: opens the sponsorship page named by the app settings in the browser.</summary>
public sealed class SponsorLink : Component
{
    public void ShowSponsorPage() => Engine.Device.OpenUrl(AppInfo.Get(Engine).SponsorPageUrl);
}

/// <summary>The supporters panel: a plain surface with no behaviour of its own.</summary>
public sealed class SupportNamePanel : UIBase
{
}
