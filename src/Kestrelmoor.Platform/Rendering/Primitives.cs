using System.Collections.Concurrent;
using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>
/// The model kit's primitive meshes. Each shape with the same parameters is built once and shared, so
/// thousands of renderers can show it while the GPU holds one copy. Unit shapes are centred on the origin and
/// one unit across (scale them with the transform); vertex colours are white so the material and the
/// renderer's colour decide the look.
/// </summary>
public static class Primitives
{
    private static readonly ConcurrentDictionary<string, Mesh> Cache = new();

    private static Mesh Shared(string key, Func<Mesh> build) => Cache.GetOrAdd(key, _ => build());

    /// <summary>A unit cube.</summary>
    public static Mesh Box => Shared("box", () => BuildBox(Vector3.One));

    /// <summary>A sphere of diameter 1.</summary>
    public static Mesh Sphere => SphereWith(8, 5);

    /// <summary>A cylinder of diameter 1 and height 1 along Y.</summary>
    public static Mesh Cylinder => CylinderWith(8);

    /// <summary>A cone of base diameter 1 and height 1, apex up.</summary>
    public static Mesh Cone => ConeWith(8);

    /// <summary>A capsule of diameter 1 and height 2 along Y.</summary>
    public static Mesh Capsule => CapsuleWith(8, 2);

    /// <summary>A 1 x 1 plane in XZ facing up.</summary>
    public static Mesh Plane => Shared("plane", () => BuildPlane(1));

    /// <summary>A 1 x 1 quad in XY facing -Z (towards a camera that looks down +Z): billboards, decals, overlays.</summary>
    public static Mesh Quad => Shared("quad", BuildQuad);

    /// <summary>A unit wedge: a ramp rising from the -Z edge at the bottom to the +Z edge at the top.</summary>
    public static Mesh Wedge => Shared("wedge", BuildWedge);

    /// <summary>A torus of outer diameter 1 and tube diameter 0.3, lying in XZ.</summary>
    public static Mesh Torus => TorusWith(0.35f, 0.15f, 12, 5);

    /// <summary>A flat ring of outer diameter 1 and inner diameter 0.7 in XZ, facing up.</summary>
    public static Mesh Ring => RingWith(0.35f, 0.5f, 16);

    /// <summary>A flat disc of diameter 1 in XY facing -Z (decals such as bullet holes).</summary>
    public static Mesh Disc => Shared("disc", () => BuildDisc(10));

    public static Mesh SphereWith(int segments, int rings) =>
        Shared($"sphere:{segments}:{rings}", () => BuildSphere(Math.Max(3, segments), Math.Max(2, rings)));

    public static Mesh CylinderWith(int segments) =>
        Shared($"cylinder:{segments}", () => BuildCylinder(Math.Max(3, segments), 0.5f, 0.5f));

    public static Mesh ConeWith(int segments) =>
        Shared($"cone:{segments}", () => BuildCylinder(Math.Max(3, segments), 0.5f, 0f));

    public static Mesh CapsuleWith(int segments, int capRings) =>
        Shared($"capsule:{segments}:{capRings}", () => BuildCapsule(Math.Max(3, segments), Math.Max(1, capRings)));

    public static Mesh TorusWith(float ringRadius, float tubeRadius, int segments, int sides) =>
        Shared($"torus:{ringRadius}:{tubeRadius}:{segments}:{sides}",
            () => BuildTorus(ringRadius, tubeRadius, Math.Max(3, segments), Math.Max(3, sides)));

    public static Mesh RingWith(float innerRadius, float outerRadius, int segments) =>
        Shared($"ring:{innerRadius}:{outerRadius}:{segments}", () => BuildRing(innerRadius, outerRadius, Math.Max(3, segments)));

    /// <summary>A box of the given size with one colour per face (+X, -X, +Y, -Y, +Z, -Z); not cached.</summary>
    public static Mesh ColoredBox(Vector3 size, ReadOnlySpan<Color> faceColors)
    {
        var b = new MeshBuilder();
        AddBox(b, size, faceColors);
        return b.Build("colored-box");
    }

