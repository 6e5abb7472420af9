/*
 * Drives the CameraManager with simulated pointer input and reads back its angles, its follow
 * point and which virtual camera is active. Rig sets up the camera object, the controls and the
 * player in a RoleWorld, and Drag sends one full gesture through the host's input. The tests then
 * cover turning and its limits, the orbital view, the hit shake, the cached position, the choice
 * of view and the locked target. Sensitivity and LOD distance are static, so Rig sets the one when
 * it is built and restores the other when disposed.
 */
using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Platform.Cameras;

namespace Kestrelmoor.Tests.Units.Roles;

public class CameraManagerTests
{
    private sealed class Rig : IDisposable
    {
        public readonly RoleWorld World = new();
        public readonly CameraManager Cameras;
        public readonly RoleControls Controls;
        public readonly Role Player;

        /// <summary>
        /// The camera and controls go through one frame before the player is spawned, so they
        /// already exist and have run when it arrives.
        /// </summary>
        public Rig()
        {
            // The expected turn of 24.4 degrees for 100 pixels, used in two tests, holds for this
            // sensitivity.
            SettingManager.m_fSensitivityX = 40f;
            var main = new SceneObject("Main Camera");
            main.Transform.Position = new Vector3(0, 3, -6);
            main.AddComponent<Camera>();
            main.AddComponent<CameraBrain>();
            Cameras = main.AddComponent<CameraManager>();
            Controls = RoleControls.Create();
            World.Host.RunFrame();
            Player = World.Spawn(0, ETeam.TeamA, Vector3.Zero);
        }

        /// <summary>
        /// Press, move and release each get a frame of their own, so one drag takes three frames.
        /// The delta is in pixels from a fixed starting point.
        /// </summary>
        public void Drag(Vector2 delta)
        {
            var from = new Vector2(300, 300);
            // The mouse (pointer 0) dragged over the touch pad.
            World.Host.Input.PointerDown(0, from);
            World.Host.RunFrame();
            World.Host.Input.PointerMove(0, from + delta);
            World.Host.RunFrame();
            World.Host.Input.PointerUp(0);
            World.Host.RunFrame();
        }

        public void Dispose()
        {
            // A static value would carry over into later tests, so it goes back to normal here.
            StaticInfo.FarLODSqrDistance = StaticInfo.FarLODSqrDistanceNormal;
            World.Dispose();
        }
    }

    /// <summary>
    /// Only one turn is added or taken off before clamping. So -361 becomes -1 and 400 becomes 40,
    /// which a maximum of 30 cuts to 30. -800 becomes only -440 and ends at the minimum of -360.
    /// </summary>
    [Theory]
    [InlineData(-361f, -90f, 90f, -1f)]
    [InlineData(400f, -90f, 90f, 40f)]
    [InlineData(400f, 0f, 30f, 30f)]
    [InlineData(-361f, 0f, 90f, 0f)]
    [InlineData(-800f, -360f, 360f, -360f)]
    public void ClampAngle_brings_an_angle_back_by_one_turn_then_clamps(float angle, float min, float max, float result)
        => Assert.Equal(result, CameraManager.ClampAngle(angle, min, max), 4);

    [Theory]
    [InlineData(false, 24.4f)]
    [InlineData(true, 12.2f)]
    public void A_100_pixel_drag_turns_the_view_by_the_sensitivity_and_half_as_much_through_a_sight_of_50_degrees(bool aim, float degrees)
    {
        using var rig = new Rig();
        if (aim)
        {
            rig.Player.m_pAcitveItem = new RecordingItem { m_pInitialData = new ItemData { m_fFieldOfView = 50f } };
            rig.Player.SwitchCMV(false);
            Assert.True(rig.Player.m_bAim);
        }
        // Read after the switch to the sight, so that only the drag counts towards the difference.
        float before = rig.Cameras.m_fX;
        rig.Drag(new Vector2(100, 0));
        Assert.Equal(degrees, rig.Cameras.m_fX - before, 3);
        var euler = MathX.ToEuler(rig.Cameras.m_pFollowTrans!.Rotation);
        // Both angles are reduced first because they may differ by whole turns: 350 and -10 are
        // the same heading.
        Assert.Equal(MathX.DeltaAngle(0f, rig.Cameras.m_fX), MathX.DeltaAngle(0f, euler.Y), 1);
    }

    [Fact]
    public void The_pitch_stays_within_its_limits_and_the_follow_point_sits_at_the_head_lower_when_crouching()
    {
        using var rig = new Rig();
        rig.Cameras.m_fYMinLimit = -30f;
        // The drags add up to 2000 pixels one way and then 3200 the other, enough to leave the
        // pitch resting on each limit in turn.
        for (int i = 0; i < 5; i++) rig.Drag(new Vector2(0, -400));
        Assert.Equal(-30f, rig.Cameras.m_fY, 3);
        for (int i = 0; i < 8; i++) rig.Drag(new Vector2(0, 400));
        Assert.Equal(90f, rig.Cameras.m_fY, 3);

        var follow = rig.Cameras.m_pFollowTrans!;
        Assert.Same(rig.Player.m_pTransform, follow.Parent);
        Assert.Equal(new Vector3(0, rig.Player.m_fFocusOffset, 0), follow.LocalPosition);
        // The flag is set directly, without a button press; the follow point drops to 0.65 of its
        // offset in the next frame.
        rig.Player.m_bIsCrouch = true;
        rig.World.Host.RunFrame();
        Assert.Equal(rig.Player.m_fFocusOffset * 0.65f, follow.LocalPosition.Y, 4);
    }

