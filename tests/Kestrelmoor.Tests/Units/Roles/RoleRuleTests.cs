/*
 * Checks the decisions of RoleButtonMap and RoleRules by calling them directly with plain values,
 * without a host or a level. Tables of inputs pin each threshold by placing cases on both sides of
 * it. Where a rule works over time, a loop plays the frames and carries the value that the rule
 * changes by ref. Random draws come from seeded generators, which keeps the phase tests
 * repeatable.
 */
using Kestrelmoor.Platform;
using System.Numerics;

namespace Kestrelmoor.Tests.Units.Roles;

public class RoleRuleTests
{
    // ---- button map ----

    public static TheoryData<ERoleButton, ERoleButton> Handlers => new()
    {
        { ERoleButton.A, ERoleButton.A },
        { ERoleButton.F, ERoleButton.A },
        { ERoleButton.B, ERoleButton.B },
        { ERoleButton.I, ERoleButton.I },
        { ERoleButton.AD, ERoleButton.AD },
    };

    [Theory]
    [MemberData(nameof(Handlers))]
    public void F_raises_the_handlers_of_A_and_every_other_button_its_own(ERoleButton button, ERoleButton handler)
        => Assert.Equal(handler, RoleButtonMap.HandlerOf(button));

    [Theory]
    [InlineData(ERoleButton.A, ERoleButtonEvents.All)]
    [InlineData(ERoleButton.F, ERoleButtonEvents.All)]
    [InlineData(ERoleButton.I, ERoleButtonEvents.All)]
    [InlineData(ERoleButton.Z, ERoleButtonEvents.All)]
    [InlineData(ERoleButton.M, ERoleButtonEvents.Down)]
    [InlineData(ERoleButton.P, ERoleButtonEvents.Down)]
    [InlineData(ERoleButton.AA, ERoleButtonEvents.Down)]
    [InlineData(ERoleButton.AD, ERoleButtonEvents.Down)]
    [InlineData(ERoleButton.N, ERoleButtonEvents.None)]
    [InlineData(ERoleButton.O, ERoleButtonEvents.None)]
    [InlineData(ERoleButton.S, ERoleButtonEvents.None)]
    public void The_hud_sends_all_three_events_of_most_buttons_and_only_the_press_of_some(ERoleButton button, ERoleButtonEvents events)
    {
        // HudEvents is the source for the other two queries: Sends must agree with its flags for
        // one event, and HudButtons must hold a button exactly when its flags are not None. N, O
        // and S cover the None side.
        Assert.Equal(events, RoleButtonMap.HudEvents(button));
        Assert.Equal(events.HasFlag(ERoleButtonEvents.Pressed), RoleButtonMap.Sends(button, ERoleButtonEvent.Pressed));
        Assert.Equal(events.HasFlag(ERoleButtonEvents.Up), RoleButtonMap.Sends(button, ERoleButtonEvent.Up));
        Assert.Equal(RoleButtonMap.HudEvents(button) != ERoleButtonEvents.None, RoleButtonMap.HudButtons.Contains(button));
    }

    // ---- think rate ----

    [Theory]
    [InlineData(1f, 2)]
    [InlineData(0f, 40)]
    [InlineData(0.5f, 21)]
    [InlineData(2f, 2)]
    [InlineData(-1f, 40)]
    public void AI_level_sets_the_frames_between_two_ticks(float level, int tick)
        => Assert.Equal(tick, RoleRules.AITick(level));

    /// <summary>
    /// The sum is clamped, not the draw: 1/3 + 0.9 is about 1.23 and comes out as 1, and a
    /// difficulty of 3 reaches 1 even with a draw of 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.3f, 0.3f)]
    [InlineData(1f / 3f, 0.9f, 1f)]
    [InlineData(3f, 0f, 1f)]
    public void AI_level_is_the_difficulty_plus_a_draw_within_zero_and_one(float difficulty, float draw, float level)
        => Assert.Equal(level, RoleRules.AILevel(difficulty, draw), 5);

