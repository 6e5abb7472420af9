using Kestrelmoor.Platform;

namespace Kestrelmoor.Ui.Quests;

/// <summary>
/// Shows one node of a talk: the speaker's name, the text and up to three answers, and waits for the
/// player. A tap (or Enter) on the panel continues or ends the talk; with answers shown the player picks
/// one with a click or the keys 1, 2 and 3.
/// </summary>
public sealed class TalkPanel : UIBase, IPointerClickHandler, IDragHandler
{
    public Text? m_pNameText;
    public Text? m_pContentText;
    public Text? m_pAText, m_pBText, m_pCText;
    public SceneObject? m_pSelectButtonA, m_pSelectButtonB, m_pSelectButtonC;
    public NodeData? m_pActiveNodeData;
    public LinkData? m_pLinkDataA, m_pLinkDataB, m_pLinkDataC;
    public DialogueContainer? m_pDialogueContainer;

    /// <summary>Frame the panel was opened on: the key that opened a node does not also answer it.</summary>
    private int m_iShownFrame = -1;

    /// <summary>Game time the panel was opened at: a hit on the player after it ends the talk.</summary>
    private float m_fShownTime;

    public override void InitArgs(object[] args)
    {
        base.InitArgs(args);
        m_iShownFrame = GameManager.m_iTimeframeCount;
        m_fShownTime = GameManager.m_fTime;
        InGamePanel.Instance?.m_pRootContainer?.SetActive(false);
        if (args.Length == 0) return;
        m_pDialogueContainer = args[0] as DialogueContainer;
        m_pActiveNodeData = args.Length > 1 ? args[1] as NodeData : null;
        m_pLinkDataA = args.Length > 2 ? args[2] as LinkData : null;
        m_pLinkDataB = args.Length > 3 ? args[3] as LinkData : null;
        m_pLinkDataC = args.Length > 4 ? args[4] as LinkData : null;
        var node = m_pActiveNodeData;
        var dialogue = DialogueManager.Instance;
        if (node != null && m_pNameText != null)
        {
            if (node.m_bIsMe && Match.Instance?.m_pPlayer is { } player) m_pNameText.Value = player.m_pInitialData?.m_sName ?? string.Empty;
            else if (!node.m_bIsMe && dialogue?.m_pTalkRole is { } role) m_pNameText.Value = SpeakerName(role);
        }
        int nulls = (m_pLinkDataA == null ? 1 : 0) + (m_pLinkDataB == null ? 1 : 0) + (m_pLinkDataC == null ? 1 : 0);
        bool buttons = nulls < 2;
        SetButton(m_pSelectButtonA, m_pAText, buttons ? m_pLinkDataA : null);
        SetButton(m_pSelectButtonB, m_pBText, buttons ? m_pLinkDataB : null);
        SetButton(m_pSelectButtonC, m_pCText, buttons ? m_pLinkDataC : null);
        if (node == null) return;
        string text = LanguageManager.m_eLanguage == ELanguage.Chinese ? node.m_sContent : node.m_sContentEn;
        text ??= string.Empty;
        int sep = text.IndexOf(':');
        if (sep < 0) sep = text.IndexOf('：');
        if (sep >= 0)
        {
            if (m_pNameText != null) m_pNameText.Value = text[..sep];
            if (m_pContentText != null) m_pContentText.Value = text[(sep + 1)..].TrimStart();
        }
        else if (m_pContentText != null)
        {
            m_pContentText.Value = text;
        }
    }

    /// <summary>The name shown for a talking character: its record's name, else its kind.</summary>
    public static string SpeakerName(Character c)
    {
        var name = c.m_pInitialData?.m_sName;
        return string.IsNullOrEmpty(name) ? c.m_eCharacterType.ToString() : name;
    }

    private static void SetButton(SceneObject? button, Text? label, LinkData? link)
    {
        button?.SetActive(link != null);
        if (link != null && label != null) label.Value = link.m_sPortName;
    }

    /// <summary>With the flag: at least two of the three links exist; without: more than one link continues.</summary>
    public bool IsMultipleChoice(bool existing)
    {
        if (existing) return (m_pLinkDataA != null ? 1 : 0) + (m_pLinkDataB != null ? 1 : 0) + (m_pLinkDataC != null ? 1 : 0) >= 2;
        return (LinkData.Continues(m_pLinkDataA) ? 1 : 0) + (LinkData.Continues(m_pLinkDataB) ? 1 : 0) + (LinkData.Continues(m_pLinkDataC) ? 1 : 0) > 1;
    }

    public void OnSeletedA() => Select(m_pLinkDataA);
    public void OnSeletedB() => Select(m_pLinkDataB);
    public void OnSeletedC() => Select(m_pLinkDataC);

