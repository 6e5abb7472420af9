/*
 * Bakes small levels into navigation meshes and checks which surfaces survive and how paths use
 * them. One table-driven test names a level, which a switch builds, and probes the mesh at a
 * point; another searches a path onto a block of varying height. A third compares path lengths
 * over an area whose cost changes. The searches run Begin, then Step while Running, then Finish,
 * and the path is read only after that.
 */
using System.Numerics;
using Kestrelmoor.Platform.Navigation;

namespace Kestrelmoor.Platform.Tests.Navigation;

public class NavBakeTests
{
    /// <summary>
    /// The box is centred half its 6 m length up the slope, so the lower end of its centre line
    /// lands at y = 0, z = 2; at 30 degrees the centre is y = 1.5, z = 4.6. The negative angle
    /// about X is what lifts the +Z end.
    /// </summary>
    private static NavBuildSource Ramp(float degrees) =>
        // A 6 m ramp plank rising towards +Z from the ground at z = 2.
        NavBuildSource.Box(
            new Vector3(0, MathF.Sin(degrees * MathF.PI / 180) * 3f, 2 + MathF.Cos(degrees * MathF.PI / 180) * 3f),
            new Vector3(3, 0.1f, 6),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * MathF.PI / 180));

    public static TheoryData<string, Vector3, bool> Probes => new()
    {
        // Slope: a 30 degree ramp is walked, a 60 degree one is not.
        { "ramp30", new Vector3(0, 1.55f, 2 + 2.6f), true },
        { "ramp60", new Vector3(0, 2.65f, 2 + 1.5f), false },
        // Clearance: under a slab 1 m up (agent 1.8 m tall) there is no room; on top of it there is.
        { "lowSlab", new Vector3(0, 0, 0), false },
        { "lowSlab", new Vector3(0, 1.2f, 0), true },
        // Area volumes: a volume of area 1 cuts the mesh out.
        { "cutVolume", new Vector3(5, 0, 5), false },
        { "cutVolume", new Vector3(-5, 0, -5), true },
        // A height field: the surface follows it.
        { "hill", new Vector3(0, 2f, 0), true },
        { "hill", new Vector3(0, 0f, 0), false },
    };

    private static NavMeshData Level(string name) => name switch
    {
        "ramp30" => NavMeshBuilder.Build([NavFixtures.Ground(), Ramp(30)], NavFixtures.Settings),
        "ramp60" => NavMeshBuilder.Build([NavFixtures.Ground(), Ramp(60)], NavFixtures.Settings),
        "lowSlab" => NavMeshBuilder.Build([NavFixtures.Ground(), NavBuildSource.Box(new Vector3(0, 1.1f, 0), new Vector3(6, 0.2f, 6))], NavFixtures.Settings),
        "cutVolume" => NavMeshBuilder.Build([NavFixtures.Ground(), NavBuildSource.AreaVolume(new Vector3(5, 0, 5), new Vector3(4, 2, 4), Quaternion.Identity, NavAreas.NotWalkable)], NavFixtures.Settings),
        "hill" => NavMeshBuilder.Build([Hill()], NavFixtures.Settings),
        _ => throw new ArgumentException(name),
    };

    private static NavBuildSource Hill()
    {
        // 21 x 21 samples 1 m apart, a smooth bump 2 m high at the centre (0, 0).
        var h = new float[21, 21];
        for (int x = 0; x < 21; x++)
        for (int z = 0; z < 21; z++)
        {
            float dx = x - 10, dz = z - 10;
            // The steepest slope of this bump is about 17 degrees, well under the 45 degree limit,
            // so no part of it is lost to steepness.
            h[x, z] = 2f * MathF.Exp(-(dx * dx + dz * dz) / 30f);
        }
        // Moves sample (10, 10), the peak, to the world origin, where the probes look for it.
        return NavBuildSource.HeightField(h, new Vector2(1, 1), Matrix4x4.CreateTranslation(-10, 0, -10));
    }

    [Theory]
    [MemberData(nameof(Probes))]
    public void Bake_keeps_only_surfaces_an_agent_can_stand_on(string level, Vector3 probe, bool walkable)
    {
        var mesh = Level(level);
        // The reach of 0.2 m is far less than the gaps between stacked surfaces, so a probe under
        // the slab cannot snap to its top at y = 1.2.
        bool found = mesh.SamplePosition(probe, out var hit, 0.2f);
        Assert.Equal(walkable, found);
        if (found) Assert.InRange(MathF.Abs(hit.Position.Y - probe.Y), 0f, 0.2f);
    }

    public static TheoryData<float, NavPathStatus> Steps => new()
    {
        { 0.3f, NavPathStatus.Complete },
        { 0.6f, NavPathStatus.Partial },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_block_is_climbed_only_within_the_step_height(float height, NavPathStatus expected)
    {
        // Centring the block at half its height puts its foot on the ground and its top, where the
        // goal lies, at the given height. Against a step height of 0.4 m, 0.3 m is climbed and 0.6
        // m leaves the top cut off; Begin returns true for both, so only the status tells them
        // apart.
        var mesh = NavMeshBuilder.Build([NavFixtures.Ground(), NavBuildSource.Box(new Vector3(5, height / 2, 0), new Vector3(6, height, 6))], NavFixtures.Settings);
        var search = new NavPathSearch();
        var path = new NavPath();
        Assert.True(search.Begin(mesh, new Vector3(-8, 0, 0), new Vector3(5, height, 0), NavAreas.AllAreas, new NavAreaCosts(), NavPathSearch.DefaultQueryExtents));
        while (search.Running) search.Step(100);
        search.Finish(path);
        Assert.Equal(expected, path.Status);
    }

    [Fact]
    public void Area_costs_steer_paths_round_expensive_areas()
    {
        // A strip of area 3 across the middle, open round its ends.
        var mesh = NavMeshBuilder.Build(
            [NavFixtures.Ground(), NavBuildSource.AreaVolume(new Vector3(0, 0, 0), new Vector3(4, 1, 20), Quaternion.Identity, 3)], NavFixtures.Settings);
        Assert.True(mesh.SamplePosition(new Vector3(0, 0, 0), out var hit, 0.1f));
        Assert.Equal(3, hit.Area);
        float Length(float cost)
        {
            var search = new NavPathSearch();
            var path = new NavPath();
            search.Begin(mesh, new Vector3(-6, 0, 0), new Vector3(6, 0, 0), NavAreas.AllAreas, new NavAreaCosts { [3] = cost }, NavPathSearch.DefaultQueryExtents);
            while (search.Running) search.Step(100);
            search.Finish(path);
            Assert.Equal(NavPathStatus.Complete, path.Status);
            return path.Length;
        }
        // The strip covers x from -2 to 2 and z from -10 to 10. At cost 1 the straight 12 m wins;
        // at cost 50 its 4 m weigh like 200 m, so the way round an end, about 25.5 m, is cheaper.
        Assert.InRange(Length(1f), 11.9f, 12.1f);
        Assert.True(Length(50f) > 20f, "an area fifty times dearer should be walked round");
    }
}
