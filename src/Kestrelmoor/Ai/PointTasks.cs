/*
 * Supplies behavior-tree tasks with targets and tests drawn from the lists of the current match. A
 * move or focus task's SelectUnit sets m_eResult and returns a unit for its base class to use,
 * while a conditional's Check measures a distance, angle, count or time and passes or fails on it.
 * Most lookups start in AIPoints, which reads Match.Instance on every call, so nothing here holds
 * on to an old match's lists. Tasks of one role share finds through its AICaches slots and
 * m_pRangeAdvantagePoint, so a test and a move can agree on one unit. OnWake has to run first,
 * because it fills in m_pRole and the bounds.
 */
using System.Numerics;
using Kestrelmoor.Platform.BehaviorTrees;

namespace Kestrelmoor.Ai;

// Tasks over the level's points (cover, advantage, path, physics, move points), its defended units, the
// dangerous units in flight and the team leaders.


internal static class AIPoints
{
    /// <summary>
    /// These empty lists stand in when there is no match or its list is null, so callers can count
    /// and search without a null test. The same instances go to every caller, so nothing may be
    /// added to them.
    /// </summary>
    private static readonly List<CoverPoint> s_pNoCover = new();
    private static readonly List<AdvantagePoint> s_pNoAdvantage = new();
    private static readonly List<Unit> s_pNoUnits = new();
    private static readonly List<PhysicsPoint> s_pNoPhysics = new();

    public static List<CoverPoint> Cover => Match.Instance?.m_pAllCoverPointList ?? s_pNoCover;
    public static List<AdvantagePoint> Advantage => Match.Instance?.m_pAllAdvantagePointList ?? s_pNoAdvantage;
    public static List<Unit> DefendUnits => Match.Instance?.m_pAllDefendUnitList ?? s_pNoUnits;
    public static List<Unit> DamageUnits => Match.Instance?.m_pAllDamageUnitList ?? s_pNoUnits;
    public static List<PhysicsPoint> Physics => Match.Instance?.m_pAllPhysicsPointList ?? s_pNoPhysics;

    /// <summary>
    /// Looks up the leader of the role's own team. The result is null without a match, without an
    /// entry for the team, when the leader is not live, and when the role is itself the leader, so
    /// a leader never gets itself as a target.
    /// </summary>
    public static Character? Leader(Role role) =>
        Match.Instance is { } m && m.m_pLeaderDict.TryGetValue(role.m_eTeam, out var l) && l != null && AITask.IsLive(l) && !ReferenceEquals(l, role) ? l : null;

    public static CoverPoint? FarthestCover(Role role)
    {
        var caches = role.AICaches;
        // The type pattern also rejects a cached null, so a stored "nothing found" leads to a new
        // search instead of being returned.
        if (caches.TryGet(AIRoleCaches.Slot.FarthestCoverPoint, out var c) && c is CoverPoint live) return live;
        var found = MatchBase.GetFarthestQuietUnit(role, Cover);
        caches.Put(AIRoleCaches.Slot.FarthestCoverPoint, found);
        return found;
    }

    /// <summary>
    /// The path point to head for: the nearest one, or the next one along the path once the role is nearer to
    /// the next than the nearest is (allowing for the nearest point's radius, compared squared with squared).
    /// </summary>
    public static PathPoint? PathTarget(Role role)
    {
        var list = role.m_pPathPointList;
        if (list.Count == 0) return null;
        var nearest = AIQueries.NearestQuietCached(role, list, AIRoleCaches.Slot.NearestPathPoint);
        if (nearest == null) return null;
        int i = list.IndexOf(nearest);
        // A nearest point that is not in this list gives -1, and the last point has no successor;
        // both cases keep the nearest and protect the i + 1 below.
        if (i < 0 || i == list.Count - 1) return nearest;
        var next = list[i + 1];
        // With points 10 apart and a radius of 2, the limit is 12. A role 11 from the next point
        // goes on to it (121 < 144), while one 13 away still heads for the nearest (169).
        float toNext = Vector3.Distance(nearest.LocalPosCache, next.LocalPosCache) + nearest.m_fRadius;
        return Vector3.DistanceSquared(role.LocalPosCache, next.LocalPosCache) < toNext * toNext ? next : nearest;
    }