    /// <summary>
    /// An answer: the node is left, so its end command runs once here (also for answers, which a tap on a
    /// node with several answers never does); then the talk follows the link or ends.
    /// </summary>
    private void Select(LinkData? link)
    {
        var node = m_pActiveNodeData;
        var graph = m_pDialogueContainer;
        UIManager.Instance?.HideSingleSurface(EUIType.TalkPanel);
        if (node != null) DialogueManager.Instance?.CallBackAction(node.m_sEndAction);
        m_pActiveNodeData = null;
        if (LinkData.Continues(link) && graph != null) DialogueManager.Instance?.ShowTalkCore(graph, link!.m_iTargetNodeId);
        else EndTalk();
    }

    /// <summary>A tap on the panel: waits for an answer on a node with several, ends the talk on a node with none, follows the only link otherwise.</summary>
    public void OnTalkClose()
    {
        if (IsMultipleChoice(false)) return;
        if (!LinkData.Continues(m_pLinkDataA) && !LinkData.Continues(m_pLinkDataB) && !LinkData.Continues(m_pLinkDataC))
        {
            var node = m_pActiveNodeData;
            UIManager.Instance?.HideSingleSurface(EUIType.TalkPanel);
            m_pActiveNodeData = null;
            EndTalk(node);
            return;
        }
        var only = LinkData.Continues(m_pLinkDataA) ? m_pLinkDataA : LinkData.Continues(m_pLinkDataB) ? m_pLinkDataB : m_pLinkDataC;
        Select(only);
    }

    /// <summary>
    /// Ends the talk. The last node's command runs first, while the talk role is still known, so that a
    /// quest it accepts is announced as the talk ends.
    /// </summary>
    private static void EndTalk(NodeData? lastNode = null)
    {
        var dialogue = DialogueManager.Instance;
        if (lastNode != null) dialogue?.CallBackAction(lastNode.m_sEndAction);
        TalkFinishEvent();
        if (dialogue != null)
        {
            if (dialogue.m_pTalkRole != null) dialogue.m_pPreTalkRole = dialogue.m_pTalkRole;
            dialogue.m_pTalkRole = null;
        }
    }

    /// <summary>Ends the talk: the HUD shows again and the pending finish listener runs once.</summary>
    public static void TalkFinishEvent()
    {
        InGamePanel.Instance?.m_pRootContainer?.SetActive(true);
        var dialogue = DialogueManager.Instance;
        if (dialogue == null) return;
        dialogue.m_bDialogueIsFinish = true;
        dialogue.InvokeFinish();
    }

    public void OnPointerClick(PointerEventData e) => OnTalkClose();

    /// <summary>
    /// The back key leaves the talk: the panel hides and the talk ends as on its last node (the HUD shows
    /// again, the pending finish listener runs), without the command of the node on show, which was not answered.
    /// </summary>
    public override void OnClose()
    {
        UIManager.Instance?.HideSingleSurface(EUIType.TalkPanel);
        m_pActiveNodeData = null;
        EndTalk();
    }

    public void OnDrag(PointerEventData e) => TouchPad.Instance?.OnDrag(e);

    /// <summary>
    /// The desktop's keys: Enter continues (or takes the first answer), 1, 2 and 3 take an answer. The HUD,
    /// whose controls use the number keys, is hidden while a talk shows.
    /// </summary>
    protected override void Update()
    {
        if (!m_bActiveGO || GameManager.m_iTimeframeCount == m_iShownFrame) return;
        // A blow on the player ends the talk, so the HUD is back while the fight goes on.
        if (Match.Instance?.m_pPlayer is { } player && player.m_fBeAttackedTime > m_fShownTime)
        {
            DialogueManager.Instance?.EndOpenTalk();
            return;
        }
        var input = Engine.Input;
        bool choices = m_pSelectButtonA?.ActiveSelf ?? false;
        if (choices)
        {
            if (input.GetKeyDown(Key.D1) || input.GetKeyDown(Key.Enter)) OnSeletedA();
            else if (input.GetKeyDown(Key.D2) && (m_pSelectButtonB?.ActiveSelf ?? false)) OnSeletedB();
            else if (input.GetKeyDown(Key.D3) && (m_pSelectButtonC?.ActiveSelf ?? false)) OnSeletedC();
            return;
        }
        if (input.GetKeyDown(Key.Enter)) OnTalkClose();
    }
}

/// <summary>Shows one node of a narration; the dialogue manager moves on when its time is up. A tap shortens it.</summary>
public sealed class NarratPanel : UIBase, IPointerClickHandler, IDragHandler
{
    public Text? m_pContentText;
    public NodeData? m_pActiveNodeData;
    public LinkData? m_pLinkDataA, m_pLinkDataB, m_pLinkDataC;
    public DialogueContainer? m_pDialogueContainer;

