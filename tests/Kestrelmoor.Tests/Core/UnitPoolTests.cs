/*
 * Exercises UnitPool: making units from a template, parking them on a stack, handing them out
 * again and taking them back when their lifetime ends. Test units count their hook calls, which
 * tells whether a unit was made new, popped, pushed or preloaded. Start and StartWithBodies
 * register the template and get the GameManager running before a unit is popped, and return the
 * host for the test to dispose. Later tests add sound and colliders, to check the choice of clip
 * and that parked units are absent from the physics world.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Core;

public class UnitPoolTests
{
    /// <summary>
    /// Inside this class the plain name Path means this template path, not System.IO.Path.
    /// </summary>
    private const string Path = "Test/PooledUnit";

    private sealed class CountingUnit : PoolUnitBase
    {
        public int NewCalls, PopCalls, PushCalls;
        public bool ActiveAtPush;
        public override void OnNewGameObject() => NewCalls++;
        public override void OnPop() => PopCalls++;
        public override void OnPush()
        {
            PushCalls++;
            // Remembers whether the object was still active when the hook ran, which shows the
            // order of hook and deactivation.
            ActiveAtPush = SceneObject.ActiveSelf;
        }
    }

    private static (HeadlessHost host, UnitPool<CountingUnit> pool) Start()
    {
        var host = new HeadlessHost();
        host.Engine.Templates.Register(Path, root => root.AddComponent<CountingUnit>());
        // Lifetimes are measured on the GameManager's clock, so it is created and stepped one
        // frame before the pool is used.
        GameManager.CreatePersistent();
        host.RunFrames(1);
        return (host, new UnitPool<CountingUnit>(Path));
    }

    [Fact]
    public void Pop_on_an_empty_pool_makes_a_new_active_unit_without_the_pop_hook()
    {
        var (host, pool) = Start();
        using var _ = host;
        var u = pool.Pop(5f)!;
        Assert.Equal(1, u.NewCalls);
        // A unit made on demand gets only the new-object hook; the pop hook is kept for units
        // coming back from the stack.
        Assert.Equal(0, u.PopCalls);
        Assert.True(u.SceneObject.ActiveInHierarchy);
        Assert.True(u.m_bActiveGo);
        Assert.Same(u.m_pGameObject, u.SceneObject);
        Assert.Equal(ECollectState.Active, u.m_eCollectState);
        // Exact equality holds because no frame runs between the pop and this line, so the clock
        // has not moved.
        Assert.Equal(GameManager.m_fTime + 5f, u.m_fCollectTime);
    }

    [Fact]
    public void Parked_units_come_back_last_in_first_out_after_the_pop_hook()
    {
        var (host, pool) = Start();
        using var _ = host;
        var a = pool.Pop(10f)!;
        var b = pool.Pop(10f)!;
        // Parked in the order a, b, so the stack hands out b first and then a.
        a.Collect();
        b.Collect();
        Assert.False(a.SceneObject.ActiveSelf);

        var first = pool.Pop(10f)!;
        var second = pool.Pop(10f)!;
        Assert.Same(b, first);
        Assert.Same(a, second);
        Assert.True(first.SceneObject.ActiveSelf);
        Assert.Equal(1, first.PopCalls);
        // Still 1 after the reuse: the new-object hook belongs to the making of the unit, not to
        // each hand-out.
        Assert.Equal(1, first.NewCalls);
    }

    [Fact]
    public void Pop_inactive_leaves_a_parked_unit_inactive_but_a_new_one_active()
    {
        var (host, pool) = Start();
        using var _ = host;
        // The stack is empty, so this unit is built from the template and is active in spite of
        // the method's name.
        var fresh = pool.PopInactive(1f)!;
        Assert.True(fresh.SceneObject.ActiveSelf);
        fresh.Collect();
        var reused = pool.PopInactive(1f)!;
        Assert.Same(fresh, reused);
        Assert.False(reused.SceneObject.ActiveSelf);
        // The flag says that the unit is handed out, not that its scene object is active; here the
        // two differ.
        Assert.True(reused.m_bActiveGo);
        Assert.Equal(1, reused.PopCalls);
    }

    [Fact]
    public void A_unit_returns_itself_in_the_first_frame_after_its_lifetime()
    {
        var (host, pool) = Start();
        using var _ = host;
        // Moves the clock well past 0.3 first, so a lifetime compared with the clock itself,
        // instead of with the pop time plus 0.3, would end too early and fail.
        host.RunSeconds(1f);
        float popped = GameManager.m_fTime;
        var u = pool.Pop(0.3f)!;
        bool collected = false;
        for (int i = 0; i < 60 && !collected; i++)
        {
            host.RunFrame();
            // The comparison is strict: in a frame whose clock equals the end time exactly, the
            // unit must still be out. The test checks both sides, so a return one frame early
            // fails as surely as a late one.
            bool due = GameManager.m_fTime > popped + 0.3f;
            Assert.Equal(due, !u.m_bActiveGo);
            collected = due;
        }
        Assert.True(collected);
        Assert.False(u.SceneObject.ActiveSelf);
        Assert.Same(u, pool.m_pUnitStack.Peek());
        Assert.Equal(1, u.PushCalls);
        // The push hook ran while the object was still active, so deactivation comes after it.
        Assert.True(u.ActiveAtPush);
    }

    [Fact]
    public void Collecting_twice_gives_the_unit_back_once()
    {
        var (host, pool) = Start();
        using var _ = host;
        var u = pool.Pop(10f)!;
        u.Collect();
        // The unit is already back, so this call changes neither the stack nor the push count.
        u.Collect();
        Assert.Single(pool.m_pUnitStack);
        Assert.Equal(1, u.PushCalls);

        pool.Push(u); // a direct second push still stacks it once, but tells the unit again
        Assert.Single(pool.m_pUnitStack);
        Assert.Equal(2, u.PushCalls);
    }

    [Fact]
    public void Preload_parks_inactive_units_out_of_sight_without_the_push_hook()
    {
        var (host, pool) = Start();
        using var _ = host;
        pool.Preload(5);
        Assert.Equal(5, pool.m_pUnitStack.Count);
        Assert.All(pool.m_pUnitStack.Cast<CountingUnit>(), u =>
        {
            Assert.False(u.SceneObject.ActiveSelf);
            // Preloaded units wait at a far corner as well as being inactive, and they have had
            // the new-object hook but not the push hook.
            Assert.Equal(new Vector3(-999f, -999f, -999f), u.Transform.LocalPosition);
            Assert.Equal(0, u.PushCalls);
            Assert.Equal(1, u.NewCalls);
            Assert.False(u.m_bActiveGo);
        });
    }

    [Fact]
    public void A_unit_outside_any_pool_ignores_collect_and_a_destroyed_parked_unit_is_not_handed_out()
    {
        var (host, pool) = Start();
        using var _ = host;
        // Added to a scene object directly, so it belongs to no pool and has nowhere to return to;
        // Collect must leave it active.
        var loose = new SceneObject("Loose").AddComponent<CountingUnit>();
        loose.Collect();
        Assert.True(loose.SceneObject.ActiveSelf);

        var u = pool.Pop(10f)!;
        u.Collect();
        // Destroys the unit while it is parked. The next pop must notice this and supply a living
        // unit instead.
        u.SceneObject.DestroyImmediate();
        var next = pool.Pop(10f)!;
        Assert.NotSame(u, next);
        Assert.False(next.IsDestroyed);
    }

    [Fact]
    public void A_pool_whose_path_names_no_template_hands_out_nothing_with_an_error()
    {
        using var host = new HeadlessHost();
        host.ExpectErrors();
        var pool = new UnitPool<CountingUnit>("Test/NoSuchTemplate");
        Assert.Null(pool.Pop(1f));
        Assert.True(host.ErrorCount > 0);
    }

    [Fact]
    public void A_pooled_sound_plays_one_of_its_clips_with_equal_chance_each_time_it_is_handed_out()
    {
        using var host = new HeadlessHost();
        var clips = new[] { "a", "b", "c" }.Select(n => new AudioClip(n, new float[441])).ToArray();
        host.Engine.Templates.Register("Test/Sound", root =>
        {
            var unit = root.AddComponent<ImpactAudio>();
            unit.m_pAudioSource = root.AddComponent<AudioSource>();
            unit.m_pAudioClipArray = clips;
        });
        GameManager.CreatePersistent();
        host.RunFrames(1);
        var pool = new UnitPool<ImpactAudio>("Test/Sound");
        var counts = new Dictionary<string, int>();
        const int rounds = 600;
        for (int i = 0; i < rounds; i++)
        {
            // The first round gets a newly made unit and later rounds the same one from the stack,
            // so a clip must start on both routes. No frame runs inside the loop, so the 0.1 s
            // lifetime cannot end before Collect.
            var u = pool.Pop(0.1f)!;
            Assert.True(u.m_pAudioSource!.IsPlaying);
            Assert.Same(u.LastPlayed, u.m_pAudioSource.Clip);
            counts[u.LastPlayed!.Name] = counts.GetValueOrDefault(u.LastPlayed.Name) + 1;
            u.Collect();
        }
        // A clip that was never played has no entry and would be missing from the sum below, so
        // the number of entries is checked first.
        Assert.Equal(3, counts.Count);
        // Chi-square with two degrees of freedom stays under 13.8 (p = 0.001) for a fair choice.
        double expected = rounds / 3.0;
        // The expected count is 200 per clip. Counts of 220, 200 and 180 give (400 + 0 + 400) /
        // 200 = 4 and pass; 240, 200 and 160 give 16 and fail.
        double chi = counts.Values.Sum(c => (c - expected) * (c - expected) / expected);
        Assert.True(chi < 13.8, $"clip counts {string.Join(", ", counts)} are not even (chi-square {chi:F1})");
    }

    private sealed class TriggerCount : Component, ITriggerReceiver
    {
        public int Enters, Stays;
        public void OnTriggerEnter(Collider other) => Enters++;
        public void OnTriggerStay(Collider other) => Stays++;
        public void OnTriggerExit(Collider other) { }
    }

    /// <summary>A unit whose root is what moves: it stands where the pool first puts it.</summary>
    private sealed class PlacedUnit : PoolUnitBase
    {
        public bool EnabledWhenPlaced;
        public override void PlaceBeforeEnable(Vector3 position, Quaternion rotation)
        {
            // Reads the collider before moving the root, to record whether it was already live at
            // the old place.
            EnabledWhenPlaced = SceneObject.GetComponent<SphereCollider>()!.IsActiveAndEnabled;
            Transform.SetPositionAndRotation(position, rotation);
        }
    }

    private static (HeadlessHost host, UnitPool<PlacedUnit> pool) StartWithBodies()
    {
        var host = new HeadlessHost();
        host.Engine.Templates.Register("Test/PooledBody", root =>
        {
            root.AddComponent<PlacedUnit>();
            root.AddComponent<SphereCollider>().Radius = 0.5f;
            // Kinematic, so gravity does not move the bodies and the positions checked after a few
            // frames are the ones they were given.
            root.AddComponent<Rigidbody>().IsKinematic = true;
        });
        GameManager.CreatePersistent();
        host.RunFrames(1);
        return (host, new UnitPool<PlacedUnit>("Test/PooledBody"));
    }

    [Fact]
    public void Units_made_in_a_burst_stand_apart_or_where_they_are_placed_so_the_physics_world_never_pairs_them_all()
    {
        var (host, pool) = StartWithBodies();
        using var _ = host;
        var made = new List<PlacedUnit>();
        // Nothing is collected in between, so the stack stays empty and each pop makes a new unit.
        for (int i = 0; i < 40; i++) made.Add(pool.Pop(100f)!);
        var placed = pool.PopInactive(100f, new Vector3(3f, 1f, 4f), Quaternion.Identity)!;
        host.RunFrames(2);

        Assert.Equal(new Vector3(3f, 1f, 4f), placed.Transform.Position);
        Assert.All(made, u => Assert.False(u.EnabledWhenPlaced));
        // Starting j at i + 1 compares each pair once. Spheres of radius 0.5 touch at a distance
        // of 1, so more than 2 leaves a clear gap between them.
        for (int i = 0; i < made.Count; i++)
        for (int j = i + 1; j < made.Count; j++)
            Assert.True(Vector3.Distance(made[i].Transform.Position, made[j].Transform.Position) > 2f, $"units {i} and {j} share a place");
        // 41 spheres one apart from another: no candidate pairs to speak of (40 at one point would make 780).
        Assert.True(Kestrelmoor.Platform.Physics.World.CandidatePairCount < 20, $"{Kestrelmoor.Platform.Physics.World.CandidatePairCount} candidate pairs");
    }

    [Fact]
    public void A_parked_unit_neither_collides_nor_triggers()
    {
        var (host, pool) = StartWithBodies();
        using var _ = host;
        pool.Preload(2);
        // Peek leaves the unit on the stack, so the Pop further down must return this same one.
        var parked = (PlacedUnit)pool.m_pUnitStack.Peek();
        var at = parked.Transform.Position;
        Assert.False(parked.SceneObject.ActiveInHierarchy);

        var zone = new SceneObject("Zone");
        zone.Transform.Position = at;
        var box = zone.AddComponent<BoxCollider>();
        // Centred on the parked unit and reaching 2 units each way, so the sphere of radius 0.5
        // would lie wholly inside if it took part in physics.
        box.Size = new Vector3(4f, 4f, 4f);
        box.IsTrigger = true;
        var log = zone.AddComponent<TriggerCount>();
        host.RunFrames(5);

        Assert.Equal(0, log.Enters);
        Assert.Equal(0, log.Stays);
        // Triggers are ignored because the zone's own box surrounds this point and would otherwise
        // be found.
        Assert.Empty(Kestrelmoor.Platform.Physics.OverlapSphere(at, 1f, triggers: TriggerRule.Ignore));

        // Handed out again, the same unit is met where it is put.
        var again = pool.Pop(10f)!;
        Assert.Same(parked, again);
        // Half a unit off the centre keeps the sphere inside the zone and within reach of the
        // overlap query of radius 1.
        again.Transform.Position = at + new Vector3(0.5f, 0f, 0f);
        host.RunFrames(3);
        // One enter over three frames: the unit is met once when it arrives and not again while it
        // stays.
        Assert.Equal(1, log.Enters);
        Assert.Contains(Kestrelmoor.Platform.Physics.OverlapSphere(at, 1f, triggers: TriggerRule.Ignore), c => c.SceneObject == again.SceneObject);
    }
}
