using Kestrelmoor.Platform;
using Kestrelmoor.Platform.BehaviorTrees;

namespace Kestrelmoor.Ai;

// Actions that press the role's virtual buttons, the same handlers the player's touches reach.

/// <summary>Presses A once: the handler runs only when A is not already held; A stays held until a release.</summary>
public class TouchDownA : BaseAction
{
    public override void OnStart()
    {
        m_eResult = BehaviorStatus.Success;
        if (m_pRole == null || m_pRole.m_bPressA) return;
        m_pRole.OnTouchDownA();
        m_pRole.m_bPressA = true;
    }
}

public class TouchDownB : BaseAction
{
    public override void OnStart()
    {
        m_eResult = BehaviorStatus.Success;
        if (m_pRole == null || m_pRole.m_bPressB) return;
        m_pRole.OnTouchDownB();
        m_pRole.m_bPressB = true;
    }
}

/// <summary>Base of the one-shot button presses: the handler once, then success.</summary>
public abstract class TouchDownOnce : BaseAction
{
    public override void OnStart()
    {
        m_eResult = BehaviorStatus.Success;
        if (m_pRole != null) Press(m_pRole);
    }

    protected abstract void Press(Role role);
}

public class TouchDownC : TouchDownOnce { protected override void Press(Role role) => role.OnTouchDownC(); }
public class TouchDownD : TouchDownOnce { protected override void Press(Role role) => role.OnTouchDownD(); }
public class TouchDownE : TouchDownOnce { protected override void Press(Role role) => role.OnTouchDownE(); }
public class TouchDownJ : TouchDownOnce { protected override void Press(Role role) => role.OnTouchDownJ(); }
public class TouchDownK : TouchDownOnce { protected override void Press(Role role) => role.OnTouchDownK(); }
public class TouchDownN : TouchDownOnce { protected override void Press(Role role) => role.OnTouchDownN(); }
public class TouchDownPickAll : TouchDownOnce { protected override void Press(Role role) => role.OnTouchDownPickAllOrCell(); }

/// <summary>Plays an emotion drawn from [min, max) (the minimum when the bounds are equal or reversed).</summary>
public class TouchDownM : TouchDownOnce
{
    [TaskField] public int m_iMinIndex;
    [TaskField] public int m_iMaxIndex;

    protected override void Press(Role role)
    {
        role.m_iEmotionIndex = m_iMaxIndex <= m_iMinIndex ? m_iMinIndex : GameUtility.SharedRandom.Next(m_iMinIndex, m_iMaxIndex);
        role.OnTouchDownM();
    }
}

/// <summary>Plays the emotion named by a shared index, read on the first start and kept.</summary>
public class TouchDownMShareValue : TouchDownOnce
{
    [TaskField] public SharedInt Index = new();
    [TaskField] public int m_iIndex = -1;

    protected override void Press(Role role)
    {
        if (m_iIndex == -1) m_iIndex = Index.Value;
        role.m_iEmotionIndex = m_iIndex;
        role.OnTouchDownM();
    }
}

/// <summary>Casts the named magic without a readiness check.</summary>
public class TouchDownMagic : BaseAction
{
    [TaskField] public string m_sSkillGroup = "None";
    public ESkillGroup m_eSkillGroup;

    public override void OnWake()
    {
        base.OnWake();
        m_eSkillGroup = Enum.Parse<ESkillGroup>(m_sSkillGroup);
    }

    public override void OnStart()
    {
        m_eResult = BehaviorStatus.Success;
        m_pRole?.Magic(m_eSkillGroup);
    }
}

/// <summary>Casts the named magic only when it is ready; fails otherwise.</summary>
public class TouchDownWithCheckMagic : TouchDownMagic
{
    public override void OnStart()
    {
        m_eResult = BehaviorStatus.Failure;
        if (m_pRole == null || !m_pRole.MagicCheck(m_eSkillGroup, false)) return;
        m_pRole.Magic(m_eSkillGroup);
        m_eResult = BehaviorStatus.Success;
    }
}

/// <summary>A tap of A: press (when not held) and release at once.</summary>
public class TouchDownUpA : BaseAction
{
    public override void OnStart()
    {
        m_eResult = BehaviorStatus.Success;
        if (m_pRole == null) return;
        if (!m_pRole.m_bPressA)
        {
            m_pRole.OnTouchDownA();
            m_pRole.m_bPressA = true;
        }
        m_pRole.OnTouchUpA();
    }
}

/// <summary>Releases A; fails when nothing was held.</summary>
public class TouchUpA : BaseAction
{
    public override void OnStart()
    {
        m_eResult = BehaviorStatus.Failure;
        if (m_pRole == null || !m_pRole.m_bPressA) return;
        m_pRole.OnTouchUpA();
        m_eResult = BehaviorStatus.Success;
    }
}

public class TouchUpB : TouchDownOnce { protected override void Press(Role role) => role.OnTouchUpB(); }

public class AttackDirection : BaseAction
{
    [TaskField] public int m_iAttackDirection;

    public override void OnStart() => m_eResult = BehaviorStatus.Success;
}

/// <summary>Tasks of a mode without play: they fail.</summary>
public class Hyper : BaseAction { }
public class HyperStop : BaseAction { }

