/*
 * Runs small scene components on a headless host: units given back to their generator, breakable
 * props, timed switch-off, steady rotation and the cached position and facing of a unit. Start()
 * builds the host, then the persistent game manager, and runs a frame; the tests add components
 * and move time on with RunFrames or RunSeconds. Time-based checks look a little before and a
 * little after the expected moment, because time passes in whole frames.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Units;

public class UnitTests
{
    private static HeadlessHost Start()
    {
        var host = new HeadlessHost();
        GameManager.CreatePersistent();
        host.RunFrames(1);
        return host;
    }

    [Theory]
    [InlineData(true, 2f, 5f)]
    [InlineData(false, 2f, 5f)]
    public void RemoveFromGenerator_gives_the_unit_back_once(bool wait, float min, float max)
    {
        using var host = Start();
        var generator = new SceneObject("Generator").AddComponent<UnitGenerator>();
        generator.m_bWaitBeforeCollected = wait;
        generator.m_fMimGenerateTime = min;
        generator.m_fMaxGenerateTime = max;
        // The value -1 lies outside the 2 to 5 range, so finding it again proves that no new time
        // was drawn.
        generator.m_fGenerateTime = -1f;
        var unit = new SceneObject("Unit").AddComponent<Unit>();
        generator.AddToGenerator(unit);

        unit.RemoveFromGenerator();
        Assert.Empty(generator.m_pGeneratedHashSet);
        Assert.Null(unit.m_pUnitGenerator);
        float next = generator.m_fGenerateTime;
        // With waiting on, the next time is the current time plus something from 2 to 5 seconds;
        // with it off, the field is left alone.
        if (wait) Assert.InRange(next, GameManager.m_fTime + min, GameManager.m_fTime + max);
        else Assert.Equal(-1f, next);

        // The unit no longer has a generator, so a second removal must leave this marker value as
        // it is.
        generator.m_fGenerateTime = 123f;
        unit.RemoveFromGenerator();
        Assert.Equal(123f, generator.m_fGenerateTime);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_broken_prop_waits_the_destroy_time_then_disappears_or_stays_inert(bool disappear)
    {
        using var host = Start();
        // Starting inactive lets the health and the disappear flag be set before the component
        // first runs.
        var go = SceneObject.CreateInactive("Crate");
        var prop = go.AddComponent<DestructibleUnit>();
        prop.m_fInitialHealth = 50f;
        prop.m_bDisappear = disappear;
        go.SetActive(true);
        host.RunFrames(1);

        // The hit is 50, exactly the initial health, so a prop at 0 already counts as dead.
        prop.BeHit(250f / 5f);
        Assert.True(prop.IsDie());
        host.RunFrames(1);
        Assert.Equal(ECollectState.Inactive, prop.m_eCollectState);
        // Later hits are still subtracted: 0 - 10 gives -10, with no clamp at zero.
        prop.BeHit(10f);
        Assert.Equal(-10f, prop.m_fCurrentHealth);

        // Stops 0.2 s short of the destroy time; the next run ends about 0.2 s past it.
        host.RunSeconds(StaticInfo.DefaultDestoryTime - 0.2f);
        Assert.True(go.ActiveSelf);
        Assert.True(prop.Enabled);
        host.RunSeconds(0.4f);
        // The two outcomes are opposites: a disappearing prop switches its object off and keeps
        // the component enabled, an inert one keeps the object and disables the component.
        Assert.Equal(!disappear, go.ActiveSelf);
        Assert.Equal(disappear, prop.Enabled);
        Assert.Equal(ECollectState.Inactive, prop.m_eCollectState);
    }

    [Fact]
    public void AutoDisable_counts_again_on_every_enabling()
    {
        using var host = Start();
        var go = SceneObject.CreateInactive("Spark");
        var timer = go.AddComponent<AutoDisable>();
        // A limit of zero switches the object off within the first frame.
        timer.m_fMaxTime = 0f;
        go.SetActive(true);
        host.RunFrames(1);
        Assert.False(go.ActiveSelf);

        timer.m_fMaxTime = 0.5f;
        go.SetActive(true);
        // The count starts from zero again: 0.4 s is below the 0.5 s limit and 0.6 s is above it.
        host.RunSeconds(0.4f);
        Assert.True(go.ActiveSelf);
        host.RunSeconds(0.2f);
        Assert.False(go.ActiveSelf);
    }

    [Fact]
    public void AutoRotate_turns_a_quarter_turn_a_second_about_its_own_up()
    {
        using var host = Start();
        var go = new SceneObject("Fan");
        var rotate = go.AddComponent<AutoRotate>();
        rotate.m_fAngle = 90f;
        host.RunFrames(1);
        var before = go.Transform.Forward;
        host.RunSeconds(1f);
        Assert.InRange(MathX.Angle(before, go.Transform.Forward), 88f, 92f);
    }

    [Fact]
    public void Position_reads_are_cached_for_a_frame_and_rotation_writes_mark_the_cache_stale()
    {
        using var host = Start();
        var unit = new SceneObject("Unit").AddComponent<Unit>();
        host.RunFrames(1);
        var first = unit.LocalPosCache;
        unit.Transform.LocalPosition = new Vector3(3, 0, 0);
        // Within the same frame the cache still gives the old position, although the transform has
        // moved.
        Assert.Equal(first, unit.LocalPosCache);
        host.RunFrames(1);
        Assert.Equal(new Vector3(3, 0, 0), unit.LocalPosCache);

        // This read fills the cache; without it the check below would pass even if the write
        // failed to mark the cache stale.
        _ = unit.ForwardCache;
        unit.ForwardCache = Vector3.UnitX;
        Assert.Equal(1f, Vector3.Dot(unit.ForwardCache, Vector3.UnitX), 4);
    }
}