    [Theory]
    [InlineData(2)]
    [InlineData(40)]
    public void Ticks_fall_on_every_tickth_frame_at_the_roles_phase(int tick)
    {
        var random = SeededRandom.Create(7);
        for (int role = 0; role < 20; role++)
        {
            int offset = RoleRules.AITickOffset(tick, random);
            Assert.InRange(offset, 0, tick - 1);
            // The window is five whole intervals long, so it holds five ticks whatever the offset.
            // With tick 2 and offset 1 the frames are 1, 3, 5, 7 and 9.
            var frames = Enumerable.Range(1, tick * 5).Where(f => RoleRules.ShouldTickTree(false, offset, f, tick, false)).ToList();
            Assert.Equal(5, frames.Count);
            Assert.All(frames.Zip(frames.Skip(1)), p => Assert.Equal(tick, p.Second - p.First));
            Assert.All(frames, f => Assert.Equal(0, (f + offset) % tick));
        }
    }

    [Fact]
    public void Phases_of_many_roles_spread_over_the_whole_interval()
    {
        // With 400 draws over 40 offsets both ends should turn up. 39 is the last valid phase, as
        // 40 would fall on the same frames as 0.
        var random = SeededRandom.Create(3);
        var offsets = Enumerable.Range(0, 400).Select(_ => RoleRules.AITickOffset(40, random)).ToHashSet();
        Assert.Contains(0, offsets);
        Assert.Contains(39, offsets);
        Assert.DoesNotContain(40, offsets);
    }

    [Fact]
    public void A_held_task_ticks_every_frame_and_a_fallen_role_never()
    {
        // At a tick of 40 these 80 frames would otherwise give two ticks, so the last argument,
        // the held task, must override the rate.
        Assert.All(Enumerable.Range(1, 80), f => Assert.True(RoleRules.ShouldTickTree(false, 3, f, 40, true)));
        // The held task is set here as well, which proves that the fallen flag, the first
        // argument, wins over it.
        Assert.All(Enumerable.Range(1, 80), f => Assert.False(RoleRules.ShouldTickTree(true, 3, f, 2, true)));
    }

    // ---- paths ----

    [Fact]
    public void Five_seconds_without_a_path_ask_again_and_start_the_count_anew()
    {
        // The caller owns this counter. StepWithoutPath adds to it by ref and clears it in the
        // same call that returns true.
        float stuck = 0f;
        const float dt = 1f / 60f;
        int asked = 0, frames = 0;
        var askFrames = new List<int>();
        while (asked < 2)
        {
            frames++;
            if (RoleRules.StepWithoutPath(ref stuck, dt))
            {
                asked++;
                askFrames.Add(frames);
                Assert.Equal(0f, stuck);
            }
            // Ends the loop with a failure if the rule never asks.
            Assert.True(frames < 10_000);
        }
        // 5 s of frames to reach the limit, then the frame that notices it.
        Assert.InRange(askFrames[0], 300, 302);
        // The second wait is as long as the first only if the count restarted from zero. The range
        // allows for rounding when 1/60 is summed some 300 times.
        Assert.InRange(askFrames[1] - askFrames[0], 300, 302);
    }

