/*
 * Tests how far the role, or in one case its nearest mate, is from a target, and whether
 * characters stand in an area near the role. The distance bases share one path: Check asks the
 * subclass's Pick for a target, answers false when there is none, and hands a squared distance to
 * the inherited band test. Subclasses therefore supply little more than the pick.
 * CharacterDistanceConditional also keeps its pick in a field, from which some subclasses serve
 * GetResult to other tasks. The circle test relies on OnWake having prepared its rotation before
 * Check runs.
 */
using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Platform.BehaviorTrees;

namespace Kestrelmoor.Ai;

// Distance and area conditions: how far the role is from a target of some kind, within a band of distances.

/// <summary>Base of the distance tests to a character picked on each tick, with the radius correction unless ignored.</summary>
public abstract class CharacterDistanceConditional : GreaterLessSqrAllConditional
{
    /// <summary>
    /// Overwritten by each Check, also with null, so a failed pick clears the former target. It is
    /// set before the band test, so it can hold a character even when Check answered false because
    /// the distance was out of band.
    /// </summary>
    public Character? m_pOtherCharacter;

    protected abstract Character? Pick();

    /// <summary>Whether this task takes the bodies' radii off the distance.</summary>
    protected virtual bool UsesRadius => true;

    protected override bool Check()
    {
        var target = Pick();
        m_pOtherCharacter = target;
        if (target == null) return false;
        // Both branches give a squared value, which is what InSqrBand takes; a plain distance here
        // would be measured against the wrong scale.
        float sqr = UsesRadius ? SqrToUnit(target) : Vector3.DistanceSquared(m_pRole.LocalPosCache, target.LocalPosCache);
        return InSqrBand(sqr);
    }
}

public class IsDistanceFromThreat : CharacterDistanceConditional
{
    protected override Character? Pick() => AIQueries.ThreatCharacter(m_pRole, m_bMate);
}

public class IsDistanceFromNearestCharacter : CharacterDistanceConditional
{
    /// <summary>
    /// The character was picked in an earlier Check and may have died since, so its life is tested
    /// again on reading. A T that the character is not gives null through the cast.
    /// </summary>
    public override T? GetResult<T>() where T : class => m_pOtherCharacter is { } c && AITask.IsLive(c) ? c as T : null;
    protected override Character? Pick() => AIQueries.NearestCharacter(m_pRole, m_bMate);
}

public class IsDistanceFromHealthRateMin : CharacterDistanceConditional
{
    public override T? GetResult<T>() where T : class => m_pOtherCharacter is { } c && AITask.IsLive(c) ? c as T : null;
    protected override Character? Pick() => AIQueries.HealthRateMinCharacter(m_pRole, m_bMate);
}

public class IsDistanceFromNearestFallenCharacter : CharacterDistanceConditional
{
    protected override Character? Pick() => AIQueries.NearestFallen(m_pRole, m_bMate);
}

public class IsDistanceFromNearestHealthRateLessCharacter : CharacterDistanceConditional
{
    [TaskField] public float m_fHealthRate = 0.5f;
    protected override Character? Pick() => AIQueries.NearestHealthRateLess(m_pRole, m_bMate, m_fHealthRate);
}

/// <summary>
/// Takes its target from another condition's result. A reference such as
/// IsDistanceFromNearestCharacter has one only after its own Check has picked a character, so that
/// condition has to run first; without a result this one fails.
/// </summary>
public class IsDistanceFromRefCharacter : CharacterDistanceConditional
{
    [TaskField] public BaseConditional? m_pBaseConditional;
    protected override Character? Pick() => RefResult<Character>(m_pBaseConditional);
}

/// <summary>Base of the distance tests with the radius option but a target of any kind.</summary>
public abstract class UnitDistanceConditional : GreaterLessRadiusSqrFloatConditional
{
    protected abstract Unit? Pick();

    /// <summary>
    /// Off by default, the reverse of CharacterDistanceConditional: a subclass measures centre to
    /// centre unless it overrides this, as IsDistanceFromCharacter does.
    /// </summary>
    protected virtual bool UsesRadius => false;

    protected override bool Check()
    {
        var target = Pick();
        if (target == null) return false;
        float sqr = UsesRadius ? SqrToUnit(target) : Vector3.DistanceSquared(m_pRole.LocalPosCache, target.LocalPosCache);
        return InSqrBand(sqr);
    }
}

