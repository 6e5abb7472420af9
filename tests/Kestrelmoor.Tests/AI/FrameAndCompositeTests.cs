/*
 * Runs small behaviour trees, built from JSON, against a headless engine and checks what their
 * weighted, timed and AI-level tasks answer from tick to tick. The composite tests put Probe
 * children under a random selector and read back how often they ran from the static Probe.Runs.
 * Time is GameManager.m_fTime, which the tests move by hand between ticks, so hold times pass
 * without waiting. Probe.Runs and the clock are static and outlive a test, which is why the
 * constructor resets both. The role tests spawn roles in a RoleWorld and check think intervals,
 * distance bands and the pooled running flag.
 */
using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Platform.BehaviorTrees;
using Kestrelmoor.Tests.Units.Roles;

namespace Kestrelmoor.Tests.AI;

public sealed class CompositeTaskTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { Seed = 3 });
    private readonly SceneObject _owner = new("Owner");

    public CompositeTaskTests()
    {
        // xUnit builds a new instance for each test case, so this reset runs before each one;
        // counts left by an earlier case would otherwise add up under the same ids c0, c1 and so
        // on.
        Probe.Runs.Clear();
        GameManager.m_fTime = 100f;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds a one-composite tree whose children get the ids c0, c1 and so on in the order of the
    /// succeed flags. The weights need one entry per child. The fields text lands straight after
    /// the weight list, so it must be empty or begin with a comma.
    /// </summary>
    private static string Weighted(string type, string weights, string fields, params bool[] succeed)
    {
        var children = string.Join(",", succeed.Select((s, i) => $$"""{ "type": "Probe", "id": "c{{i}}", "fields": { "Succeed": {{(s ? "true" : "false")}} } }"""));
        return $$"""{ "root": { "type": "{{type}}", "id": "t", "fields": { "m_pProbabilityList": [{{weights}}] {{fields}} }, "children": [ {{children}} ] } }""";
    }

    private static int Runs(int i) => Probe.Runs.GetValueOrDefault($"c{i}");

    [Theory]
    [InlineData("RandomPrioritySelector", true)]
    [InlineData("RandomPrioritySelector", false)]
    [InlineData("TimeRandomPrioritySelector", true)]
    [InlineData("TimeRandomPriorityComplete", false)]
    public void A_zero_weight_child_never_runs(string type, bool middleSucceeds)
    {
        // All the weight lies on c1, so the draw can't pick another child. When c1 fails, no
        // weight is left to draw from and the composite fails without trying c0 or c2.
        var tree = AITestKit.Tree(_host.Engine, Weighted(type, "0, 5, 0", "", true, middleSucceeds, true), _owner, restart: false);
        var status = tree.Tick();
        Assert.Equal(middleSucceeds ? BehaviorStatus.Success : BehaviorStatus.Failure, status);
        Assert.Equal(0, Runs(0));
        Assert.Equal(1, Runs(1));
        Assert.Equal(0, Runs(2));
    }

    [Theory]
    [InlineData(false, true, BehaviorStatus.Success)]
    [InlineData(true, false, BehaviorStatus.Success)]
    [InlineData(false, false, BehaviorStatus.Failure)]
    public void Equal_weights_try_the_other_child_after_a_failure_and_fail_only_when_both_fail(bool a, bool b, BehaviorStatus expected)
    {
        // The first draw is random, so eight runs give both orders a chance. With a failing and b
        // succeeding, the counts may be 0 and 1 or 1 and 1, and both are right.
        for (int run = 0; run < 8; run++)
        {
            Probe.Runs.Clear();
            var tree = AITestKit.Tree(_host.Engine, Weighted("RandomPrioritySelector", "1, 1", "", a, b), _owner, restart: false);
            Assert.Equal(expected, tree.Tick());
            Assert.True(Runs(0) <= 1 && Runs(1) <= 1);
            // With each count at most 1, a sum of 2 means that both children ran exactly once.
            if (expected == BehaviorStatus.Failure) Assert.Equal(2, Runs(0) + Runs(1));
        }
    }

    [Fact]
    public void A_struck_weight_comes_back_in_the_next_run()
    {
        var tree = AITestKit.Tree(_host.Engine, Weighted("RandomPrioritySelector", "1, 1", "", false, false), _owner);
        // Both children fail, so each tick is a full run that strikes both weights. If a struck
        // weight stayed at zero, the counts would stop at 1 instead of reaching 5.
        for (int i = 0; i < 5; i++) tree.Tick();
        Assert.Equal(5, Runs(0));
        Assert.Equal(5, Runs(1));
    }

    [Fact]
    public void The_timed_selector_reruns_its_child_within_the_hold_and_draws_again_after_it()
    {
        // Equal bounds fix the drawn hold at 5 s. The first tick chooses at time 100, and the next
        // four come at 101 to 104.
        var json = Weighted("TimeRandomPrioritySelector", "1, 1, 1, 1", ", \"m_fMinRandomDurationTime\": 5, \"m_fMaxRandomDurationTime\": 5", true, true, true, true);
        var tree = AITestKit.Tree(_host.Engine, json, _owner);
        tree.Tick();
        // Single throws unless exactly one child has run once, so this also checks that the first
        // tick ran one child.
        int first = Enumerable.Range(0, 4).Single(i => Runs(i) == 1);
        for (int s = 0; s < 4; s++)
        {
            GameManager.m_fTime += 1f; // 2 s, 3 s ... after the choice: inside the 5 s hold
            tree.Tick();
        }
        Assert.Equal(5, Runs(first));
        // Past the hold every tick draws: over many draws another child runs.
        for (int s = 0; s < 40; s++)
        {
            // A step of 6 s is longer than the 5 s hold, so the earlier choice has expired at each
            // tick.
            GameManager.m_fTime += 6f;
            tree.Tick();
        }
        Assert.True(Enumerable.Range(0, 4).Count(i => Runs(i) > 0) > 1);
    }

    [Fact]
    public void The_timed_complete_runs_exactly_one_child_per_run_even_when_it_fails()
    {
        // Unlike the selector, this composite passes on the failure of the drawn child and does
        // not try the other, so the two counts add up to 1 whichever was drawn.
        var tree = AITestKit.Tree(_host.Engine, Weighted("TimeRandomPriorityComplete", "1, 1", "", false, false), _owner, restart: false);
        Assert.Equal(BehaviorStatus.Failure, tree.Tick());
        Assert.Equal(1, Runs(0) + Runs(1));
    }

    [Fact]
    public void An_interrupt_flips_its_conditionals_for_the_drawn_time()
    {
        var json = """
            { "root": { "type": "Sequence", "children": [
                { "type": "IsTimeInterruptFailureToSuccess", "id": "fs", "fields": { "MinRandomDurationTime": 3, "MaxRandomDurationTime": 3 } },
                { "type": "IsTimeInterruptSuccessToFailure", "id": "sf", "fields": { "MinRandomDurationTime": 3, "MaxRandomDurationTime": 3 } },
                { "type": "IsInterruptFailureToSuccess", "id": "once" },
                { "type": "TimeInterrupt", "id": "go", "fields": { "m_pIsTimeInterrupt": [ { "link": "fs" }, { "link": "sf" }, { "link": "once" } ] } } ] } }
            """;
        var tree = AITestKit.Tree(_host.Engine, json, _owner);
        var fs = AITestKit.Task<IsTimeInterrupt>(tree, "fs");
        var sf = AITestKit.Task<IsTimeInterrupt>(tree, "sf");
        var once = AITestKit.Task<IsTimeInterrupt>(tree, "once");
        tree.Tick(); // wakes
        Assert.Equal(BehaviorStatus.Failure, fs.OnTick());
        Assert.Equal(BehaviorStatus.Success, sf.OnTick());
        // Ticked directly because the tree can't get here: fs answers Failure first, which stops
        // the Sequence before it reaches this task.
        AITestKit.Task<TimeInterrupt>(tree, "go").OnTick();
        Assert.Equal(BehaviorStatus.Success, fs.OnTick());
        Assert.Equal(BehaviorStatus.Failure, sf.OnTick());
        Assert.Equal(BehaviorStatus.Success, once.OnTick());
        GameManager.m_fTime += 2.9f;
        // Clock and frame counter both move on. At 2.9 s of the 3 s the timed conditional is still
        // flipped, while the one-shot is back to Failure.
        GameManager.m_iTimeframeCount++;
        Assert.Equal(BehaviorStatus.Success, fs.OnTick());
        Assert.Equal(BehaviorStatus.Failure, once.OnTick());
        GameManager.m_fTime += 0.2f;
        Assert.Equal(BehaviorStatus.Failure, fs.OnTick());
        Assert.Equal(BehaviorStatus.Success, sf.OnTick());
    }

    [Fact]
    public void A_timed_chance_holds_its_answer_between_rolls()
    {
        var tree = AITestKit.Tree(_host.Engine, AITestKit.One("IsTimeRandomProbability",
            """{ "SuccessProbability": 0.5, "MinRandomDurationTime": 5, "MaxRandomDurationTime": 5 }"""), _owner);
        var first = tree.Tick();
        // Twenty steps of 0.2 s make 4 s, inside the 5 s hold. The first answer may be either
        // status; what counts is that it does not change.
        for (int i = 0; i < 20; i++)
        {
            GameManager.m_fTime += 0.2f;
            Assert.Equal(first, tree.Tick());
        }
    }
}

