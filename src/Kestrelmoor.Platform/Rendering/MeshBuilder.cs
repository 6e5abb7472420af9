using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>
/// Collects flat-shaded triangles for a <see cref="Mesh"/>. Every triangle gets its face normal; the
/// <c>Outward</c> forms flip a triangle whose normal points against a hint so that generated solids never
/// show inside-out faces.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Color> _colors = [];

    /// <summary>Colour given to vertices added without an explicit colour.</summary>
    public Color CurrentColor { get; set; } = Color.White;

    /// <summary>Transform applied to every point added from now on (identity by default).</summary>
    public Matrix4x4 CurrentTransform { get; set; } = Matrix4x4.Identity;

    public int VertexCount => _positions.Count;

    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c) => AddTriangle(a, b, c, CurrentColor);

    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        a = Vector3.Transform(a, CurrentTransform);
        b = Vector3.Transform(b, CurrentTransform);
        c = Vector3.Transform(c, CurrentTransform);
        var n = Vector3.Cross(b - a, c - a);
        var len = n.Length();
        if (len < 1e-12f)
            return this; // a degenerate triangle draws nothing and would only spoil the normals
        n /= len;
        _positions.Add(a); _positions.Add(b); _positions.Add(c);
        _normals.Add(n); _normals.Add(n); _normals.Add(n);
        _colors.Add(color); _colors.Add(color); _colors.Add(color);
        return this;
    }

    /// <summary>Adds a triangle whose normal points along <paramref name="outward"/> (given in builder space).</summary>
    public MeshBuilder AddTriangleOutward(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        return Vector3.Dot(n, outward) >= 0 ? AddTriangle(a, b, c, color) : AddTriangle(a, c, b, color);
    }

    /// <summary>Adds the quad a-b-c-d (in order around its edge) as two triangles.</summary>
    public MeshBuilder AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        AddTriangle(a, b, c, color);
        return AddTriangle(a, c, d, color);
    }

    public MeshBuilder AddQuadOutward(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color color)
    {
        AddTriangleOutward(a, b, c, outward, color);
        return AddTriangleOutward(a, c, d, outward, color);
    }

    /// <summary>Copies every triangle of <paramref name="mesh"/> through <paramref name="transform"/> and a tint.</summary>
    public MeshBuilder AddMesh(Mesh mesh, Matrix4x4 transform, Color tint)
    {
        var saved = CurrentTransform;
        CurrentTransform = transform * saved;
        var p = mesh.Positions;
        var c = mesh.Colors;
        for (var i = 0; i < p.Length; i += 3)
            AddTriangle(p[i], p[i + 1], p[i + 2], c[i] * tint);
        CurrentTransform = saved;
        return this;
    }

    public Mesh Build(string name) => new(name, [.. _positions], [.. _normals], [.. _colors]);
}
