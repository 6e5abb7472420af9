/*
 * Builds the campaign map from coloured primitives and wires it to the WorldManager that drives
 * the scene. Build goes from lighting and terrain to the manager, the troop markers, the standard
 * with its column and last the camera. From then on WorldMarch moves the standard, while
 * WorldManager.Update reads the standard's local position and eases the followers toward it. The
 * markers stay only until the manager's start delay is over, when it destroys them before choosing
 * a level.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Matches.World;

/// <summary>
/// The world scene shown while a level loads: a campaign map with hills and forests, the troop markers of
/// the four nations, and the player's column of fifteen followers marching after its standard.
/// </summary>
public static class WorldSceneContent
{
    /// <summary>
    /// Positions are ground points at y 0; Build adds the height of each part of a marker to them.
    /// </summary>
    public static readonly (ECorpsType Type, Vector3 Position, Color Colour)[] CorpsLayout =
    {
        (ECorpsType.Britain, new Vector3(-14f, 0f, 9f), new Color(0.8f, 0.15f, 0.15f)),
        (ECorpsType.Arabs, new Vector3(15f, 0f, 10f), new Color(0.2f, 0.6f, 0.3f)),
        (ECorpsType.France, new Vector3(-13f, 0f, -10f), new Color(0.2f, 0.35f, 0.85f)),
        (ECorpsType.Mongolia, new Vector3(14f, 0f, -9f), new Color(0.85f, 0.7f, 0.2f)),
    };

    public static void Build(Scene scene)
    {
        SceneUi.Add();
        var rs = Engine.Current.GetSystem<RenderSystem>();
        // The camera is about 31 units from the point it looks at, so the fog starts behind the
        // middle of the map.
        rs.Settings.FogStart = 40f;
        rs.Settings.FogEnd = 120f;
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathX.Euler(55f, -30f, 0f);
        sun.AddComponent<Light>().Intensity = 1f;

        Piece("Map", Primitives.Box, new Vector3(0f, -0.25f, 0f), new Vector3(60f, 0.5f, 44f), new Color(0.82f, 0.74f, 0.55f));
        Piece("Sea", Primitives.Box, new Vector3(0f, -0.2f, 20f), new Vector3(60f, 0.45f, 6f), new Color(0.35f, 0.55f, 0.7f));
        // The fixed seed gives the same map on each run. Hills and woods share this generator, so
        // an extra draw in the hill loop also moves the woods.
        var rng = SeededRandom.Create(2);
        for (int i = 0; i < 14; i++)
        {
            // x runs from -25 to 25 and z from -17 to 13, which keeps the centres short of the
            // sea's near edge at z 17.
            float x = (float)(rng.NextDouble() * 50 - 25), z = (float)(rng.NextDouble() * 30 - 17);
            // Keeps hill centres out of the middle, where the standard walks a circle of radius 5;
            // a skipped hill is not replaced.
            if (MathF.Abs(x) < 6f && MathF.Abs(z) < 6f) continue;
            float s = 1.5f + (float)rng.NextDouble() * 2f;
            Piece("Hill", Primitives.Cone, new Vector3(x, s * 0.5f, z), new Vector3(s * 1.6f, s, s * 1.6f), new Color(0.55f, 0.5f, 0.38f));
        }
        for (int i = 0; i < 30; i++)
        {
            float x = (float)(rng.NextDouble() * 50 - 25), z = (float)(rng.NextDouble() * 30 - 17);
            Piece("Wood", Primitives.Cone, new Vector3(x, 0.5f, z), new Vector3(0.8f, 1f, 0.8f), new Color(0.22f, 0.42f, 0.24f));
        }

        var worldObject = new SceneObject(nameof(WorldManager));
        var world = worldObject.AddComponent<WorldManager>();
        foreach (var (type, at, colour) in CorpsLayout)
        {
            // The base is a darker shade of the flag's colour. Pole and flag are parented to it
            // because it carries the Corps that DestroyAllCorps looks up.
            var marker = Piece($"Corps{type}", Primitives.Cylinder, at + new Vector3(0f, 0.2f, 0f), new Vector3(2f, 0.4f, 2f), colour * 0.7f);
            var pole = Piece("Pole", Primitives.Box, at + new Vector3(0f, 1.6f, 0f), new Vector3(0.12f, 2.8f, 0.12f), new Color(0.3f, 0.22f, 0.15f));
            pole.Transform.SetParent(marker.Transform, true);
            var flag = Piece("Flag", Primitives.Box, at + new Vector3(0.6f, 2.6f, 0f), new Vector3(1.1f, 0.7f, 0.05f), colour);
            flag.Transform.SetParent(marker.Transform, true);
            var corps = marker.AddComponent<Corps>();
            corps.m_pCorpsData.m_eCorpsType = type;
            corps.m_pCorpsData.m_sName = type.ToString();
            corps.m_pCorpsData.m_vPos = at;
        }

        // The player's standard marches round the middle of the map; the column eases after it.
        var standard = Piece("Standard", Primitives.Box, new Vector3(0f, 1.4f, -4f), new Vector3(0.3f, 2.8f, 0.3f), new Color(0.95f, 0.9f, 0.8f));
        var cloth = Piece("StandardCloth", Primitives.Box, new Vector3(0.5f, 2.4f, -4f), new Vector3(1f, 0.7f, 0.05f), new Color(0.2f, 0.35f, 0.9f));
        cloth.Transform.SetParent(standard.Transform, true);
        standard.AddComponent<WorldMarch>();
        world.m_pFollow = standard.Transform;
        // Each follower sits under its own slot of the column, so easing toward the standard keeps the ranks.
        for (int i = 0; i < world.m_pFollowerArray.Length; i++)
        {
            var slot = new SceneObject("ColumnSlot");
            // Three followers to a row, rows going back along z: follower 7 has column 1 and row
            // 2, so its slot is at x 0, z -3.7.
            slot.Transform.Position = new Vector3(-1.2f + 1.2f * (i % 3), 0f, -1.5f - 1.1f * (i / 3));
            // This becomes the position within the slot; it has the standard's starting x and z,
            // so the ranks are formed from the start.
            var f = Piece("Follower", Primitives.Capsule, new Vector3(0f, 0.8f, -4f), new Vector3(0.6f, 0.8f, 0.6f), new Color(0.25f, 0.4f, 0.85f));
            f.Transform.SetParent(slot.Transform, false);
            world.m_pFollowerArray[i] = f.Transform;
        }

        var eye = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = new Vector3(0f, 20f, -26f);
        eye.Transform.LookAt(new Vector3(0f, 0f, -2f), Vector3.UnitY);
        eye.AddComponent<Camera>().FarClip = 200f;
    }

    private static SceneObject Piece(string name, Mesh mesh, Vector3 at, Vector3 size, Color colour)
    {
        var go = new SceneObject(name);
        go.Transform.Position = at;
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = colour;
        return go;
    }
}

/// <summary>Walks the player's standard round a circle on the world map.</summary>
public sealed class WorldMarch : Component
{
    public float m_fRadius = 5f;
    public float m_fSpeed = 0.35f;
    /// <summary>
    /// A quarter turn back puts the first step near x 0, z -5, close to where Build places the
    /// standard.
    /// </summary>
    private float _angle = -MathF.PI / 2f;

    protected override void Update()
    {
        // The speed is in radians per second, so 0.35 makes a lap in about 18 seconds of game
        // time.
        _angle += m_fSpeed * GameManager.m_fDeltaTime;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(m_fRadius * MathF.Cos(_angle), p.Y, m_fRadius * MathF.Sin(_angle));
    }
}
