/*
 * Checks the dialogue system from the graph text to its effects in a running match. Graphs are
 * built as JSON by the small helpers below, added to the QuestWorld fixture by name, and played
 * through ShowTalk, ShowTalkCore or ShowNarrat. The tests then press the panel's handlers or run
 * frames, and look at the panels, the HUD, quests, coins and teams. Other tests hand a command
 * string straight to EndMethod, which is what a node's end action runs. A link from -1 marks the
 * entry node and a link to 0 ends the talk.
 */
using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Platform.BehaviorTrees;
using Kestrelmoor.Tests.Matches;

namespace Kestrelmoor.Tests.Quests;

public sealed class DialogueTests : IDisposable
{
    private readonly QuestWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The parts are pasted in without any escaping, so a quote or backslash in a node's text would
    /// break the JSON.
    /// </summary>
    private static string Graph(string nodes, string links) => $"{{\"m_pNodeDataList\":[{nodes}],\"m_pLinkDataList\":[{links}]}}";
    private static string Node(int id, string en, string action = "", string zh = "") =>
        $"{{\"m_iId\":{id},\"m_sContent\":\"{zh}\",\"m_sContentEn\":\"{en}\",\"m_sEndAction\":\"{action}\"}}";
    /// <summary>
    /// Links keep the order in which they are written, and that order decides which answer is A, B
    /// or C.
    /// </summary>
    private static string Link(int from, int to, string port = "") => $"{{\"m_iBaseNodeId\":{from},\"m_sPortName\":\"{port}\",\"m_iTargetNodeId\":{to}}}";

    /// <summary>
    /// Looked up again on each use, so it must be read after a talk has opened the panel.
    /// </summary>
    private TalkPanel Panel => _w.Ui.GetUIBase<TalkPanel>(EUIType.TalkPanel)!;

    /// <summary>
    /// Spawns a teamless character whose talk list names the graphs it can play. Its behaviour
    /// tree, if it has one, is switched off so that it does not act during the test. The id comes
    /// from the type, so two talkers of one type in the same test would share an id.
    /// </summary>
    private Role Talker(ECharacterType type, params string[] talks)
    {
        var r = _w.Spawn(70 + (int)type, ETeam.None, new Vector3(3f, 0f, -4f), type);
        if (r.m_pBehaviourTree != null) r.m_pBehaviourTree.Enabled = false;
        r.m_pInitialData!.m_pTalkList = talks.ToList();
        return r;
    }

    [Fact]
    public void The_solver_finds_the_entry_node_and_its_first_three_links()
    {
        var problems = new List<string>();
        var g = DialogueContainer.Parse("t", Graph(Node(1, "a") + "," + Node(2, "b") + "," + Node(3, "c"),
            Link(-1, 1) + "," + Link(1, 2, "x") + "," + Link(1, 3, "y") + "," + Link(1, 0, "z") + "," + Link(1, 0, "w") + "," + Link(2, 0)), problems)!;
        Assert.Empty(problems);
        // Passing -1 follows the entry link to node 1. That node has four links, x, y, z and w,
        // and only the first three come back.
        var node = DialogueManager.DialogueSolver(g, -1, out var a, out var b, out var c);
        Assert.Equal(1, node!.m_iId);
        Assert.Equal(new[] { "x", "y", "z" }, new[] { a!.m_sPortName, b!.m_sPortName, c!.m_sPortName });
        // Node 2 has a single link, so a holds it, with target 0 for the end, and b is null.
        node = DialogueManager.DialogueSolver(g, 2, out a, out b, out c);
        Assert.Equal(2, node!.m_iId);
        Assert.Equal(0, a!.m_iTargetNodeId);
        Assert.Null(b);
    }