    [Fact]
    public void The_orbital_height_never_leaves_two_to_eight_metres_whatever_the_drag()
    {
        using var rig = new Rig();
        var orbit = rig.Cameras.m_pVehicleCMV!.Orbital!;
        // With an orbital body assigned, the same drag turns the orbit's heading and moves its
        // height; no vehicle has to be entered for this.
        rig.Cameras.m_pOrbitalBody = orbit;
        float heading = orbit.HeadingAxisValue;
        rig.Drag(new Vector2(100, 0));
        Assert.Equal(24.4f, orbit.HeadingAxisValue - heading, 3);
        for (int i = 0; i < 4; i++)
        {
            rig.Drag(new Vector2(0, -900));
            // Checked after each drag, so that an overshoot corrected by a later drag would still
            // be noticed.
            Assert.InRange(orbit.FollowOffset.Y, 2f, 8f);
        }
        // Dragging up the screen lowers the view, dragging down raises it.
        Assert.Equal(2f, orbit.FollowOffset.Y, 3);
        for (int i = 0; i < 4; i++) rig.Drag(new Vector2(0, 900));
        Assert.Equal(8f, orbit.FollowOffset.Y, 3);
    }

    [Fact]
    public void A_hit_shake_rolls_up_over_the_first_half_back_over_the_second_and_pushes_only_in_the_second()
    {
        using var rig = new Rig();
        var cams = rig.Cameras;
        cams.OnPlayerHit(80f);
        // The shake may go to either side, so only the sizes are compared. Positive values are
        // then set by hand, so that Max finds the peak of the roll and the push has a known sign.
        Assert.Equal(10f, MathF.Abs(cams.m_fShakeRotForce), 4);
        Assert.Equal(0.24f, MathF.Abs(cams.m_fShakeZForce), 4);
        cams.m_fShakeRotForce = 10f;
        cams.m_fShakeZForce = 0.24f;

        var rolls = new List<float>();
        var pushes = new List<float>();
        for (int i = 0; i < 16; i++)
        {
            rig.World.Host.RunFrame();
            rolls.Add(MathX.DeltaAngle(0f, MathX.ToEuler(cams.m_pFollowTrans!.Rotation).Z));
            pushes.Add(cams.m_vFollowLocalPos.Z);
        }
        int peak = rolls.IndexOf(rolls.Max());
        Assert.InRange(rolls.Max(), 8f, 10.01f);
        Assert.InRange(peak, 4, 7);
        // Stops one frame short of the peak as a margin: with the peak at index 6, indices 0 to 4
        // must show no push.
        Assert.All(pushes.Take(peak - 1), z => Assert.Equal(0f, z));
        Assert.Contains(0.24f, pushes);
        Assert.Equal(0f, rolls[^1], 3);
        Assert.Equal(0f, pushes[^1]);
    }

    [Fact]
    public void The_camera_position_is_read_once_per_frame()
    {
        using var rig = new Rig();
        rig.World.Host.RunFrame();
        var first = CameraManager.PosCache;
        // Moves the camera in the middle of a frame; the cached position must keep its old value
        // until the next frame has run.
        rig.Cameras.Transform.Position += new Vector3(5, 0, 0);
        Assert.Equal(first, CameraManager.PosCache);
        rig.World.Host.RunFrame();
        Assert.NotEqual(first, CameraManager.PosCache);
    }

    [Fact]
    public void The_role_chooses_the_normal_aim_and_vehicle_views()
    {
        using var rig = new Rig();
        var (cams, player) = (rig.Cameras, rig.Player);
        // The order is normal, aim, vehicle, and exactly one of the three is expected to be on at
        // each check.
        bool[] Shown() => [cams.m_pNormalCMV!.SceneObject.ActiveSelf, cams.m_pAimCMV!.SceneObject.ActiveSelf, cams.m_pVehicleCMV!.SceneObject.ActiveSelf];

        Assert.Equal([true, false, false], Shown());
        // No item and no vehicle: nothing changes.
        player.SwitchCMV(false);
        Assert.Equal([true, false, false], Shown());
        Assert.False(player.m_bAim);

        player.m_pAcitveItem = new RecordingItem { m_pInitialData = new ItemData { m_fFieldOfView = 35f } };
        player.SwitchCMV(false);
        Assert.Equal([false, true, false], Shown());
        Assert.True(player.m_bAim);
        Assert.Equal(35f, cams.m_pAimCMV!.FieldOfView);
        // The same call with the same item leaves the aim view again, so it acts as a toggle.
        player.SwitchCMV(false);
        Assert.Equal([true, false, false], Shown());

        var cart = new CountingDrivable();
        cart.DriverEnter(player);
        // The item is still in hand, yet the vehicle view is chosen, so driving comes before
        // aiming. Passing true below returns to the normal view although the cart was never left.
        player.SwitchCMV(false);
        Assert.Equal([false, false, true], Shown());
        player.SwitchCMV(true);
        Assert.Equal([true, false, false], Shown());
        Assert.False(player.m_bAim);
    }

    [Fact]
    public void While_locked_the_view_turns_toward_the_target()
    {
        using var rig = new Rig();
        // The rival stands straight along +X from the player at the origin, which is a heading of
        // 90 degrees.
        var rival = rig.World.Spawn(4, ETeam.TeamB, new Vector3(8, 0, 0));
        rig.Player.SetLockCharacter = rival;
        // The controls move the player every frame; a locked move turns the view.
        rig.World.Host.RunFrames(120);
        Assert.Equal(90f, MathX.DeltaAngle(0f, rig.Cameras.m_fX), 0);
    }
}
