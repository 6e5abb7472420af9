using Kestrelmoor.Platform.BehaviorTrees;

namespace Kestrelmoor.Platform.Tests.BehaviorTrees;

/// <summary>Collects hook calls of probe tasks as "label:hook" lines in call order.</summary>
public sealed class Journal
{
    // One journal per test thread: test classes run side by side.
    [ThreadStatic] private static Journal? t_current;

    public static Journal Current
    {
        get => t_current ??= new Journal();
        set => t_current = value;
    }

    public List<string> Lines { get; } = [];

    public void Add(string label, string hook) => Lines.Add($"{label}:{hook}");

    public int Count(string line) => Lines.Count(l => l == line);

    public void Clear() => Lines.Clear();
}

/// <summary>An action that logs every hook and reports <see cref="Result"/> (running until told otherwise).</summary>
public sealed class ProbeAction : ActionTask
{
    [TaskField] public string Label = "action";
    [TaskField] public BehaviorStatus Result = BehaviorStatus.Success;

    public override void OnWake() => Journal.Current.Add(Label, "wake");
    public override void OnStart() => Journal.Current.Add(Label, "start");
    public override BehaviorStatus OnTick()
    {
        Journal.Current.Add(Label, "tick");
        return Result;
    }
    public override void OnEnd() => Journal.Current.Add(Label, "end");
    public override void OnPause(bool paused) => Journal.Current.Add(Label, paused ? "pause" : "resume");
}

/// <summary>A conditional whose answer the test flips.</summary>
public sealed class FlagConditional : ConditionalTask
{
    [TaskField] public string Label = "flag";
    [TaskField] public bool Answer;

    public override BehaviorStatus OnTick()
    {
        Journal.Current.Add(Label, "tick");
        return Answer ? BehaviorStatus.Success : BehaviorStatus.Failure;
    }
    public override void OnEnd() => Journal.Current.Add(Label, "end");
}

/// <summary>Copies a shared int into a plain field in its wake hook, as most game tasks do.</summary>
public sealed class ReadTargetOnWake : ActionTask
{
    [TaskField] public SharedInt Target = 0;
    public int WokenWith = int.MinValue;

    public override void OnWake() => WokenWith = Target.Value;
}

/// <summary>A conditional that links to another conditional of the same tree.</summary>
public sealed class LinkedConditional : ConditionalTask
{
    [TaskField] public FlagConditional? Other;

    public override BehaviorStatus OnTick() => Other?.Status ?? BehaviorStatus.Failure;
}

public static class Probes
{
    public static TaskRegistry Registry()
    {
        var registry = TaskRegistry.CreateWithStockTasks();
        registry.Register<ProbeAction>();
        registry.Register<FlagConditional>();
        registry.Register<ReadTargetOnWake>();
        registry.Register<LinkedConditional>();
        return registry;
    }

    public static ProbeAction Action(string label, BehaviorStatus result = BehaviorStatus.Success)
        => new() { Label = label, Result = result };

    public static FlagConditional Flag(string label, bool answer) => new() { Label = label, Answer = answer };

    public static T With<T>(this T parent, params BehaviorTask[] children) where T : ParentTask
    {
        foreach (var child in children) parent.Add(child);
        return parent;
    }

    public static BehaviorTree Started(BehaviorTask root)
    {
        var tree = new BehaviorTree(root, name: "test");
        tree.Start();
        return tree;
    }
}
