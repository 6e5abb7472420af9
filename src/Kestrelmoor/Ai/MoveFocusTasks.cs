/*
 * Chooses whom, what or where an AI role walks to or aims at, with one task class per way of
 * choosing. On entry the base calls OnEnter, then SelectUnit, which sets m_eResult and returns a
 * target, and then installs the step that turns that target into a destination or aim point. Tasks
 * that head for a point or a direction return no unit and override SetDestination instead. Many
 * picks go through AIPick or AIQueries, and some are kept in role caches that movement and focus
 * tasks share. Several tasks report Success even when nothing was found, so Success alone doesn't
 * prove there is a target.
 */
using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Platform.BehaviorTrees;

namespace Kestrelmoor.Ai;

// The movement tasks (MoveTo*) and focus tasks (FocusTo*): each differs from its base in how it picks its target.

/// <summary>Target pickers shared by a movement task and the focus task of the same name.</summary>
internal static class AIPick
{
    /// <summary>
    /// The type is passed by reference so that the caller's field remembers the parsed value: the
    /// name is parsed while the field is None, and later changes to the name go unnoticed.
    /// Enum.Parse is case-sensitive here and throws on a name that isn't a member.
    /// </summary>
    public static Character? OfType(ref ECharacterType type, string name)
    {
        if (type == ECharacterType.None) type = Enum.Parse<ECharacterType>(name);
        return AIQueries.FindCharacterOfType(type);
    }

    /// <summary>The attacker a hostility task follows; a dead one (or, for focus, the role itself) is none.</summary>
    public static Character? Hostility(Role role, Character? of, ERelationType relation, bool notSelf)
    {
        if (of == null) return null;
        var c = AIQueries.Hostility(of, relation);
        if (c == null || !AITask.IsLive(c) || (notSelf && ReferenceEquals(c, role))) return null;
        return c;
    }

    /// <summary>
    /// Draws a random usable character, preferring those GetRangeUnit put in the role's range list.
    /// Returns null only when nobody is usable at all. The draw is also written to the role's
    /// nearest-mate or nearest-rival field, so that field can hold someone who isn't the closest.
    /// </summary>
    public static Character? RangeCharacter(Role role, bool mate, float distance)
    {
        var usable = AIQueries.Usable(role, mate);
        if (usable.Count == 0) return null;
        MatchBase.GetRangeUnit(role, usable, distance, role.m_pRangeCharacterList);
        // With nobody in range the draw falls back to all usable characters. Either way the pool
        // has at least one entry, which the index below relies on, since Next(count) yields 0 to
        // count - 1.
        var pool = role.m_pRangeCharacterList.Count > 0 ? role.m_pRangeCharacterList : usable;
        var chosen = pool[GameUtility.SharedRandom.Next(pool.Count)];
        // The draw is the side's cache: a mate never lands in the rival cache.
        if (mate) role.m_pNearestMateCharacter = chosen;
        else role.m_pNearestRivalCharacter = chosen;
        return chosen;
    }

    /// <summary>
    /// Looks for loose ammo of the type the active item consumes. Null means the active item has no
    /// data, it consumes nothing and no cached item qualifies, or no such item was found.
    /// </summary>
    public static Item? NearestPrimaryAmmo(Role role, List<Item> result)
    {
        var data = AIItems.DataOf(role.m_pAcitveItem);
        if (data == null) return null;
        var caches = role.AICaches;
        // A cached item counts only while it is live and nobody has picked it up; otherwise the
        // search below runs again.
        if (caches.TryGet(AIRoleCaches.Slot.NearestPrimaryAmmo, out var cached) && cached is Item live && live.m_pOwner == null && AITask.IsLive(live)) return live;
        if (data.m_eConsumeItemType == EItemType.None) return null;
        AIQueries.NoOwnerItems(data.m_eConsumeItemType, result);
        return AIQueries.NearestItemCached(role, result, AIRoleCaches.Slot.NearestPrimaryAmmo);
    }

