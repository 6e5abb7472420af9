/*
 * Plays the quest kinds against a QuestWorld and checks the state each one reaches. A test
 * constructs a quest under a number of its own, accepts it by id with AddQuest, changes the world
 * (kills, backpack slots, completion points, flags) and then ticks, because the quest reads the
 * world on a tick. Completion is read from the saved complete list, while waiting and failure are
 * read from the quest's own state.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Quests;

public sealed class QuestKindTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so the cases do not share this world and
    /// Dispose ends it after each one.
    /// </summary>
    private readonly QuestWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// An enum can hold a number that none of its members names, so a test can choose any free id.
    /// </summary>
    private static EQuestType Id(int n) => (EQuestType)n;

    /// <summary>
    /// Spawns a role and switches off its behaviour tree, if it has one, so that it does not act by
    /// itself and the distances set up by a test still hold when the quest is ticked.
    /// </summary>
    private Role Still(int id, ETeam team, Vector3 at, ECharacterType type)
    {
        var r = _w.Spawn(id, team, at, type);
        if (r.m_pBehaviourTree != null) r.m_pBehaviourTree.Enabled = false;
        return r;
    }

    /// <summary>
    /// AddCompletionPoint hands nothing back here, so the new point is read as the last entry of
    /// the quest's list. One quest may have several points, and a test keeps the returned unit to
    /// compare it with a target or to move it.
    /// </summary>
    private Unit Point(EQuestType quest, Vector3 at)
    {
        QuestPlacement.AddCompletionPoint(_w.Match, quest, at);
        return _w.Match.m_pAllQuestCompletePosDict[quest][^1];
    }

    /// <summary>
    /// The report type decides what follows the last kill: None completes the quest at once, End
    /// waits for a report without pointing at anyone, and a character type waits with that
    /// character as the target.
    /// </summary>
    [Theory]
    [InlineData(1, "None", EQuestState.Complete)]
    [InlineData(2, "End", EQuestState.WaitingReport)]
    [InlineData(2, "Dwarf", EQuestState.WaitingReport)]
    public void A_kill_quest_counts_the_players_real_defeats_and_follows_the_report_rule(int count, string report, EQuestState reached)
    {
        var reportType = Enum.Parse<ECharacterType>(report);
        var dwarf = Still(40, ETeam.None, new Vector3(6f, 0f, 0f), ECharacterType.Dwarf);
        // Constructing the quest registers it under its id, which is why AddQuest below needs only
        // the number.
        var q = new KillQuest(Id(201), new HashSet<ECharacterType> { ECharacterType.Barbarian }, count, 30, reportType);
        Assert.Equal("Defeat " + QuestRules.CharacterName(ECharacterType.Barbarian), q.m_sName);
        _w.Quests.AddQuest(Id(201), false);
        // With a count of 2 the rivals get ids 50 and 51 and stand at x -4 and -1, both at z 6.
        var rivals = Enumerable.Range(0, count).Select(i => Still(50 + i, ETeam.TeamB, new Vector3(-4f + 3f * i, 0f, 6f), ECharacterType.Barbarian)).ToList();
        _w.Tick();
        Assert.Equal(EQuestState.Running, q.m_eQuestState);
        Assert.Contains(q.m_pTarget, rivals);
        // The progress text is compared only when more than one kill is needed, as in "0 of 2" for
        // the cases with a count of 2.
        if (count > 1) Assert.Equal(TextFormatter.Format(LanguageManager.DefeatProgressFormat, 0, count, QuestRules.CharacterName(ECharacterType.Barbarian)), q.m_sQuestText);

        foreach (var r in rivals) _w.KillByPlayer(r);
        _w.Tick();
        // A quest without a report has left for the complete list by now, so the checks on waiting
        // and reporting below do not apply to it.
        if (reached == EQuestState.Complete)
        {
            Assert.Contains(Id(201), _w.Persist.m_pCompleteQuestPersistList);
            return;
        }
        Assert.Equal(reached, q.m_eQuestState);
        if (reportType == ECharacterType.Dwarf) Assert.Same(dwarf, q.m_pTarget);
        else Assert.Null(q.m_pTarget);
        // The handler is called directly, without a talk, and has to accept the report for End as
        // well as for the dwarf.
        Assert.True(q.m_pReportHandler!(q));
    }

    [Theory]
    [InlineData(false, "Collect ")]
    [InlineData(true, "Make ")]
    public void A_collect_or_make_quest_counts_what_the_player_picks_up(bool make, string title)
    {
        // The fourth argument only switches the title between "Collect " and "Make "; both cases
        // then go through the same counting.
        var q = new CollectItemQuest(Id(210), EItemType.Medkit, 2, make, 10, ECharacterType.None);
        Assert.StartsWith(title, q.m_sName);
        _w.Quests.AddQuest(Id(210), false);
        var items = new List<Item>();
        // Two medkits lie in the level, and the quest may point at either of them, so the target
        // is compared with the whole list.
        foreach (var at in new[] { new Vector3(3f, 0.1f, -4f), new Vector3(8f, 0.1f, -4f) })
        {
            var item = _w.Match.PopItem(EItemType.Medkit)!;
            item.Init(GameUtility.NewUniqueId(), EItemType.Medkit, null, null);
            item.Transform.SetPositionAndRotation(at, Quaternion.Identity);
            items.Add(item);
        }
        _w.Tick();
        Assert.Contains(q.m_pTarget as Item, items);
        // Make quests show the collect progress too.
        Assert.StartsWith("Collect 0/2", q.m_sQuestText);
        // Two medkits in the backpack (the pick-up itself is the roles' business).
        _w.Player.m_pBackPackDataList[1].m_eItemType = EItemType.Medkit;
        _w.Player.m_pBackPackDataList[1].m_iCount = 1;
        _w.Tick();
        Assert.StartsWith("Collect 1/2", q.m_sQuestText);
        // The second medkit goes into another slot, so the quest must add up slots: 1 in slot 1
        // and 1 in slot 2 make the 2 it needs.
        _w.Player.m_pBackPackDataList[2].m_eItemType = EItemType.Medkit;
        _w.Player.m_pBackPackDataList[2].m_iCount = 1;
        _w.Tick();
        Assert.Contains(Id(210), _w.Persist.m_pCompleteQuestPersistList);
    }

    [Fact]
    public void A_reach_quest_completes_within_3m_of_its_point_and_a_team_reach_quest_by_any_mate()
    {
        // Three kinds share one world: reach looks at the player, team at the player's mates too,
        // and any accepts whichever of its points is near.
        var reach = new ReachPlaceQuest(Id(220), 5);
        var team = new TeamReachPlaceQuest(Id(221));
        var any = new ReachAnyPlaceQuest(Id(222));
        var far = Point(Id(220), new Vector3(0f, 0f, 8f));
        Point(Id(221), new Vector3(10f, 0f, -4f));
        Point(Id(222), new Vector3(-12f, 0f, 0f));
        // The second point of quest 222 is 2 m from the player, inside the 3 m range, so the first
        // tick completes it although its other point is elsewhere.
        Point(Id(222), _w.Player.LocalPosCache + new Vector3(2f, 0f, 0f));
        foreach (var id in new[] { 220, 221, 222 }) _w.Quests.AddQuest(Id(id), false);
        _w.Tick();
        Assert.Same(far, reach.m_pTarget);
        Assert.Equal(EQuestState.Running, reach.m_eQuestState);
        Assert.Contains(Id(222), _w.Persist.m_pCompleteQuestPersistList);

        // The places come to the characters: within 3 m of the player, and of a mate.
        far.Transform.Position = _w.Player.LocalPosCache + new Vector3(0f, 0f, 2.5f);
        // A mate other than the local player is chosen, so that the team quest is completed by
        // somebody else's position.
        var mate = _w.Match.m_pAllCharacterDict[ETeam.TeamA].First(c => !c.IsLocalPlayer());
        // The target was filled in by the earlier tick; moving it before that would dereference
        // null.
        team.m_pTarget!.Transform.Position = mate.LocalPosCache + new Vector3(2.5f, 0f, 0f);
        _w.Tick();
        // Assert.True is used in place of Contains so that a failure prints both positions.
        Assert.True(_w.Persist.m_pCompleteQuestPersistList.Contains(Id(220)), $"player at {_w.Player.LocalPosCache}, point at {far.Transform.Position}");
        Assert.Contains(Id(221), _w.Persist.m_pCompleteQuestPersistList);
        Assert.Empty(_w.Quests.m_pPlayerQuestList);
    }

    [Fact]
    public void A_reach_quest_taken_back_from_the_save_before_the_level_lists_its_place_finds_it_later()
    {
        var reach = new ReachPlaceQuest(Id(225), 0);
        _w.Quests.AddQuest(Id(225), true);
        _w.Tick();
        // A missing place must be tolerated: the quest stays without a target and does not throw.
        Assert.Null(reach.m_pTarget);
        // The point is added only after the quest has been accepted and ticked, so the quest has
        // to look for its place again on later ticks.
        var place = Point(Id(225), new Vector3(0f, 0f, 12f));
        _w.Tick();
        Assert.Same(place, reach.m_pTarget);
    }

    [Fact]
    public void An_escort_completes_when_the_defended_unit_is_near_its_place_and_fails_when_it_dies()
    {
        var guest = Still(60, ETeam.None, new Vector3(0f, 0f, 4f), ECharacterType.Assassin);
        // The quest is not handed the guest; it finds the defended unit through this list.
        _w.Match.m_pAllDefendUnitList.Add(guest);
        var escort = new EscortQuest(Id(230));
        // The place is 14 m from the guest (z 4 to z 18), outside the 10 m range, so the first
        // tick leaves the quest running.
        Point(Id(230), new Vector3(0f, 0f, 18f));
        _w.Quests.AddQuest(Id(230), false);
        _w.Tick();
        Assert.Equal(EQuestState.Running, escort.m_eQuestState);
        // Within 10 m of the place: it completes.
        _w.Match.m_pAllQuestCompletePosDict[Id(230)][0].Transform.Position = guest.LocalPosCache + new Vector3(0f, 0f, 9.5f);
        _w.Tick();
        Assert.Contains(Id(230), _w.Persist.m_pCompleteQuestPersistList);

        // A second quest is needed because the first has completed. Its place is at z 40, far from
        // the guest at z 4, so it cannot complete before the death is noticed.
        var again = new EscortQuest(Id(231));
        Point(Id(231), new Vector3(0f, 0f, 40f));
        _w.Quests.AddQuest(Id(231), false);
        _w.KillByPlayer(guest);
        _w.Tick();
        Assert.Equal(EQuestState.Failure, again.m_eQuestState);
    }

    [Fact]
    public void Timed_quests_count_down_in_whole_seconds_and_a_defend_quest_fails_when_its_unit_dies()
    {
        var timed = new TimedQuest(Id(240), 1.5f) { m_sName = "Hold" };
        var defend = new TimedDefendQuest(Id(241), 30f) { m_sName = "Guard" };
        var guard = Still(61, ETeam.None, new Vector3(4f, 0f, 4f), ECharacterType.Ursag);
        _w.Match.m_pAllDefendUnitList.Add(guard);
        _w.Quests.AddQuest(Id(240), false);
        _w.Quests.AddQuest(Id(241), false);
        _w.Tick(1);
        // The text drops the fraction of the time left: just after the start a remainder such as
        // 29.9 shows as 29, and one a little under 1.5 shows as 1.
        Assert.Equal("Hold 1s", timed.m_sQuestText);
        Assert.Equal("Guard 29s", defend.m_sQuestText);
        // The loop is capped at 200 ticks, so a countdown that never ends fails the next assertion
        // and does not hang the run.
        for (int i = 0; i < 200 && _w.Quests.m_pPlayerQuestList.Contains(timed); i++) _w.Tick(1);
        Assert.Contains(Id(240), _w.Persist.m_pCompleteQuestPersistList);
        // The guard dies while the 30 s quest still has time left, so the failure comes from the
        // death and not from the clock.
        _w.KillByPlayer(guard);
        _w.Tick(1);
        Assert.Equal(EQuestState.Failure, defend.m_eQuestState);
    }

    [Fact]
    public void A_loot_quest_waits_for_a_report_and_a_recruit_quest_counts_the_owned_characters()
    {
        // No Chivalrous character is spawned or defeated in this test; the medkit put into the
        // backpack is enough to meet the count of 1.
        var loot = new LootQuest(Id(250), EItemType.Medkit, new HashSet<ECharacterType> { ECharacterType.Chivalrous }, 1, 5);
        var recruit = new RecruitQuest(Id(251), 2);
        _w.Quests.AddQuest(Id(250), false);
        _w.Quests.AddQuest(Id(251), false);
        _w.Player.m_pBackPackDataList[0].m_eItemType = EItemType.Medkit;
        _w.Player.m_pBackPackDataList[0].m_iCount = 1;
        _w.Tick();
        Assert.Equal(EQuestState.WaitingReport, loot.m_eQuestState);
        Assert.Equal("Team members 1/2", recruit.m_sQuestText);
        // The list of owned characters starts at one, so a single recruit brings it to the 2 the
        // quest asks for.
        _w.Persist.RecruitPartner(ECharacterType.Dwarf);
        _w.Tick();
        Assert.Contains(Id(251), _w.Persist.m_pCompleteQuestPersistList);
    }

    [Fact]
    public void The_first_play_guide_is_accepted_only_in_the_first_match()
    {
        var profile = PlayerProfile.Instance;
        // Both values are set here, so the outcome does not depend on what the profile held
        // before. A match count of 1 means refusal, and 0 lets the same registered quest in.
        profile.m_iGuideIndex = 0;
        profile.m_iMatchCount = 1;
        // The instance is discarded because the constructor has already registered it under its
        // id.
        _ = new FirstPlayGuideQuest(Id(260));
        _w.Quests.AddQuest(Id(260), false);
        Assert.Empty(_w.Quests.m_pPlayerQuestList);
        profile.m_iMatchCount = 0;
        _w.Quests.AddQuest(Id(260), false);
        Assert.Single(_w.Quests.m_pPlayerQuestList);
        // Acceptance itself moves the guide on from 0 to 1; no tick has run.
        Assert.Equal(1, profile.m_iGuideIndex);
    }
    [Fact]
    public void The_flag_guide_sees_the_matchs_flags_plays_the_next_guide_at_its_own_and_completes_at_a_rivals()
    {
        var profile = PlayerProfile.Instance;
        profile.m_iGuideIndex = 1;
        profile.m_iMatchCount = 0;
        var own = Flag.Create(new Vector3(5f, 0f, -4f), ETeam.TeamA, 2f, 3);
        var rivals = Flag.Create(new Vector3(-6f, 0f, 8f), ETeam.TeamB, 2f, 3);
        // Flag.Create is not given the match, yet after this tick both flags are in its list, in
        // the order they were created.
        _w.Tick();
        Assert.Equal(new[] { own, rivals }, _w.Match.m_pAllFlagList);
        var q = new FlagGuideQuest(Id(270));
        _w.Quests.AddQuest(Id(270), false);
        _w.Tick();
        Assert.Equal(EQuestState.Running, q.m_eQuestState);

        // At its own flag, once the guide's 15 s are up, the next guide step plays.
        _w.Teleport(_w.Player, new Vector3(6f, 0f, -4f));
        // The player now stands 1 m from its own flag, but the 15 s of the current guide step are
        // not up, so the index has to stay at 1.
        _w.Tick();
        Assert.Equal(EQuestState.Running, q.m_eQuestState);
        Assert.Equal(1, profile.m_iGuideIndex);
        // The 0.2 s beyond the 15 s leaves a margin for frame steps that do not land exactly on
        // the limit.
        _w.Host.RunSeconds(15.2f);
        Assert.Equal(2, profile.m_iGuideIndex);
        // The new index is written to the engine's preferences as well as to the profile.
        Assert.Equal(2, _w.Host.Engine.Prefs.GetInt(StaticInfo.GuideIndex, 0));

        // This is about 1.4 m from the rival flag, 1 m off on x and 1 m on z.
        _w.Teleport(_w.Player, new Vector3(-5f, 0f, 7f));
        _w.Tick();
        Assert.Contains(Id(270), _w.Persist.m_pCompleteQuestPersistList);
    }
}
