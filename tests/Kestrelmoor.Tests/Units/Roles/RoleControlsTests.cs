/*
 * Feeds pointer and key input to a headless game and checks what the controls pass on to the
 * player's role. The tests with a role build a RoleWorld, create RoleControls, run a frame and
 * then spawn role 0 of TeamA, which the controls take as their role without a call to Bind. Input
 * is given to the host, and its effect is checked after at least one more frame has run. The last
 * test needs no role: it defines the input actions and compares their bindings.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Units.Roles;

public class RoleControlsTests
{
    /// <summary>
    /// Pairs of centre and full size. The walls cover x from -4.5 to -3.5 and from 3.5 to 4.5, with
    /// z from 3 to 9, so the mark at z = 8 lies inside a corridor 7 wide.
    /// </summary>
    private static readonly (Vector3, Vector3)[] Walls =
    [
        (new Vector3(-4, 1.5f, 6), new Vector3(1, 3, 6)),
        (new Vector3(4, 1.5f, 6), new Vector3(1, 3, 6)),
    ];

    private static Vector2 Centre(SceneObject o) => o.GetComponent<RectTransform>()!.ScreenRect.Center;

    public enum Drive { Joystick, Keys }

    [Theory]
    [InlineData(Drive.Joystick)]
    [InlineData(Drive.Keys)]
    public void The_players_role_walks_to_a_marked_spot_between_the_walls_by_the_stick_or_the_keys(Drive drive)
    {
        using var w = new RoleWorld(Walls);
        // The camera looks along +Z, so stick up and W both mean +Z in the world, straight from
        // the start at z = -8 to the mark.
        CameraView.Set(new Vector3(0, 3, -12), Vector3.UnitZ);
        var controls = RoleControls.Create();
        w.Host.RunFrame();
        var player = w.Spawn(0, ETeam.TeamA, new Vector3(0, 0, -8));
        Assert.Same(player, controls.m_pRole);
        var mark = new Vector3(0, 0, 8);

        if (drive == Drive.Joystick)
        {
            var at = Centre(controls.m_pFixedJoystick!.SceneObject);
            // The press lands on the stick's centre and gets a frame of its own, so that the later
            // move counts as a drag from that centre.
            w.Host.Input.PointerDown(0, at);
            w.Host.RunFrame();
            // Push the stick fully up the screen.
            w.Host.Input.PointerMove(0, at + new Vector2(0, -200));
        }
        else
        {
            w.Host.Input.PressKey(Key.W);
        }

        // The condition also checks the walls each time it is evaluated, so a role that cuts
        // through one fails even if it then reaches the mark. Y is zeroed to measure the distance
        // on the ground.
        w.RunUntil(() =>
        {
            Assert.False(w.InsideWall(player.LocalPosCache, 0.2f));
            return Vector3.Distance(player.LocalPosCache with { Y = 0 }, mark) < 1f;
        }, 15f);
        // This has to come before ReleaseAll, while the input is still held; afterwards the axis
        // returns to zero.
        Assert.True(controls.m_vAxis.Y > 0.9f && MathF.Abs(controls.m_vAxis.X) < 0.1f, $"axis {controls.m_vAxis}");
        Assert.InRange(player.LocalPosCache.X, -0.5f, 0.5f);

        w.Host.Input.ReleaseAll();
        w.Host.RunSeconds(0.5f);
        Assert.Equal(Vector2.Zero, controls.m_vAxis);
    }

    [Fact]
    public void Skill_buttons_show_only_for_the_skills_the_players_role_has()
    {
        using var w = new RoleWorld();
        var controls = RoleControls.Create();
        w.Host.RunFrame();
        var player = w.Spawn(0, ETeam.TeamA, Vector3.Zero);
        w.Host.RunFrame();
        // Reads the live state on every call, so a frame must run between a change to the skills
        // and the next reading.
        bool[] Shown() => new[] { ERoleButton.AA, ERoleButton.AB, ERoleButton.AC, ERoleButton.AD }
            .Select(b => controls.GetButton(b)!.SceneObject.ActiveSelf).ToArray();
        // The kind's skill set shows its three skills; without skills every button hides.
        Assert.Equal(new[] { true, true, true, false }, Shown());
        // The dictionary is changed directly and nothing is bound again, so the buttons have to
        // follow it by themselves within a frame.
        player.m_pCurrentMagicDict.Clear();
        w.Host.RunFrame();
        Assert.Empty(player.m_pCurrentMagicDict);
        Assert.Equal(new[] { false, false, false, false }, Shown());
        Assert.True(controls.GetButton(ERoleButton.A)!.SceneObject.ActiveSelf);

        player.m_pCurrentMagicDict[ESkillGroup.Jet] = new Magic(ESkillGroup.Jet, 0f, 0);
        player.m_pCurrentMagicDict[ESkillGroup.Barrage] = new Magic(ESkillGroup.Barrage, 0f, 1);
        w.Host.RunFrame();
        Assert.Equal(new[] { true, true, false, false }, Shown());
    }

    [Fact]
    public void Each_on_screen_button_raises_the_handlers_of_its_letter_and_F_those_of_A()
    {
        using var w = new RoleWorld();
        var controls = RoleControls.Create();
        w.Host.RunFrame();
        var player = w.Spawn(0, ETeam.TeamA, Vector3.Zero);
        var item = new RecordingItem();
        player.m_pAcitveItem = item;

        foreach (var letter in new[] { ERoleButton.A, ERoleButton.F })
        {
            // Clearing per letter keeps First, Last and the count below tied to one press;
            // otherwise F would be judged on the calls left by A.
            item.Calls.Clear();
            var button = controls.GetButton(letter)!;
            w.Host.Input.PointerDown(1, Centre(button.SceneObject));
            // Three held frames must give exactly three OnCharging calls, so the release frame may
            // add OnChargeEnd but no further charging.
            w.Host.RunFrames(3);
            Assert.True(player.m_bPressA);
            w.Host.Input.PointerUp(1);
            w.Host.RunFrame();
            Assert.False(player.m_bPressA);
            Assert.Equal("OnChargePrepare", item.Calls.First());
            Assert.Equal("OnChargeEnd", item.Calls.Last());
            Assert.Equal(3, item.Calls.Count(c => c == "OnCharging"));
        }

        // B's held flag by its key.
        w.Host.Input.PressKey(Key.B);
        w.Host.RunFrame();
        Assert.True(player.m_bPressB);
        w.Host.Input.ReleaseKey(Key.B);
        w.Host.RunFrame();
        Assert.False(player.m_bPressB);
    }

    [Fact]
    public void Unbinding_leaves_the_buttons_driving_nothing_and_binding_twice_adds_no_second_listener()
    {
        using var w = new RoleWorld();
        var controls = RoleControls.Create();
        w.Host.RunFrame();
        var player = w.Spawn(0, ETeam.TeamA, Vector3.Zero);
        var a = controls.GetButton(ERoleButton.A)!;
        // Spawning has already bound the role, so the explicit Bind below is the second one and
        // the count must stay at 1.
        Assert.Equal(1, a.onDown.ListenerCount);
        controls.Bind(player);
        Assert.Equal(1, a.onDown.ListenerCount);
        Assert.Equal(1, a.onPressed.ListenerCount);
        var m = controls.GetButton(ERoleButton.M)!;
        // M listens to the press alone, unlike A, which also has a listener for being held.
        Assert.Equal((1, 0, 0), (m.onDown.ListenerCount, m.onPressed.ListenerCount, m.onUp.ListenerCount));

        controls.Unbind();
        Assert.All(controls.m_pButtonDict.Values, b => Assert.Equal(0, b.onDown.ListenerCount + b.onPressed.ListenerCount + b.onUp.ListenerCount));
        // The key is tried as well as the listener counts, because unbinding must cut off the
        // keyboard and not just the on-screen buttons.
        w.Host.Input.PressKey(Key.B);
        w.Host.RunFrame();
        Assert.False(player.m_bPressB);
    }

    [Fact]
    public void Every_button_letter_has_its_own_default_key()
    {
        using var host = new HeadlessHost();
        InputActions.Define(host.Engine.Input);
        // Add returns false for a binding already in the set. Sharing one set between the buttons
        // and the movement keys catches clashes within either group and between the two.
        var keys = new HashSet<InputBinding>();
        foreach (var letter in RoleButtonMap.HudButtons)
        {
            var bindings = host.Engine.Input.GetBindings(InputActions.ButtonAction(letter));
            Assert.NotEmpty(bindings);
            Assert.All(bindings, b => Assert.True(keys.Add(b), $"{b} is bound twice"));
        }
        foreach (var move in new[] { InputActions.MoveForward, InputActions.MoveBack, InputActions.MoveLeft, InputActions.MoveRight })
            Assert.All(host.Engine.Input.GetBindings(move), b => Assert.True(keys.Add(b), $"{b} moves and presses a button"));
    }
}