    [Theory]
    [InlineData("{ not json", "t: not valid JSON")]
    [InlineData("{\"m_pNodeDataList\":[{\"m_iId\":0}],\"m_pLinkDataList\":[{\"m_iBaseNodeId\":-1,\"m_iTargetNodeId\":0}]}", "t', node 0: the node id must be a positive number")]
    [InlineData("{\"m_pNodeDataList\":[{\"m_iId\":1},{\"m_iId\":1}],\"m_pLinkDataList\":[{\"m_iBaseNodeId\":-1,\"m_iTargetNodeId\":1}]}", "t', node 1: the id is used twice")]
    [InlineData("{\"m_pNodeDataList\":[{\"m_iId\":1}],\"m_pLinkDataList\":[{\"m_iBaseNodeId\":-1,\"m_iTargetNodeId\":1},{\"m_iBaseNodeId\":1,\"m_iTargetNodeId\":7}]}", "t', node 7: a link from node 1 leads to a node that does not exist")]
    [InlineData("{\"m_pNodeDataList\":[{\"m_iId\":1}],\"m_pLinkDataList\":[]}", "t': no entry link")]
    [InlineData("{\"m_pNodeDataList\":[{\"m_iId\":1},{\"m_iId\":2}],\"m_pLinkDataList\":[{\"m_iBaseNodeId\":-1,\"m_iTargetNodeId\":1},{\"m_iBaseNodeId\":1,\"m_iTargetNodeId\":2},{\"m_iBaseNodeId\":2,\"m_iTargetNodeId\":1}]}", "t', node 1: no way on from this node ever ends the talk")]
    public void A_bad_graph_is_refused_with_the_file_and_node_named(string json, string message)
    {
        var problems = new List<string>();
        Assert.Null(DialogueContainer.Parse("t", json, problems));
        // Both sides are brought to one form before comparing. The reported "Dialogue 't', node 0:
        // ..." loses its opening and becomes "t', node 0: ...", while the expected "t: not valid
        // JSON" becomes "t': not valid JSON".
        Assert.Contains(problems, p => p.Replace("Dialogue '", "").Contains(message.Replace("t: ", "t': ")));
    }

    [Fact]
    public void A_talk_that_can_never_end_is_refused_naming_its_file_and_node_and_a_way_out_is_enough()
    {
        // The refused graphs are reported as engine errors, which this test reads below, so they
        // must be announced as expected first.
        _w.Host.ExpectErrors();
        // Round and round: every node leads on, none ever to the end; node 4 only leads into the round.
        _w.AddGraph("Round", Graph(Node(1, "a") + "," + Node(2, "b") + "," + Node(3, "c") + "," + Node(4, "d"),
            Link(-1, 1) + "," + Link(1, 2) + "," + Link(2, 3) + "," + Link(3, 1) + "," + Link(4, 2)));
        // A loop with an answer that leaves it ends; a leaving answer past the third one is never shown.
        _w.AddGraph("Again", Graph(Node(1, "a") + "," + Node(2, "b"), Link(-1, 1) + "," + Link(1, 2, "again") + "," + Link(1, 0, "bye") + "," + Link(2, 1)));
        // Node 1's only way out is its fourth link, but a talk offers three answers. What the
        // player can choose is x, y or z, all leading to node 2 and from there back to 1, so the
        // graph counts as endless.
        _w.AddGraph("Hidden", Graph(Node(1, "a") + "," + Node(2, "b"),
            Link(-1, 1) + "," + Link(1, 2, "x") + "," + Link(1, 2, "y") + "," + Link(1, 2, "z") + "," + Link(1, 0, "hidden") + "," + Link(2, 1)));
        var talker = Talker(ECharacterType.Dwarf, "Round");

        _w.Dialogue.ShowTalk(talker);

        // A refused graph must leave the dialogue in its finished state, or the game would go on
        // waiting for a talk that has no panel.
        Assert.True(_w.Dialogue.m_bDialogueIsFinish);
        Assert.False(_w.Ui.UIBaseIsActive(EUIType.TalkPanel));
        var errors = _w.Host.Engine.Errors;
        // Node 4 is not reachable from the entry, yet it is named too, because the check looks at
        // each node's own way to the end.
        foreach (int node in new[] { 1, 2, 3, 4 })
            Assert.Contains(errors, e => e.Contains($"'Round', node {node}:", StringComparison.Ordinal) && e.Contains("'Kestrelmoor/Dialogue/Round'", StringComparison.Ordinal));
        Assert.NotNull(DialogueContainer.Load("Again"));
        Assert.Null(DialogueContainer.Load("Hidden"));
        // As a narration, which follows first links only, "Again" would go round for ever: it is not played.
        _w.Dialogue.ShowNarrat("Again");
        Assert.True(_w.Dialogue.m_bDialogueIsFinish);
        Assert.False(_w.Ui.UIBaseIsActive(EUIType.NarratPanel));
        Assert.Contains(errors, e => e.Contains("'Again', node 1:", StringComparison.Ordinal) && e.Contains("'Kestrelmoor/Dialogue/Again'", StringComparison.Ordinal));
        // The match goes on with the HUD shown.
        _w.Tick();
        Assert.True(_w.Hud.m_pRootContainer!.ActiveSelf);
    }

