/*
 * Starts the real game headless and checks what its lobby shows, stores and starts. Most tests
 * build a LobbyGame, whose beforeStart callback can seed preferences or the device before the game
 * is configured, then call the lobby or a manager and read back UI fields, preferences and
 * statics. PlayerProfile and StaticInfo outlive a host, so the tests rely on LobbyGame.Dispose, or
 * an explicit ResetProcessState, to put them back. The last test starts straight in a level to
 * follow a trial item from the profile into the player's backpack.
 */
using Kestrelmoor.Platform;
using Kestrelmoor.Platform.Ads;

namespace Kestrelmoor.Tests.Lobby;

public class LobbyTests
{
    /// <summary>
    /// The bar is the progress within a stage, counted from the top score of the stage below: 11 is
    /// 1 past Bronze's 10 in a span of 20, so 0.05, and 100 is 10 past 90 in a span of 180. The
    /// pairs 10 and 11, and 2430 and 2431, hold both sides of a stage border. In Bronze the health
    /// factor also depends on the matches: 4 with none played, 2.25 after one.
    /// </summary>
    [Theory]
    // score, matches, stage, bar, player health factor
    [InlineData(0, 0, ELadderStage.Bronze, 0f, 4f)]
    [InlineData(0, 1, ELadderStage.Bronze, 0f, 2.25f)]
    [InlineData(10, 1, ELadderStage.Bronze, 1f, 2.25f)]
    [InlineData(11, 1, ELadderStage.Silver, 0.05f, 2f)]
    [InlineData(31, 4, ELadderStage.Gold, 1f / 60f, 1.5f)]
    [InlineData(100, 4, ELadderStage.Platinum, 10f / 180f, 1f)]
    [InlineData(2430, 9, ELadderStage.Master, 1f, 1f)]
    [InlineData(2431, 9, ELadderStage.Challenger, 1f / 4860f, 0.75f)]
    public void The_ladder_stage_bar_and_health_factor_follow_score_and_matches(int score, int matches, ELadderStage stage, float bar, float factor)
    {
        using var game = new LobbyGame(beforeStart: e =>
        {
            // The test asks for no redraw, so both values must be stored before the lobby first
            // draws itself.
            e.Prefs.SetInt(StaticInfo.LadderScore, score);
            e.Prefs.SetInt(StaticInfo.MatchCount, matches);
        });
        var lobby = game.Lobby;
        Assert.Equal(stage, GameUtility.GetLadderStage(score));
        Assert.Equal(factor, StaticInfo.PlayerHPAdjustment, 4);
        Assert.Equal(Kestrelmoor.Ui.LobbyPanels.Lobby.StageName(stage), lobby.m_pLadderText!.Value);
        Assert.Equal(bar, lobby.m_pLadderScoreBarSlider!.Value, 4);
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), lobby.m_pLadderScoreText!.Value);
        Assert.Equal(LobbyUi.StageColors[GameUtility.GetEnumIndex(stage)], lobby.m_pLadderScoreImage!.Color);
    }

    [Fact]
    public void The_lobby_shows_its_version_coins_and_only_buttons_of_panels_that_exist()
    {
        using var game = new LobbyGame(beforeStart: e => e.Prefs.SetInt(PlayerProfile.CoinKey, 1234));
        var lobby = game.Lobby;
        Assert.Equal("Ver.37.55", lobby.m_pVersionText!.Value);
        Assert.Equal("1234", lobby.m_pCoinText!.Value);
        // A button is active exactly when a template exists at its panel's asset path. The two
        // checks after the loop name panels that must be there, so the loop cannot pass with all
        // buttons hidden.
        foreach (var (button, panel) in lobby.m_pPanelButtonList)
            Assert.Equal(game.Engine.Templates.Contains(AssetPathTool.GetUITypePath(panel)), button.ActiveSelf);
        Assert.True(lobby.m_pPanelButtonList.Single(b => b.Panel == EUIType.SettingPanel).Button.ActiveSelf);
        Assert.True(lobby.m_pPanelButtonList.Single(b => b.Panel == EUIType.LevelSelectPanel).Button.ActiveSelf);
        Assert.Equal(7, lobby.m_pHeroDataList.Count);
        Assert.Equal(new[] { ECoinType.Coin, ECoinType.Coin, ECoinType.Coin, ECoinType.AD, ECoinType.AD, ECoinType.Coin, ECoinType.Coin },
            lobby.m_pHeroDataList.Select(h => h.m_eBaseType));
        Assert.Equal(336, lobby.m_pShopItemDataList.Count);
    }

    [Fact]
    public void A_redraw_keeps_the_difficulty_chosen_in_the_level_select()
    {
        using var game = new LobbyGame();
        Assert.Equal(4f, StaticInfo.PlayerHPAdjustment);
        game.Lobby.ShowLevelSelectPanel();
        game.Host.RunFrame();
        var panel = game.Ui.GetActiveUIBase<LevelSelectPanel>(EUIType.LevelSelectPanel)!;
        panel.SetDifficulty(4);
        // The redraw must not put the ladder's factor of 4 back over the chosen step, which gives
        // the player 1 and the rival 5.
        game.Lobby.RefreshUI();
        Assert.Equal(1f, StaticInfo.PlayerHPAdjustment);
        Assert.Equal(5f, StaticInfo.RivalHPAdjustment);
    }

    [Theory]
    [InlineData(90f, false)]
    [InlineData(91f, true)]
    public void Starting_a_match_asks_for_an_interstitial_only_after_ninety_seconds(float time, bool asked)
    {
        using var game = new LobbyGame();
        var ads = ADManager.Instance!;
        float before = ads.m_fShowFullScreenTimeMark;
        // Setting the clock directly saves running ninety seconds of frames. StartMatch leaves the
        // time mark alone at exactly 90 and moves it to the current time at 91, so the mark tells
        // whether an interstitial was asked for.
        GameManager.SetClock(game.Engine.Time.FrameCount, time, 1f / 60f);
        game.Lobby.StartMatch();
        Assert.Equal(asked ? time : before, ads.m_fShowFullScreenTimeMark);
    }

    [Fact]
    public void Two_presses_a_few_seconds_apart_start_one_load_and_the_world_scene_comes()
    {
        using var game = new LobbyGame();
        int worldLoads = 0;
        game.Engine.Scenes.SceneLoaded += s => { if (s.Name == GameScenes.World) worldLoads++; };
        var lobby = game.Lobby;
        game.Engine.Device.ReachableOverride = false; // no network never stops a match
        lobby.StartMatch();
        var first = lobby.m_pWorldSceneOperation;
        // The clock moves three seconds on but no frame runs, so the second press meets the
        // operation of the first and must keep it rather than start another.
        GameManager.SetClock(game.Engine.Time.FrameCount, GameManager.m_fTime + 3f, 1f / 60f);
        lobby.StartMatch();
        Assert.Same(first, lobby.m_pWorldSceneOperation);
        Assert.True(first!.AllowSceneActivation);
        game.Host.RunUntil(() => game.Engine.Scenes.ActiveScene.Name == GameScenes.World, 2f);
        // The extra frames give a second load the chance to show up in the count.
        game.Host.RunFrames(5);
        Assert.Equal(1, worldLoads);
    }

    [Fact]
    public void No_network_tells_once_that_adverts_are_missing_and_quits_nothing()
    {
        using var game = new LobbyGame(beforeStart: e => e.Device.ReachableOverride = false);
        game.Host.RunSeconds(2.5f);
        Assert.False(game.Engine.QuitRequested);
        Assert.Null(game.Ui.CurrentDialog);
        Assert.Equal(LobbyTexts.AdvertsUnavailableText, game.Ui.PopMessageText);
    }

    [Fact]
    public void The_trial_reward_stores_the_offered_hero_and_item_and_showing_a_hero_keeps_them()
    {
        using var game = new LobbyGame();
        var lobby = game.Lobby;
        var profile = PlayerProfile.Instance;
        profile.m_eTrialItemType = EItemType.None;
        // Setting the pending reward and calling the callback stands in for an advert watched to
        // its end: RewardADCallback pays according to m_eRewardType and leaves it at None
        // afterwards.
        ADManager.Instance!.m_eRewardType = ERewardType.TrialCharacter;
        ADManager.Instance.RewardADCallback();
        Assert.Equal(LobbyScene.TrialCharacter, profile.m_eLastCharacterType);
        Assert.Equal(LobbyScene.TrialItem, profile.m_eTrialItemType);
        Assert.False(lobby.m_pLobbyADButtonGo!.ActiveSelf);
        // The time stored for the next trial still lies ahead, so the offer stays closed.
        Assert.False(GameUtility.IsPrefsTimeReached(ADManager.TrialCharacterTimeKey));
        lobby.LoadLobbyCharacterPrepare();
        Assert.Equal(LobbyScene.TrialItem, profile.m_eTrialItemType);

        // The item is cleared first, so the check after the NewItem reward cannot pass on what the
        // trial reward left behind.
        profile.m_eTrialItemType = EItemType.None;
        ADManager.Instance.m_eRewardType = ERewardType.NewItem;
        ADManager.Instance.RewardADCallback();
        Assert.Equal(LobbyScene.TrialItem, profile.m_eTrialItemType);
        Assert.False(lobby.m_pNewItemADButtonGo!.ActiveSelf);
        Assert.Equal(ERewardType.None, ADManager.Instance.m_eRewardType);
    }

    [Fact]
    public void The_hero_stands_on_its_spot_with_its_item_in_hand()
    {
        using var game = new LobbyGame();
        var lobby = game.Lobby;
        var figure = Assert.Single(lobby.m_pLobbyFigureList);
        Assert.Equal(ECharacterType.Captain, figure.m_eCharacterType);
        Assert.False(figure.Enabled);
        Assert.Equal(LobbyScene.HeroSpot, figure.Transform.Position);
        // Either hand may hold the item; the right one is searched first.
        var held = figure.m_pRightHand!.SceneObject.GetComponentInChildren<Item>(true) ?? figure.m_pLeftHand!.SceneObject.GetComponentInChildren<Item>(true);
        Assert.NotNull(held);
        Assert.Equal(StaticInfo.Instance.GetCharacterData(ECharacterType.Captain)!.m_pItemXList![0], held!.m_eItemType);
        // Showing the hero again replaces the figure rather than adding one.
        lobby.LoadLobbyCharacterPrepare();
        game.Host.RunFrame();
        Assert.Single(lobby.m_pLobbyFigureList);
        Assert.True(figure.IsDestroyed);
    }
}

