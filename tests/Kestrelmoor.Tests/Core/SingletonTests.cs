/*
 * Checks two kinds of single instance: SingletonComponent, where the first component made is
 * registered and a duplicate is destroyed, and DataSingleton, a plain object built on first
 * access. Small private classes count their set-ups or constructions so the tests can tell one run
 * from two. The component tests also follow the registration through destruction, scene loading
 * and a change of engine.
 */
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Core;

public class SingletonTests
{
    private sealed class Manager : SingletonComponent<Manager>
    {
        public int SetUps;
        protected override void OnSingletonAwake() => SetUps++;
    }

    [Fact]
    public void A_duplicate_destroys_its_own_object_at_once_and_runs_no_set_up()
    {
        using var host = new HeadlessHost();
        var first = new SceneObject("First").AddComponent<Manager>();
        // The duplicate is dealt with inside AddComponent: no frame runs before the checks, yet
        // its whole scene object is already destroyed.
        var second = new SceneObject("Second").AddComponent<Manager>();

        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Equal(0, second.SetUps);
        Assert.Same(first, Manager.Instance);
        Assert.Equal(1, first.SetUps);
        Assert.Null(SceneObject.Find("Second"));
    }

    [Fact]
    public void Destroying_the_registered_instance_clears_it_until_another_is_made()
    {
        using var host = new HeadlessHost();
        var first = new SceneObject("First").AddComponent<Manager>();
        first.SceneObject.Destroy();
        // Destroy, unlike DestroyImmediate, takes effect as frames run, so one frame passes before
        // the instance is read.
        host.RunFrames(1);
        Assert.Null(Manager.Instance);

        var next = new SceneObject("Next").AddComponent<Manager>();
        Assert.Same(next, Manager.Instance);
        Assert.Equal(1, next.SetUps);
    }

    [Fact]
    public void Two_in_one_scene_leave_the_first_registered()
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register(0, "Two", _ =>
        {
            new SceneObject("A").AddComponent<Manager>();
            new SceneObject("B").AddComponent<Manager>();
        });
        host.Engine.Scenes.LoadScene(0);
        host.RunFrames(2);
        // A is created first in the scene's builder, so the order of creation decides which one
        // stays.
        Assert.Equal("A", Manager.Instance!.Name);
        Assert.Null(SceneObject.Find("B"));
    }

    [Fact]
    public void An_instance_left_by_a_finished_engine_does_not_count()
    {
        Manager stale;
        using (var old = new HeadlessHost())
        {
            stale = new SceneObject("Old").AddComponent<Manager>();
        }
        using var host = new HeadlessHost();
        Assert.Null(Manager.Instance);
        var fresh = new SceneObject("New").AddComponent<Manager>();
        Assert.NotSame(stale, fresh);
        Assert.Same(fresh, Manager.Instance);
    }

    private sealed class SharedData : DataSingleton<SharedData>
    {
        public static int Constructed;

        public SharedData()
        {
            Interlocked.Increment(ref Constructed);
            Thread.SpinWait(200_000); // widen the window in which a second caller could slip in
        }
    }

    [Fact]
    public void Concurrent_first_access_creates_the_data_singleton_once()
    {
        const int callers = 16;
        var seen = new SharedData[callers];
        // Every caller runs in one engine, whose game state holds the instance.
        using var host = new HeadlessHost();
        var engine = host.Engine;
        // Fetches the game state on this thread first, so the callers compete over the singleton
        // and not over the state that holds it.
        GameState.Of(engine);
        // Releases the sixteen callers together; without it the first thread could finish the
        // construction before the last one starts.
        using var start = new Barrier(callers);
        var threads = Enumerable.Range(0, callers).Select(i => new Thread(() =>
        {
            engine.MakeCurrent();
            start.SignalAndWait();
            seen[i] = SharedData.Instance;
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.Equal(1, SharedData.Constructed);
        Assert.All(seen, s => Assert.Same(seen[0], s));
    }

    private sealed class FailsOnce : DataSingleton<FailsOnce>
    {
        public static int Attempts;

        public FailsOnce()
        {
            // Attempt 1 throws and attempt 2 succeeds. The counter is static because a failed
            // construction leaves no instance to hold it.
            if (Interlocked.Increment(ref Attempts) == 1) throw new InvalidOperationException("first attempt fails");
        }
    }

    [Fact]
    public void A_failed_construction_leaves_the_data_singleton_unset_and_the_next_access_retries()
    {
        Assert.Throws<InvalidOperationException>(() => FailsOnce.Instance);
        Assert.False(FailsOnce.IsCreated);
        var made = FailsOnce.Instance;
        Assert.Same(made, FailsOnce.Instance);
        // One failed and one successful construction; reading IsCreated and the repeated access
        // add none.
        Assert.Equal(2, FailsOnce.Attempts);
    }
}