    /// <summary>
    /// Reuses the cached pick while it is live and unowned, else scans the unowned items of the
    /// type and caches the winner. An empty scan stores null, which fails the type test above the
    /// scan, so the next call searches again.
    /// </summary>
    public static Item? FarthestNoOwnerItem(Role role, EItemType type, List<Item> result)
    {
        var caches = role.AICaches;
        if (caches.TryGet(AIRoleCaches.Slot.FarthestNoOwnerItem, out var cached) && cached is Item live && live.m_pOwner == null && AITask.IsLive(live)) return live;
        AIQueries.NoOwnerItems(type, result);
        Item? best = null;
        // Starts below zero so that even an item at the role's exact position, with squared
        // distance 0, can win.
        float bestSqr = -1f;
        var p = role.LocalPosCache;
        foreach (var item in result)
        {
            float d = Vector3.DistanceSquared(p, item.m_vLocalPosCache);
            // Squared distances order the same way as distances and save a root. The strict
            // comparison keeps the first of equals: distances 3, 5, 5 give 9, 25, 25, and the
            // first 25 stays.
            if (d > bestSqr)
            {
                bestSqr = d;
                best = item;
            }
        }
        caches.Put(AIRoleCaches.Slot.FarthestNoOwnerItem, best);
        return best;
    }

    /// <summary>The match's player, or null.</summary>
    public static Character? Player() => Match.Instance?.m_pPlayer is { } p && AITask.IsLive(p) ? p : null;

    public static Unit? NearestDropThing(Role role)
    {
        var list = Match.m_pAllDropThingList;
        return list.Count == 0 ? null : MatchBase.GetNearestUnit(role, list);
    }
}

public class MoveToCharacter : MoveAction
{
    [TaskField] public SharedString CharacterType = new();
    public ECharacterType m_eCharacterType;

    protected override Unit? SelectUnit()
    {
        // Set before the search, so the task succeeds even if no such character exists. The base
        // then keeps an earlier target if it still lives, or leaves the destination alone.
        m_eResult = BehaviorStatus.Success;
        return AIPick.OfType(ref m_eCharacterType, CharacterType.Value);
    }
}

/// <summary>Walks to a point drawn in a horizontal circle, redrawn on every entry.</summary>
public class MoveToCircleArea : MoveAction
{
    [TaskField] public Vector3 m_vCircleCenter;
    [TaskField] public float m_fCircleRadius;
    public Vector3 m_vPos;

    protected override void OnEnter()
    {
        float a = GameUtility.RandomRange(0f, MathF.PI * 2f);
        // The square root spreads points evenly over the area; a plain draw would crowd them at
        // the centre. With radius 10, a draw of 0.25 gives r = 5, and the circle of half the
        // radius does hold a quarter of the area. The height stays that of the centre.
        float r = m_fCircleRadius * MathF.Sqrt(GameUtility.RandomRange(0f, 1f));
        m_vPos = m_vCircleCenter + new Vector3(r * MathF.Cos(a), 0f, r * MathF.Sin(a));
    }

    protected override Unit? SelectUnit()
    {
        m_eResult = BehaviorStatus.Success;
        return null;
    }

    /// <summary>
    /// No unit is involved, so the base's target check is bypassed. With an angle set, the point is
    /// turned about the role's current position, so the result shifts as the role moves.
    /// </summary>
    protected override Vector3? SetDestination() => Turned(m_vPos);
}

/// <summary>
/// The destination is a fixed offset from the role and is recomputed from its current position, so
/// it travels ahead and is not arrived at. With direction (0, 0, 3), a role at (10, 0, 5) heads for
/// (10, 0, 8). The direction is in world axes, not relative to the role's facing.
/// </summary>
public class MoveToDir : MoveAction
{
    [TaskField] public SharedVector3 Dir = new();
    public Vector3 m_vDir;

    public override void OnWake()
    {
        base.OnWake();
        // Copied once on waking; a shared value changed later has no effect until the next OnWake.
        m_vDir = Dir.Value;
    }

    protected override Unit? SelectUnit()
    {
        m_eResult = BehaviorStatus.Success;
        return null;
    }

    protected override Vector3? SetDestination()
    {
        var d = m_bFixAngle ? m_vDir : Vector3.Transform(m_vDir, m_vFinalQuaternion);
        return m_pRole.LocalPosCache + d;
    }
}

public class MoveToPos : MoveAction
{
    [TaskField] public SharedVector3 Pos = new();
    public Vector3 m_vPos;

    public override void OnWake()
    {
        base.OnWake();
        m_vPos = Pos.Value;
    }

    protected override Unit? SelectUnit()
    {
        m_eResult = BehaviorStatus.Success;
        return null;
    }

    protected override Vector3? SetDestination() => Turned(m_vPos);
}

