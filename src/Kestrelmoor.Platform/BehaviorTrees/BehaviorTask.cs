namespace Kestrelmoor.Platform.BehaviorTrees;

/// <summary>
/// Base of every node of a behaviour tree. The tree calls the hooks in this order:
/// <see cref="OnWake"/> once when the tree is loaded, then for every entry <see cref="OnStart"/>,
/// <see cref="OnTick"/> on each tree tick until it reports something other than running, and
/// <see cref="OnEnd"/> when the entry finishes or is aborted. <see cref="OnPause"/> is called on the
/// running tasks when the tree pauses and resumes.
/// </summary>
public abstract class BehaviorTask
{
    private BehaviorTree? _tree;

    /// <summary>The name shown in messages; the asset's node name or the registered type name.</summary>
    public string Name { get; set; } = "";

    /// <summary>The asset's node id (unique within a tree), or empty.</summary>
    public string NodeId { get; internal set; } = "";

    /// <summary>A disabled task is skipped by its parent as though it were not there.</summary>
    public bool Disabled { get; set; }

    /// <summary>The tree this task belongs to.</summary>
    public BehaviorTree Tree => _tree ?? throw new InvalidOperationException($"Task '{Name}' is not part of a tree.");

    /// <summary>The parent task, or null for the root and for tasks held in another task's field.</summary>
    public ParentTask? Parent { get; internal set; }

    /// <summary>The index of this task among its parent's children.</summary>
    public int IndexInParent { get; internal set; } = -1;

    /// <summary>The status of the last finished entry, or running while entered.</summary>
    public BehaviorStatus Status { get; internal set; }

    /// <summary>True between <see cref="OnStart"/> and <see cref="OnEnd"/>.</summary>
    public bool IsRunning { get; internal set; }

    /// <summary>Position in the tree's depth-first order; lower means higher priority.</summary>
    public int Order { get; internal set; } = -1;

    internal int StartedAtTick = -1;

    internal bool IsAttached => _tree is not null;

    internal void Attach(BehaviorTree tree) => _tree = tree;

    /// <summary>Once per tree load, before the tree first runs; read shared variables here.</summary>
    public virtual void OnWake()
    {
    }

    /// <summary>Each time the task is entered.</summary>
    public virtual void OnStart()
    {
    }

    /// <summary>Each tree tick while entered; the default succeeds at once.</summary>
    public virtual BehaviorStatus OnTick() => BehaviorStatus.Success;

    /// <summary>When the entry finishes or is aborted (a conditional abort, a stop, a swap).</summary>
    public virtual void OnEnd()
    {
    }

    /// <summary>When the tree pauses (true) or resumes (false) while this task is entered.</summary>
    public virtual void OnPause(bool paused)
    {
    }

    /// <summary>Used by the priority selector to order its children; higher runs first.</summary>
    public virtual float GetPriority() => 0f;

    public override string ToString() => NodeId.Length > 0 ? $"{Name} '{NodeId}'" : Name;
}

/// <summary>A leaf that does something; reports success, failure or running.</summary>
public abstract class ActionTask : BehaviorTask
{
}

/// <summary>
/// A leaf that answers a question on every tick with success or failure. Conditionals under a
/// composite with an abort type are re-asked on later ticks and interrupt running branches when
/// their answer changes.
/// </summary>
public abstract class ConditionalTask : BehaviorTask
{
}

/// <summary>
/// A task with children. The tree asks the hooks below to decide which child runs next:
/// before each child <see cref="CanRunChild"/>, then <see cref="CurrentChildIndex"/>, then
/// <see cref="OnChildStarted"/>; when the child finishes <see cref="OnChildFinished"/>; when a
/// conditional abort restarts this task at a child, <see cref="OnConditionalAbort"/>. When no further
/// child may run, the task finishes with <see cref="OverrideStatus"/> of the last finished child's status.
/// </summary>
public abstract class ParentTask : BehaviorTask
{
    internal readonly List<BehaviorTask> ChildList = [];

    internal BehaviorTask? ActiveChild;
    internal bool ChildrenLaunched;
    internal BehaviorStatus LastChildStatus;
    internal BehaviorStatus[] ChildStatuses = [];
    internal bool[] ChildActive = [];

    public IReadOnlyList<BehaviorTask> Children => ChildList;

    /// <summary>The most children this task accepts.</summary>
    public virtual int MaxChildren => int.MaxValue;

    /// <summary>True for parallel composites, which run all children side by side.</summary>
    public virtual bool RunsChildrenInParallel => false;

    /// <summary>May another child run now?</summary>
    public virtual bool CanRunChild() => false;

    /// <summary>The index of the child to run next; an index outside the children ends the task.</summary>
    public virtual int CurrentChildIndex() => 0;

    public virtual void OnChildStarted(int childIndex)
    {
    }

    public virtual void OnChildFinished(int childIndex, BehaviorStatus childStatus)
    {
    }

    /// <summary>A conditional abort ended the running branch and restarts this task at the child.</summary>
    public virtual void OnConditionalAbort(int childIndex)
    {
    }

    /// <summary>The status this task reports when it finishes, given its last child's status.</summary>
    public virtual BehaviorStatus OverrideStatus(BehaviorStatus lastChildStatus) => lastChildStatus;

    /// <summary>Adds a child when building a tree in code.</summary>
    public ParentTask Add(BehaviorTask child)
    {
        if (ChildList.Count >= MaxChildren)
        {
            throw new InvalidOperationException($"'{Name}' takes at most {MaxChildren} child task(s).");
        }
        ChildList.Add(child);
        return this;
    }
}

/// <summary>A parent that chooses among its children and may carry a conditional abort.</summary>
public abstract class CompositeTask : ParentTask
{
    [TaskField]
    public AbortType AbortType { get; set; }
}

/// <summary>A parent with exactly one child whose result it transforms or repeats.</summary>
public abstract class DecoratorTask : ParentTask
{
    public override int MaxChildren => 1;

    public BehaviorTask? Child => ChildList.Count > 0 ? ChildList[0] : null;

    public override bool CanRunChild() => !_ran;

    public override void OnStart() => _ran = false;

    public override void OnChildStarted(int childIndex) => _ran = true;

    /// <summary>
    /// Asked on every tick before the running child is ticked again (not on the tick it started);
    /// false aborts the child and the decorator finishes with <see cref="ParentTask.OverrideStatus(BehaviorStatus)"/> of failure.
    /// </summary>
    public virtual bool CanContinue() => true;

    private bool _ran;
}

/// <summary>
/// A composite whose children all run side by side. After each tick of its children it asks
/// <see cref="Decide"/>; any answer other than running ends the composite and aborts the children
/// still running.
/// </summary>
public abstract class ParallelCompositeTask : CompositeTask
{
    public override bool RunsChildrenInParallel => true;

    /// <summary>
    /// The result so far from the children's statuses (running for children still entered,
    /// inactive for disabled children); running to go on.
    /// </summary>
    public abstract BehaviorStatus Decide(ReadOnlySpan<BehaviorStatus> childStatuses);
}
