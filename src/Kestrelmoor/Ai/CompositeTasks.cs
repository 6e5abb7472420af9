using Kestrelmoor.Platform;
using Kestrelmoor.Platform.BehaviorTrees;

namespace Kestrelmoor.Ai;

/// <summary>
/// A weighted random selector without replacement: each run tries its children in a weighted random order,
/// each at most once, and ends with success at the first child that succeeds or with failure after every child
/// of non-zero weight has failed. A child of weight 0 never runs.
/// </summary>
public class RandomPrioritySelector : CompositeTask
{
    /// <summary>Sent when no child is left; the tree never runs an index outside its children.</summary>
    public const int NoChild = 9999;

    [TaskField] public List<int> m_pProbabilityList = new();
    public readonly List<int> m_pProbabilityListGCAvoid = new();
    public readonly List<int> m_pProbabilityTempList = new();
    public int m_iProbabilitySum;
    public int m_iProbabilitySumTemp;
    public int m_iCurrentChildIndex;
    public BehaviorStatus executionStatus;

    public override void OnWake()
    {
        m_pProbabilityListGCAvoid.Clear();
        m_iProbabilitySum = 0;
        // Weights past the last child can never run; leaving them out keeps the sum honest.
        int n = Math.Min(m_pProbabilityList.Count, Children.Count);
        for (int i = 0; i < n; i++)
        {
            int w = Math.Max(0, m_pProbabilityList[i]);
            m_pProbabilityListGCAvoid.Add(w);
            m_iProbabilitySum += w;
        }
        m_iProbabilitySumTemp = -1;
    }

    public override void OnStart()
    {
        if (m_iProbabilitySum != m_iProbabilitySumTemp || m_pProbabilityTempList.Count != m_pProbabilityListGCAvoid.Count) RefillWeights();
        executionStatus = BehaviorStatus.Inactive;
    }

    protected void RefillWeights()
    {
        m_iProbabilitySumTemp = m_iProbabilitySum;
        m_pProbabilityTempList.Clear();
        m_pProbabilityTempList.AddRange(m_pProbabilityListGCAvoid);
    }

    public override bool CanRunChild() => m_iProbabilitySumTemp > 0 && executionStatus != BehaviorStatus.Success;

    public override int CurrentChildIndex() => Draw();

    /// <summary>A child drawn by the working weights, or <see cref="NoChild"/> when every weight is 0.</summary>
    protected int Draw()
    {
        if (m_iProbabilitySumTemp <= 0) return NoChild;
        int r = Tree.Random.Next(m_iProbabilitySumTemp);
        int sum = 0;
        for (int i = 0; i < m_pProbabilityTempList.Count; i++)
        {
            int w = m_pProbabilityTempList[i];
            sum += w;
            if (sum > r && w != 0)
            {
                m_iCurrentChildIndex = i;
                return i;
            }
        }
        return NoChild;
    }

    public override void OnChildFinished(int childIndex, BehaviorStatus childStatus)
    {
        if (childStatus is BehaviorStatus.Success or BehaviorStatus.Running)
        {
            executionStatus = childStatus;
            return;
        }
        Strike(childIndex);
        executionStatus = childStatus == BehaviorStatus.Failure ? BehaviorStatus.Failure : executionStatus;
    }

    protected void Strike(int childIndex)
    {
        if ((uint)childIndex >= (uint)m_pProbabilityTempList.Count) return;
        m_iProbabilitySumTemp -= m_pProbabilityTempList[childIndex];
        m_pProbabilityTempList[childIndex] = 0;
    }

    public override void OnConditionalAbort(int childIndex) => executionStatus = BehaviorStatus.Inactive;

    public override void OnEnd() => executionStatus = BehaviorStatus.Inactive;

    public override BehaviorStatus OverrideStatus(BehaviorStatus lastChildStatus) =>
        executionStatus == BehaviorStatus.Success ? BehaviorStatus.Success : BehaviorStatus.Failure;
}

/// <summary>
/// The weighted random selector with its choice held for a random time: a new run within the hold takes the same
/// child again without a draw; a failure ends the hold and draws another child.
/// </summary>
public class TimeRandomPrioritySelector : RandomPrioritySelector
{
    [TaskField] public float m_fMinRandomDurationTime = 5f;
    [TaskField] public float m_fMaxRandomDurationTime = 10f;
    public float m_fDurationTime;
    public float m_fRandomDurationTime = -float.MaxValue;

