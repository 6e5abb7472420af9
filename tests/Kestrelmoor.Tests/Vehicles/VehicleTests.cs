/*
 * Tests driving, damage, ramming, getting in and out, flying and riding on simulated frames.
 * VehicleWorld wraps a RoleWorld, registers the vehicle templates and places vehicles and horses;
 * a test then seats a role with DriverEnter and sends input through the driver or calls Move
 * directly. Values held by a vehicle can be read right after a call, while wheels, physics and
 * delayed removal need frames to run first. VehicleRegistry is static, so it is cleared when a
 * world is built and again when it is disposed.
 */
using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Tests.Units.Roles;

namespace Kestrelmoor.Tests.Vehicles;

/// <summary>A role world with the vehicle templates and a helper to place vehicles and real horses.</summary>
internal sealed class VehicleWorld : IDisposable
{
    public readonly RoleWorld World;
    public HeadlessHost Host => World.Host;

    public VehicleWorld(IEnumerable<(Vector3 Center, Vector3 Size)>? walls = null)
    {
        // The RoleWorld must come first, since Host is taken from it and the templates are
        // registered with that host's engine. Clearing the registry drops vehicles listed by an
        // earlier world.
        World = new RoleWorld(walls);
        VehicleRegistry.Clear();
        VehicleTemplates.Register(Host.Engine);
    }

    /// <summary>
    /// T has to be the vehicle class that the template for the given type carries. A frame is run
    /// before returning, so the vehicle is started and may have begun to settle.
    /// </summary>
    public T Vehicle<T>(EVehicleType type, Vector3 at, float yaw = 0f) where T : Vehicle
    {
        var v = Host.Engine.Templates.Load(VehicleTemplates.PathOf(type))!.Instantiate<T>(at, MathX.Euler(0f, yaw, 0f))!;
        v.Init(GameUtility.NewUniqueId(), type);
        Host.RunFrame();
        return v;
    }

    /// <summary>
    /// A horse is a character, not a template vehicle, so it is built as a model and initialised
    /// with the horse type and team None, which leaves it free for a rider.
    /// </summary>
    public Horse Horse(Vector3 at, float yaw = 0f)
    {
        var root = new SceneObject("Horse");
        var horse = (Horse)CharacterModels.BuildHorse(root);
        horse.Init(GameUtility.NewUniqueId(), ECharacterType.Horse, ETeam.None, at, MathX.Euler(0f, yaw, 0f), false, false, null, null);
        Host.RunFrame();
        return horse;
    }

    public Role Spawn(int id, ETeam team, Vector3 at) => World.Spawn(id, team, at);

    public void Dispose()
    {
        // Emptied before the world goes, so the static lists do not keep vehicles of a disposed
        // host.
        VehicleRegistry.Clear();
        World.Dispose();
    }
}

public class VehicleDrivingTests
{
    /// <summary>
    /// The rows fit a full torque of 100000 with the sign of y + x on the left and of y - x on the
    /// right. For (0.3, 0.3) the left sum is 0.6 and gives full torque, while the right difference
    /// is 0 and gives none. The ramming areas follow y alone: turning on the spot shows neither.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 100000f, -100000f, false, false)]
    [InlineData(0f, 1f, 100000f, 100000f, true, false)]
    [InlineData(0f, -1f, -100000f, -100000f, false, true)]
    [InlineData(0.3f, 0.3f, 100000f, 0f, true, false)]
    [InlineData(0f, 0f, 0f, 0f, false, false)]
    public void The_stick_gives_differential_torques_and_shows_the_ramming_area_it_drives_into(float x, float y, float left, float right, bool front, bool back)
    {
        using var w = new VehicleWorld();
        var tank = w.Vehicle<Tank>(EVehicleType.Tank, new Vector3(0, 0.3f, 5));
        var driver = w.Spawn(StaticInfo.PlayerId, ETeam.TeamA, new Vector3(2, 0, 5));
        ((IDrivable)tank).DriverEnter(driver);
        // The input goes to the driver, who passes it on to the tank in the same call, so the
        // tank's fields can be checked without running a frame.
        driver.OnLocomotion(new Vector2(x, y));
        Assert.Equal(left, tank.m_fLeftMotorTorque, 1);
        Assert.Equal(right, tank.m_fRightMotorTorque, 1);
        Assert.Equal(0f, tank.m_fBrakeTorque);
        Assert.Equal(front, tank.m_pFrontVehicleDamageArea!.ActiveSelf);
        Assert.Equal(back, tank.m_pBackVehicleDamageArea!.ActiveSelf);
        // The wheel colliders take over the torques while frames run. The first left and the last
        // right wheel are checked as samples of their sides.
        w.Host.RunFrames(2);
        Assert.Equal(left, tank.m_pWheelCollidersLeft[0].MotorTorque, 1);
        Assert.Equal(right, tank.m_pWheelCollidersRight[^1].MotorTorque, 1);
        // Stopping brakes with the same strength of 100000, seen on the wheel after the frames.
        tank.StopMove();
        w.Host.RunFrames(2);
        Assert.Equal(100000f, tank.m_pWheelCollidersLeft[0].BrakeTorque);
    }

