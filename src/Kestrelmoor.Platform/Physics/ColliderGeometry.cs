using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kestrelmoor.Platform;

/// <summary>The shape of a collider in its own frame, in world units (scale already applied).</summary>
public abstract class ColliderGeometry
{
    /// <summary>True for shapes made of loose triangles (no volume, no mass): meshes and height fields.</summary>
    public virtual bool IsTriangleSurface => false;

    /// <summary>Builds the convex base shape (collider frame); only for solid shapes. With an owner, the shape carries
    /// it and may go straight into the world (no extra placement needed).</summary>
    internal abstract RigidBodyShape CreateConvex(PhysicsCollider? owner = null);

    /// <summary>Triangles in the collider frame, for triangle surfaces.</summary>
    internal virtual void GetTriangles(List<Vector3> vertices, List<int> indices) => throw new InvalidOperationException("Not a triangle surface.");

    /// <summary>Points spanning the shape, used when a triangle surface must stand in as a convex hull.</summary>
    internal virtual IEnumerable<Vector3> HullPoints()
    {
        var v = new List<Vector3>();
        GetTriangles(v, new List<int>());
        return v;
    }

    /// <summary>Extra rotation of the base shape inside the collider frame (capsules along X or Z).</summary>
    internal virtual Quaternion BaseRotation => Quaternion.Identity;

    protected static float Positive(float value, string name)
    {
        if (!float.IsFinite(value) || value <= 0f)
            throw new ArgumentOutOfRangeException(name, value, "A collider dimension must be a positive finite number.");
        return value;
    }
}

/// <summary>A box of the given full size, centred on the collider frame.</summary>
public sealed class BoxGeometry : ColliderGeometry
{
    public BoxGeometry(Vector3 size)
    {
        Size = new Vector3(Positive(size.X, nameof(size)), Positive(size.Y, nameof(size)), Positive(size.Z, nameof(size)));
    }

    public Vector3 Size { get; }

    internal override RigidBodyShape CreateConvex(PhysicsCollider? owner = null) => owner == null ? new BoxShape(Size.ToJ()) : new ColliderBoxShape(owner, Size.ToJ());
}

/// <summary>A sphere centred on the collider frame.</summary>
public sealed class SphereGeometry : ColliderGeometry
{
    public SphereGeometry(float radius) => Radius = Positive(radius, nameof(radius));

    public float Radius { get; }

    internal override RigidBodyShape CreateConvex(PhysicsCollider? owner = null) => owner == null ? new SphereShape(Radius) : new ColliderSphereShape(owner, Radius);
}

/// <summary>A capsule: total <see cref="Height"/> including both caps, along axis <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z).</summary>
public sealed class CapsuleGeometry : ColliderGeometry
{
    public CapsuleGeometry(float radius, float height, int direction = 1)
    {
        Radius = Positive(radius, nameof(radius));
        Height = MathF.Max(Positive(height, nameof(height)), 2f * Radius);
        if ((uint)direction > 2)
            throw new ArgumentOutOfRangeException(nameof(direction), direction, "Capsule direction is 0 (X), 1 (Y) or 2 (Z).");
        Direction = direction;
    }

    public float Radius { get; }
    public float Height { get; }
    public int Direction { get; }

    internal override RigidBodyShape CreateConvex(PhysicsCollider? owner = null)
        => owner == null ? new CapsuleShape(Radius, Height - 2f * Radius) : new ColliderCapsuleShape(owner, Radius, Height - 2f * Radius);

    internal override Quaternion BaseRotation => Direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };
}

/// <summary>The convex hull of a point set (at least four points spanning a volume).</summary>
public sealed class ConvexHullGeometry : ColliderGeometry
{
    private readonly Vector3[] _points;

    public ConvexHullGeometry(IEnumerable<Vector3> points)
    {
        _points = points.ToArray();
        if (_points.Length < 4)
            throw new ArgumentException("A convex hull needs at least four points.", nameof(points));
    }

    public IReadOnlyList<Vector3> Points => _points;

    internal override RigidBodyShape CreateConvex(PhysicsCollider? owner = null)
    {
        var pts = new JVector[_points.Length];
        for (int i = 0; i < pts.Length; i++)
            pts[i] = _points[i].ToJ();
        var shape = new PointCloudShape(pts);
        // The hull keeps its points where they are in the collider frame.
        shape.Shift = JVector.Zero;
        return shape;
    }

    internal override IEnumerable<Vector3> HullPoints() => _points;
}

