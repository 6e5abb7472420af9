using System.Runtime.CompilerServices;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Core;

/// <summary>
/// After a scene is left, nothing the engine and the game keep for the rest of the process (physics pair
/// pools, trigger scratch lists, shared animation controllers, pools of the game) still reaches its objects.
/// </summary>
public class SceneUnloadReachabilityTests
{
    [Theory]
    [InlineData("CharacterDemo")]
    [InlineData("RoleDemo")]
    [InlineData("ItemFixture")]
    [InlineData("VehicleFixture")]
    [InlineData("CombatFixture")]
    public void No_object_of_an_unloaded_scene_stays_reachable(string scene)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 3 });
        host.ExpectErrors();
        Assert.True(GameSetup.Configure(host.Engine, scene, out var problem), problem);
        var left = RunAndRemember(host);
        Assert.NotEmpty(left);

        host.Engine.Scenes.LoadScene(GameScenes.Celebrate);
        // The physics library lets go of the slots of removed shapes one per step: give it the steps.
        host.RunSeconds(10f);
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        var alive = left.Where(w => w.Ref.TryGetTarget(out _)).Select(w => w.Name).Distinct().ToList();
        if (alive.Count == 0) return;
        // Name the chain of fields that keeps the first one alive.
        left.First(w => w.Ref.TryGetTarget(out _)).Ref.TryGetTarget(out var leaked);
        Assert.Fail($"still reachable after leaving {scene}: {string.Join(", ", alive.Take(12))}; held by {HeapPathProbe.PathTo(leaked!, host.Engine)}");
    }

    // In its own frame, so no local of the test keeps a scene object alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<(string Name, WeakReference<SceneObject> Ref)> RunAndRemember(HeadlessHost host)
    {
        host.RunSeconds(4f);
        var active = host.Engine.Scenes.ActiveScene;
        var list = new List<(string, WeakReference<SceneObject>)>();
        foreach (var root in active.Roots)
            list.Add((root.Name, new WeakReference<SceneObject>(root)));
        return list;
    }
}