    /// <summary>
    /// Picks one advantage point at random and keeps it on the role. While the kept point is live
    /// it is returned at once, so distance matters only when a new point is drawn.
    /// </summary>
    public static AdvantagePoint? RangeAdvantage(Role role, float distance)
    {
        if (role.m_pRangeAdvantagePoint is AdvantagePoint kept && AITask.IsLive(kept)) return kept;
        var list = role.m_pRangeAdvantagePointList;
        MatchBase.GetRangeQuietUnit(role, Advantage, distance, list);
        // With nothing in range, the nearest quiet point becomes the sole candidate, so null is
        // returned only when that search fails too.
        if (list.Count == 0 && MatchBase.GetNearestQuietUnit(role, Advantage) is { } nearest) list.Add(nearest);
        if (list.Count == 0) return null;
        // Next excludes its upper bound, so the index runs from 0 to Count - 1; the list must not
        // be empty here.
        var chosen = list[GameUtility.SharedRandom.Next(list.Count)];
        role.m_pRangeAdvantagePoint = chosen;
        return chosen;
    }
}

/// <summary>
/// Heads for the nearest quiet cover point, using the same cache slot as IsDistanceFromCoverPoint
/// so that the test and the move can share one search. The result is Success even when no point is
/// found.
/// </summary>
public class MoveToCoverPoint : MoveQuiet
{
    protected override Unit? SelectUnit()
    {
        m_eResult = BehaviorStatus.Success;
        return AIQueries.NearestQuietCached(m_pRole, AIPoints.Cover, AIRoleCaches.Slot.NearestCoverPoint);
    }
}

public class MoveToFarthestCoverPoint : MoveQuiet
{
    protected override Unit? SelectUnit()
    {
        m_eResult = BehaviorStatus.Success;
        return AIPoints.FarthestCover(m_pRole);
    }
}

/// <summary>
/// Draws its cover point once in OnWake, not in SelectUnit, so repeated selections return the same
/// point instead of jumping between points.
/// </summary>
public class MoveToRandomCoverPoint : MoveAction
{
    public Unit? m_pCoverPoint;

    public override void OnWake()
    {
        base.OnWake();
        var list = AIPoints.Cover;
        // An empty list is handled apart because indexing it would throw.
        m_pCoverPoint = list.Count == 0 ? null : list[GameUtility.SharedRandom.Next(list.Count)];
    }

    protected override Unit? SelectUnit()
    {
        m_eResult = BehaviorStatus.Success;
        return m_pCoverPoint;
    }
}

/// <summary>The cover point farthest from the nearest rival (or mate): somewhere to fall back to.</summary>
public class MoveToNearestCharacterFarthestCoverPoint : MoveQuiet
{
    protected override Unit? SelectUnit()
    {
        // The search below starts from this character, not from the role, so the point is far from
        // them and may be close to the role. Having no such character is a Failure; having one but
        // no cover point still reports Success with a null unit.
        var near = AIQueries.NearestCharacter(m_pRole, m_bMate);
        m_eResult = near == null ? BehaviorStatus.Failure : BehaviorStatus.Success;
        return near == null ? null : MatchBase.GetFarthestQuietUnit(near, AIPoints.Cover);
    }
}

public class MoveToRangeAdvantagePoint : MoveQuiet
{
    /// <summary>
    /// Range for drawing a new point; it has no effect while the role keeps a live one.
    /// </summary>
    [TaskField] public float m_fDistance;

    protected override Unit? SelectUnit()
    {
        m_eResult = BehaviorStatus.Success;
        return AIPoints.RangeAdvantage(m_pRole, m_fDistance);
    }
}

public class MoveToPathPoint : MoveQuiet
{
    protected override Unit? SelectUnit()
    {
        m_eResult = BehaviorStatus.Success;
        return AIPoints.PathTarget(m_pRole);
    }
}

/// <summary>
/// Searches the physics points anew at each selection, with no cache slot, so the answer follows
/// the role as it moves.
/// </summary>
public class MoveToPhysicsPoint : MoveAction
{
    protected override Unit? SelectUnit()
    {
        m_eResult = BehaviorStatus.Success;
        return MatchBase.GetNearestUnit(m_pRole, AIPoints.Physics);
    }
}

public class MoveToNearestDefendUnit : MoveAction
{
    protected override Unit? SelectUnit()
    {
        m_eResult = BehaviorStatus.Success;
        return MatchBase.GetNearestUnit(m_pRole, AIPoints.DefendUnits);
    }
}

