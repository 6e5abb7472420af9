namespace Kestrelmoor.Platform.BehaviorTrees;

/// <summary>Swaps its child's success and failure.</summary>
public class Inverter : DecoratorTask
{
    public override BehaviorStatus OverrideStatus(BehaviorStatus lastChildStatus) => lastChildStatus switch
    {
        BehaviorStatus.Success => BehaviorStatus.Failure,
        BehaviorStatus.Failure => BehaviorStatus.Success,
        _ => lastChildStatus,
    };
}

/// <summary>Reports success whatever its child reported.</summary>
public class ReturnSuccess : DecoratorTask
{
    public override BehaviorStatus OverrideStatus(BehaviorStatus lastChildStatus) => BehaviorStatus.Success;
}

/// <summary>
/// Runs its child again after it finishes: <see cref="Count"/> times, or for ever with
/// <see cref="RepeatForever"/>; <see cref="EndOnFailure"/> stops at the first failure. One pass per
/// tree tick at most when the child finishes at once.
/// </summary>
public class Repeater : DecoratorTask
{
    private int _runs;
    private BehaviorStatus _last;

    [TaskField]
    public int Count { get; set; } = 1;

    [TaskField]
    public bool RepeatForever { get; set; }

    [TaskField]
    public bool EndOnFailure { get; set; }

    public override void OnStart()
    {
        _runs = 0;
        _last = BehaviorStatus.Inactive;
    }

    public override bool CanRunChild()
        => (RepeatForever || _runs < Count) && !(EndOnFailure && _last == BehaviorStatus.Failure);

    public override void OnChildStarted(int childIndex) => _runs++;

    public override void OnChildFinished(int childIndex, BehaviorStatus childStatus) => _last = childStatus;

    public override BehaviorStatus OverrideStatus(BehaviorStatus lastChildStatus)
        => lastChildStatus == BehaviorStatus.Inactive ? BehaviorStatus.Success : lastChildStatus;
}

/// <summary>Runs its child again until it succeeds.</summary>
public class UntilSuccess : DecoratorTask
{
    private BehaviorStatus _last;

    public override void OnStart() => _last = BehaviorStatus.Inactive;

    public override bool CanRunChild() => _last != BehaviorStatus.Success;

    public override void OnChildFinished(int childIndex, BehaviorStatus childStatus) => _last = childStatus;
}

/// <summary>Runs its child again until it fails.</summary>
public class UntilFailure : DecoratorTask
{
    private BehaviorStatus _last;

    public override void OnStart() => _last = BehaviorStatus.Inactive;

    public override bool CanRunChild() => _last != BehaviorStatus.Failure;

    public override void OnChildFinished(int childIndex, BehaviorStatus childStatus) => _last = childStatus;
}

/// <summary>
/// Runs its child only while <see cref="Conditional"/> (a task held in this field, not a child)
/// succeeds: it is asked when the decorator starts and, with <see cref="Reevaluate"/>, again on
/// every tick before the running child; a failure aborts the child and the decorator fails.
/// </summary>
public class ConditionalEvaluator : DecoratorTask
{
    private bool _ran;

    [TaskField]
    public ConditionalTask? Conditional { get; set; }

    [TaskField]
    public bool Reevaluate { get; set; } = true;

    public override void OnStart() => _ran = false;

    public override bool CanRunChild()
    {
        if (_ran)
        {
            return false;
        }
        return Conditional is null || Tree.EvaluateOnce(Conditional) == BehaviorStatus.Success;
    }

    public override void OnChildStarted(int childIndex) => _ran = true;

    public override bool CanContinue()
        => !Reevaluate || Conditional is null || Tree.Reevaluate(Conditional) == BehaviorStatus.Success;

    public override BehaviorStatus OverrideStatus(BehaviorStatus lastChildStatus)
        => lastChildStatus == BehaviorStatus.Inactive ? BehaviorStatus.Failure : lastChildStatus;
}