public sealed class RoleTaskFrameTests
{
    [Theory]
    [InlineData(1f, 2)]
    [InlineData(0f, 40)]
    public void The_AI_level_sets_how_often_the_tree_thinks(float level, int interval)
    {
        Assert.Equal(interval, RoleRules.AITick(level));
        int ticks = 0;
        for (int frame = 0; frame < 400; frame++)
            if (RoleRules.ShouldTickTree(false, 0, frame, interval, false)) ticks++;
        // Both intervals divide 400 evenly, giving 200 ticks at level 1 and 10 at level 0.
        Assert.Equal(400 / interval, ticks);
        // The first flag blocks the tick even when the last one is set; the last flag alone brings
        // a tick at frame 1.
        Assert.False(RoleRules.ShouldTickTree(true, 0, 0, interval, true));
        Assert.True(RoleRules.ShouldTickTree(false, 0, 1, interval, true));
    }

    [Theory]
    [InlineData(1.0f, 0f, 0.5f, true)]   // two bodies of radius 0.4 at 1 m: 0.2 m apart
    [InlineData(1.0f, 0f, 0.19f, false)]
    [InlineData(0.5f, 0f, 0f, true)]     // overlapping bodies count as touching
    [InlineData(3.0f, -2f, 3f, true)]    // a negative lower bound is no lower bound
    [InlineData(3.0f, 2.3f, 3f, false)]
    public void Radius_distances_take_the_radii_off_the_distance_before_squaring(float distance, float greater, float less, bool passes)
    {
        // At 1 m the gap is 1 - 0.8 = 0.2, squared 0.04, which lies under 0.25 but over 0.19
        // squared, 0.0361. At 0.5 m the gap would be -0.3 and must clamp to 0, since its square,
        // 0.09, would miss an upper bound of 0.
        float sqr = AITask.SqrDistanceWithRadii(Vector3.Zero, new Vector3(distance, 0, 0), 0.4f, 0.4f);
        bool inBand = AITask.SquareLower(greater) <= sqr && sqr <= AITask.SquareUpper(less);
        Assert.Equal(passes, inBand);
    }