/// <summary>A surface of triangles (indices in threes). Solid only for static and kinematic bodies; on a dynamic
/// body it stands in as the convex hull of its vertices.</summary>
public sealed class TriangleMeshGeometry : ColliderGeometry
{
    private readonly Vector3[] _vertices;
    private readonly int[] _indices;

    public TriangleMeshGeometry(IEnumerable<Vector3> vertices, IEnumerable<int> indices)
    {
        _vertices = vertices.ToArray();
        _indices = indices.ToArray();
        if (_indices.Length == 0 || _indices.Length % 3 != 0)
            throw new ArgumentException("Triangle indices come in threes.", nameof(indices));
        foreach (int i in _indices)
        {
            if ((uint)i >= (uint)_vertices.Length)
                throw new ArgumentException($"Triangle index {i} lies outside the {_vertices.Length} vertices.", nameof(indices));
        }
    }

    public IReadOnlyList<Vector3> Vertices => _vertices;
    public IReadOnlyList<int> Indices => _indices;
    public override bool IsTriangleSurface => true;

    internal override RigidBodyShape CreateConvex(PhysicsCollider? owner = null) => throw new InvalidOperationException("A triangle surface has no convex shape.");

    internal override void GetTriangles(List<Vector3> vertices, List<int> indices)
    {
        vertices.AddRange(_vertices);
        indices.AddRange(_indices);
    }

    internal override IEnumerable<Vector3> HullPoints() => _vertices;
}

/// <summary>A height field over the collider's XZ plane: <c>heights[x, z]</c> in 0..1 scaled by <see cref="Size"/>.Y,
/// samples spread evenly over <see cref="Size"/>.X by <see cref="Size"/>.Z starting at the collider origin.</summary>
public sealed class HeightFieldGeometry : ColliderGeometry
{
    private readonly float[,] _heights;

    public HeightFieldGeometry(float[,] heights, Vector3 size)
    {
        ArgumentNullException.ThrowIfNull(heights);
        if (heights.GetLength(0) < 2 || heights.GetLength(1) < 2)
            throw new ArgumentException("A height field needs at least 2 by 2 samples.", nameof(heights));
        _heights = (float[,])heights.Clone();
        Size = new Vector3(Positive(size.X, nameof(size)), size.Y, Positive(size.Z, nameof(size)));
    }

    public Vector3 Size { get; }
    public int SamplesX => _heights.GetLength(0);
    public int SamplesZ => _heights.GetLength(1);
    public override bool IsTriangleSurface => true;

    /// <summary>Height (collider frame) at sample (x, z).</summary>
    public float SampleHeight(int x, int z) => _heights[x, z] * Size.Y;

    /// <summary>Height of the surface (collider frame) at a point of the XZ plane, bilinear between samples; clamped at the edges.</summary>
    public float HeightAt(float localX, float localZ)
    {
        float fx = Math.Clamp(localX / Size.X * (SamplesX - 1), 0f, SamplesX - 1);
        float fz = Math.Clamp(localZ / Size.Z * (SamplesZ - 1), 0f, SamplesZ - 1);
        int x0 = Math.Min((int)fx, SamplesX - 2), z0 = Math.Min((int)fz, SamplesZ - 2);
        float tx = fx - x0, tz = fz - z0;
        float a = SampleHeight(x0, z0) + (SampleHeight(x0 + 1, z0) - SampleHeight(x0, z0)) * tx;
        float b = SampleHeight(x0, z0 + 1) + (SampleHeight(x0 + 1, z0 + 1) - SampleHeight(x0, z0 + 1)) * tx;
        return a + (b - a) * tz;
    }

    internal override RigidBodyShape CreateConvex(PhysicsCollider? owner = null) => throw new InvalidOperationException("A height field has no convex shape.");

    internal override void GetTriangles(List<Vector3> vertices, List<int> indices)
    {
        int nx = SamplesX, nz = SamplesZ;
        int start = vertices.Count;
        for (int x = 0; x < nx; x++)
        {
            for (int z = 0; z < nz; z++)
                vertices.Add(new Vector3(Size.X * x / (nx - 1), SampleHeight(x, z), Size.Z * z / (nz - 1)));
        }
        for (int x = 0; x < nx - 1; x++)
        {
            for (int z = 0; z < nz - 1; z++)
            {
                int a = start + x * nz + z, b = a + nz, c = a + 1, d = b + 1;
                // Both triangles wind so that their face normal points up (+Y).
                indices.Add(a); indices.Add(c); indices.Add(b);
                indices.Add(b); indices.Add(c); indices.Add(d);
            }
        }
    }
}
