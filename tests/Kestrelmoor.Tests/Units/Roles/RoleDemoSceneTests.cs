/*
 * Plays the demo courtyard in a headless host with a fixed seed and checks that its five roles
 * walk without standing in a wall. GameSetup configures the scene, three frames let it come up,
 * and then W is held for 480 frames with all positions checked after each one.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Units.Roles;

public class RoleDemoSceneTests
{
    /// <summary>
    /// Tests the footprint in X and Z, widened by 0.2 on every side, and ignores height. A wall 1
    /// wide centred on x = 4 therefore counts from 3.3 to 4.7.
    /// </summary>
    private static bool InsideWall(Vector3 p) => RoleDemoScene.Walls.Any(w =>
        MathF.Abs(p.X - w.Center.X) < w.Size.X * 0.5f + 0.2f && MathF.Abs(p.Z - w.Center.Z) < w.Size.Z * 0.5f + 0.2f);

    [Fact]
    public void In_the_courtyard_the_computer_roles_walk_their_paths_and_the_keys_move_the_player()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 5, DataDirectory = Path.Combine(Path.GetTempPath(), "g5roledemo") });
        Assert.True(GameSetup.Configure(host.Engine, RoleDemoScene.Name, out var problem), problem);
        host.RunFrames(3);
        var roles = host.Engine.Scenes.ActiveScene.Roots.Select(r => r.GetComponent<Role>()).OfType<Role>().ToList();
        Assert.Equal(5, roles.Count);
        var player = roles.Single(r => r.IsLocalPlayer());
        Assert.Same(player, RoleControls.Instance!.m_pRole);
        Assert.Same(player, CameraManager.Instance!.m_pPlayer);

        var walkers = roles.Where(r => r.m_bIsAi).ToList();
        // ToList copies the positions now; a lazy query would read them after the walk and compare
        // each role with itself.
        var starts = walkers.Select(r => r.LocalPosCache).ToList();
        var playerStart = player.LocalPosCache;
        host.Input.PressKey(Key.W);
        for (int i = 0; i < 60 * 8; i++)
        {
            host.RunFrame();
            Assert.All(roles, r => Assert.False(InsideWall(r.LocalPosCache), $"{r.m_iId} stood in a wall at {r.LocalPosCache}"));
        }
        Assert.All(walkers.Zip(starts), p => Assert.True(Vector3.Distance(p.First.LocalPosCache, p.Second) > 3f, $"{p.First.m_iId} stayed put"));
        Assert.True(Vector3.Distance(player.LocalPosCache, playerStart) > 3f);
        Assert.Equal(0, host.ErrorCount);
    }
}
