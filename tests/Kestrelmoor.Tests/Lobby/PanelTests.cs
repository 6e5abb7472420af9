/*
 * Tests the settings and level select panels, the back key, a walk from the first consent to a
 * match, and the settings inside a running match. The panel tests open a panel through the lobby,
 * run a frame, fetch it as active UI and call its handlers directly, while the end-to-end walk
 * presses buttons through UiClicksLobby. After a close the tests run half a second before they
 * read m_bActiveGO. Statics such as the health factors and the layout editing flag are put back by
 * LobbyGame.Dispose or ResetProcessState.
 */
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Lobby;

public class SettingPanelTests
{
    /// <summary>
    /// Shows the panel, runs one frame and looks it up among the active UI. If it did not open, the
    /// result is null and the caller fails at its first use.
    /// </summary>
    private static SettingPanel Open(LobbyGame game)
    {
        game.Lobby.ShowSettingPanel();
        game.Host.RunFrame();
        return game.Ui.GetActiveUIBase<SettingPanel>(EUIType.SettingPanel)!;
    }

    [Fact]
    public void Closing_stores_the_sliders_and_applies_only_a_changed_quality()
    {
        using var game = new LobbyGame();
        var prefs = game.Engine.Prefs;
        var panel = Open(game);
        // The slider holds the sensitivity as a fraction of 40, so the 0.5 set further down is
        // stored as 0.5 * 40 = 20.
        Assert.Equal(SettingManager.m_fSensitivityX / 40f, panel.m_pMouseXSensitivitySlider!.Value, 4);
        // With both keys deleted, whatever is found after the close was written by that close. The
        // default of -1 cannot be mistaken for a stored sensitivity.
        prefs.DeleteKey(SettingManager.SensitivityXKey);
        prefs.DeleteKey(SettingManager.QualityLevelKey);
        panel.OnClose();
        game.Host.RunSeconds(0.5f);
        Assert.False(panel.m_bActiveGO);
        Assert.Equal(SettingManager.m_fSensitivityX, prefs.GetFloat(SettingManager.SensitivityXKey, -1f));
        Assert.False(prefs.HasKey(SettingManager.QualityLevelKey)); // unchanged: not stored or applied again

        // The second round moves the quality slider as well, so this time the close has to store
        // the level and apply it.
        panel = Open(game);
        panel.m_pMouseXSensitivitySlider!.Value = 0.5f;
        panel.m_pQualityLevelSlider!.Value = 3f;
        panel.OnClose();
        game.Host.RunSeconds(0.5f);
        Assert.Equal(20f, prefs.GetFloat(SettingManager.SensitivityXKey, -1f));
        Assert.Equal(20f, SettingManager.m_fSensitivityX);
        Assert.Equal(3, prefs.GetInt(SettingManager.QualityLevelKey, -1));
        Assert.Equal(3, SettingManager.m_iQualityLevel);
    }

    [Fact]
    public void In_the_lobby_there_is_no_way_back_and_customising_waits_for_a_match()
    {
        using var game = new LobbyGame();
        var panel = Open(game);
        Assert.False(panel.m_pBackToLobby!.SceneObject.ActiveSelf);
        Assert.False(panel.m_pSaveGameButton!.SceneObject.ActiveSelf);
        panel.OnCustomInputButton();
        Assert.Equal("You can customize buttons after game beginning.", game.Ui.CurrentDialog!.Content);
        Assert.False(SettingManager.m_bCustomInputEditing);
        // The dialog only informs and asks nothing, so its No button is hidden.
        Assert.False(game.Ui.CurrentDialog.m_pNoButton!.ActiveSelf);
    }

    [Fact]
    public void Customising_from_a_match_switches_the_layout_editor_on()
    {
        using var game = new LobbyGame();
        var panel = Open(game);
        // With the lobby gone the panel behaves as it does in a match. DestroyImmediate takes
        // effect at once, so no frame has to run before the button is used.
        game.Lobby.SceneObject.DestroyImmediate();
        panel.OnCustomInputButton();
        Assert.True(SettingManager.m_bCustomInputEditing);
        Assert.Null(game.Ui.CurrentDialog);
        SettingManager.m_bCustomInputEditing = false;
    }

