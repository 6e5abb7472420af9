using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Combat.Guns;

public class GunWeaponTests
{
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
        Assert.Equal("No 7.62mm", w.Combat.Ui!.PopMessageText);
        Assert.Equal(0, GunWorld.Flying<Bullet>());
        // Shown for 2 s, then gone.
        w.Host.RunSeconds(1.8f);
        Assert.Equal("No 7.62mm", w.Combat.Ui.PopMessageText);
        Assert.True(w.Combat.Ui.IsPopMessageShowing);
        w.Host.RunSeconds(0.4f);
        Assert.False(w.Combat.Ui.IsPopMessageShowing);
    }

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
        Assert.True(gun.m_pCurrentData.m_fReloadTime > 0.1f);
        // With more than 0.1 s of the reload left, the trigger does nothing.
        shooter.OnTouchDownA();
        w.Host.RunFrames(3);
        shooter.OnTouchUpA();
        Assert.Equal(10, gun.m_pCurrentData.m_iMagAmmo);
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
        Assert.Equal(lifetime, p!.m_fCollectTime - GameManager.m_fTime, 3);
        Assert.Equal(type is EBulletType.Rocket or EBulletType.EnergyRocket, p is Rocket);
        Assert.Equal(type == EBulletType.Arrow, p is Arrow);
    }

    private static int ShotsHeld(float recoilSpeed, bool auto, float seconds)
    {
        using var w = new GunWorld();
        GunWorld.Gun(EItemType.AK47, mag: 500);
        var shooter = w.Spawn(3, ETeam.TeamA, Vector3.Zero);
        var gun = w.Arm<GunWeapon>(shooter, EItemType.AK47);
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
        Assert.InRange(fast / (float)normal, 1.8f, 2.2f);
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
        Assert.Equal(0, GunWorld.Flying<Bullet>());
        w.Host.RunFrames(3);
        shooter.OnTouchUpA();
        Assert.Equal(8, GunWorld.Flying<Bullet>());
        var bullets = new List<Bullet>();
        Engine.Current!.FindObjectsOfType(bullets);
        // Each projectile keeps the spawn point's rotation of its launch (the aim may move on afterwards).
        // The two turns of at most 5 degrees each are about axes that are square only for a level aim, so
        // a raised or lowered aim can scatter up to their sum.
        foreach (var b in bullets.Where(b => b.m_bActiveGo))
            Assert.InRange(MathX.Angle(Vector3.Transform(Vector3.UnitZ, b.Transform.Rotation), b.m_vDirection), 0f, 10.2f);
        Assert.True(bullets.Select(b => b.m_vDirection).Distinct().Count() > 1);
        // Without scatter every projectile flies along the spawn point's forward direction.
        var q = MathX.Euler(10f, 30f, 0f);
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
        Assert.Single(w.Match.m_pAllDamageUnitList);
        w.Host.RunUntil(() => GunWorld.Flying<Rocket>() == 0, 3f);
        Assert.True(target.m_pCurrentData.m_fHealth < before);
        Assert.Empty(w.Match.m_pAllDamageUnitList);
    }
}

public class GrenadeAndMissileTests
{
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
        Assert.Null(grenade.m_pOwner);
        Assert.Equal(110f, grenade.MaxAttack());
        Assert.Contains(grenade, w.Match.m_pAllDamageUnitList);
        Assert.Equal(1, thrower.m_pBackPackDataList[0].m_iCount);
        // Just before the fuse runs out a rival stands beside it.
        w.Host.RunUntil(() => grenade.m_pFrequencyClock!.Remaining() < 0.15f, 3f);
        var at = grenade.Transform.Position;
        var victim = w.Spawn(4, ETeam.TeamB, new Vector3(at.X + 1f, 0f, at.Z));
        float before = victim.m_pCurrentData.m_fHealth;
        w.Host.RunUntil(() => !grenade.m_bActiveGo, 4f);
        Assert.InRange(GameManager.m_fTime - thrown, 1.95f, 2.1f);
        Assert.True(victim.m_pCurrentData.m_fHealth < before);
        Assert.DoesNotContain(grenade, w.Match.m_pAllDamageUnitList);
    }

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
        var m = w.Match.m_pMissilePool.Pop(4f)!;
        var start = new Vector3(0f, 1.5f, 0.5f);
        var aim = Vector3.UnitZ;
        m.Shot(shooter, start, aim);
        Assert.Equal(18f, m.m_fSpeed);
        Assert.InRange(m.m_fTurnRate, 10f, 15f);
        Assert.True(m.m_vDirection.Y >= 0f);
        Assert.InRange(MathX.Angle(Vector3.UnitY, m.m_vDirection), 0f, 90.01f);
        // With a rate of 10, one frame of 1/60 s closes a sixth of the difference.
        var turned = Missile.Turn(Vector3.UnitY, Vector3.UnitZ, 10f, 1f / 60f);
        Assert.Equal(1f - 10f / 60f, turned.Y, 4);
        // It homes in on the wall ahead and stops there well before its lifetime.
        float shot = GameManager.m_fTime;
        w.Host.RunUntil(() => !m.m_bActiveGo, 5f);
        Assert.InRange(GameManager.m_fTime - shot, 0.5f, 1.5f);
        Assert.InRange(m.m_vPosition.Z, 12.5f, 14.5f);
    }
}