    private static Mesh BuildBox(Vector3 size)
    {
        var b = new MeshBuilder();
        AddBox(b, size, []);
        return b.Build("box");
    }

    private static void AddBox(MeshBuilder b, Vector3 size, ReadOnlySpan<Color> faceColors)
    {
        var h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        for (var f = 0; f < 6; f++)
        {
            var n = axes[f];
            // Two axes spanning the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            var color = f < faceColors.Length ? faceColors[f] : Color.White;
            b.AddQuadOutward(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n, color);
        }
    }

    private static Mesh BuildPlane(float size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        b.AddQuadOutward(new(-h, 0, -h), new(h, 0, -h), new(h, 0, h), new(-h, 0, h), Vector3.UnitY, Color.White);
        return b.Build("plane");
    }

    private static Mesh BuildQuad()
    {
        var b = new MeshBuilder();
        b.AddQuadOutward(new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0), -Vector3.UnitZ, Color.White);
        return b.Build("quad");
    }

    private static Mesh BuildDisc(int segments)
    {
        var b = new MeshBuilder();
        for (var s = 0; s < segments; s++)
        {
            var a0 = 2 * MathF.PI * s / segments;
            var a1 = 2 * MathF.PI * (s + 1) / segments;
            b.AddTriangleOutward(Vector3.Zero, new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0) * 0.5f,
                new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0) * 0.5f, -Vector3.UnitZ, Color.White);
        }
        return b.Build("disc");
    }

    private static Mesh BuildWedge()
    {
        var b = new MeshBuilder();
        Vector3 l0 = new(-0.5f, -0.5f, -0.5f), r0 = new(0.5f, -0.5f, -0.5f);
        Vector3 l1 = new(-0.5f, -0.5f, 0.5f), r1 = new(0.5f, -0.5f, 0.5f);
        Vector3 lt = new(-0.5f, 0.5f, 0.5f), rt = new(0.5f, 0.5f, 0.5f);
        b.AddQuadOutward(l0, r0, r1, l1, -Vector3.UnitY, Color.White);            // bottom
        b.AddQuadOutward(l1, r1, rt, lt, Vector3.UnitZ, Color.White);             // back wall
        b.AddQuadOutward(l0, r0, rt, lt, new Vector3(0, 1, -1), Color.White);     // slope
        b.AddTriangleOutward(l0, l1, lt, -Vector3.UnitX, Color.White);
        b.AddTriangleOutward(r0, r1, rt, Vector3.UnitX, Color.White);
        return b.Build("wedge");
    }

    private static Vector3 OnSphere(float radius, float theta, float phi) =>
        new(radius * MathF.Sin(theta) * MathF.Cos(phi), radius * MathF.Cos(theta), radius * MathF.Sin(theta) * MathF.Sin(phi));

    private static Mesh BuildSphere(int segments, int rings)
    {
        var b = new MeshBuilder();
        for (var r = 0; r < rings; r++)
        {
            var t0 = MathF.PI * r / rings;
            var t1 = MathF.PI * (r + 1) / rings;
            for (var s = 0; s < segments; s++)
            {
                var p0 = 2 * MathF.PI * s / segments;
                var p1 = 2 * MathF.PI * (s + 1) / segments;
                Vector3 a = OnSphere(0.5f, t0, p0), bb = OnSphere(0.5f, t0, p1), c = OnSphere(0.5f, t1, p1), d = OnSphere(0.5f, t1, p0);
                var outward = a + bb + c + d;
                if (r == 0)
                    b.AddTriangleOutward(a, c, d, outward, Color.White);
                else if (r == rings - 1)
                    b.AddTriangleOutward(a, bb, c, outward, Color.White);
                else
                    b.AddQuadOutward(a, bb, c, d, outward, Color.White);
            }
        }
        return b.Build("sphere");
    }

    /// <summary>A frustum of a cone from radius <paramref name="r0"/> at y=-0.5 to <paramref name="r1"/> at y=+0.5 (0: a cone).</summary>
    private static Mesh BuildCylinder(int segments, float r0, float r1)
    {
        var b = new MeshBuilder();
        var bottom = new Vector3(0, -0.5f, 0);
        var top = new Vector3(0, 0.5f, 0);
        for (var s = 0; s < segments; s++)
        {
            var a0 = 2 * MathF.PI * s / segments;
            var a1 = 2 * MathF.PI * (s + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var outward = d0 + d1;
            Vector3 b0 = bottom + d0 * r0, b1 = bottom + d1 * r0, t0 = top + d0 * r1, t1 = top + d1 * r1;
            if (r1 > 0)
            {
                b.AddQuadOutward(b0, b1, t1, t0, outward, Color.White);
                b.AddTriangleOutward(top, t0, t1, Vector3.UnitY, Color.White);
            }
            else
            {
                b.AddTriangleOutward(b0, b1, top, outward + Vector3.UnitY * r0, Color.White);
            }
            b.AddTriangleOutward(bottom, b0, b1, -Vector3.UnitY, Color.White);
        }
        return b.Build(r1 > 0 ? "cylinder" : "cone");
    }

    private static Mesh BuildCapsule(int segments, int capRings)
    {
        // Radius 0.5, total height 2: a unit cylinder body with two hemispheres.
        const float radius = 0.5f;
        const float half = 0.5f;
        var rings = new List<(float y, float r)>();
        for (var i = 0; i <= capRings; i++)
        {
            var t = MathF.PI * 0.5f * i / capRings;
            rings.Add((half + radius * MathF.Cos(t), radius * MathF.Sin(t)));
        }
        for (var i = 0; i <= capRings; i++)
        {
            var t = MathF.PI * 0.5f + MathF.PI * 0.5f * i / capRings;
            rings.Add((-half + radius * MathF.Cos(t), radius * MathF.Sin(t)));
        }
        var b = new MeshBuilder();
        for (var r = 0; r + 1 < rings.Count; r++)
        {
            var (y0, r0) = rings[r];
            var (y1, r1) = rings[r + 1];
            if (MathF.Abs(y0 - y1) < 1e-6f && MathF.Abs(r0 - r1) < 1e-6f)
                continue;
            for (var s = 0; s < segments; s++)
            {
                var a0 = 2 * MathF.PI * s / segments;
                var a1 = 2 * MathF.PI * (s + 1) / segments;
                var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
                var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
                Vector3 p00 = d0 * r0 + Vector3.UnitY * y0, p01 = d1 * r0 + Vector3.UnitY * y0;
                Vector3 p10 = d0 * r1 + Vector3.UnitY * y1, p11 = d1 * r1 + Vector3.UnitY * y1;
                var mid = (p00 + p01 + p10 + p11) * 0.25f;
                var axisPoint = new Vector3(0, Math.Clamp(mid.Y, -half, half), 0);
                var outward = mid - axisPoint;
                if (r0 < 1e-6f)
                    b.AddTriangleOutward(p00, p11, p10, outward, Color.White);
                else if (r1 < 1e-6f)
                    b.AddTriangleOutward(p00, p01, p10, outward, Color.White);
                else
                    b.AddQuadOutward(p00, p01, p11, p10, outward, Color.White);
            }
        }
        return b.Build("capsule");
    }

    private static Mesh BuildTorus(float ringRadius, float tubeRadius, int segments, int sides)
    {
        var b = new MeshBuilder();
        Vector3 Point(int s, int k, out Vector3 center)
        {
            var a = 2 * MathF.PI * s / segments;
            var t = 2 * MathF.PI * k / sides;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            center = dir * ringRadius;
            return center + dir * (tubeRadius * MathF.Cos(t)) + Vector3.UnitY * (tubeRadius * MathF.Sin(t));
        }
        for (var s = 0; s < segments; s++)
        {
            for (var k = 0; k < sides; k++)
            {
                var p0 = Point(s, k, out var c0);
                var p1 = Point(s + 1, k, out var c1);
                var p2 = Point(s + 1, k + 1, out _);
                var p3 = Point(s, k + 1, out _);
                var outward = (p0 + p1 + p2 + p3) * 0.25f - (c0 + c1) * 0.5f;
                b.AddQuadOutward(p0, p1, p2, p3, outward, Color.White);
            }
        }
        return b.Build("torus");
    }

    private static Mesh BuildRing(float inner, float outer, int segments)
    {
        var b = new MeshBuilder();
        for (var s = 0; s < segments; s++)
        {
            var a0 = 2 * MathF.PI * s / segments;
            var a1 = 2 * MathF.PI * (s + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            b.AddQuadOutward(d0 * inner, d1 * inner, d1 * outer, d0 * outer, Vector3.UnitY, Color.White);
        }
        return b.Build("ring");
    }

    /// <summary>
    /// A height-field terrain of <paramref name="cellsX"/> x <paramref name="cellsZ"/> cells covering
    /// <paramref name="sizeX"/> x <paramref name="sizeZ"/> units centred on the origin. <paramref name="height"/> gives
    /// the height at a point (world units inside the terrain's own space); each face is coloured by its mean height
    /// through <paramref name="colors"/>. Not cached: every terrain is its own mesh.
    /// </summary>
    public static Mesh Terrain(float sizeX, float sizeZ, int cellsX, int cellsZ, Func<float, float, float> height, HeightColorRamp colors)
    {
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        var heights = new float[cellsX + 1, cellsZ + 1];
        for (var i = 0; i <= cellsX; i++)
        for (var j = 0; j <= cellsZ; j++)
            heights[i, j] = height(-sizeX * 0.5f + sizeX * i / cellsX, -sizeZ * 0.5f + sizeZ * j / cellsZ);
        var b = new MeshBuilder();
        Vector3 P(int i, int j) => new(-sizeX * 0.5f + sizeX * i / cellsX, heights[i, j], -sizeZ * 0.5f + sizeZ * j / cellsZ);
        for (var i = 0; i < cellsX; i++)
        {
            for (var j = 0; j < cellsZ; j++)
            {
                Vector3 p00 = P(i, j), p10 = P(i + 1, j), p11 = P(i + 1, j + 1), p01 = P(i, j + 1);
                // Alternate the split diagonal so ridges do not all run one way.
                if (((i + j) & 1) == 0)
                {
                    b.AddTriangleOutward(p00, p10, p11, Vector3.UnitY, colors.At((p00.Y + p10.Y + p11.Y) / 3f));
                    b.AddTriangleOutward(p00, p11, p01, Vector3.UnitY, colors.At((p00.Y + p11.Y + p01.Y) / 3f));
                }
                else
                {
                    b.AddTriangleOutward(p00, p10, p01, Vector3.UnitY, colors.At((p00.Y + p10.Y + p01.Y) / 3f));
                    b.AddTriangleOutward(p10, p11, p01, Vector3.UnitY, colors.At((p10.Y + p11.Y + p01.Y) / 3f));
                }
            }
        }
        return b.Build("terrain");
    }
}

/// <summary>Colour bands by height for terrain: each stop gives the colour from its height upward, blended over <see cref="Blend"/> units.</summary>
public sealed class HeightColorRamp
{
    private readonly (float Height, Color Color)[] _stops;

    public HeightColorRamp(float blend, params (float Height, Color Color)[] stops)
    {
        if (stops.Length == 0)
            throw new ArgumentException("A height colour ramp needs at least one stop.");
        _stops = [.. stops.OrderBy(s => s.Height)];
        Blend = Math.Max(0, blend);
    }

    public float Blend { get; }

    /// <summary>Grass low, rock above, snow on the tops.</summary>
    public static HeightColorRamp Meadow { get; } = new(0.6f,
        (-100f, new Color(0.76f, 0.7f, 0.5f)), (0.3f, new Color(0.36f, 0.6f, 0.28f)), (3f, new Color(0.3f, 0.5f, 0.24f)),
        (6f, new Color(0.5f, 0.46f, 0.42f)), (9f, new Color(0.95f, 0.96f, 0.98f)));

    public Color At(float height)
    {
        var index = 0;
        for (var i = 0; i < _stops.Length; i++)
            if (height >= _stops[i].Height)
                index = i;
        if (index + 1 < _stops.Length && Blend > 0)
        {
            var next = _stops[index + 1];
            var t = (height - (next.Height - Blend)) / Blend;
            if (t > 0)
                return Color.Lerp(_stops[index].Color, next.Color, t);
        }
        return _stops[index].Color;
    }
}
