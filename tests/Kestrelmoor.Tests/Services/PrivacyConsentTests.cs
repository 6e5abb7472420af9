/*
 * Drives the loading screen through real button clicks and checks what consent leaves behind: the
 * active scene, the stored key, a quit request and the panel's state. StartNewPlayer begins
 * without consent, so the policy panel blocks the way to the lobby; StartInLobby stores consent
 * beforehand, so the panel can be reopened as reading matter. Press finds the open panel through
 * UIManager and clicks the button that a test selects. Tests that count Loading.LoadingCompleted
 * unsubscribe in a finally block because the event is static and outlives the host.
 */
using Kestrelmoor.Platform;
using Kestrelmoor.Tests.UI;

namespace Kestrelmoor.Tests.Services;

/// <summary>The consent gate at the first start and the policy opened again for reading.</summary>
public class PrivacyConsentTests
{
    /// <summary>
    /// Stores no consent, then runs five frames so that the panel is open on return. The caller
    /// owns the host and must dispose it.
    /// </summary>
    private static HeadlessHost StartNewPlayer()
    {
        var host = new HeadlessHost();
        Assert.True(GameSetup.Configure(host.Engine, null, out var problem), problem);
        host.RunFrames(5);
        return host;
    }

    /// <summary>
    /// Fails the test at once when the panel is not active, so callers can use the result without a
    /// null check.
    /// </summary>
    private static PrivacyPolicyPanel ShownPanel()
    {
        var panel = UIManager.Instance!.GetActiveUIBase<PrivacyPolicyPanel>(EUIType.PrivacyPolicyPanel);
        Assert.NotNull(panel);
        return panel!;
    }

    /// <summary>Waits for the open animation, then presses the panel's own button.</summary>
    private static void Press(HeadlessHost host, Func<PrivacyPolicyPanel, SceneObject?> button)
    {
        host.RunSeconds(0.5f);
        UiClicks.Click(host, button(ShownPanel())!);
    }

    [Fact]
    public void A_new_player_sees_the_policy_and_nothing_starts_until_they_answer()
    {
        int completed = 0;
        Action count = () => completed++;
        // Subscribed before the host starts, so a completion during start-up would be counted too.
        Loading.LoadingCompleted += count;
        try
        {
            using var host = StartNewPlayer();
            // Other tests allow 3 s to reach the lobby, so still being in Loading after that long
            // shows that the panel holds the game back.
            host.RunSeconds(3f);
            Assert.Equal("Loading", host.Engine.Scenes.ActiveScene.Name);
            var panel = ShownPanel();
            // Both of the policy's name placeholders take the two-word display name.
            Assert.Contains(StaticInfo.GameNameEN + " is a single-player game", panel.ContentText);
            Assert.Contains("what " + StaticInfo.GameNameEN + " keeps on your computer", panel.ContentText);
            Assert.Contains(host.Engine.Prefs.Folder, panel.ContentText);
            Assert.DoesNotContain("{", panel.ContentText);
            // Compares the text the panel built with the text its widget displays, since the
            // checks above read only the former.
            Assert.Equal(panel.ContentText, panel.m_pContentText!.Value);
            Assert.False(panel.m_pURLButton!.ActiveSelf);
            // The long policy scrolls: its content is taller than the window it shows in.
            Assert.True(panel.m_pScrollRect!.ScrollRange.Y > 0f);
            Assert.Equal(0, completed);
        }
        finally
        {
            Loading.LoadingCompleted -= count;
        }
    }

    [Fact]
    public void Accepting_stores_the_consent_and_enters_the_lobby()
    {
        using var host = StartNewPlayer();
        var panel = ShownPanel();
        Assert.Equal(LanguageManager.YesText, panel.m_pYesText!.Value);
        Assert.Equal(LanguageManager.NoText, panel.m_pNoText!.Value);
        Press(host, p => p.m_pYesButton);
        Assert.Equal(1, host.Engine.Prefs.GetInt(Loading.PrivacyPolicyKey));
        // Opens the preferences folder afresh while the host is still running, which proves that
        // the consent reached the disk and not just memory.
        Assert.Equal(1, StoredPreferences.Open(host.Engine.Prefs.Folder).GetInt(Loading.PrivacyPolicyKey));
        host.RunUntil(() => host.Engine.Scenes.ActiveScene.Name == "Lobby", 3f);
        Assert.False(host.Engine.QuitRequested);
    }

    [Fact]
    public void Refusing_quits_and_leaves_the_consent_unset()
    {
        using var host = StartNewPlayer();
        Press(host, p => p.m_pNoButton);
        Assert.True(host.Engine.QuitRequested);
        // Refusal must leave the key absent, not stored as 0, because HasKey would report a stored
        // 0 as present.
        Assert.False(host.Engine.Prefs.HasKey(Loading.PrivacyPolicyKey));
        // The host can still run frames after a quit request, so these would reveal a late move to
        // the lobby.
        host.RunFrames(5);
        Assert.Equal("Loading", host.Engine.Scenes.ActiveScene.Name);
    }