    [Fact]
    public void A_computer_driver_steers_along_its_path_to_the_destination()
    {
        using var w = new VehicleWorld();
        var tank = w.Vehicle<Tank>(EVehicleType.Tank, new Vector3(0, 0.3f, -8));
        var driver = w.Spawn(3, ETeam.TeamB, new Vector3(2.5f, 0, -8));
        ((IDrivable)tank).DriverEnter(driver);
        var goal = new Vector3(0, 0, 8);
        // Nobody sends stick input here; the destination set on the driver is enough to make the
        // tank move.
        driver.m_vAIDestination = goal;
        float start = Vector3.Distance(tank.Transform.Position, goal);
        w.Host.RunSeconds(3f);
        // The start is about 16 away, and in 3 s the tank must get more than 4 closer. The margin
        // is loose because speed and path depend on physics.
        Assert.True(Vector3.Distance(tank.Transform.Position, goal) < start - 4f, $"tank at {tank.Transform.Position}");
        Assert.Equal(0, w.Host.ErrorCount);
    }

    [Fact]
    public void Damage_shows_smoke_below_half_fire_below_a_fifth_and_the_wreck_at_none()
    {
        using var w = new VehicleWorld();
        var tank = w.Vehicle<Tank>(EVehicleType.Tank, new Vector3(0, 0.3f, 5));
        var fx = tank.m_pDamageDegreeParticleSystemGoArray;
        bool[] Shown() => [fx[0]!.ActiveSelf, fx[1]!.ActiveSelf, fx[2]!.ActiveSelf];
        // Full health is 900. The hits leave 60, 30 and 10 percent, then 0: nothing at 60, smoke
        // at 30, fire as well at 10, and the wreck effect at 0. Earlier effects stay on when a
        // later one starts.
        tank.BeHit(900f * 0.4f);
        Assert.Equal([false, false, false], Shown());
        tank.BeHit(900f * 0.3f);
        Assert.Equal([true, false, false], Shown());
        tank.BeHit(900f * 0.2f);
        Assert.Equal([true, true, false], Shown());
        tank.BeHit(900f);
        Assert.Equal([true, true, true], Shown());
        Assert.Equal(0f, tank.m_pCurrentData.m_fHealth);
        // A further hit on the wreck leaves the health at 0 rather than below it.
        tank.BeHit(50f);
        Assert.Equal(0f, tank.m_pCurrentData.m_fHealth);
    }