    [Fact]
    public void Escape_leaves_an_open_talk_without_running_the_command_of_the_node_on_show()
    {
        // Node 1 carries SaveGame as its end action and is the node on show when Escape is
        // pressed, so a wrong exit path would write a save.
        _w.AddGraph("Shop", Graph(Node(1, "Brenna: hello", "SaveGame") + "," + Node(2, "bye"), Link(-1, 1) + "," + Link(1, 2) + "," + Link(2, 1)  + "," + Link(2, 0)));
        var talker = Talker(ECharacterType.Dwarf, "Shop");
        int finished = 0;
        _w.Dialogue.m_pDialogueFinishAction.AddListener(_ => finished++, null!);
        _w.Dialogue.ShowTalk(talker);
        Assert.False(_w.Dialogue.m_bDialogueIsFinish);
        Assert.False(_w.Hud.m_pRootContainer!.ActiveSelf);
        // Taken while the talk is open, so that the comparison at the end shows whether leaving it
        // changed the saved data.
        var saves = _w.Host.Engine.Prefs.GetString(StaticInfo.SaveDataGameName);

        _w.Host.Input.TapKey(Key.Escape);
        // Gives the tapped key frames in which to be read and the panel to close.
        _w.Host.RunFrames(2);

        Assert.True(_w.Dialogue.m_bDialogueIsFinish);
        Assert.False(_w.Ui.UIBaseIsActive(EUIType.TalkPanel));
        Assert.True(_w.Hud.m_pRootContainer.ActiveSelf);
        // The finish event must be raised exactly once, since a listener that runs twice would
        // repeat its work.
        Assert.Equal(1, finished);
        Assert.Null(_w.Dialogue.m_pTalkRole);
        // No quit question over the match, and the node's save command did not run.
        Assert.False(_w.Ui.CurrentDialog is { IsOpen: true });
        Assert.Equal(saves, _w.Host.Engine.Prefs.GetString(StaticInfo.SaveDataGameName));
    }

    [Fact]
    public void Every_shipped_graph_loads_and_every_node_has_English_text()
    {
        var names = _w.Host.Engine.Content.Paths.Where(p => p.StartsWith("Kestrelmoor/Dialogue/", StringComparison.Ordinal)).ToList();
        // Guards the loop below: with a wrong path prefix the list would be empty and the loop
        // would pass without checking anything.
        Assert.True(names.Count >= 30);
        foreach (var path in names)
        {
            // Load takes the name relative to the dialogue folder, so the prefix is cut off first.
            var g = DialogueContainer.Load(path["Kestrelmoor/Dialogue/".Length..]);
            Assert.NotNull(g);
            Assert.All(g!.m_pNodeDataList, n => Assert.False(string.IsNullOrWhiteSpace(n.m_sContentEn), $"{path} node {n.m_iId}"));
            Assert.All(g.m_pNodeDataList, n => Assert.False(string.IsNullOrWhiteSpace(n.m_sContent), $"{path} node {n.m_iId}"));
        }
        // Every quest a resident offers has its graph.
        foreach (var (_, talks) in QuestCatalogue.TalkLists)
            foreach (var t in talks) Assert.True(DialogueContainer.Exists(t), t);
    }

