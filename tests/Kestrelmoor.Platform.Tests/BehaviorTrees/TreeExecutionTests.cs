/*
 * Tests the execution rules of trees built in code, without an engine or host: conditional aborts,
 * sequence, selector and parallel results, pausing, seeded random order and thrown errors. Each
 * test composes tasks through the Probes helpers, usually starts the tree with Started, and calls
 * Tick by hand. Probe tasks write their hooks to the thread's current journal, which the
 * constructor sets to the one held by the test. Tests steer a run by changing Answer or Result
 * between ticks, then read task state and journal lines.
 */
using Kestrelmoor.Platform.BehaviorTrees;
using static Kestrelmoor.Platform.Tests.BehaviorTrees.Probes;

namespace Kestrelmoor.Platform.Tests.BehaviorTrees;

public sealed class TreeExecutionTests
{
    private readonly Journal _journal = new();

    public TreeExecutionTests() => Journal.Current = _journal;

    /// <summary>
    /// The guard's branch has failed and the selector is running the later branch. LowerPriority
    /// and Both let the guard interrupt that later branch, while Self covers only the time its own
    /// branch runs.
    /// </summary>
    [Theory]
    [InlineData(AbortType.LowerPriority, true)]
    [InlineData(AbortType.Both, true)]
    [InlineData(AbortType.Self, false)]
    [InlineData(AbortType.None, false)]
    public void Lower_priority_abort_leaves_the_running_branch_when_a_higher_conditional_turns_true(AbortType abort, bool aborts)
    {
        var guard = Flag("guard", false);
        var low = Action("low", BehaviorStatus.Running);
        var tree = Started(new Selector().With(
            new Sequence { AbortType = abort }.With(guard, Action("high")),
            low));

        // On the first tick the guard fails and low starts; the second shows that an unchanged
        // answer leaves low running.
        tree.Tick();
        tree.Tick();
        Assert.True(low.IsRunning);

        guard.Answer = true;
        _journal.Clear();
        var status = tree.Tick();

        if (aborts)
        {
            Assert.Equal(BehaviorStatus.Success, status);
            Assert.False(low.IsRunning);
            Assert.Equal(1, _journal.Count("low:end"));
            // The running branch must end before the higher one starts, and low gets no tick in
            // the tick that aborts it.
            Assert.True(_journal.Lines.IndexOf("low:end") < _journal.Lines.IndexOf("high:start"));
            Assert.DoesNotContain("low:tick", _journal.Lines);
        }
        else
        {
            // Without the abort the selector stays on its running child, so a guard that is now
            // true has no effect on it.
            Assert.Equal(BehaviorStatus.Running, status);
            Assert.True(low.IsRunning);
            Assert.DoesNotContain("low:end", _journal.Lines);
            Assert.DoesNotContain("high:start", _journal.Lines);
        }
    }

    [Fact]
    public void Lower_priority_abort_ends_every_task_of_a_deep_running_branch_deepest_first()
    {
        var guard = Flag("guard", false);
        var tree = Started(new Selector().With(
            new Sequence { AbortType = AbortType.LowerPriority }.With(guard, Action("high")),
            new Sequence().With(Action("step"), new ParallelSequence().With(Action("left", BehaviorStatus.Running), Action("right", BehaviorStatus.Running)))));
        tree.Tick();
        guard.Answer = true;
        _journal.Clear();

        tree.Tick();

        // The step task ended by itself in the first tick, before the journal was cleared, so it
        // must not end a second time. The composites write no lines, so the list shows the two
        // parallel leaves in child order.
        string[] lowBranch = ["step:end", "left:end", "right:end"];
        var ends = _journal.Lines.Where(lowBranch.Contains).ToList();
        Assert.Equal(["left:end", "right:end"], ends);
        Assert.Equal(BehaviorStatus.Success, tree.Status);
    }

