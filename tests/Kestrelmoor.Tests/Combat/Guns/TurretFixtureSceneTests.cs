/*
 * Plays the turret fixture scene headlessly from start to end and reads the progress that its
 * director records. The director moves through tank, walk, helicopter and done in that order, so
 * each wait starts from the step that the previous wait reached. Between the waits the test checks
 * which item the gunner holds, how many shots were fired and how much damage the line took.
 */
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Combat.Guns;

public class TurretFixtureSceneTests
{
    [Fact]
    public void On_the_range_the_tank_cannon_and_the_helicopter_gun_fire_through_button_A_and_hit_the_line()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 5, DataDirectory = Path.Combine(Path.GetTempPath(), "g8turretrange") });
        Assert.True(GameSetup.Configure(host.Engine, TurretFixtureScene.Name, out var problem), problem);
        host.RunFrames(3);
        var director = host.Engine.Scenes.ActiveScene.Roots.Select(r => r.GetComponent<TurretFixtureDirector>()).OfType<TurretFixtureDirector>().Single();
        var gunner = director.m_pGunner!;

        host.RunUntil(() => director.m_eStep == TurretFixtureDirector.EStep.Tank, 14f);
        Assert.Same(director.m_pTank!.m_pTurret, gunner.m_pAcitveItem);
        host.RunUntil(() => director.m_eStep == TurretFixtureDirector.EStep.Walk, 8f);
        Assert.InRange(director.m_iCannonShots, 2, 5);
        Assert.True(director.m_fTargetDamage > 0f, "the cannon's rockets hurt the line");
        Assert.NotSame(director.m_pTank.m_pTurret, gunner.m_pAcitveItem);

        host.RunUntil(() => director.m_eStep == TurretFixtureDirector.EStep.Helicopter, 3f);
        Assert.Same(director.m_pHelicopter!.m_pTurret, gunner.m_pAcitveItem);
        // Both vehicles add to the same damage total, so the sum after the cannon is kept as the
        // floor that the helicopter's bullets must raise.
        float afterCannon = director.m_fTargetDamage;
        host.RunUntil(() => director.m_eStep == TurretFixtureDirector.EStep.Done, 8f);
        Assert.InRange(director.m_iHelicopterShots, 12, 30);
        Assert.True(director.m_fTargetDamage > afterCannon, "the helicopter's bullets hurt the line");
        Assert.True(director.m_bMachineGunSkipped);
        Assert.Null(gunner.m_pDrivable);
        Assert.Equal(0, host.ErrorCount);
    }
}
