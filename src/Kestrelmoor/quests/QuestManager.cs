using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor;

/// <summary>
/// Keeps the table of quests by type, the quest log, the current quest with its shown text, and the
/// quest marker the HUD points at. Lives for the whole run.
/// </summary>
public sealed class QuestManager : SingletonComponent<QuestManager>
{
    // The table is process-wide: quests register themselves as they are made, also before the manager's
    // object exists (quest definitions are plain data).
    private static readonly Dictionary<EQuestType, QuestBase> s_questTable = new();

    /// <summary>The quests the player has accepted, in order.</summary>
    public readonly List<QuestBase> m_pQuestLogList = new();

    /// <summary>The quest shown on the HUD and steered by the marker.</summary>
    public QuestBase? m_pCurrentQuest;

    /// <summary>The text of the current quest as its condition last wrote it.</summary>
    public string m_sQuestText = "";

    /// <summary>Where the quest marker points, when it points anywhere.</summary>
    public Vector3 m_vQuestMarkPosition;
    public bool m_bHasQuestMark;

    /// <summary>The running match as quests see it; null outside a match.</summary>
    public IQuestWorld? m_pQuestWorld;

    public static IReadOnlyDictionary<EQuestType, QuestBase> QuestTable => s_questTable;

    public static QuestManager CreatePersistent()
    {
        var go = new SceneObject(nameof(QuestManager));
        go.AddComponent<DontDestroy>();
        return go.AddComponent<QuestManager>();
    }

    /// <summary>Start-up step; the table fills itself as quests are made.</summary>
    public void Init()
    {
    }

    /// <summary>Registers a quest under its type; a second quest of a type is refused with an error.</summary>
    internal static void RegisterQuest(QuestBase quest)
    {
        if (!s_questTable.TryAdd(quest.m_eQuestType, quest))
            throw new InvalidOperationException($"A quest of type {(int)quest.m_eQuestType} is already registered.");
    }

    /// <summary>Removes a quest from the table (a quest definition that is rebuilt).</summary>
    public static void UnregisterQuest(EQuestType eQuestType) => s_questTable.Remove(eQuestType);

    public static QuestBase? GetQuest(EQuestType eQuestType) => s_questTable.GetValueOrDefault(eQuestType);

    /// <summary>Accepts a quest into the log while the log has room; the first accepted becomes current.</summary>
    public bool AddQuest(QuestBase quest)
    {
        if (m_pQuestLogList.Contains(quest)) return false;
        if (m_pQuestLogList.Count >= StaticInfo.MaxQuestCount) return false;
        m_pQuestLogList.Add(quest);
        quest.m_eQuestState = EQuestState.Running;
        m_pCurrentQuest ??= quest;
        return true;
    }

    public bool IsCurrentQuest(QuestBase quest) => ReferenceEquals(m_pCurrentQuest, quest);

    public void SetQuestText(string text) => m_sQuestText = text;

    public void SetQuestMark(Vector3 position)
    {
        m_vQuestMarkPosition = position;
        m_bHasQuestMark = true;
    }

    public void ClearQuestMark() => m_bHasQuestMark = false;

    protected override void Update()
    {
        foreach (var quest in m_pQuestLogList)
        {
            if (quest.m_eQuestState is not (EQuestState.Running or EQuestState.WaitingReport) || quest.m_pConditionHandler == null)
                continue;
            quest.m_eQuestState = quest.m_pConditionHandler();
        }
    }
}