/// <summary>Walks to a point drawn in an axis-aligned rectangle at a fixed height, redrawn on every entry.</summary>
public class MoveToSquareArea : MoveToPos
{
    /// <summary>
    /// Each range vector holds its two bounds as X and Y, so (2, 6) here means x from 2 to 6.
    /// </summary>
    [TaskField] public Vector2 m_vAreaX;
    [TaskField] public Vector2 m_vAreaZ;
    [TaskField] public float m_fY;

    /// <summary>
    /// Overwrites the position the parent copied from Pos on waking, so the drawn point is what the
    /// inherited step reads. It stays in force after the task ends, until the next entry.
    /// </summary>
    protected override void OnEnter() =>
        m_vPos = new Vector3(GameUtility.RandomRange(m_vAreaX.X, m_vAreaX.Y), m_fY, GameUtility.RandomRange(m_vAreaZ.X, m_vAreaZ.Y));
}

/// <summary>Follows the character that last hit the role; the destination keeps following an earlier attacker after a failed pick.</summary>
public class MoveToHostility : MoveAction
{
    [TaskField] public ERelationType m_eRelationType;

    /// <summary>
    /// Whose attacker is followed. Subclasses swap the subject here and inherit the selection and
    /// the step; null leads to Failure.
    /// </summary>
    protected virtual Character? Of() => m_pRole;

    protected override Unit? SelectUnit()
    {
        var c = AIPick.Hostility(m_pRole, Of(), m_eRelationType, false);
        m_eResult = c == null ? BehaviorStatus.Failure : BehaviorStatus.Success;
        return c;
    }

    /// <summary>
    /// Unlike the base step, this one doesn't stop on a Failure result, which is what lets an
    /// earlier attacker still be followed after a failed pick.
    /// </summary>
    protected override Vector3? SetDestination()
    {
        var target = m_pDestinationUnit;
        if (target == null)
        {
            // Changes the result while the task may still be running: if the attacker dies before
            // the drawn time is up, the next step turns Success into Failure, and OnTick returns
            // that once the time has passed.
            m_eResult = BehaviorStatus.Failure;
            return null;
        }
        return Turned(target.LocalPosCache);
    }
}

public class MoveToMateHostility : MoveToHostility
{
    protected override Character? Of() => AIQueries.NearestCharacter(m_pRole, true);
}

/// <summary>Walks to the point one metre behind the nearest mate.</summary>
public class MoveToMateBackPos : MoveAction
{
    protected override Unit? SelectUnit()
    {
        m_eResult = BehaviorStatus.Success;
        return AIQueries.NearestCharacter(m_pRole, true);
    }

    /// <summary>
    /// Recomputed from the mate's current position and facing, so the point swings round as the
    /// mate turns. A mate at (4, 0, 4) facing (0, 0, 1) gives (4, 0, 3).
    /// </summary>
    protected override Vector3? SetDestination()
    {
        var mate = m_pDestinationUnit;
        if (mate == null) return null;
        return Turned(mate.LocalPosCache - mate.ForwardCache);
    }
}

public class MoveToNearestCharacter : MoveAction
{
    protected override Unit? SelectUnit()
    {
        m_eResult = BehaviorStatus.Success;
        return AIQueries.NearestCharacter(m_pRole, m_bMate);
    }
}

public class MoveToThreat : MoveAction
{
    protected override Unit? SelectUnit()
    {
        m_eResult = BehaviorStatus.Success;
        return AIQueries.ThreatCharacter(m_pRole, m_bMate);
    }
}

public class MoveToNearestFallenCharacter : MoveAction
{
    protected override Unit? SelectUnit()
    {
        m_eResult = BehaviorStatus.Success;
        return AIQueries.NearestFallen(m_pRole, m_bMate);
    }
}

public class MoveToNearestHealthRateLessCharacter : MoveAction
{
    [TaskField] public float m_fHealthRate = 0.5f;

    protected override Unit? SelectUnit()
    {
        m_eResult = BehaviorStatus.Success;
        return AIQueries.NearestHealthRateLess(m_pRole, m_bMate, m_fHealthRate);
    }
}

public class MoveToRangeCharacter : MoveAction
{
    /// <summary>
    /// A preference, not a limit: when nobody is within this distance, the draw is made among all
    /// usable characters.
    /// </summary>
    [TaskField] public float m_fDistance = 100f;

