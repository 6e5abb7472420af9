/*
 * Walks one role round a wall in a RoleWorld, once under the world's distant camera and once with
 * the camera close by. The condition handed to the host does the measuring while the match runs:
 * it checks the role against the wall, sums the ground covered and notes whether the character
 * controller was ever in charge. The totals are judged after the run.
 */
using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Platform.Navigation;

namespace Kestrelmoor.Tests.Units.Roles;

public class RoleNavigationTests
{
    /// <summary>A wall 1 m thick along Z from z = -8 to 8 through the middle of the slab.</summary>
    private static readonly (Vector3, Vector3)[] MiddleWall = [(new Vector3(0, 1.5f, 0), new Vector3(1, 3, 16))];

    private static float Flat(Vector3 a, Vector3 b) => Vector3.Distance(a with { Y = 0 }, b with { Y = 0 });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_computer_role_reaches_a_point_behind_a_wall_by_its_path_and_never_through_it(bool nearCamera)
    {
        using var w = new RoleWorld(MiddleWall);
        var start = new Vector3(-5, 0, 0);
        var goal = new Vector3(5, 0, 0);
        // Must follow the RoleWorld constructor, which places the camera itself and would
        // overwrite this.
        if (nearCamera) CameraView.Set(new Vector3(0, 3, -3), Vector3.UnitZ);
        var role = w.Spawn(5, ETeam.TeamB, start);
        role.m_vAIDestination = goal;

        float walked = 0f;
        var last = role.LocalPosCache;
        bool cameraBody = false;
        w.Host.RunUntil(() =>
        {
            var p = role.LocalPosCache;
            // The 0.2 m margin is below the mesh's 0.4 m agent radius, so a path hugging the wall
            // still passes.
            Assert.False(w.InsideWall(p, 0.2f), $"the role stood in the wall at {p}");
            walked += Flat(p, last);
            last = p;
            cameraBody |= role.IsChoseCharacterController();
            return Flat(p, goal) < 0.8f;
        }, 40f);

        Assert.True(Flat(role.LocalPosCache, goal) < 0.8f, $"the role stopped at {role.LocalPosCache}");
        // Round the end of the wall: far longer than the 10 m straight line.
        Assert.True(walked > 17f, $"walked only {walked} m");
        Assert.Equal(nearCamera, cameraBody);
    }
}
