/*
 * Checks what each button does to a role, mostly by calling OnButton or the OnTouchDown methods
 * directly and reading the role's flags, clocks and collider. A RecordingItem in the role's hand
 * logs the calls it gets, and Effect folds flags and calls into one string, so that two situations
 * can be compared as a whole. Many actions are gated by clocks, so the tests run game time to just
 * before and just after a limit, or expire a clock by hand. The jump test goes the full way from a
 * key press through RoleControls.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Units.Roles;

/// <summary>A drivable that counts its drivers' exits.</summary>
internal sealed class CountingDrivable : IDrivable
{
    /// <summary>
    /// Grows with each DriverExit call, which lets a test tell a refused button press from one that
    /// went through.
    /// </summary>
    public int Exits;
    public Transform DrivableTransform { get; } = new SceneObject("Cart").Transform;
    public bool HidesDriver => true;
    public void Move(Vector3 target) { }
    public void StopMove() { }
    /// <summary>
    /// Only links the role to this drivable, so a test can put a driver back in at once, with no
    /// delay or condition.
    /// </summary>
    public void DriverEnter(Character driver) => driver.m_pDrivable = this;
    public void DriverExit(Character driver)
    {
        Exits++;
        driver.m_pDrivable = null;
    }
    public void Acceleration() { }
    public void Deceleration() { }
    public bool IsUsable() => true;
}

public class RoleButtonTests
{
    /// <summary>What a button event changes on a role: its flags and the calls on the item in hand.</summary>
    private static string Effect(Role role, RecordingItem item)
        => $"A{role.m_bPressA} B{role.m_bPressB} D{role.m_bPressD} E{role.m_bPressE} run{role.m_bRun} jump{role.m_bIsJump} " +
           $"crouch{role.m_bIsCrouch} lock{role.m_bIsLock} aim{role.m_bAim} [{string.Join(",", item.Calls)}]";

    private static (Role Role, RecordingItem Item) Armed(RoleWorld w, int id = 0)
    {
        var role = w.Spawn(id, ETeam.TeamA, new Vector3(0, 0, 0));
        var item = new RecordingItem();
        role.m_pAcitveItem = item;
        // Calls made on the item during these frames stay in its list, so tests that look at exact
        // calls clear it first.
        w.Host.RunFrames(3);
        return (role, item);
    }

    [Theory]
    [InlineData(ERoleButtonEvent.Down)]
    [InlineData(ERoleButtonEvent.Pressed)]
    [InlineData(ERoleButtonEvent.Up)]
    public void F_has_exactly_the_effect_of_A(ERoleButtonEvent e)
    {
        // Each button gets a world of its own, so nothing left by the first run can colour the
        // second. The Pressed event puts the button in its held state first, and clearing the
        // calls leaves only those of the event under test.
        string Run(ERoleButton button)
        {
            using var w = new RoleWorld();
            var (role, item) = Armed(w);
            role.OnButton(button, ERoleButtonEvent.Pressed);
            item.Calls.Clear();
            role.OnButton(button, e);
            return Effect(role, item);
        }

        string a = Run(ERoleButton.A);
        Assert.Equal(a, Run(ERoleButton.F));
        // Equal strings alone would also pass if neither button did anything, so the call
        // belonging to the event must be present too.
        Assert.Contains(e switch
        {
            ERoleButtonEvent.Down => "OnChargePrepare",
            ERoleButtonEvent.Pressed => "OnCharging",
            _ => "OnChargeEnd",
        }, a);
    }

    [Theory]
    [InlineData(ERoleButton.I)]
    [InlineData(ERoleButton.N)]
    [InlineData(ERoleButton.P)]
    [InlineData(ERoleButton.O)]
    public void I_N_and_P_do_nothing_on_any_event(ERoleButton button)
    {
        using var w = new RoleWorld();
        var (role, item) = Armed(w);
        string before = Effect(role, item);
        foreach (var e in new[] { ERoleButtonEvent.Down, ERoleButtonEvent.Pressed, ERoleButtonEvent.Up })
            role.OnButton(button, e);
        // The frame gives an effect that is only applied in the role's update the chance to show.
        w.Host.RunFrame();
        Assert.Equal(before, Effect(role, item));
    }

    [Fact]
    public void Held_flags_of_A_B_D_and_E_follow_their_buttons_and_A_fires_only_with_control()
    {
        using var w = new RoleWorld();
        var (role, item) = Armed(w);
        foreach (var b in new[] { ERoleButton.A, ERoleButton.B, ERoleButton.D, ERoleButton.E })
            role.OnButton(b, ERoleButtonEvent.Pressed);
        Assert.True(role.m_bPressA && role.m_bPressB && role.m_bPressD && role.m_bPressE);
        foreach (var b in new[] { ERoleButton.A, ERoleButton.B, ERoleButton.D, ERoleButton.E })
            role.OnButton(b, ERoleButtonEvent.Up);
        Assert.False(role.m_bPressA || role.m_bPressB || role.m_bPressD || role.m_bPressE);

        item.Calls.Clear();
        // For one second the role has no control: Down and Pressed must neither set the flag nor
        // reach the item, while Up must still get through.
        role.m_pLoseControlClock.RestartWithLifetime(1f);
        role.OnButton(ERoleButton.A, ERoleButtonEvent.Down);
        role.OnButton(ERoleButton.A, ERoleButtonEvent.Pressed);
        Assert.False(role.m_bPressA);
        role.OnButton(ERoleButton.A, ERoleButtonEvent.Up);
        // The release always ends the use cycle.
        Assert.Equal(new[] { "OnChargeEnd" }, item.Calls);

        role.m_pLoseControlClock.ForceExpire();
        // With control back but reload time left, the held flag follows the button and the item is
        // still not called.
        item.CurrentReloadTime = 0.5f;
        item.Calls.Clear();
        role.OnButton(ERoleButton.A, ERoleButtonEvent.Pressed);
        Assert.True(role.m_bPressA);
        Assert.Empty(item.Calls);
    }

    [Fact]
    public void Crouch_halves_height_and_centre_takes_control_for_015s_and_has_a_05s_gate()
    {
        using var w = new RoleWorld();
        var role = w.Spawn(0, ETeam.TeamA, Vector3.Zero);
        w.RunUntil(() => role.m_bIsGrounded, 2f);
        float h = role.m_pInitialData!.m_fHeight;

        role.OnTouchDownE();
        Assert.True(role.m_bIsCrouch);
        // Half the height with the centre at a quarter keeps the foot of the capsule at 0. With a
        // height of 1.8 it is 0.9 high and centred at 0.45; standing, it is centred at 0.9.
        Assert.Equal(h * 0.5f, role.m_pCapsuleCollider!.Height, 4);
        Assert.Equal(new Vector3(0, h * 0.25f, 0), role.m_pCapsuleCollider.Center);
        Assert.Equal(h * 0.5f, role.m_pNavMeshAgent!.Height, 4);
        Assert.True(role.LoseControl());

        w.Host.RunSeconds(0.1f);
        Assert.True(role.LoseControl());
        // Control is still lost at 0.1 s and must be back at 0.2 s, which brackets the limit of
        // 0.15 s.
        w.Host.RunSeconds(0.1f);
        Assert.False(role.LoseControl());

        // Within 0.5 s of the toggle a second press is refused.
        role.OnTouchDownE();
        Assert.True(role.m_bIsCrouch);
        // About 0.2 s have gone by since the first press, so this brings the total to 0.55 s, just
        // past the gate.
        w.Host.RunSeconds(0.35f);
        role.OnTouchDownE();
        Assert.False(role.m_bIsCrouch);
        Assert.Equal(h, role.m_pCapsuleCollider.Height, 4);
        Assert.Equal(new Vector3(0, h * 0.5f, 0), role.m_pCapsuleCollider.Center);
        Assert.Equal(h, role.m_pNavMeshAgent.Height, 4);
    }

    [Fact]
    public void Jump_while_crouching_stands_up_and_only_a_computer_role_may_ask_in_the_air()
    {
        using var w = new RoleWorld();
        var player = w.Spawn(0, ETeam.TeamA, new Vector3(-3, 0, 0));
        var bot = w.Spawn(6, ETeam.TeamB, new Vector3(3, 0, 0));
        w.RunUntil(() => player.m_bIsGrounded, 2f);
        player.OnTouchDownE();
        // Long enough for the crouch's loss of control and its 0.5 s gate to be over before the
        // jump is pressed.
        w.Host.RunSeconds(0.6f);
        // The press is used up by standing up, so no jump starts.
        player.OnTouchDownD();
        Assert.False(player.m_bIsCrouch);
        Assert.False(player.m_bIsJump);

        // The ground flags are cleared by hand and both jumps asked for without running a frame,
        // so no update can set the flags again in between.
        player.m_bIsGrounded = false;
        bot.m_bIsGrounded = false;
        // Leaves being in the air as the reason for the player's refusal, not a loss of control.
        player.m_pLoseControlClock.ForceExpire();
        player.OnTouchDownD();
        bot.OnTouchDownD();
        Assert.False(player.m_bIsJump);
        Assert.True(bot.m_bIsJump);
    }

    [Fact]
    public void L_sets_the_run_flag_only_until_the_next_movement_step()
    {
        using var w = new RoleWorld();
        var role = w.Spawn(0, ETeam.TeamA, Vector3.Zero);
        role.m_pCurrentData.m_fSpeed = 0f;
        role.OnTouchDownL();
        Assert.True(role.m_bRun);
        // Called directly with no frame in between, so it is Move itself that clears the flag.
        role.Move(role.LocalPosCache + Vector3.UnitZ);
        Assert.False(role.m_bRun);
    }

    [Fact]
    public void J_leaves_the_drivable_once_per_two_seconds_and_is_harmless_without_one()
    {
        using var w = new RoleWorld();
        var bot = w.Spawn(7, ETeam.TeamB, Vector3.Zero);
        // A computer-controlled role presses J with nothing to leave.
        bot.OnTouchDownJ();
        // The clock starts even when there was nothing to leave, which is why 2.1 s must pass
        // before the next press can count.
        Assert.True(bot.m_pJClock.IsRunning());

        w.Host.RunSeconds(2.1f);
        var cart = new CountingDrivable();
        cart.DriverEnter(bot);
        bot.OnTouchDownJ();
        Assert.Equal(1, cart.Exits);
        Assert.Null(bot.m_pDrivable);
        // Back in the cart at once, the second press falls within the two seconds and must leave
        // the count at 1.
        cart.DriverEnter(bot);
        bot.OnTouchDownJ();
        Assert.Equal(1, cart.Exits);
        w.Host.RunSeconds(2.1f);
        bot.OnTouchDownJ();
        Assert.Equal(2, cart.Exits);
    }

    /// <summary>
    /// 1.9 is too little, exactly 2 is enough, and role 8 gets no message even with 1 because it is
    /// not the local player.
    /// </summary>
    public static TheoryData<int, float, bool> StaminaCases => new()
    {
        { 0, 1.9f, true },
        { 0, 2f, false },
        { 8, 1f, false },
    };

    [Theory]
    [MemberData(nameof(StaminaCases))]
    public void Rolling_under_two_stamina_tells_only_the_local_player_for_half_a_second(int id, float stamina, bool message)
    {
        using var w = new RoleWorld(withUi: true);
        var (role, _) = Armed(w, id);
        w.RunUntil(() => role.m_bIsGrounded, 2f);
        role.m_bIsVisable = true;
        role.m_pCurrentData.m_fStamina = stamina;
        role.OnTouchDownC();
        var ui = UIManager.Instance!;
        Assert.Equal(message, ui.IsPopMessageShowing && ui.PopMessageText == "Insufficient Stamina");
        if (!message) return;
        // The two waits end at 0.45 s and 0.55 s, on either side of the half second.
        w.Host.RunSeconds(0.45f);
        Assert.True(ui.IsPopMessageShowing);
        w.Host.RunSeconds(0.1f);
        Assert.False(ui.IsPopMessageShowing);
    }

    [Fact]
    public void A_jump_lifts_the_grounded_player_off_the_ground_and_it_lands_again()
    {
        using var w = new RoleWorld();
        var controls = RoleControls.Create();
        w.Host.RunFrame();
        var player = w.Spawn(0, ETeam.TeamA, Vector3.Zero);
        w.RunUntil(() => player.m_bIsGrounded, 2f);
        // Both jump clocks are ended by hand so that neither can hold back the key press below.
        player.m_pJumpGateClock.ForceExpire();
        player.m_pJumpCoolDownClock.ForceExpire();
        Assert.Same(player, controls.m_pRole);

        w.Host.Input.TapKey(Key.Space);
        float top = 0f;
        // The condition also records the highest point each time it is evaluated, and it holds
        // once the player has been above 0.3 and is back under 0.05. This is the host's own
        // RunUntil, so after a timeout the checks below report how high the player rose.
        w.Host.RunUntil(() =>
        {
            top = MathF.Max(top, player.LocalPosCache.Y);
            return top > 0.3f && player.LocalPosCache.Y < 0.05f;
        }, 3f);
        w.Host.RunFrames(3);
        Assert.False(player.m_bIsJump);
        Assert.True(top > 0.3f, $"rose only {top} m");
        Assert.True(player.m_bIsGrounded);
        Assert.InRange(player.LocalPosCache.Y, -0.1f, 0.1f);
    }
}