    /// <summary>How long a node shows: 0.1 s per character of its Chinese text, at least 3 s.</summary>
    public static float Duration(NodeData node) => MathF.Max(3f, 0.1f * (node.m_sContent?.Length ?? 0));

    public override void InitArgs(object[] args)
    {
        base.InitArgs(args);
        m_pDialogueContainer = args.Length > 0 ? args[0] as DialogueContainer : null;
        m_pActiveNodeData = args.Length > 1 ? args[1] as NodeData : null;
        m_pLinkDataA = args.Length > 2 ? args[2] as LinkData : null;
        m_pLinkDataB = args.Length > 3 ? args[3] as LinkData : null;
        m_pLinkDataC = args.Length > 4 ? args[4] as LinkData : null;
        var node = m_pActiveNodeData;
        if (node == null)
        {
            DialogueManager.Instance?.ShowNextNarratPanel(null, null, 0.1f, string.Empty);
            return;
        }
        string text = LanguageManager.m_eLanguage == ELanguage.Chinese || string.IsNullOrEmpty(node.m_sContentEn) ? node.m_sContent : node.m_sContentEn;
        if (m_pContentText != null) m_pContentText.Value = text ?? string.Empty;
        var a = m_pLinkDataA;
        DialogueManager.Instance?.ShowNextNarratPanel(a != null ? m_pDialogueContainer : null, a, Duration(node), node.m_sEndAction);
    }

    /// <summary>A tap ends the node 0.1 s later.</summary>
    public void OnNarratClose() => DialogueManager.Instance?.m_pNarratClock.RestartWithLifetime(0.1f);

    public void OnPointerClick(PointerEventData e) => OnNarratClose();

    public void OnDrag(PointerEventData e) => TouchPad.Instance?.OnDrag(e);
}

/// <summary>
/// A trigger volume that starts a talk with the first character of its kind in the match when the
/// player's character walks or bumps into it.
/// </summary>
public sealed class TalkTrigger : Component, ITriggerReceiver, IContactReceiver
{
    public string m_sCharacterType = string.Empty;
    public string m_sTalk = string.Empty;

    /// <summary>Whether the player's character is inside the volume (it talks once per entry).</summary>
    public bool m_bPlayerInside;

    public void StartTalk()
    {
        var type = GameUtility.ParseEnum<ECharacterType>(m_sCharacterType);
        if (Match.Instance?.FindCharacter(type) is { } c) DialogueManager.Instance?.ShowTalk(c);
    }

    /// <summary>Seconds after the player's last blow given or taken during which no resident starts a talk.</summary>
    public const float CalmSeconds = 6f;

    /// <summary>
    /// Whether the player is in a fight: hit within the last few seconds, or having hit a rival who still
    /// stands within that time. A resident's talk hides the HUD, so it waits until the fight is over.
    /// </summary>
    public static bool PlayerInFight(Match? match)
    {
        var player = match?.m_pPlayer;
        if (match == null || player == null) return false;
        float now = GameManager.m_fTime;
        if (now - player.m_fBeAttackedTime < CalmSeconds) return true;
        foreach (var (team, list) in match.m_pAllCharacterDict)
        {
            if (team == ETeam.None || team == player.m_eTeam) continue;
            foreach (var c in list)
                if (!c.IsDestroyed && !c.IsDie() && ReferenceEquals(c.m_pRivalHostility, player) && now - c.m_fBeAttackedTime < CalmSeconds)
                    return true;
        }
        return false;
    }

    private void Touch(Collider other)
    {
        var match = Match.Instance;
        var player = match?.m_pPlayer;
        if (player == null || other.Transform.Root.SceneObject.GetComponent<Role>() != player) return;
        if (m_bPlayerInside || DialogueManager.Instance is { m_bDialogueIsFinish: false }) return;
        // In a fight the talk waits: the player standing inside is asked again each frame.
        if (match!.m_eMatchState != EMatchState.Start || PlayerInFight(match)) return;
        m_bPlayerInside = true;
        StartTalk();
    }

    public void OnTriggerEnter(Collider other) => Touch(other);
    public void OnTriggerStay(Collider other) => Touch(other);

    public void OnTriggerExit(Collider other)
    {
        if (Match.Instance?.m_pPlayer is { } player && other.Transform.Root.SceneObject.GetComponent<Role>() == player) m_bPlayerInside = false;
    }
    public void OnContactEnter(in Contact contact) => Touch(contact.Other);
    public void OnContactStay(in Contact contact) => Touch(contact.Other);
    public void OnContactExit(in Contact contact) { }
}
