/*
 * Checks the engine clock and the routines that run on it, using a HeadlessHost that steps frames
 * by a fixed delta so that results can be counted exactly. Runner is the shared probe: its
 * routines write to Log with the time or frame at which they resumed, and FixedUpdate counts
 * steps. The first tests cover waits, nesting and the end of routines; the later ones cover how
 * frame time is turned into fixed steps and what limits them. StartRoutine runs a routine up to
 * its first wait at once, so log entries can exist before any frame has run.
 */
using System.Collections;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Platform.Tests.Core;

public class TimeAndRoutineTests
{
    private sealed class Runner : Component
    {
        public readonly List<string> Log = new();
        public int FixedSteps;

        protected override void FixedUpdate() => FixedSteps++;

        public IEnumerator WaitGameSeconds(float s)
        {
            Log.Add($"start@{Time.CurrentTime:F2}");
            yield return new WaitSeconds(s);
            Log.Add($"done@{Time.CurrentTime:F2}");
        }

        public IEnumerator WaitRealSeconds(float s)
        {
            // Nothing is logged before the wait, so a single entry in Log means that the wait has
            // ended.
            yield return new WaitRealSeconds(s);
            Log.Add($"real@{Time.UnscaledTime:F2}");
        }

        public IEnumerator Nested()
        {
            Log.Add("outer");
            // Yielding another enumerator runs it as a nested routine, and this one resumes once
            // the inner one has finished.
            yield return Inner();
            Log.Add($"outer-again@{Time.FrameCount}");
        }

        private IEnumerator Inner()
        {
            Log.Add($"inner@{Time.FrameCount}");
            yield return new WaitFrames(3);
            Log.Add($"inner-done@{Time.FrameCount}");
        }
    }

    [Theory]
    [InlineData(1f, 1.0f)]
    [InlineData(0.5f, 2.0f)]   // half speed: one game second takes two stepped seconds
    [InlineData(2f, 0.5f)]
    public void Wait_seconds_counts_scaled_game_time(float timeScale, float steppedSecondsUntilDone)
    {
        using var host = new HeadlessHost();
        host.Engine.Time.TimeScale = timeScale;
        var r = new SceneObject("r").AddComponent<Runner>();
        host.RunFrame();
        r.StartRoutine(r.WaitGameSeconds(1f));
        // The wait is checked 0.05 stepped seconds before and after its expected end, which leaves
        // room for frame rounding. At half speed these points are 1.95 and 2.05 seconds, or 0.975
        // and 1.025 seconds of game time, on either side of the one second awaited.
        host.RunSeconds(steppedSecondsUntilDone - 0.05f);
        Assert.DoesNotContain(r.Log, l => l.StartsWith("done", StringComparison.Ordinal));
        host.RunSeconds(0.1f);
        Assert.Contains(r.Log, l => l.StartsWith("done", StringComparison.Ordinal));
    }

    [Fact]
    public void Wait_real_seconds_ignores_the_time_scale()
    {
        using var host = new HeadlessHost();
        // With a scale of 0 the game clock stands still, so a wait counted in game time would
        // never end. The 0.6 seconds run below exceed the 0.5 awaited only on the unscaled clock.
        host.Engine.Time.TimeScale = 0f;
        var r = new SceneObject("r").AddComponent<Runner>();
        r.StartRoutine(r.WaitRealSeconds(0.5f));
        host.RunSeconds(0.6f);
        Assert.Single(r.Log);
        Assert.Equal(0f, host.Engine.Time.Time);
    }

    [Fact]
    public void Nested_routines_run_their_first_step_at_once_and_resume_the_outer_afterwards()
    {
        using var host = new HeadlessHost();
        var r = new SceneObject("r").AddComponent<Runner>();
        host.RunFrame(); // frame 1
        r.StartRoutine(r.Nested());
        // No frame has run since StartRoutine, so both entries come from the call itself, and both
        // belong to frame 1.
        Assert.Equal(new[] { "outer", "inner@1" }, r.Log);
        host.RunFrames(3);
        // Three frames counted from frame 1 end in frame 4. The outer routine resumes in that same
        // frame, not one later.
        Assert.Equal(new[] { "outer", "inner@1", "inner-done@4", "outer-again@4" }, r.Log);
    }

