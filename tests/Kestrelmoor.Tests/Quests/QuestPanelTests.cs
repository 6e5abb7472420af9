/*
 * Exercises the quest list and its detail panel through the calls their buttons make. Each test
 * accepts quests first, then opens the list from the HUD, and works on the detail sub-panel by
 * giving it a row index and a quest. Pinning and abandoning have to change the player's list, the
 * saved running list and the HUD together, so the tests look at these after the action.
 */
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Quests;

public sealed class QuestPanelTests : IDisposable
{
    private readonly QuestWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The panel is fetched one frame after it is requested, so that the UI has had a chance to
    /// run.
    /// </summary>
    private QuestPanel Open()
    {
        _w.Hud.ShowQuestPanel();
        _w.Host.RunFrames(1);
        return _w.Ui.GetActiveUIBase<QuestPanel>(EUIType.QuestPanel)!;
    }

    /// <summary>
    /// Constructing the quest registers it, and AddQuest then accepts it; the fields must be set
    /// before that, in the initializer.
    /// </summary>
    private QuestBase Add(int id, string name, bool main = false, ESceneName scene = ESceneName.None)
    {
        var q = new TalkQuest((EQuestType)id, ECharacterType.Dwarf, 0) { m_sName = name, m_bMainQuest = main, m_eSceneName = scene };
        _w.Quests.AddQuest((EQuestType)id, false);
        return q;
    }

    [Fact]
    public void Opening_the_list_refreshes_every_quest_and_rows_show_scene_and_main_mark()
    {
        Add(401, "First", main: true, scene: ESceneName.WinterEnvironment_61);
        var second = new RecruitQuest((EQuestType)402, 3) { m_sName = "Band" };
        _w.Quests.AddQuest((EQuestType)402, false);
        // The first quest is the current one, so this one still shows its bare name and has no
        // progress text until the list opens.
        Assert.Equal("Band", second.m_sQuestText);
        var panel = Open();
        Assert.True(QuestPanel.m_bIsShowing);
        // Not current, yet refreshed while the list shows.
        Assert.Equal("Team members 1/3", second.m_sQuestText);
        // The HUD's root is hidden while the list is open and has to return once it has closed.
        Assert.False(_w.Hud.m_pRootContainer!.ActiveSelf);
        // The views are sorted by row index, so the checks do not depend on the order in which the
        // scroller holds them.
        var rows = panel.m_pScrollerControl!.ActiveCellViews.Cast<QuestRow>().OrderBy(r => r.m_iIndex).ToList();
        Assert.Equal(2, rows.Count);
        Assert.True(rows[0].m_pMainTextGo!.ActiveSelf);
        Assert.False(rows[1].m_pMainTextGo!.ActiveSelf);
        Assert.Equal(QuestRow.SceneDisplayName(ESceneName.WinterEnvironment_61), rows[0].m_pSceneNameText!.Value);
        Assert.Equal(string.Empty, rows[1].m_pSceneNameText!.Value);
        panel.OnClose();
        // Closing is given 30 frames to finish before the flag and the HUD are checked.
        _w.Host.RunFrames(30);
        Assert.False(QuestPanel.m_bIsShowing);
        Assert.True(_w.Hud.m_pRootContainer.ActiveSelf);
    }

    [Fact]
    public void Pinning_the_third_quest_puts_it_first_in_the_list_the_save_and_the_HUD()
    {
        Add(411, "One");
        Add(412, "Two");
        var third = Add(413, "Three");
        var panel = Open();
        var detail = panel.m_pQuestDetailSubPanel!;
        // The index is the row in the list: 2 is the third quest.
        detail.SetInfo(2, third, panel);
        Assert.True(detail.SceneObject.ActiveSelf);
        detail.OnTop();
        Assert.Same(third, _w.Quests.m_pPlayerQuestList[0]);
        // The saved order has to follow the pin as well, not only the list in memory.
        Assert.Equal((EQuestType)413, _w.Persist.m_pRunningQuestPersistList[0]);
        Assert.Equal("Three", _w.Hud.m_pQuestText!.Value);
        Assert.False(detail.SceneObject.ActiveSelf);
        // The same row tapped twice toggles the detail.
        detail.SetInfo(1, third, panel);
        // OnTop has hidden the detail, so the first call shows it and the second, with the same
        // row, hides it again.
        detail.SetInfo(1, third, panel);
        Assert.False(detail.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Abandoning_removes_an_ordinary_quest_keeps_a_main_one_and_lets_a_failed_main_quest_go()
    {
        var main = Add(421, "Main", main: true);
        var side = Add(422, "Side");
        var panel = Open();
        var detail = panel.m_pQuestDetailSubPanel!;
        // Each SetInfo names the quest that the following OnAbandon acts on.
        detail.SetInfo(0, main, panel);
        detail.OnAbandon();
        Assert.Equal("The main quest cannot be abandoned", _w.Ui.PopMessageQueue.LastOrDefault()?.m_sText ?? _w.Ui.PopMessageText);
        Assert.Contains(main, _w.Quests.m_pPlayerQuestList);

        detail.SetInfo(1, side, panel);
        detail.OnAbandon();
        Assert.DoesNotContain(side, _w.Quests.m_pPlayerQuestList);
        Assert.DoesNotContain((EQuestType)422, _w.Persist.m_pRunningQuestPersistList);
        // Abandoning must not count as completing: an id in the complete list could not be
        // accepted again.
        Assert.DoesNotContain((EQuestType)422, _w.Persist.m_pCompleteQuestPersistList);
        // An abandoned quest can be taken again.
        _w.Quests.AddQuest((EQuestType)422, false);
        Assert.Contains(side, _w.Quests.m_pPlayerQuestList);
        // The side quest is taken out again so that the last check can expect an empty list.
        _w.Quests.RemovePlayerQuest(side);

        // A failed main quest would otherwise sit in the list for good: it may be abandoned.
        main.m_eQuestState = EQuestState.Failure;
        // Only the state differs from the first attempt on this quest, so it is the failure that
        // lifts the ban on abandoning.
        detail.SetInfo(0, main, panel);
        detail.OnAbandon();
        Assert.Empty(_w.Quests.m_pPlayerQuestList);
        Assert.False(_w.Hud.ActiveQuestTextGo);
    }
}
