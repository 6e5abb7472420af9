using System.Globalization;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Quests;

/// <summary>
/// Chooses which graph a character talks (quest reports, reminders, offers, plain talk), resolves nodes
/// and their links, opens the talk and narration panels, times narrations and runs the command a node
/// names when it is left. Carries the dialogue-finish event on which the quest manager queues its notice
/// about a newly accepted quest. Lives for the whole run.
/// </summary>
public sealed class DialogueManager : SingletonComponent<DialogueManager>
{
    /// <summary>Price answered for a character that is not for hire.</summary>
    public const int NotForHirePrice = -9999;

    public readonly Dictionary<string, DialogueContainer> m_pDialogueContainerDict = new();
    public Role? m_pTalkRole;
    public Role? m_pPreTalkRole;
    public readonly EventWrapper<QuestBase> m_pDialogueFinishAction = new();
    public bool m_bDialogueIsFinish = true;
    public readonly CountdownTimer m_pNarratClock = new(1f);
    public string m_sNarratEndAction = string.Empty;
    public LinkData? m_pNarratNextLink;
    public DialogueContainer? m_pNarratContainer;

    public static DialogueManager CreatePersistent()
    {
        var go = new SceneObject(nameof(DialogueManager));
        go.AddComponent<DontDestroy>();
        return go.AddComponent<DialogueManager>();
    }

    /// <summary>Start-up step; nothing to prepare.</summary>
    public void Init()
    {
    }

    protected override void OnSingletonAwake() => InGamePanel.DialogueRunning = static () => Instance is { m_bDialogueIsFinish: false };