    /// <summary>
    /// Here the guard's own branch is the running one, and its answer turns false. With Self or
    /// Both, work ends, the sequence fails and the selector goes on to fallback; in the other two
    /// rows work keeps running although its guard is now false.
    /// </summary>
    [Theory]
    [InlineData(AbortType.Self, true)]
    [InlineData(AbortType.Both, true)]
    [InlineData(AbortType.LowerPriority, false)]
    [InlineData(AbortType.None, false)]
    public void Self_abort_stops_its_own_branch(AbortType abort, bool aborts)
    {
        var guard = Flag("guard", true);
        var work = Action("work", BehaviorStatus.Running);
        var fallback = Action("fallback", BehaviorStatus.Running);
        var tree = Started(new Selector().With(new Sequence { AbortType = abort }.With(guard, work), fallback));
        tree.Tick();
        Assert.True(work.IsRunning);

        guard.Answer = false;
        _journal.Clear();
        tree.Tick();

        // Compares with the flag itself, so the rows without an abort also prove that work is
        // still running.
        Assert.Equal(aborts, !work.IsRunning);
        Assert.Equal(aborts ? 1 : 0, _journal.Count("work:end"));
        // The branch re-ran its conditional, failed, and the selector moved on.
        Assert.Equal(aborts, fallback.IsRunning);
    }

    [Fact]
    public void A_changed_answer_aborts_once_and_an_unchanged_one_never()
    {
        var guard = Flag("guard", true);
        var work = Action("work", BehaviorStatus.Running);
        var tree = Started(new Selector().With(new Sequence { AbortType = AbortType.Self }.With(guard, work), Action("idle", BehaviorStatus.Running)));
        for (var i = 0; i < 5; i++) tree.Tick();
        Assert.Equal(1, _journal.Count("work:start"));

        // The first of these five ticks sees the change and aborts; the other four see the same
        // answer and must neither end work nor start idle again.
        guard.Answer = false;
        for (var i = 0; i < 5; i++) tree.Tick();
        Assert.Equal(1, _journal.Count("work:end"));
        Assert.Equal(1, _journal.Count("idle:start"));
    }

    /// <summary>
    /// Each letter is the result of one child, S for success and F for failure, and the last number
    /// says how many children start. For "SFS" the sequence starts c0 and c1, fails on c1 and never
    /// starts c2, so the count is 2.
    /// </summary>
    [Theory]
    [InlineData("sequence", "SFS", BehaviorStatus.Failure, 2)]
    [InlineData("sequence", "FSS", BehaviorStatus.Failure, 1)]
    [InlineData("sequence", "SSS", BehaviorStatus.Success, 3)]
    [InlineData("selector", "FSF", BehaviorStatus.Success, 2)]
    [InlineData("selector", "FFF", BehaviorStatus.Failure, 3)]
    [InlineData("selector", "SFF", BehaviorStatus.Success, 1)]
    public void Sequence_stops_at_the_first_failure_and_selector_at_the_first_success(string kind, string results, BehaviorStatus expected, int started)
    {
        var children = results.Select((c, i) => (BehaviorTask)Action($"c{i}", c == 'S' ? BehaviorStatus.Success : BehaviorStatus.Failure)).ToArray();
        CompositeTask root = kind == "sequence" ? new Sequence() : new Selector();
        var tree = Started(root.With(children));

        Assert.Equal(expected, tree.Tick());
        for (var i = 0; i < children.Length; i++)
        {
            Assert.Equal(i < started ? 1 : 0, _journal.Count($"c{i}:start"));
        }
    }

    [Fact]
    public void Disabled_child_is_skipped_as_though_absent()
    {
        // The child would fail the sequence if it ran, so success can only mean that it was passed
        // over.
        var skipped = Action("skipped", BehaviorStatus.Failure);
        skipped.Disabled = true;
        var tree = Started(new Sequence().With(Action("a"), skipped, Action("b")));

        Assert.Equal(BehaviorStatus.Success, tree.Tick());
        Assert.DoesNotContain("skipped:start", _journal.Lines);
        Assert.Contains("b:start", _journal.Lines);
    }

