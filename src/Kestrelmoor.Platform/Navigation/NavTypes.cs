using System.Numerics;

namespace Kestrelmoor.Platform.Navigation;

/// <summary>Area numbers and area masks of the navigation mesh.</summary>
public static class NavAreas
{
    /// <summary>Number of areas (0..31); an area mask has one bit per area.</summary>
    public const int Count = 32;

    /// <summary>Default area of walkable ground.</summary>
    public const int Walkable = 0;

    /// <summary>Area that is never walkable; cells marked with it are removed from the mesh.</summary>
    public const int NotWalkable = 1;

    /// <summary>Default area of jump links.</summary>
    public const int Jump = 2;

    /// <summary>Mask that admits every area.</summary>
    public const int AllAreas = -1;

    /// <summary>Mask holding the single area <paramref name="area"/>.</summary>
    public static int Mask(int area) => area is >= 0 and < Count ? 1 << area : 0;

    /// <summary>Whether <paramref name="mask"/> admits <paramref name="area"/>.</summary>
    public static bool InMask(int area, int mask) => (mask & (1 << area)) != 0;
}

/// <summary>Kind of geometry of a <see cref="NavBuildSource"/>.</summary>
public enum NavSourceKind
{
    /// <summary>A solid box of <see cref="NavBuildSource.Size"/> centred on the pose's origin.</summary>
    Box,
    /// <summary>Triangles in the source's local space, each an open surface.</summary>
    Mesh,
    /// <summary>A grid of heights in the local XZ plane.</summary>
    HeightField,
    /// <summary>A box volume that marks the walkable cells inside it with the source's area (no geometry).</summary>
    AreaVolume,
}

/// <summary>
/// One item of static level geometry handed to the baker. Walkable sources produce ground whose
/// surfaces may be walked on where their slope allows; obstacle sources only block.
/// </summary>
public sealed class NavBuildSource
{
    public NavSourceKind Kind { get; private init; }

    /// <summary>Local-to-world transform (row vectors, v * M).</summary>
    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;

    /// <summary>Full box size for <see cref="NavSourceKind.Box"/> and <see cref="NavSourceKind.AreaVolume"/>.</summary>
    public Vector3 Size { get; private init; }

    /// <summary>Local vertices of a <see cref="NavSourceKind.Mesh"/>.</summary>
    public Vector3[] Vertices { get; private init; } = [];

    /// <summary>Triangle vertex indices of a <see cref="NavSourceKind.Mesh"/> (three per triangle).</summary>
    public int[] Indices { get; private init; } = [];

    /// <summary>Heights [x, z] of a <see cref="NavSourceKind.HeightField"/>, sample (0, 0) at the local origin.</summary>
    public float[,] Heights { get; private init; } = new float[0, 0];

    /// <summary>Spacing of height-field samples along local X and Z.</summary>
    public Vector2 SampleSpacing { get; private init; }

    /// <summary>Area given to walkable surfaces of this source (0..31).</summary>
    public int Area { get; set; } = NavAreas.Walkable;

    /// <summary>Whether the geometry is a closed volume (always for boxes).</summary>
    public bool Solid { get; private init; }

    /// <summary>Whether the source's surfaces may be walked on; false makes it a pure obstacle.</summary>
    public bool Walkable { get; set; } = true;

    private NavBuildSource() { }

