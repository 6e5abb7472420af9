/*
 * Registers callbacks that fill an empty root object with a noise marker or a play prop. Prop
 * paths come from PropGenerator.TemplatePath, the same method PropGenerator.Generate uses to look
 * a template up, so the two sides agree on the key. Each prop is a set of collider-free child
 * meshes under a root that carries the layer, one collider and a Unit, which Generate then hands
 * to its generator.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Matches.Furniture;

/// <summary>
/// Templates of the level furniture: the noise marker ("Common/Noise") and the four play props at "Prop/{kind}":
/// a football that rolls, a jelly roll, a lime cupcake and a chocolate cake that stand on the ground.
/// </summary>
public static class FurnitureTemplates
{
    /// <summary>
    /// Must run before a PropGenerator generates: a kind whose path is not registered is logged
    /// once by that generator and skipped.
    /// </summary>
    public static void Register(Engine engine)
    {
        engine.Templates.Register(Noise.TemplatePath, root =>
        {
            root.Name = "Noise";
            root.AddComponent<Noise>();
        });
        engine.Templates.Register(PropGenerator.TemplatePath(EPropType.Soccer), BuildSoccer);
        // The 90 degree turn about Z lays both cylinders along X. The filling is thinner (0.16
        // against 0.22) but longer (0.505 against 0.5), so it shows only at the ends, 0.0025 proud
        // of each.
        engine.Templates.Register(PropGenerator.TemplatePath(EPropType.JellyRoll), root => BuildCake(root, "JellyRoll",
            (Primitives.CylinderWith(16), new Vector3(0f, 0.12f, 0f), new Vector3(0.22f, 0.5f, 0.22f), new Color(0.95f, 0.82f, 0.6f), new Vector3(0f, 0f, 90f)),
            (Primitives.CylinderWith(16), new Vector3(0f, 0.12f, 0f), new Vector3(0.16f, 0.505f, 0.16f), new Color(0.85f, 0.25f, 0.3f), new Vector3(0f, 0f, 90f))));
        // The negative Y scale turns the cone upside down, so the cup narrows toward the ground.
        engine.Templates.Register(PropGenerator.TemplatePath(EPropType.LimeCupcake), root => BuildCake(root, "LimeCupcake",
            (Primitives.ConeWith(12), new Vector3(0f, 0.07f, 0f), new Vector3(0.2f, -0.14f, 0.2f), new Color(0.9f, 0.75f, 0.5f), Vector3.Zero),
            (Primitives.SphereWith(10, 6), new Vector3(0f, 0.17f, 0f), new Vector3(0.22f, 0.14f, 0.22f), new Color(0.6f, 0.9f, 0.35f), Vector3.Zero)));
        // The layers stack by centre and height: the body ends at 0.12 + 0.12 = 0.24, where the
        // icing starts (0.255 - 0.015).
        engine.Templates.Register(PropGenerator.TemplatePath(EPropType.ChocolateCake), root => BuildCake(root, "ChocolateCake",
            (Primitives.CylinderWith(20), new Vector3(0f, 0.12f, 0f), new Vector3(0.5f, 0.24f, 0.5f), new Color(0.35f, 0.2f, 0.12f), Vector3.Zero),
            (Primitives.CylinderWith(20), new Vector3(0f, 0.255f, 0f), new Vector3(0.52f, 0.03f, 0.52f), new Color(0.25f, 0.13f, 0.08f), Vector3.Zero),
            (Primitives.SphereWith(8, 5), new Vector3(0f, 0.3f, 0f), new Vector3(0.08f, 0.08f, 0.08f), new Color(0.8f, 0.1f, 0.15f), Vector3.Zero)));
    }

    private static void Part(SceneObject root, Mesh mesh, Vector3 position, Vector3 scale, Color colour, Vector3 euler)
    {
        var go = new SceneObject("Part");
        go.Transform.SetParent(root.Transform, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        go.Transform.LocalRotation = MathX.Euler(euler);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = colour;
    }

    private static void BuildSoccer(SceneObject root)
    {
        root.Name = "Soccer";
        root.Layer = GameLayers.Prop;
        Part(root, Primitives.SphereWith(14, 9), Vector3.Zero, new Vector3(0.44f), Color.White, Vector3.Zero);
        // Dark patches.
        for (int i = 0; i < 6; i++)
        {
            var dir = i switch { 0 => Vector3.UnitX, 1 => -Vector3.UnitX, 2 => Vector3.UnitY, 3 => -Vector3.UnitY, 4 => Vector3.UnitZ, _ => -Vector3.UnitZ };
            // Each patch reaches 0.19 + 0.06 = 0.25 from the centre, 0.03 beyond the ball's 0.22
            // radius, so it shows through the white surface.
            Part(root, Primitives.SphereWith(6, 4), dir * 0.19f, new Vector3(0.12f), new Color(0.12f, 0.12f, 0.12f), Vector3.Zero);
        }
        root.AddComponent<SphereCollider>().Radius = 0.22f;
        // Only the ball gets a body; the cakes have a collider alone and so stay put.
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 0.45f;
        body.Drag = 0.3f;
        body.AngularDrag = 0.6f;
        root.AddComponent<Unit>();
    }

    private static void BuildCake(SceneObject root, string name, params (Mesh Mesh, Vector3 Position, Vector3 Scale, Color Colour, Vector3 Euler)[] parts)
    {
        root.Name = name;
        root.Layer = GameLayers.Prop;
        foreach (var p in parts) Part(root, p.Mesh, p.Position, p.Scale, p.Colour, p.Euler);
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.5f, 0.3f, 0.5f);
        // Half the height of 0.3 puts the box's underside at the root's origin, level with the
        // ground spot.
        box.Center = new Vector3(0f, 0.15f, 0f);
        root.AddComponent<Unit>();
    }
}