    /// <summary>
    /// Parallel fails on the first failure, ParallelSelector succeeds on the first success, and
    /// ParallelComplete takes the result of the first child to finish. Children still running at
    /// that point are ended: "RSR" succeeds through c1 and ends c0 and c2. Otherwise the composite
    /// stays running while a child does.
    /// </summary>
    public static TheoryData<string, string, BehaviorStatus, string[]> ParallelCases => new()
    {
        // composite, child results (R running), status after the first tick, children ended by the rule
        { "Parallel", "SS", BehaviorStatus.Success, [] },
        { "Parallel", "SR", BehaviorStatus.Running, [] },
        { "Parallel", "RF", BehaviorStatus.Failure, ["c0"] },
        { "ParallelSelector", "RS", BehaviorStatus.Success, ["c0"] },
        { "ParallelSelector", "FR", BehaviorStatus.Running, [] },
        { "ParallelSelector", "FF", BehaviorStatus.Failure, [] },
        { "ParallelComplete", "RF", BehaviorStatus.Failure, ["c0"] },
        { "ParallelComplete", "RSR", BehaviorStatus.Success, ["c0", "c2"] },
        { "ParallelComplete", "RR", BehaviorStatus.Running, [] },
    };

    [Theory]
    [MemberData(nameof(ParallelCases))]
    public void Parallel_returns_when_its_rule_says(string kind, string results, BehaviorStatus expected, string[] endedByRule)
    {
        var children = results.Select((c, i) => (BehaviorTask)Action($"c{i}", c switch
        {
            'S' => BehaviorStatus.Success,
            'F' => BehaviorStatus.Failure,
            _ => BehaviorStatus.Running,
        })).ToArray();
        ParallelCompositeTask root = kind switch
        {
            "Parallel" => new ParallelSequence(),
            "ParallelSelector" => new ParallelSelector(),
            _ => new ParallelComplete(),
        };
        var tree = Started(root.With(children));

        Assert.Equal(expected, tree.Tick());
        for (var i = 0; i < children.Length; i++)
        {
            // Even children placed after the deciding one start: in "RSR" c2 starts although c1
            // has already succeeded.
            Assert.Equal(1, _journal.Count($"c{i}:start"));
            // Finished children log an end of their own, so an end line shows the rule at work
            // only for children that were running.
            if (results[i] == 'R')
            {
                Assert.Equal(endedByRule.Contains($"c{i}"), _journal.Count($"c{i}:end") == 1);
            }
        }
    }

    [Fact]
    public void Parallel_waits_for_running_children_then_takes_the_rule()
    {
        var slow = Action("slow", BehaviorStatus.Running);
        var tree = Started(new ParallelSequence().With(Action("fast"), slow));
        Assert.Equal(BehaviorStatus.Running, tree.Tick());
        Assert.Equal(BehaviorStatus.Running, tree.Tick());

        // Only slow is still open, so its new result completes the composite. The success of fast
        // was remembered, which is why it has started once over three ticks.
        slow.Result = BehaviorStatus.Success;
        Assert.Equal(BehaviorStatus.Success, tree.Tick());
        Assert.Equal(1, _journal.Count("fast:start"));
    }

    /// <summary>
    /// The repeater runs its child once per tick, so four ticks and one more after Restart give 5
    /// starts and 5 ends. Restart keeps the task instances, so the child has woken once.
    /// </summary>
    [Fact]
    public void Wake_runs_once_per_load_and_start_once_per_entry()
    {
        var registry = Registry();
        var asset = BehaviorTreeAsset.Parse("BehaviorTree/Loop", """
            { "root": { "type": "Repeater", "fields": { "RepeatForever": true },
                        "children": [ { "type": "ProbeAction", "fields": { "Label": "p" } } ] } }
            """, registry);

        var first = asset.CreateTree(1);
        first.Start();
        for (var i = 0; i < 4; i++) first.Tick();
        first.Restart();
        first.Tick();

        Assert.Equal(1, _journal.Count("p:wake"));
        Assert.Equal(5, _journal.Count("p:start"));
        Assert.Equal(5, _journal.Count("p:end"));

        // A second tree brings new task instances, so the child wakes again even though the
        // argument is the same.
        var second = asset.CreateTree(1);
        second.Start();
        second.Tick();
        Assert.Equal(2, _journal.Count("p:wake"));
        Assert.Equal(6, _journal.Count("p:start"));
    }