    /// <summary>
    /// Columns are: on a link, its area, the height of the start above the end, visible, and the
    /// expected crossing. For area 2 a drop of 1.5 is walked, while a drop of 1 or a climb of 2 is
    /// jumped. An unseen role walks in each case listed, even over areas 29 and 31. Without a link
    /// a drop of 3 does not lead to walking; a visible role jumps.
    /// </summary>
    public static TheoryData<bool, int, float, bool, ELinkCrossing> Links => new()
    {
        { true, 28, 0f, true, ELinkCrossing.Walk },
        { true, 28, 3f, true, ELinkCrossing.Walk },
        { true, 29, 0f, true, ELinkCrossing.Jump },
        { true, 29, 3f, true, ELinkCrossing.Jump },
        { true, 31, 0f, true, ELinkCrossing.Jump },
        { true, 31, 3f, true, ELinkCrossing.Jump },
        { true, 2, 1.5f, true, ELinkCrossing.Walk },
        { true, 2, 1f, true, ELinkCrossing.Jump },
        { true, 2, -2f, true, ELinkCrossing.Jump },
        { true, 29, 0f, false, ELinkCrossing.Walk },
        { true, 31, 0f, false, ELinkCrossing.Walk },
        { false, 0, 3f, true, ELinkCrossing.Jump },
        { false, 0, 3f, false, ELinkCrossing.Walk },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void Area_28_is_walked_29_and_31_jumped_other_links_walked_only_down_a_drop(bool hasLink, int area, float drop, bool visible, ELinkCrossing crossing)
        => Assert.Equal(crossing, RoleRules.LinkCrossing(hasLink, area, new Vector3(0, drop, 0), Vector3.Zero, visible));

    /// <summary>
    /// A frame counts when frame plus offset is a multiple of the stride: offset 5 with stride 8
    /// gives 3 (3 + 5 = 8) and 11 (11 + 5 = 16).
    /// </summary>
    [Theory]
    [InlineData(0, 4, new[] { 4, 8, 12, 16 })]
    [InlineData(3, 4, new[] { 1, 5, 9, 13 })]
    [InlineData(0, 8, new[] { 8, 16 })]
    [InlineData(5, 8, new[] { 3, 11 })]
    public void Destinations_are_handed_on_at_the_roles_own_stride(int offset, int stride, int[] frames)
        => Assert.Equal(frames, Enumerable.Range(1, 16).Where(f => RoleRules.IsPhaseFrame(offset, f, stride)).ToArray());

    // ---- speed ----

    [Theory]
    [InlineData(false, false, -1f, false, 1f)]
    [InlineData(true, false, -1f, false, 0.7f)]
    [InlineData(false, true, -1f, false, 0.7f)]
    [InlineData(false, false, 0.5f, false, 0.8f)]
    [InlineData(false, false, 0.1f, false, 1f)]
    [InlineData(false, false, -1f, true, 1.3f)]
    [InlineData(true, true, 0.5f, true, 0.7f * 0.7f * 0.8f * 1.3f)]
    public void Speed_factors_multiply(bool crouch, bool aim, float reload, bool run, float factor)
        => Assert.Equal(factor, RoleRules.SpeedFactor(crouch, aim, reload, run), 5);

    [Fact]
    public void Speed_rises_by_the_acceleration_and_stops_at_the_cap()
    {
        float speed = 0f;
        const float cap = 0.65f * 6f;
        int frames = 0;
        // Accelerate returns false while the speed is below the cap, and frames counts only those
        // calls. Each adds 8/60, about 0.133, so 29 of them reach 3.87 and the next would pass 3.9
        // and is cut to the cap.
        while (!RoleRules.Accelerate(ref speed, 8f, 1f / 60f, cap)) { frames++; Assert.True(speed <= cap); }
        Assert.Equal(cap, speed);
        Assert.InRange(frames, 28, 30);
        // A role already at its cap must still report true and gain nothing.
        Assert.True(RoleRules.Accelerate(ref speed, 8f, 1f / 60f, cap));
        Assert.Equal(cap, speed);
    }

    /// <summary>
    /// The state in which nothing prevents running. The cases below copy it and change only what
    /// they test, so a new condition in RunState needs its permitting value here.
    /// </summary>
    private static readonly RoleRules.RunState Free = new(false, true, false, false, false, EChargeState.End, true, false, 0f);

    /// <summary>
    /// The two flags are the results with and without the lock as an obstacle, and they differ only
    /// for "locked". A reload time counts only with an item in hand, hence "reload over" runs
    /// despite its 0.5.
    /// </summary>
    public static TheoryData<string, RoleRules.RunState, bool, bool> RunCases => new()
    {
        { "free", Free, true, true },
        { "A held", Free with { PressA = true }, false, false },
        { "airborne", Free with { Grounded = false }, false, false },
        { "crouching", Free with { Crouch = true }, false, false },
        { "locked", Free with { Locked = true }, false, true },
        { "aiming", Free with { Aim = true }, false, false },
        { "attack running", Free with { ChargeState = EChargeState.Charging }, false, false },
        { "attack just ended", Free with { AttackEndClockExpired = false }, false, false },
        { "item, no reload", Free with { HasItem = true, ItemReloadTime = float.MinValue }, true, true },
        { "item reloading", Free with { HasItem = true, ItemReloadTime = 0.5f }, false, false },
        { "reload over", Free with { HasItem = false, ItemReloadTime = 0.5f }, true, true },
    };

    [Theory]
    [MemberData(nameof(RunCases))]
    public void A_role_at_its_cap_runs_only_when_nothing_holds_it_back(string name, RoleRules.RunState state, bool role, bool thirdPerson)
    {
        // The case name is passed as the failure message, as the state alone would not say which
        // rule broke.
        Assert.True(role == RoleRules.CanRun(state), name);
        Assert.True(thirdPerson == RoleRules.CanRun(state, lockStopsRun: false), name);
    }

    /// <summary>
    /// Without an item the agreement has no effect. With one, the cases fit 0.25 + 0.5 * (agreement
    /// + 1), capped at 0.6: -0.5 gives 0.5, and -0.3 already reaches 0.6.
    /// </summary>
    [Theory]
    [InlineData(false, -1f, 0.65f)]
    [InlineData(false, 1f, 0.65f)]
    [InlineData(true, -1f, 0.25f)]
    [InlineData(true, -0.5f, 0.5f)]
    [InlineData(true, -0.3f, 0.6f)]
    [InlineData(true, 0f, 0.6f)]
    [InlineData(true, 1f, 0.6f)]
    public void Third_person_cap_follows_how_far_walking_agrees_with_facing(bool hasItem, float agreement, float factor)
        => Assert.Equal(factor, RoleRules.ThirdPersonCapFactor(hasItem, agreement), 5);

    // ---- turning, crouch, lock ----

    [Theory]
    [InlineData(90f, 10f, 10f)]
    [InlineData(-90f, 10f, -10f)]
    [InlineData(15.1f, 10f, 10f)]
    [InlineData(14.9f, 10f, 0f)]
    [InlineData(-14.9f, 10f, 0f)]
    [InlineData(180f, 4f, 4f)]
    public void A_move_turns_one_step_toward_its_direction_and_leaves_gaps_under_one_and_a_half_steps(float yaw, float step, float turn)
    {
        // Rotating +Z about Y by a positive yaw leads toward +X, so the sign of the yaw is the
        // sign of the expected turn.
        var dir = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
        float got = RoleRules.MoveTurnDegrees(Vector3.UnitZ, dir, step);
        // Straight behind, both ways round are equally short and rounding decides the sign, so
        // only the size is checked.
        if (MathF.Abs(yaw) == 180f) Assert.Equal(turn, MathF.Abs(got));
        else Assert.Equal(turn, got);
        // A zero vector has no direction, and must give no turn.
        Assert.Equal(0f, RoleRules.MoveTurnDegrees(Vector3.UnitZ, Vector3.Zero, step));
    }

    [Theory]
    [InlineData(1.8f, false, 1.8f, 0.9f)]
    [InlineData(1.8f, true, 0.9f, 0.45f)]
    [InlineData(2.4f, true, 1.2f, 0.6f)]
    public void Crouching_halves_height_and_centre(float height, bool crouch, float h, float centre)
    {
        var (gotH, gotC) = RoleRules.CrouchCapsule(height, crouch);
        Assert.Equal(h, gotH, 5);
        // The centre is half of the resulting height, which keeps the foot of the capsule at y = 0
        // when it shrinks: 1.8 crouched is 0.9 high with its centre at 0.45.
        Assert.Equal(new Vector3(0, centre, 0), gotC);
    }

    /// <summary>
    /// The distance is passed squared, so 400 stands for 20 m, and exactly 20 m already loses the
    /// lock.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, true)]
    [InlineData(false, 399.9f, true)]
    [InlineData(false, 400f, false)]
    [InlineData(false, 900f, false)]
    [InlineData(true, 1f, false)]
    public void A_lock_is_kept_until_the_target_dies_or_reaches_twenty_metres(bool dead, float sqr, bool kept)
        => Assert.Equal(kept, RoleRules.KeepsLock(dead, sqr));

    /// <summary>
    /// The result is the smaller of the remaining time and 3, so a death never lengthens a round.
    /// </summary>
    [Theory]
    [InlineData(100f, 3f)]
    [InlineData(3f, 3f)]
    [InlineData(1.5f, 1.5f)]
    [InlineData(0f, 0f)]
    public void The_players_death_leaves_three_seconds_of_round_or_what_was_left_if_less(float remaining, float after)
        => Assert.Equal(after, RoleRules.RoundTimeAfterPlayerDeath(remaining));
}
