namespace Kestrelmoor.Platform.BehaviorTrees;

/// <summary>
/// One loaded instance of a behaviour tree: its tasks, its named variables, its random generator and
/// its execution state. It runs only when ticked. A tick first re-asks the conditionals watched by
/// conditional aborts, then continues every running branch until each one reports running or the
/// root finishes. A task is entered at most once per tick, so a loop of instant tasks advances one
/// pass per tick instead of spinning.
/// </summary>
public sealed class BehaviorTree
{
    private readonly List<BehaviorTask> _tasks = [];
    private readonly List<Reevaluation> _reevaluations = [];
    private readonly Dictionary<string, BehaviorTask> _byId = new(StringComparer.Ordinal);
    private bool _restartPending;

    public BehaviorTree(BehaviorTask root, SharedVariableSet? variables = null, int seed = 0, string name = "",
        IEnumerable<BehaviorTask>? fieldTasks = null)
    {
        Root = root;
        Name = name;
        Variables = variables ?? new SharedVariableSet();
        Random = SeededRandom.Create(seed);
        Collect(root, null, -1);
        if (fieldTasks is not null)
        {
            foreach (var task in fieldTasks)
            {
                Collect(task, null, -1);
            }
        }
    }

    public string Name { get; }

    public BehaviorTask Root { get; }

    /// <summary>Every task of the tree in depth-first order, followed by tasks held in fields.</summary>
    public IReadOnlyList<BehaviorTask> Tasks => _tasks;

    public SharedVariableSet Variables { get; }

    /// <summary>The tree's own generator, for composites and tasks that draw at random.</summary>
    public Random Random { get; private set; }

    /// <summary>The scene object whose runner loaded the tree, if any.</summary>
    public SceneObject? Owner { get; set; }

    /// <summary>When set, a finished root is entered again on the next tick.</summary>
    public bool RestartWhenComplete { get; set; }

    public bool IsWoken { get; private set; }

