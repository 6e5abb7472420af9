/*
 * Covers the rules the quest manager applies to every kind of quest: what it accepts, what it
 * saves, and what the HUD shows. Quests register themselves when constructed and are then accepted
 * by id, so a test usually builds them first and calls AddQuest afterwards. Ticks or frames are
 * run where the manager has to re-evaluate a held quest or move the mark. The player's list, the
 * saved lists and the HUD are compared with one another, as a change to one has to reach the
 * others.
 */
using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Tests.Matches;

namespace Kestrelmoor.Tests.Quests;

public sealed class QuestManagerTests : IDisposable
{
    private readonly QuestWorld _w = new();

    public void Dispose() => _w.Dispose();

    private static EQuestType Id(int n) => (EQuestType)n;

    /// <summary>
    /// Callers often drop the result, since construction is what registers the quest; building the
    /// same id twice throws.
    /// </summary>
    private QuestBase Talk(int id, bool main = false) =>
        new TalkQuest(Id(id), ECharacterType.Dwarf, 0) { m_sName = "Quest " + id, m_bMainQuest = main };

    [Fact]
    public void Four_ordinary_quests_are_held_the_fifth_is_refused_and_main_quests_are_outside_the_limit()
    {
        // Registration has no limit of four; the limit applies when a quest is accepted, so all
        // six can exist beforehand.
        for (int i = 1; i <= 6; i++) Talk(100 + i);
        Talk(200, main: true);
        for (int i = 1; i <= 4; i++) _w.Quests.AddQuest(Id(100 + i), false);
        Assert.Equal(4, _w.Quests.m_pPlayerQuestList.Count);

        _w.Quests.AddQuest(Id(105), false);
        Assert.Equal(4, _w.Quests.m_pPlayerQuestList.Count);
        // The message may still be queued or already be on show, so the queue is read first and
        // the shown text is the fallback.
        Assert.Equal("Failed to accept task，Task log is full", _w.Ui.PopMessageQueue.LastOrDefault()?.m_sText ?? _w.Ui.PopMessageText);

        _w.Quests.AddQuest(Id(200), false);
        Assert.Equal(5, _w.Quests.m_pPlayerQuestList.Count);
        // With five held (the main one counted) another ordinary quest is still refused; one from the save is not.
        _w.Quests.AddQuest(Id(105), false);
        Assert.Equal(5, _w.Quests.m_pPlayerQuestList.Count);
        _w.Quests.AddQuest(Id(106), true);
        Assert.Equal(6, _w.Quests.m_pPlayerQuestList.Count);
        // The saved running list keeps the order of acceptance: the refused 105 is missing, and
        // 106 comes last, after the main quest 200.
        Assert.Equal(new[] { 101, 102, 103, 104, 200, 106 }, _w.Persist.m_pRunningQuestPersistList.Select(q => (int)q));
        Assert.Equal("Quest 101", _w.Hud.m_pQuestText!.Value);
    }

    [Fact]
    public void Held_complete_and_unknown_ids_are_not_accepted_and_start_nothing()
    {
        // The start action counts acceptances, which shows that a refused call has no side effect
        // even where the list would look the same.
        int starts = 0;
        var q = Talk(110);
        q.m_pStartAction = _ => starts++;
        _w.Quests.AddQuest(Id(110), false);
        _w.Quests.AddQuest(Id(110), false);
        Assert.Equal(1, starts);

        var done = Talk(111);
        done.m_pStartAction = _ => starts++;
        // The id is put straight into the saved complete list, as if the quest had been finished
        // earlier.
        _w.Persist.m_pCompleteQuestPersistList.Add(Id(111));
        _w.Quests.AddQuest(Id(111), false);
        Assert.Equal(1, starts);

        // An id nothing registered (an old save, a talk's command) is skipped with a log line.
        using var log = new LogCapture();
        _w.Quests.AddQuest(Id(4242), false);
        Assert.Contains(log.Lines, l => l.Contains("4242"));
        Assert.Single(_w.Quests.m_pPlayerQuestList);
        // A second quest with a registered id is an error at construction, unlike a repeated
        // AddQuest, which is ignored.
        Assert.Throws<ArgumentException>(() => Talk(110));
    }

    [Fact]
    public void A_quest_waiting_for_its_report_says_so_in_the_HUD_and_completes_when_reported()
    {
        // The report type End makes the quest wait after its one medkit without naming anyone to
        // report to, hence the null target below.
        var q = new CollectItemQuest(Id(120), EItemType.Medkit, 1, false, 10, ECharacterType.End);
        _w.Quests.AddQuest(Id(120), false);
        _w.Player.m_pBackPackDataList[0].m_eItemType = EItemType.Medkit;
        _w.Player.m_pBackPackDataList[0].m_iCount = 1;
        _w.Tick();
        Assert.Equal(EQuestState.WaitingReport, q.m_eQuestState);
        Assert.EndsWith(" (Waiting For Report)", q.m_sQuestText);
        Assert.Equal(q.m_sQuestText, _w.Hud.m_pQuestText!.Value);
        Assert.Null(q.m_pTarget);

        // The flag is set by hand in place of a talk; the manager completes the quest on the next
        // tick, not at the assignment.
        q.m_bReported = true;
        _w.Tick(1);
        Assert.Empty(_w.Quests.m_pPlayerQuestList);
        Assert.Contains(Id(120), _w.Persist.m_pCompleteQuestPersistList);
        Assert.False(_w.Hud.ActiveQuestTextGo);
    }