    public static NavBuildSource Box(Vector3 center, Vector3 size, Quaternion rotation, bool walkable = true, int area = NavAreas.Walkable)
    {
        if (size.X <= 0 || size.Y <= 0 || size.Z <= 0) throw new ArgumentOutOfRangeException(nameof(size), "Box size must be positive.");
        return new NavBuildSource
        {
            Kind = NavSourceKind.Box, Size = size, Walkable = walkable, Area = CheckArea(area), Solid = true,
            Transform = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center),
        };
    }

    public static NavBuildSource Box(Vector3 center, Vector3 size, bool walkable = true, int area = NavAreas.Walkable)
        => Box(center, size, Quaternion.Identity, walkable, area);

    /// <summary>
    /// Triangles in local space. A <paramref name="solid"/> mesh is closed and everything between its lowest and
    /// highest surface over a cell counts as filled (as for a box); otherwise each triangle is an open surface.
    /// </summary>
    public static NavBuildSource Mesh(Vector3[] vertices, int[] indices, Matrix4x4 transform, bool walkable = true, int area = NavAreas.Walkable, bool solid = false)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0) throw new ArgumentException("Triangle indices must come in threes.", nameof(indices));
        foreach (int i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Triangle index {i} is outside the {vertices.Length} vertices.", nameof(indices));
        return new NavBuildSource
        {
            Kind = NavSourceKind.Mesh, Vertices = (Vector3[])vertices.Clone(), Indices = (int[])indices.Clone(),
            Transform = transform, Walkable = walkable, Area = CheckArea(area), Solid = solid,
        };
    }

    public static NavBuildSource HeightField(float[,] heights, Vector2 sampleSpacing, Matrix4x4 transform, bool walkable = true, int area = NavAreas.Walkable)
    {
        ArgumentNullException.ThrowIfNull(heights);
        if (heights.GetLength(0) < 2 || heights.GetLength(1) < 2) throw new ArgumentException("A height field needs at least 2 x 2 samples.", nameof(heights));
        if (sampleSpacing.X <= 0 || sampleSpacing.Y <= 0) throw new ArgumentOutOfRangeException(nameof(sampleSpacing), "Sample spacing must be positive.");
        return new NavBuildSource
        {
            Kind = NavSourceKind.HeightField, Heights = (float[,])heights.Clone(), SampleSpacing = sampleSpacing,
            Transform = transform, Walkable = walkable, Area = CheckArea(area),
        };
    }

    /// <summary>A volume that gives walkable cells inside it <paramref name="area"/>; <see cref="NavAreas.NotWalkable"/> cuts them out.</summary>
    public static NavBuildSource AreaVolume(Vector3 center, Vector3 size, Quaternion rotation, int area)
    {
        if (size.X <= 0 || size.Y <= 0 || size.Z <= 0) throw new ArgumentOutOfRangeException(nameof(size), "Volume size must be positive.");
        return new NavBuildSource
        {
            Kind = NavSourceKind.AreaVolume, Size = size, Area = CheckArea(area), Walkable = true,
            Transform = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center),
        };
    }

    private static int CheckArea(int area)
        => area is >= 0 and < NavAreas.Count ? area : throw new ArgumentOutOfRangeException(nameof(area), $"Area {area} is outside 0..31.");
}

/// <summary>An off-mesh link placed by the level between two points.</summary>
public sealed class NavLinkDefinition
{
    public Vector3 Start { get; set; }
    public Vector3 End { get; set; }

    /// <summary>Area of the link (28 ladder, 29 jump up, 30 drop down, 31 jump across, or any other).</summary>
    public int Area { get; set; } = NavAreas.Jump;

    /// <summary>Whether agents may also cross from end to start.</summary>
    public bool Bidirectional { get; set; } = true;

    /// <summary>Cost of crossing in place of length times area cost; negative means none.</summary>
    public float CostOverride { get; set; } = -1f;

    /// <summary>Anything the level wants to find again when an agent reports the link (its scene object, for instance).</summary>
    public object? Owner { get; set; }
}

/// <summary>Parameters of a bake.</summary>
public sealed class NavBuildSettings
{
    public float AgentRadius { get; set; } = 0.4f;
    public float AgentHeight { get; set; } = 1.8f;

    /// <summary>Steepest walkable slope, degrees.</summary>
    public float MaxSlope { get; set; } = 45f;

    /// <summary>Highest step an agent climbs between neighbouring cells.</summary>
    public float StepHeight { get; set; } = 0.4f;

    /// <summary>Horizontal size of one cell of the walkable grid.</summary>
    public float CellSize { get; set; } = 0.25f;

    /// <summary>Largest side of one navigation polygon, in cells.</summary>
    public int MaxPolygonCells { get; set; } = 64;

    /// <summary>How far from a link's ends the baker looks for the mesh to attach it.</summary>
    public float LinkAttachDistance { get; set; } = 1.5f;

    /// <summary>Baked region; when empty the bounds of all sources are used.</summary>
    public NavBounds? Bounds { get; set; }

    internal void Validate()
    {
        if (!(AgentRadius >= 0)) throw new ArgumentOutOfRangeException(nameof(AgentRadius), "Agent radius must be 0 or more.");
        if (!(AgentHeight > 0)) throw new ArgumentOutOfRangeException(nameof(AgentHeight), "Agent height must be positive.");
        if (!(MaxSlope is > 0 and < 90)) throw new ArgumentOutOfRangeException(nameof(MaxSlope), "Maximum slope must lie between 0 and 90 degrees.");
        if (!(StepHeight >= 0)) throw new ArgumentOutOfRangeException(nameof(StepHeight), "Step height must be 0 or more.");
        if (!(CellSize >= 0.05f)) throw new ArgumentOutOfRangeException(nameof(CellSize), "Cell size must be at least 0.05.");
        if (MaxPolygonCells < 1) throw new ArgumentOutOfRangeException(nameof(MaxPolygonCells), "Polygons need at least one cell.");
    }
}

