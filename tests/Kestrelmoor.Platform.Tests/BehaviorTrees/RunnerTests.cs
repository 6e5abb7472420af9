/*
 * Tests how BehaviorTreeRunner and BehaviorManager drive a tree inside a headless engine. The
 * constructor registers the probe tasks and adds the JSON assets, then each test makes a runner,
 * ticks it through the manager and compares the hook lines that the probes wrote to the journal.
 * Order matters: task types and content must be in place before a runner loads a path, and the
 * journal is cleared just before the step whose hooks are checked.
 */
using Kestrelmoor.Platform.BehaviorTrees;

namespace Kestrelmoor.Platform.Tests.BehaviorTrees;

public sealed class RunnerTests : IDisposable
{
    /// <summary>
    /// The first task succeeds at once and the second stays running, so after one tick the tree
    /// rests on a2 with a1 already ended.
    /// </summary>
    private const string TreeA = """
        { "root": { "type": "Sequence", "children": [
            { "type": "ProbeAction", "fields": { "Label": "a1" } },
            { "type": "ProbeAction", "fields": { "Label": "a2", "Result": "Running" } } ] } }
        """;
    /// <summary>
    /// Same shape as TreeA with other labels, so journal lines tell which tree they came from.
    /// </summary>
    private const string TreeB = """
        { "root": { "type": "Sequence", "children": [
            { "type": "ProbeAction", "fields": { "Label": "b1" } },
            { "type": "ProbeAction", "fields": { "Label": "b2", "Result": "Running" } } ] } }
        """;
    /// <summary>
    /// Holds one task bound to a shared variable of 0, so a wake that came too early would read 0.
    /// </summary>
    private const string Guard = """
        { "variables": [ { "name": "Target", "type": "int", "value": 0 } ],
          "root": { "type": "ReadTargetOnWake", "fields": { "Target": { "var": "Target" } } } }
        """;

    private readonly HeadlessHost _host = new(new HeadlessOptions { Seed = 3 });
    private readonly Journal _journal = new();
    private readonly BehaviorManager _manager;

