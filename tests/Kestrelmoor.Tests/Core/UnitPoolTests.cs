using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Core;

public class UnitPoolTests
{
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
            ActiveAtPush = SceneObject.ActiveSelf;
        }
    }

    private static (HeadlessHost host, UnitPool<CountingUnit> pool) Start()
    {
        var host = new HeadlessHost();
        host.Engine.Templates.Register(Path, root => root.AddComponent<CountingUnit>());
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
        Assert.Equal(0, u.PopCalls);
        Assert.True(u.SceneObject.ActiveInHierarchy);
        Assert.True(u.m_bActiveGo);
        Assert.Same(u.m_pGameObject, u.SceneObject);
        Assert.Equal(ECollectState.Active, u.m_eCollectState);
        Assert.Equal(GameManager.m_fTime + 5f, u.m_fCollectTime);
    }

    [Fact]
    public void Parked_units_come_back_last_in_first_out_after_the_pop_hook()
    {
        var (host, pool) = Start();
        using var _ = host;
        var a = pool.Pop(10f)!;
        var b = pool.Pop(10f)!;
        a.Collect();
        b.Collect();
        Assert.False(a.SceneObject.ActiveSelf);

        var first = pool.Pop(10f)!;
        var second = pool.Pop(10f)!;
        Assert.Same(b, first);
        Assert.Same(a, second);
        Assert.True(first.SceneObject.ActiveSelf);
        Assert.Equal(1, first.PopCalls);
        Assert.Equal(1, first.NewCalls);
    }

    [Fact]
    public void Pop_inactive_leaves_a_parked_unit_inactive_but_a_new_one_active()
    {
        var (host, pool) = Start();
        using var _ = host;
        var fresh = pool.PopInactive(1f)!;
        Assert.True(fresh.SceneObject.ActiveSelf);
        fresh.Collect();
        var reused = pool.PopInactive(1f)!;
        Assert.Same(fresh, reused);
        Assert.False(reused.SceneObject.ActiveSelf);
        Assert.True(reused.m_bActiveGo);
        Assert.Equal(1, reused.PopCalls);
    }

    [Fact]
    public void A_unit_returns_itself_in_the_first_frame_after_its_lifetime()
    {
        var (host, pool) = Start();
        using var _ = host;
        host.RunSeconds(1f);
        float popped = GameManager.m_fTime;
        var u = pool.Pop(0.3f)!;
        bool collected = false;
        for (int i = 0; i < 60 && !collected; i++)
        {
            host.RunFrame();
            bool due = GameManager.m_fTime > popped + 0.3f;
            Assert.Equal(due, !u.m_bActiveGo);
            collected = due;
        }
        Assert.True(collected);
        Assert.False(u.SceneObject.ActiveSelf);
        Assert.Same(u, pool.m_pUnitStack.Peek());
        Assert.Equal(1, u.PushCalls);
        Assert.True(u.ActiveAtPush);
    }

    [Fact]
    public void Collecting_twice_gives_the_unit_back_once()
    {
        var (host, pool) = Start();
        using var _ = host;
        var u = pool.Pop(10f)!;
        u.Collect();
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
        var loose = new SceneObject("Loose").AddComponent<CountingUnit>();
        loose.Collect();
        Assert.True(loose.SceneObject.ActiveSelf);

        var u = pool.Pop(10f)!;
        u.Collect();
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
            var u = pool.Pop(0.1f)!;
            Assert.True(u.m_pAudioSource!.IsPlaying);
            Assert.Same(u.LastPlayed, u.m_pAudioSource.Clip);
            counts[u.LastPlayed!.Name] = counts.GetValueOrDefault(u.LastPlayed.Name) + 1;
            u.Collect();
        }
        Assert.Equal(3, counts.Count);
        // Chi-square with two degrees of freedom stays under 13.8 (p = 0.001) for a fair choice.
        double expected = rounds / 3.0;
        double chi = counts.Values.Sum(c => (c - expected) * (c - expected) / expected);
        Assert.True(chi < 13.8, $"clip counts {string.Join(", ", counts)} are not even (chi-square {chi:F1})");
    }
}