    public override int CurrentChildIndex()
    {
        if (m_fDurationTime > GameManager.m_fTime && (uint)m_iCurrentChildIndex < (uint)m_pProbabilityTempList.Count
            && m_pProbabilityTempList[m_iCurrentChildIndex] != 0)
            return m_iCurrentChildIndex;
        m_fRandomDurationTime = AITask.DrawDuration(m_fMinRandomDurationTime, m_fMaxRandomDurationTime);
        m_fDurationTime = GameManager.m_fTime + m_fRandomDurationTime;
        return Draw();
    }

    public override void OnChildFinished(int childIndex, BehaviorStatus childStatus)
    {
        base.OnChildFinished(childIndex, childStatus);
        if (childStatus is not (BehaviorStatus.Success or BehaviorStatus.Running)) m_fDurationTime = -float.MaxValue;
    }
}

/// <summary>One weighted child per run, the choice held for a random time; the run ends with that child's status.</summary>
public class TimeRandomPriorityComplete : TimeRandomPrioritySelector
{
    public override bool CanRunChild() =>
        m_iProbabilitySumTemp > 0 && executionStatus is BehaviorStatus.Inactive or BehaviorStatus.Running;

    public override void OnChildFinished(int childIndex, BehaviorStatus childStatus)
    {
        if (childStatus is BehaviorStatus.Success or BehaviorStatus.Failure) executionStatus = childStatus;
        else if (childStatus == BehaviorStatus.Inactive) executionStatus = BehaviorStatus.Failure;
    }

    public override BehaviorStatus OverrideStatus(BehaviorStatus lastChildStatus) =>
        executionStatus == BehaviorStatus.Success ? BehaviorStatus.Success : BehaviorStatus.Failure;
}

/// <summary>A conditional that another branch can flip for a while through <see cref="TimeInterrupt"/>.</summary>
public class IsTimeInterrupt : ConditionalTask
{
    [TaskField] public SharedFloat MinRandomDurationTime = 5f;
    [TaskField] public SharedFloat MaxRandomDurationTime = 10f;
    public float m_fDurationTime;
    public float m_fRandomDurationTime = -float.MaxValue;
    public BehaviorStatus m_eResult = BehaviorStatus.Failure;
    public float m_fMinRandomDurationTime, m_fMaxRandomDurationTime;

    public override void OnWake()
    {
        m_fMinRandomDurationTime = MinRandomDurationTime.Value;
        m_fMaxRandomDurationTime = MaxRandomDurationTime.Value;
    }

    public virtual void DoInterrupt()
    {
    }

    protected void Latch(BehaviorStatus result)
    {
        m_fRandomDurationTime = AITask.DrawDuration(m_fMinRandomDurationTime, m_fMaxRandomDurationTime);
        m_fDurationTime = GameManager.m_fTime + m_fRandomDurationTime;
        m_eResult = result;
    }
}

/// <summary>Fails until an interrupt, then succeeds for the drawn time.</summary>
public class IsTimeInterruptFailureToSuccess : IsTimeInterrupt
{
    public override void OnWake()
    {
        base.OnWake();
        m_eResult = BehaviorStatus.Failure;
    }

    public override BehaviorStatus OnTick()
    {
        if (m_fDurationTime > GameManager.m_fTime) return m_eResult;
        m_eResult = BehaviorStatus.Failure;
        return BehaviorStatus.Failure;
    }

    public override void DoInterrupt() => Latch(BehaviorStatus.Success);
}

/// <summary>Succeeds until an interrupt, then fails for the drawn time.</summary>
public class IsTimeInterruptSuccessToFailure : IsTimeInterrupt
{
    public override void OnWake()
    {
        base.OnWake();
        m_eResult = BehaviorStatus.Success;
    }

    public override BehaviorStatus OnTick()
    {
        if (m_fDurationTime > GameManager.m_fTime) return m_eResult;
        m_eResult = BehaviorStatus.Success;
        return BehaviorStatus.Success;
    }

    public override void DoInterrupt() => Latch(BehaviorStatus.Failure);
}

/// <summary>Succeeds only within the frame of the interrupt.</summary>
public class IsInterruptFailureToSuccess : IsTimeInterrupt
{
    public int m_iTimeframeCount = int.MinValue;