    /// <summary>
    /// Probes write to the journal current on the thread, so it must be this instance's journal
    /// before any tree wakes.
    /// </summary>
    public RunnerTests()
    {
        Journal.Current = _journal;
        var library = _host.Engine.GetSystem<BehaviorTreeLibrary>();
        library.Registry.Register<ProbeAction>();
        library.Registry.Register<ReadTargetOnWake>();
        _host.Engine.Content.Add("BehaviorTree/A", TreeA);
        _host.Engine.Content.Add("BehaviorTree/B", TreeB);
        _host.Engine.Content.Add("BehaviorTree/Guard", Guard);
        _manager = new SceneObject("Behaviour manager").AddComponent<BehaviorManager>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Asserts that the load worked, so a bad path fails here and not in a later journal check. The
    /// frame it runs does not tick the tree.
    /// </summary>
    private BehaviorTreeRunner MakeRunner(string path)
    {
        var runner = new SceneObject("Fighter").AddComponent<BehaviorTreeRunner>();
        Assert.True(runner.SetExternalTree(path));
        _host.RunFrame();
        return runner;
    }

    /// <summary>
    /// Ten frames leave the journal empty, so even waking waits for the manager's first tick. That
    /// tick wakes all tasks before it starts the first one.
    /// </summary>
    [Fact]
    public void A_tree_runs_only_when_the_manager_ticks_it()
    {
        var runner = MakeRunner("BehaviorTree/A");
        _host.RunFrames(10);
        Assert.Empty(_journal.Lines);

        _manager.Tick(runner);

        Assert.Equal(["a1:wake", "a2:wake", "a1:start", "a1:tick", "a1:end", "a2:start", "a2:tick"], _journal.Lines);
        Assert.Equal(BehaviorStatus.Running, runner.Status);
    }

    [Theory]
    [InlineData("BehaviorTree/B", "b")]
    [InlineData("BehaviorTree/A", "a")]
    public void A_swapped_external_tree_ends_the_old_branch_and_starts_from_its_root(string swapTo, string prefix)
    {
        var runner = MakeRunner("BehaviorTree/A");
        _manager.Tick(runner);
        _manager.Tick(runner);
        var old = runner.Tree;
        _journal.Clear();

        // Only a2 was still running, so it alone gets an end hook, and it gets it inside the call,
        // before the next tick. Swapping to the same path also builds a new tree, which is why its
        // tasks wake again.
        Assert.True(runner.SetExternalTree(swapTo));
        Assert.Equal(["a2:end"], _journal.Lines);
        Assert.NotSame(old, runner.Tree);

        _journal.Clear();
        _manager.Tick(runner);
        Assert.Equal(
            [$"{prefix}1:wake", $"{prefix}2:wake", $"{prefix}1:start", $"{prefix}1:tick", $"{prefix}1:end", $"{prefix}2:start", $"{prefix}2:tick"],
            _journal.Lines);
    }

    [Fact]
    public void A_variable_set_by_name_right_after_a_swap_reaches_the_new_tasks_when_they_wake()
    {
        var runner = MakeRunner("BehaviorTree/A");
        _manager.Tick(runner);

        runner.SetExternalTree("BehaviorTree/Guard");
        // The new tree has not woken yet, so the value must be set before the tick;
        // ReadTargetOnWake copies it once and would otherwise keep 0.
        Assert.True(runner.SetVariableValue("Target", 5));
        _manager.Tick(runner);

        Assert.Equal(5, ((ReadTargetOnWake)runner.Tree!.Root).WokenWith);
    }

    /// <summary>
    /// With pausing, a2 stays running and goes on with its next tick. Without it, a2 ends and the
    /// tree enters again from a1. Neither way wakes the tasks a second time.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "a2:pause", "a2:resume", "a2:tick" })]
    [InlineData(false, new[] { "a2:end", "a1:start", "a1:tick", "a1:end", "a2:start", "a2:tick" })]
    public void A_disabled_runner_pauses_and_resumes_or_stops_and_restarts(bool pauseWhenDisabled, string[] expected)
    {
        var runner = MakeRunner("BehaviorTree/A");
        runner.PauseWhenDisabled = pauseWhenDisabled;
        _manager.Tick(runner);
        _journal.Clear();

        runner.Enabled = false;
        _host.RunFrame();
        // Ticks of a disabled runner must leave no trace: the expected lines hold a single
        // a2:tick, from after it is enabled again.
        _manager.Tick(runner);
        _manager.Tick(runner);
        Assert.Equal(pauseWhenDisabled, runner.IsPaused);

        runner.Enabled = true;
        _host.RunFrame();
        _manager.Tick(runner);

        Assert.Equal(expected, _journal.Lines);
    }

    [Fact]
    public void Deactivating_the_object_pauses_its_tree_like_disabling_the_runner()
    {
        var runner = MakeRunner("BehaviorTree/A");
        _manager.Tick(runner);

        _journal.Clear();
        // No frame runs between the switch and the tick, so the pause cannot depend on one.
        // PauseWhenDisabled keeps its default here.
        runner.SceneObject.SetActive(false);
        _manager.Tick(runner);
        runner.SceneObject.SetActive(true);
        _manager.Tick(runner);

        Assert.Equal(["a2:pause", "a2:resume", "a2:tick"], _journal.Lines);
    }

    [Fact]
    public void A_missing_or_broken_asset_is_an_error_naming_the_path_and_keeps_the_current_tree()
    {
        _host.ExpectErrors();
        _host.Engine.Content.Add("BehaviorTree/Broken", """{ "root": { "type": "Teleport", "id": "t" } }""");
        var runner = MakeRunner("BehaviorTree/A");
        var before = runner.Tree;
        // Taken after the good load, so the difference of 2 counts one error for each refused
        // load.
        var errors = _host.ErrorCount;

        Assert.False(runner.SetExternalTree("BehaviorTree/Nowhere"));
        Assert.False(runner.SetExternalTree("BehaviorTree/Broken"));

        Assert.Same(before, runner.Tree);
        Assert.Equal(errors + 2, _host.ErrorCount);
        Assert.Contains(_host.Engine.Errors, e => e.Contains("BehaviorTree/Nowhere", StringComparison.Ordinal));
        Assert.Contains(_host.Engine.Errors, e => e.Contains("BehaviorTree/Broken: node 't' (Teleport): unknown task type", StringComparison.Ordinal));
    }

    [Fact]
    public void Restart_when_complete_enters_the_root_again_on_the_next_tick()
    {
        _host.Engine.Content.Add("BehaviorTree/Once", """{ "root": { "type": "ProbeAction", "fields": { "Label": "once" } } }""");
        var runner = MakeRunner("BehaviorTree/Once");
        var completions = 0;
        runner.Completed += (_, _) => completions++;

        // The root succeeds in the first tick, and the second must not enter it again while
        // RestartWhenComplete is off.
        _manager.Tick(runner);
        _manager.Tick(runner);
        Assert.Equal(1, _journal.Count("once:start"));

        runner.RestartWhenComplete = true;
        // Restart gives one more entry and the automatic restart another: 1 + 2 = 3 starts and 3
        // completions. The task instance is kept, so it has woken once.
        runner.Restart();
        _manager.Tick(runner);
        _manager.Tick(runner);
        Assert.Equal(3, _journal.Count("once:start"));
        Assert.Equal(3, completions);
        Assert.Equal(1, _journal.Count("once:wake"));
    }
}
