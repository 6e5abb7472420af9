/*
 * Plays the whole vehicle fixture scene on a headless host and follows its director from step to
 * step. The director drives the player through tank, helicopter and horse by itself; the test
 * waits for a step, then checks the seat, the owner and the figures recorded so far. The waits
 * must stay in step order, because a step already passed would not come round again.
 */
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Vehicles;

public class VehicleFixtureSceneTests
{
    [Fact]
    public void On_the_field_the_player_drives_the_tank_flies_the_helicopter_up_and_down_and_rides_the_horse()
    {
        // A fixed seed makes the run repeatable, and the data directory under the temp path keeps
        // it away from a player's own data.
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 3, DataDirectory = Path.Combine(Path.GetTempPath(), "g9vehiclefield") });
        Assert.True(GameSetup.Configure(host.Engine, VehicleFixtureScene.Name, out var problem), problem);
        host.RunFrames(3);
        // Single() fails the test if the scene's root objects hold no director or more than one.
        var director = host.Engine.Scenes.ActiveScene.Roots.Select(r => r.GetComponent<VehicleFixtureDirector>()).OfType<VehicleFixtureDirector>().Single();
        var player = director.m_pPlayer!;

        host.RunUntil(() => director.m_eStep == VehicleFixtureDirector.EStep.Tank, 3f);
        Assert.Same(director.m_pTank, player.m_pDrivable);
        Assert.Same(player, director.m_pTank!.m_pOwner);
        Assert.True(CameraManager.Instance!.m_pVehicleCMV!.SceneObject.ActiveSelf);

        host.RunUntil(() => director.m_eStep == VehicleFixtureDirector.EStep.Helicopter, 8f);
        // By the time the helicopter step begins the tank must have let go of its driver.
        Assert.Null(director.m_pTank.m_pOwner);
        // The range shows that the tank really moved and did not run off far beyond the field.
        Assert.InRange(director.m_fTankDistance, 3f, 200f);
        // Entry 1 is the effect shown when health is below a fifth, so the tank was badly damaged
        // during its step.
        Assert.True(director.m_pTank.m_pDamageDegreeParticleSystemGoArray[1]!.ActiveSelf);
        Assert.Same(director.m_pHelicopter, player.m_pDrivable);

        host.RunUntil(() => director.m_eStep == VehicleFixtureDirector.EStep.Horse, 10f);
        Assert.InRange(director.m_fHelicopterTop, 5f, 100f);
        Assert.Same(director.m_pHorse, player.m_pDrivable);

        host.RunUntil(() => director.m_eStep == VehicleFixtureDirector.EStep.Done, 8f);
        Assert.True(director.m_fHorseTopSpeed > 3f, $"horse top speed {director.m_fHorseTopSpeed}");
        Assert.Null(player.m_pDrivable);
        Assert.True(director.m_bLandedOnGround);
        Assert.False(player.IsDie());
        Assert.Equal(0, host.ErrorCount);
    }
}
