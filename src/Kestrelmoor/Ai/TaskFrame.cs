using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Platform.BehaviorTrees;

namespace Kestrelmoor.Ai;

/// <summary>
/// Helpers every game task shares: the role that runs the tree, the random-duration latch on game time,
/// distances with their bounds and whether a remembered target is still the same live unit.
/// </summary>
public static class AITask
{
    /// <summary>The role component of the tree's own object, or null (a tree on anything else).</summary>
    public static Role? FindRole(BehaviorTask task)
    {
        var owner = task.Tree.Owner;
        return owner == null ? null : owner.GetComponent<Role>();
    }

    /// <summary>A value drawn uniformly in [min, max], both ends possible.</summary>
    public static float DrawDuration(float min, float max) => max <= min ? min : GameUtility.RandomRange(min, max);

    /// <summary>Lower bound squared: a negative lower bound means no lower bound (0), not its square.</summary>
    public static float SquareLower(float lower) => lower <= 0f ? 0f : lower * lower;

    /// <summary>Upper bound squared; a negative upper bound passes nothing.</summary>
    public static float SquareUpper(float upper) => upper < 0f ? -1f : upper * upper;

    /// <summary>
    /// Squared distance between two points, with the two radii taken off the distance first (never below 0),
    /// so that two bodies that touch are at distance 0.
    /// </summary>
    public static float SqrDistanceWithRadii(Vector3 a, Vector3 b, float radiusA, float radiusB)
    {
        float d = Vector3.Distance(a, b) - radiusA - radiusB;
        return d <= 0f ? 0f : d * d;
    }

    /// <summary>The body radius of a character's kind (0 for other units).</summary>
    public static float RadiusOf(Unit? unit) => unit is Character c ? c.m_pInitialData?.m_fRadius ?? 0f : 0f;

    /// <summary>
    /// Whether a unit can still be a target: it exists, is not destroyed, is out of its pool and, when it is a
    /// character, alive.
    /// </summary>
    public static bool IsLive(Unit? unit)
    {
        if (unit == null || unit.IsDestroyed) return false;
        if (unit is PoolUnitBase pooled && pooled.m_pGameObject != null && !pooled.m_bActiveGo) return false;
        if (!unit.SceneObject.ActiveSelf) return false;
        return unit is not Character c || !c.IsDie();
    }

    /// <summary>The eye point of a unit: its cached position raised by its focus offset.</summary>
    public static Vector3 EyeOf(Unit unit) => unit.LocalPosCache + new Vector3(0f, unit.m_fFocusOffset, 0f);

    /// <summary>The angle in degrees between two directions; 0 when either is zero.</summary>
    public static float AngleDegrees(Vector3 a, Vector3 b)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return 0f;
        float cos = Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f);
        return MathF.Acos(cos) * MathX.Rad2Deg;
    }

    /// <summary>A rotation by degrees about the world's vertical axis.</summary>
    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathX.Deg2Rad);
}

/// <summary>
/// A remembered target with the life it was taken in: a character that died, or any unit that went back to its
/// pool and was handed out again, is not the same target any more and reads as null.
/// </summary>
public struct AITarget
{
    private Unit? m_pUnit;
    private int m_iLife;

    public void Set(Unit? unit)
    {
        m_pUnit = unit;
        m_iLife = unit is Character c ? c.m_iLifeSerial : 0;
    }

    public Unit? Get()
    {
        var u = m_pUnit;
        if (u == null) return null;
        if (!AITask.IsLive(u) || (u is Character c && c.m_iLifeSerial != m_iLife))
        {
            m_pUnit = null;
            return null;
        }
        return u;
    }

    public readonly Unit? Raw => m_pUnit;
}

/// <summary>Base of the game's actions: the role that runs the tree and the result the action reports.</summary>
public abstract class BaseAction : ActionTask
{
    public Role m_pRole = null!;
    public BehaviorStatus m_eResult = BehaviorStatus.Failure;

    /// <summary>The role is taken once, when the tree wakes.</summary>
    public override void OnWake() => m_pRole = AITask.FindRole(this)!;

    /// <summary>Each entry starts from failure; the action sets its result in its own start hook.</summary>
    public override void OnStart() => m_eResult = BehaviorStatus.Failure;

    public override BehaviorStatus OnTick() => m_eResult;

    protected bool HasRole => m_pRole != null;
}

/// <summary>Base of the game's conditionals: the role and the object found on the last tick.</summary>
public abstract class BaseConditional : ConditionalTask
{
    public Role m_pRole = null!;

    public override void OnWake() => m_pRole = AITask.FindRole(this)!;

    /// <summary>The object the conditional found on its last tick as a T, or null.</summary>
    public virtual T? GetResult<T>() where T : class => null;

    /// <summary>Ticks without a role fail.</summary>
    public sealed override BehaviorStatus OnTick() =>
        m_pRole == null ? BehaviorStatus.Failure : Check() ? BehaviorStatus.Success : BehaviorStatus.Failure;