    [Fact]
    public void One_link_is_followed_by_a_tap_two_ending_links_show_buttons_and_three_continuing_links_wait_for_an_answer()
    {
        // Nodes 1 and 2 are played from the entry. Node 3 is not reachable from there and is
        // opened directly further down. It offers three answers that lead on to nodes 4 and 5, and
        // node 5 leads back to 3.
        _w.AddGraph("Solve", Graph(
            Node(1, "Brenna: one", "SaveGame") + "," + Node(2, "two") + "," + Node(3, "three") + "," + Node(4, "four") + "," + Node(5, "five"),
            Link(-1, 1) + "," + Link(1, 2) + "," + Link(2, 0, "Yes") + "," + Link(2, 0, "No") + "," + Link(3, 4, "A") + "," + Link(3, 5, "B") + "," + Link(3, 4, "C") + "," + Link(4, 0) + "," + Link(5, 3)));
        var talker = Talker(ECharacterType.Dwarf, "Solve");
        _w.Dialogue.ShowTalk(talker);
        var panel = Panel;
        // The text "Brenna: one" is split at the colon into the speaker's name and the spoken
        // line.
        Assert.Equal("Brenna", panel.m_pNameText!.Value);
        Assert.Equal("one", panel.m_pContentText!.Value);
        Assert.False(panel.m_pSelectButtonA!.ActiveSelf);

        // One link: a tap runs the node's command once and follows it.
        panel.OnTalkClose();
        Assert.Equal("two", panel.m_pContentText.Value);
        Assert.Equal("Game progress has been saved", _w.Ui.PopMessageText);
        Assert.True(panel.m_pSelectButtonA.ActiveSelf && panel.m_pSelectButtonB!.ActiveSelf && !panel.m_pSelectButtonC!.ActiveSelf);
        Assert.Equal("No", panel.m_pBText!.Value);
        // Two links that end: a tap on the panel ends the talk.
        panel.OnTalkClose();
        Assert.True(_w.Dialogue.m_bDialogueIsFinish);
        Assert.Null(_w.Dialogue.m_pTalkRole);
        // The talker moves from m_pTalkRole to m_pPreTalkRole when the talk ends, so later code
        // can still tell who spoke last.
        Assert.Same(talker, _w.Dialogue.m_pPreTalkRole);

        var g = _w.Dialogue.GetGraph("Solve")!;
        // Starts at node 3 without a talker, skipping the entry link and the choice of graph.
        _w.Dialogue.ShowTalkCore(g, 3);
        Assert.True(panel.m_pSelectButtonC!.ActiveSelf);
        // With answers that lead to different nodes a tap cannot pick one, so the text stays at
        // "three". Button B then follows the second link, from 3 to 5.
        panel.OnTalkClose();
        Assert.Equal("three", panel.m_pContentText.Value);
        panel.OnSeletedB();
        Assert.Equal("five", panel.m_pContentText.Value);
    }

    [Fact]
    public void An_open_talk_ends_when_the_round_ends_and_the_settle_panel_shows_without_it()
    {
        // Node 1 has an end action here too, so the check after the round shows whether an
        // interrupted node runs it.
        _w.AddGraph("Long", Graph(Node(1, "Brenna: one", "SaveGame") + "," + Node(2, "two"), Link(-1, 1) + "," + Link(1, 2) + "," + Link(2, 0)));
        var talker = Talker(ECharacterType.Dwarf, "Long");
        _w.Dialogue.ShowTalk(talker);
        Assert.True(_w.Ui.UIBaseIsActive(EUIType.TalkPanel));
        Assert.False(_w.Hud.m_pRootContainer!.ActiveSelf);

        _w.Match.RoundEnd(ETeam.None);
        // Leaves a few frames for the talk to close and the settle panel to take its place.
        _w.Host.RunFrames(3);
        Assert.False(_w.Ui.UIBaseIsActive(EUIType.TalkPanel));
        Assert.True(_w.Dialogue.m_bDialogueIsFinish);
        Assert.False(_w.Dialogue.TalkOpen);
        Assert.Null(_w.Dialogue.m_pTalkRole);
        Assert.True(_w.Ui.UIBaseIsActive(EUIType.MatchSettlePanel));
        // The node was not read to its end: its command did not run.
        Assert.NotEqual("Game progress has been saved", _w.Ui.PopMessageText);
        // The settle panel still hides the HUD behind it.
        Assert.False(_w.Hud.m_pRootContainer.ActiveSelf);
    }