    protected override Unit? SelectUnit()
    {
        m_eResult = BehaviorStatus.Success;
        return AIPick.RangeCharacter(m_pRole, m_bMate, m_fDistance);
    }
}

public class MoveToRef : MoveAction
{
    [TaskField] public BaseConditional? m_pBaseConditional;

    protected override Unit? SelectUnit()
    {
        m_eResult = BehaviorStatus.Success;
        // Takes the unit another node of the tree found. A missing conditional, a null result or a
        // unit no longer live all give null, yet the task still reports Success.
        return m_pBaseConditional?.GetResult<Unit>() is { } u && AITask.IsLive(u) ? u : null;
    }
}

public class MoveToPlayer : MoveAction
{
    protected override Unit? SelectUnit()
    {
        var p = AIPick.Player();
        // On Failure the base step returns null, so the role keeps its last destination.
        m_eResult = p == null ? BehaviorStatus.Failure : BehaviorStatus.Success;
        return p;
    }
}

public class MoveToNearestDropThing : MoveAction
{
    protected override Unit? SelectUnit()
    {
        m_eResult = BehaviorStatus.Success;
        return AIPick.NearestDropThing(m_pRole);
    }
}

public class MoveToNearestNoOwnerItem : MoveQuiet
{
    [TaskField] public EItemType m_eItemType;
    public readonly List<Item> m_pResultItemList = new();

    protected override Unit? SelectUnit()
    {
        // Arguments are evaluated first, so the unowned items are gathered on every entry,
        // whatever the cache slot holds. FocusToNearestNoOwnerItem passes the same slot.
        var found = AIQueries.NearestItemCached(m_pRole, AIQueries.NoOwnerItems(m_eItemType, m_pResultItemList), AIRoleCaches.Slot.NearestItem);
        m_eResult = found == null ? BehaviorStatus.Failure : BehaviorStatus.Success;
        return found;
    }
}

public class MoveToNearestNoOwnerItemRootType : MoveQuiet
{
    [TaskField] public ERootItemType m_pRootItemType;
    public readonly List<Item> m_pResultItemList = new();

    protected override Unit? SelectUnit()
    {
        var slot = AIQueries.SlotOfRoot(m_pRootItemType);
        // Checking the slot first saves gathering the items. The cached one must be live, unowned
        // and of the wanted root type, where None accepts any type.
        Item? found = m_pRole.AICaches.TryGet(slot, out var c) && c is Item live && live.m_pOwner == null && AITask.IsLive(live)
            && (m_pRootItemType == ERootItemType.None || live.m_eRootItemType == m_pRootItemType) ? live : null;
        if (found == null)
        {
            // Clears the rejected entry before the search, so that NearestItemCached can't find it
            // in the slot.
            m_pRole.AICaches.Put(slot, null);
            found = AIQueries.NearestItemCached(m_pRole, AIQueries.NoOwnerItemsOfRoot(m_pRootItemType, m_pResultItemList), slot);
        }
        m_eResult = found == null ? BehaviorStatus.Failure : BehaviorStatus.Success;
        return found;
    }
}

public class MoveToFarthestNoOwnerItem : MoveQuiet
{
    [TaskField] public EItemType m_eItemType;
    public readonly List<Item> m_pResultItemList = new();

    protected override Unit? SelectUnit()
    {
        var found = AIPick.FarthestNoOwnerItem(m_pRole, m_eItemType, m_pResultItemList);
        m_eResult = found == null ? BehaviorStatus.Failure : BehaviorStatus.Success;
        return found;
    }
}

public class MoveToNearestPrimaryAmmo : MoveQuiet
{
    public readonly List<Item> m_pResultItemList = new();

    protected override Unit? SelectUnit()
    {
        var found = AIPick.NearestPrimaryAmmo(m_pRole, m_pResultItemList);
        m_eResult = found == null ? BehaviorStatus.Failure : BehaviorStatus.Success;
        return found;
    }
}

// Movement tasks of game modes this game has no play for: they pick nothing and set no result.
public class MoveToCarryingGolem : MoveAction { }
/// <summary>
/// Like the other empty movement tasks here, entering it still installs its step on the role. With
/// no target that step returns the current destination, so the role stops tracking whatever the
/// previous movement task followed.
/// </summary>
public class MoveToNearestBall : MoveAction { [TaskField] public bool m_bMateBall; }
public class MoveToNearestEgg : MoveAction { [TaskField] public bool m_bMateBall; }
public class MoveToNearestEggOwner : MoveAction { }
public class MoveToNearestGoal : MoveAction { }
public class MoveToNearestSoccerOwner : MoveAction { }
public class MoveToFakeBoxDoor : MoveQuiet { }

