/*
 * Plays hand-held guns, grenades, missiles and the side effects of a shot through a headless match
 * and checks the state they leave behind. A test puts the records it needs into the item table,
 * spawns roles and arms them through GunWorld before it presses a button, because the live item is
 * built from its record. Button calls only start things: the host's frames carry reloads, shot
 * delays, flights and fuses forward, so the tests run frames, seconds or a capped wait between a
 * press and its check. Results are read from the gun's current data, the backpack stacks, the
 * match's damage unit list and the projectiles still active.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Combat.Guns;

public class GunWeaponTests
{
    /// <summary>
    /// The record allows 30 rounds, yet the gun comes out of Arm with 0 and the backpack holds no
    /// ammunition, so the trigger can only bring up the message. The shooter takes
    /// StaticInfo.PlayerId and the world is built with a UI because the message is read from the
    /// local player's screen.
    /// </summary>
    [Fact]
    public void A_new_gun_is_empty_and_the_local_player_reads_No_ammo_for_two_seconds_when_none_is_carried()
    {
        using var w = new GunWorld(withUi: true);
        GunWorld.Gun(EItemType.AK47);
        var me = w.Spawn(StaticInfo.PlayerId, ETeam.TeamA, Vector3.Zero);
        var gun = w.Arm<GunWeapon>(me, EItemType.AK47);
        Assert.Equal(0, gun.m_pCurrentData.m_iMagAmmo);
        me.OnTouchDownA();
        w.Host.RunFrames(2);
        me.OnTouchUpA();
        // The text uses the name in the ammunition's record, which GunWorld sets to 7.62mm, and
        // not the enum name Ammo762.
        Assert.Equal("No 7.62mm", w.Combat.Ui!.PopMessageText);
        Assert.Equal(0, GunWorld.Flying<Bullet>());
        // Shown for 2 s, then gone.
        w.Host.RunSeconds(1.8f);
        Assert.Equal("No 7.62mm", w.Combat.Ui.PopMessageText);
        Assert.True(w.Combat.Ui.IsPopMessageShowing);
        // 1.8 s and 0.4 s make 2.2 s, so the two checks bracket the 2 s limit and leave slack for
        // the frames already run.
        w.Host.RunSeconds(0.4f);
        Assert.False(w.Combat.Ui.IsPopMessageShowing);
    }

    /// <summary>
    /// The magazine holds 10 of 30, so the reload needs 20. Slot 3 has only 5 and is passed over
    /// whole, while slot 7 has 30 and drops to 10; a reload that drained small stacks first would
    /// leave 0 and 15 instead.
    /// </summary>
    [Fact]
    public void A_reload_needing_twenty_takes_them_from_the_last_stack_that_holds_them_and_fires_only_when_done()
    {
        using var w = new GunWorld();
        GunWorld.Gun(EItemType.AK47, mag: 30, reload: 1.5f);
        var shooter = w.Spawn(3, ETeam.TeamA, Vector3.Zero);
        var gun = w.Arm<GunWeapon>(shooter, EItemType.AK47);
        gun.m_pCurrentData.m_iMagAmmo = 10;
        var three = GunWorld.Stack(shooter, 3, EItemType.Ammo762, 5);
        var seven = GunWorld.Stack(shooter, 7, EItemType.Ammo762, 30);
        shooter.OnTouchDownC();
        w.Host.RunSeconds(0.2f);
        // Makes sure the reload is still far from its end, since the blocked trigger below proves
        // nothing once 0.1 s or less remains.
        Assert.True(gun.m_pCurrentData.m_fReloadTime > 0.1f);
        // With more than 0.1 s of the reload left, the trigger does nothing.
        shooter.OnTouchDownA();
        w.Host.RunFrames(3);
        shooter.OnTouchUpA();
        Assert.Equal(10, gun.m_pCurrentData.m_iMagAmmo);
        // A reload time below InvalidFloat means that no reload is running. The 4 s cap only stops
        // a hung test, as the record's reload takes 1.5 s.
        w.Host.RunUntil(() => gun.m_pCurrentData.m_fReloadTime < StaticInfo.InvalidFloat, 4f);
        Assert.Equal(30, gun.m_pCurrentData.m_iMagAmmo);
        Assert.Equal(10, seven.m_iCount);
        Assert.Equal(5, three.m_iCount);
    }

    [Theory]
    [InlineData(EBulletType.None, 4f)]
    [InlineData(EBulletType.NATO, 4f)]
    [InlineData(EBulletType.ACP, 4f)]
    [InlineData(EBulletType.Rocket, 5f)]
    [InlineData(EBulletType.Arrow, 10f)]
    [InlineData(EBulletType.EnergyBullet, 6f)]
    [InlineData(EBulletType.GammaBullet, 6f)]
    [InlineData(EBulletType.EnergyRocket, 7f)]
    public void Each_bullet_type_comes_from_its_pool_with_its_lifetime(EBulletType type, float lifetime)
    {
        using var w = new GunWorld();
        var p = GunWeapon.PopProjectile(w.Match, type);
        Assert.NotNull(p);
        // The collect time is an absolute moment on the game clock, so the current time is taken
        // off to get the lifetime, compared to three decimals.
        Assert.Equal(lifetime, p!.m_fCollectTime - GameManager.m_fTime, 3);
        // Comparing two booleans checks both directions: rocket types must give a Rocket, and the
        // other types must not.
        Assert.Equal(type is EBulletType.Rocket or EBulletType.EnergyRocket, p is Rocket);
        Assert.Equal(type == EBulletType.Arrow, p is Arrow);
    }

    /// <summary>
    /// Counts shots as the rounds missing from the magazine after the trigger was held for the
    /// given time. The magazine of 500 is far more than 3 s of fire can use, so running dry never
    /// cuts the count short. Each call has a world of its own, so no recoil or factor carries over
    /// to the next measurement.
    /// </summary>
    private static int ShotsHeld(float recoilSpeed, bool auto, float seconds)
    {
        using var w = new GunWorld();
        GunWorld.Gun(EItemType.AK47, mag: 500);
        var shooter = w.Spawn(3, ETeam.TeamA, Vector3.Zero);
        var gun = w.Arm<GunWeapon>(shooter, EItemType.AK47);
        // Set on the gun itself, so that one kind with one recoil serves both fire modes.
        gun.m_bAuto = auto;
        gun.m_pCurrentData.m_iMagAmmo = 500;
        if (recoilSpeed != 1f) shooter.m_pTemporaryGunRecoilSpeedClock.SetTemporaryValue(100f, recoilSpeed);
        w.HoldA(shooter, seconds);
        return 500 - gun.m_pCurrentData.m_iMagAmmo;
    }

    [Fact]
    public void A_recoil_factor_of_one_half_doubles_the_automatic_rate_and_a_single_shot_gun_fires_once_per_press()
    {
        int normal = ShotsHeld(1f, auto: true, 3f);
        int fast = ShotsHeld(0.5f, auto: true, 3f);
        // The rifle's recoil lasts 0.15 s: about 19 shots in 3 s (one frame of waiting each), twice that at 0.5.
        Assert.InRange(normal, 17, 21);
        // The ratio may stray by 0.2 from 2 because shots fall on whole frames and each also costs
        // a frame of waiting, which the factor does not shorten.
        Assert.InRange(fast / (float)normal, 1.8f, 2.2f);
        // HoldA reports the button as pressed in every frame for 3 s, so a count of 1 shows that a
        // single-shot gun answers the press and not the hold.
        Assert.Equal(1, ShotsHeld(1f, auto: false, 3f));
    }

    [Fact]
    public void A_shot_launches_one_projectile_per_bullet_after_its_delay_each_scattered_within_the_spread()
    {
        using var w = new GunWorld();
        GunWorld.Gun(EItemType.Shotgun, mag: 6, ammo: EItemType.AmmoShotgun, bullets: 8, scatter: 5f);
        var shooter = w.Spawn(3, ETeam.TeamA, Vector3.Zero);
        var gun = w.Arm<GunWeapon>(shooter, EItemType.Shotgun);
        gun.m_pCurrentData.m_iMagAmmo = 6;
        shooter.OnTouchDownA();
        // No frame has run since the press, so the shot is still waiting out its delay and nothing
        // may be in the air yet.
        Assert.Equal(0, GunWorld.Flying<Bullet>());
        w.Host.RunFrames(3);
        shooter.OnTouchUpA();
        Assert.Equal(8, GunWorld.Flying<Bullet>());
        var bullets = new List<Bullet>();
        Engine.Current!.FindObjectsOfType(bullets);
        // The search can also return pooled bullets that are not flying, so inactive ones are
        // filtered out. Two different directions among the eight are enough to show that the
        // pellets do not share one draw.
        Assert.True(bullets.Where(b => b.m_bActiveGo).Select(b => b.m_vDirection).Distinct().Count() > 1);
        // Each projectile draws its own two angles within ± the spread: at most √2 × 5° off the aim.
        var aim = MathX.Euler(-5f, 70f, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, aim);
        float widest = 0f;
        for (int i = 0; i < 300; i++)
            widest = MathF.Max(widest, MathX.Angle(forward, Vector3.Transform(Vector3.UnitZ, GunWeapon.ScatterRotation(aim, 5f))));
        // The upper bound sits just above √2 × 5 = 7.07 degrees. The lower bound of 3 fails if the
        // spread is hardly applied, and with 300 draws the widest is very unlikely to stay below
        // it by chance.
        Assert.InRange(widest, 3f, 7.1f);
        // Without scatter every projectile flies along the spawn point's forward direction.
        var q = MathX.Euler(10f, 30f, 0f);
        // The comparison is exact: a spread of 0 must hand the rotation back unchanged, without
        // rounding.
        Assert.Equal(q, GunWeapon.ScatterRotation(q, 0f));
    }

    [Fact]
    public void Firing_a_rocket_launcher_through_button_A_bursts_a_rocket_on_the_target_with_the_launchers_attack()
    {
        using var w = new GunWorld();
        GunWorld.Gun(EItemType.RocketLauncher, mag: 1, ammo: EItemType.Ammo556, attack: 150f, speed: 40f);
        var shooter = w.Spawn(3, ETeam.TeamA, new Vector3(0f, 0f, -6f));
        var launcher = w.Arm<RocketLauncher>(shooter, EItemType.RocketLauncher);
        launcher.m_pCurrentData.m_iMagAmmo = 1;
        var target = w.Spawn(4, ETeam.TeamB, new Vector3(0f, 0f, 4f), 180f);
        float before = target.m_pCurrentData.m_fHealth;
        // Aim the tube at the target's chest.
        launcher.m_pBulletSpawnPoint!.Rotation = MathX.LookRotation(target.LocalPosCache + new Vector3(0, 1.2f, 0) - launcher.m_pBulletSpawnPoint.Position);
        w.Combat.Tap(shooter);
        w.Host.RunFrames(1);
        Assert.Equal(1, GunWorld.Flying<Rocket>());
        // A rocket counts as a damage unit while it flies and must leave the list when it bursts,
        // which the last line of the test checks.
        Assert.Single(w.Match.m_pAllDamageUnitList);
        // The target is 10 units away and the rocket flies at 40, so about a quarter of a second
        // is expected and 3 s is only a cap.
        w.Host.RunUntil(() => GunWorld.Flying<Rocket>() == 0, 3f);
        Assert.True(target.m_pCurrentData.m_fHealth < before);
        Assert.Empty(w.Match.m_pAllDamageUnitList);
    }
}

public class GrenadeAndMissileTests
{
    /// <summary>
    /// GrenadeRecord stores the fuse as the record's frequency, which is why the grenade's
    /// frequency clock serves as the countdown here. The throw takes one of the two grenades in
    /// slot 0, and the victim is spawned only shortly before the burst.
    /// </summary>
    [Fact]
    public void A_thrown_grenade_is_armed_and_bursts_at_its_fuse_with_the_throwers_bonus_but_not_his_attack_factor()
    {
        using var w = new GunWorld();
        GunWorld.GrenadeRecord(attack: 100f, fuse: 2f);
        var thrower = w.Spawn(3, ETeam.TeamA, Vector3.Zero);
        thrower.m_fAdditionalAttack = 10f;
        thrower.m_pTemporaryAttackClock.SetTemporaryValue(100f, 2f);
        var grenade = w.Arm<Grenade>(thrower, EItemType.Grenade, count: 2);
        thrower.m_vAIFocusPos = thrower.m_vLookAtPos = new Vector3(0f, 0.5f, 6f);
        w.Combat.Tap(thrower);
        w.Host.RunUntil(() => grenade.m_bArmed, 3f);
        float thrown = GameManager.m_fTime;
        Assert.Same(thrower, grenade.m_pPreOwner);
        // Once thrown, the grenade has no owner. The thrower stays known through m_pPreOwner, and
        // his bonus still counts in MaxAttack.
        Assert.Null(grenade.m_pOwner);
        // 100 from the record plus the bonus of 10 gives 110. The temporary factor of 2 is
        // running, so a grenade that applied it would show a larger number.
        Assert.Equal(110f, grenade.MaxAttack());
        Assert.Contains(grenade, w.Match.m_pAllDamageUnitList);
        Assert.Equal(1, thrower.m_pBackPackDataList[0].m_iCount);
        // Just before the fuse runs out a rival stands beside it.
        w.Host.RunUntil(() => grenade.m_pFrequencyClock!.Remaining() < 0.15f, 3f);
        var at = grenade.Transform.Position;
        var victim = w.Spawn(4, ETeam.TeamB, new Vector3(at.X + 1f, 0f, at.Z));
        float before = victim.m_pCurrentData.m_fHealth;
        w.Host.RunUntil(() => !grenade.m_bActiveGo, 4f);
        // The time is taken on the frame where the test first sees the grenade armed, so the 2 s
        // fuse is allowed a few frames either way.
        Assert.InRange(GameManager.m_fTime - thrown, 1.95f, 2.1f);
        Assert.True(victim.m_pCurrentData.m_fHealth < before);
        Assert.DoesNotContain(grenade, w.Match.m_pAllDamageUnitList);
    }

    /// <summary>
    /// Collect has to disarm the grenade and take it off the damage unit list at once. The victim
    /// stands right on it and 2 s pass, twice the fuse, so a countdown left running would show up
    /// as lost health.
    /// </summary>
    [Fact]
    public void An_armed_grenade_that_goes_back_to_its_pool_early_never_bursts()
    {
        using var w = new GunWorld();
        GunWorld.GrenadeRecord(attack: 100f, fuse: 1f);
        var thrower = w.Spawn(3, ETeam.TeamA, Vector3.Zero);
        var grenade = w.Arm<Grenade>(thrower, EItemType.Grenade);
        thrower.m_vAIFocusPos = thrower.m_vLookAtPos = new Vector3(0f, 0.5f, 4f);
        w.Combat.Tap(thrower);
        w.Host.RunUntil(() => grenade.m_bArmed, 3f);
        var victim = w.Spawn(4, ETeam.TeamB, grenade.Transform.Position);
        float before = victim.m_pCurrentData.m_fHealth;
        grenade.Collect();
        Assert.False(grenade.m_bArmed);
        Assert.Empty(w.Match.m_pAllDamageUnitList);
        w.Host.RunSeconds(2f);
        Assert.Equal(before, victim.m_pCurrentData.m_fHealth);
    }

    [Fact]
    public void A_missile_leaves_upward_at_18_and_turns_toward_its_target_at_its_drawn_rate()
    {
        using var w = new GunWorld();
        GunWorld.Gun(EItemType.AK47);
        var shooter = w.Spawn(3, ETeam.TeamA, Vector3.Zero);
        w.Arm<GunWeapon>(shooter, EItemType.AK47);
        var wall = new SceneObject("Wall") { Layer = GameLayers.Ground };
        wall.Transform.Position = new Vector3(0f, 3f, 14f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(12f, 8f, 0.4f);
        // The argument is the lifetime of 4 s, so a missile that stops within 1.5 s was stopped by
        // something else.
        var m = w.Match.m_pMissilePool.Pop(4f)!;
        var start = new Vector3(0f, 1.5f, 0.5f);
        var aim = Vector3.UnitZ;
        m.Shot(shooter, start, aim);
        Assert.Equal(18f, m.m_fSpeed);
        Assert.InRange(m.m_fTurnRate, 10f, 15f);
        Assert.True(m.m_vDirection.Y >= 0f);
        // The extra 0.01 degrees absorbs rounding when the drawn direction lies almost level.
        Assert.InRange(MathX.Angle(Vector3.UnitY, m.m_vDirection), 0f, 90.01f);
        // With a rate of 10, one frame of 1/60 s closes a sixth of the difference.
        var turned = Missile.Turn(Vector3.UnitY, Vector3.UnitZ, 10f, 1f / 60f);
        // Turn blends the two directions in a straight line by rate times frame time and does not
        // restore the length: 10 / 60 of the way from up to forward leaves Y at 0.8333, where a
        // normalised result would give about 0.98.
        Assert.Equal(1f - 10f / 60f, turned.Y, 4);
        // It homes in on the wall ahead and stops there well before its lifetime.
        float shot = GameManager.m_fTime;
        w.Host.RunUntil(() => !m.m_bActiveGo, 5f);
        // The wall's near face is at Z 13.8, so the straight way from 0.5 takes 13.3 / 18 = 0.74
        // s, and the upward start adds to that.
        Assert.InRange(GameManager.m_fTime - shot, 0.5f, 1.5f);
        Assert.InRange(m.m_vPosition.Z, 12.5f, 14.5f);
    }
}

public class EveryGunKindTests
{
    /// <summary>
    /// The columns after the kind are the projectiles per shot, whether the gun fires automatically
    /// and whether it is a rocket launcher. The first is fed into the record, while the other two
    /// are expectations that the record does not carry, so they must come from how the kind is
    /// built.
    /// </summary>
    [Theory]
    [InlineData(EItemType.AK47, 1, true, false)]
    [InlineData(EItemType.M4A1, 1, true, false)]
    [InlineData(EItemType.AUG, 1, true, false)]
    [InlineData(EItemType.Scar, 1, true, false)]
    [InlineData(EItemType.Val, 1, true, false)]
    [InlineData(EItemType.M60E4, 1, true, false)]
    [InlineData(EItemType.UZI, 1, true, false)]
    [InlineData(EItemType.UMP, 1, true, false)]
    [InlineData(EItemType.Kriss, 1, true, false)]
    [InlineData(EItemType.Pistol0, 1, false, false)]
    [InlineData(EItemType.Pistol1, 1, false, false)]
    [InlineData(EItemType.Sniper0, 1, false, false)]
    [InlineData(EItemType.Shotgun, 8, false, false)]
    [InlineData(EItemType.RocketLauncher, 1, false, true)]
    [InlineData(EItemType.AK47_Red, 1, true, false)]
    public void Every_gun_kind_reloads_with_C_from_the_backpack_and_fires_its_projectiles_with_A(EItemType kind, int bullets, bool auto, bool rocket)
    {
        using var w = new GunWorld();
        GunWorld.Gun(kind, mag: 10, ammo: EItemType.Ammo556, bullets: bullets, scatter: bullets > 1 ? 4f : 0f, speed: 60f);
        var shooter = w.Spawn(3, ETeam.TeamA, Vector3.Zero);
        var gun = w.Arm<GunWeapon>(shooter, kind);
        Assert.Equal(auto, gun.m_bAuto);
        Assert.Equal(rocket, gun is RocketLauncher);
        var ammo = GunWorld.Stack(shooter, 7, EItemType.Ammo556, 25);
        shooter.OnButton(ERoleButton.C, ERoleButtonEvent.Down);
        w.Host.RunUntil(() => gun.m_pCurrentData.m_iMagAmmo == 10, 4f);
        // Filling an empty magazine of 10 from a stack of 25 leaves 15.
        Assert.Equal(15, ammo.m_iCount);
        shooter.OnButton(ERoleButton.A, ERoleButtonEvent.Down);
        shooter.OnButton(ERoleButton.A, ERoleButtonEvent.Pressed);
        w.Host.RunFrames(1);
        shooter.OnButton(ERoleButton.A, ERoleButtonEvent.Up);
        w.Host.RunFrames(3);
        // One press costs one round whatever the number of projectiles: the shotgun also goes from
        // 10 to 9 while eight bullets fly.
        Assert.Equal(9, gun.m_pCurrentData.m_iMagAmmo);
        if (rocket) Assert.Equal(1, GunWorld.Flying<Rocket>());
        else Assert.Equal(bullets, GunWorld.Flying<Bullet>());
    }

    /// <summary>
    /// GunWorld adds no record for M2Browning by itself, and the first assertion confirms that the
    /// table has none. With a record the same kind is built as a MachineGun, so a missing record
    /// must change the class and still give an item without raising the error count.
    /// </summary>
    [Fact]
    public void A_kind_without_a_record_is_built_as_a_plain_item_with_one_log_line_and_no_crash()
    {
        using var w = new GunWorld();
        Assert.Null(StaticInfo.Instance.GetItemData(EItemType.M2Browning));
        var item = w.Match.PopItem(EItemType.M2Browning);
        Assert.NotNull(item);
        Assert.IsNotType<MachineGun>(item);
        Assert.Equal(0, w.Host.ErrorCount);
    }
}

public class ShotSideEffectTests
{
    /// <summary>
    /// The barrel is at the origin and points along Z, so side is the player's distance from the
    /// line of fire. The rows give one hit at 2, one too near at 0.5, one too far at 5 and one at 2
    /// that lies behind the barrel.
    /// </summary>
    [Theory]
    [InlineData(2f, 10f, true)]
    [InlineData(0.5f, 10f, false)]
    [InlineData(5f, 10f, false)]
    [InlineData(2f, -10f, false)]
    public void A_computers_shot_whizzes_past_the_player_only_between_one_and_four_units_ahead_of_the_barrel(float side, float ahead, bool whiz)
    {
        using var w = new GunWorld();
        var player = w.Spawn(StaticInfo.PlayerId, ETeam.TeamA, new Vector3(side, 0f, ahead));
        var shooter = w.Spawn(3, ETeam.TeamB, new Vector3(0f, 0f, 0f));
        Assert.Equal(whiz, GunWeapon.NearMiss(w.Match, shooter, Vector3.Zero, Vector3.UnitZ));
        // The player's own shots never whiz.
        Assert.False(GunWeapon.NearMiss(w.Match, player, new Vector3(side, 0f, ahead - 10f), Vector3.UnitZ));
    }

    [Fact]
    public void The_local_players_shot_ejects_a_casing_that_goes_back_to_its_pool_after_a_second()
    {
        using var w = new GunWorld();
        GunWorld.Gun(EItemType.AK47, mag: 30);
        var me = w.Spawn(StaticInfo.PlayerId, ETeam.TeamA, Vector3.Zero);
        var gun = w.Arm<GunWeapon>(me, EItemType.AK47);
        gun.m_pCurrentData.m_iMagAmmo = 30;
        // Seen by the camera (the headless world has none to decide it).
        me.m_bIsVisable = true;
        w.Combat.Tap(me);
        var casings = new List<Casing>();
        Engine.Current!.FindObjectsOfType(casings);
        // The list is fixed now, so the same casing can be looked at again after it has gone
        // inactive.
        var flying = casings.Where(c => c.m_bActiveGo).ToList();
        Assert.Single(flying);
        Assert.False(gun.m_pRecoil!.isFinished);
        // 1.2 s outlasts both the casing's second and the recoil, which was still running right
        // after the tap.
        w.Host.RunSeconds(1.2f);
        Assert.False(flying[0].m_bActiveGo);
        Assert.True(gun.m_pRecoil.isFinished);
    }
}
