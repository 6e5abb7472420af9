/*
 * Checks the animator's state machine: triggers, transitions, exit times, clip events, state
 * receivers, layer masks, override controllers, cross-fades and parameters. Each test builds an
 * AnimFixture, in some cases extending its controller through the configure callback, then sets
 * parameters or plays a state and steps the host. Results are read from the animator, from the
 * events in the Recorder and from the Journal of enter, exit and event lines. Layers 0 and 2 play
 * at the same time, so some tests clear or filter these records to see only their own part.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Platform.Tests.Animation;

public class StateMachineTests
{
    /// <summary>
    /// Rows whose expected state equals the start fire a trigger that has no transition out of that
    /// state, so the state must not change.
    /// </summary>
    [Theory]
    // start state on layer 0, trigger fired, state after the transition has had time to run
    [InlineData("Idle", AnimFixture.IdleToSkillD, "SkillD")]
    [InlineData("Move", AnimFixture.IdleToSkillD, "Move")]
    [InlineData("Idle", AnimFixture.IdleToMove, "Move")]
    [InlineData("Move", AnimFixture.MoveToIdle, "Idle")]
    [InlineData("SkillD", AnimFixture.IdleToMove, "SkillD")]
    public void Trigger_moves_the_base_layer_only_along_an_existing_transition(string start, string trigger, string expected)
    {
        using var f = new AnimFixture();
        f.Animator.Play(start, 0, 0f);
        f.Host.RunFrames(2);
        Assert.Equal(start, f.Current(0));

        f.Animator.SetTrigger(trigger);
        f.Host.RunFrames(12); // 0.2 s: longer than the 0.1 s transitions, shorter than SkillD
        Assert.Equal(expected, f.Current(0));
        Assert.False(f.Animator.IsInTransition(0));
    }

    [Fact]
    public void A_trigger_without_a_transition_stays_set_until_reset_or_used()
    {
        using var f = new AnimFixture();
        f.Animator.Play("Move", 0, 0f);
        f.Animator.SetTrigger(AnimFixture.IdleToSkillD);
        f.Host.RunFrames(5);
        Assert.True(f.Animator.GetBool(AnimFixture.IdleToSkillD));

        // Back in Idle the stale trigger fires at once, which is why callers reset it first.
        f.Animator.SetTrigger(AnimFixture.MoveToIdle);
        // A third of a second is enough for both 0.1 s blends: Move to Idle, then Idle to SkillD
        // on the trigger left over from before.
        f.Host.RunFrames(20);
        Assert.Equal("SkillD", f.Current(0));
        Assert.False(f.Animator.GetBool(AnimFixture.IdleToSkillD));

        f.Animator.Play("Move", 0, 0f);
        f.Animator.SetTrigger(AnimFixture.IdleToSkillD);
        f.Animator.ResetTrigger(AnimFixture.IdleToSkillD);
        f.Animator.SetTrigger(AnimFixture.MoveToIdle);
        f.Host.RunFrames(20);
        Assert.Equal("Idle", f.Current(0));
    }

    /// <summary>
    /// The BeHit row needs the any-state transition to restart the state it is already in; the last
    /// row hits the layer in the middle of a cross-fade.
    /// </summary>
    public static IEnumerable<object[]> HitStarts() => new[]
    {
        new object[] { "Idle", false }, new object[] { "SkillA", false }, new object[] { "BeBlock", false },
        new object[] { "BeHit", false }, new object[] { "SkillA", true },
    };

    [Theory]
    [MemberData(nameof(HitStarts))]
    public void AnyStateToBeHit_interrupts_whatever_the_arm_layer_plays(string start, bool midTransition)
    {
        using var f = new AnimFixture();
        f.Animator.Play(start, 2, 0.1f);
        f.Host.RunFrames(3);
        if (midTransition)
        {
            // Three frames are 0.05 s of a 0.5 s fade, so the hit comes while two states are still
            // blending.
            f.Animator.CrossFadeInFixedTime("BeBlock", 0.5f, 2);
            f.Host.RunFrames(3);
            Assert.True(f.Animator.IsInTransition(2));
        }
        // Without this the BeHit row could find an enter entry written by Play itself.
        f.Journal.Clear();

        f.Animator.SetTrigger(AnimFixture.AnyStateToBeHit);
        // One frame must be enough to start the blend, call the enter receiver and use up the
        // trigger.
        f.Host.RunFrame();
        Assert.True(f.Animator.IsInTransition(2));
        Assert.Equal(Animator.StringToHash("BeHit"), f.Animator.GetNextAnimatorStateInfo(2).ShortNameHash);
        Assert.Contains("enter RBeHit", f.Journal);
        Assert.False(f.Animator.GetBool(AnimFixture.AnyStateToBeHit));

        f.Host.RunFrames(6); // past the 0.05 s blend
        Assert.Equal("BeHit", f.Current(2));
        f.Host.RunFrames(30); // the 0.5 s reaction ends back in Idle
        Assert.Equal("Idle", f.Current(2));
    }

    [Fact]
    public void An_any_state_transition_that_may_not_restart_itself_leaves_the_state_playing()
    {
        using var f = new AnimFixture(configure: fx =>
        {
            var layer = fx.Controller.Layers[0];
            fx.Controller.AddBool("Dead");
            var die = layer.AddState("Die");
            // Dead stays true, unlike a trigger, so the condition still holds in later frames; if
            // the transition could lead to itself, Die would start over again and again.
            layer.AddAnyStateTransition(die).If("Dead").Over(0.1f).CanTransitionToSelf = false;
        });
        f.Animator.SetBool("Dead", true);
        f.Host.RunFrames(30);
        Assert.Equal("Die", f.Current(0));
        var t = f.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        Assert.True(t > 0.4f, $"Die restarted (time {t})");
        Assert.False(f.Animator.IsInTransition(0));
    }

    /// <summary>
    /// Walk lasts 1 s, so passes = seconds x state speed x animator speed. In the last row a step
    /// of 0.5 s at speed 4 covers 2 s, so a single step has to send the event twice: 4 steps give
    /// 8.
    /// </summary>
    [Theory]
    // frame delta, state speed (via the PressA speed parameter) or animator speed, seconds run, passes expected
    [InlineData(1f / 60f, 1f, 1f, 3f, 3)]
    [InlineData(1f / 60f, 2f, 1f, 3f, 6)]
    [InlineData(0.5f, 1f, 1f, 3f, 3)]
    [InlineData(0.5f, 2f, 1f, 3f, 6)]
    [InlineData(1f / 60f, 1f, 2f, 3f, 6)]
    [InlineData(0.5f, 1f, 4f, 2f, 8)]
    public void A_looping_clip_sends_its_event_once_per_pass(float frameDelta, float stateSpeed, float animatorSpeed, float seconds, int passes)
    {
        // The state speed is set directly on Move while the fixture is being configured, not
        // through a parameter.
        using var f = new AnimFixture(frameDelta, fx => fx.Controller.Layers[0].FindState("Move")!.Speed = stateSpeed);
        f.Animator.Speed = animatorSpeed;
        f.Animator.Play("Move", 0, 0f);
        f.Host.RunFrame(); // enters at time 0
        // Events of the entering frame are dropped, so the count covers just the timed run that
        // starts at the time read next.
        f.Recorder.Events.Clear();
        float start = f.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        f.Host.RunSeconds(seconds);
        float end = f.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;

        var walk = f.Recorder.Events.Where(e => e.Id == 7).ToList();
        Assert.Equal(passes, walk.Count);
        // Counts how often the time crossed the event at 0.5: from 0 to 3 it is floor(2.5) -
        // floor(-0.5) = 2 + 1 = 3. This confirms that the run really covered the expected number
        // of passes.
        Assert.Equal(passes, (int)(MathF.Floor(end - 0.5f) - MathF.Floor(start - 0.5f)));
    }

    /// <summary>
    /// The hardest row steps 0.5 s at speed 2, which is 1 s of a 0.8 s clip: both events can fall
    /// into one step and must still come once each and in order.
    /// </summary>
    [Theory]
    // frame delta, PressA (speed factor of SkillA)
    [InlineData(1f / 60f, 1f)]
    [InlineData(1f / 60f, 2f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.5f, 2f)]
    public void A_one_shot_clip_sends_each_event_exactly_once(float frameDelta, float pressA)
    {
        using var f = new AnimFixture(frameDelta);
        f.Animator.SetFloat("PressA", pressA);
        f.Animator.SetTrigger(AnimFixture.IdleToSkillA);
        f.Host.RunSeconds(3f);
        Assert.Equal(new[] { 4, 6 }, f.Recorder.Events.Select(e => e.Id).ToArray());
        Assert.Equal("Idle", f.Current(2));
    }

    [Fact]
    public void Events_arrive_at_their_normalised_time()
    {
        using var f = new AnimFixture();
        f.Animator.Play("Move", 0, 0f);
        f.Host.RunFrame();
        int entered = Time.FrameCount;
        f.Host.RunSeconds(1.2f);
        var first = f.Recorder.Events.First(e => e.Id == 7);
        // Walk is 1 s long and its first step was the frame it was played in: the event at 0.5 is
        // due in the 30th step, 29 frames later.
        Assert.Equal(entered + 29, first.Frame);
    }

    /// <summary>
    /// The length is 2.5 / (speed x parameter): 2.5 / 2 = 1.25 and 2.5 / 0.5 = 5.
    /// </summary>
    [Theory]
    // state speed, speed parameter value, expected length of a 2.5 s clip
    [InlineData(1f, 1f, 2.5f)]
    [InlineData(2f, 1f, 1.25f)]
    [InlineData(1f, 0.5f, 5f)]
    public void Enter_and_exit_receivers_get_the_state_length(float speed, float multiplier, float expected)
    {
        var emotion = new AnimationClip("Emotion", 2.5f, false);
        using var f = new AnimFixture(configure: fx =>
        {
            fx.Controller.AddFloat("EmotionSpeed", 1f).AddTrigger("IdleToEmotion");
            var layer = fx.Controller.Layers[0];
            var s = layer.AddState("Emotion", emotion);
            s.Speed = speed;
            s.SpeedParameter = "EmotionSpeed";
            s.AddBehaviour(() => new JournalBehaviour { State = "Emotion" });
            // Blends of 0 s on both sides keep the time between enter and exit equal to the
            // state's own length.
            layer.FindState("Idle")!.AddTransition(s).If("IdleToEmotion").Over(0f);
            s.AddTransition(layer.FindState("Idle")!).AtExitTime(1f).Over(0f);
        });
        f.Animator.SetFloat("EmotionSpeed", multiplier);
        f.Animator.SetTrigger("IdleToEmotion");
        f.Host.RunSeconds(expected + 0.5f);
        // Single throws when there is no such call or more than one, so this also checks that the
        // state was entered just once.
        var enter = f.Calls.Single(c => c.What == "enter Emotion");
        var exit = f.Calls.Single(c => c.What == "exit Emotion");
        Assert.Equal(expected, enter.Length, 3);
        Assert.Equal(expected, exit.Length, 3);
        Assert.Equal(0, enter.Layer);
        // It played for its length: exit comes that many frames after enter (one frame of rounding).
        Assert.InRange((exit.Frame - enter.Frame) / 60f, expected - 1.5f / 60f, expected + 1.5f / 60f);
    }

    [Theory]
    [InlineData(0.7f)]
    [InlineData(0.25f)]
    [InlineData(1.4f)] // a time past the end is clamped: the state ends on its first step
    public void BeBlock_played_from_a_normalised_time_ends_after_the_rest_of_its_length(float from)
    {
        using var f = new AnimFixture();
        f.Host.RunFrames(2);
        f.Animator.Play(Animator.StringToHash("BeBlock"), 2, from);
        f.Host.RunFrame();
        int frames = 1;
        while (f.Current(2) == "BeBlock" && frames < 200)
        {
            f.Host.RunFrame();
            frames++;
        }
        // From 0.7 the rest is 0.3 of the length; 1.4 is clamped to 1 and leaves 0, which one step
        // still satisfies because the check allows a frame over.
        float expected = (1f - MathX.Clamp01(from)) * f.BeBlock.Length;
        Assert.InRange(frames / 60f, expected, expected + 1.01f / 60f);
        Assert.Equal("Idle", f.Current(2));
    }

    [Fact]
    public void Within_a_frame_events_come_before_the_exit_and_the_exit_before_the_enter()
    {
        using var f = new AnimFixture();
        f.Animator.SetTrigger(AnimFixture.IdleToSkillA);
        f.Host.RunFrame();
        for (int i = 0; i < 120; i++)
        {
            // Cleared before each frame, so when the loop stops the journal holds only the frame
            // in which Idle was entered.
            f.Journal.Clear();
            f.Host.RunFrame();
            if (f.Journal.Contains("enter RIdle")) break;
        }
        // SkillA's event at 1 (6), then its exit, then Idle's enter, all in its last step.
        Assert.Equal(new[] { "event 6", "exit RSkillA", "enter RIdle" }, f.Journal.ToArray());
    }

    [Fact]
    public void A_blended_transition_enters_the_destination_at_its_start_and_exits_the_source_at_its_end()
    {
        using var f = new AnimFixture();
        f.Host.RunFrame();
        f.Journal.Clear();
        f.Animator.SetTrigger(AnimFixture.IdleToMove);
        f.Host.RunFrame();
        // While the blend runs the source is still the current state, though the destination has
        // already been entered; the source's exit comes only when the blend is done.
        Assert.Equal(new[] { "enter Move" }, f.Journal.ToArray());
        Assert.True(f.Animator.IsInTransition(0));
        Assert.Equal("Idle", f.Current(0));
        f.Host.RunFrames(6); // 0.1 s
        Assert.Equal(new[] { "enter Move", "exit Idle" }, f.Journal.ToArray());
        Assert.Equal("Move", f.Current(0));
    }

    [Fact]
    public void Exit_time_below_one_is_met_once_in_every_pass_of_a_looping_state()
    {
        using var f = new AnimFixture(configure: fx =>
        {
            var layer = fx.Controller.Layers[0];
            fx.Controller.AddBool("Stop");
            // Both must hold in the same step: the time crosses 0.75 of a pass while Stop is set.
            layer.FindState("Move")!.AddTransition(layer.FindState("Idle")!).AtExitTime(0.75f).If("Stop").Over(0f);
        });
        f.Animator.Play("Move", 0, 0f);
        f.Host.RunSeconds(0.8f); // past 0.75 of the first pass
        f.Animator.SetBool("Stop", true);
        f.Host.RunSeconds(0.9f); // the next crossing is at 1.75
        // The time is now 0.8 + 0.9 = 1.7. Stop has been set for most of a pass, yet being past
        // 0.75 is not enough; the time has to cross the mark again.
        Assert.Equal("Move", f.Current(0));
        f.Host.RunSeconds(0.1f);
        Assert.Equal("Idle", f.Current(0));
    }

    [Fact]
    public void The_arm_layer_changes_only_the_bones_of_its_mask()
    {
        using var f = new AnimFixture();
        f.Animator.Play("Move", 0, 0.25f);
        f.Host.RunFrames(2);
        var legsBefore = f.LocalRotation(HumanoidSkeleton.LeftUpperLeg);
        var leftArmBefore = f.LocalRotation(HumanoidSkeleton.LeftUpperArm);
        var spineBefore = f.LocalRotation(HumanoidSkeleton.Spine);
        // The right arm is at rest under Move, so the turn found later can come only from ArmWave.
        Assert.Equal(Quaternion.Identity, f.LocalRotation(HumanoidSkeleton.RightUpperArm));

        // ArmWave turns every bone of the skeleton; on the right-arm layer only the right arm may follow.
        f.Animator.Play("ArmWave", 2, 0f);
        f.Animator.Speed = 0f; // hold the base pose still so only the layer differs
        f.Host.RunFrames(2);
        var wave = MathX.Euler(0, 0, 25);
        foreach (var bone in HumanoidSkeleton.RightArmBones)
            Assert.True(MathX.Angle(wave, f.LocalRotation(bone)) < 0.1f, bone);
        Assert.True(MathX.Angle(legsBefore, f.LocalRotation(HumanoidSkeleton.LeftUpperLeg)) < 0.1f);
        Assert.True(MathX.Angle(leftArmBefore, f.LocalRotation(HumanoidSkeleton.LeftUpperArm)) < 0.1f);
        Assert.True(MathX.Angle(spineBefore, f.LocalRotation(HumanoidSkeleton.Spine)) < 0.1f);

        // Half weight should give half of the 25 degree wave, 12.5, inside the range below.
        f.Animator.SetLayerWeight(2, 0.5f);
        f.Host.RunFrame();
        float half = MathX.Angle(Quaternion.Identity, f.LocalRotation(HumanoidSkeleton.RightHand));
        Assert.InRange(half, 11f, 14f);
    }

    [Fact]
    public void An_override_controller_swaps_clips_and_keeps_state_time_and_parameters()
    {
        var heavy = new AnimationClip("HeavySwing", 1.6f, false)
            .Key(HumanoidSkeleton.RightUpperArm, 0f, 0, 0, 0).Key(HumanoidSkeleton.RightUpperArm, 1f, -150, 0, 0).Event(0.9f, 11);
        using var f = new AnimFixture();
        var over = new AnimatorOverrideController(f.Controller) { [f.SkillA] = heavy };

        f.Animator.SetFloat("MovementX", 0.3f);
        f.Animator.Play("Move", 0, 0.4f);
        f.Host.RunFrames(3);
        float t = f.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        f.Animator.Controller = over;
        Assert.Equal("Move", f.Current(0));
        // Exact equality holds because no frame runs between the two readings, so swapping must
        // neither reset nor advance the time.
        Assert.Equal(t, f.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        Assert.Equal(0.3f, f.Animator.GetFloat("MovementX"));

        f.Animator.SetTrigger(AnimFixture.IdleToSkillA);
        f.Host.RunFrame();
        Assert.Equal(1.6f, f.Animator.GetCurrentAnimatorStateInfo(2).Length, 3);
        f.Host.RunSeconds(2f);
        // Event 7 belongs to Move, still looping on the base layer, and is left out. SkillA's
        // events 4 and 6 must not appear.
        Assert.Equal(new[] { 11 }, f.Recorder.Events.Where(e => e.Id != 7).Select(e => e.Id).ToArray());

        // Back to the base controller: the original clip plays again.
        f.Animator.Controller = f.Controller;
        // The 2 s run outlasted the 1.6 s clip, so the arm layer is in Idle again and can take the
        // trigger.
        f.Animator.SetTrigger(AnimFixture.IdleToSkillA);
        f.Host.RunFrame();
        Assert.Equal(0.8f, f.Animator.GetCurrentAnimatorStateInfo(2).Length, 3);
    }

    [Fact]
    public void A_different_controller_starts_over_from_its_defaults()
    {
        using var f = new AnimFixture();
        f.Animator.Play("Move", 0, 0.4f);
        f.Animator.SetFloat("PressA", 3f);
        f.Host.RunFrames(2);
        var other = new AnimatorController("Other");
        // The same name with a different value: reading 1 later, not 3, shows that the old
        // controller's values were dropped.
        other.AddFloat("PressA", 1f);
        other.AddLayer("Base").AddState("Stand", f.Idle);
        f.Animator.Controller = other;
        f.Host.RunFrame();
        Assert.Equal(Animator.StringToHash("Stand"), f.Animator.GetCurrentAnimatorStateInfo(0).ShortNameHash);
        Assert.Equal(1f, f.Animator.GetFloat("PressA"));
        Assert.Equal(1, f.Animator.LayerCount);
    }

    [Fact]
    public void CrossFade_blends_into_the_state_and_reports_both_sides()
    {
        using var f = new AnimFixture();
        f.Host.RunFrames(2);
        f.Animator.CrossFadeInFixedTime("Move", 0.5f, 0, 0.25f);
        // Fifteen frames are 0.25 s, half of the fade. Move started at 0.25 and so stands at about
        // 0.25 + 15/60 = 0.5, with a frame either way allowed.
        f.Host.RunFrames(15);
        Assert.True(f.Animator.IsInTransition(0));
        Assert.Equal("Idle", f.Current(0));
        var next = f.Animator.GetNextAnimatorStateInfo(0);
        Assert.Equal(Animator.StringToHash("Move"), next.ShortNameHash);
        Assert.InRange(next.NormalizedTime, 0.25f + 14f / 60f, 0.25f + 16f / 60f);
        Assert.InRange(f.Animator.GetTransitionProgress(0), 0.45f, 0.55f);

        // Half way, the left leg is half way between Idle's rest and Walk's swing.
        float legAngle = MathX.Angle(Quaternion.Identity, f.LocalRotation(HumanoidSkeleton.LeftUpperLeg));
        // Walk is sampled at the same time as the incoming state, so the two angles can be
        // compared.
        float walkAngle = MathX.Angle(Quaternion.Identity, f.Walk.EvaluateRotation(HumanoidSkeleton.LeftUpperLeg, next.NormalizedTime, Quaternion.Identity));
        Assert.InRange(legAngle, walkAngle * 0.4f, walkAngle * 0.6f);

        f.Host.RunFrames(16);
        Assert.False(f.Animator.IsInTransition(0));
        Assert.Equal("Move", f.Current(0));
    }

    [Fact]
    public void Cheap_mode_keeps_events_and_state_changes_on_time_but_writes_no_bones()
    {
        using var full = new AnimFixture();
        using var cheap = new AnimFixture();
        cheap.Animator.CheapMode = true;
        foreach (var f in new[] { full, cheap })
        {
            f.Animator.Play("Move", 0, 0f);
            f.Animator.SetTrigger(AnimFixture.IdleToSkillA);
        }
        // Both hosts advance side by side because the frame numbers of their events are compared.
        for (int i = 0; i < 150; i++)
        {
            full.Host.RunFrame();
            cheap.Host.RunFrame();
        }
        Assert.Equal(full.Recorder.Events.Select(e => (e.Id, e.Frame)), cheap.Recorder.Events.Select(e => (e.Id, e.Frame)));
        Assert.Equal(full.Journal, cheap.Journal);
        // The full animator must have moved the leg, or the cheap one's rest pose would prove
        // nothing.
        Assert.NotEqual(Quaternion.Identity, full.LocalRotation(HumanoidSkeleton.LeftUpperLeg));
        Assert.Equal(Quaternion.Identity, cheap.LocalRotation(HumanoidSkeleton.LeftUpperLeg));
    }

    [Fact]
    public void Parameters_are_addressed_by_a_stable_name_hash()
    {
        using var f = new AnimFixture();
        int h = Animator.StringToHash("MovementZ");
        // The copy is a separate string object with the same characters, so the hash must come
        // from the content and not the reference.
        Assert.Equal(h, Animator.StringToHash(new string("MovementZ".ToCharArray())));
        Assert.NotEqual(h, Animator.StringToHash("MovementX"));
        f.Animator.SetFloat(h, 0.75f);
        Assert.Equal(0.75f, f.Animator.GetFloat("MovementZ"));
        Assert.Contains(f.Animator.Parameters, p => p.Name == "IdleToSkillD" && p.NameHash == Animator.StringToHash("IdleToSkillD") && p.Type == AnimatorParameterType.Trigger);

        // An unknown parameter is ignored with a warning, never a crash.
        f.Animator.SetFloat("NoSuchParameter", 1f);
        Assert.Equal(0f, f.Animator.GetFloat("NoSuchParameter"));
    }

    [Fact]
    public void Damped_floats_approach_their_target_without_overshoot()
    {
        using var f = new AnimFixture();
        // Sixty steps of 1/60 s make 1 s of damping with a time of 0.15 s. The delta is passed in,
        // so no frame has to run.
        for (int i = 0; i < 60; i++) f.Animator.SetFloat(Animator.StringToHash("MovementZ"), 1f, 0.15f, 1f / 60f);
        float v = f.Animator.GetFloat("MovementZ");
        Assert.InRange(v, 0.98f, 1.0f);
    }
}
