namespace Kestrelmoor.Platform.BehaviorTrees;

/// <summary>What a task reports when it is ticked.</summary>
public enum BehaviorStatus
{
    /// <summary>Not run yet in this entry, or skipped.</summary>
    Inactive = 0,
    Failure = 1,
    Success = 2,
    /// <summary>The task wants to be ticked again on the next tree tick.</summary>
    Running = 3,
}

/// <summary>
/// Which running branches a composite's conditionals may interrupt when their answer changes.
/// </summary>
[Flags]
public enum AbortType
{
    None = 0,
    /// <summary>While a later child of the same composite runs.</summary>
    Self = 1,
    /// <summary>While a later (lower-priority) sibling branch of the composite runs.</summary>
    LowerPriority = 2,
    Both = Self | LowerPriority,
}
