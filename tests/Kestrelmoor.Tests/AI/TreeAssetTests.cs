/*
 * Checks that the task types and tree assets can be used by the engine: tasks are looked up in the
 * registry and constructed, and assets are loaded through the BehaviorTreeLibrary.
 */
using Kestrelmoor.Platform;
using Kestrelmoor.Platform.BehaviorTrees;

namespace Kestrelmoor.Tests.AI;

public sealed class TreeAssetTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { Seed = 5 });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Every_game_task_is_registered_and_constructible()
    {
        var registry = AITestKit.Registry(_host.Engine);
        // An empty list would let the loop below pass without checking anything.
        Assert.NotEmpty(AITasks.TaskTypes);
        foreach (var type in AITasks.TaskTypes)
        {
            var descriptor = registry.FindByType(type);
            Assert.True(descriptor != null, $"{type.Name} is not registered");
            Assert.IsAssignableFrom<BehaviorTask>(Activator.CreateInstance(type));
        }
    }

    [Theory]
    [InlineData("BehaviorTree/Kestrelmoor0")]
    [InlineData("BehaviorTree/Partner")]
    public void Every_tree_asset_loads_with_its_checks_passed(string path)
    {
        var library = _host.Engine.GetSystem<BehaviorTreeLibrary>();
        // Called for its effect on the engine, since the result is dropped; it must come before
        // Load.
        AITestKit.Registry(_host.Engine);
        var asset = library.Load(path);
        Assert.NotNull(asset);
        var tree = asset!.CreateTree(1);
        Assert.NotEmpty(tree.Tasks);
    }

    [Fact]
    public void Every_asset_in_the_tree_folder_loads()
    {
        AITestKit.Registry(_host.Engine);
        var library = _host.Engine.GetSystem<BehaviorTreeLibrary>();
        // The README shares the folder but is not a tree, so it is left out.
        var paths = _host.Engine.Content.Paths.Where(p => p.StartsWith("BehaviorTree/", StringComparison.Ordinal) && !p.EndsWith("README", StringComparison.Ordinal)).ToList();
        // Guards against a wrong filter, which would leave nothing to load.
        Assert.Contains("BehaviorTree/Kestrelmoor0", paths);
        foreach (var path in paths) Assert.NotNull(library.Load(path));
    }
}