/// <summary>
/// Works on a bare HeadlessHost because LobbyGame gives Configure no start scene. The cleanup that
/// LobbyGame.Dispose would do is therefore done by hand.
/// </summary>
public class AdvertItemInMatchTests
{
    [Fact]
    public void The_match_gives_the_rewarded_item_to_the_player_once_and_then_clears_it()
    {
        using var host = new HeadlessHost();
        try
        {
            Assert.True(GameSetup.Configure(host.Engine, GameScenes.Levels[0], out var problem), problem);
            // Set before the host runs on to the match start, so that the item is already waiting
            // in the profile when the match hands it out.
            PlayerProfile.Instance.m_eTrialItemType = LobbyScene.TrialItem;
            host.RunUntil(() => Match.Instance?.m_eMatchState == EMatchState.Start, 10f);
            host.RunFrames(2);
            var player = FindPlayer(host.Engine);
            Assert.NotNull(player);
            Assert.True(player!.m_pBackPackDataList.Any(s => s.m_eItemType == LobbyScene.TrialItem), $"profile {PlayerProfile.Instance.m_eTrialItemType} id {player.m_iId} slots {player.m_pBackPackDataList.Count} data {StaticInfo.Instance.GetItemData(LobbyScene.TrialItem) != null} state {Match.Instance?.m_eMatchState}");
            Assert.Equal(EItemType.None, PlayerProfile.Instance.m_eTrialItemType);
        }
        finally
        {
            // The host is still alive here, since its using ends only after this block; LeaveLevel
            // needs that to load another scene and run frames.
            LobbyGame.LeaveLevel(host);
            LobbyGame.ResetProcessState();
        }
    }

    /// <summary>
    /// Gives null when no local player is active in the scene; a local role on an inactive object
    /// is passed over.
    /// </summary>
    private static Role? FindPlayer(Engine engine)
    {
        var roles = new List<Role>();
        engine.FindObjectsOfType(roles);
        return roles.FirstOrDefault(r => r.IsLocalPlayer() && r.SceneObject.ActiveInHierarchy);
    }
}