    /// <summary>The test itself, run on every tick.</summary>
    protected abstract bool Check();

    /// <summary>The result of a referenced conditional as a T, or null when it found nothing.</summary>
    protected static T? RefResult<T>(BaseConditional? reference) where T : class
    {
        var found = reference?.GetResult<T>();
        return found is Unit u && !AITask.IsLive(u) ? null : found;
    }
}

/// <summary>A conditional that always succeeds: the tasks of game modes this game has no play for.</summary>
public abstract class ModeStubConditional : ConditionalTask
{
    public override BehaviorStatus OnTick() => BehaviorStatus.Success;
}

public abstract class MateBaseConditional : BaseConditional
{
    [TaskField] public SharedBool Mate = new();
    public bool m_bMate;

    public override void OnWake()
    {
        base.OnWake();
        m_bMate = Mate.Value;
    }
}

/// <summary>Passes a value within [DistanceGreater, DistanceLess], both ends included.</summary>
public abstract class GreaterLessFloatConditional : BaseConditional
{
    [TaskField] public SharedFloat DistanceGreater = new();
    [TaskField] public SharedFloat DistanceLess = new();
    public float m_fDistanceGreater, m_fDistanceLess;

    public override void OnWake()
    {
        base.OnWake();
        m_fDistanceGreater = DistanceGreater.Value;
        m_fDistanceLess = DistanceLess.Value;
    }

    protected bool InBand(float value) => m_fDistanceGreater <= value && value <= m_fDistanceLess;
}

public abstract class GreaterLessMateFloatConditional : GreaterLessFloatConditional
{
    [TaskField] public SharedBool Mate = new();
    public bool m_bMate;

    public override void OnWake()
    {
        base.OnWake();
        m_bMate = Mate.Value;
    }
}

public abstract class GreaterLessRadiusFloatConditional : GreaterLessFloatConditional
{
    [TaskField] public SharedBool IgnoreRadius = new();
    public bool m_bIgnoreRadius;

    public override void OnWake()
    {
        base.OnWake();
        m_bIgnoreRadius = IgnoreRadius.Value;
    }
}

/// <summary>Compares squared distances with bounds squared once when the tree wakes.</summary>
public abstract class GreaterLessSqrFloatConditional : BaseConditional
{
    [TaskField] public SharedFloat DistanceGreater = new();
    [TaskField] public SharedFloat DistanceLess = new();
    public float m_fSqrDistanceGreater, m_fSqrDistanceLess;

    public override void OnWake()
    {
        base.OnWake();
        m_fSqrDistanceGreater = AITask.SquareLower(DistanceGreater.Value);
        m_fSqrDistanceLess = AITask.SquareUpper(DistanceLess.Value);
    }

    protected bool InSqrBand(float sqr) => m_fSqrDistanceGreater <= sqr && sqr <= m_fSqrDistanceLess;

    /// <summary>Squared distance from the role to a point.</summary>
    protected float SqrFromRole(Vector3 p) => Vector3.DistanceSquared(m_pRole.LocalPosCache, p);
}

public abstract class GreaterLessRadiusSqrFloatConditional : GreaterLessSqrFloatConditional
{
    [TaskField] public SharedBool IgnoreRadius = new();
    public bool m_bIgnoreRadius;

    public override void OnWake()
    {
        base.OnWake();
        m_bIgnoreRadius = IgnoreRadius.Value;
    }

    /// <summary>Squared distance from the role to a unit, with both bodies' radii taken off unless ignored.</summary>
    protected float SqrToUnit(Unit target) => m_bIgnoreRadius
        ? Vector3.DistanceSquared(m_pRole.LocalPosCache, target.LocalPosCache)
        : AITask.SqrDistanceWithRadii(m_pRole.LocalPosCache, target.LocalPosCache, AITask.RadiusOf(m_pRole), AITask.RadiusOf(target));
}

public abstract class GreaterLessSqrAllConditional : GreaterLessRadiusSqrFloatConditional
{
    [TaskField] public SharedBool Mate = new();
    [TaskField] public SharedFloat Angle = new();
    public bool m_bMate;
    public float m_fAngle;

    public override void OnWake()
    {
        base.OnWake();
        m_bMate = Mate.Value;
        m_fAngle = Angle.Value;
    }
}

public abstract class GreaterLessSelfIntConditional : BaseConditional
{
    [TaskField] public int m_iGreater;
    [TaskField] public int m_iLess;

    protected bool InBand(int value) => m_iGreater <= value && value <= m_iLess;
}

public abstract class GreaterLessIntConditional : GreaterLessSelfIntConditional
{
    [TaskField] public bool m_bMate;
}

public abstract class GreaterLessMateIntConditional : BaseConditional
{
    [TaskField] public int m_iGreater;
    [TaskField] public int m_iLess;
    [TaskField] public bool m_bMate;

    protected bool InBand(int value) => m_iGreater <= value && value <= m_iLess;
}