    [Fact]
    public void More_than_thirty_quick_openings_show_the_makers_notice()
    {
        using var game = new LobbyGame();
        // Openings 1 to 31 must show no dialog, and the 32nd, after the loop, brings the notice.
        // Each pass hides the panel directly instead of waiting for a close, so it takes two
        // frames and the openings stay quick.
        for (int i = 0; i < 31; i++)
        {
            var panel = Open(game);
            Assert.Null(game.Ui.CurrentDialog);
            game.Ui.HideSingleSurface(EUIType.SettingPanel);
            game.Host.RunFrame();
        }
        Open(game);
        Assert.Equal(LobbyTexts.MakersNoticeText, game.Ui.CurrentDialog!.Content);
    }
}

public class LevelSelectPanelTests
{
    private static LevelSelectPanel Open(LobbyGame game)
    {
        game.Lobby.ShowLevelSelectPanel();
        game.Host.RunFrame();
        return game.Ui.GetActiveUIBase<LevelSelectPanel>(EUIType.LevelSelectPanel)!;
    }

    [Fact]
    public void Browsing_wraps_round_and_each_level_shown_is_the_next_level()
    {
        using var game = new LobbyGame();
        var panel = Open(game);
        var gm = GameManager.Instance!;
        // The containers follow the order of GameScenes.Levels, which the index checks below
        // depend on.
        Assert.Equal(GameScenes.Levels, panel.m_pLevelSelectContainerList.Select(c => c.m_sSceneName));
        Assert.All(panel.m_pLevelSelectContainerList, c => Assert.NotNull(c.m_pSprite));
        Assert.Equal(GameScenes.Levels[0], gm.m_sSceneNameForShow);
        Assert.Equal(LevelPreviews.DisplayName(GameScenes.Levels[0]), panel.m_sNameText!.Value);
        // The name comes from two places, LevelPreviews and the dictionary of SceneDataManager,
        // and they have to agree.
        Assert.Equal(SceneDataManager.Instance!.m_pSceneNameDict[GameScenes.Levels[0]], panel.m_sNameText.Value);
        // Left from the first level wraps to the last, and right from the last wraps back to the
        // first.
        panel.OnLeft();
        Assert.Equal(GameScenes.Levels[^1], gm.m_sSceneNameForShow);
        Assert.Same(panel.m_pLevelSelectContainerList[^1].m_pSprite, panel.m_pSceneImage!.Sprite);
        panel.OnRight();
        Assert.Equal(GameScenes.Levels[0], gm.m_sSceneNameForShow);
        panel.OnRight();
        Assert.Equal(GameScenes.Levels[1], gm.m_sSceneNameForShow);
        Assert.False(panel.m_pAdUnLockLevelGo!.ActiveSelf);
        panel.OnClose();
        game.Host.RunSeconds(0.5f);
        Assert.False(panel.m_bActiveGO);
        Assert.Equal(GameScenes.Levels[1], gm.m_sSceneNameForShow);
    }

    [Fact]
    public void A_locked_level_keeps_the_panel_open_until_its_adverts_have_paid()
    {
        using var game = new LobbyGame();
        // The unlock further down needs a rewarded advert that is ready to show.
        game.WaitForAdverts();
        // Two adverts are needed and one is already counted, so a single further advert unlocks
        // the level and brings the count to 2. The scene must be second in GameScenes.Levels,
        // because one OnRight has to reach it.
        PlayerProfile.Instance.m_pLevelADUnLockDict["WinterEnvironment_61"] = new ADUnLock(2, 1);
        var panel = Open(game);
        panel.OnRight();
        Assert.True(panel.m_pAdUnLockLevelGo!.ActiveSelf);
        panel.OnClose();
        game.Host.RunSeconds(0.5f);
        Assert.True(panel.m_bActiveGO);
        Assert.Equal(LanguageManager.LevelLockedText, game.Ui.FlowText);

        panel.OnAdUnLockLevel();
        Assert.True(panel.m_pAdUnLockLevelGo.ActiveSelf); // asked for, not paid yet
        // The advert runs its countdown on game time, as in the window, before it pays.
        game.Host.RunUntil(() => !panel.m_pAdUnLockLevelGo.ActiveSelf, 8f);
        Assert.Equal(2, PlayerProfile.Instance.m_pLevelADUnLockDict["WinterEnvironment_61"].m_iADCurrentCount);
        panel.OnClose();
        game.Host.RunSeconds(0.5f);
        Assert.False(panel.m_bActiveGO);
        Assert.Equal("WinterEnvironment_61", GameManager.Instance!.m_sSceneNameForShow);
    }