    private static bool TryQuestId(string entry, out EQuestType id)
    {
        id = EQuestType.None;
        if (string.IsNullOrWhiteSpace(entry)) return false;
        if (int.TryParse(entry, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) { id = (EQuestType)n; return true; }
        return Enum.TryParse(entry, true, out id) && Enum.IsDefined(id);
    }

    /// <summary>A graph by name: from the lookup, else loaded from the content.</summary>
    public DialogueContainer? GetGraph(string name)
    {
        if (m_pDialogueContainerDict.TryGetValue(name, out var g)) return g;
        return DialogueContainer.Load(name);
    }

    /// <summary>Starts a talk with a character; see the order of reports, reminders, offers and plain talk.</summary>
    public void ShowTalk(Character talker)
    {
        var role = talker as Role;
        string name = string.Empty;
        var quests = QuestManager.Instance;
        var persist = PersistManager.Instance;
        if (quests != null)
        {
            foreach (var q in quests.m_pPlayerQuestList)
            {
                if (q is TalkQuest tq && tq.m_eCharacterType == talker.m_eCharacterType)
                {
                    q.m_bReported = true;
                    name = ((int)q.m_eQuestType).ToString(CultureInfo.InvariantCulture) + "_F";
                    break;
                }
            }
        }
        var list = talker.m_pInitialData?.m_pTalkList ?? StaticInfo.Instance.GetCharacterData(talker.m_eCharacterType)?.m_pTalkList;
        if (list != null && persist != null)
        {
            if (name.Length == 0)
            {
                string? remembered = null, candidate = null;
                // The talk role is known while report handlers are asked.
                var previous = m_pTalkRole;
                m_pTalkRole = role;
                foreach (var entry in list)
                {
                    if (!TryQuestId(entry, out var id) || persist.m_pCompleteQuestPersistList.Contains(id) || !persist.m_pRunningQuestPersistList.Contains(id)) continue;
                    if (quests?.GetQuest(id) is { } q && q.m_pReportHandler != null && q.m_pReportHandler(q))
                    {
                        q.m_bReported = true;
                        candidate = entry + "_F";
                        break;
                    }
                    remembered = entry;
                }
                m_pTalkRole = previous;
                if (candidate == null && remembered != null) candidate = remembered + "_A";
                if (candidate != null && DialogueContainer.Exists(candidate)) name = candidate;
            }
            if (name.Length == 0)
            {
                foreach (var entry in list)
                {
                    if (!TryQuestId(entry, out var id) || persist.m_pCompleteQuestPersistList.Contains(id) || persist.m_pRunningQuestPersistList.Contains(id)) continue;
                    quests?.AddQuest(id, false);
                    persist.SaveAll(true);
                    name = entry;
                    break;
                }
            }
            if (name.Length == 0)
            {
                foreach (var entry in list)
                {
                    if (TryQuestId(entry, out _)) continue;
                    name = entry;
                    break;
                }
            }
        }
        if (name.Length == 0) return;
        var graph = GetGraph(name);
        if (graph == null) return;
        m_pTalkRole = role;
        ShowTalkCore(graph, -1);
    }

    /// <summary>Shows a node of a talk in the talk panel.</summary>
    public void ShowTalkCore(DialogueContainer graph, int nodeId)
    {
        m_bDialogueIsFinish = false;
        var node = DialogueSolver(graph, nodeId, out var a, out var b, out var c);
        UIManager.Instance?.ShowSignalSurface(EUIType.TalkPanel, new object?[] { graph, node, a, b, c }!);
    }

    /// <summary>Plays a narration by graph name.</summary>
    public void ShowNarrat(string name)
    {
        var graph = GetGraph(name);
        if (graph == null) return;
        if (graph.NarrationLoopNode() is int node)
        {
            Log.Error($"Dialogue '{name}', node {node}: a narration follows each node's first link, and these lead round in a cycle; the narration in '{DialogueContainer.PathOf(name)}' is not played.");
            return;
        }
        ShowNarratCore(graph, -1);
    }

    /// <summary>Plays the narration named by a quest id.</summary>
    public void ShowNarrat(EQuestType id) => ShowNarrat(((int)id).ToString(CultureInfo.InvariantCulture));

    public void ShowNarratCore(DialogueContainer graph, int nodeId)
    {
        m_bDialogueIsFinish = false;
        var node = DialogueSolver(graph, nodeId, out var a, out var b, out var c);
        UIManager.Instance?.ShowSignalSurface(EUIType.NarratPanel, new object?[] { graph, node, a, b, c }!);
    }

    /// <summary>
    /// The node a link leads to (node -1: the entry link, the first from -1; otherwise the first link into
    /// the node id) and the first three links leaving it.
    /// </summary>
    public static NodeData? DialogueSolver(DialogueContainer graph, int nodeId, out LinkData? a, out LinkData? b, out LinkData? c)
    {
        a = b = c = null;
        LinkData? entry = null;
        foreach (var l in graph.m_pLinkDataList)
        {
            if (nodeId == -1 ? l.m_iBaseNodeId == -1 : l.m_iTargetNodeId == nodeId) { entry = l; break; }
        }
        if (entry == null) return null;
        NodeData? node = null;
        foreach (var n in graph.m_pNodeDataList)
            if (n.m_iId == entry.m_iTargetNodeId) { node = n; break; }
        if (node == null) return null;
        int k = 0;
        foreach (var l in graph.m_pLinkDataList)
        {
            if (l.m_iBaseNodeId != node.m_iId) continue;
            if (k == 0) a = l; else if (k == 1) b = l; else if (k == 2) c = l; else break;
            k++;
        }
        return node;
    }

    /// <summary>Called by the narration panel for the node it shows: arms the clock with the node's time.</summary>
    public void ShowNextNarratPanel(DialogueContainer? graph, LinkData? next, float seconds, string endAction)
    {
        m_pNarratClock.RestartWithLifetime(seconds);
        m_sNarratEndAction = endAction ?? string.Empty;
        m_pNarratNextLink = next;
        m_pNarratContainer = graph;
    }

    /// <summary>Whether a talk or a narration is on show or under way.</summary>
    public bool TalkOpen
    {
        get
        {
            var ui = UIManager.Instance;
            return !m_bDialogueIsFinish || ui != null && (ui.UIBaseIsActive(EUIType.TalkPanel) || ui.UIBaseIsActive(EUIType.NarratPanel));
        }
    }

    /// <summary>
    /// Ends the talk or narration on show without taking an answer (the round ended, or the player is in a
    /// fight): its panel closes, the HUD comes back and the finish listener runs once, as at a talk's end.
    /// The node's own command does not run, since the player never read to its end.
    /// </summary>
    public void EndOpenTalk()
    {
        if (!TalkOpen) return;
        var ui = UIManager.Instance;
        ui?.HideSingleSurface(EUIType.TalkPanel);
        ui?.HideSingleSurface(EUIType.NarratPanel);
        m_pNarratClock.ForceExpire();
        m_pNarratNextLink = null;
        m_pNarratContainer = null;
        if (m_pTalkRole != null) m_pPreTalkRole = m_pTalkRole;
        m_pTalkRole = null;
        TalkPanel.TalkFinishEvent();
    }

    /// <summary>Ends a narration and runs the pending finish listener once.</summary>
    public void NarratFinish()
    {
        m_bDialogueIsFinish = true;
        InvokeFinish();
    }

    /// <summary>Runs and clears the pending finish listener.</summary>
    public void InvokeFinish()
    {
        if (!m_pDialogueFinishAction.HasListener()) return;
        m_pDialogueFinishAction.Invoke();
        m_pDialogueFinishAction.Clear();
    }

    public void CallBackAction(string command)
    {
        if (!string.IsNullOrEmpty(command)) EndMethod(command);
    }

    /// <summary>The recruit price of a talker (the tavern's price); <see cref="NotForHirePrice"/> when it is not for hire.</summary>
    public static int RecruitPrice(Character c) => TavernPanel.GetPrice(c);

    /// <summary>Runs a node command: fields split at '_', field 0 names the command.</summary>
    public void EndMethod(string command)
    {
        if (string.IsNullOrEmpty(command)) return;
        var f = command.Split('_');
        var match = Match.Instance;
        var ui = UIManager.Instance;
        switch (f[0])
        {
            case "Recruit":
                Recruit();
                break;
            case "TeamAIReset":
                if (match != null) match.RefreshUsableCharacterList(match.m_ePlayerTeam, true, null, true);
                break;
            case "AI":
                if (m_pTalkRole == null || f.Length < 2) break;
                SwitchTree(m_pTalkRole, f[1], f, 2);
                break;
            case "CharacterTypeAI":
                if (match == null || f.Length < 3 || !GameUtility.TryParseEnum<ECharacterType>(f[1], out var kind)) break;
                if (match.FindCharacter(kind) is { } first) SwitchTree(first, f[2], f, 3);
                break;
            case "TeamAI":
                if (match == null || f.Length < 3 || !bool.TryParse(f[1], out bool own)) break;
                foreach (var c in match.RefreshUsableCharacterList(match.m_ePlayerTeam, own, null, true).ToArray())
                    SwitchTree(c, f[2], f, 3);
                break;
            case "DepositoryPanel":
                DepositoryPanel.ShowDepositoryPanel(false);
                break;
            case "ShowWorkTablePanelBlacksmith":
            case "ShowWorkTablePanelCooker":
                if (m_pTalkRole == null) break;
                if (OpenIfBuilt(EUIType.WorkTablePanel, null)) WorkTablePanel.ShowWorkTablePanel(m_pTalkRole, false);
                break;
            case "ShowShopPanel":
                if (m_pTalkRole == null) break;
                if (OpenIfBuilt(EUIType.ShopPanel, null)) ShopPanel.ShowShopPanel(m_pTalkRole, false);
                break;
            case "ActiveQuestGameObject":
                if (f.Length >= 2 && TryQuestId(f[1], out var activeId)) QuestManager.Instance?.ActiveQuestActiveGameObject(activeId);
                break;
            case "PartnerBackPackPanel":
                if (m_pTalkRole == null || ui == null || ui.UIBaseIsActive(EUIType.BackPackPanel)) break;
                InGamePanel.HideMinimap();
                ui.ShowSignalSurface(EUIType.BackPackPanel, new object[] { (object?)StackItem.GetSelectedPartnerBackPack() ?? new List<StackItem>() });
                PartnerBackPackPanel.ShowPartnerBackPackPanel(m_pTalkRole, m_pTalkRole.m_pBackPackDataList, false);
                break;
            case "E":
                if (m_pTalkRole == null || f.Length < 2 || !int.TryParse(f[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int emotion)) break;
                m_pTalkRole.m_iEmotionIndex = emotion;
                m_pTalkRole.OnTouchDownM();
                break;
            case "SaveGame":
                PersistManager.Instance?.SaveAll(true);
                break;
            case "Q":
                if (f.Length < 2 || !TryQuestId(f[1], out var qid)) break;
                QuestManager.Instance?.AddQuest(qid, false);
                PersistManager.Instance?.SaveAll(true);
                break;
            case "Landlord":
                Landlord(match);
                break;
        }
    }

    /// <summary>
    /// Opens a panel when the build has it; the screens of other parts of the game that are not built yet
    /// leave one log line instead.
    /// </summary>
    private static bool OpenIfBuilt(EUIType type, object[]? args)
    {
        string path = AssetPathTool.GetUITypePath(type);
        if (!Engine.Current.Templates.Contains(path))
        {
            Log.Info($"The {type} screen is not part of this build; the talk command opens nothing.");
            return false;
        }
        if (args != null) UIManager.Instance?.ShowSignalSurface(type, args);
        return true;
    }

    private static void SwitchTree(Character c, string tree, string[] f, int variableField)
    {
        var runner = c.m_pBehaviourTree;
        if (runner == null) return;
        runner.SetExternalTree(TextFormatter.Format("BehaviorTree/{0}", tree));
        // Residents stand with their tree switched off until a talk gives them one.
        runner.Enabled = true;
        if (f.Length > variableField + 1)
        {
            string variable = f[variableField], value = f[variableField + 1];
            if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) runner.SetVariableValue(variable, n);
            else runner.SetVariableValue(variable, value);
        }
    }

    /// <summary>Hires the talker: it joins the player's team as a partner with the next partner id.</summary>
    public void Recruit()
    {
        var role = m_pTalkRole;
        var match = Match.Instance;
        var persist = PersistManager.Instance;
        var profile = PlayerProfile.Instance;
        var ui = UIManager.Instance;
        if (role == null || match == null || persist == null) return;
        int price = RecruitPrice(role);
        // The tavern answers -9999 for a character with no price; the coin test alone would pay the player.
        if (price < 0)
        {
            ui?.ShowPopMessage(TextFormatter.Format(LanguageManager.NotForHireFormat, QuestRules.CharacterName(role.m_eCharacterType)), 2f, false);
            return;
        }
        if (profile.m_iCoin < price)
        {
            ui?.ShowPopMessage(LanguageManager.NotEnoughCoinsText, 2f, false);
            return;
        }
        // Out of its old team's list, or out of the residents.
        match.RemoveCharacter(role);
        role.m_eTeam = match.m_ePlayerTeam;
        foreach (var zone in role.m_pHitZoneList) zone.SceneObject.Layer = HitZone.LayerOf(zone.m_ePart, role.m_eTeam);
        GameManager.Instance?.m_pMatchSettleDataDict.Remove(role.m_iId);
        role.m_iId = persist.NewPartnerId();
        role.SetMatchSettleData();
        role.RemoveFromGenerator();
        if (!match.m_pAllCharacterDict.TryGetValue(match.m_ePlayerTeam, out var team))
        {
            team = new List<Character>();
            match.m_pAllCharacterDict[match.m_ePlayerTeam] = team;
        }
        if (!team.Contains(role)) team.Add(role);
        if (role.m_pBehaviourTree is { } tree)
        {
            tree.SetExternalTree("BehaviorTree/Partner");
            tree.Enabled = true;
        }
        profile.SetCoin(profile.m_iCoin - price);
        // The record holds a copy of the backpack; the save copies the live one into it from now on.
        var backpack = new List<StackItem>(role.m_pBackPackDataList.Count);
        foreach (var s in role.m_pBackPackDataList)
            backpack.Add(new StackItem(backpack.Count) { m_iCount = s.m_iCount, m_iEndure = s.m_iEndure, ItemType = s.m_eItemType, m_bEquip = s.m_bEquip });
        var record = new CharacterPersist(role.m_iId, role.m_eCharacterType, backpack);
        role.m_pPersistRecord = record;
        persist.m_pCharacterPersistList.Add(record);
        match.InvisibleRemoveFromOtherTeam(role);
        ui?.ShowPopMessage(TextFormatter.Format(LanguageManager.JoinedTeamFormat, QuestRules.CharacterName(role.m_eCharacterType)), 2f, false);
        persist.SaveAll(true);
        InGamePanel.Instance?.GetButton(ERoleButton.O)?.SceneObject.SetActive(true);
    }

    /// <summary>Rests at the inn: 10 coins heal every saved role, save, and back to the world scene.</summary>
    private static void Landlord(Match? match)
    {
        if (match?.m_pPlayer == null) return;
        var profile = PlayerProfile.Instance;
        if (profile.m_iCoin < 10)
        {
            UIManager.Instance?.ShowPopMessage(LanguageManager.NotEnoughCoinsText, 2f, false);
            return;
        }
        profile.SetCoin(profile.m_iCoin - 10);
        var persist = PersistManager.Instance;
        if (persist == null) return;
        persist.RefreshSaveRoleList();
        foreach (var r in persist.m_pCacheSaveRoleList)
            if (r is Character c) c.m_pCurrentData.m_fHealth = c.MaxHealth();
        persist.SaveAll(true);
        match.StartRoutine(match.BackToWorld(1f));
    }

    /// <summary>Moves a running narration on when its node's time is up.</summary>
    protected override void Update()
    {
        if (!m_pNarratClock.ExpiredOnce()) return;
        UIManager.Instance?.HideSingleSurface(EUIType.NarratPanel);
        // The node's command runs before the next node shows.
        string action = m_sNarratEndAction;
        m_sNarratEndAction = string.Empty;
        if (action.Length > 0) EndMethod(action);
        if (m_pNarratNextLink != null && m_pNarratContainer != null) ShowNarratCore(m_pNarratContainer, m_pNarratNextLink.m_iTargetNodeId);
        else NarratFinish();
    }
}