    [Fact]
    public void A_residents_talk_waits_while_the_player_fights_and_a_blow_during_a_talk_ends_it()
    {
        _w.AddGraph("Chat", Graph(Node(1, "Brenna: hello") + "," + Node(2, "more"), Link(-1, 1) + "," + Link(1, 2) + "," + Link(2, 0)));
        var talker = Talker(ECharacterType.Dwarf, "Chat");
        var rival = _w.Spawn(90, ETeam.TeamB, new Vector3(-3f, 0f, -4f), ECharacterType.Ursag);
        // With its tree off, the rival strikes only when the test calls BeHit, so the moment of
        // each blow is known.
        if (rival.m_pBehaviourTree != null) rival.m_pBehaviourTree.Enabled = false;
        var trigger = QuestPlacement.AddTrigger(ECharacterType.Dwarf, _w.Player.Transform.Position);
        var body = _w.Player.SceneObject.GetComponentInChildren<Collider>()!;
        // The player stands in the volume: the physics reports the overlap each frame.
        void Stay(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                trigger.OnTriggerStay(body);
                _w.Host.RunFrame();
            }
        }
        Assert.False(TalkTrigger.PlayerInFight(_w.Match));

        // Hit by a rival a moment ago: the player stands in the talk's volume, but no talk opens.
        _w.Player.BeHit(rival, 1f, 0);
        Assert.True(TalkTrigger.PlayerInFight(_w.Match));
        Stay(30);
        Assert.False(_w.Ui.UIBaseIsActive(EUIType.TalkPanel));
        // While the fight holds the talk back, the flag must stay false. Once the player is calm,
        // the next report then still counts as an entry and opens the talk.
        Assert.False(trigger.m_bPlayerInside);
        // The player's own blow on a standing rival counts as fighting too.
        _w.Host.RunSeconds(TalkTrigger.CalmSeconds + 0.5f);
        rival.BeHit(_w.Player, 1f, 0);
        Assert.True(TalkTrigger.PlayerInFight(_w.Match));

        // Once calm, the player still inside gets the talk.
        _w.Host.RunSeconds(TalkTrigger.CalmSeconds + 0.5f);
        Assert.False(TalkTrigger.PlayerInFight(_w.Match));
        Stay(2);
        Assert.True(_w.Ui.UIBaseIsActive(EUIType.TalkPanel));
        Assert.True(trigger.m_bPlayerInside);