/// <summary>
/// Shares the NearestDamageUnit slot with FocusToNearestGrenade and IsDistanceFromGrenade, so
/// moving, looking and testing can refer to the same unit.
/// </summary>
public class MoveToNearestGrenade : MoveAction
{
    protected override Unit? SelectUnit()
    {
        m_eResult = BehaviorStatus.Success;
        return AIQueries.NearestCached(m_pRole, AIPoints.DamageUnits, AIRoleCaches.Slot.NearestDamageUnit);
    }
}

public class MoveToLeader : MoveAction
{
    protected override Unit? SelectUnit()
    {
        m_eResult = BehaviorStatus.Success;
        return AIPoints.Leader(m_pRole);
    }
}

/// <summary>Follows the level's move point for the role's kind, set off at the role's own speed.</summary>
public class MoveToMovePoint : MoveQuiet
{
    public MovePoint? m_pMovePoint;

    public override void OnWake()
    {
        base.OnWake();
        // Without a role or a match the point is left as it was, which is null on a first wake,
        // and SelectUnit hands that on.
        if (m_pRole == null || Match.Instance is not { } match) return;
        if (match.m_pAllMovePointDict.TryGetValue(m_pRole.m_eCharacterType, out var point))
        {
            m_pMovePoint = point;
            // Init is called on the match's own point object, which roles of the same character
            // type look up alike. The speed falls back to 1 when the role has no initial data.
            point.Init(m_pRole.m_pInitialData?.m_fSpeed ?? 1f);
        }
    }

    protected override Unit? SelectUnit()
    {
        m_eResult = BehaviorStatus.Success;
        return m_pMovePoint;
    }

    /// <summary>
    /// Uses the point's cached position as it stands at the time of the call, so a point that moves
    /// is followed.
    /// </summary>
    protected override Vector3 TargetPos(Unit target) => target.LocalPosCache;
}

public class FocusToNearestDefendUnit : FocusAction
{
    protected override Unit? SelectUnit()
    {
        m_eResult = BehaviorStatus.Success;
        return MatchBase.GetNearestUnit(m_pRole, AIPoints.DefendUnits);
    }
}

public class FocusToNearestGrenade : FocusAction
{
    protected override Unit? SelectUnit()
    {
        m_eResult = BehaviorStatus.Success;
        return AIQueries.NearestCached(m_pRole, AIPoints.DamageUnits, AIRoleCaches.Slot.NearestDamageUnit);
    }
}

public class FocusToLeader : FocusAction
{
    protected override Unit? SelectUnit()
    {
        m_eResult = BehaviorStatus.Success;
        return AIPoints.Leader(m_pRole);
    }
}

/// <summary>
/// Tests the role's distance to the nearest quiet advantage point in squared form. Bounds of 5 and
/// 10 become 25 and 100 at wake, so a distance of 7 passes as 49. The point is stored before the
/// test, so GetResult hands it on even when it lies outside the bounds.
/// </summary>
public class IsDistanceFromAdvantagePoint : GreaterLessSqrFloatConditional
{
    public Unit? m_pAdvantagePoint;
    public override T? GetResult<T>() where T : class => m_pAdvantagePoint as T;

    protected override bool Check()
    {
        m_pAdvantagePoint = AIQueries.NearestQuietCached(m_pRole, AIPoints.Advantage, AIRoleCaches.Slot.NearestAdvantagePoint);
        return m_pAdvantagePoint != null && InSqrBand(SqrFromRole(m_pAdvantagePoint.m_vLocalPosCache));
    }
}

public class IsDistanceFromRangeAdvantagePoint : GreaterLessSqrFloatConditional
{
    protected override bool Check()
    {
        // This is the field that RangeAdvantage keeps its pick in, so the distance is measured to
        // the point the role is already heading for.
        var point = m_pRole.m_pRangeAdvantagePoint is { } kept && AITask.IsLive(kept) ? kept : null;
        if (point == null)
        {
            point = MatchBase.GetNearestQuietUnit(m_pRole, AIPoints.Advantage);
            // Storing the nearest point makes it the role's kept one: a later RangeAdvantage call
            // returns it while it is live instead of drawing at random.
            m_pRole.m_pRangeAdvantagePoint = point;
        }
        return point != null && InSqrBand(SqrFromRole(point.m_vLocalPosCache));
    }
}