    public bool IsStarted { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>True after the root finished (and no restart is due).</summary>
    public bool IsComplete => IsStarted && !Root.IsRunning && Status is BehaviorStatus.Success or BehaviorStatus.Failure && !_restartPending;

    /// <summary>Running while the root runs, else the root's last result, or inactive.</summary>
    public BehaviorStatus Status { get; private set; }

    /// <summary>Number of ticks that ran tasks since the tree was loaded.</summary>
    public int TickCount { get; private set; }

    /// <summary>Raised when the root finishes, with its result.</summary>
    public event Action<BehaviorTree, BehaviorStatus>? Completed;

    /// <summary>
    /// Receives an exception thrown by a task hook, with a context naming the tree and the task. The
    /// failing hook counts as a failure of the task and the tree goes on. Unset, the engine log gets it.
    /// </summary>
    public Action<Exception, string>? ErrorSink { get; set; }

    public void Reseed(int seed) => Random = SeededRandom.Create(seed);

    public BehaviorTask? FindTask(string nodeId) => _byId.GetValueOrDefault(nodeId);

    public T? FindTask<T>() where T : BehaviorTask
    {
        foreach (var task in _tasks)
        {
            if (task is T typed)
            {
                return typed;
            }
        }
        return null;
    }

    /// <summary>Calls every task's wake hook once; later calls do nothing.</summary>
    public void Wake()
    {
        if (IsWoken)
        {
            return;
        }
        IsWoken = true;
        foreach (var task in _tasks)
        {
            Guard(task, "wake", static t => t.OnWake());
        }
    }

    /// <summary>Marks the tree started; the root is entered on the next tick (waking the tree first).</summary>
    public void Start()
    {
        if (IsStarted)
        {
            return;
        }
        IsStarted = true;
        IsPaused = false;
        _restartPending = false;
        Status = BehaviorStatus.Inactive;
    }

    /// <summary>Ends every running task (end hooks run) and returns the tree to not started.</summary>
    public void Stop()
    {
        if (Root.IsRunning)
        {
            Abort(Root);
        }
        _reevaluations.Clear();
        IsStarted = false;
        IsPaused = false;
        _restartPending = false;
        Status = BehaviorStatus.Inactive;
    }

    /// <summary>Stops and starts again from the root; tasks keep what they learned when they woke.</summary>
    public void Restart()
    {
        Stop();
        Start();
    }

    public void Pause()
    {
        if (!IsStarted || IsPaused)
        {
            return;
        }
        IsPaused = true;
        NotifyPause(Root, true);
    }

    public void Resume()
    {
        if (!IsPaused)
        {
            return;
        }
        IsPaused = false;
        NotifyPause(Root, false);
    }

    /// <summary>Runs the tree once. Does nothing unless started and not paused.</summary>
    public BehaviorStatus Tick()
    {
        if (!IsStarted || IsPaused)
        {
            return Status;
        }
        Wake();
        if (!Root.IsRunning)
        {
            if (Status is BehaviorStatus.Success or BehaviorStatus.Failure && !_restartPending)
            {
                return Status;
            }
            _restartPending = false;
        }
        TickCount++;
        EvaluateAborts();
        var status = Run(Root);
        if (status == BehaviorStatus.Running)
        {
            Status = BehaviorStatus.Running;
            return status;
        }
        // A root that ran nothing (all children skipped) counts as failed.
        Status = status == BehaviorStatus.Inactive ? BehaviorStatus.Failure : status;
        _reevaluations.Clear();
        _restartPending = RestartWhenComplete;
        Completed?.Invoke(this, Status);
        return Status;
    }

    /// <summary>
    /// Runs a task that is held in another task's field (not a child) through one whole entry:
    /// start, one tick, end. A task that reports running is ended and reported as running.
    /// </summary>
    public BehaviorStatus EvaluateOnce(BehaviorTask task)
    {
        Guard(task, "start", static t => t.OnStart());
        var status = GuardTick(task);
        task.Status = status;
        Guard(task, "end", static t => t.OnEnd());
        return status;
    }

    /// <summary>Re-asks a field-held conditional without a new entry.</summary>
    public BehaviorStatus Reevaluate(BehaviorTask task)
    {
        var status = GuardTick(task);
        task.Status = status;
        return status;
    }

    private void Collect(BehaviorTask task, ParentTask? parent, int index)
    {
        if (task.IsAttached)
        {
            throw new InvalidOperationException($"Task '{task.Name}' already belongs to a tree.");
        }
        task.Attach(this);
        task.Parent = parent;
        task.IndexInParent = index;
        task.Order = _tasks.Count;
        if (task.Name.Length == 0)
        {
            task.Name = task.GetType().Name;
        }
        _tasks.Add(task);
        if (task.NodeId.Length > 0)
        {
            _byId.TryAdd(task.NodeId, task);
        }
        if (task is ParentTask p)
        {
            if (p is DecoratorTask && p.ChildList.Count != 1)
            {
                throw new InvalidOperationException($"Decorator '{task.Name}' needs exactly one child.");
            }
            p.ChildStatuses = new BehaviorStatus[p.ChildList.Count];
            p.ChildActive = new bool[p.ChildList.Count];
            for (var i = 0; i < p.ChildList.Count; i++)
            {
                Collect(p.ChildList[i], p, i);
            }
        }
    }

    // ---- execution ---------------------------------------------------------------------------

    private BehaviorStatus Run(BehaviorTask task)
    {
        if (!task.IsRunning)
        {
            Enter(task);
        }
        BehaviorStatus status;
        if (task is ParentTask parent)
        {
            status = parent.RunsChildrenInParallel ? RunParallel((ParallelCompositeTask)parent) : RunSequential(parent);
        }
        else
        {
            status = GuardTick(task);
        }
        if (status == BehaviorStatus.Running)
        {
            return status;
        }
        Exit(task, status);
        return status;
    }

    private void Enter(BehaviorTask task)
    {
        task.IsRunning = true;
        task.Status = BehaviorStatus.Running;
        task.StartedAtTick = TickCount;
        if (task is ParentTask p)
        {
            p.ActiveChild = null;
            p.ChildrenLaunched = false;
            p.LastChildStatus = BehaviorStatus.Inactive;
            Array.Fill(p.ChildStatuses, BehaviorStatus.Inactive);
            Array.Fill(p.ChildActive, false);
        }
        Guard(task, "start", static t => t.OnStart());
    }

    private BehaviorStatus RunSequential(ParentTask p)
    {
        while (true)
        {
            var active = p.ActiveChild;
            if (active is not null)
            {
                if (p is DecoratorTask decorator && active.StartedAtTick != TickCount && !GuardCanContinue(decorator))
                {
                    Abort(active);
                    p.ActiveChild = null;
                    p.LastChildStatus = BehaviorStatus.Failure;
                    break;
                }
                var status = Run(active);
                if (status == BehaviorStatus.Running)
                {
                    return BehaviorStatus.Running;
                }
                p.ActiveChild = null;
                p.LastChildStatus = status;
                p.ChildStatuses[active.IndexInParent] = status;
                GuardChildFinished(p, active.IndexInParent, status);
                continue;
            }
            if (!GuardCanRunChild(p))
            {
                break;
            }
            var index = GuardChildIndex(p);
            if ((uint)index >= (uint)p.ChildList.Count)
            {
                break;
            }
            var child = p.ChildList[index];
            if (child.StartedAtTick == TickCount)
            {
                // Entered once already in this tick: go on from here next tick.
                return BehaviorStatus.Running;
            }
            if (child.Disabled)
            {
                child.StartedAtTick = TickCount;
                GuardChildStarted(p, index);
                GuardChildFinished(p, index, BehaviorStatus.Inactive);
                continue;
            }
            GuardChildStarted(p, index);
            p.ActiveChild = child;
        }
        return GuardOverride(p, p.LastChildStatus);
    }

    private BehaviorStatus RunParallel(ParallelCompositeTask p)
    {
        var count = p.ChildList.Count;
        if (!p.ChildrenLaunched)
        {
            p.ChildrenLaunched = true;
            // First tick of this entry: start every child the composite lets run.
            while (GuardCanRunChild(p))
            {
                var index = GuardChildIndex(p);
                if ((uint)index >= (uint)count || p.ChildActive[index] || p.ChildStatuses[index] != BehaviorStatus.Inactive)
                {
                    break;
                }
                GuardChildStarted(p, index);
                if (p.ChildList[index].Disabled)
                {
                    GuardChildFinished(p, index, BehaviorStatus.Inactive);
                    continue;
                }
                p.ChildActive[index] = true;
                p.ChildStatuses[index] = BehaviorStatus.Running;
            }
        }
        for (var i = 0; i < count; i++)
        {
            if (!p.ChildActive[i])
            {
                continue;
            }
            var status = Run(p.ChildList[i]);
            if (status == BehaviorStatus.Running)
            {
                continue;
            }
            p.ChildActive[i] = false;
            p.ChildStatuses[i] = status;
            p.LastChildStatus = status;
            GuardChildFinished(p, i, status);
        }
        // Every running child had its tick in this pass; the rule then sees all of their results.
        var decision = GuardDecide(p);
        if (decision != BehaviorStatus.Running)
        {
            AbortParallelChildren(p);
            return GuardOverride(p, decision);
        }
        return AnyActive(p) ? BehaviorStatus.Running : GuardOverride(p, p.LastChildStatus);
    }

    private static bool AnyActive(ParentTask p)
    {
        foreach (var active in p.ChildActive)
        {
            if (active)
            {
                return true;
            }
        }
        return false;
    }

    private void AbortParallelChildren(ParentTask p)
    {
        for (var i = 0; i < p.ChildList.Count; i++)
        {
            if (p.ChildActive[i])
            {
                Abort(p.ChildList[i]);
                p.ChildActive[i] = false;
            }
        }
    }

    private void Exit(BehaviorTask task, BehaviorStatus status)
    {
        task.IsRunning = false;
        task.Status = status;
        Guard(task, "end", static t => t.OnEnd());
        if (task is ConditionalTask conditional)
        {
            Record(conditional, status);
        }
        else if (task is ParentTask parent)
        {
            DropScope(parent);
        }
    }

    /// <summary>Ends a running task and everything running beneath it, deepest first.</summary>
    private void Abort(BehaviorTask task)
    {
        if (!task.IsRunning)
        {
            return;
        }
        if (task is ParentTask parent)
        {
            if (parent.ActiveChild is not null)
            {
                Abort(parent.ActiveChild);
                parent.ActiveChild = null;
            }
            AbortParallelChildren(parent);
            DropScope(parent);
        }
        task.IsRunning = false;
        task.Status = BehaviorStatus.Inactive;
        Guard(task, "end", static t => t.OnEnd());
    }

    private void NotifyPause(BehaviorTask task, bool paused)
    {
        if (!task.IsRunning)
        {
            return;
        }
        Guard(task, "pause", paused ? static t => t.OnPause(true) : static t => t.OnPause(false));
        if (task is ParentTask parent)
        {
            if (parent.ActiveChild is not null)
            {
                NotifyPause(parent.ActiveChild, paused);
            }
            for (var i = 0; i < parent.ChildList.Count; i++)
            {
                if (parent.ChildActive[i])
                {
                    NotifyPause(parent.ChildList[i], paused);
                }
            }
        }
    }

    // ---- conditional aborts -------------------------------------------------------------------

    private sealed class Reevaluation
    {
        public required ConditionalTask Conditional;
        public BehaviorStatus Status;
        public required CompositeTask Composite;
        public int BranchInComposite;
        public CompositeTask? Scope;
        public int BranchInScope;
    }

    private static (CompositeTask? composite, int branch) NearestComposite(BehaviorTask task)
    {
        var branch = task.IndexInParent;
        var parent = task.Parent;
        while (parent is not null)
        {
            if (parent is CompositeTask composite)
            {
                return (composite, branch);
            }
            branch = parent.IndexInParent;
            parent = parent.Parent;
        }
        return (null, -1);
    }

    private void Record(ConditionalTask conditional, BehaviorStatus status)
    {
        var (composite, branch) = NearestComposite(conditional);
        if (composite is null || composite.AbortType == AbortType.None || composite.RunsChildrenInParallel)
        {
            return;
        }
        foreach (var existing in _reevaluations)
        {
            if (ReferenceEquals(existing.Conditional, conditional))
            {
                existing.Status = status;
                return;
            }
        }
        var (scope, scopeBranch) = NearestComposite(composite);
        var record = new Reevaluation
        {
            Conditional = conditional,
            Status = status,
            Composite = composite,
            BranchInComposite = branch,
            Scope = scope,
            BranchInScope = scopeBranch,
        };
        var at = _reevaluations.Count;
        while (at > 0 && _reevaluations[at - 1].Conditional.Order > conditional.Order)
        {
            at--;
        }
        _reevaluations.Insert(at, record);
    }

    /// <summary>A composite that ends takes its own self-abort watches and the lower-priority watches it scopes.</summary>
    private void DropScope(ParentTask ended)
    {
        for (var i = _reevaluations.Count - 1; i >= 0; i--)
        {
            var r = _reevaluations[i];
            var ownEnded = ReferenceEquals(r.Composite, ended) && (r.Composite.AbortType & AbortType.LowerPriority) == 0;
            if (ownEnded || ReferenceEquals(r.Scope, ended))
            {
                _reevaluations.RemoveAt(i);
            }
        }
    }

    private void EvaluateAborts()
    {
        for (var i = 0; i < _reevaluations.Count; i++)
        {
            var r = _reevaluations[i];
            var abort = r.Composite.AbortType;
            CompositeTask target;
            int restartAt;
            if ((abort & AbortType.Self) != 0 && r.Composite.IsRunning && r.Composite.ActiveChild is { } selfActive
                && selfActive.IndexInParent > r.BranchInComposite)
            {
                target = r.Composite;
                restartAt = r.BranchInComposite;
            }
            else if ((abort & AbortType.LowerPriority) != 0 && !r.Composite.IsRunning && r.Scope is { IsRunning: true } scope
                     && !scope.RunsChildrenInParallel && scope.ActiveChild is { } lowerActive
                     && lowerActive.IndexInParent > r.BranchInScope)
            {
                target = scope;
                restartAt = r.BranchInScope;
            }
            else
            {
                continue;
            }
            var status = GuardTick(r.Conditional);
            if (status == r.Status || status == BehaviorStatus.Running)
            {
                continue;
            }
            // The conditional runs again in its branch during this tick and is watched anew then.
            _reevaluations.Remove(r);
            Abort(target.ActiveChild!);
            target.ActiveChild = null;
            Guard(target, "conditional abort", t => ((ParentTask)t).OnConditionalAbort(restartAt));
            // Watches inside the aborted branch may have gone; look at the rest from the start.
            i = -1;
        }
    }

    // ---- guarded hook calls -------------------------------------------------------------------

    private void Report(BehaviorTask task, string hook, Exception e)
    {
        var context = $"Behaviour tree '{Name}'{(Owner is null ? "" : $" on '{Owner.Name}'")}, task {task}, {hook} hook";
        if (ErrorSink is not null)
        {
            ErrorSink(e, context);
        }
        else
        {
            Log.Exception(e, context);
        }
    }

    private void Guard(BehaviorTask task, string hook, Action<BehaviorTask> call)
    {
        try
        {
            call(task);
        }
        catch (Exception e)
        {
            Report(task, hook, e);
        }
    }

    private BehaviorStatus GuardTick(BehaviorTask task)
    {
        try
        {
            return task.OnTick();
        }
        catch (Exception e)
        {
            Report(task, "tick", e);
            return BehaviorStatus.Failure;
        }
    }

    private bool GuardCanRunChild(ParentTask p)
    {
        try
        {
            return p.CanRunChild();
        }
        catch (Exception e)
        {
            Report(p, "can-run-child", e);
            return false;
        }
    }

    private bool GuardCanContinue(DecoratorTask d)
    {
        try
        {
            return d.CanContinue();
        }
        catch (Exception e)
        {
            Report(d, "can-continue", e);
            return false;
        }
    }

    private int GuardChildIndex(ParentTask p)
    {
        try
        {
            return p.CurrentChildIndex();
        }
        catch (Exception e)
        {
            Report(p, "child-index", e);
            return -1;
        }
    }

    private void GuardChildStarted(ParentTask p, int index)
    {
        try
        {
            p.OnChildStarted(index);
        }
        catch (Exception e)
        {
            Report(p, "child-started", e);
        }
    }

    private void GuardChildFinished(ParentTask p, int index, BehaviorStatus status)
    {
        try
        {
            p.OnChildFinished(index, status);
        }
        catch (Exception e)
        {
            Report(p, "child-finished", e);
        }
    }

    private BehaviorStatus GuardOverride(ParentTask p, BehaviorStatus status)
    {
        try
        {
            return p.OverrideStatus(status);
        }
        catch (Exception e)
        {
            Report(p, "override-status", e);
            return BehaviorStatus.Failure;
        }
    }

    private BehaviorStatus GuardDecide(ParallelCompositeTask p)
    {
        try
        {
            return p.Decide(p.ChildStatuses);
        }
        catch (Exception e)
        {
            Report(p, "decide", e);
            return BehaviorStatus.Failure;
        }
    }
}