/// <summary>Axis-aligned bounds in world space.</summary>
public readonly record struct NavBounds(Vector3 Min, Vector3 Max);

/// <summary>Result of a nearest-point or raycast query on the mesh.</summary>
public struct NavHit
{
    /// <summary>Point found (nearest point, or where the ray stopped).</summary>
    public Vector3 Position;

    /// <summary>Normal of the mesh edge a ray stopped at (zero when it did not stop).</summary>
    public Vector3 Normal;

    /// <summary>Distance from the query point to <see cref="Position"/>.</summary>
    public float Distance;

    /// <summary>Area of the mesh at <see cref="Position"/>.</summary>
    public int Area;

    /// <summary>Whether the query found something (nearest point) or stopped at an edge (raycast).</summary>
    public bool Hit;
}

public enum NavPathStatus
{
    /// <summary>The path reaches the goal.</summary>
    Complete,
    /// <summary>The goal cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,
    /// <summary>No path: start or goal is off the mesh, or no search has run.</summary>
    Invalid,
}

/// <summary>A path of corners from a start to a goal, reused between queries.</summary>
public sealed class NavPath
{
    /// <summary>Iterations the search of this path took.</summary>
    public int Iterations { get; internal set; }

    private readonly List<Vector3> _corners = new();
    private readonly List<NavLink?> _cornerLinks = new();

    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;

    /// <summary>The corners after string-pulling, start first and goal (or nearest reachable point) last.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    public int CornerCount => _corners.Count;

    /// <summary>Copies corners into <paramref name="results"/> without allocating; returns how many were written.</summary>
    public int GetCorners(Vector3[] results)
    {
        int n = Math.Min(results.Length, _corners.Count);
        for (int i = 0; i < n; i++) results[i] = _corners[i];
        return n;
    }

    /// <summary>The off-mesh link crossed from corner <paramref name="corner"/> to the next one, or null.</summary>
    public NavLink? LinkAtCorner(int corner) => corner >= 0 && corner < _cornerLinks.Count ? _cornerLinks[corner] : null;

    /// <summary>Sum of the lengths between consecutive corners.</summary>
    public float Length
    {
        get
        {
            float d = 0;
            for (int i = 1; i < _corners.Count; i++) d += Vector3.Distance(_corners[i - 1], _corners[i]);
            return d;
        }
    }

    /// <summary>Empties the path; its status becomes invalid.</summary>
    public void Clear()
    {
        _corners.Clear();
        _cornerLinks.Clear();
        Status = NavPathStatus.Invalid;
        Iterations = 0;
    }

    internal void AddCorner(Vector3 p, NavLink? link)
    {
        _corners.Add(p);
        _cornerLinks.Add(link);
    }

    internal void ReplaceLastCorner(Vector3 p, NavLink? link)
    {
        _corners[^1] = p;
        _cornerLinks[^1] = link;
    }

    internal void CopyFrom(NavPath other)
    {
        Clear();
        for (int i = 0; i < other._corners.Count; i++) AddCorner(other._corners[i], other._cornerLinks[i]);
        Status = other.Status;
        Iterations = other.Iterations;
    }
}

/// <summary>Travel cost per metre of each area (1 unless set); a path prefers cheap areas.</summary>
public sealed class NavAreaCosts
{
    private readonly float[] _costs = Enumerable.Repeat(1f, NavAreas.Count).ToArray();

    public float this[int area]
    {
        get => area is >= 0 and < NavAreas.Count ? _costs[area] : 1f;
        set
        {
            if (area is < 0 or >= NavAreas.Count) throw new ArgumentOutOfRangeException(nameof(area), $"Area {area} is outside 0..31.");
            if (!(value >= 1f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "An area cost must be a finite number of at least 1.");
            _costs[area] = value;
        }
    }

    internal float[] Table => _costs;

    /// <summary>Whether every area in <paramref name="areaMask"/> costs the same.</summary>
    internal bool Uniform(int areaMask)
    {
        for (int a = 0; a < NavAreas.Count; a++)
            if (NavAreas.InMask(a, areaMask) && _costs[a] != 1f) return false;
        return true;
    }
}
