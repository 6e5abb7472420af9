/*
 * Exercises three HUD panels in a prepared match world: the settlement after a round, the stamina
 * toast and the treasure box. The settlement tests fill the GameManager's shared record dictionary
 * first and only then open the panel, because opening is what ranks the records, pays the rewards
 * and starts loading the lobby. The toast tests advance time step by step to follow the fade. The
 * box tests open a pooled box and press cells and buttons through the panel's methods.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.UI.Hud;

public class SettlePanelTests
{
    /// <summary>Ten records: the player's (id 0) at the given place by score, the others ranked around it.</summary>
    private static void Records(int playerRank)
    {
        var dict = GameManager.Instance!.m_pMatchSettleDataDict;
        dict.Clear();
        // The other ids count up from 100, which keeps them clear of the player's id.
        int other = 100;
        for (int place = 0; place < 10; place++)
        {
            int id = place == playerRank ? StaticInfo.PlayerId : other++;
            dict[id] = new MatchSettleData(id, place % 2 == 0 ? ETeam.TeamA : ETeam.TeamB, "n" + id) { m_iDefeatCount = 20 - 2 * place };
        }
    }

    /// <summary>
    /// Opens the panel with the winning team as its only argument; the records must already be in
    /// the dictionary.
    /// </summary>
    private static MatchSettlePanelKestrelmoor Open(HudWorld w, ETeam winner)
    {
        UIManager.Instance!.ShowSignalSurface(EUIType.MatchSettlePanel, new object[] { winner });
        return UIManager.Instance.GetUIBase<MatchSettlePanelKestrelmoor>(EUIType.MatchSettlePanel)!;
    }

    /// <summary>
    /// The columns are place, win, starting ladder score, ladder change and coins earned. A first
    /// place gains more than a last one on a win but also loses more on a defeat, and only a win
    /// pays coins.
    /// </summary>
    [Theory]
    [InlineData(0, true, 100, 40, 12)]
    [InlineData(9, true, 100, 13, 3)]
    [InlineData(0, false, 100, -30, 0)]
    [InlineData(9, false, 100, -3, 0)]
    [InlineData(0, false, 10, -10, 0)]   // a ladder that would go negative is stored as 0
    public void The_players_place_moves_the_ladder_and_the_coins_and_counts_the_match(int rank, bool win, int ladder, int change, int coins)
    {
        using var w = new HudWorld();
        w.Player();
        var profile = PlayerProfile.Instance;
        profile.m_iLadderScore = ladder;
        profile.m_iCoin = 5;
        profile.m_iMatchCount = 7;
        Records(rank);

        // At place 9 the player's record says TeamB, yet a TeamA win must still count as a
        // victory, so the outcome cannot be read from the record's team.
        var panel = Open(w, win ? ETeam.TeamA : ETeam.TeamB);

        // In the last case the first place costs 30 as before: 10 - 30 is -20, which is raised to
        // 0, and the listed change of -10 gives the same 0.
        int expected = Math.Max(0, ladder + change);
        Assert.Equal(expected, profile.m_iLadderScore);
        var prefs = w.Host.Engine.Prefs;
        // The default of -1 tells a missing entry from a stored 0.
        Assert.Equal(expected, prefs.GetInt("LadderScore", -1));
        Assert.Equal(5 + coins, profile.m_iCoin);
        Assert.Equal(8, prefs.GetInt("MatchCount", -1));
        Assert.Equal(win, panel.m_pVictoryGo!.ActiveSelf);
        Assert.Equal(!win, panel.m_pDefeatGo!.ActiveSelf);
        Assert.Same(win ? panel.m_pWinAudioClip : panel.m_pLoseAudioClip, panel.m_pAudioSource!.Clip);
        Assert.False(w.Hud.m_pRootContainer!.ActiveSelf);
        // The list is ranked by score, so the player's record stands at the index equal to its
        // place.
        Assert.Equal(StaticInfo.PlayerId, panel.m_pMatchSettleDataList[rank].m_iId);
    }

    [Fact]
    public void Without_the_players_record_or_any_record_nothing_is_rewarded()
    {
        using var w = new HudWorld();
        w.Player();
        var profile = PlayerProfile.Instance;
        profile.m_iLadderScore = 50;
        profile.m_iCoin = 5;
        Records(0);
        // Nine records remain but none is the player's, so there is no place to reward.
        GameManager.Instance!.m_pMatchSettleDataDict.Remove(StaticInfo.PlayerId);
        Open(w, ETeam.TeamA);
        Assert.Equal(50, profile.m_iLadderScore);
        Assert.Equal(5, profile.m_iCoin);

        // Hidden first, so that the next Open is a fresh opening, now with no records at all.
        UIManager.Instance!.HideSingleSurface(EUIType.MatchSettlePanel);
        GameManager.Instance.m_pMatchSettleDataDict.Clear();
        Open(w, ETeam.TeamA);
        Assert.Equal(50, profile.m_iLadderScore);
        Assert.Equal(5, profile.m_iCoin);
    }

    [Fact]
    public void The_lobby_takes_over_only_when_the_settle_panel_closes()
    {
        using var w = new HudWorld();
        w.Player();
        // Stands in for the lobby scene; finding the marker object means that the scene has taken
        // over.
        w.Host.Engine.Scenes.Register(StaticInfo.LobbySceneId, "Lobby", scene => _ = new SceneObject("LobbyMarker"));
        Records(3);
        var panel = Open(w, ETeam.TeamA);
        // Two seconds pass with the panel open. The load exists by then, but the marker is
        // missing, so the lobby is held back until OnClose.
        w.Host.RunSeconds(2f);
        Assert.Null(SceneObject.Find("LobbyMarker"));
        Assert.NotNull(panel.m_pLobbyLoad);

        panel.OnClose();
        w.Host.RunUntil(() => SceneObject.Find("LobbyMarker") != null, 5f);
        Assert.NotNull(SceneObject.Find("LobbyMarker"));
    }

    [Fact]
    public void The_players_row_is_green_and_the_others_in_their_team_colour()
    {
        using var w = new HudWorld();
        w.Player();
        Records(2);
        var panel = Open(w, ETeam.TeamA);
        // Makes a row straight from the factory, so SetInfo can be checked without scrolling the
        // list to it.
        var row = panel.m_pRowFactory!();
        row.SetInfo(2, panel.m_pMatchSettleDataList[2], panel);
        Assert.Equal(MatchSettleRow.PlayerColor, row.m_pText!.Color);
        // Place 2 has 20 - 2 * 2 = 16 kills, and the name is built from the id 0.
        Assert.Equal("n0 :kill16 Fallen0 Help0 Head Shot0", row.m_pText.Value);
        row.SetInfo(1, panel.m_pMatchSettleDataList[1], panel);
        Assert.Equal(MatchSettleRow.TeamTextColor(panel.m_pMatchSettleDataList[1].m_eTeam), row.m_pText.Color);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(31)]
    [InlineData(59)]
    public void The_list_opens_on_the_players_own_row(int playerPlace)
    {
        using var w = new HudWorld();
        w.Player();
        var dict = GameManager.Instance!.m_pMatchSettleDataDict;
        dict.Clear();
        int other = 100;
        for (int place = 0; place < 60; place++)
        {
            int id = place == playerPlace ? StaticInfo.PlayerId : other++;
            // Starts at 200 so that the last of the 60 places still has a positive count: 200 - 2
            // * 59 = 82.
            dict[id] = new MatchSettleData(id, place % 2 == 0 ? ETeam.TeamA : ETeam.TeamB, "n" + id) { m_iDefeatCount = 200 - 2 * place };
        }
        var panel = Open(w, ETeam.TeamA);
        w.Host.RunFrames(2);
        var scroller = panel.m_pScrollerControl!;
        Assert.Equal(StaticInfo.PlayerId, panel.m_pMatchSettleDataList[playerPlace].m_iId);
        Assert.InRange(playerPlace, scroller.StartDataIndex, scroller.EndDataIndex);
        // The row is in the middle of the view where the list allows it, not at its edge.
        if (playerPlace is > 5 and < 54)
            Assert.InRange(playerPlace, scroller.StartDataIndex + 2, scroller.EndDataIndex - 2);
        if (playerPlace == 0) Assert.Equal(0f, scroller.ScrollPosition);
    }

    [Fact]
    public void Names_with_blanks_around_them_start_in_the_same_column_as_the_others()
    {
        using var w = new HudWorld();
        w.Player();
        Records(0);
        var dict = GameManager.Instance!.m_pMatchSettleDataDict;
        // The player holds place 0, so 100 and 101 are the records at places 1 and 2. One name
        // gets spaces and the other a tab, since both kinds of blank must go.
        dict[100].m_sName = "  Ada ";
        dict[101].m_sName = "\tBram";
        var panel = Open(w, ETeam.TeamA);
        var row = panel.m_pRowFactory!();
        foreach (var (id, name) in new[] { (100, "Ada"), (101, "Bram"), (StaticInfo.PlayerId, "n0") })
        {
            // Looked up by id, so the check does not rely on where the record was ranked.
            int at = panel.m_pMatchSettleDataList.FindIndex(r => r.m_iId == id);
            row.SetInfo(at, panel.m_pMatchSettleDataList[at], panel);
            Assert.StartsWith(name + " :kill", row.m_pText!.Value, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void When_the_round_ends_the_lens_overlays_go_and_the_settle_panel_shows_alone()
    {
        using var w = new HudWorld();
        w.Player();
        Records(1);
        var lens = LensEffect.Instance!;
        lens.PlayBlood(3f);
        lens.PlayDying(3f);
        // Blood has to be seen active before the panel opens, or its absence afterwards would
        // prove nothing.
        w.Host.RunFrames(3);
        Assert.True(lens.m_pLensBlood!.m_bActiveImageGO);
        Open(w, ETeam.TeamA);
        Assert.False(lens.m_pLensBlood.m_bActiveImageGO);
        Assert.False(lens.m_pLensDying!.m_bActiveImageGO);
        // Both overlays were started moments ago, so more frames are run to make sure the blood
        // does not come back on while the panel is up.
        w.Host.RunFrames(30);
        Assert.False(lens.m_pLensBlood.m_bActiveImageGO);
    }
}

/// <summary>
/// Follows one toast by the clock. Alpha is 1 while more than a second remains and then falls with
/// the time left, so a length under a second begins part faded.
/// </summary>
public class StaminaToastTests
{
    [Fact]
    public void The_toast_shows_3_s_at_full_opacity_fading_over_the_last_second_then_hides()
    {
        using var w = new HudWorld();
        var toast = StaminaToast.Instance!;
        toast.Play(3f, 0.5f);
        w.Host.RunFrame();
        Assert.True(toast.IsShown);
        Assert.Equal(0.5f, toast.m_pStaminaImage!.FillAmount);
        // About 1.1 s of the 3 remain here, just before the fade begins.
        w.Host.RunSeconds(1.9f);
        Assert.Equal(1f, toast.Alpha);
        // About 2.5 s have passed, so the half second left gives an alpha near 0.5; the range
        // allows for the length of a frame.
        w.Host.RunSeconds(0.6f);
        Assert.InRange(toast.Alpha, 0.35f, 0.65f);
        Assert.True(toast.m_pStaminaImageBG!.SceneObject.ActiveSelf);
        // This brings the total to about 3.1 s, just past the end.
        w.Host.RunSeconds(0.6f);
        Assert.False(toast.IsShown);
        Assert.False(toast.m_pStaminaImageBG.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_short_toast_fades_from_the_first_frame_and_a_new_play_snaps_back_to_full()
    {
        using var w = new HudWorld();
        var toast = StaminaToast.Instance!;
        toast.Play(0.5f, 1f);
        w.Host.RunSeconds(0.3f);
        Assert.True(toast.Alpha < 1f);
        // Read back with no frame in between, so Play itself must reset the alpha and the fill
        // left by the fading toast.
        toast.Play(3f, 0.2f);
        Assert.Equal(1f, toast.Alpha);
        Assert.Equal(0.2f, toast.m_pStaminaImage!.FillAmount);
    }
}

/// <summary>
/// Tests the panel that shows a treasure box's contents. The panel works on the box's own stack
/// list, and taking something only leaves a wish on the player, which these tests read instead of
/// waiting for the items to move.
/// </summary>
public class TreasureBoxPanelTests
{
    /// <summary>
    /// Takes a box from the match's pool and fills it with two item types. The callers register the
    /// box template beforehand.
    /// </summary>
    private static TreasureBox Box(HudWorld w, Vector3 at)
    {
        var box = w.Match.m_pTreasureBoxPool.Pop(TreasureBoxSlots.Lifetime)!;
        box.Init(GameUtility.NewUniqueId(), 2, new List<EItemType> { EItemType.Bandage, EItemType.Medkit }, at);
        return box;
    }

    [Fact]
    public void Opening_shows_the_boxs_own_list_without_emptying_it_and_the_same_list_again_changes_nothing()
    {
        using var w = new HudWorld();
        w.Roles.Host.Engine.Templates.Register(TreasureBox.TemplatePath, root => root.AddComponent<TreasureBox>());
        w.Player();
        var box = Box(w, new Vector3(5f, 0f, 5f));
        // Counted before the first opening, as the figure that both openings must leave unchanged.
        int filled = box.m_pStackItemList.Count(s => !s.IsEmpty);
        Assert.True(filled > 0);

        var panel = TreasureBoxPanel.Open(box)!;
        Assert.Same(box.m_pStackItemList, panel.m_pStackItemList);
        Assert.Equal(filled, box.m_pStackItemList.Count(s => !s.IsEmpty));
        Assert.True(TreasureBoxPanel.m_bShow);
        // A cell of the scroller is a row of four stacks, rounded up: 8 stacks need 2 rows and 9
        // need 3, as (9 + 3) / 4 is 3.
        Assert.Equal((box.m_pStackItemList.Count + 3) / 4, panel.GetNumberOfCells(panel.m_pScrollerControl!));

        // Opened again (another visit), the box keeps its stacks.
        UIManager.Instance!.HideSingleSurface(EUIType.TreasureBoxPanel);
        TreasureBoxPanel.Open(box);
        Assert.Equal(filled, box.m_pStackItemList.Count(s => !s.IsEmpty));
    }

    [Fact]
    public void Take_one_hands_the_tapped_stack_to_the_player_and_an_empty_cell_or_a_dead_player_does_nothing()
    {
        using var w = new HudWorld();
        w.Roles.Host.Engine.Templates.Register(TreasureBox.TemplatePath, root => root.AddComponent<TreasureBox>());
        var player = w.Player();
        var box = Box(w, new Vector3(5f, 0f, 5f));
        var panel = TreasureBoxPanel.Open(box)!;
        var row = panel.m_pRowFactory!();
        var full = box.m_pStackItemList.First(s => !s.IsEmpty);
        var empty = box.m_pStackItemList.First(s => s.IsEmpty);

        // The empty cell goes first, while the player's clicked stack is still null, so a wrong
        // click would show.
        row.m_pCellList[1].SetInfo(empty);
        row.m_pCellList[1].OnClick();
        Assert.Null(player.m_pClickCellStackItem);

        row.m_pCellList[0].SetInfo(full);
        row.m_pCellList[0].OnClick();
        Assert.Same(full, player.m_pClickCellStackItem);

        // Cleared, or the stack from the live click would still be there when the dead player's
        // clicks are checked. Zero health is what makes the player dead.
        player.m_pClickCellStackItem = null;
        player.m_pCurrentData.m_fHealth = 0f;
        row.m_pCellList[0].OnClick();
        panel.OnAddAllToSpaceSlot();
        Assert.Null(player.m_pClickCellStackItem);
    }

    [Fact]
    public void Take_all_starts_the_pick_up_of_the_box_at_the_players_feet()
    {
        using var w = new HudWorld();
        w.Roles.Host.Engine.Templates.Register(TreasureBox.TemplatePath, root => root.AddComponent<TreasureBox>());
        var player = w.Player();
        // Within half a metre on each axis, so that the box is in reach when everything is taken.
        var box = Box(w, player.LocalPosCache + new Vector3(0.3f, 0f, 0.3f));
        w.Host.RunFrame();
        var panel = TreasureBoxPanel.Open(box)!;
        panel.OnAddAllToSpaceSlot();
        // Only the start is checked: the box becomes the player's wanted item, and nothing has
        // been moved yet.
        Assert.Same(box, player.m_pDesireInteractiveItem);
    }

    [Fact]
    public void Folding_hides_the_grid_the_take_all_button_and_the_background_but_keeps_the_toggle()
    {
        using var w = new HudWorld();
        w.Roles.Host.Engine.Templates.Register(TreasureBox.TemplatePath, root => root.AddComponent<TreasureBox>());
        w.Player();
        var panel = TreasureBoxPanel.Open(Box(w, new Vector3(5f, 0f, 5f)))!;
        panel.OnPickOnOrOff();
        Assert.False(panel.m_pScrollViewGo!.ActiveSelf);
        Assert.False(panel.m_pAddAllToSpaceSlotButtonGo!.ActiveSelf);
        Assert.False(panel.m_pTreasureBoxPanelImage!.Enabled);
        // The toggle has to stay, since it is the way to unfold the panel again.
        Assert.True(panel.m_pPickOnGo!.ActiveSelf);
        panel.OnPickOnOrOff();
        Assert.True(panel.m_pScrollViewGo.ActiveSelf);
        Assert.True(panel.m_pTreasureBoxPanelImage.Enabled);
    }
}
