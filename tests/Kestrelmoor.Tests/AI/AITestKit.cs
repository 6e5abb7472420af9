using Kestrelmoor.Platform;
using Kestrelmoor.Platform.BehaviorTrees;

namespace Kestrelmoor.Tests.AI;

/// <summary>A leaf that counts its entries by node id and ends with the status it was given.</summary>
public sealed class Probe : ActionTask
{
    // Per thread: tests that count runs tick their trees on their own thread, beside other tests.
    [ThreadStatic] private static Dictionary<string, int>? t_runs;
    public static Dictionary<string, int> Runs => t_runs ??= new();
    [TaskField] public bool Succeed = true;
    [TaskField] public int RunTicks;
    private int _ticks;

    public override void OnStart()
    {
        Runs[NodeId] = Runs.GetValueOrDefault(NodeId) + 1;
        _ticks = 0;
    }

    public override BehaviorStatus OnTick() =>
        _ticks++ < RunTicks ? BehaviorStatus.Running : Succeed ? BehaviorStatus.Success : BehaviorStatus.Failure;
}

internal static class AITestKit
{
    public static TaskRegistry Registry(Engine engine)
    {
        var registry = engine.GetSystem<BehaviorTreeLibrary>().Registry;
        AITasks.Register(registry);
        if (!registry.IsRegistered(nameof(Probe))) registry.Register<Probe>();
        if (!registry.IsRegistered(nameof(Gate))) registry.Register<Gate>();
        return registry;
    }

    /// <summary>A started tree from asset text, owned by <paramref name="owner"/>.</summary>
    public static BehaviorTree Tree(Engine engine, string json, SceneObject owner, bool restart = true)
    {
        var tree = BehaviorTreeAsset.Parse("BehaviorTree/Test", json, Registry(engine)).CreateTree(7);
        tree.Owner = owner;
        tree.RestartWhenComplete = restart;
        tree.Start();
        return tree;
    }

    /// <summary>A tree of one task with the given fields, as JSON.</summary>
    public static string One(string type, string fields = "{}") => $$"""{ "root": { "type": "{{type}}", "id": "t", "fields": {{fields}} } }""";

    public static T Task<T>(BehaviorTree tree, string id = "t") where T : BehaviorTask => (T)tree.FindTask(id)!;
}