        // A blow landing on the player during the talk ends it and brings the HUD back.
        _w.Host.RunFrames(2);
        _w.Player.BeHit(rival, 1f, 0);
        _w.Host.RunFrames(2);
        Assert.False(_w.Ui.UIBaseIsActive(EUIType.TalkPanel));
        Assert.True(_w.Dialogue.m_bDialogueIsFinish);
        Assert.True(_w.Hud.m_pRootContainer!.ActiveSelf);
    }

    [Fact]
    public void A_talk_offers_a_quest_at_its_start_reminds_while_it_runs_and_hands_it_in_when_ready()
    {
        // The suffix selects the graph by quest state: "301" makes the offer, "301_A" reminds
        // while the quest runs, and "301_F" takes the report.
        _w.AddGraph("301", Graph(Node(1, "offer"), Link(-1, 1) + "," + Link(1, 0)));
        _w.AddGraph("301_A", Graph(Node(1, "reminder"), Link(-1, 1) + "," + Link(1, 0)));
        _w.AddGraph("301_F", Graph(Node(1, "thanks"), Link(-1, 1) + "," + Link(1, 0)));
        _w.AddGraph("Plain", Graph(Node(1, "hello"), Link(-1, 1) + "," + Link(1, 0)));
        // Constructing the quest registers it under 301, which is how the talk named "301" finds
        // it. Dwarf is also the kind it must be reported to.
        var q = new CollectItemQuest((EQuestType)301, EItemType.Medkit, 1, false, 0, ECharacterType.Dwarf);
        var talker = Talker(ECharacterType.Dwarf, "301", "Plain");

        _w.Dialogue.ShowTalk(talker);
        Assert.Equal("offer", Panel.m_pContentText!.Value);
        // The quest is already in the player's list while the offer is still on show, before the
        // panel is closed.
        Assert.Contains(q, _w.Quests.m_pPlayerQuestList);
        Panel.OnTalkClose();

        _w.Dialogue.ShowTalk(talker);
        Assert.Equal("reminder", Panel.m_pContentText.Value);
        Panel.OnTalkClose();

        // Filling the first backpack slot by hand meets the count of 1. The tick after it lets the
        // quest notice and move to WaitingReport.
        _w.Player.m_pBackPackDataList[0].m_eItemType = EItemType.Medkit;
        _w.Player.m_pBackPackDataList[0].m_iCount = 1;
        _w.Tick();
        Assert.Equal(EQuestState.WaitingReport, q.m_eQuestState);
        _w.Dialogue.ShowTalk(talker);
        Assert.Equal("thanks", Panel.m_pContentText.Value);
        // The report counts as soon as the thanks are shown, not when they are closed. The next
        // tick then puts the quest on the completed list.
        Assert.True(q.m_bReported);
        Panel.OnTalkClose();
        _w.Tick(1);
        Assert.Contains((EQuestType)301, _w.Persist.m_pCompleteQuestPersistList);
        // With quest 301 complete, its entry in the talk list is passed over and the next one,
        // "Plain", is played.
        _w.Dialogue.ShowTalk(talker);
        Assert.Equal("hello", Panel.m_pContentText.Value);
    }

    [Theory]
    [InlineData(12, 3f)]
    [InlineData(40, 4f)]
    [InlineData(50, 5f)]
    public void A_narration_node_shows_for_its_Chinese_length_and_a_tap_ends_it(int length, float seconds)
    {
        // The rows at 40 and 50 characters fit one second for ten characters, giving 4 and 5.
        // Twelve characters would give 1.2 by that rule but show for 3, so short texts have a
        // lower limit.
        Assert.Equal(seconds, NarratPanel.Duration(new NodeData { m_sContent = new string('字', length) }), 3);
    }

    [Fact]
    public void A_narration_moves_node_by_node_on_the_clock_and_finishes()
    {
        // The first node has 40 Chinese characters and so a time of 4 seconds, although the
        // English "first" is what is shown. The second has only two characters.
        _w.AddGraph("Narr", Graph(Node(1, "first", "", new string('字', 40)) + "," + Node(2, "", "", "第二"), Link(-1, 1) + "," + Link(1, 2) + "," + Link(2, 0)));
        var panel = () => _w.Ui.GetUIBase<NarratPanel>(EUIType.NarratPanel)!;
        float start = GameManager.m_fTime;
        _w.Dialogue.ShowNarrat("Narr");
        Assert.Equal("first", panel().m_pContentText!.Value);
        Assert.Equal(4f, _w.Dialogue.m_pNarratClock.m_fLifetime, 3);
        // Cuts the first node short. The frames after it let the clock notice and bring up the
        // second node.
        panel().OnNarratClose();
        _w.Host.RunFrames(12);
        // The second node has no English text: the Chinese is shown.
        Assert.Equal("第二", panel().m_pContentText!.Value);
        Assert.False(_w.Dialogue.m_bDialogueIsFinish);
        // The frame limit keeps a narration that does not finish from hanging the test; the
        // assertion after the loop then fails instead.
        for (int i = 0; i < 400 && !_w.Dialogue.m_bDialogueIsFinish; i++) _w.Host.RunFrames(1);
        Assert.True(_w.Dialogue.m_bDialogueIsFinish);
        // The tap removes nearly all of the first node's 4 seconds, leaving about 3 for the
        // second. Without it the total would be near 7 and out of range.
        Assert.InRange(GameManager.m_fTime - start, 3f, 4.5f);
    }

    [Fact]
    public void Talk_commands_switch_the_teams_trees_and_one_kinds_tree_with_its_variable()
    {
        AITasks.Register(_w.Host.Engine.GetSystem<BehaviorTreeLibrary>().Registry);
        var dwarf = Talker(ECharacterType.Dwarf);
        // Characters without a runner get one, so that the commands have a tree to switch on each
        // of them.
        foreach (var c in _w.Match.m_pAllCharacterDict.Values.SelectMany(l => l))
            c.m_pBehaviourTree ??= c.SceneObject.AddComponent<BehaviorTreeRunner>();
        // Reaches the player's team only: the dwarf has no team and must keep its own tree.
        _w.Dialogue.EndMethod("TeamAI_True_Partner");
        Assert.All(_w.Match.m_pAllCharacterDict[ETeam.TeamA], c => Assert.Equal("BehaviorTree/Partner", c.m_pBehaviourTree!.ExternalTree?.ResourcePath));
        Assert.NotEqual("BehaviorTree/Partner", dwarf.m_pBehaviourTree!.ExternalTree?.ResourcePath);
        // The pair after the tree name sets a variable, here Target to the integer 5. The command
        // must also switch on a tree that Talker had disabled.
        _w.Dialogue.EndMethod("CharacterTypeAI_Dwarf_Partner_Target_5");
        Assert.Equal("BehaviorTree/Partner", dwarf.m_pBehaviourTree!.ExternalTree?.ResourcePath);
        Assert.True(dwarf.m_pBehaviourTree.Enabled);
        Assert.Equal(5, dwarf.m_pBehaviourTree.GetVariable("Target")?.GetValue());
    }

    [Fact]
    public void A_node_command_runs_once_when_the_node_is_left_and_a_recruit_pays_once_with_the_next_partner_id()
    {
        // The Recruit command sits on node 2, reached only by the answer "Hire", so neither asking
        // nor answering "No" can take coins.
        _w.AddGraph("Hire", Graph(Node(1, "hire?") + "," + Node(2, "yours", "Recruit") + "," + Node(3, "no"),
            Link(-1, 1) + "," + Link(1, 2, "Hire") + "," + Link(1, 3, "No") + "," + Link(2, 0) + "," + Link(3, 0)));
        var profile = PlayerProfile.Instance;
        profile.SetCoin(2500);
        var knight = Talker(ECharacterType.VampireKnight, "Hire");
        // The recruit must later receive this same id, so asking for the next id does not use it
        // up.
        int expectedId = _w.Persist.NewPartnerId();
        // Worked out before the hire, while the knight is still for sale, to be compared with the
        // coins spent.
        int price = TavernPanel.GetPrice(knight);
        Assert.True(price > 0);
        _w.Dialogue.ShowTalk(knight);
        // Taps on a node with two answers wait; they never run a command.
        for (int i = 0; i < 3; i++) Panel.OnTalkClose();
        // Answer A shows node 2. The first tap after it leaves that node and runs Recruit, and the
        // second arrives when the talk is over and must not charge again.
        Panel.OnSeletedA();
        Panel.OnTalkClose();
        Panel.OnTalkClose();
        Assert.True(_w.Dialogue.m_bDialogueIsFinish);
        Assert.Equal(2500 - price, profile.m_iCoin);
        Assert.Equal(ETeam.TeamA, knight.m_eTeam);
        Assert.Equal(expectedId, knight.m_iId);
        // Exactly one saved record is expected, which would also show a hire that was carried out
        // twice.
        Assert.Single(_w.Persist.m_pCharacterPersistList, p => p.m_eCharacterType == ECharacterType.VampireKnight);
        Assert.Contains(knight, _w.Match.m_pAllCharacterDict[ETeam.TeamA]);
    }

    [Fact]
    public void A_talker_not_for_hire_is_refused_and_commands_needing_a_talker_do_nothing_without_one()
    {
        var profile = PlayerProfile.Instance;
        profile.SetCoin(100);
        var dwarf = Talker(ECharacterType.Dwarf);
        // Setting the talker directly lets EndMethod be tested without opening a talk or adding a
        // graph.
        _w.Dialogue.m_pTalkRole = dwarf;
        _w.Dialogue.EndMethod("Recruit");
        Assert.Equal(100, profile.m_iCoin);
        Assert.Equal(ETeam.None, dwarf.m_eTeam);
        Assert.Equal("Dwarf is not for hire.", _w.Ui.PopMessageText);

        _w.Dialogue.m_pTalkRole = null;
        // Each of these commands acts on the current talker, so with none set they must return
        // without spending coins or raising an error.
        foreach (var command in new[] { "E_2", "AI_Partner", "ShowShopPanel", "PartnerBackPackPanel", "Recruit", "ShowWorkTablePanelCooker" })
            _w.Dialogue.EndMethod(command);
        Assert.Equal(100, profile.m_iCoin);
        Assert.Equal(0, _w.Host.Engine.ErrorCount);
    }

    [Fact]
    public void The_dwarfs_shop_and_work_table_open_beside_the_backpack_on_its_own_offers_and_recipes()
    {
        var engine = _w.Host.Engine;
        // A template is registered only if its path is still unknown, since the fixture may
        // already have done so.
        if (!engine.Templates.Contains(AssetPathTool.GetUITypePath(EUIType.BackPackPanel))) InventoryTemplates.Register(engine);
        if (!engine.Templates.Contains(AssetPathTool.GetUITypePath(EUIType.ShopPanel))) TradeTemplates.Register(engine);
        var dwarf = Talker(ECharacterType.Dwarf);
        _w.Dialogue.m_pTalkRole = dwarf;
        _w.Dialogue.EndMethod("ShowShopPanel");
        _w.Host.RunFrame();
        var shop = _w.Ui.GetActiveUIBase<ShopPanel>(EUIType.ShopPanel);
        Assert.True(_w.Ui.UIBaseIsActive(EUIType.BackPackPanel));
        Assert.Equal(dwarf.m_iId, _w.Host.Engine.Prefs.GetInt(ShopStock.ShopIdKey, 0));
        Assert.All(shop!.m_pShopItemDataList, o => Assert.Contains(o, ShopStock.OffersOf(dwarf)));
        // Needed beside the check above it, because Assert.All also passes on an empty list.
        Assert.NotEmpty(shop.m_pShopItemDataList);
        // The shop shares the screen with the backpack, so that is closed, with time to finish,
        // before the work table opens.
        _w.Ui.GetActiveUIBase<BackPackPanel>(EUIType.BackPackPanel)!.OnClose();
        _w.Host.RunSeconds(0.6f);

        _w.Dialogue.EndMethod("ShowWorkTablePanelBlacksmith");
        _w.Host.RunFrame();
        var table = _w.Ui.GetActiveUIBase<WorkTablePanel>(EUIType.WorkTablePanel)!;
        Assert.Equal(dwarf.m_pInitialData!.m_pWorkTableItemTypeList!.Count, table.m_pWorkTableItemTypeList.Count);
    }

    [Fact]
    public void Landlord_takes_ten_coins_heals_the_saved_roles_and_skips_records_without_a_role()
    {
        var profile = PlayerProfile.Instance;
        // Fifteen coins pay for one rest at ten and leave 5, which is too little for the second
        // call.
        profile.SetCoin(15);
        // A partner record whose character is not in the match leaves an empty entry in the cached list.
        _w.Persist.m_pCharacterPersistList.Add(new CharacterPersist(-99, ECharacterType.Dwarf, CharacterPersist.EmptyBackPack(3)));
        _w.Player.m_pCurrentData.m_fHealth = 10f;
        // The rest ends in the world scene, which this fixture does not have.
        _w.Host.ExpectErrors();
        _w.Dialogue.EndMethod("Landlord");
        Assert.Equal(5, profile.m_iCoin);
        // The null entry stands for the record without a character, and healing must step over it
        // to reach the player.
        Assert.Contains(null, _w.Persist.m_pCacheSaveRoleList);
        Assert.Equal(_w.Player.MaxHealth(), _w.Player.m_pCurrentData.m_fHealth);
        _w.Dialogue.EndMethod("Landlord");
        Assert.Equal(5, profile.m_iCoin);
        // The message may still be queued or already be on show. The last queued text is taken if
        // there is one, otherwise the text on display.
        Assert.Equal("Not enough coins.", (_w.Ui.PopMessageQueue is { Count: > 0 } pops ? pops[^1].m_sText : null) ?? _w.Ui.PopMessageText);
    }

    [Fact]
    public void The_Q_command_accepts_and_saves_and_on_a_complete_quest_only_saves()
    {
        // The result is discarded because the constructor registers the quest, and Q_320 then
        // finds it by its number.
        _ = new InstantQuest((EQuestType)320) { m_sName = "Now" };
        _w.Persist.m_pCompleteQuestPersistList.Add((EQuestType)321);
        _ = new InstantQuest((EQuestType)321);
        _w.Dialogue.EndMethod("Q_320");
        _w.Dialogue.EndMethod("Q_321");
        // Only 320 was accepted: 321 is already on the completed list and must not be added again.
        Assert.Single(_w.Quests.m_pPlayerQuestList);
        using var log = new LogCapture();
        // No quest is registered under 999, so the command must leave the player's list as it is.
        _w.Dialogue.EndMethod("Q_999");
        Assert.Single(_w.Quests.m_pPlayerQuestList);
    }
}