    [Fact]
    public void Routines_stop_when_the_owner_is_deactivated_or_destroyed()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a").AddComponent<Runner>();
        var b = new SceneObject("b").AddComponent<Runner>();
        a.StartRoutine(a.WaitGameSeconds(0.1f));
        b.StartRoutine(b.WaitGameSeconds(0.1f));
        // Both routines have already logged their start and are waiting when their owners are
        // switched off or destroyed.
        a.SceneObject.SetActive(false);
        b.SceneObject.Destroy();
        host.RunSeconds(0.5f);
        // Activating the owner again must not revive its routine. The wait of 0.1 seconds would
        // long be over by the end of the second run, yet each log still holds only its start
        // entry.
        a.SceneObject.SetActive(true);
        host.RunSeconds(0.5f);
        Assert.Single(a.Log);
        Assert.Single(b.Log);
        // Stopped routines must also leave the engine's list, or they would pile up there for as
        // long as the engine runs.
        Assert.Equal(0, host.Engine.Routines.Count);
    }

    [Theory]
    // frame delta, fixed delta, maximum delta, frames, expected fixed steps
    [InlineData(1f / 60f, 0.02f, 0.333f, 60, 50)]      // one second of frames gives 50 steps of 20 ms
    [InlineData(0.1f, 0.02f, 0.333f, 10, 50)]          // slow frames catch up with several steps each
    [InlineData(1.0f, 0.02f, 0.1f, 3, 15)]             // a one-second hitch is clamped to 0.1 s: 5 steps a frame
    [InlineData(1f / 60f, 0.05f, 0.333f, 6, 2)]        // 100 ms of frames at 50 ms steps
    public void Fixed_steps_follow_the_accumulator_and_the_maximum_delta(float frameDelta, float fixedDelta, float maxDelta, int frames, int expectedSteps)
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameDelta = frameDelta });
        host.Engine.Time.FixedDeltaTime = fixedDelta;
        // Set together with the fixed delta before the first frame, since each frame's time is
        // clamped before it is added to the accumulator.
        host.Engine.Time.MaximumDeltaTime = maxDelta;
        var r = new SceneObject("r").AddComponent<Runner>();
        host.RunFrames(frames);
        Assert.Equal(expectedSteps, r.FixedSteps);
        // Clamped time is lost to the game clock too: three one-second frames with a maximum of
        // 0.1 advance it by no more than 0.3 seconds. The small margin allows for float rounding.
        Assert.True(host.Engine.Time.Time <= frames * MathF.Min(frameDelta, maxDelta) + 1e-4f);
    }

    [Theory]
    // frame delta, steps allowed per frame, frames, expected fixed steps (20 ms steps)
    [InlineData(1f / 60f, 2, 60, 50)]   // frames shorter than a step: the bound never bites
    [InlineData(0.05f, 2, 10, 20)]      // slow frames run two steps each, never three
    [InlineData(0.3f, 2, 4, 8)]         // a hitch runs two steps and the game slows down for it
    [InlineData(0.05f, 0, 10, 25)]      // unbounded: the accumulator catches up
    public void A_bound_on_steps_per_frame_slows_the_game_instead_of_piling_up_steps(float frameDelta, int maxSteps, int frames, int expectedSteps)
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameDelta = frameDelta });
        host.Engine.Time.FixedDeltaTime = 0.02f;
        // Zero means no bound, as the last case shows: ten frames of 0.05 seconds give 0.5 / 0.02
        // = 25 steps.
        host.Engine.Time.MaximumStepsPerFrame = maxSteps;
        var r = new SceneObject("r").AddComponent<Runner>();
        // Keeps the largest number of steps seen in one frame, because a correct total could hide
        // a frame with three steps next to one with a single step.
        int most = 0;
        for (int i = 0; i < frames; i++)
        {
            int before = r.FixedSteps;
            host.RunFrame();
            most = Math.Max(most, r.FixedSteps - before);
        }
        // With frames of 0.05 seconds and a bound of 2, ten frames give 20 steps, or 0.4 seconds
        // of physics. The game clock must then also read about 0.4 and not the 0.5 seconds
        // stepped; it may lead the steps by at most one step of 0.02.
        Assert.Equal(expectedSteps, r.FixedSteps);
        if (maxSteps > 0) Assert.True(most <= maxSteps, $"{most} steps in one frame");
        // Game time and physics time stay together: what the steps did not cover is not owed.
        Assert.InRange(host.Engine.Time.Time - r.FixedSteps * 0.02f, -1e-4f, 0.02f);
    }

    [Fact]
    public void Delta_time_reads_the_fixed_delta_inside_a_fixed_step()
    {
        using var host = new HeadlessHost();
        // Starts at a value no delta can have, so the test also fails if no fixed step ran.
        float seen = -1f;
        var probe = new SceneObject("p").AddComponent<FixedProbe>();
        probe.Seen = v => seen = v;
        host.RunFrames(5);
        Assert.Equal(host.Engine.Time.FixedDeltaTime, seen);
    }

    private sealed class FixedProbe : Component
    {
        public Action<float>? Seen;
        /// <summary>
        /// Time.DeltaTime is read inside the step, since the fixed delta is expected there; outside
        /// a step it need not be the same value.
        /// </summary>
        protected override void FixedUpdate() => Seen?.Invoke(Time.DeltaTime);
    }
}
