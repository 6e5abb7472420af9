/*
 * Builds a scene of colliders in a headless host, turns it into bake sources by layer and checks
 * the mesh that results. Ground and obstacle layers are passed as separate masks, and the scene
 * also holds objects that must be left out. The source count is checked first, then probe points
 * on the baked mesh, and last a path that has to go round the wall.
 */
using System.Numerics;
using Kestrelmoor.Platform.Navigation;

namespace Kestrelmoor.Platform.Tests.Navigation;

public class NavColliderSourceTests
{
    private const int GroundLayer = 8, ObstacleLayer = 9, PropLayer = 10;

    /// <summary>
    /// The size is the full extent about the position, so the ground slab at y = -0.5 and 1 m high
    /// has its top at y = 0. A null rotation leaves the transform as it was created.
    /// </summary>
    private static SceneObject Box(string name, Vector3 at, Vector3 size, int layer, Quaternion? rotation = null)
    {
        var go = new SceneObject(name) { Layer = layer };
        go.Transform.Position = at;
        if (rotation is { } r) go.Transform.Rotation = r;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    [Fact]
    public void Static_colliders_on_the_named_layers_bake_into_ground_and_obstacles()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 1 });
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30), GroundLayer);
        Box("Wall", new Vector3(0, 1.5f, 0), new Vector3(1, 3, 16), ObstacleLayer);
        var tree = new SceneObject("Tree") { Layer = ObstacleLayer };
        tree.Transform.Position = new Vector3(-8, 2, 8);
        var trunk = tree.AddComponent<CapsuleCollider>();
        trunk.Radius = 0.5f;
        trunk.Height = 4f;
        var rock = new SceneObject("Rock") { Layer = ObstacleLayer };
        rock.Transform.Position = new Vector3(8, 0, 8);
        rock.AddComponent<SphereCollider>().Radius = 1.5f;
        // Left out: a trigger, a moving body, and a prop on another layer.
        Box("Trigger", new Vector3(-8, 1, -8), new Vector3(3, 2, 3), ObstacleLayer).GetComponent<BoxCollider>()!.IsTrigger = true;
        var crate = Box("Crate", new Vector3(8, 1, -8), new Vector3(3, 2, 3), ObstacleLayer);
        crate.AddComponent<Rigidbody>();
        Box("Prop", new Vector3(-4, 1, -12), new Vector3(3, 2, 3), PropLayer);
        host.RunFrame();

        // The masks hold one bit per layer, so layer 8 becomes 1 << 8 = 256; passing the bare
        // layer number would select other layers.
        var sources = NavColliderSources.FromScene(host.Engine.Scenes.ActiveScene, 1 << GroundLayer, 1 << ObstacleLayer);
        // Ground, wall, trunk and rock.
        Assert.Equal(4, sources.Count);
        var mesh = NavMesh.Bake(sources, NavFixtures.Settings);

        (Vector3 Probe, bool OnMesh)[] probes =
        [
            (new Vector3(-6, 0, 0), true),
            (new Vector3(0, 0, 0), false),      // under the wall
            (new Vector3(0, 3, 0), false),      // the wall's top is no ground
            (new Vector3(-8, 0, 8), false),     // in the trunk
            (new Vector3(8, 0, 8), false),      // in the rock
            (new Vector3(-8, 0, -8), true),     // the trigger does not block
            (new Vector3(8, 0, -8), true),      // nor the moving crate
            (new Vector3(-4, 0, -12), true),    // nor the prop
        ];
        // The 0.2 m reach is shorter than the half width of the thinnest obstacle, 0.5 m, so a
        // probe at an obstacle's centre cannot snap to free ground beside it.
        foreach (var (probe, onMesh) in probes)
            Assert.True(onMesh == mesh.SamplePosition(probe, out _, 0.2f), $"{probe} should {(onMesh ? "" : "not ")}be on the mesh");

        var path = new NavPath();
        // No mesh is passed here: the call works on the one held by the static NavMesh, so it
        // relies on the Bake above.
        Assert.True(NavMesh.CalculatePath(new Vector3(-6, 0, 0), new Vector3(6, 0, 0), NavMesh.AllAreas, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.True(path.CornerCount > 2);
    }
}
