using System.Reflection;
using Kestrelmoor.Platform.BehaviorTrees;

namespace Kestrelmoor.Ai;

/// <summary>
/// Registers the game's behaviour-tree tasks with a tree registry: every concrete task class of the game,
/// under its class name. Tree assets can name nothing else.
/// </summary>
public static class AITasks
{
    private static readonly MethodInfo s_register = typeof(TaskRegistry).GetMethods()
        .First(m => m.Name == nameof(TaskRegistry.Register) && m.IsGenericMethodDefinition);

    /// <summary>The game's task types, in a stable order.</summary>
    public static IReadOnlyList<Type> TaskTypes { get; } = typeof(AITasks).Assembly.GetTypes()
        .Where(t => typeof(BehaviorTask).IsAssignableFrom(t) && !t.IsAbstract && t.IsPublic && t.GetConstructor(Type.EmptyTypes) != null)
        .OrderBy(t => t.Name, StringComparer.Ordinal)
        .ToArray();

    public static void Register(TaskRegistry registry)
    {
        if (registry.IsRegistered(nameof(TouchDownA))) return;
        AILevelTasks.Register(registry);
        foreach (var type in TaskTypes)
        {
            if (registry.IsRegistered(type.Name)) continue;
            s_register.MakeGenericMethod(type).Invoke(registry, [null, null]);
        }
    }
}
