/*
 * Checks the two behaviour tree tasks that turn an owner's AI level into a number or into a chance
 * of success. The constructor registers the tasks with the engine's registry, Tree parses a small
 * JSON tree against that registry and gives its owner a level, and the tests tick the tree and
 * read its status or variables. Registration has to come first, since the JSON refers to the tasks
 * by type name.
 */
using Kestrelmoor.Platform;
using Kestrelmoor.Platform.BehaviorTrees;

namespace Kestrelmoor.Tests.Profile;

public sealed class AILevelTaskTests : IDisposable
{
    /// <summary>
    /// A fixed seed makes the engine's random sequence repeatable, which the last test relies on.
    /// </summary>
    private readonly HeadlessHost _host = new(new HeadlessOptions { Seed = 11 });
    private readonly TaskRegistry _registry;

    public AILevelTaskTests()
    {
        _registry = _host.Engine.GetSystem<BehaviorTreeLibrary>().Registry;
        AILevelTasks.Register(_registry);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Supplies the level to the tasks as a component on the tree's owner, through IAILevelSource.
    /// </summary>
    private sealed class Level : Component, IAILevelSource
    {
        public float Value;
        public float AILevel => Value;
    }

    private BehaviorTree Tree(string json, float? level)
    {
        var owner = new SceneObject("Fighter");
        // A null level leaves the component off, which differs from a level of 0 and makes the
        // convert task fail.
        if (level is { } l) owner.AddComponent<Level>().Value = l;
        var tree = BehaviorTreeAsset.Parse("BehaviorTree/Test", json, _registry).CreateTree(5);
        tree.Owner = owner;
        tree.RestartWhenComplete = true; // each tick is a fresh decision, as a ticked AI tree makes
        tree.Start();
        return tree;
    }

    /// <summary>
    /// The first row works out as 0.5 × 10 + 2 = 7. The last row has level 0, so only the base of 5
    /// remains.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 10f, 2f, 7f)]
    [InlineData(1f, 1f, 0f, 1f)]
    [InlineData(0f, 30f, 5f, 5f)]
    public void Convert_writes_level_times_rate_plus_base(float level, float rate, float offset, float expected)
    {
        // Out is bound to the task's AILevel field, which receives the result. It starts at -1,
        // which no row expects, so a task that wrote nothing would be noticed.
        var json = $$"""
            { "variables": [ { "name": "Out", "type": "float", "value": -1 } ],
              "root": { "type": "AILevelConvertToValue",
                        "fields": { "ConvertRate": {{rate}}, "ConvertBase": {{offset}}, "AILevel": { "var": "Out" } } } }
            """;
        var tree = Tree(json, level);
        Assert.Equal(BehaviorStatus.Success, tree.Tick());
        Assert.Equal(expected, tree.Variables.Get<SharedFloat>("Out")!.Value, 4);
    }

    [Fact]
    public void Convert_fails_on_an_owner_without_an_AI_level()
    {
        var json = """{ "root": { "type": "AILevelConvertToValue" } }""";
        Assert.Equal(BehaviorStatus.Failure, Tree(json, null).Tick());
    }

    /// <summary>
    /// With a multiplier of 1 the chance equals the level, so only the two certain ends are tested,
    /// where the count is exact and does not depend on the random draws.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 1000)]
    public void Probability_follows_the_level(float level, int expectedSuccesses)
    {
        var json = """{ "root": { "type": "AILevelRandomProbability", "fields": { "m_fSuccessProbabilityMultipy": 1 } } }""";
        var tree = Tree(json, level);
        int successes = 0;
        for (int i = 0; i < 1000; i++)
            if (tree.Tick() == BehaviorStatus.Success) successes++;
        Assert.Equal(expectedSuccesses, successes);
    }

    [Fact]
    public void A_seeded_probability_repeats_itself_and_leaves_the_shared_generator_alone()
    {
        var json = """
            { "variables": [ { "name": "Seed", "type": "int", "value": 42 }, { "name": "UseSeed", "type": "bool", "value": true } ],
              "root": { "type": "AILevelRandomProbability",
                        "fields": { "m_fSuccessProbabilityMultipy": 1, "seed": { "var": "Seed" }, "useSeed": { "var": "UseSeed" } } } }
            """;
        // Built from the same seed as the engine's generator and left untouched while the trees
        // run. If they drew from the shared one, it would be ahead and the final comparison would
        // fail.
        var reference = SeededRandom.Create(_host.Engine.Seed);
        var first = Run(Tree(json, 0.5f));
        var second = Run(Tree(json, 0.5f));
        Assert.Equal(first, second);
        // Two constant runs would be equal as well, so both outcomes must occur for the match to
        // mean anything.
        Assert.Contains(true, first);
        Assert.Contains(false, first);
        // The shared generator has not been reseeded: it still yields the engine seed's own sequence.
        Assert.Equal(reference.Next(), _host.Engine.Random.Next());

        static List<bool> Run(BehaviorTree t)
        {
            var results = new List<bool>();
            for (int i = 0; i < 40; i++) results.Add(t.Tick() == BehaviorStatus.Success);
            return results;
        }
    }
}