    [Fact]
    public void A_repeatable_quest_completes_outside_the_saved_list_and_can_be_taken_again()
    {
        // InstantQuest finishes on its first tick, so one tick is enough for each round.
        var q = new InstantQuest(Id(130)) { m_bRepeatable = true, m_sName = "Again" };
        int completed = 0;
        q.m_pCompleteAction = _ => completed++;
        _w.Quests.AddQuest(Id(130), false);
        _w.Tick(1);
        Assert.Equal(1, completed);
        // An id in the complete list would be refused by AddQuest, so a repeatable quest has to
        // stay out of it to be accepted again.
        Assert.DoesNotContain(Id(130), _w.Persist.m_pCompleteQuestPersistList);
        _w.Quests.AddQuest(Id(130), false);
        _w.Tick(1);
        Assert.Equal(2, completed);
    }

    [Fact]
    public void Only_the_last_quest_accepted_in_a_talk_shows_its_notice_when_the_talk_ends()
    {
        Talk(140);
        Talk(141);
        // Clearing the flag makes the manager behave as if a talk were open, so the notices are
        // held back until TalkFinishEvent is called.
        _w.Dialogue.m_bDialogueIsFinish = false;
        _w.Quests.AddQuest(Id(140), false);
        _w.Quests.AddQuest(Id(141), false);
        TalkPanel.TalkFinishEvent();
        Assert.Equal("\"Quest 141\"has been added to the task log", _w.Ui.PopMessageText);
        Assert.Empty(_w.Ui.PopMessageQueue);
    }

    /// <summary>
    /// In front of the camera x is held to 0.03–0.97 and y to 0.07–0.96, so (1.4, -0.2) becomes
    /// (0.97, 0.07). With a depth of 0 or less the mark goes to an edge on each axis: in these
    /// cases a positive coordinate goes to the low edge and a negative one to the high edge, so
    /// (0.4, 0.6) becomes (0.03, 0.07).
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 1f, 0.5f, 0.5f)]
    [InlineData(1.4f, -0.2f, 1f, 0.97f, 0.07f)]
    [InlineData(-0.3f, 1.3f, 1f, 0.03f, 0.96f)]
    // Behind the camera the mark flips to the opposite edge.
    [InlineData(0.4f, 0.6f, -1f, 0.03f, 0.07f)]
    [InlineData(-0.4f, -0.6f, -2f, 0.97f, 0.96f)]
    [InlineData(-0.4f, 0.6f, 0f, 0.97f, 0.07f)]
    public void The_mark_is_clamped_to_the_screen_and_flipped_when_behind(float x, float y, float depth, float ex, float ey)
    {
        var at = QuestManager.ClampMarker(new Vector2(x, y), depth);
        Assert.Equal(ex, at.X, 3);
        Assert.Equal(ey, at.Y, 3);
    }

    [Fact]
    public void The_mark_shows_the_distance_less_3m_and_stays_within_the_clamps()
    {
        // The dwarf is the character this talk quest looks for. At 4 m the mark should read about
        // 1 m, since 3 m are taken off.
        var dwarf = _w.Spawn(30, ETeam.None, _w.Player.LocalPosCache + new Vector3(0f, 0f, 4f), ECharacterType.Dwarf);
        if (dwarf.m_pBehaviourTree != null) dwarf.m_pBehaviourTree.Enabled = false;
        var q = Talk(150);
        _w.Quests.AddQuest(Id(150), false);
        for (int i = 0; i < 30; i++) _w.Host.RunFrames(1);
        Assert.Same(dwarf, q.m_pTarget);
        Assert.True(_w.Hud.ActiveQuestMark);
        // The straight distance less 3 m, cut to whole metres.
        int expected = (int)(Vector3.Distance(_w.Player.LocalPosCache, dwarf.Transform.Position) - 3f);
        // One metre either way is allowed, because the text is cut to whole metres and may come
        // from a slightly different position than the one measured here.
        Assert.InRange(int.Parse(_w.Hud.m_pQuestMarkText!.Value.TrimEnd('m'), System.Globalization.CultureInfo.InvariantCulture), expected - 1, expected + 1);
        var anchor = _w.Hud.m_pQuestMarkGo!.GetComponent<RectTransform>()!.AnchorMin;
        Assert.InRange(anchor.X, 0.03f, 0.97f);
        Assert.InRange(anchor.Y, 0.07f, 0.96f);
        // A dead target is dropped and the mark hides.
        dwarf.m_pCurrentData.m_fHealth = 0f;
        // SetTarget itself checks the health: handing it the dead dwarf leaves the target null.
        q.SetTarget(dwarf);
        Assert.Null(q.m_pTarget);
        q.SetTarget(null);
        Assert.False(_w.Hud.ActiveQuestMark);
    }

    [Fact]
    public void A_failed_quest_runs_its_failure_once_and_stays_listed()
    {
        // The handler reports failure on every evaluation, so five ticks would show a failure
        // action that runs more than once.
        var q = new QuestBase(Id(160)) { m_pConditionHandler = _ => EQuestState.Failure };
        int failures = 0;
        q.m_pFailureAction = _ => failures++;
        _w.Quests.AddQuest(Id(160), false);
        _w.Tick(5);
        Assert.Equal(1, failures);
        Assert.Contains(q, _w.Quests.m_pPlayerQuestList);
        Assert.Contains(Id(160), _w.Persist.m_pRunningQuestPersistList);
    }
}
