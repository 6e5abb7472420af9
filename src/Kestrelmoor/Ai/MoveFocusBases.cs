using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Platform.BehaviorTrees;

namespace Kestrelmoor.Ai;

/// <summary>
/// Base of the movement tasks. Entering the task chooses a target once (<see cref="SelectUnit"/>) and installs
/// the task's destination step as the role's movement step; the role calls that step on every tenth frame, so
/// the destination keeps following the target after the task has ended, until another movement task takes over.
/// The task reports running for a drawn time, then the result of its selection.
/// </summary>
public abstract class MoveAction : BaseAction
{
    [TaskField] public SharedBool Mate = new();
    [TaskField] public SharedFloat MinRandomDurationTime = 0.2f;
    [TaskField] public SharedFloat MaxRandomDurationTime = 0.5f;
    [TaskField] public SharedFloat Angle = new();
    [TaskField] public SharedFloat ShakeAngle = new();
    public bool m_bMate;
    public float m_fMinRandomDurationTime, m_fMaxRandomDurationTime, m_fAngle, m_fShakeAngle;
    public float m_fRandomDurationTime = -float.MaxValue;
    public float m_fDurationTime;
    public float m_fFinalAngleY;
    public Quaternion m_vFinalQuaternion = Quaternion.Identity;
    public bool m_bFixAngle;
    public int m_iNodeId = -1;
    protected AITarget m_pDestination;
    private Func<Vector3>? m_pStep;

    /// <summary>The target chosen last, while it is still the same live unit.</summary>
    public Unit? m_pDestinationUnit => m_pDestination.Get();

    public MoveAction() => m_eResult = BehaviorStatus.Inactive;

    public override void OnWake()
    {
        base.OnWake();
        m_bMate = Mate.Value;
        m_fMinRandomDurationTime = MinRandomDurationTime.Value;
        m_fMaxRandomDurationTime = MaxRandomDurationTime.Value;
        m_fAngle = Angle.Value;
        m_fShakeAngle = ShakeAngle.Value;
        if (m_pRole == null) return;
        m_iNodeId = m_pRole.m_pCalculateActionList.Count;
        m_pStep = Step;
        m_pRole.m_pCalculateActionList.Add(() => m_pRole.m_vAIDestination = Step());
        m_bFixAngle = m_fAngle == 0f && m_fShakeAngle == 0f;
    }

    public override void OnStart()
    {
        m_fRandomDurationTime = AITask.DrawDuration(m_fMinRandomDurationTime, m_fMaxRandomDurationTime);
        m_fDurationTime = GameManager.m_fTime + m_fRandomDurationTime;
        if (m_pRole == null)
        {
            m_eResult = BehaviorStatus.Failure;
            return;
        }
        OnEnter();
        var u = SelectUnit();
        if (u != null) m_pDestination.Set(u);
        m_pRole.m_pCalculateMovePos = m_pStep;
        if (!m_bFixAngle)
        {
            m_fFinalAngleY = m_fAngle + GameUtility.RandomRange(-m_fShakeAngle, m_fShakeAngle);
            m_vFinalQuaternion = AITask.Yaw(m_fFinalAngleY);
        }
    }

    public override BehaviorStatus OnTick() => m_fDurationTime > GameManager.m_fTime ? BehaviorStatus.Running : m_eResult;

    /// <summary>Work a member does on entry before its selection (drawing a point, parsing a name).</summary>
    protected virtual void OnEnter()
    {
    }

    /// <summary>The target of this entry; sets <see cref="BaseAction.m_eResult"/>. Null keeps the previous target.</summary>
    protected virtual Unit? SelectUnit() => null;

    /// <summary>The target's position as this task reads it (refreshed; the quiet tasks read the stored one).</summary>
    protected virtual Vector3 TargetPos(Unit target) => target.LocalPosCache;

    /// <summary>The role's position plus an offset turned by the drawn yaw (no turn without an angle).</summary>
    protected Vector3 Turned(Vector3 point)
    {
        if (m_bFixAngle) return point;
        var p = m_pRole.LocalPosCache;
        return p + Vector3.Transform(point - p, m_vFinalQuaternion);
    }

    private Vector3 Step() => SetDestination() ?? m_pRole.m_vAIDestination;

    /// <summary>The destination now, or null to leave it where it is.</summary>
    protected virtual Vector3? SetDestination()
    {
        var target = m_pDestinationUnit;
        if (target == null || m_eResult == BehaviorStatus.Failure) return null;
        return Turned(TargetPos(target));
    }
}

