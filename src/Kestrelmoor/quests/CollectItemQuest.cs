/*
 * Decides, on a handler call from the quest manager, whether the player holds enough items of one
 * kind, and steers the quest text and marker meanwhile. The constructor wires two handlers:
 * QuestManager.Update stores what the condition returns as the quest's state, and the event
 * handler reads that state back. Progress is recounted from the backpack on each call rather than
 * accumulated, so a waiting quest can fall back to running.
 */
using System.Numerics;

namespace Kestrelmoor;

/// <summary>
/// A quest to gather a number of items of one kind in the backpack (or make them at the work table),
/// possibly followed by a report to a character of a given kind.
/// </summary>
public sealed class CollectItemQuest : QuestBase
{
    public int m_iMaxCollect;
    public EItemType m_eItemType;

    /// <summary>Scratch list of the ownerless items of the kind, refilled to place the marker.</summary>
    public List<Unit> m_pTargetItemList;

    /// <summary>
    /// Only passes a fresh list to the private constructor, because a base constructor that
    /// registers the quest would otherwise run before a list made in the body.
    /// </summary>
    public CollectItemQuest(EQuestType eQuestType, EItemType eItemType, int iMaxCollect, bool bMake, int iExp, ECharacterType eReportCharacterType)
        : this(new List<Unit>(), eQuestType, eItemType, iMaxCollect, bMake, iExp, eReportCharacterType)
    {
    }

    // The scratch list is made before the base registers the quest.
    private CollectItemQuest(List<Unit> targets, EQuestType eQuestType, EItemType eItemType, int iMaxCollect, bool bMake, int iExp, ECharacterType eReportCharacterType)
        : base(eQuestType)
    {
        m_pTargetItemList = targets;
        m_iExp = iExp;
        var data = StaticInfo.Instance.GetItemData(eItemType)
            ?? throw new ArgumentException($"Item kind {eItemType} has no record in the item table.", nameof(eItemType));
        string itemName = data.m_sName ?? eItemType.ToString();
        m_sName = string.Format(System.Globalization.CultureInfo.InvariantCulture, bMake ? LanguageManager.MakeQuestNameFormat : LanguageManager.CollectQuestNameFormat, itemName);
        m_iMaxCollect = iMaxCollect;
        m_eItemType = eItemType;
        // The handler captures the constructor's arguments, so changing m_iMaxCollect or
        // m_eItemType later does not alter what the condition tests.
        m_pConditionHandler = () => CollectCondition(eItemType, iMaxCollect, eReportCharacterType, itemName);
        m_pEventHandler = () => m_eQuestState == EQuestState.WaitingReport;
    }

    /// <summary>
    /// Returns Running when there is no manager, match or player role, even if the quest was
    /// waiting for its report. With a goal of 5, a count of 5 and a report kind set gives
    /// WaitingReport; using one item makes the count 4 and the next call gives Running.
    /// </summary>
    private EQuestState CollectCondition(EItemType eItemType, int iMaxCollect, ECharacterType eReportCharacterType, string itemName)
    {
        var manager = QuestManager.Instance;
        var world = manager?.m_pQuestWorld;
        if (manager == null || world == null || !world.HasPlayerRole) return EQuestState.Running;

        int count = world.CountInPlayerBackpack(eItemType);
        bool current = manager.IsCurrentQuest(this);
        bool stride = GameManager.m_bTimeframeCountRemainder8;
        if (stride && current)
            manager.SetQuestText(string.Format(System.Globalization.CultureInfo.InvariantCulture, LanguageManager.CollectProgressFormat, count, iMaxCollect, itemName));

        if (count >= iMaxCollect)
        {
            // None means no report is needed, so the quest completes at once and the manager stops
            // calling the condition. End still waits for a report but places no marker.
            if (eReportCharacterType == ECharacterType.None) return EQuestState.Complete;
            if (current && eReportCharacterType != ECharacterType.End && world.TryFindCharacter(eReportCharacterType, out var at))
                manager.SetQuestMark(at);
            return EQuestState.WaitingReport;
        }

        // The item search runs only on frames with the stride flag and for the current quest, so
        // other quests leave the shared marker alone.
        if (stride && current)
        {
            m_pTargetItemList.Clear();
            world.CollectOwnerlessItems(eItemType, m_pTargetItemList);
            var from = world.PlayerPosition;
            Unit? nearest = null;
            float best = float.MaxValue;
            foreach (var item in m_pTargetItemList)
            {
                if (item == null || item.IsDestroyed) continue;
                float d = Vector3.DistanceSquared(from, item.Transform.Position);
                // Squared distances suffice for comparing, and the strict test keeps the earlier
                // item on a tie.
                if (d < best) { best = d; nearest = item; }
            }
            // With no item left to point at, the previous marker stays where it was.
            if (nearest != null) manager.SetQuestMark(nearest.Transform.Position);
        }
        return EQuestState.Running;
    }
}
