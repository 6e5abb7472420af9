namespace Kestrelmoor.Platform.BehaviorTrees;

/// <summary>
/// Runs children in order until one ends with <see cref="StopStatus"/>; ends with the last finished
/// child's status, or <see cref="EmptyStatus"/> when every child was skipped.
/// </summary>
public abstract class InOrderComposite : CompositeTask
{
    protected int CurrentIndex;
    protected BehaviorStatus ExecutionStatus;

    /// <summary>The child status that ends the run early.</summary>
    protected abstract BehaviorStatus StopStatus { get; }

    /// <summary>The result when no child ran to a status (all skipped).</summary>
    protected abstract BehaviorStatus EmptyStatus { get; }

    public override void OnStart()
    {
        CurrentIndex = 0;
        ExecutionStatus = BehaviorStatus.Inactive;
    }

    public override bool CanRunChild() => CurrentIndex < Children.Count && ExecutionStatus != StopStatus;

    public override int CurrentChildIndex() => CurrentIndex;

    public override void OnChildFinished(int childIndex, BehaviorStatus childStatus)
    {
        CurrentIndex++;
        if (childStatus != BehaviorStatus.Inactive)
        {
            ExecutionStatus = childStatus;
        }
    }

    public override void OnConditionalAbort(int childIndex)
    {
        CurrentIndex = childIndex;
        ExecutionStatus = BehaviorStatus.Inactive;
    }

    public override BehaviorStatus OverrideStatus(BehaviorStatus lastChildStatus)
        => ExecutionStatus == BehaviorStatus.Inactive ? EmptyStatus : ExecutionStatus;
}

/// <summary>Runs children in order until one fails; succeeds when every child succeeded (or all were skipped).</summary>
public class Sequence : InOrderComposite
{
    protected override BehaviorStatus StopStatus => BehaviorStatus.Failure;
    protected override BehaviorStatus EmptyStatus => BehaviorStatus.Success;
}

/// <summary>Runs children in order until one succeeds; fails when every child failed (or all were skipped).</summary>
public class Selector : InOrderComposite
{
    protected override BehaviorStatus StopStatus => BehaviorStatus.Success;
    protected override BehaviorStatus EmptyStatus => BehaviorStatus.Failure;
}

/// <summary>
/// Shared base of the composites that visit their children in an order chosen at each start.
/// <see cref="FillOrder(List{int})"/> lists the child indices; the run walks them like a sequence or a selector.
/// </summary>
public abstract class OrderedComposite : CompositeTask
{
    private readonly List<int> _order = [];
    private int _position;
    private BehaviorStatus _executionStatus;

    /// <summary>True: stop at the first failure (sequence); false: stop at the first success (selector).</summary>
    protected abstract bool StopsOnFailure { get; }

    protected abstract void FillOrder(List<int> order);

    public override void OnStart()
    {
        _order.Clear();
        FillOrder(_order);
        _position = 0;
        _executionStatus = BehaviorStatus.Inactive;
    }

    public override bool CanRunChild()
    {
        var stop = StopsOnFailure ? BehaviorStatus.Failure : BehaviorStatus.Success;
        return _position < _order.Count && _executionStatus != stop;
    }

    public override int CurrentChildIndex() => _order[_position];

    public override void OnChildFinished(int childIndex, BehaviorStatus childStatus)
    {
        _position++;
        if (childStatus != BehaviorStatus.Inactive)
        {
            _executionStatus = childStatus;
        }
    }

    public override void OnConditionalAbort(int childIndex)
    {
        var at = _order.IndexOf(childIndex);
        _position = at < 0 ? 0 : at;
        _executionStatus = BehaviorStatus.Inactive;
    }

    public override BehaviorStatus OverrideStatus(BehaviorStatus lastChildStatus)
    {
        if (_executionStatus != BehaviorStatus.Inactive)
        {
            return _executionStatus;
        }
        return StopsOnFailure ? BehaviorStatus.Success : BehaviorStatus.Failure;
    }
}

/// <summary>Base of the shuffling composites: the tree's generator, or an own one when seeded.</summary>
public abstract class RandomOrderComposite : OrderedComposite
{
    private Random? _own;

    /// <summary>The seed of an own generator, used when <see cref="UseSeed"/> is set.</summary>
    [TaskField]
    public int Seed { get; set; }

    [TaskField]
    public bool UseSeed { get; set; }

    public override void OnWake() => _own = UseSeed ? SeededRandom.Create(Seed) : null;