/// <summary>A movement task for targets that do not move: it reads their stored position.</summary>
public abstract class MoveQuiet : MoveAction
{
    protected override Vector3 TargetPos(Unit target) => target.m_vLocalPosCache;
}

/// <summary>
/// Base of the focus tasks: as the movement base, for the point the role aims at; its step runs on every 19th
/// frame. The aim is raised to the target's eye height (0.65 of it while the target crouches).
/// </summary>
public abstract class FocusAction : BaseAction
{
    [TaskField] public bool m_bMate;
    [TaskField] public float m_fMinRandomDurationTime = 0.3f;
    [TaskField] public float m_fMaxRandomDurationTime = 0.8f;
    [TaskField] public float m_fAngleX;
    [TaskField] public float m_fShakeAngleX;
    [TaskField] public float m_fAngleY;
    [TaskField] public float m_fShakeAngleY;
    public float m_fFinalAngleX, m_fFinalAngleY;
    public Quaternion m_vFinalXQuaternion = Quaternion.Identity;
    public bool m_bFixAngle;
    public float m_fRandomDurationTime = -float.MaxValue;
    public float m_fDurationTime;
    public int m_iNodeId = -1;
    protected AITarget m_pDestination;
    private Func<Vector3>? m_pStep;

    public Unit? m_pDestinationUnit => m_pDestination.Get();

    public FocusAction() => m_eResult = BehaviorStatus.Inactive;

    public override void OnWake()
    {
        base.OnWake();
        if (m_pRole == null) return;
        m_iNodeId = m_pRole.m_pCalculateActionList.Count;
        m_pStep = Step;
        m_pRole.m_pCalculateActionList.Add(() => m_pRole.m_vAIFocusPos = Step());
        m_bFixAngle = m_fAngleX == 0f && m_fShakeAngleX == 0f && m_fAngleY == 0f && m_fShakeAngleY == 0f;
    }

    public override void OnStart()
    {
        m_fRandomDurationTime = AITask.DrawDuration(m_fMinRandomDurationTime, m_fMaxRandomDurationTime);
        m_fDurationTime = GameManager.m_fTime + m_fRandomDurationTime;
        if (m_pRole == null)
        {
            m_eResult = BehaviorStatus.Failure;
            return;
        }
        OnEnter();
        var u = SelectUnit();
        if (u != null) m_pDestination.Set(u);
        m_pRole.m_pCalculateFocusPos = m_pStep;
        if (!m_bFixAngle)
        {
            m_fFinalAngleY = m_fAngleY + GameUtility.RandomRange(-m_fShakeAngleY, m_fShakeAngleY);
            m_fFinalAngleX = m_fAngleX + GameUtility.RandomRange(-m_fShakeAngleX, m_fShakeAngleX);
            m_vFinalXQuaternion = AITask.Yaw(m_fFinalAngleX);
        }
    }

    public override BehaviorStatus OnTick() => m_fDurationTime > GameManager.m_fTime ? BehaviorStatus.Running : m_eResult;

    protected virtual void OnEnter()
    {
    }

    protected virtual Unit? SelectUnit() => null;

    /// <summary>Yaw about the vertical, then pitch about the role's own left axis.</summary>
    protected Quaternion FinalRotation()
    {
        var left = Vector3.Transform(-Vector3.UnitX, m_pRole.LocalQuaternionCache);
        var pitch = Quaternion.CreateFromAxisAngle(left, m_fFinalAngleY * MathX.Deg2Rad);
        return pitch * m_vFinalXQuaternion;
    }

    protected Vector3 Turned(Vector3 point)
    {
        if (m_bFixAngle) return point;
        var p = m_pRole.LocalPosCache;
        return p + Vector3.Transform(point - p, FinalRotation());
    }

    private Vector3 Step() => SetDestination() ?? m_pRole.m_vAIFocusPos;

    protected virtual Vector3? SetDestination()
    {
        var target = m_pDestinationUnit;
        if (target == null) return null;
        var focus = Turned(target.LocalPosCache);
        focus.Y += target.m_fFocusOffset * (target.m_bIsCrouch ? 0.65f : 1f);
        return focus;
    }
}

/// <summary>
/// A focus task for targets that do not move: it reads their stored position at full eye height. Its step
/// reports success once it aims at a target; a failed selection without any target stays a failure.
/// </summary>
public abstract class FocusQuiet : FocusAction
{
    protected override Vector3? SetDestination()
    {
        var target = m_pDestinationUnit;
        if (target == null) return null;
        m_eResult = BehaviorStatus.Success;
        var focus = Turned(target.m_vLocalPosCache);
        focus.Y += target.m_fFocusOffset;
        return focus;
    }
}