public class IsDistanceFromCharacter : UnitDistanceConditional
{
    [TaskField] public SharedString CharacterType = new();
    /// <summary>
    /// Goes to the picker by ref beside the authored string, so the call may overwrite it; do not
    /// count on a value set from outside surviving a Check.
    /// </summary>
    public ECharacterType m_eCharacterType;
    protected override bool UsesRadius => true;
    protected override Unit? Pick() => AIPick.OfType(ref m_eCharacterType, CharacterType.Value);
}

public class IsDistanceFromPlayer : UnitDistanceConditional
{
    protected override Unit? Pick() => AIPick.Player();
}

public class IsDistanceFromHostility : UnitDistanceConditional
{
    [TaskField] public ERelationType m_eRelationType;
    /// <summary>
    /// The role fills both places here, which asks for its own hostility;
    /// IsDistanceFromMateHostility passes the mate second to ask for the mate's.
    /// </summary>
    protected override Unit? Pick() => AIPick.Hostility(m_pRole, m_pRole, m_eRelationType, false);
}

/// <summary>How far the nearest mate is from the character that last hit that mate.</summary>
public class IsDistanceFromMateHostility : GreaterLessRadiusSqrFloatConditional
{
    [TaskField] public ERelationType m_eRelationType;

    protected override bool Check()
    {
        var mate = AIQueries.NearestCharacter(m_pRole, true);
        // The mate is handed on before its null test, which comes only in the return, so Hostility
        // has to accept null there. The role's position matters only for choosing the mate; the
        // distance runs from mate to hostile.
        var hostile = AIPick.Hostility(m_pRole, mate, m_eRelationType, false);
        return mate != null && hostile != null && InSqrBand(Vector3.DistanceSquared(mate.LocalPosCache, hostile.LocalPosCache));
    }
}

/// <summary>Base of the distance tests to a free item, by the items' stored positions.</summary>
public abstract class ItemDistanceConditional : GreaterLessSqrFloatConditional
{
    /// <summary>
    /// Buffer passed to the item queries on each pick, so one list per task is reused instead of a
    /// new one per tick.
    /// </summary>
    public readonly List<Item> m_pResultItemList = new();

    protected abstract Item? Pick();

    protected override bool Check() => Pick() is { } item && InSqrBand(SqrFromRole(item.m_vLocalPosCache));
}

public class IsDistanceFromNoOwnerItem : ItemDistanceConditional
{
    [TaskField] public EItemType m_eItemType;
    protected override Item? Pick() =>
        AIQueries.NearestItemCached(m_pRole, AIQueries.NoOwnerItems(m_eItemType, m_pResultItemList), AIRoleCaches.Slot.NearestItem);
}

public class IsDistanceFromNoOwnerItemRootType : ItemDistanceConditional
{
    [TaskField] public ERootItemType m_pRootItemType;
    /// <summary>
    /// The cache slot is looked up from the root type, so that answers for different roots can be
    /// kept apart.
    /// </summary>
    protected override Item? Pick() =>
        AIQueries.NearestItemCached(m_pRole, AIQueries.NoOwnerItemsOfRoot(m_pRootItemType, m_pResultItemList), AIQueries.SlotOfRoot(m_pRootItemType));
}

public class IsDistanceFromPrimaryAmmo : ItemDistanceConditional
{
    protected override Item? Pick() => AIPick.NearestPrimaryAmmo(m_pRole, m_pResultItemList);
}

public class IsDistanceFromUnit : GreaterLessSqrFloatConditional
{
    protected override bool Check()
    {
        // A live destination unit wins even if some character is nearer; the nearest character not
        // on the mate side is only the fallback when that unit is missing or dead.
        var target = m_pRole.m_pAiDestUnit is { } u && AITask.IsLive(u) ? u : AIQueries.NearestCharacter(m_pRole, false);
        return target != null && InSqrBand(SqrFromRole(target.LocalPosCache));
    }
}

/// <summary>The role stands within the tolerance (0.3 m) of a point, strictly.</summary>
public class IsAtPosition : BaseConditional
{
    [TaskField] public SharedVector3 position = new();
    /// <summary>
    /// Height counts too: 0.2 m off on the flat and 0.25 m off in height gives 0.04 + 0.0625 =
    /// 0.1025, above 0.09, so the role is not there yet.
    /// </summary>
    protected override bool Check() => Vector3.DistanceSquared(m_pRole.LocalPosCache, position.Value) < StaticInfo.SqrTolerance;
}