    protected override void FillOrder(List<int> order)
    {
        for (var i = 0; i < Children.Count; i++)
        {
            order.Add(i);
        }
        var random = _own ?? Tree.Random;
        for (var i = order.Count - 1; i > 0; i--)
        {
            var j = random.Next(i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }
    }
}

/// <summary>A selector that tries its children in a fresh random order at each start.</summary>
public class RandomSelector : RandomOrderComposite
{
    protected override bool StopsOnFailure => false;
}

/// <summary>A sequence that runs its children in a fresh random order at each start.</summary>
public class RandomSequence : RandomOrderComposite
{
    protected override bool StopsOnFailure => true;
}

/// <summary>A selector that tries its children by their <see cref="BehaviorTask.GetPriority"/>, highest first.</summary>
public class PrioritySelector : OrderedComposite
{
    private float[] _priorities = [];

    protected override bool StopsOnFailure => false;

    protected override void FillOrder(List<int> order)
    {
        if (_priorities.Length != Children.Count)
        {
            _priorities = new float[Children.Count];
        }
        for (var i = 0; i < Children.Count; i++)
        {
            order.Add(i);
            _priorities[i] = Children[i].GetPriority();
        }
        // Stable: equal priorities keep child order.
        var priorities = _priorities;
        order.Sort((a, b) =>
        {
            var byPriority = priorities[b].CompareTo(priorities[a]);
            return byPriority != 0 ? byPriority : a.CompareTo(b);
        });
    }
}

/// <summary>How many children must report an outcome for a parallel composite to take it.</summary>
public enum ParallelRule
{
    /// <summary>The first child with the outcome decides.</summary>
    One,
    /// <summary>Every child that ran must have the outcome.</summary>
    All,
}

/// <summary>
/// Runs all children at once (registered for assets as "Parallel"). By default it fails as soon as
/// one child fails and succeeds when all
/// children have succeeded; <see cref="SuccessRule"/> and <see cref="FailureRule"/> change that.
/// </summary>
public class ParallelSequence : ParallelCompositeTask
{
    private int _nextToStart;

    [TaskField]
    public ParallelRule SuccessRule { get; set; } = ParallelRule.All;

    [TaskField]
    public ParallelRule FailureRule { get; set; } = ParallelRule.One;

    public override void OnStart() => _nextToStart = 0;

    public override bool CanRunChild() => _nextToStart < Children.Count;

    public override int CurrentChildIndex() => _nextToStart;

    public override void OnChildStarted(int childIndex) => _nextToStart = childIndex + 1;

    public override BehaviorStatus Decide(ReadOnlySpan<BehaviorStatus> childStatuses)
    {
        int success = 0, failure = 0, running = 0, ran = 0;
        foreach (var status in childStatuses)
        {
            switch (status)
            {
                case BehaviorStatus.Success:
                    success++;
                    ran++;
                    break;
                case BehaviorStatus.Failure:
                    failure++;
                    ran++;
                    break;
                case BehaviorStatus.Running:
                    running++;
                    ran++;
                    break;
            }
        }
        if (FailureRule == ParallelRule.One && failure > 0)
        {
            return BehaviorStatus.Failure;
        }
        if (SuccessRule == ParallelRule.One && success > 0)
        {
            return BehaviorStatus.Success;
        }
        if (running > 0)
        {
            return BehaviorStatus.Running;
        }
        // Everything that ran has finished.
        if (SuccessRule == ParallelRule.All && failure == 0 && success > 0)
        {
            return BehaviorStatus.Success;
        }
        if (FailureRule == ParallelRule.All && success == 0 && failure > 0)
        {
            return BehaviorStatus.Failure;
        }
        if (ran == 0)
        {
            return BehaviorStatus.Success;
        }
        // Mixed outcomes that satisfy neither "all" rule: success needs every child.
        return SuccessRule == ParallelRule.All ? BehaviorStatus.Failure : BehaviorStatus.Success;
    }
}

/// <summary>Runs all children at once; succeeds as soon as one succeeds, fails when all failed.</summary>
public class ParallelSelector : ParallelSequence
{
    public ParallelSelector()
    {
        SuccessRule = ParallelRule.One;
        FailureRule = ParallelRule.All;
    }
}

/// <summary>Runs all children at once and ends with the first child that finishes, taking its status.</summary>
public class ParallelComplete : ParallelSequence
{
    public override BehaviorStatus Decide(ReadOnlySpan<BehaviorStatus> childStatuses)
    {
        var anyRunning = false;
        foreach (var status in childStatuses)
        {
            if (status is BehaviorStatus.Success or BehaviorStatus.Failure)
            {
                return status;
            }
            anyRunning |= status == BehaviorStatus.Running;
        }
        return anyRunning ? BehaviorStatus.Running : BehaviorStatus.Success;
    }
}
