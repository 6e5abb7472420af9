using System.Numerics;
using Kestrelmoor.Platform.BehaviorTrees;

namespace Kestrelmoor.Ai;

// Tasks of the fighters' own tree that the general task set lacks: taking a weapon that can strike, and
// holding a melee weapon's distance while facing the rival.

/// <summary>
/// Switches to the first backpack stack of a root type whose weapon can strike once in hand (a bow or gun
/// with ammunition, or a weapon that needs none); the stack in hand is never chosen.
/// </summary>
public class SwitchUsableWeapon : SwitchItem
{
    protected override int ChooseSlot()
    {
        var list = m_pRole.m_pBackPackDataList;
        var held = AIItems.HeldStack(m_pRole);
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (ReferenceEquals(s, held) || s.m_pItemData?.m_eRootItemType != m_eRootItemType) continue;
            if (AIItems.IsUsableWeaponStack(m_pRole, s)) return i;
        }
        return -1;
    }
}

/// <summary>
/// A melee fighter near its rival: the destination becomes the point at the weapon's distance from the rival on
/// the line between them (the role stands where it is when already there), and the role turns to face the
/// rival instead of its walking direction for as long as this step leads its movement.
/// </summary>
public class HoldMeleeDistance : MoveAction
{
    [TaskField] public BaseConditional? m_pBaseConditional;

    /// <summary>Seconds the facing lasts after each step (the step runs every tenth frame).</summary>
    public const float FaceTime = 0.4f;

    protected override Unit? SelectUnit()
    {
        var u = m_pBaseConditional?.GetResult<Unit>() is { } r && AITask.IsLive(r) ? r : null;
        m_eResult = u == null ? BehaviorStatus.Failure : BehaviorStatus.Success;
        if (u != null) m_pRole.FaceWhileMoving(u, FaceTime);
        return u;
    }

    protected override Vector3? SetDestination()
    {
        var target = m_pDestinationUnit;
        if (target == null || m_eResult == BehaviorStatus.Failure) return null;
        m_pRole.FaceWhileMoving(target, FaceTime);
        return HoldPoint(m_pRole, target);
    }

    /// <summary>
    /// Where the role steps to strike, on the line from the rival to the role: farther than the weapon's reach
    /// (<see cref="AIItems.MeleeReach"/>) it aims 0.4 m inside the reach, so that the step is long enough for
    /// the walk to take it; nearer than 0.3 m inside the reach it backs off to the reach; in between it
    /// stands where it is.
    /// </summary>
    public static Vector3 HoldPoint(Role role, Unit target)
    {
        var p = role.LocalPosCache;
        var t = target.LocalPosCache;
        var away = new Vector3(p.X - t.X, 0f, p.Z - t.Z);
        float d = away.Length();
        float reach = AIItems.MeleeReach(role.m_pAcitveItem);
        if (d < 1e-3f) away = -role.ForwardCache;
        else away /= d;
        if (d > reach) return t + away * MathF.Max(0.3f, reach - 0.4f);
        if (d < reach - 0.3f) return t + away * reach;
        return p;
    }
}

/// <summary>
/// The role's body faces the referenced unit: the flat angle between its forward direction and the direction
/// to the unit lies within [DistanceGreater, DistanceLess] degrees (heights left out, so a rival's eye a metre
/// away reads as straight ahead).
/// </summary>
public class IsFacingRef : GreaterLessFloatConditional
{
    [TaskField] public BaseConditional? m_pBaseConditional;

    protected override bool Check()
    {
        if (RefResult<Unit>(m_pBaseConditional) is not { } u) return false;
        var d = u.LocalPosCache - m_pRole.LocalPosCache;
        d.Y = 0f;
        var f = m_pRole.ForwardCache;
        f.Y = 0f;
        return InBand(AITask.AngleDegrees(f, d));
    }
}

/// <summary>
/// Heads for the nearest cover point (the role's cover cache); arriving within <see cref="ArriveDistance"/> of a
/// point it had not taken before counts as one cover point used in the match tally.
/// </summary>
public class TakeCoverPoint : MoveQuiet
{
    public const float ArriveDistance = 1.2f;

    protected override Unit? SelectUnit()
    {
        var point = AIQueries.NearestQuietCached(m_pRole, AIPoints.Cover, AIRoleCaches.Slot.NearestCoverPoint);
        m_eResult = point == null ? BehaviorStatus.Failure : BehaviorStatus.Success;
        return point;
    }

    protected override Vector3? SetDestination()
    {
        var target = m_pDestinationUnit;
        if (target != null && !ReferenceEquals(target, m_pRole.m_pCoverPointTaken)
            && AIFurniture.FlatSqr(m_pRole.LocalPosCache, target.m_vLocalPosCache) < ArriveDistance * ArriveDistance)
        {
            m_pRole.m_pCoverPointTaken = target;
            PlayTally.Of(m_pRole).m_iCoverPointsUsed++;
        }
        return base.SetDestination();
    }
}

