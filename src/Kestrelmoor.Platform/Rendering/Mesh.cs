using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>
/// Triangle geometry shared by every renderer that shows it. The vertex data lives on the CPU (for bounds,
/// picking and the headless host); the desktop renderer uploads it to the GPU the first time it is drawn.
/// Triangles are listed vertex by vertex (three per triangle) so that each face keeps its own normal and colour,
/// which gives the flat low-poly look.
/// </summary>
public sealed class Mesh
{
    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;
    private readonly Color[] _colors;

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Color[] colors)
    {
        if (positions.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{name}': vertex count {positions.Length} is not a whole number of triangles.");
        if (normals.Length != positions.Length || colors.Length != positions.Length)
            throw new ArgumentException($"Mesh '{name}': positions, normals and colours differ in length.");
        Name = name;
        _positions = positions;
        _normals = normals;
        _colors = colors;
        if (positions.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
        }
        else
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var p in positions)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            BoundsMin = min;
            BoundsMax = max;
        }
        BoundingRadius = (BoundsMax - BoundsMin).Length() * 0.5f;
    }

    public string Name { get; }
    public int VertexCount => _positions.Length;
    public int TriangleCount => _positions.Length / 3;
    public ReadOnlySpan<Vector3> Positions => _positions;
    public ReadOnlySpan<Vector3> Normals => _normals;
    public ReadOnlySpan<Color> Colors => _colors;

    /// <summary>Axis-aligned bounds in the mesh's own space.</summary>
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;

    /// <summary>Radius of the sphere around <see cref="BoundsCenter"/> that holds the whole mesh.</summary>
    public float BoundingRadius { get; }

    /// <summary>The uploaded copy; created by the desktop renderer on first draw.</summary>
    internal GpuMesh? Gpu { get; set; }

    public override string ToString() => $"Mesh '{Name}' ({TriangleCount} triangles)";
}
