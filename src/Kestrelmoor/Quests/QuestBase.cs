using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Quests;

/// <summary>State of a quest; the numbers are stable.</summary>
public enum EQuestState : byte
{
    None = 0,
    Running = 1,
    WaitingReport = 2,
    Complete = 3,
    Failure = 4,
}

/// <summary>Decides a quest's state; evaluated by the quest manager on every tick.</summary>
public delegate EQuestState QuestConditionHandler(QuestBase quest);

/// <summary>Tells whether a quest can be handed in to the character being talked to now.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1711:Identifiers should not have incorrect suffix",
    Justification = "The quests' own name for the test of their event; it returns whether the quest may be handed in, unlike an event handler.")]
public delegate bool QuestEventHandler(QuestBase quest);

/// <summary>
/// The common record of every quest kind. A kind is a quest whose behaviour is given by the callbacks its
/// constructor installs. Making a quest registers it in the quest manager under its id.
/// </summary>
public class QuestBase
{
    public EQuestType m_eQuestType;
    public ESceneName m_eSceneName;
    public string m_sName = string.Empty;
    public string m_sQuestText = string.Empty;
    public string m_sDescription = string.Empty;
    public Func<QuestBase, bool>? m_pAcceptCondition;
    public Action<QuestBase>? m_pAfterStartAction;
    public Action<QuestBase>? m_pStartAction;
    public EQuestState m_eQuestState;
    public QuestConditionHandler? m_pConditionHandler;
    public QuestEventHandler? m_pReportHandler;
    public bool m_bReported;
    public Action<QuestBase>? m_pCompleteAction;
    public Action<QuestBase>? m_pFailureAction;
    public Unit? m_pTarget;
    public bool m_bSilent;
    public bool m_bRepeatable;
    public int m_iExp;
    public int m_iCoin;
    public bool m_bMainQuest;

    /// <summary>Stores the id and registers the quest; the quest manager must exist, and an id is registered once.</summary>
    public QuestBase(EQuestType eQuestType)
    {
        m_eQuestType = eQuestType;
        var manager = QuestManager.Instance ?? throw new InvalidOperationException("Quests are made after the quest manager exists.");
        manager.m_pAllQuestDict.Add(eQuestType, this);
    }

    /// <summary>
    /// The unit the HUD's quest mark points at. Null hides the mark; a dead character or a picked-up item
    /// is dropped at once.
    /// </summary>
    public void SetTarget(Unit? target)
    {
        if (target == null)
        {
            m_pTarget = null;
            if (InGamePanel.Instance is { } hud) hud.ActiveQuestMark = false;
            return;
        }
        if (target.IsDestroyed || (target is Character c && c.IsDie()) || (target is Item item && !item.m_bActiveGo))
        {
            m_pTarget = null;
            return;
        }
        m_pTarget = target;
    }

    /// <summary>
    /// Stores the text shown for the quest ("(Waiting For Report)" is added while it waits for a report) and,
    /// for the current quest, puts it into the HUD.
    /// </summary>
    public void SetQuestText(string text)
    {
        text ??= string.Empty;
        if (m_eQuestState == EQuestState.WaitingReport) text = TextFormatter.Format(LanguageManager.QuestWaitingReportFormat, text);
        m_sQuestText = text;
        var manager = QuestManager.Instance;
        if (manager != null && manager.m_pPlayerQuestList.Count > 0 && !ReferenceEquals(manager.m_pPlayerQuestList[0], this)) return;
        var hud = InGamePanel.Instance;
        if (hud == null) return;
        hud.ActiveQuestTextGo = m_sQuestText.Length > 0;
        if (hud.m_sQuestText != m_sQuestText)
        {
            hud.m_sQuestText = m_sQuestText;
            if (hud.m_pQuestText != null) hud.m_pQuestText.Value = m_sQuestText;
        }
    }

    /// <summary>Within 3 m: a squared distance below 9.</summary>
    public static bool Within3m(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 9f;
}

/// <summary>
/// What quests ask of the running match. The match implements it and hands itself to
/// <see cref="QuestManager.m_pQuestWorld"/> when it wakes; outside a match there is none.
/// </summary>
public interface IQuestWorld
{
    /// <summary>The player's role exists and is in play.</summary>
    bool HasPlayerRole { get; }

    /// <summary>Where the player's role stands.</summary>
    Vector3 PlayerPosition { get; }

    /// <summary>How many items of a kind the player's backpack holds.</summary>
    int CountInPlayerBackpack(EItemType eItemType);

    /// <summary>Fills <paramref name="results"/> with the ownerless items of a kind lying in the match.</summary>
    void CollectOwnerlessItems(EItemType eItemType, List<Unit> results);

    /// <summary>A character of the kind, if one is in the match.</summary>
    bool TryFindCharacter(ECharacterType eCharacterType, out Vector3 position);

    /// <summary>The player's role, or null.</summary>
    Role? PlayerRole { get; }

    /// <summary>The first character of the kind in the match, or null.</summary>
    Character? FindCharacter(ECharacterType eCharacterType);

    /// <summary>The usable characters of the player's own team (player included) or of all other teams.</summary>
    List<Character> UsableCharacters(bool sameTeam);

    /// <summary>The completion points the level lists under a quest id, or null.</summary>
    List<Unit>? CompletionPoints(EQuestType eQuestType);

    /// <summary>The units a defend or escort quest keeps alive.</summary>
    IReadOnlyList<Unit> DefendUnits { get; }

    /// <summary>The flags of the match, in order; with their owning team.</summary>
    IReadOnlyList<(Unit Flag, ETeam Owner)> Flags { get; }

    /// <summary>How many safe areas the match lists.</summary>
    int SafeAreaCount { get; }

    /// <summary>Activates the objects the level registered for a quest id.</summary>
    void ActivateQuestObjects(EQuestType eQuestType);
}