    [Fact]
    public void A_locked_level_never_stays_the_chosen_level_when_the_panel_goes()
    {
        using var game = new LobbyGame();
        PlayerProfile.Instance.m_pLevelADUnLockDict["WinterEnvironment_61"] = new ADUnLock(2, 0);
        var panel = Open(game);
        panel.OnRight();
        // This takes the panel away without OnClose, which would have refused because of the lock.
        // The locked level must be dropped as the choice on this path too.
        game.Ui.HideSingleSurface(EUIType.LevelSelectPanel);
        panel.DisablePanel();
        Assert.NotEqual("WinterEnvironment_61", GameManager.Instance!.m_sSceneNameForShow);
    }

    /// <summary>
    /// The player's factor is 5 minus the step and the rival's is 1 plus the step: step 2 gives 3
    /// and 3, step 4 gives 1 and 5.
    /// </summary>
    [Theory]
    [InlineData(0, 5f, 1f)]
    [InlineData(2, 3f, 3f)]
    [InlineData(4, 1f, 5f)]
    public void A_difficulty_step_sets_both_health_factors_and_lights_its_marks(int step, float player, float rival)
    {
        using var game = new LobbyGame();
        var panel = Open(game);
        var toggle = panel.SceneObject.Transform.FindDeep("Difficulty_" + step)!.SceneObject.GetComponent<Toggle>()!;
        // Switched off first if it is on, so that switching it on is a real change and the handler
        // has something to react to.
        if (toggle.IsOn) toggle.IsOn = false;
        toggle.IsOn = true;
        Assert.Equal(player, StaticInfo.PlayerHPAdjustment);
        Assert.Equal(rival, StaticInfo.RivalHPAdjustment);
        // The marks fill up to the chosen step: step 2 lights the first three of five.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i <= step), panel.m_pToggleGoList.Select(g => g.ActiveSelf));
    }

    /// <summary>
    /// Only 0 to 4 are valid steps. A stored 9 or -3 counts as no choice: no toggle is on, no mark
    /// is lit, the player keeps the ladder's factor of 4 for a new profile and the rival stays at
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 3f, 3f)]
    [InlineData(4, 4, 1f, 5f)]
    [InlineData(9, -1, 4f, 1f)]
    [InlineData(-3, -1, 4f, 1f)]
    public void A_stored_difficulty_holds_in_a_new_lobby_and_shows_when_the_panel_opens(int stored, int shown, float player, float rival)
    {
        // This static outlives a host. It is set before the game starts, so the rows that expect 1
        // do not depend on an earlier test.
        StaticInfo.RivalHPAdjustment = 1f;
        using var game = new LobbyGame(beforeStart: e => e.Prefs.SetInt(LevelSelectPanel.DifficultyKey, stored));
        Assert.Equal(player, StaticInfo.PlayerHPAdjustment);
        Assert.Equal(rival, StaticInfo.RivalHPAdjustment);
        var panel = Open(game);
        // Just the chosen toggle is on, while the marks below it are lit as well; with -1 both
        // lists are all false.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i == shown), panel.m_pDifficultyToggleList.Select(t => t.IsOn));
        Assert.Equal(Enumerable.Range(0, 5).Select(i => shown >= 0 && i <= shown), panel.m_pToggleGoList.Select(g => g.ActiveSelf));
    }

    [Fact]
    public void A_chosen_difficulty_is_stored()
    {
        using var game = new LobbyGame();
        var panel = Open(game);
        panel.m_pDifficultyToggleList[3].IsOn = true;
        Assert.Equal(3, game.Engine.Prefs.GetInt(LevelSelectPanel.DifficultyKey, -1));
        game.Ui.HideSingleSurface(EUIType.LevelSelectPanel);
        panel = Open(game);
        Assert.True(panel.m_pDifficultyToggleList[3].IsOn);
    }
}