/// <summary>Some character of a side (the role itself too) stands strictly within a circle placed relative to the role.</summary>
public class IsHaveCharacterCircleArea : BaseConditional
{
    [TaskField] public bool m_bMate;
    [TaskField] public float m_fAngle;
    [TaskField] public float m_fOffset;
    [TaskField] public float m_fRange;
    /// <summary>
    /// Worked out once in OnWake, so changing m_fAngle afterwards does not move the circle. Until
    /// then the identity leaves it straight along the role's forward direction.
    /// </summary>
    public Quaternion m_vFinalQuaternion = Quaternion.Identity;

    public override void OnWake()
    {
        base.OnWake();
        m_vFinalQuaternion = AITask.Yaw(m_fAngle);
    }

    protected override bool Check()
    {
        // With the role at the origin facing (0, 0, 1), angle 0, offset 5 and range 3, the centre
        // is (0, 0, 5). A character at (0, 0, 7) gives 4 < 9 and counts; one at (0, 0, 8) gives 9
        // and does not.
        var centre = m_pRole.LocalPosCache + Vector3.Transform(m_pRole.ForwardCache, m_vFinalQuaternion) * m_fOffset;
        float sqr = m_fRange * m_fRange;
        // The role counts as its own mate and is tested apart from the list. With a forward
        // direction of length 1 it lies exactly the offset away from the centre, so it passes only
        // when the offset is smaller than the range.
        if (m_bMate && Vector3.DistanceSquared(centre, m_pRole.LocalPosCache) < sqr) return true;
        foreach (var c in AIQueries.Usable(m_pRole, m_bMate))
            if (Vector3.DistanceSquared(centre, c.LocalPosCache) < sqr) return true;
        return false;
    }
}

public class IsHaveCharacterSquareArea : BaseConditional
{
    [TaskField] public bool m_bMate;
    [TaskField] public float m_fAngle;
    [TaskField] public float m_fOffset;
    [TaskField] public Vector3 m_vArea;
    public Quaternion m_vFinalQuaternion = Quaternion.Identity;

    public override void OnWake()
    {
        base.OnWake();
        m_vFinalQuaternion = AITask.Yaw(m_fAngle);
    }

    protected override bool Check() => false;
}

/// <summary>How many characters of a side stand within range of the role (never the role itself).</summary>
public class IsRangeCharacterCount : GreaterLessMateIntConditional
{
    [TaskField] public float m_fRange;

    protected override bool Check()
    {
        // The result list belongs to the role, not to this task, so the count is read at once,
        // before another user can refill it. Nobody in range still sends 0 to the band, which may
        // accept it.
        MatchBase.GetRangeUnit(m_pRole, AIQueries.Usable(m_pRole, m_bMate), m_fRange, m_pRole.m_pRangeCharacterList);
        return InBand(m_pRole.m_pRangeCharacterList.Count);
    }
}

public class IsDistanceInAttackRange : BaseConditional
{
    [TaskField] public SharedBool IgnoreAngle = new();
    public bool m_bIgnoreAngle;

    public override void OnWake()
    {
        base.OnWake();
        m_bIgnoreAngle = IgnoreAngle.Value;
    }

    protected override bool Check() => false;
}

// Distance tests of game modes this game has no play for: they succeed on every tick.
public class IsDistanceFromBall : GreaterLessSqrAllConditional { protected override bool Check() => true; }
public class IsDistanceFromCarryingGolem : GreaterLessSqrAllConditional { protected override bool Check() => true; }
public class IsDistanceFromEgg : GreaterLessSqrAllConditional { protected override bool Check() => true; }
public class IsDistanceFromGoal : GreaterLessSqrAllConditional { protected override bool Check() => true; }
public class IsDistanceFromSafeArea : GreaterLessSqrAllConditional { protected override bool Check() => true; }
public class IsDistanceFromFinishLine : GreaterLessFloatConditional { protected override bool Check() => true; }
public class IsDistanceFromNearestEggOwner : GreaterLessMateFloatConditional { protected override bool Check() => true; }
public class IsGoalDistanceFromBall : GreaterLessSqrFloatConditional
{
    [TaskField] public bool m_bMateGoal;
    [TaskField] public bool m_bMateBall;
    protected override bool Check() => true;
}
public class IsGoalDistanceFromCharacter : GreaterLessMateFloatConditional
{
    [TaskField] public bool m_bMateGoal;
    protected override bool Check() => true;
}