/// <summary>Holds A for a drawn time, pressing on every frame, and always releases it when it ends or is aborted.</summary>
public class PressedA : BaseAction
{
    [TaskField] public SharedFloat MaxRandomDurationTime = 0.5f;
    [TaskField] public SharedFloat MinRandomDurationTime = 0.1f;
    public float m_fDurationTime;
    public float m_fRandomDurationTime = -float.MaxValue;
    public float m_fMaxRandomDurationTime, m_fMinRandomDurationTime;

    public override void OnWake()
    {
        base.OnWake();
        m_fMaxRandomDurationTime = MaxRandomDurationTime.Value;
        m_fMinRandomDurationTime = MinRandomDurationTime.Value;
    }

    public override void OnStart()
    {
        m_fRandomDurationTime = AITask.DrawDuration(m_fMinRandomDurationTime, m_fMaxRandomDurationTime);
        m_fDurationTime = GameManager.m_fTime + m_fRandomDurationTime;
        m_eResult = BehaviorStatus.Success;
        m_pRole?.OnTouchDownA();
    }

    public override BehaviorStatus OnTick()
    {
        if (m_pRole == null) return BehaviorStatus.Failure;
        m_pRole.OnPressedA();
        m_pRole.m_bIsBehaviorRunning = true;
        return m_fDurationTime > GameManager.m_fTime ? BehaviorStatus.Running : m_eResult;
    }

    public override void OnEnd()
    {
        if (m_pRole == null) return;
        m_pRole.OnTouchUpA();
        m_pRole.m_bIsBehaviorRunning = false;
    }
}

/// <summary>Holds B for a drawn time; released when the task ends or is aborted.</summary>
public class PressedB : BaseAction
{
    [TaskField] public SharedFloat MaxRandomDurationTime = 0.5f;
    [TaskField] public SharedFloat MinRandomDurationTime = 0.1f;
    public float m_fDurationTime;
    public float m_fRandomDurationTime = -float.MaxValue;
    public float m_fMaxRandomDurationTime, m_fMinRandomDurationTime;

    public override void OnWake()
    {
        base.OnWake();
        m_fMaxRandomDurationTime = MaxRandomDurationTime.Value;
        m_fMinRandomDurationTime = MinRandomDurationTime.Value;
    }

    public override void OnStart()
    {
        m_fRandomDurationTime = AITask.DrawDuration(m_fMinRandomDurationTime, m_fMaxRandomDurationTime);
        m_fDurationTime = GameManager.m_fTime + m_fRandomDurationTime;
        m_eResult = BehaviorStatus.Success;
        m_bHoldDone = false;
    }

    public override BehaviorStatus OnTick()
    {
        if (m_pRole == null) return BehaviorStatus.Failure;
        m_pRole.OnPressedB();
        if (m_fDurationTime > GameManager.m_fTime) return BehaviorStatus.Running;
        m_bHoldDone = true;
        return m_eResult;
    }

    /// <summary>True once the hold ran its full time (B then stays held until a release task).</summary>
    private bool m_bHoldDone;

    /// <summary>An aborted hold lets go of B, so a guard never stays up after its branch was left.</summary>
    public override void OnEnd()
    {
        if (m_pRole != null && !m_bHoldDone) m_pRole.OnTouchUpB();
        m_bHoldDone = false;
    }
}

/// <summary>Speeds up what the role drives for a drawn time; on foot it runs for that time and fails.</summary>
public class Acceleration : BaseAction
{
    [TaskField] public SharedFloat MaxRandomDurationTime = 0.5f;
    [TaskField] public SharedFloat MinRandomDurationTime = 0.1f;
    public float m_fDurationTime;
    public float m_fRandomDurationTime = -float.MaxValue;

    public override void OnStart()
    {
        m_eResult = BehaviorStatus.Failure;
        m_fRandomDurationTime = AITask.DrawDuration(MinRandomDurationTime.Value, MaxRandomDurationTime.Value);
        m_fDurationTime = GameManager.m_fTime + m_fRandomDurationTime;
        var drivable = m_pRole?.m_pDrivable;
        if (drivable == null) return;
        Apply(drivable);
        m_eResult = BehaviorStatus.Success;
    }

    protected virtual void Apply(IDrivable drivable) => drivable.Acceleration();

    public override BehaviorStatus OnTick() => m_fDurationTime > GameManager.m_fTime ? BehaviorStatus.Running : m_eResult;
}

public class Deceleration : Acceleration
{
    protected override void Apply(IDrivable drivable) => drivable.Deceleration();
}

public class Success : ActionTask { public override BehaviorStatus OnTick() => BehaviorStatus.Success; }
public class Failure : ActionTask { public override BehaviorStatus OnTick() => BehaviorStatus.Failure; }
public class Running : ActionTask { public override BehaviorStatus OnTick() => BehaviorStatus.Running; }

/// <summary>Shows a floating text for a second and succeeds.</summary>
public class ShowFlowText : ActionTask
{
    [TaskField] public string m_sText = "";

    public override BehaviorStatus OnTick()
    {
        UIManager.Instance?.ShowFlowText(m_sText, 0f, 0f, 1f);
        return BehaviorStatus.Success;
    }
}