    private static HeadlessHost StartInLobby()
    {
        var host = new HeadlessHost();
        // Consent has to be stored before the game runs its first frames, otherwise the policy
        // panel would stop it and the wait for the lobby would run out.
        host.Engine.Prefs.SetInt(Loading.PrivacyPolicyKey, 1);
        Assert.True(GameSetup.Configure(host.Engine, null, out var problem), problem);
        host.RunUntil(() => host.Engine.Scenes.ActiveScene.Name == "Lobby", 3f);
        host.RunFrames(2);
        return host;
    }

    [Fact]
    public void Accepting_again_while_reading_neither_restarts_the_game_nor_reloads_the_lobby()
    {
        using var host = StartInLobby();
        int completed = 0;
        Action count = () => completed++;
        // Subscribed only after the lobby is reached, so the completion of the normal start is not
        // counted and the expected number is 0.
        Loading.LoadingCompleted += count;
        try
        {
            var button = new SceneObject("PrivacyButton").AddComponent<PrivacyPolicyPanelButton>();
            button.ShowShowPrivacyPolicyPanelButton();
            var lobby = host.Engine.Scenes.ActiveScene;
            Press(host, p => p.m_pYesButton);
            host.RunFrames(5);
            // Compares the scene instance, because a reloaded lobby would have the same name and
            // pass a check by name.
            Assert.Same(lobby, host.Engine.Scenes.ActiveScene);
            Assert.Equal(0, completed);
            // The flag is static, so a value left set would carry over to the next opening of the
            // panel.
            Assert.False(PrivacyPolicyPanel.m_bIgnoreSend);
            Assert.False(UIManager.Instance!.UIBaseIsActive(EUIType.PrivacyPolicyPanel));
            Assert.Equal(1, host.Engine.Prefs.GetInt(Loading.PrivacyPolicyKey));
        }
        finally
        {
            Loading.LoadingCompleted -= count;
        }
    }

    [Fact]
    public void Refusing_while_reading_withdraws_the_earlier_consent()
    {
        using var host = StartInLobby();
        new SceneObject("PrivacyButton").AddComponent<PrivacyPolicyPanelButton>().ShowShowPrivacyPolicyPanelButton();
        Press(host, p => p.m_pNoButton);
        Assert.True(host.Engine.QuitRequested);
        // The key was 1 when the panel opened, so its absence shows that refusing deletes the
        // stored consent.
        Assert.False(host.Engine.Prefs.HasKey(Loading.PrivacyPolicyKey));
        Assert.False(PrivacyPolicyPanel.m_bIgnoreSend);

        // The withdrawal is on disk: the next start asks again.
        var reopened = StoredPreferences.Open(host.Engine.Prefs.Folder);
        Assert.False(reopened.HasKey(Loading.PrivacyPolicyKey));
    }
    /// <summary>
    /// The build satisfies version 999 but not 1000. The first flag tells whether consent was
    /// stored beforehand; a new player must accept the policy before the version question can
    /// appear.
    /// </summary>
    [Theory]
    [InlineData(true, 1000, true)]
    [InlineData(false, 1000, true)]
    [InlineData(true, 999, false)]
    public void A_version_demand_the_build_does_not_meet_keeps_the_player_on_the_loading_screen(bool returning, int version, bool demand)
    {
        using var host = new HeadlessHost();
        if (returning) host.Engine.Prefs.SetInt(Loading.PrivacyPolicyKey, 1);
        Assert.True(GameSetup.Configure(host.Engine, null, out var problem), problem);
        // Added before any frame runs, so the demand is in place when loading gets to the version
        // check.
        host.Engine.Content.Add(ServerConfiguration.ConfigPath, "{\"m_iVersion\": " + version + "}");
        host.RunFrames(5);
        if (!returning) Press(host, p => p.m_pYesButton);
        host.RunSeconds(5f);
        if (!demand)
        {
            Assert.Equal("Lobby", host.Engine.Scenes.ActiveScene.Name);
            return;
        }
        // The question stands over the loading screen, which the lobby never replaces.
        Assert.Equal("Loading", host.Engine.Scenes.ActiveScene.Name);
        var dialog = UIManager.Instance!.CurrentDialog;
        Assert.NotNull(dialog);
        Assert.True(dialog!.IsOpen);
        Assert.Equal(ServerConfiguration.UpdateText, dialog.Content);
        Assert.True(dialog.m_pYesButton!.ActiveSelf && dialog.m_pNoButton!.ActiveSelf);
        // Showing the question requests no quit; that follows only from the click on No below.
        Assert.False(host.Engine.QuitRequested);
        UiClicks.Click(host, dialog.m_pNoButton);
        Assert.True(host.Engine.QuitRequested);
        host.RunFrames(5);
        Assert.Equal("Loading", host.Engine.Scenes.ActiveScene.Name);
    }
}
