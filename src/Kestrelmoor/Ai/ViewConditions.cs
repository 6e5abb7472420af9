using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Platform.BehaviorTrees;

namespace Kestrelmoor.Ai;

// Angle, view and ray conditions: aim, sight lines and what lies ahead of the role.

/// <summary>The angle at the role between its aim and the direction to the character it aims most nearly at.</summary>
public class IsAngleFromLookAtCharacter : GreaterLessMateFloatConditional
{
    protected virtual Character? Target() => AIQueries.LookAtCharacter(m_pRole, m_bMate);

    protected override bool Check()
    {
        var t = Target();
        if (t == null) return false;
        var p = m_pRole.LocalPosCache;
        return InBand(AITask.AngleDegrees(m_pRole.m_vLookAtPos - p, t.LocalPosCache - p));
    }
}

public class IsAngleFromRef : IsAngleFromLookAtCharacter
{
    [TaskField] public BaseConditional? m_pBaseConditional;
    protected override Character? Target() => RefResult<Character>(m_pBaseConditional);
}

/// <summary>The angle at the target between its aim and the direction from it to the role: whether it aims at the role.</summary>
public class IsAngleFromLookAtCharacterOtherEye : GreaterLessMateFloatConditional
{
    public Character? m_pOtherCharacter;

    public override T? GetResult<T>() where T : class => m_pOtherCharacter is { } c && AITask.IsLive(c) ? c as T : null;

    protected virtual Character? Target() => AIQueries.LookAtCharacter(m_pRole, m_bMate);

    protected override bool Check()
    {
        var t = Target();
        m_pOtherCharacter = t;
        if (t == null) return false;
        var q = t.LocalPosCache;
        return InBand(AITask.AngleDegrees(t.m_vLookAtPos - q, m_pRole.LocalPosCache - q));
    }
}

public class IsAngleFromOtherLookAtCharacterOtherEye : IsAngleFromLookAtCharacterOtherEye
{
    protected override Character? Target() => AIQueries.OtherLookAtCharacter(m_pRole, m_bMate);
}

public class IsAngleFromRefOtherEye : IsAngleFromLookAtCharacterOtherEye
{
    [TaskField] public BaseConditional? m_pBaseConditional;
    public override T? GetResult<T>() where T : class => null;
    protected override Character? Target() => RefResult<Character>(m_pBaseConditional);
}

/// <summary>The angle between the nearest character's facing and the direction from it to the role: whether it faces the role.</summary>
public class IsRivalForwardSelf : GreaterLessMateFloatConditional
{
    protected override bool Check()
    {
        var t = AIQueries.NearestCharacter(m_pRole, m_bMate);
        return t != null && InBand(AITask.AngleDegrees(t.ForwardCache, m_pRole.LocalPosCache - t.LocalPosCache));
    }
}

/// <summary>The sight line from the role's eye to the nearest character of a side is free of ground.</summary>
public class IsNearestInView : BaseConditional
{
    [TaskField] public bool m_bMate;
    protected override bool Check() =>
        AIQueries.NearestCharacter(m_pRole, m_bMate) is { } c && !AIQueries.GroundBetween(AITask.EyeOf(m_pRole), AITask.EyeOf(c));
}

public class IsOtherLookAtInView : BaseConditional
{
    [TaskField] public bool m_bMate;
    protected override bool Check() =>
        AIQueries.OtherLookAtCharacter(m_pRole, m_bMate) is { } c && !AIQueries.GroundBetween(AITask.EyeOf(m_pRole), AITask.EyeOf(c));
}

public class IsRefInView : BaseConditional
{
    [TaskField] public BaseConditional? m_pBaseConditional;
    protected override bool Check() =>
        RefResult<Unit>(m_pBaseConditional) is { } u && !AIQueries.GroundBetween(AITask.EyeOf(m_pRole), AITask.EyeOf(u));
}

/// <summary>Two referenced units do not see each other: ground lies between their eyes.</summary>
public class IsRefToRefNotInView : BaseConditional
{
    [TaskField] public BaseConditional? m_pBaseConditionalA;
    [TaskField] public BaseConditional? m_pBaseConditionalB;

    protected override bool Check() =>
        RefResult<Unit>(m_pBaseConditionalA) is { } a && RefResult<Unit>(m_pBaseConditionalB) is { } b
        && AIQueries.GroundBetween(AITask.EyeOf(a), AITask.EyeOf(b));
}

/// <summary>Base of the rays cast from the role's hip.</summary>
public abstract class RayConditional : BaseConditional
{
    [TaskField] public int m_vLayerMask = -1;
    [TaskField] public TriggerRule m_eQueryTriggerInteraction = TriggerRule.Ignore;

    protected bool Cast(Vector3 origin, Vector3 dir, float length) =>
        length > 0f && dir.LengthSquared() > 1e-8f && Physics.Raycast(origin, Vector3.Normalize(dir), length, m_vLayerMask, m_eQueryTriggerInteraction);
}

public class IsRayCastForward : RayConditional
{
    [TaskField] public float m_fDistance = 3f;
    protected override bool Check() => Cast(m_pRole.OffsetHipPos(), m_pRole.ForwardCache, m_fDistance);
}

/// <summary>A ray along a fixed world direction; its length is the direction's length.</summary>
public class IsRayCastDir : RayConditional
{
    [TaskField] public Vector3 m_vDir;
    public float m_fDistance;

    public override void OnWake()
    {
        base.OnWake();
        m_fDistance = m_vDir.Length();
    }

    protected override bool Check() => Cast(m_pRole.OffsetHipPos(), m_vDir, m_fDistance);
}

public class IsRayCastForwardOffset : RayConditional
{
    [TaskField] public Vector3 m_vOffset;
    [TaskField] public float m_fForwardDistance = 1f;
    public float m_fDistance;

    public override void OnWake()
    {
        base.OnWake();
        m_fDistance = m_vOffset.Length();
    }

    protected override bool Check() =>
        Cast(m_pRole.OffsetHipPos() + m_pRole.ForwardCache * m_fForwardDistance, Vector3.Transform(m_vOffset, m_pRole.LocalQuaternionCache), m_fDistance);
}