public class MoveToGoalNearestBall : MoveAction
{
    [TaskField] public bool m_bMateBall;
    [TaskField] public bool m_bMateGoal;
    [TaskField] public float m_fDistance = 1f;
}

public class MoveToNearestGoalBetweenBall : MoveToGoalNearestBall { }

public class MoveToNearestSafeArea : MoveQuiet
{
    protected override Unit? SelectUnit()
    {
        Log.Error("MoveToNearestSafeArea Error");
        m_eResult = BehaviorStatus.Success;
        return null;
    }
}

// ---- focus ----

public class FocusToCharacter : FocusAction
{
    [TaskField] public SharedString CharacterType = new();
    public ECharacterType m_eCharacterType;

    protected override Unit? SelectUnit()
    {
        m_eResult = BehaviorStatus.Success;
        // The parsed type is kept in this task's own field, separate from that of any movement
        // task using the same name.
        return AIPick.OfType(ref m_eCharacterType, CharacterType.Value);
    }
}

public class FocusToNearestCharacter : FocusAction
{
    protected override Unit? SelectUnit()
    {
        m_eResult = BehaviorStatus.Success;
        return AIQueries.NearestCharacter(m_pRole, m_bMate);
    }
}

public class FocusToThreat : FocusAction
{
    protected override Unit? SelectUnit()
    {
        m_eResult = BehaviorStatus.Success;
        return AIQueries.ThreatCharacter(m_pRole, m_bMate);
    }
}

public class FocusToDestPos : FocusAction
{
    protected override Unit? SelectUnit()
    {
        Log.Error("FocusToDestPos");
        m_eResult = BehaviorStatus.Success;
        // The aim goes to the nearest usable character; the role's movement destination plays no
        // part.
        return MatchBase.GetNearestUnit(m_pRole, AIQueries.Usable(m_pRole, m_bMate));
    }
}

public class FocusToHostility : FocusAction
{
    [TaskField] public ERelationType m_eRelationType;

    protected virtual Character? Of() => m_pRole;

    protected override Unit? SelectUnit()
    {
        // Passing true rejects the role itself, whose position would leave no direction to aim in.
        // When the pick fails but an earlier attacker still lives, the inherited step goes on
        // aiming at that one while the result stays Failure.
        var c = AIPick.Hostility(m_pRole, Of(), m_eRelationType, true);
        m_eResult = c == null ? BehaviorStatus.Failure : BehaviorStatus.Success;
        return c;
    }
}

public class FocusToMateHostility : FocusToHostility
{
    /// <summary>
    /// If the nearest mate's attacker is this role, the self check in the inherited selection turns
    /// the pick into Failure.
    /// </summary>
    protected override Character? Of() => AIQueries.NearestCharacter(m_pRole, true);
}

public class FocusToNearestFallenCharacter : FocusAction
{
    protected override Unit? SelectUnit()
    {
        m_eResult = BehaviorStatus.Success;
        return AIQueries.NearestFallen(m_pRole, m_bMate);
    }
}

public class FocusToNearestHealthRateLessCharacter : FocusAction
{
    [TaskField] public float m_fHealthRate = 0.5f;

    protected override Unit? SelectUnit()
    {
        m_eResult = BehaviorStatus.Success;
        return AIQueries.NearestHealthRateLess(m_pRole, m_bMate, m_fHealthRate);
    }
}

public class FocusToOtherLookAtCharacter : FocusAction
{
    protected override Unit? SelectUnit()
    {
        m_eResult = BehaviorStatus.Success;
        return AIQueries.OtherLookAtCharacter(m_pRole, m_bMate);
    }
}

public class FocusToPlayer : FocusAction
{
    protected override Unit? SelectUnit()
    {
        var p = AIPick.Player();
        m_eResult = p == null ? BehaviorStatus.Failure : BehaviorStatus.Success;
        return p;
    }
}

public class FocusToRef : FocusAction
{
    [TaskField] public BaseConditional? m_pBaseConditional;

