/*
 * Implements the quest kinds as subclasses of QuestBase whose constructors install callbacks. A
 * start action, where there is one, captures a place or an end time; the condition handler then
 * works out the state afresh from the running match and returns it. Handlers do not store that
 * state themselves, yet the report test and the text suffix read the stored m_eQuestState, so the
 * caller must write the result back. Counting quests pass through QuestRules for names, the
 * nearest rival and the step from counting to reporting. Quest objects are made before any match
 * exists, so handlers look up the world on each call and treat a missing one as nothing achieved
 * yet.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Quests;

/// <summary>Rules the quest kinds share: the report rule, the current-quest test and kind names.</summary>
internal static class QuestRules
{
    public static QuestManager? Manager => QuestManager.Instance;
    /// <summary>
    /// Read again on each use rather than kept, because it is null outside a match and another
    /// match supplies another world.
    /// </summary>
    public static IQuestWorld? World => QuestManager.Instance?.m_pQuestWorld;
    /// <summary>
    /// False when there is no manager, so a handler then leaves the HUD mark alone.
    /// </summary>
    public static bool Current(QuestBase q) => Manager?.IsCurrentQuest(q) ?? false;
    /// <summary>
    /// Gates the costlier work of handlers, such as formatting progress text and searching for a
    /// target. The state itself is decided outside this gate, so completion never waits for it.
    /// </summary>
    public static bool Stride8 => GameManager.m_bTimeframeCountRemainder8;

    /// <summary>
    /// Falls back to the enum's own name when the kind has no data or its name is null or empty, so
    /// formatted quest texts do not end up with a blank.
    /// </summary>
    public static string CharacterName(ECharacterType type)
        => StaticInfo.Instance.GetCharacterData(type)?.m_sName is { Length: > 0 } name ? name : type.ToString();

    public static string ItemName(EItemType type)
        => StaticInfo.Instance.GetItemData(type)?.m_sName is { Length: > 0 } name ? name : type.ToString();

    /// <summary>
    /// Count reached: report kind None completes at once; End waits for a report with no mark; any other kind
    /// waits with the mark on the first character of that kind.
    /// </summary>
    public static EQuestState Reached(QuestBase quest, ECharacterType report)
    {
        if (report == ECharacterType.None) return EQuestState.Complete;
        // End: handed in to anyone who takes the report, so no mark (not even on the last one defeated).
        if (report == ECharacterType.End) quest.SetTarget(null);
        else if (report != ECharacterType.End && Current(quest) && World?.FindCharacter(report) is { } at) quest.SetTarget(at);
        // Reached is called again on each evaluation while the count holds, so the mark follows
        // the report character, and a quest that only later becomes the current one gets its mark
        // then.
        return EQuestState.WaitingReport;
    }

    /// <summary>
    /// Tests the stored state, not the condition. Hand-in is therefore possible only after a
    /// WaitingReport result has been written to the quest.
    /// </summary>
    public static bool WaitingReport(QuestBase quest) => quest.m_eQuestState == EQuestState.WaitingReport;

    /// <summary>The nearest living usable character of the other teams whose kind is in the set.</summary>
    public static Character? NearestRival(IQuestWorld world, HashSet<ECharacterType> kinds)
    {
        // Without a player role there is no point to measure from, so the result is null; passing
        // that to SetTarget hides the mark.
        var player = world.PlayerRole;
        if (player == null) return null;
        Character? best = null;
        float bestD = float.MaxValue;
        foreach (var c in world.UsableCharacters(false))
        {
            if (c.IsDie() || !kinds.Contains(c.m_eCharacterType)) continue;
            // Squared distances order the same way as real ones and save the square root. The
            // strict comparison below keeps the first character found when two are equally near.
            float d = Vector3.DistanceSquared(player.LocalPosCache, c.LocalPosCache);
            if (d < bestD) { bestD = d; best = c; }
        }
        return best;
    }

    /// <summary>The player's kills of a kind in this match, from its settle record.</summary>
    public static int Kills(ECharacterType type)
    {
        // A missing match, record or kill entry counts as 0. The figure is the match total with no
        // baseline taken when a quest starts, so kills made before accepting it count as well.
        var gm = GameManager.Instance;
        if (gm == null || !gm.m_pMatchSettleDataDict.TryGetValue(StaticInfo.PlayerId, out var record)) return 0;
        return record.m_pKillTypeDict.GetValueOrDefault(type);
    }
}

/// <summary>Defeat a number of characters of some kinds, then possibly report to a character.</summary>
public sealed class KillQuest : QuestBase
{
    /// <summary>
    /// Holds the caller's set itself, not a copy. Adding a kind later would change which kills
    /// count but not the single kind worked out in the constructor.
    /// </summary>
    public readonly HashSet<ECharacterType> m_pCharacterTypeHashSet;
    public readonly int m_iMaxKillCount;

    public KillQuest(EQuestType eQuestType, HashSet<ECharacterType> pCharacterTypeHashSet, int iMaxKillCount, int iExp, ECharacterType eReportCharacterType)
        : base(eQuestType)
    {
        m_pCharacterTypeHashSet = pCharacterTypeHashSet;
        m_iMaxKillCount = iMaxKillCount;
        m_iExp = iExp;
        // None here means that the set is empty or holds several kinds, so no one name fits. Such
        // a quest gets no name below and must be given one by its maker.
        ECharacterType single = pCharacterTypeHashSet.Count == 1 ? pCharacterTypeHashSet.First() : ECharacterType.None;
        if (m_sName.Length == 0 && single != ECharacterType.None)
            m_sName = TextFormatter.Format(LanguageManager.DefeatQuestNameFormat, QuestRules.CharacterName(single));
        m_pConditionHandler = q => Condition(q, single, eReportCharacterType);
        m_pReportHandler = QuestRules.WaitingReport;
    }

    /// <summary>
    /// Adds up the kills of the set's kinds, refreshes text and mark, and compares the sum with the
    /// limit. With a limit of 3, kills of 2 and 0 over two kinds give Running; one more of either
    /// gives 3 and goes on to Reached.
    /// </summary>
    private EQuestState Condition(QuestBase q, ECharacterType single, ECharacterType report)
    {
        bool current = QuestRules.Current(q);
        int kills = 0;
        foreach (var t in m_pCharacterTypeHashSet) kills += QuestRules.Kills(t);
        if (current && single != ECharacterType.None)
        {
            // Nested inside the branch on purpose: joined to the outer test, it would send the
            // skipped ticks to the else part, and the text would flip between progress and plain
            // name. A limit of 1 shows the name without a count.
            if (QuestRules.Stride8)
                q.SetQuestText(m_iMaxKillCount == 1
                    ? TextFormatter.Format(LanguageManager.DefeatQuestNameFormat, QuestRules.CharacterName(single))
                    : TextFormatter.Format(LanguageManager.DefeatProgressFormat, kills, m_iMaxKillCount, QuestRules.CharacterName(single)));
        }
        else
        {
            // Reached for a quest that is not current or that has several kinds; it shows the
            // plain name instead of progress.
            q.SetQuestText(q.m_sName);
        }
        if (kills < m_iMaxKillCount)
        {
            if (current && QuestRules.Stride8 && QuestRules.World is { } world) q.SetTarget(QuestRules.NearestRival(world, m_pCharacterTypeHashSet));
            return EQuestState.Running;
        }
        return QuestRules.Reached(q, report);
    }
}

/// <summary>Gather (or make at the work table) a number of items of one kind in the backpack.</summary>
public sealed class CollectItemQuest : QuestBase
{
    public readonly EItemType m_eItemType;
    public readonly int m_iMaxCollect;
    /// <summary>
    /// Reused buffer for the mark's search, refilled on each refresh; it holds no progress.
    /// </summary>
    public readonly List<Unit> m_pTargetItemList = new();

    public CollectItemQuest(EQuestType eQuestType, EItemType eItemType, int iMaxCollect, bool bMake, int iExp, ECharacterType eReportCharacterType)
        : base(eQuestType)
    {
        m_eItemType = eItemType;
        m_iMaxCollect = iMaxCollect;
        m_iExp = iExp;
        string item = QuestRules.ItemName(eItemType);
        // bMake only picks the wording of the name. Made and gathered items are counted alike,
        // from the backpack.
        m_sName = TextFormatter.Format(bMake ? LanguageManager.MakeQuestNameFormat : LanguageManager.CollectQuestNameFormat, item);
        m_pConditionHandler = q => Condition(q, item, eReportCharacterType);
        m_pReportHandler = QuestRules.WaitingReport;
    }

    private EQuestState Condition(QuestBase q, string item, ECharacterType report)
    {
        var world = QuestRules.World;
        // Without a role there is no backpack to count, so the quest keeps running instead of
        // being judged on a count of zero.
        if (world == null || !world.HasPlayerRole) return EQuestState.Running;
        // A live count, not a running total: with a limit of 2, dropping one of two items makes
        // the handler return Running again after it had returned WaitingReport.
        int count = world.CountInPlayerBackpack(m_eItemType);
        bool current = QuestRules.Current(q);
        if (current && QuestRules.Stride8)
            q.SetQuestText(TextFormatter.Format(LanguageManager.CollectProgressFormat, count, m_iMaxCollect, item));
        // Comes after the text refresh, so the progress text is kept up to date while the quest
        // waits for its report too.
        if (count >= m_iMaxCollect) return QuestRules.Reached(q, report);
        if (current && QuestRules.Stride8 && world.PlayerRole is { } player)
        {
            // Emptied first so that items found on an earlier refresh, perhaps picked up since,
            // cannot be chosen as the target.
            m_pTargetItemList.Clear();
            world.CollectOwnerlessItems(m_eItemType, m_pTargetItemList);
            q.SetTarget(MatchBase.GetNearestQuietUnit(player, m_pTargetItemList));
        }
        return EQuestState.Running;
    }
}

/// <summary>Take items of a kind from characters of some kinds; always handed in.</summary>
public sealed class LootQuest : QuestBase
{
    public readonly EItemType m_eItemType;
    public readonly HashSet<ECharacterType> m_pCharacterTypeHashSet;
    public readonly int m_iMaxCollect;

    public LootQuest(EQuestType eQuestType, EItemType eItemType, HashSet<ECharacterType> pCharacterTypeHashSet, int iMaxCollect, int iExp)
        : base(eQuestType)
    {
        m_eItemType = eItemType;
        m_pCharacterTypeHashSet = pCharacterTypeHashSet;
        m_iMaxCollect = iMaxCollect;
        m_iExp = iExp;
        string item = QuestRules.ItemName(eItemType);
        if (m_sName.Length == 0) m_sName = TextFormatter.Format(LanguageManager.LootQuestNameFormat, item);
        m_pConditionHandler = q =>
        {
            var world = QuestRules.World;
            if (world == null || !world.HasPlayerRole) return EQuestState.Running;
            // Counts the items of this kind in the backpack whatever their source. The character
            // kinds do not filter the count; they only choose whom the mark points at.
            int count = world.CountInPlayerBackpack(m_eItemType);
            bool current = QuestRules.Current(q);
            if (current && QuestRules.Stride8)
                q.SetQuestText(TextFormatter.Format(LanguageManager.CollectProgressFormat, count, m_iMaxCollect, item));
            // Returns the state directly instead of through Reached, as this kind is given no
            // report character to put the mark on.
            if (count >= m_iMaxCollect) return EQuestState.WaitingReport;
            if (current && QuestRules.Stride8) q.SetTarget(QuestRules.NearestRival(world, m_pCharacterTypeHashSet));
            return EQuestState.Running;
        };
        m_pReportHandler = QuestRules.WaitingReport;
    }
}

/// <summary>Own a number of characters (the hero and its partners).</summary>
public sealed class RecruitQuest : QuestBase
{
    public RecruitQuest(EQuestType eQuestType, int iMaxRecruitCount) : base(eQuestType)
    {
        m_pConditionHandler = q =>
        {
            // Counts the saved characters, not those in the match, and gives 0 without a persist
            // manager. With a limit of 2, owning one keeps the quest running, while a player who
            // already owns two completes it on the first evaluation.
            int owned = PersistManager.Instance?.m_pCharacterPersistList.Count ?? 0;
            q.SetQuestText(TextFormatter.Format(LanguageManager.TeamSizeProgressFormat, owned, iMaxRecruitCount));
            return owned < iMaxRecruitCount ? EQuestState.Running : EQuestState.Complete;
        };
    }
}

/// <summary>Walk to the quest's first completion point.</summary>
public class ReachPlaceQuest : QuestBase
{
    /// <summary>
    /// Cached place, looked up by the start action and again by ReachCondition whenever it is null
    /// or destroyed.
    /// </summary>
    public Unit? m_pPlace;

    public ReachPlaceQuest(EQuestType eQuestType, int iExp) : base(eQuestType)
    {
        m_iExp = iExp;
        m_pStartAction = q => m_pPlace = FirstPoint(q);
        m_pConditionHandler = q => ReachCondition(q);
    }

    /// <summary>
    /// Null covers three cases alike: no match, no list under the quest's id, and an empty list.
    /// Callers keep running and ask again later.
    /// </summary>
    internal static Unit? FirstPoint(QuestBase q)
        => QuestRules.World?.CompletionPoints(q.m_eQuestType) is { Count: > 0 } list ? list[0] : null;

    protected EQuestState ReachCondition(QuestBase q)
    {
        // A quest re-accepted from the save as the level opens may start before the level lists its places.
        if (m_pPlace == null || m_pPlace.IsDestroyed) m_pPlace = FirstPoint(q);
        q.SetTarget(m_pPlace);
        var world = QuestRules.World;
        if (m_pPlace == null || world?.PlayerRole == null) return EQuestState.Running;
        // The limit is exclusive: 2.9 m gives 8.41, below 9, and completes; exactly 3 m does not.
        return QuestBase.Within3m(world.PlayerPosition, m_pPlace.Transform.Position) ? EQuestState.Complete : EQuestState.Running;
    }
}

/// <summary>A reach-place quest that plays a reminder narration each time its countdown runs out.</summary>
public sealed class RemindReachPlaceQuest : ReachPlaceQuest
{
    /// <summary>
    /// Created on the first evaluation, not in the constructor, because the quest object exists
    /// long before it is accepted and the countdown would otherwise run from then.
    /// </summary>
    public CountdownTimer? m_pRemindClock;

    public RemindReachPlaceQuest(EQuestType eQuestType, float fRemindTime, EQuestType eRemindQuestType) : base(eQuestType, 0)
    {
        // Replaces the handler installed by the base constructor, while the base start action
        // stays. ReachCondition must still be called at the end, since it alone decides
        // completion.
        m_pConditionHandler = q =>
        {
            q.SetTarget(m_pPlace);
            if (m_pRemindClock == null)
            {
                m_pRemindClock = new CountdownTimer(fRemindTime);
                m_pRemindClock.Restart();
            }
            else if (m_pRemindClock.ExpiredOnce())
            {
                // Starts the next round, so the reminder repeats. With 45 seconds it plays after
                // about 45, then 90, for as long as the place is not reached.
                m_pRemindClock.Restart();
                DialogueManager.Instance?.ShowNarrat(eRemindQuestType);
            }
            return ReachCondition(q);
        };
    }
}

/// <summary>Walk to any one of the quest's completion points; no mark.</summary>
public sealed class ReachAnyPlaceQuest : QuestBase
{
    public List<Unit>? m_pPlaceList;

    public ReachAnyPlaceQuest(EQuestType eQuestType) : base(eQuestType)
    {
        m_pStartAction = q => m_pPlaceList = QuestRules.World?.CompletionPoints(q.m_eQuestType);
        m_pConditionHandler = q =>
        {
            var world = QuestRules.World;
            // Asks again on each evaluation while there is no list, which covers a start before
            // the level has its points. Once found, the list is kept.
            m_pPlaceList ??= world?.CompletionPoints(q.m_eQuestType);
            if (world?.PlayerRole == null || m_pPlaceList == null) return EQuestState.Running;
            foreach (var p in m_pPlaceList)
                if (QuestBase.Within3m(world.PlayerPosition, p.Transform.Position)) return EQuestState.Complete;
            return EQuestState.Running;
        };
    }
}

/// <summary>Any character of the player's team reaches the quest's first completion point.</summary>
public sealed class TeamReachPlaceQuest : QuestBase
{
    public TeamReachPlaceQuest(EQuestType eQuestType) : base(eQuestType)
    {
        // This kind has no place field: the quest's target doubles as the record of the place.
        // Pointing the target at something else would move the goal as well.
        m_pStartAction = q => q.SetTarget(ReachPlaceQuest.FirstPoint(q));
        m_pConditionHandler = q =>
        {
            var world = QuestRules.World;
            if (q.m_pTarget == null) q.SetTarget(ReachPlaceQuest.FirstPoint(q));
            if (world == null || q.m_pTarget == null) return EQuestState.Running;
            var at = q.m_pTarget.Transform.Position;
            // The list includes the player, so either the player or a partner alone within 3 m of
            // the point completes the quest.
            foreach (var c in world.UsableCharacters(true))
                if (QuestBase.Within3m(c.LocalPosCache, at)) return EQuestState.Complete;
            return EQuestState.Running;
        };
    }
}

/// <summary>Bring the defended units to the quest's first completion point; fails when one dies.</summary>
public sealed class EscortQuest : QuestBase
{
    public Unit? m_pPlace;

    public EscortQuest(EQuestType eQuestType) : base(eQuestType)
    {
        m_pStartAction = q => m_pPlace = ReachPlaceQuest.FirstPoint(q);
        m_pConditionHandler = q =>
        {
            var world = QuestRules.World;
            if (world == null) return EQuestState.Running;
            if (m_pPlace == null || m_pPlace.IsDestroyed) m_pPlace = ReachPlaceQuest.FirstPoint(q);
            foreach (var unit in world.DefendUnits)
            {
                // Death is tested before distance, so a unit that dies at the goal fails the
                // quest. Units are taken in list order and the first to settle the outcome ends
                // the loop: if the first is alive and 8 m from the place, the result is Complete
                // and later units are not looked at.
                if (unit.IsDestroyed || unit.IsDie()) return EQuestState.Failure;
                q.SetTarget(m_pPlace);
                if (m_pPlace != null && Vector3.Distance(m_pPlace.Transform.Position, unit.LocalPosCache) < 10f) return EQuestState.Complete;
            }
            return EQuestState.Running;
        };
    }
}

/// <summary>Hold out until a time has passed.</summary>
public class TimedQuest : QuestBase
{
    /// <summary>
    /// Absolute game time, set only by the start action, which must run before the condition. Left
    /// at its initial 0, the quest would complete as soon as the clock passed 0.
    /// </summary>
    public float m_fEndTime;

    public TimedQuest(EQuestType eQuestType, float fTime) : base(eQuestType)
    {
        m_pStartAction = q => m_fEndTime = GameManager.m_fTime + fTime;
        m_pConditionHandler = q => TimeCondition(q);
    }

    protected EQuestState TimeCondition(QuestBase q)
    {
        // The cast drops the fraction, so 12.7 seconds left shows as 12 and the last second shows
        // as 0. Completion compares the unrounded times, so the text may show 0 shortly before the
        // quest ends.
        int left = (int)(m_fEndTime - GameManager.m_fTime);
        q.SetQuestText(TextFormatter.Format("{0} {1}s", q.m_sName, Math.Max(0, left)));
        return m_fEndTime < GameManager.m_fTime ? EQuestState.Complete : EQuestState.Running;
    }
}

/// <summary>Hold out until a time has passed while every defended unit lives.</summary>
public sealed class TimedDefendQuest : TimedQuest
{
    public TimedDefendQuest(EQuestType eQuestType, float fTime) : base(eQuestType, fTime)
    {
        // Replaces the base handler and keeps the base start action that sets the end time. The
        // units are checked first, so a death on the tick when time runs out is a Failure. With no
        // world or no defended units only the time counts.
        m_pConditionHandler = q =>
        {
            if (QuestRules.World is { } world)
                foreach (var unit in world.DefendUnits)
                    if (unit.IsDestroyed || unit.IsDie()) return EQuestState.Failure;
            return TimeCondition(q);
        };
    }
}

/// <summary>Talk to a character of a kind.</summary>
public sealed class TalkQuest : QuestBase
{
    public readonly ECharacterType m_eCharacterType;

    public TalkQuest(EQuestType eQuestType, ECharacterType eCharacterType, int iExp) : base(eQuestType)
    {
        m_eCharacterType = eCharacterType;
        m_iExp = iExp;
        m_pConditionHandler = q =>
        {
            if (QuestRules.Current(q) && QuestRules.Stride8) q.SetTarget(QuestRules.World?.FindCharacter(eCharacterType));
            // Never completes by itself: the condition only moves the mark, and the quest ends by
            // being handed in through the report handler.
            return EQuestState.Running;
        };
        // Judges by the kind of the character being talked to, not by the stored state, so the
        // quest can be handed in while still Running. Without a talk partner it is false.
        m_pReportHandler = q => DialogueManager.Instance?.m_pTalkRole is { } role && role.m_eCharacterType == eCharacterType;
    }
}

/// <summary>The first-match guide: accepted only in the player's very first match.</summary>
public class FirstPlayGuideQuest : QuestBase
{
    /// <summary>
    /// This test has a side effect: it moves the guide index from 0 to 1 and saves it, so a second
    /// call returns false. Call it only when the quest is really being accepted. The delegate and
    /// the index are shared, so once one quest using it is accepted, another one is refused.
    /// </summary>
    private static readonly Func<QuestBase, bool> s_accept = static _ =>
    {
        var profile = PlayerProfile.Instance;
        if (profile.m_iGuideIndex != 0 || profile.m_iMatchCount != 0) return false;
        profile.m_iGuideIndex = 1;
        Engine.Current.Prefs.SetInt(StaticInfo.GuideIndex, 1);
        return true;
    };

    public FirstPlayGuideQuest(EQuestType eQuestType) : base(eQuestType)
    {
        m_pAcceptCondition = s_accept;
    }
}

/// <summary>The guide step that completes once the match lists a safe area.</summary>
public sealed class SafeAreaGuideQuest : FirstPlayGuideQuest
{
    /// <summary>
    /// A missing world counts as no safe areas. Only the number listed matters; the player's
    /// position is not tested.
    /// </summary>
    private static readonly QuestConditionHandler s_condition = static _ =>
        (QuestRules.World?.SafeAreaCount ?? 0) > 0 ? EQuestState.Complete : EQuestState.Running;

    public SafeAreaGuideQuest(EQuestType eQuestType) : base(eQuestType)
    {
        m_pConditionHandler = s_condition;
    }
}

/// <summary>The guide step at the flags: reach another team's flag; standing at one's own plays the next guide.</summary>
public sealed class FlagGuideQuest : QuestBase
{
    /// <summary>
    /// Earliest time for the follow-up narration, 15 seconds after the start. It does not limit
    /// when the quest may complete.
    /// </summary>
    public float m_fGuideEndTime;

    public FlagGuideQuest(EQuestType eQuestType) : base(eQuestType)
    {
        m_pStartAction = _ => m_fGuideEndTime = GameManager.m_fTime + 15f;
        m_pConditionHandler = _ =>
        {
            var world = QuestRules.World;
            if (world?.PlayerRole is not { } player) return EQuestState.Running;
            foreach (var (flag, owner) in world.Flags)
            {
                // The first flag in list order within 3 m decides the result, since both paths
                // below return; flags after it are not looked at.
                if (!QuestBase.Within3m(player.LocalPosCache, flag.Transform.Position)) continue;
                if (owner != player.m_eTeam) return EQuestState.Complete;
                var profile = PlayerProfile.Instance;
                // Index 1 means that the first guide was accepted and this follow-up has not
                // played. Moving it to 2 makes the narration play once, although the handler runs
                // again while the player stays at the flag.
                if (profile.m_iGuideIndex == 1 && profile.m_iMatchCount == 0 && m_fGuideEndTime < GameManager.m_fTime)
                {
                    profile.m_iGuideIndex = 2;
                    Engine.Current.Prefs.SetInt(StaticInfo.GuideIndex, 2);
                    DialogueManager.Instance?.ShowNarrat("GuideC");
                }
                return EQuestState.Running;
            }
            return EQuestState.Running;
        };
    }
}

/// <summary>Completes on its first tick (a step that only gives a talk its consequence).</summary>
public sealed class InstantQuest : QuestBase
{
    private static readonly QuestConditionHandler s_condition = static _ => EQuestState.Complete;

    public InstantQuest(EQuestType eQuestType) : base(eQuestType)
    {
        // The handler goes straight to Complete without a waiting state, so no report handler is
        // installed.
        m_pConditionHandler = s_condition;
    }
}
