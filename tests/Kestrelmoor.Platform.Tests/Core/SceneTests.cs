/*
 * Checks scene loading through Engine.Scenes: which objects outlive a change of scene, how a
 * background load is held back and released, and which names are refused. HostWithScenes registers
 * three scenes whose builders note their name in a list and create one object, so a test can tell
 * whether a scene was built and whether its objects still exist. A requested load is carried out
 * by running frames on the host, so the tests run at least one frame before they look at the
 * result.
 */
using Kestrelmoor.Platform;

namespace Kestrelmoor.Platform.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// The caller owns the returned host and disposes it. The list is filled when a builder runs,
    /// not when it is registered, which lets a test prove that a scene has not been built yet.
    /// </summary>
    private static HeadlessHost HostWithScenes(List<string> built)
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register(0, "Loading", scene => { built.Add("Loading"); _ = new SceneObject("LoadingThing"); });
        host.Engine.Scenes.Register(1, "Lobby", scene => { built.Add("Lobby"); _ = new SceneObject("LobbyThing"); });
        host.Engine.Scenes.Register(2, "World", scene => { built.Add("World"); _ = new SceneObject("WorldThing"); });
        return host;
    }

    [Fact]
    public void Persistent_objects_survive_a_scene_change_and_others_are_destroyed()
    {
        var built = new List<string>();
        using var host = HostWithScenes(built);
        host.Engine.Scenes.LoadScene("Loading");
        host.RunFrame();
        var keeper = new SceneObject("GameManager");
        var keeperChild = new SceneObject("Clock");
        keeperChild.Transform.SetParent(keeper.Transform);
        keeperChild.MarkPersistent();                  // marks the root
        var loner = SceneObject.Find("LoadingThing")!;

        // Loads by index, where the first load went by name; index 1 is "Lobby".
        host.Engine.Scenes.LoadScene(1);
        host.RunFrame();

        Assert.Equal("Lobby", host.Engine.Scenes.ActiveScene.Name);
        Assert.True(loner.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        // MarkPersistent was called on the child, yet both report true, since the mark on the root
        // covers its children.
        Assert.True(keeper.IsPersistent && keeperChild.IsPersistent);
        Assert.NotNull(SceneObject.Find("LobbyThing"));
        Assert.NotNull(SceneObject.Find("Clock"));
    }

    [Fact]
    public void Background_load_waits_at_nine_tenths_until_activation_is_allowed()
    {
        var built = new List<string>();
        using var host = HostWithScenes(built);
        host.Engine.Scenes.LoadScene("Lobby");
        host.RunFrame();
        Scene? loaded = null;
        // Subscribed after Lobby has loaded, so the scene caught here can only come from the World
        // load.
        host.Engine.Scenes.SceneLoaded += s => loaded = s;

        var op = host.Engine.Scenes.LoadSceneAsync("World");
        // Must be set before the next frame runs, or the load could activate the scene at once.
        op.AllowSceneActivation = false;
        host.RunFrames(30);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("Lobby", host.Engine.Scenes.ActiveScene.Name);
        // The builder runs at activation and not during the wait, so no World object exists while
        // Lobby is still active.
        Assert.DoesNotContain("World", built);

        op.AllowSceneActivation = true;
        host.RunFrame();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("World", loaded?.Name);
        Assert.Null(SceneObject.Find("LobbyThing"));
    }

    [Fact]
    public void A_routine_can_wait_for_a_background_load()
    {
        var built = new List<string>();
        using var host = HostWithScenes(built);
        var waiter = new SceneObject("Waiter");
        // The load destroys objects that are not persistent, and a routine ends with its owner;
        // without this mark Done would never become true.
        waiter.MarkPersistent();
        var c = waiter.AddComponent<Waiter>();
        var op = host.Engine.Scenes.LoadSceneAsync("World");
        c.StartRoutine(c.WaitFor(op));
        host.RunUntil(() => c.Done, 2f);
        Assert.Equal("World", host.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Unknown_scene_names_are_refused()
    {
        var built = new List<string>();
        using var host = HostWithScenes(built);
        Assert.Throws<ArgumentException>(() => host.Engine.Scenes.LoadScene("Nowhere"));
        // Index 5 is free, so the exception comes from the name "Lobby", already taken by index 1.
        Assert.Throws<InvalidOperationException>(() => host.Engine.Scenes.Register(5, "Lobby", _ => { }));
    }

    private sealed class Waiter : Component
    {
        public bool Done;

        public System.Collections.IEnumerator WaitFor(SceneLoadOperation op)
        {
            // Yielding the operation suspends the routine until the load is done, so Done also
            // marks the load as finished.
            yield return op;
            Done = true;
        }
    }
}