    public override void OnWake()
    {
        base.OnWake();
        m_eResult = BehaviorStatus.Failure;
    }

    public override void DoInterrupt()
    {
        m_eResult = BehaviorStatus.Success;
        m_iTimeframeCount = GameManager.m_iTimeframeCount;
    }

    public override BehaviorStatus OnTick()
    {
        if (m_iTimeframeCount == GameManager.m_iTimeframeCount) return m_eResult;
        m_eResult = BehaviorStatus.Failure;
        return BehaviorStatus.Failure;
    }
}

/// <summary>Interrupts every linked conditional, in order, and succeeds.</summary>
public class TimeInterrupt : ActionTask
{
    [TaskField] public IsTimeInterrupt[] m_pIsTimeInterrupt = [];

    public override BehaviorStatus OnTick()
    {
        foreach (var target in m_pIsTimeInterrupt) target?.DoInterrupt();
        return BehaviorStatus.Success;
    }
}

/// <summary>A chance re-rolled every few seconds and constant in between; the first tick always rolls.</summary>
public class IsTimeRandomProbability : BaseConditional
{
    [TaskField] public SharedFloat MinRandomDurationTime = 5f;
    [TaskField] public SharedFloat MaxRandomDurationTime = 10f;
    [TaskField] public SharedFloat SuccessProbability = 1f;
    public float m_fDurationTime;
    public float m_fRandomDurationTime = -float.MaxValue;
    public bool m_bResult;
    public float m_fMinRandomDurationTime, m_fMaxRandomDurationTime, m_fSuccessProbability;

    public override void OnWake()
    {
        base.OnWake();
        m_fMinRandomDurationTime = MinRandomDurationTime.Value;
        m_fMaxRandomDurationTime = MaxRandomDurationTime.Value;
        m_fSuccessProbability = SuccessProbability.Value;
    }

    protected override bool Check()
    {
        if (m_fDurationTime > GameManager.m_fTime) return m_bResult;
        m_fRandomDurationTime = AITask.DrawDuration(m_fMinRandomDurationTime, m_fMaxRandomDurationTime);
        m_fDurationTime = GameManager.m_fTime + m_fRandomDurationTime;
        m_bResult = GameUtility.RandomRange(0f, 1f) < m_fSuccessProbability;
        return m_bResult;
    }
}

/// <summary>As <see cref="IsTimeRandomProbability"/>, with the chance the role's AI level times a factor.</summary>
public class IsTimeAILevelRandomProbability : IsTimeRandomProbability
{
    [TaskField] public float m_fSuccessProbabilityMultipy = 1f;

    public override void OnWake()
    {
        base.OnWake();
        m_fSuccessProbability = (m_pRole?.m_fAILevel ?? 0f) * m_fSuccessProbabilityMultipy;
    }
}

/// <summary>A fresh roll on every tick.</summary>
public class IsRandomProbability : ConditionalTask
{
    [TaskField] public SharedFloat SuccessProbability = 0.5f;
    [TaskField] public SharedInt Seed = new();
    [TaskField] public SharedBool UseSeed = new();
    public float m_fSuccessProbability;

    public override void OnWake()
    {
        m_fSuccessProbability = SuccessProbability.Value;
        if (UseSeed.Value) Tree.Reseed(Seed.Value);
    }

    public override BehaviorStatus OnTick() =>
        Tree.Random.NextSingle() < m_fSuccessProbability ? BehaviorStatus.Success : BehaviorStatus.Failure;
}

/// <summary>A wait that shrinks with the AI level: the full wait at level 0, none at level 1; then success.</summary>
public class WaitByAILevel : BaseAction
{
    [TaskField] public float m_fWaitTime = 0.1f;
    public float m_fDurationTime;

    public override void OnStart()
    {
        base.OnStart();
        m_fDurationTime = GameManager.m_fTime;
    }

    public override BehaviorStatus OnTick()
    {
        float level = m_pRole?.m_fAILevel ?? 0f;
        float wait = m_fWaitTime + (0f - m_fWaitTime) * MathX.Clamp01(level);
        return wait > GameManager.m_fTime - m_fDurationTime ? BehaviorStatus.Running : BehaviorStatus.Success;
    }
}