/// <summary>The last ladder ray of the role met a ladder within reach and it is not climbing yet (the climb starts by itself when it is close).</summary>
public class IsLadderAhead : BaseConditional
{
    protected override bool Check() => m_pRole.m_bLadderAhead && !m_pRole.m_bIsClimb;
}

/// <summary>
/// The role's way leads up: its navigation destination lies more than <see cref="m_fHeight"/> metres above it,
/// within <see cref="m_fDistance"/> metres on the flat.
/// </summary>
public class IsWayUp : BaseConditional
{
    [TaskField] public float m_fHeight = 2f;
    [TaskField] public float m_fDistance = 12f;

    protected override bool Check()
    {
        var p = m_pRole.LocalPosCache;
        var d = m_pRole.m_vAIDestination;
        return d.Y - p.Y > m_fHeight && AIFurniture.FlatSqr(p, d) < m_fDistance * m_fDistance;
    }
}

/// <summary>Looks at the ladder point the last ray met, at the role's eye height plus a metre (up the ladder).</summary>
public class FocusToLadder : BaseAction
{
    public override void OnStart()
    {
        m_eResult = BehaviorStatus.Failure;
        if (m_pRole == null || !m_pRole.m_bLadderAhead) return;
        var point = m_pRole.m_vLadderPoint;
        m_pRole.m_pCalculateFocusPos = null;
        m_pRole.m_vAIFocusPos = new Vector3(point.X, m_pRole.LocalPosCache.Y + m_pRole.m_fFocusOffset + 1f, point.Z);
        m_eResult = BehaviorStatus.Success;
    }
}

/// <summary>The referenced rival stands within the held melee weapon's reach (<see cref="AIItems.MeleeReach"/>, plus 0.3 m), centre to centre on the flat.</summary>
public class IsInMeleeReach : BaseConditional
{
    [TaskField] public BaseConditional? m_pBaseConditional;

    protected override bool Check()
    {
        if (RefResult<Unit>(m_pBaseConditional) is not { } u) return false;
        float reach = AIItems.MeleeReach(m_pRole.m_pAcitveItem) + 0.3f;
        return AIFurniture.FlatSqr(m_pRole.LocalPosCache, u.LocalPosCache) <= reach * reach;
    }
}

/// <summary>
/// The role's navigation agent is on a ladder link of the mesh (a lookout's ladder, say), going up: its way
/// leads up the ladder, which it climbs once it looks at it from close by.
/// </summary>
public class IsOnLadderLink : BaseConditional
{
    protected override bool Check()
    {
        var agent = m_pRole.m_pNavMeshAgent;
        if (agent == null || !agent.Enabled || !agent.IsOnOffMeshLink || m_pRole.m_bIsClimb) return false;
        var link = agent.CurrentOffMeshLinkData;
        return link.Area == StaticInfo.LadderNavLayer && link.EndPos.Y > link.StartPos.Y;
    }
}

/// <summary>Looks along the ladder link's way, at eye height a metre above the link's end (so the ladder ray meets the rungs).</summary>
public class FocusToLadderLink : BaseAction
{
    public override void OnStart()
    {
        m_eResult = BehaviorStatus.Failure;
        var agent = m_pRole?.m_pNavMeshAgent;
        if (agent == null || !agent.IsOnOffMeshLink) return;
        var end = agent.CurrentOffMeshLinkData.EndPos;
        var p = m_pRole!.LocalPosCache;
        m_pRole.m_pCalculateFocusPos = null;
        m_pRole.m_vAIFocusPos = new Vector3(end.X, p.Y + m_pRole.m_fFocusOffset + 1f, end.Z);
        m_eResult = BehaviorStatus.Success;
    }
}

/// <summary>
/// Heads for an advantage point within <see cref="m_fDistance"/> (the range advantage query's pick, kept
/// by the role) that it has not stood on yet; arriving within 1.5 m (and 1.5 m of height) marks the point
/// taken, so that the role moves on and does not come back to it. Fails for a point already taken.
/// </summary>
public class TakeAdvantagePoint : MoveQuiet
{
    [TaskField] public float m_fDistance = 40f;
    public const float ArriveDistance = 1.5f;

    protected override Unit? SelectUnit()
    {
        var point = AIPoints.RangeAdvantage(m_pRole, m_fDistance);
        bool fresh = point != null && !ReferenceEquals(point, m_pRole.m_pAdvantagePointTaken);
        m_eResult = fresh ? BehaviorStatus.Success : BehaviorStatus.Failure;
        return fresh ? point : null;
    }

    protected override Vector3? SetDestination()
    {
        var target = m_pDestinationUnit;
        if (target != null && !ReferenceEquals(target, m_pRole.m_pAdvantagePointTaken))
        {
            var p = m_pRole.LocalPosCache;
            var t = target.m_vLocalPosCache;
            if (AIFurniture.FlatSqr(p, t) < ArriveDistance * ArriveDistance && MathF.Abs(p.Y - t.Y) < 1.5f)
            {
                m_pRole.m_pAdvantagePointTaken = target;
                // The next search may draw another point.
                m_pRole.m_pRangeAdvantagePoint = null;
            }
        }
        return base.SetDestination();
    }
}
