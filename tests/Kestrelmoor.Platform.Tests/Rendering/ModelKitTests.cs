/*
 * Checks the built-in meshes, models composed of named parts, and colour parsing from hex text.
 * The solids are run by name through one geometric test, which reads positions and normals as flat
 * lists of three vertices per triangle. Only the composite model test needs a HeadlessHost,
 * because it creates scene objects.
 */
using System.Numerics;

namespace Kestrelmoor.Platform.Tests.Rendering;

public class ModelKitTests
{
    public static TheoryData<string> Solids => new() { "box", "sphere", "cylinder", "cone", "capsule", "wedge", "torus" };

    /// <summary>
    /// Any name without its own arm becomes the torus. A new entry in Solids therefore needs an arm
    /// here too, or the torus is silently tested twice.
    /// </summary>
    private static Mesh Named(string name) => name switch
    {
        "box" => Primitives.Box,
        "sphere" => Primitives.Sphere,
        "cylinder" => Primitives.Cylinder,
        "cone" => Primitives.Cone,
        "capsule" => Primitives.Capsule,
        "wedge" => Primitives.Wedge,
        _ => Primitives.Torus,
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Closed_solids_have_outward_faces_and_enclose_positive_volume(string name)
    {
        var mesh = Named(name);
        var p = mesh.Positions;
        var n = mesh.Normals;
        double volume = 0;
        for (var i = 0; i < p.Length; i += 3)
        {
            // The cross product of two edges gives the direction the winding faces. It is compared
            // with the normal of the triangle's first vertex only.
            var face = Vector3.Cross(p[i + 1] - p[i], p[i + 2] - p[i]);
            Assert.True(Vector3.Dot(Vector3.Normalize(face), n[i]) > 0.999f, $"{name}: normal disagrees with winding at {i}");
            // This is the signed volume of the tetrahedron between the origin and the triangle.
            // Over a closed surface the parts outside the solid cancel, leaving its volume.
            volume += Vector3.Dot(p[i], Vector3.Cross(p[i + 1], p[i + 2])) / 6.0;
        }
        // Outward winding gives a positive signed volume; an inside-out solid gives a negative one.
        Assert.True(volume > 0, $"{name}: volume {volume}");
        Assert.True(mesh.BoundingRadius > 0.4f);
    }

    [Fact]
    public void Shapes_are_shared_and_terrain_faces_follow_the_height_colours()
    {
        Assert.Same(Primitives.Sphere, Primitives.Sphere);
        // The same instance must come back for equal parameters, so callers share the mesh and
        // must not expect a private copy.
        Assert.Same(Primitives.SphereWith(8, 5), Primitives.Sphere);
        var ramp = new HeightColorRamp(0f, (-10f, Color.Blue), (1f, Color.Green), (5f, Color.White));
        var terrain = Primitives.Terrain(10, 10, 4, 4, (x, z) => x > 0 ? 6f : -1f, ramp);
        // 4 by 4 cells with two triangles each make 32.
        Assert.Equal(32, terrain.TriangleCount);
        var p = terrain.Positions;
        var c = terrain.Colors;
        for (var i = 0; i < p.Length; i += 3)
        {
            // A face takes one colour from its mean height. A flat face at 6 is past the 5 step
            // and is white; one at -1 lies between -10 and 1 and is blue.
            var h = (p[i].Y + p[i + 1].Y + p[i + 2].Y) / 3f;
            Assert.Equal(ramp.At(h), c[i]);
            Assert.True(terrain.Normals[i].Y > 0f);
        }
        Assert.Contains(Color.White, c.ToArray());
        Assert.Contains(Color.Blue, c.ToArray());
    }

    [Fact]
    public void Composite_model_builds_nested_parts_sharing_meshes_and_merges_them_for_far_view()
    {
        using var host = new HeadlessHost();
        var model = new CompositeModel("Figure")
            .Part("Body", Primitives.Box, Color.Red, new Vector3(0, 1, 0))
            .Part("Arm", Primitives.Capsule, Color.Green, new Vector3(0.5f, 0, 0), new Vector3(0, 0, 90), new Vector3(0.2f), parent: "Body")
            .Joint("Hand", new Vector3(0, 1, 0), parent: "Arm");
        var a = model.Instantiate(new Vector3(10, 0, 0), Quaternion.Identity);
        var b = model.Instantiate(new Vector3(-10, 0, 0), Quaternion.Identity);
        var armA = a.Transform.FindDeep("Arm")!;
        Assert.Same(a.Transform.FindDeep("Body"), armA.Parent);
        Assert.Same(armA.SceneObject.GetComponent<MeshRenderer>()!.Mesh, b.Transform.FindDeep("Arm")!.SceneObject.GetComponent<MeshRenderer>()!.Mesh);
        Assert.Null(a.Transform.FindDeep("Hand")!.SceneObject.GetComponent<MeshRenderer>());
        // Offsets add up through the parents: 10 from the instance, (0, 1, 0) from the body and
        // 0.5 from the arm.
        Assert.True(Vector3.Distance(new Vector3(10.5f, 1, 0), armA.Position) < 1e-4f);
        // The joint has no mesh, so it adds no triangles.
        Assert.Equal(Primitives.Box.TriangleCount + Primitives.Capsule.TriangleCount, model.FarMesh.TriangleCount);
        Assert.Same(model.FarMesh, model.FarMesh);
        // A parent must already have been added when a part names it, and part names are unique
        // within a model.
        Assert.Throws<ArgumentException>(() => model.Part("Leg", Primitives.Box, Color.Red, Vector3.Zero, parent: "Missing"));
        Assert.Throws<ArgumentException>(() => model.Part("Body", Primitives.Box, Color.Red, Vector3.Zero));
    }

    /// <summary>
    /// Six digits give an opaque colour and eight put alpha last: 80 is 128, so 128 / 255. Wrong
    /// digits or a wrong length return the fallback whole.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 1f, 128f / 255f, 0f, 1f)]
    [InlineData("#00000080", 0f, 0f, 0f, 128f / 255f)]
    [InlineData("zz", 0.5f, 0.5f, 0.5f, 1f)]
    [InlineData("#12345", 0.5f, 0.5f, 0.5f, 1f)]
    public void Colours_parse_from_hex_with_a_fallback(string text, float r, float g, float b, float a)
    {
        var c = Color.FromHex(text, Color.Grey);
        Assert.Equal(r, c.R, 3);
        Assert.Equal(g, c.G, 3);
        Assert.Equal(b, c.B, 3);
        Assert.Equal(a, c.A, 3);
    }
}