    protected override Unit? SelectUnit()
    {
        m_eResult = BehaviorStatus.Success;
        return m_pBaseConditional?.GetResult<Unit>() is { } u && AITask.IsLive(u) ? u : null;
    }
}

/// <summary>Aims two metres ahead along the role's path (its facing when it stands) at its own eye height.</summary>
public class FocusToMoveDir : FocusAction
{
    protected override Unit? SelectUnit()
    {
        m_eResult = BehaviorStatus.Success;
        return null;
    }

    protected override Vector3? SetDestination()
    {
        var p = m_pRole.LocalPosCache;
        var d = m_pRole.m_pNavMeshAgent?.DesiredVelocity ?? Vector3.Zero;
        // Covers both a role without an agent and an agent that doesn't want to move; without it
        // the aim would fall on the role's own position.
        if (d == Vector3.Zero) d = m_pRole.ForwardCache;
        // The rotation is built anew at each step because its pitch axis follows the role's
        // current orientation.
        if (!m_bFixAngle) d = Vector3.Transform(d, FinalRotation());
        // The direction isn't normalised here, so its length scales the lead: length 1 puts the
        // point two metres ahead, length 3 puts it six.
        var focus = p + 2f * d;
        // Replaces the height computed above, so a sloping path or a pitch angle can't raise or
        // lower the aim. With an offset of 1.6, a crouching role aims 1.04 above its position.
        focus.Y = p.Y + m_pRole.m_fFocusOffset * (m_pRole.m_bIsCrouch ? 0.65f : 1f);
        return focus;
    }
}

public class FocusToNearestNoOwnerItem : FocusQuiet
{
    [TaskField] public EItemType m_eItemType;
    public readonly List<Item> m_pResultItemList = new();

    protected override Unit? SelectUnit()
    {
        var found = AIQueries.NearestItemCached(m_pRole, AIQueries.NoOwnerItems(m_eItemType, m_pResultItemList), AIRoleCaches.Slot.NearestItem);
        // A Failure here may not last: while an earlier item is still live, the FocusQuiet step
        // sets Success again when it runs, and OnTick reports that after the drawn time. The
        // movement counterpart stays at Failure.
        m_eResult = found == null ? BehaviorStatus.Failure : BehaviorStatus.Success;
        return found;
    }
}

public class FocusToNearestNoOwnerItemRootType : FocusQuiet
{
    [TaskField] public ERootItemType m_pRootItemType;
    public readonly List<Item> m_pResultItemList = new();

    protected override Unit? SelectUnit()
    {
        // Uses the same slot per root type as the movement task but, unlike it, leaves all cache
        // checks to NearestItemCached.
        var found = AIQueries.NearestItemCached(m_pRole, AIQueries.NoOwnerItemsOfRoot(m_pRootItemType, m_pResultItemList), AIQueries.SlotOfRoot(m_pRootItemType));
        m_eResult = found == null ? BehaviorStatus.Failure : BehaviorStatus.Success;
        return found;
    }
}

public class FocusToFarthestNoOwnerItem : FocusQuiet
{
    [TaskField] public EItemType m_eItemType;
    public readonly List<Item> m_pResultItemList = new();

    protected override Unit? SelectUnit()
    {
        // Shares its cache slot with MoveToFarthestNoOwnerItem, so while the cached item stays
        // live and unowned, a role walking to it also aims at it.
        var found = AIPick.FarthestNoOwnerItem(m_pRole, m_eItemType, m_pResultItemList);
        m_eResult = found == null ? BehaviorStatus.Failure : BehaviorStatus.Success;
        return found;
    }
}

public class FocusToNearestPrimaryAmmo : FocusQuiet
{
    public readonly List<Item> m_pResultItemList = new();

    protected override Unit? SelectUnit()
    {
        var found = AIPick.NearestPrimaryAmmo(m_pRole, m_pResultItemList);
        m_eResult = found == null ? BehaviorStatus.Failure : BehaviorStatus.Success;
        return found;
    }
}

public class FocusToNearestSafeArea : FocusQuiet
{
    protected override Unit? SelectUnit()
    {
        Log.Error("FocusToNearestSafeArea Error");
        m_eResult = BehaviorStatus.Success;
        return null;
    }
}

/// <summary>
/// Entering it installs a step that has no target and so returns the current aim point, which
/// freezes the aim until another focus task takes over.
/// </summary>
public class FocusToCarryingGolem : FocusAction { }