public class BackKeyTests
{
    [Fact]
    public void Escape_closes_the_top_panel_then_asks_whether_to_quit()
    {
        using var game = new LobbyGame();
        game.Lobby.ShowLevelSelectPanel();
        game.Host.RunFrame();
        game.Lobby.ShowSettingPanel();
        game.Host.RunFrame();
        // Both panels are fetched while open, so their flags can still be read once they have
        // closed. Settings was opened last and therefore closes first.
        var settings = game.Ui.GetUIBase<SettingPanel>(EUIType.SettingPanel)!;
        var levels = game.Ui.GetUIBase<LevelSelectPanel>(EUIType.LevelSelectPanel)!;

        game.PressBack();
        game.Host.RunSeconds(0.5f);
        Assert.False(settings.m_bActiveGO);
        Assert.True(levels.m_bActiveGO);
        Assert.Null(game.Ui.CurrentDialog);

        game.PressBack();
        game.Host.RunSeconds(0.5f);
        Assert.False(levels.m_bActiveGO);
        Assert.Null(game.Ui.CurrentDialog);

        // No panel is left to close, so this press brings up the quit question.
        game.PressBack();
        Assert.Equal(LanguageManager.QuitQuestion, game.Ui.CurrentDialog!.Content);
        Assert.True(game.Ui.CurrentDialog.IsOpen);
        game.PressBack(); // the question on show takes the key: nothing else happens
        Assert.False(game.Engine.QuitRequested);
    }

    [Fact]
    public void Escape_is_left_to_a_full_screen_advert_on_show()
    {
        using var game = new LobbyGame();
        game.WaitForAdverts();
        var sdk = game.Engine.GetSystem<Kestrelmoor.Platform.Ads.AdvertisingSdk>();
        sdk.Options.CountdownSeconds = 0.5f;
        game.Lobby.ShowSettingPanel();
        game.Host.RunFrame();
        ADManager.Instance!.GetADCoin();
        game.Host.RunUntil(() => sdk.Showing != null, 1f);
        game.PressBack();
        // Half a second is enough for a closing panel to go, as the other tests show, so a panel
        // still active means the key did not reach it.
        game.Host.RunSeconds(0.5f);
        Assert.True(game.Ui.GetUIBase<SettingPanel>(EUIType.SettingPanel)!.m_bActiveGO);
        Assert.Null(game.Ui.CurrentDialog);
    }

    [Fact]
    public void Escape_leaves_a_locked_level_open()
    {
        using var game = new LobbyGame();
        // The first level is the one shown on opening, so locking it needs no browsing. Escape
        // then meets the same refusal and text as OnClose.
        PlayerProfile.Instance.m_pLevelADUnLockDict[GameScenes.Levels[0]] = new ADUnLock(1, 0);
        game.Lobby.ShowLevelSelectPanel();
        game.Host.RunFrame();
        game.PressBack();
        game.Host.RunSeconds(0.5f);
        Assert.True(game.Ui.GetUIBase<LevelSelectPanel>(EUIType.LevelSelectPanel)!.m_bActiveGO);
        Assert.Equal(LanguageManager.LevelLockedText, game.Ui.FlowText);
        Assert.Null(game.Ui.CurrentDialog);
    }
}

public class LobbyEndToEndTests
{
    [Fact]
    public void From_an_empty_data_folder_consent_lobby_advert_and_match_button_reach_a_level()
    {
        // Without stored consent the constructor stops before the lobby, so game.Lobby must not be
        // used until EnterLobby has run below.
        using var game = new LobbyGame(consentStored: false);
        game.Host.RunUntil(() => UIManager.Instance?.GetActiveUIBase<PrivacyPolicyPanel>(EUIType.PrivacyPolicyPanel) != null, 2f);
        var consent = UIManager.Instance!.GetActiveUIBase<PrivacyPolicyPanel>(EUIType.PrivacyPolicyPanel)!;
        UiClicksLobby.Click(game.Host, consent.m_pYesButton!);
        game.EnterLobby();

        var lobby = game.Lobby;
        Assert.Equal(ECharacterType.Captain, Assert.Single(lobby.m_pLobbyFigureList).m_eCharacterType);
        Assert.Equal("Ver.37.55", lobby.m_pVersionText!.Value);
        Assert.Equal("0", lobby.m_pCoinText!.Value);

        // A rewarded advert watched to its end pays its coins.
        game.WaitForAdverts();
        UiClicksLobby.Click(game.Host, lobby.m_pRootContainer!.Transform.FindDeep("CoinADButton")!.SceneObject);
        // The wait covers the advert's countdown. A timeout is turned into a failure that lists
        // the pending reward, the advert and the coins, which the bare exception would not tell.
        try { game.Host.RunUntil(() => PlayerProfile.Instance.m_iCoin == ADManager.CoinReward, 8f); }
        catch (TimeoutException)
        {
            var sdk = game.Engine.GetSystem<Kestrelmoor.Platform.Ads.AdvertisingSdk>();
            Assert.Fail($"no coins: pending {ADManager.Instance?.m_eRewardType}, advert {AdvertService.Instance.m_pRewardedAd}, showing {sdk.Showing}, coins {PlayerProfile.Instance.m_iCoin}, pop '{game.Ui.PopMessageText}'");
        }
        Assert.Equal("500", lobby.m_pCoinText.Value);
        Assert.Equal(500, game.Engine.Prefs.GetInt(PlayerProfile.CoinKey, 0));

        // The match button goes through the world scene.
        var loaded = new List<string>();
        // Listening starts only now, so Loading and Lobby are not in the list and loaded[0] is the
        // first scene the match button brought.
        game.Engine.Scenes.SceneLoaded += s => loaded.Add(s.Name);
        UiClicksLobby.Click(game.Host, lobby.m_pRootContainer.Transform.FindDeep("StartMatchButton")!.SceneObject);
        game.Host.RunUntil(() => loaded.Contains(GameScenes.World), 3f);
        // The step from the world scene to a level is checked only if WorldManager exists. It is
        // looked up by name, so the test compiles without that type and then ends at the world
        // scene.
        if (game.Engine.Scenes.GetDefinition(GameScenes.World) != null && WorldChoosesLevel)
        {
            game.Host.RunUntil(() => loaded.Any(GameScenes.Levels.Contains), 10f);
            Assert.Contains(game.Engine.Scenes.ActiveScene.Name, GameScenes.Levels);
        }
        Assert.Equal(GameScenes.World, loaded[0]);
    }

