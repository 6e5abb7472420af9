namespace Kestrelmoor.Platform.BehaviorTrees;

/// <summary>
/// Marks a field or property of a task class as settable from a tree asset. Only marked members
/// of registered task types can be set from asset text.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class TaskFieldAttribute : Attribute
{
    public TaskFieldAttribute()
    {
    }

    /// <param name="name">The name the asset uses; the member's own name when omitted.</param>
    public TaskFieldAttribute(string name) => Name = name;

    public string? Name { get; }
}