    [Fact]
    public void A_destroyed_vehicle_kills_its_driver_is_listed_nowhere_and_is_removed_eight_seconds_later()
    {
        using var w = new VehicleWorld();
        var tank = w.Vehicle<Tank>(EVehicleType.Tank, new Vector3(0, 0.3f, 5));
        var driver = w.Spawn(3, ETeam.TeamA, new Vector3(2, 0, 5));
        // An empty vehicle is listed under team None; getting in lists it under the driver's team,
        // and it stops being usable while occupied.
        Assert.True(VehicleRegistry.Lists(ETeam.None, tank));
        ((IDrivable)tank).DriverEnter(driver);
        Assert.True(VehicleRegistry.Lists(ETeam.TeamA, tank));
        Assert.False(tank.IsUsable());
        // Far more than the full health, so a single hit destroys the tank. The frame after it
        // lets the consequences reach the driver.
        tank.BeHit(10000f);
        w.Host.RunFrame();
        Assert.True(driver.IsDie());
        Assert.Null(driver.m_pDrivable);
        Assert.Null(tank.m_pOwner);
        Assert.False(tank.IsUsable());
        Assert.False(VehicleRegistry.Lists(ETeam.None, tank) || VehicleRegistry.Lists(ETeam.TeamA, tank));
        // The object is kept in its own variable so that it can still be asked about after the
        // tank has been removed.
        var go = tank.SceneObject;
        // With the frame already run this is just under 8 s; the next 0.4 s goes past it.
        w.Host.RunSeconds(7.8f);
        Assert.False(go.IsDestroyed);
        w.Host.RunSeconds(0.4f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void A_destroyed_tank_gets_a_small_upward_push_and_stays_on_the_ground()
    {
        using var w = new VehicleWorld();
        var tank = w.Vehicle<Tank>(EVehicleType.Tank, new Vector3(0, 0.3f, 5));
        // The tank is placed 0.3 above the ground, so it gets two seconds to settle before its
        // resting height is read.
        w.Host.RunSeconds(2f);
        var body = tank.SceneObject.GetComponent<Rigidbody>()!;
        // Guards the check below: the push is harmless because of the mass, and a light body would
        // be thrown up by the same force.
        Assert.True(body.Mass > 1000f, $"mass {body.Mass}");
        float rest = tank.Transform.Position.Y;
        tank.BeHit(10000f);
        float highest = rest;
        // The highest point is tracked frame by frame, because a hop that had already ended would
        // not show in the final position.
        for (int i = 0; i < 120; i++)
        {
            w.Host.RunFrame();
            highest = MathF.Max(highest, tank.Transform.Position.Y);
        }
        // The push is a force of m_fInactiveForce newtons: on tonnes of steel it lifts nothing visibly.
        Assert.True(highest - rest < 0.05f, $"rose {highest - rest:0.000} m");
        Assert.Equal(0, w.Host.ErrorCount);
    }

    [Fact]
    public void Getting_out_turns_the_entry_offset_with_the_vehicle_and_lands_on_free_ground()
    {
        // A wall stands where the turned offset would put the driver.
        using var w = new VehicleWorld(walls: [(new Vector3(0, 1.5f, 1f), new Vector3(6f, 3f, 1.2f))]);
        var tank = w.Vehicle<Tank>(EVehicleType.Tank, new Vector3(0, 0.3f, 5));
        // The driver gets in 3 to the right of the tank, and this offset decides where it gets
        // out.
        var driver = w.Spawn(3, ETeam.TeamA, new Vector3(3, 0, 5));
        ((IDrivable)tank).DriverEnter(driver);
        // The tank turns a quarter to the right: the driver's side (its right) now faces the wall behind.
        tank.Transform.Rotation = MathX.Euler(0f, 90f, 0f);
        // Lets the vehicle run a frame with its new rotation before the driver leaves.
        w.Host.RunFrame();
        ((IDrivable)tank).DriverExit(driver);
        var at = driver.m_pModel!.Position;
        Assert.False(w.World.InsideWall(at, 0.3f), $"landed in the wall at {at}");
        // The driver must stand at ground level, not on top of the wall or the tank.
        Assert.InRange(at.Y, -0.15f, 0.15f);
        // The search for free ground may move the driver, but it has to end near the tank.
        Assert.True(Vector3.Distance(at, tank.Transform.Position) < 9f);

        // Nothing in the way: the offset turns with the tank.
        using var open = new VehicleWorld();
        var tank2 = open.Vehicle<Tank>(EVehicleType.Tank, new Vector3(0, 0.3f, 5));
        var driver2 = open.Spawn(3, ETeam.TeamA, new Vector3(3, 0, 5));
        ((IDrivable)tank2).DriverEnter(driver2);
        tank2.Transform.Rotation = MathX.Euler(0f, 90f, 0f);
        open.Host.RunFrame();
        ((IDrivable)tank2).DriverExit(driver2);
        var p = driver2.m_pModel!.Position;
        // The entry offset was 3 on X. Turned a quarter to the right it becomes 0 on X and -3 on
        // Z, compared here after rounding to whole units.
        Assert.Equal(0f, p.X - tank2.Transform.Position.X, 0);
        Assert.Equal(-3f, p.Z - tank2.Transform.Position.Z, 0);
        // The driver's model is visible again once it is out.
        Assert.False(driver2.m_pModel.SceneObject.ActiveSelf == false);
    }

    [Fact]
    public void Ramming_hurts_rivals_through_their_body_layer_spares_mates_and_needs_a_driver()
    {
        using var w = new VehicleWorld();
        var tank = w.Vehicle<Tank>(EVehicleType.Tank, new Vector3(0, 0.3f, 5));
        var driver = w.Spawn(3, ETeam.TeamA, new Vector3(2, 0, 5));
        var mate = w.Spawn(4, ETeam.TeamA, new Vector3(-5, 0, 0));
        var rival = w.Spawn(5, ETeam.TeamB, new Vector3(5, 0, 0));
        // Contact is called by hand below, so the test does not need the physics to report an
        // overlap.
        var area = tank.m_pFrontVehicleDamageArea!.GetComponent<VehicleDamageArea>()!;
        float full = rival.m_pCurrentData.m_fHealth;
        // With nobody driving there is no attacker, and the contact costs no health.
        area.Contact(rival);
        Assert.Equal(full, rival.m_pCurrentData.m_fHealth);

        ((IDrivable)tank).DriverEnter(driver);
        // A known attack makes the expected damage easy to work out.
        area.m_fAttack = 10f;
        area.Contact(mate);
        Assert.Equal(mate.MaxHealth(), mate.m_pCurrentData.m_fHealth);
        // The driver is not hurt by its own vehicle, even when the area touches it.
        area.Contact(driver);
        Assert.Equal(driver.MaxHealth(), driver.m_pCurrentData.m_fHealth);
        area.Contact(rival);
        // A body hit: the attack times the body's armour factor, not a head or limb factor.
        Assert.Equal(full - Character.DamageOf(10f, rival.m_fBodyArmor, 1f), rival.m_pCurrentData.m_fHealth, 3);
        // The rival holds the driver responsible, not the tank.
        Assert.Same(driver, rival.m_pRivalHostility);
    }
}

public class HelicopterTests
{
    [Fact]
    public void D_climbs_E_descends_at_a_constant_rate_and_a_centred_stick_does_not_yaw()
    {
        using var w = new VehicleWorld();
        var heli = w.Vehicle<Helicopter>(EVehicleType.Helicopter, new Vector3(0, 0.1f, 5));
        var pilot = w.Spawn(StaticInfo.PlayerId, ETeam.TeamA, new Vector3(2, 0, 5));
        ((IDrivable)heli).DriverEnter(pilot);
        pilot.m_bPressD = true;
        // A target equal to the helicopter's own position is what a centred stick amounts to: no
        // wanted direction.
        heli.Move(heli.Transform.Position);
        Assert.Equal(10f, heli.m_vVelocity.Y);
        pilot.m_bPressD = false;
        pilot.m_bPressE = true;
        // Three calls in a row give the same -10, so the speed is set afresh and does not build up
        // from call to call.
        for (int i = 0; i < 3; i++)
        {
            heli.Move(heli.Transform.Position);
            Assert.Equal(-10f, heli.m_vVelocity.Y);
        }
        // With both keys up the vertical speed goes back to 0 at once, without coasting.
        pilot.m_bPressE = false;
        heli.Move(heli.Transform.Position);
        Assert.Equal(0f, heli.m_vVelocity.Y);
        // The forward thrust acts whatever the stick says.
        Assert.Equal(10f, new Vector2(heli.m_vVelocity.X, heli.m_vVelocity.Z).Length(), 3);
        // The sign compares the current heading with the wanted one: no direction gives 0, a
        // target to the right 1 and to the left -1.
        Assert.Equal(0f, Helicopter.YawSign(Vector3.UnitZ, Vector3.Zero));
        Assert.Equal(1f, Helicopter.YawSign(Vector3.UnitZ, Vector3.UnitX));
        Assert.Equal(-1f, Helicopter.YawSign(Vector3.UnitZ, -Vector3.UnitX));

        // Flying with the stick centred for a second: the heading holds.
        float yaw = heli.Transform.EulerAngles.Y;
        for (int i = 0; i < 60; i++)
        {
            // The stick is fed again before each frame, as it would be during play.
            pilot.OnLocomotion(Vector2.Zero);
            w.Host.RunFrame();
        }
        // Compared to the nearest whole degree, since physics may leave a tiny drift.
        Assert.Equal(0f, MathX.DeltaAngle(yaw, heli.Transform.EulerAngles.Y), 0);
    }

    [Fact]
    public void Holding_D_climbs_and_holding_E_brings_it_down_at_a_steady_speed()
    {
        using var w = new VehicleWorld();
        var heli = w.Vehicle<Helicopter>(EVehicleType.Helicopter, new Vector3(0, 0.1f, 0));
        var pilot = w.Spawn(StaticInfo.PlayerId, ETeam.TeamA, new Vector3(2.5f, 0, 0));
        ((IDrivable)heli).DriverEnter(pilot);
        pilot.m_bPressD = true;
        // At 60 frames a second this is 5 s. A steady 10 m/s would reach about 50, so the limit of
        // 20 leaves room for a slow start and the tilt of forward flight.
        for (int i = 0; i < 300; i++) { pilot.OnLocomotion(new Vector2(1f, 0f)); w.Host.RunFrame(); }
        Assert.True(heli.Transform.Position.Y > 20f, $"height {heli.Transform.Position.Y}");
        pilot.m_bPressD = false;
        pilot.m_bPressE = true;
        var speeds = new List<float>();
        // The vertical speed is read from the rigidbody, so it includes what physics makes of the
        // requested speed.
        for (int i = 0; i < 200; i++) { pilot.OnLocomotion(new Vector2(1f, 0f)); w.Host.RunFrame(); speeds.Add(heli.m_pRigidbody!.Velocity.Y); }
        // The descent settles at a steady rate (about 10 m/s less the lift of forward flight) instead of growing.
        var settled = speeds.Skip(170).ToList();
        Assert.All(settled, v => Assert.InRange(v, -10.5f, -7f));
        // A fall still growing under gravity would gain close to 5 m/s in half a second, so a
        // spread below 0.3 shows that the speed has settled.
        Assert.True(settled.Max() - settled.Min() < 0.3f);
    }

    [Fact]
    public void Entering_puts_the_held_item_away_and_a_destroyed_helicopter_throws_its_pilot_out_dead()
    {
        using var w = new VehicleWorld();
        var heli = w.Vehicle<Helicopter>(EVehicleType.Helicopter, new Vector3(0, 0.1f, 5));
        var pilot = w.Spawn(StaticInfo.PlayerId, ETeam.TeamA, new Vector3(2.5f, 0, 5));
        var held = new RecordingItem();
        pilot.m_pAcitveItem = held;
        // The turret is noted before the pilot gets in, so the check below compares against the
        // helicopter's own gun.
        var gun = heli.m_pTurret;
        ((IDrivable)heli).DriverEnter(pilot);
        // The held item went away; the pilot's hands hold the helicopter's gun.
        Assert.NotSame(held, pilot.m_pAcitveItem);
        Assert.NotNull(gun);
        Assert.Same(gun, pilot.m_pAcitveItem);
        // The pilot's model is hidden while seated and must be visible again after being thrown
        // out.
        Assert.False(pilot.m_pModel!.SceneObject.ActiveSelf);
        // A single hit far above the helicopter's health; the frame after it carries the
        // destruction through to the pilot.
        heli.BeHit(10000f);
        w.Host.RunFrame();
        Assert.True(pilot.IsDie());
        Assert.Null(pilot.m_pDrivable);
        Assert.True(pilot.m_pModel.SceneObject.ActiveSelf);
        Assert.Null(heli.m_pOwner);
    }
}

public class HorseTests
{
    [Fact]
    public void Stick_ahead_speeds_up_five_times_faster_below_1_75_then_by_the_acceleration_up_to_the_top_speed()
    {
        using var w = new VehicleWorld();
        var horse = w.Horse(new Vector3(0, 0, 5));
        var rider = w.Spawn(StaticInfo.PlayerId, ETeam.TeamA, new Vector3(-1, 0, 5));
        horse.DriverEnter(rider);
        // The calls below come without a frame between them, so one delta time holds for them all.
        float dt = GameManager.m_fDeltaTime;
        horse.Move(horse.LocalPosCache + horse.ForwardCache * 10f);
        // From a standstill, below 1.75, the gain is five times an acceleration of 1, so 5 * dt.
        Assert.Equal(5f * dt, horse.m_pCurrentData.m_fSpeed, 4);
        horse.m_pCurrentData.m_fSpeed = 2f;
        horse.Move(horse.LocalPosCache + horse.ForwardCache * 10f);
        // Above 1.75 the plain acceleration applies: 2 + 1 * dt.
        Assert.Equal(2f + dt, horse.m_pCurrentData.m_fSpeed, 4);
        // One more step would overshoot, so the speed ends on MaxSpeed() exactly.
        horse.m_pCurrentData.m_fSpeed = 5.999f;
        horse.Move(horse.LocalPosCache + horse.ForwardCache * 10f);
        Assert.Equal(horse.MaxSpeed(), horse.m_pCurrentData.m_fSpeed, 4);
        // Stick back: four times the acceleration off; a pass below 0 is set to 0 next time.
        horse.m_pCurrentData.m_fSpeed = 0.01f;
        horse.Move(horse.LocalPosCache - horse.ForwardCache * 10f);
        // At 60 frames a second the step is 4 / 60, about 0.067, so 0.01 becomes roughly -0.057.
        // The negative value stays until the next call.
        Assert.True(horse.m_pCurrentData.m_fSpeed < 0f);
        horse.Move(horse.LocalPosCache - horse.ForwardCache * 10f);
        Assert.Equal(0f, horse.m_pCurrentData.m_fSpeed);
    }

    [Fact]
    public void A_sideways_stick_turns_the_horse_at_sixty_degrees_a_second_and_a_target_near_ahead_does_not()
    {
        using var w = new VehicleWorld();
        var horse = w.Horse(new Vector3(0, 0, 5));
        var rider = w.Spawn(StaticInfo.PlayerId, ETeam.TeamA, new Vector3(-1, 0, 5));
        horse.DriverEnter(rider);
        var body = horse.m_pModel!;
        float start = body.EulerAngles.Y;
        // The target is straight to the right of the horse, and the expected turn at 60 frames a
        // second is 30 / 60 * 60 = 30 degrees, well short of the 90 to the target, so the turn is
        // not cut short.
        for (int i = 0; i < 30; i++) horse.Move(horse.LocalPosCache + Vector3.Transform(Vector3.UnitX, horse.LocalQuaternionCache) * 10f);
        Assert.Equal(30f * GameManager.m_fDeltaTime * 60f, MathX.DeltaAngle(start, body.EulerAngles.Y), 1);
        float now = body.EulerAngles.Y;
        // This direction is about 11 degrees off straight ahead (0.2 to 1), which is close enough
        // for the horse not to turn.
        horse.Move(horse.LocalPosCache + Vector3.Transform(Vector3.Normalize(new Vector3(0.2f, 0, 1f)), horse.LocalQuaternionCache) * 10f);
        Assert.Equal(now, body.EulerAngles.Y, 3);
    }

    [Fact]
    public void A_rider_gets_off_one_metre_away_on_the_side_it_mounted_from_turned_with_the_horse()
    {
        using var w = new VehicleWorld();
        var horse = w.Horse(new Vector3(0, 0, 5));
        // The rider mounts from 2 away, yet gets off at 1: the side is remembered, the distance is
        // not.
        var rider = w.Spawn(StaticInfo.PlayerId, ETeam.TeamA, new Vector3(-2, 0, 5));
        Assert.True(horse.IsUsable());
        horse.DriverEnter(rider);
        Assert.False(horse.IsUsable());
        Assert.Same(horse, rider.m_pDrivable);
        // Gives the rider a few frames to be placed on the saddle.
        w.Host.RunFrames(5);
        // The rider sits on the saddle.
        Assert.True(rider.m_pModel!.Position.Y > 0.5f);
        horse.m_pModel!.Rotation = MathX.Euler(0f, 90f, 0f);
        // The rotation was written straight to the model, past the cache. An invalid frame number
        // makes the next read fetch the rotation again; without it the dismount could use the old
        // heading.
        horse.m_iLocalQuaternionFrameCount = StaticInfo.InvalidId;
        w.Host.RunFrame();
        horse.DriverExit();
        var off = rider.m_pModel.Position - horse.m_pModel.Position;
        // Measured on the ground plane, so a difference in height between rider and horse does not
        // count.
        Assert.Equal(1f, new Vector2(off.X, off.Z).Length(), 1);
        // Mounted from its left (−X); turned a quarter right, its left is +Z.
        Assert.True(off.Z > 0.9f, $"offset {off}");
        Assert.InRange(rider.m_pModel.Position.Y, -0.15f, 0.15f);
        Assert.Null(rider.m_pDrivable);
    }

    /// <summary>
    /// The attack is 10, so the rows mean 40 = 10 * 4 for the head, 6 = 10 * 0.6 for a limb and 10
    /// for the spine. Head and limb rows use layers of different teams, while the horse belongs to
    /// none.
    /// </summary>
    [Theory]
    [InlineData(GameLayers.HeadTeamA, 40f)]
    [InlineData(GameLayers.LimbTeamB, 6f)]
    [InlineData(GameLayers.SpineTeamA, 10f)]
    public void A_hit_costs_four_times_on_the_head_and_six_tenths_on_a_limb(int layer, float cost)
    {
        using var w = new VehicleWorld();
        var horse = w.Horse(new Vector3(0, 0, 5));
        float full = horse.m_pCurrentData.m_fHealth;
        // The attacker may be null; the layer alone chooses the factor.
        horse.BeHit(null, 10f, layer);
        Assert.Equal(full - cost, horse.m_pCurrentData.m_fHealth, 3);
    }
}

public class SeatInteractionTests
{
    [Fact]
    public void The_player_looking_at_a_usable_seat_within_reach_gets_in_and_the_J_clock_keeps_it_out_after_leaving()
    {
        using var w = new VehicleWorld();
        var tank = w.Vehicle<Tank>(EVehicleType.Tank, new Vector3(0, 0.3f, 3));
        var player = w.Spawn(StaticInfo.PlayerId, ETeam.TeamA, new Vector3(0, 0, 0));
        // The camera sits at eye height and looks along +Z, towards the tank 3 ahead. View,
        // look-at point and grounded flag are set by hand, so no frame has to run first.
        CameraView.Set(new Vector3(0, 1.7f, 0), Vector3.UnitZ);
        player.m_vLookAtPos = new Vector3(0, 1.2f, 3);
        player.m_bIsGrounded = true;
        player.InteractiveHandle(true);
        Assert.Same(tank, player.m_pDrivable);
        Assert.Equal(StaticInfo.SeatVehicleLayerMask | StaticInfo.WholeBodyLayerMask | StaticInfo.ItemLayerMask, player.m_iInteractLayerMask);

        // The J key gets the player out and starts the clock that blocks getting in again.
        player.OnTouchDownJ();
        Assert.Null(player.m_pDrivable);
        // View, look-at point and grounded flag are set again as they were for the first entry, so
        // the clock is what keeps the player out now.
        CameraView.Set(new Vector3(0, 1.7f, 0), Vector3.UnitZ);
        player.m_vLookAtPos = new Vector3(0, 1.2f, 3);
        player.m_bIsGrounded = true;
        player.InteractiveHandle(true);
        Assert.Null(player.m_pDrivable);
        // Ends the wait without running time, and the same call as before then succeeds.
        player.m_pJClock.ForceExpire();
        player.InteractiveHandle(true);
        Assert.Same(tank, player.m_pDrivable);
    }
}