    /// <summary>Whether the world scene of this build chooses and loads a level.</summary>
    private static bool WorldChoosesLevel => Type.GetType("Kestrelmoor.Matches.World.WorldManager, Kestrelmoor") != null;
}

internal static class UiClicksLobby
{
    /// <summary>
    /// Presses and releases pointer 0 at the centre of the control, with a frame after each so that
    /// the UI sees both states. The control must be active on screen, but it need not be
    /// interactable, which lets a test click a locked button and check that nothing happens.
    /// </summary>
    public static void Click(HeadlessHost host, SceneObject control)
    {
        Assert.True(control.ActiveInHierarchy, $"'{control.Name}' is not on screen");
        var at = control.GetComponent<RectTransform>()!.ScreenRect.Center;
        host.Input.PointerDown(0, at);
        host.RunFrame();
        host.Input.PointerUp(0);
        host.RunFrame();
    }
}

public class SettingPanelInMatchTests
{
    [Fact]
    public void In_a_match_the_panel_opens_the_hud_layout_editor_and_offers_the_way_back()
    {
        using var host = new HeadlessHost();
        Assert.True(GameSetup.Configure(host.Engine, GameScenes.Levels[0], out var problem), problem);
        try
        {
            host.RunUntil(() => InGamePanel.Instance != null, 5f);
            host.RunFrames(2);
            var hud = InGamePanel.Instance!;
            hud.ShowSettingPanel();
            host.RunFrame();
            var panel = UIManager.Instance!.GetActiveUIBase<SettingPanel>(EUIType.SettingPanel)!;
            Assert.True(panel.m_pBackToLobby!.SceneObject.ActiveSelf);
            // In a match the button closes the settings itself and hands over to the HUD, which
            // shows its reset and confirm buttons.
            panel.OnCustomInputButton();
            host.RunSeconds(0.5f);
            Assert.False(panel.m_bActiveGO);
            Assert.True(SettingManager.m_bCustomInputEditing);
            Assert.True(hud.m_pCustomInputResetButton!.ActiveSelf);
            Assert.True(hud.m_pCustomInputConfirmButton!.ActiveSelf);

            // Confirming ends the layout editing before the settings are opened a second time for
            // the way back.
            hud.OnCustomInputConfirmButton();
            hud.ShowSettingPanel();
            host.RunFrame();
            panel.OnBackToLobby();
            // The button locks at once, while the lobby is still to load, so a second press cannot
            // ask for it again.
            Assert.False(panel.m_pBackToLobby.Interactable);
            host.RunUntil(() => host.Engine.Scenes.ActiveScene.Name == GameScenes.Lobby, 3f);
        }
        finally
        {
            // When the test passes, the lobby has already replaced the level, so only the process
            // state is left to reset.
            LobbyGame.ResetProcessState();
        }
    }
}
