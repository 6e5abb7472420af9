/*
 * Checks weapons that stand on the ground or on a vehicle: a machine gun that is carried, set down
 * and operated, and the turrets of tanks and helicopters. A carried gun must first be set down by
 * a press of A, after which a role takes it over through DriverEnter; a turret is deployed from
 * the start and comes into its driver's hands when he enters the vehicle. While operated, the
 * weapon is the role's active item, so the usual buttons fire and reload it, and J ends the
 * operation. The tests follow ownership, ammunition, aim and removal through these states.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Combat.Guns;

public class MountedWeaponTests
{
    /// <summary>
    /// Builds a world where role 3 holds a machine gun that is not yet set down. The record goes
    /// into the table before Arm, or the kind would not be built as a MachineGun. The caller owns
    /// the returned world and must dispose of it.
    /// </summary>
    private static (GunWorld W, Role Carrier, MachineGun Gun) Carried(float frequency = 0.2f)
    {
        var w = new GunWorld();
        GunWorld.MachineGunRecord(frequency);
        var carrier = w.Spawn(3, ETeam.TeamA, Vector3.Zero);
        var gun = w.Arm<MachineGun>(carrier, EItemType.M2Browning);
        return (w, carrier, gun);
    }

    [Fact]
    public void The_first_press_sets_a_carried_machine_gun_down_on_the_ground_ahead_and_fires_nothing()
    {
        var (w, carrier, gun) = Carried();
        using var _ = w;
        Assert.False(gun.m_bIsDeployed);
        // Nobody has loaded it: a machine gun starts with the full 50 rounds of its record, unlike
        // a rifle, which starts empty.
        Assert.Equal(50, gun.m_pCurrentData.m_iMagAmmo);
        Assert.Equal(ERootItemType.Deploy, gun.m_eRootItemType);
        // Worked out before the tap, from where the carrier stands and looks at that moment.
        var ahead = carrier.LocalPosCache + carrier.ForwardCache * 1.5f;
        w.Combat.Tap(carrier);
        w.Host.RunFrames(2);
        Assert.True(gun.m_bIsDeployed);
        // The root type changes from Deploy to Primary once the gun stands, and the carrier loses
        // it from both his hands and his backpack slot.
        Assert.Equal(ERootItemType.Primary, gun.m_eRootItemType);
        Assert.Null(gun.m_pOwner);
        Assert.Null(carrier.m_pAcitveItem);
        Assert.True(carrier.m_pBackPackDataList[0].IsEmpty);
        Assert.Equal(50, gun.m_pCurrentData.m_iMagAmmo);
        Assert.Equal(0, GunWorld.Flying<Bullet>());
        Assert.InRange(Vector3.Distance(new Vector3(ahead.X, 0f, ahead.Z), gun.Transform.Position), 0f, 0.05f);
        // With no operator the gun is filed under ETeam.None, whatever the team of the role that
        // set it down.
        Assert.Contains(gun, w.Match.MountedWeaponsOf(ETeam.None));
        Assert.Equal(GameLayers.Vehicle, gun.SceneObject.Layer);
        Assert.True(gun.IsUsable());
    }

    [Fact]
    public void A_weapon_set_down_on_a_slope_stands_on_its_normal_and_over_empty_space_stays_at_the_point()
    {
        using var w = new GunWorld();
        var slope = new SceneObject("Slope") { Layer = GameLayers.Ground };
        slope.Transform.Position = new Vector3(20f, 0f, 20f);
        slope.Transform.Rotation = MathX.Euler(20f, 0f, 0f);
        slope.AddComponent<BoxCollider>().Size = new Vector3(6f, 0.2f, 6f);
        w.Host.RunFrames(1);
        var (p, q) = MountedWeapon.DeployPlacement(new Vector3(20f, 0.5f, 20f), Quaternion.Identity);
        var up = Vector3.Transform(Vector3.UnitY, q);
        Assert.InRange(MathX.Angle(up, Vector3.Transform(Vector3.UnitY, slope.Transform.Rotation)), 0f, 1f);
        // The box is 0.2 thick and tilted by 20 degrees, so above its centre the surface is at 0.1
        // / cos 20 = 0.106.
        Assert.InRange(p.Y, 0f, 0.2f);
        var over = new Vector3(200f, 5f, 200f);
        var turned = MathX.Euler(0f, 40f, 0f);
        // With no ground below the point, both position and rotation must come back exactly as
        // given.
        Assert.Equal((over, turned), MountedWeapon.DeployPlacement(over, turned));
    }

    [Fact]
    public void An_operator_stands_behind_it_fires_one_shot_per_frequency_while_held_and_J_gives_back_the_item_it_held()
    {
        var (w, carrier, gun) = Carried(frequency: 0.2f);
        using var _ = w;
        w.Combat.Tap(carrier);
        w.Host.RunFrames(2);
        var op = w.Spawn(4, ETeam.TeamA, gun.Transform.Position + new Vector3(2f, 0f, -2f));
        var axe = GunWorld.Stack(op, 2, EItemType.CaptainAxe, 1);
        op.MakeLiveItem(axe);
        CombatWorld.Hold(op, axe);
        w.Host.RunFrames(2);
        // Kept so that the end of the test can demand this very object back, and not just another
        // item of the same kind.
        var held = op.m_pAcitveItem;
        Assert.NotNull(held);
        ((IDrivable)gun).DriverEnter(op);
        var forward = Vector3.Transform(Vector3.UnitZ, gun.Transform.Rotation);
        // DriverEnter moves the operator from where he was spawned, 2 to the side and 2 back, to
        // 1.5 units straight behind the gun.
        Assert.InRange(Vector3.Distance(op.LocalPosCache, gun.Transform.Position - forward * 1.5f), 0f, 0.05f);
        Assert.Same(gun, op.m_pAcitveItem);
        Assert.Same(gun, op.m_pDrivable);
        Assert.False(gun.IsUsable());
        Assert.True(op.LoseSwitch(1));
        op.m_vAIFocusPos = op.m_vLookAtPos = gun.Transform.Position + forward * 20f + new Vector3(0f, 0.6f, 0f);
        w.HoldA(op, 2f);
        // 2 s at one shot per 0.2 s gives 10, and the press adds 1. One shot either way is allowed
        // for frame timing.
        int shots = 50 - gun.m_pCurrentData.m_iMagAmmo;
        // The press fires one; held fire gives one per 0.2 s.
        Assert.InRange(shots, 10, 12);
        Assert.True(GunWorld.Flying<Bullet>() > 0);
        // Expires the J clock by hand, so that the press is not held up by the time since he took
        // the gun.
        op.m_pJClock.ForceExpire();
        op.OnTouchDownJ();
        w.Host.RunFrames(2);
        Assert.Null(gun.m_pOwner);
        Assert.Null(op.m_pDrivable);
        Assert.Same(held, op.m_pAcitveItem);
        Assert.True(gun.IsUsable());
    }

    /// <summary>
    /// Both kinds get the same aim, about 99 degrees to the right of the barrel. The tank's turret
    /// can reach it, while the machine gun must stop near 60, so one test covers the turning speed
    /// and the yaw limit.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_barrel_turns_toward_the_aim_at_most_its_angle_speed_and_a_machine_gun_stops_at_its_yaw_limit(bool machineGun)
    {
        using var w = new GunWorld();
        MountedWeapon gun;
        Role op;
        if (machineGun)
        {
            GunWorld.MachineGunRecord();
            var carrier = w.Spawn(3, ETeam.TeamA, Vector3.Zero);
            gun = w.Arm<MachineGun>(carrier, EItemType.M2Browning);
            w.Combat.Tap(carrier);
            w.Host.RunFrames(2);
            op = w.Spawn(4, ETeam.TeamA, new Vector3(3f, 0f, 0f));
        }
        else
        {
            var tank = w.Vehicle<Tank>(EVehicleType.Tank, new Vector3(0f, 0.3f, 6f));
            op = w.Spawn(4, ETeam.TeamA, new Vector3(3f, 0f, 6f));
            tank.DriverEnter(op);
            gun = tank.m_pTurret!;
        }
        // The tank's driver already got the turret by entering the tank; a free-standing gun is
        // entered directly.
        if (machineGun) ((IDrivable)gun).DriverEnter(op);
        w.Host.RunFrames(1);
        var vertical = gun.m_pVerticalAnchor!;
        var start = vertical.Forward;
        // Aim far off to the right, level with the barrel.
        var right = Vector3.Transform(Vector3.UnitX, gun.Transform.Rotation);
        // The muzzle position and the starting direction are taken once, before the turn, so the
        // aim point stays fixed while the barrel moves.
        var spawn = gun.m_pBulletSpawnPoint!.Position;
        op.m_vAIFocusPos = op.m_vLookAtPos = spawn + (right * 1.2f - start * 0.2f) * 50f;
        float t0 = GameManager.m_fTime;
        w.Host.RunSeconds(0.5f);
        op.m_vAIFocusPos = op.m_vLookAtPos = spawn + (right * 1.2f - start * 0.2f) * 50f;
        // Converted to radians, the unit in which the angle speed is compared below.
        float turned = MathX.Angle(start, vertical.Forward) * MathX.Deg2Rad;
        float elapsed = GameManager.m_fTime - t0;
        // The lower bound shows that the barrel really moves, at 0.3 radians per second or more;
        // the upper one is its own speed plus 0.03 for frame timing.
        Assert.InRange(turned, 0.3f * elapsed, gun.m_fAngleSpeed * elapsed + 0.03f);
        w.Host.RunSeconds(3f);
        // Height is dropped from both directions so that pitch does not count as yaw.
        float yaw = MathX.Angle(new Vector3(start.X, 0f, start.Z), new Vector3(vertical.Forward.X, 0f, vertical.Forward.Z));
        if (machineGun) Assert.InRange(yaw, 55f, 61f);
        else Assert.InRange(yaw, 90f, 110f);
    }

    [Fact]
    public void An_empty_deployed_machine_gun_reloads_with_C_from_the_backpack_and_counts_as_spent_for_the_computer_until_then()
    {
        var (w, carrier, gun) = Carried();
        using var _ = w;
        w.Combat.Tap(carrier);
        w.Host.RunFrames(2);
        gun.m_pCurrentData.m_iMagAmmo = 0;
        Assert.True(gun.IsUsable());
        // An empty gun can still be taken over, as IsUsable shows, but the refreshed list leaves
        // it out until it is loaded again.
        Assert.DoesNotContain(gun, w.Match.RefreshUsableMountedWeaponList());
        var op = w.Spawn(4, ETeam.TeamA, gun.Transform.Position + new Vector3(0f, 0f, -3f));
        var ammo = GunWorld.Stack(op, 7, EItemType.Ammo762, 80);
        ((IDrivable)gun).DriverEnter(op);
        op.OnTouchDownC();
        Assert.True(gun.m_pCurrentData.m_fReloadTime > 0f);
        w.Host.RunUntil(() => gun.m_pCurrentData.m_fReloadTime < StaticInfo.InvalidFloat, 4f);
        Assert.Equal(50, gun.m_pCurrentData.m_iMagAmmo);
        // The reload takes the 50 that are missing from the stack of 80.
        Assert.Equal(30, ammo.m_iCount);
        op.m_pJClock.ForceExpire();
        op.OnTouchDownJ();
        // Being loaded is not enough to be listed again by this point: the operator has left as
        // well, since an occupied gun is not usable.
        Assert.Contains(gun, w.Match.RefreshUsableMountedWeaponList());
    }

    [Fact]
    public void A_fixed_weapon_with_an_empty_magazine_dies_once_nobody_operates_it_and_goes_back_after_its_destroy_time()
    {
        var (w, carrier, gun) = Carried();
        using var _ = w;
        w.Combat.Tap(carrier);
        w.Host.RunFrames(2);
        // The gun was set down by hand, so its type is switched to Fixed here to get the case
        // where an empty magazine means the end of the weapon.
        gun.m_eMountedDeployType = EMountedDeployType.Fixed;
        gun.m_pCurrentData.m_iMagAmmo = 0;
        gun.m_eCollectState = ECollectState.Active;
        Assert.True(gun.IsDie());
        w.Host.RunFrames(2);
        Assert.Equal(ECollectState.Inactive, gun.m_eCollectState);
        // The destroy time is a moment on the game clock. It is moved to half a second from now,
        // after the state has changed, to avoid a long wait.
        gun.m_fDestoryTime = GameManager.m_fTime + 0.5f;
        w.Host.RunSeconds(0.7f);
        Assert.False(gun.m_bActiveGo);
        Assert.DoesNotContain(gun, w.Match.MountedWeaponsOf(ETeam.None));
    }
}

public class TurretTests
{
    /// <summary>
    /// With no table record for TankCannon, the template's data must serve as the initial data. The
    /// test checks for the same object, and then that the magazine starts full from it.
    /// </summary>
    [Fact]
    public void The_tank_cannon_uses_the_tanks_own_values_without_a_table_record_and_its_driver_fires_a_rocket_with_A()
    {
        using var w = new GunWorld();
        Assert.Null(StaticInfo.Instance.GetItemData(EItemType.TankCannon));
        var tank = w.Vehicle<Tank>(EVehicleType.Tank, new Vector3(0f, 0.3f, 0f));
        var cannon = tank.m_pTurret!;
        Assert.Same(cannon.m_pTemplateData, cannon.m_pInitialData);
        Assert.True(cannon.m_bIsDeployed);
        Assert.Null(cannon.m_pOwner);
        Assert.Equal(cannon.m_pTemplateData!.m_iMagAmmo, cannon.m_pCurrentData.m_iMagAmmo);
        var driver = w.Spawn(StaticInfo.PlayerId, ETeam.TeamA, new Vector3(3f, 0f, 0f));
        tank.DriverEnter(driver);
        Assert.Same(cannon, driver.m_pAcitveItem);
        Assert.Same(driver, cannon.m_pOwner);
        int before = cannon.m_pCurrentData.m_iMagAmmo;
        w.Combat.Tap(driver);
        w.Host.RunFrames(4);
        Assert.Equal(before - 1, cannon.m_pCurrentData.m_iMagAmmo);
        Assert.Equal(1, GunWorld.Flying<Rocket>());
        // The attack is the cannon's and the driver's bonus; a temporary attack factor does not count.
        driver.m_fAdditionalAttack = 20f;
        driver.m_pTemporaryAttackClock.SetTemporaryValue(100f, 3f);
        // The bonus of 20 is added to the template's attack, while the running factor of 3 must
        // leave the sum alone.
        Assert.Equal(cannon.m_pTemplateData.m_fAttack + 20f, cannon.MaxAttack());
        driver.m_pJClock.ForceExpire();
        driver.OnTouchDownJ();
        Assert.Null(cannon.m_pOwner);
        Assert.NotSame(cannon, driver.m_pAcitveItem);
    }

    /// <summary>
    /// A carried machine gun spends its first press on being set down. A helicopter's gun is
    /// already deployed, so the same tap must cost one round and put one bullet in the air.
    /// </summary>
    [Fact]
    public void A_helicopter_gun_is_deployed_when_the_helicopter_is_made_so_the_first_press_fires()
    {
        using var w = new GunWorld();
        var heli = w.Vehicle<Helicopter>(EVehicleType.Helicopter, new Vector3(0f, 0.1f, 0f));
        var gun = heli.m_pTurret!;
        Assert.True(gun.m_bIsDeployed);
        var pilot = w.Spawn(5, ETeam.TeamA, new Vector3(3f, 0f, 0f));
        heli.DriverEnter(pilot);
        Assert.Same(gun, pilot.m_pAcitveItem);
        int before = gun.m_pCurrentData.m_iMagAmmo;
        w.Combat.Tap(pilot);
        w.Host.RunFrames(4);
        Assert.Equal(before - 1, gun.m_pCurrentData.m_iMagAmmo);
        Assert.Equal(1, GunWorld.Flying<Bullet>());
        // An empty gun is refilled by its reload: it names no ammunition.
        gun.m_pCurrentData.m_iMagAmmo = 0;
        // The pilot was given no ammunition, so a full magazine can only come from the reload
        // itself.
        pilot.OnTouchDownC();
        w.Host.RunUntil(() => gun.m_pCurrentData.m_fReloadTime < StaticInfo.InvalidFloat, 5f);
        Assert.Equal(gun.m_pInitialData!.m_iMagAmmo, gun.m_pCurrentData.m_iMagAmmo);
    }

    [Theory]
    [InlineData(EVehicleType.Tank)]
    [InlineData(EVehicleType.Helicopter)]
    public void A_loaded_turret_of_a_destroyed_vehicle_falls_off_is_removed_at_its_destroy_time_and_a_reused_vehicle_keeps_no_dangling_turret(EVehicleType type)
    {
        using var w = new GunWorld();
        Vehicle v = type == EVehicleType.Tank ? w.Vehicle<Tank>(type, new Vector3(0f, 0.3f, 0f)) : w.Vehicle<Helicopter>(type, new Vector3(0f, 0.1f, 0f));
        Turret turret = v is Tank t ? t.m_pTurret! : ((Helicopter)v).m_pTurret!;
        var driver = w.Spawn(5, ETeam.TeamA, new Vector3(3f, 0f, 0f));
        v.DriverEnter(driver);
        // The turret must still be loaded, so that its fall comes from the loss of the vehicle and
        // not from an empty magazine.
        Assert.True(turret.m_pCurrentData.m_iMagAmmo > 0);
        v.BeHit(100000f);
        w.Host.RunFrames(2);
        Assert.Equal(ECollectState.Inactive, turret.m_eCollectState);
        Assert.Null(turret.m_pOwner);
        // The turret leaves the vehicle's hierarchy and gets a rigid body of its own, so it falls
        // as a separate object and is no longer in the driver's hands.
        Assert.Null(turret.Transform.Parent);
        Assert.NotNull(turret.m_pRigidbody);
        Assert.Equal(10f, turret.m_pRigidbody!.Mass);
        Assert.NotSame(turret, driver.m_pAcitveItem);
        // The wreck's gun is not its gun any more, even when the vehicle object is made again.
        v.Init(GameUtility.NewUniqueId(), type);
        Assert.Null(v is Tank t2 ? t2.m_pTurret : ((Helicopter)v).m_pTurret);
        // It comes to rest on the ground, not through it, and is removed at its destroy time.
        w.Host.RunSeconds(3f);
        Assert.False(turret.IsDestroyed);
        // The lower limit of -0.5 catches a turret that drops through the ground, which would be
        // far below after 3 s.
        Assert.InRange(turret.Transform.Position.Y, -0.5f, 6f);
        // Together with the 3 s above this reaches half a second past the default destroy time.
        // Unlike the machine gun, which only goes inactive, the turret must be destroyed.
        w.Host.RunSeconds(StaticInfo.DefaultDestoryTime - 2.5f);
        Assert.True(turret.IsDestroyed);
    }
}