public class IsDistanceFromCoverPoint : GreaterLessSqrFloatConditional
{
    public Unit? m_pCoverPoint;
    public override T? GetResult<T>() where T : class => m_pCoverPoint as T;

    protected override bool Check()
    {
        m_pCoverPoint = AIQueries.NearestQuietCached(m_pRole, AIPoints.Cover, AIRoleCaches.Slot.NearestCoverPoint);
        return m_pCoverPoint != null && InSqrBand(SqrFromRole(m_pCoverPoint.m_vLocalPosCache));
    }
}

public class IsDistanceFromPathPoint : GreaterLessSqrFloatConditional
{
    /// <summary>
    /// Measures to the nearest path point itself, not to the next one that PathTarget may choose.
    /// Finding no point fails, whatever the bounds.
    /// </summary>
    protected override bool Check() =>
        MatchBase.GetNearestQuietUnit(m_pRole, m_pRole.m_pPathPointList) is { } p && InSqrBand(SqrFromRole(p.m_vLocalPosCache));
}

public class IsDistanceFromNearestDefendUnit : GreaterLessSqrFloatConditional
{
    protected override bool Check() =>
        MatchBase.GetNearestUnit(m_pRole, AIPoints.DefendUnits) is { } u && InSqrBand(SqrFromRole(u.LocalPosCache));
}

public class IsDistanceFromGrenade : UnitDistanceConditional
{
    protected override Unit? Pick() => AIQueries.NearestCached(m_pRole, AIPoints.DamageUnits, AIRoleCaches.Slot.NearestDamageUnit);
}

public class IsDistanceFromLeader : UnitDistanceConditional
{
    protected override Unit? Pick() => AIPoints.Leader(m_pRole);
}

/// <summary>How far the nearest area skill of a group (a heal circle, say) of a side is.</summary>
public class IsDistanceFromNearestBuff : GreaterLessSqrAllConditional
{
    [TaskField] public string m_sSkillGroup = "None";
    public ESkillGroup m_eSkillGroup;
    public Unit? m_pUnit;

    public override void OnWake()
    {
        base.OnWake();
        // Parsed once at wake to spare the ticks; Enum.Parse is case-sensitive here and throws on
        // a name that ESkillGroup lacks.
        m_eSkillGroup = Enum.Parse<ESkillGroup>(m_sSkillGroup);
    }

    /// <summary>
    /// The unit may have ended since the last tick, so its life is checked again when another task
    /// reads it.
    /// </summary>
    public override T? GetResult<T>() where T : class => m_pUnit is { } u && AITask.IsLive(u) ? u as T : null;

    protected override bool Check()
    {
        var match = Match.Instance;
        // The list is asked for again on each tick, for the role's team, the group and the chosen
        // side. The distance below runs from centre to centre, with no radii taken off.
        m_pUnit = match == null ? null : MatchBase.GetNearestUnit(m_pRole, match.RefreshBuffList(m_pRole.m_eTeam, m_eSkillGroup, m_bMate));
        return m_pUnit != null && InSqrBand(SqrFromRole(m_pUnit.LocalPosCache));
    }
}

/// <summary>The angle at the role's eye between its aim and the direction to its leader's eye.</summary>
public class IsAngleFromLookAtLeader : GreaterLessFloatConditional
{
    protected override bool Check()
    {
        var leader = AIPoints.Leader(m_pRole);
        if (leader == null) return false;
        var eye = AITask.EyeOf(m_pRole);
        // Both directions start at the role's eye, so subtracting it from each point gives the
        // vectors to compare. Aiming along Z with the leader along X gives 90 degrees. If either
        // vector is almost zero the angle is 0, which passes only when the bounds include 0.
        return InBand(AITask.AngleDegrees(m_pRole.m_vLookAtPos - eye, AITask.EyeOf(leader) - eye));
    }
}

public class IsHaveDefendUnit : BaseConditional
{
    protected override bool Check() => AIPoints.DefendUnits.Count > 0;
}

/// <summary>The time the round has run, within the bounds.</summary>
public class IsRoundEndTime : GreaterLessFloatConditional
{
    protected override bool Check()
    {
        var match = Match.Instance;
        var scene = SceneData.Instance;
        // The difference of the two values is what the bounds apply to: 180 in the scene data and
        // 150 in the match give 30. A missing match or scene fails.
        return match != null && scene != null && InBand(scene.m_fRoundEndTime - match.m_fRoundEndTime);
    }
}
