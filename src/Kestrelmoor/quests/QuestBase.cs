using System.Numerics;

namespace Kestrelmoor;

/// <summary>State of a quest; the numbers are stable.</summary>
public enum EQuestState
{
    None = 0,
    Running = 1,
    WaitingReport = 2,
    Complete = 3,
    Failure = 4,
}

/// <summary>Decides a quest's state; called by the quest manager while the quest runs.</summary>
public delegate EQuestState QuestConditionHandler();

/// <summary>Tells whether a quest reacts to its event (for example a report to a character).</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1711:Identifiers should not have incorrect suffix",
    Justification = "The quests' own name for the test of their event; it returns whether the quest reacts, unlike an event handler.")]
public delegate bool QuestEventHandler();

/// <summary>
/// Base of every quest kind. Making a quest registers it in the quest manager's table under its type;
/// the table holds one quest per type.
/// </summary>
public abstract class QuestBase
{
    public EQuestType m_eQuestType;
    public EQuestState m_eQuestState;
    public string m_sName = "";
    public int m_iExp;
    public QuestConditionHandler? m_pConditionHandler;
    public QuestEventHandler? m_pEventHandler;

    protected QuestBase(EQuestType eQuestType)
    {
        m_eQuestType = eQuestType;
        QuestManager.RegisterQuest(this);
    }
}

/// <summary>
/// What quests ask of the running match: the player's role, its backpack and the things lying about.
/// The match implements it and hands it to <see cref="QuestManager.m_pQuestWorld"/>; outside a match
/// there is none.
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
}
