/*
 * Puts single behaviour-tree tasks about the electric zone, flags and noises to a TeamB role in a
 * headless match. A test builds its own world, spawns the role, changes the scene and calls Run,
 * which ticks a one-task tree once and hands back its status. Field values reach the task as JSON
 * text, so the numbers of a test case are spliced into that text.
 */
using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Platform.BehaviorTrees;
using Kestrelmoor.Tests.Units.Roles;

namespace Kestrelmoor.Tests.AI;

public class ZoneFlagTaskTests
{
    /// <summary>
    /// A new tree is built per call, so no tree state carries over from one check to the next.
    /// </summary>
    private static BehaviorStatus Run(RoleWorld w, Role role, string type, string fields = "{}")
        => AITestKit.Tree(w.Host.Engine, AITestKit.One(type, fields), role.SceneObject, restart: false).Tick();

    [Theory]
    // role x, offset, outside the safe circle (radius 5)
    [InlineData(2f, 0f, false)]
    [InlineData(3f, -3f, true)]
    [InlineData(5f, 0f, false)]
    [InlineData(7f, 0f, true)]
    [InlineData(7f, 3f, false)]
    public void The_zone_test_succeeds_only_outside_the_circle_of_radius_plus_offset(float x, float offset, bool outside)
    {
        using var w = new RoleWorld();
        var role = w.Spawn(5, ETeam.TeamB, new Vector3(x, 0f, 0f));
        // With no zone in the scene the task has to fail, even for a role that will later stand
        // outside.
        Assert.Equal(BehaviorStatus.Failure, Run(w, role, "IsInElectricZone"));
        // The zone's centre hangs 40 m above the role, yet x = 2 must count as inside, so only the
        // flat distance may matter.
        ElectricZone.Create(new Vector3(0f, 40f, 0f), 10f, 2f, 60f);
        w.Host.RunFrames(1);
        // The limit is 5 + offset and must be passed strictly: x = 3 with offset -3 is outside (3
        // > 2), x = 7 with offset 3 is inside (7 < 8), and x = 5 on the rim is inside.
        Assert.Equal(outside ? BehaviorStatus.Success : BehaviorStatus.Failure,
            Run(w, role, "IsInElectricZone", $$"""{ "m_fDistanceOffset": {{offset}} }"""));
        Assert.Equal(BehaviorStatus.Success, Run(w, role, "IsElectricZoneRadius", """{ "DistanceGreater": 4, "DistanceLess": 6 }"""));
        Assert.Equal(BehaviorStatus.Failure, Run(w, role, "IsElectricZoneRadius", """{ "DistanceGreater": 6, "DistanceLess": 9 }"""));
        // No free item of the kind: nothing lies outside.
        Assert.Equal(BehaviorStatus.Success, Run(w, role, "IsNearestItemRootTypeNoInElectricZone", """{ "m_pRootItemType": "Melee" }"""));
    }

    [Theory]
    [InlineData(true, 1.5f, 2.5f, true)]   // own flag 2 m away
    [InlineData(false, 1.5f, 2.5f, false)] // the rivals' flag is 8 m away
    [InlineData(false, 7.5f, 8.5f, true)]
    public void Flag_distances_pick_the_nearest_flag_of_the_chosen_side(bool mate, float greater, float less, bool pass)
    {
        using var w = new RoleWorld();
        var role = w.Spawn(5, ETeam.TeamB, new Vector3(0f, 0f, 0f));
        // Sets the cached position by hand as well as the transform, because the first task runs
        // before any frame has passed since the flags were made.
        Flag Make(ETeam team, Vector3 at)
        {
            var go = new SceneObject("Flag");
            go.Transform.Position = at;
            var f = go.AddComponent<Flag>();
            f.m_eTeam = team;
            f.m_vLocalPosCache = at;
            return f;
        }
        Make(ETeam.TeamB, new Vector3(2f, 0f, 0f));
        // This farther flag of the same side would push the distance out of the 1.5 to 2.5 band if
        // the nearest one were not chosen.
        Make(ETeam.TeamB, new Vector3(20f, 0f, 0f));
        Make(ETeam.TeamC, new Vector3(0f, 0f, 8f));
        // A C# bool prints as "True", which is not valid JSON, hence the lower-case text.
        string mateText = mate ? "true" : "false";
        Assert.Equal(pass ? BehaviorStatus.Success : BehaviorStatus.Failure,
            Run(w, role, "IsDistanceFromFlag", $$"""{ "Mate": {{mateText}}, "DistanceGreater": {{greater}}, "DistanceLess": {{less}} }"""));
        var rival = w.Spawn(6, ETeam.TeamC, new Vector3(1f, 0f, 8f));
        w.Host.RunFrames(1);
        // A rival stands 1 m from the rivals' flag; no mate stands within 3 m of our flag.
        Assert.Equal(BehaviorStatus.Success, Run(w, role, "IsFlagRadiusRole", """{ "Radius": 3, "MateFlag": false, "Mate": false }"""));
        // The asking role itself stands 2 m from its own flag, inside the radius of 3, so the
        // expected failure also shows that it does not count as its own mate.
        Assert.Equal(BehaviorStatus.Failure, Run(w, role, "IsFlagRadiusRole", """{ "Radius": 3, "MateFlag": true, "Mate": true }"""));
        Assert.NotNull(rival);
    }

    [Fact]
    public void The_noise_distance_finds_a_noise_only_while_it_is_out_of_its_pool()
    {
        using var w = new RoleWorld();
        FurnitureTemplates.Register(w.Host.Engine);
        var role = w.Spawn(5, ETeam.TeamB, new Vector3(0f, 0f, 0f));
        const string band = """{ "DistanceGreater": 0, "DistanceLess": 5 }""";
        Assert.Equal(BehaviorStatus.Failure, Run(w, role, "IsDistanceFromNoise", band));
        var noise = w.Match.m_pNoisePool.Pop(30f)!;
        noise.Transform.Position = new Vector3(3f, 0f, 0f);
        w.Host.RunFrames(1);
        Assert.Equal(BehaviorStatus.Success, Run(w, role, "IsDistanceFromNoise", band));
        // Hands the noise back long before its 30 are up; the next check runs without a frame
        // between, so the change must show at once.
        noise.Collect();
        Assert.Equal(BehaviorStatus.Failure, Run(w, role, "IsDistanceFromNoise", band));
    }
}