    [Fact]
    public void The_AI_level_tasks_read_the_level_of_the_role_that_runs_the_tree()
    {
        using var w = new RoleWorld();
        var role = w.Spawn(5, ETeam.TeamB, new Vector3(2, 0, 2));
        role.m_fAILevel = 0.25f;
        var tree = AITestKit.Tree(w.Host.Engine, """
            { "variables": [ { "name": "Out", "type": "float", "value": -1 } ],
              "root": { "type": "Sequence", "children": [
                { "type": "AILevelConvertToValue", "fields": { "ConvertRate": 2, "ConvertBase": 0.5, "AILevel": { "var": "Out" } } },
                { "type": "AILevelRandomProbability", "fields": { "m_fSuccessProbabilityMultipy": 4 } } ] } }
            """, role.SceneObject);
        // The converted value is 0.25 * 2 + 0.5 = 1. The chance is 0.25 * 4 = 1, so the Sequence
        // succeeds whatever is drawn.
        Assert.Equal(BehaviorStatus.Success, tree.Tick());
        Assert.Equal(1f, tree.Variables.Get<SharedFloat>("Out")!.Value, 4);
    }

    [Theory]
    [InlineData(0f, 2f, 2f)]
    [InlineData(0.5f, 2f, 1f)]
    [InlineData(1f, 2f, 0f)]
    public void WaitByAILevel_waits_less_at_higher_levels_and_then_succeeds(float level, float wait, float expected)
    {
        using var w = new RoleWorld();
        var role = w.Spawn(5, ETeam.TeamB, new Vector3(2, 0, 2));
        role.m_fAILevel = level;
        var tree = AITestKit.Tree(w.Host.Engine, AITestKit.One("WaitByAILevel", $$"""{ "m_fWaitTime": {{wait}} }"""), role.SceneObject, restart: false);
        float start = GameManager.m_fTime;
        var status = tree.Tick();
        while (status == BehaviorStatus.Running)
        {
            GameManager.m_fTime += 0.05f;
            status = tree.Tick();
        }
        Assert.Equal(BehaviorStatus.Success, status);
        // The wait is the full time multiplied by 1 - level, so 2 s at level 0.5 gives 1 s. The
        // slack covers one 0.05 s step plus rounding.
        Assert.InRange(GameManager.m_fTime - start, expected, expected + 0.051f);
    }

    [Fact]
    public void A_computer_role_in_a_match_runs_the_fighter_tree_and_forgets_its_running_flag_in_the_pool()
    {
        using var w = new RoleWorld(thinking: true);
        var role = w.Spawn(5, ETeam.TeamB, new Vector3(2, 0, 2));
        Assert.NotNull(role.m_pBehaviourTree);
        Assert.Equal("BehaviorTree/Kestrelmoor0", role.m_pBehaviourTree!.ExternalTree?.ResourcePath);
        Assert.True(role.m_pBehaviourTree.IsStarted);
        var player = w.Spawn(0, ETeam.TeamA, new Vector3(-2, 0, -2));
        Assert.False(player.m_pBehaviourTree!.Enabled);
        // Set by hand so that Collect has something to clear; a pooled role that kept the flag
        // would carry it into its next use.
        role.m_bIsBehaviorRunning = true;
        role.Collect();
        Assert.False(role.m_bIsBehaviorRunning);
    }
}