    [Fact]
    public void Pause_stops_ticking_and_calls_pause_hooks_of_running_tasks()
    {
        var tree = Started(new Sequence().With(Action("work", BehaviorStatus.Running)));
        tree.Tick();
        tree.Pause();
        // This tick falls within the pause and must add no line between work:pause and
        // work:resume.
        tree.Tick();
        tree.Resume();
        tree.Tick();

        Assert.Equal(["work:wake", "work:start", "work:tick", "work:pause", "work:resume", "work:tick"], _journal.Lines);
    }

    /// <summary>
    /// Two of the rows use seed 0, so an explicit 0 must count as a real seed and not as unset.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 7)]
    [InlineData(42, 3)]
    public void Seeded_random_composites_repeat_their_order_and_unseeded_ones_follow_the_tree(int seed, int treeSeed)
    {
        // Returns the order in which the children started, as the first letters of their labels.
        // One tick is enough because all five succeed at once. It reads the whole journal, so the
        // caller must clear it between runs.
        static string Order(BehaviorTree tree)
        {
            tree.Start();
            tree.Tick();
            return string.Concat(Journal.Current.Lines.Where(l => l.EndsWith(":start", StringComparison.Ordinal)).Select(l => l[0]));
        }
        // The composite's seed is always set, and UseSeed decides whether it counts; otherwise the
        // tree's seed sets the order.
        BehaviorTree Make(bool useSeed, int s) => new(new RandomSequence { UseSeed = useSeed, Seed = seed }
            .With(Action("a"), Action("b"), Action("c"), Action("d"), Action("e")), seed: s);

        var seededA = Order(Make(true, treeSeed));
        _journal.Clear();
        // The tree seed differs by 100 here, so an equal order proves that the composite's own
        // seed wins.
        var seededB = Order(Make(true, treeSeed + 100));
        _journal.Clear();
        var treeA = Order(Make(false, treeSeed));
        _journal.Clear();
        var treeB = Order(Make(false, treeSeed));

        Assert.Equal(seededA, seededB);
        Assert.Equal(treeA, treeB);
        // Sorting the letters checks that each child ran exactly once without fixing a particular
        // shuffled order.
        Assert.Equal("abcde", string.Concat(seededA.Order()));
    }

    /// <summary>
    /// The exception must not leave Tick. It counts as a failure, so the selector moves on to the
    /// next child, whose success becomes the result of the tree.
    /// </summary>
    [Fact]
    public void A_throwing_task_is_reported_with_tree_and_task_and_counts_as_failure()
    {
        var reports = new List<string>();
        var tree = new BehaviorTree(new Selector().With(new Throwing(), Action("after")), name: "Broken")
        {
            // Builds the tree directly because Started would start it before a sink could be
            // attached. The context text must name the tree, the task type and the hook that
            // threw.
            ErrorSink = (e, context) => reports.Add($"{context}: {e.Message}"),
        };
        tree.Start();

        Assert.Equal(BehaviorStatus.Success, tree.Tick());
        var report = Assert.Single(reports);
        Assert.Contains("'Broken'", report, StringComparison.Ordinal);
        Assert.Contains("Throwing", report, StringComparison.Ordinal);
        Assert.Contains("tick", report, StringComparison.Ordinal);
    }

    private sealed class Throwing : ActionTask
    {
        public override BehaviorStatus OnTick() => throw new InvalidOperationException("boom");
    }
}
