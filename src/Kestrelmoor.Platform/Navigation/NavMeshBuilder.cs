using System.Diagnostics;
using System.Numerics;

namespace Kestrelmoor.Platform.Navigation;

/// <summary>
/// Bakes a <see cref="NavMeshData"/>: rasterises the sources into a voxel height field of solid spans
/// per grid column, keeps span tops that are walkable and leave room for the agent, joins neighbouring
/// cells within the step height, erodes the walkable area by the agent radius, and groups the cells into
/// rectangular polygons joined by portals.
/// </summary>
public static class NavMeshBuilder
{
    private const int ChunkRows = 16;
    private const float MergeTolerance = 0.05f;
    private const long MaxColumns = 16_000_000;

    public static NavMeshData Build(IReadOnlyList<NavBuildSource> sources, NavBuildSettings settings, IReadOnlyList<NavLinkDefinition>? links = null)
    {
        ArgumentNullException.ThrowIfNull(sources);
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        var watch = Stopwatch.StartNew();
        var geo = new List<SourceGeometry>();
        var volumes = new List<NavBuildSource>();
        foreach (var s in sources)
        {
            if (s.Kind == NavSourceKind.AreaVolume) volumes.Add(s);
            else geo.Add(SourceGeometry.From(s, settings));
        }

        var mesh = new NavMeshData { Settings = settings, CellSize = settings.CellSize };
        Vector3 min, max;
        if (settings.Bounds is { } b) { min = b.Min; max = b.Max; }
        else
        {
            min = new Vector3(float.MaxValue);
            max = new Vector3(float.MinValue);
            foreach (var g in geo) { min = Vector3.Min(min, g.Min); max = Vector3.Max(max, g.Max); }
        }
        if (geo.Count == 0 || !(max.X > min.X) || !(max.Z > min.Z))
        {
            mesh.Bounds = new NavBounds(Vector3.Zero, Vector3.Zero);
            mesh.ColumnStart = [0];
            mesh.TileStart = [0];
            mesh.FinishSetup();
            mesh.BakeMilliseconds = watch.Elapsed.TotalMilliseconds;
            return mesh;
        }
        float cs = settings.CellSize;
        mesh.OriginX = min.X;
        mesh.OriginZ = min.Z;
        mesh.Width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cs));
        mesh.Depth = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / cs));
        if ((long)mesh.Width * mesh.Depth > MaxColumns)
            throw new ArgumentException($"Baked region of {mesh.Width} x {mesh.Depth} cells is too large; raise the cell size or give smaller bounds.", nameof(settings));

        var stages = new List<(string, double)>();
        double last = 0;
        void Stage(string name)
        {
            double now = watch.Elapsed.TotalMilliseconds;
            stages.Add((name, now - last));
            last = now;
        }
        Stage("geometry");
        var field = new HeightField(mesh.Width, mesh.Depth, min.X, min.Z, cs, min.Y, max.Y);
        Rasterize(field, geo, settings);
        Stage("rasterise");
        BuildCells(mesh, field, settings);
        ApplyVolumes(mesh, volumes);
        Stage("cells");
        Connect(mesh, settings);
        Stage("connect");
        Erode(mesh, field.Obstruction, settings);
        Stage("erode");
        BuildPolygons(mesh, settings);
        BuildPortals(mesh);
        BuildTiles(mesh);
        mesh.FinishSetup();
        Stage("polygons");
        mesh.BakeStages = stages;
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in mesh.Polys) { minY = Math.Min(minY, p.MinY); maxY = Math.Max(maxY, p.MaxY); }
        mesh.Bounds = mesh.Polys.Length == 0
            ? new NavBounds(new Vector3(min.X, 0, min.Z), new Vector3(min.X, 0, min.Z))
            : new NavBounds(new Vector3(min.X, minY, min.Z), new Vector3(min.X + mesh.Width * cs, maxY, min.Z + mesh.Depth * cs));
        if (links != null)
            foreach (var l in links) mesh.AddLink(l);
        mesh.BakeMilliseconds = watch.Elapsed.TotalMilliseconds;
        return mesh;
    }

    // ---- geometry -----------------------------------------------------------------------------

    private sealed class SourceGeometry
    {
        public float[] Tris = [];      // 9 floats per triangle
        public bool[] TriWalkable = [];
        public bool[] TriObstructs = [];   // a face that stands in the way (not walkable, not facing down)
        public bool Solid;
        public int Area;
        public Vector3 Min, Max;
        public int TriCount => TriWalkable.Length;

        public static SourceGeometry From(NavBuildSource s, NavBuildSettings settings)
        {
            float cosSlope = MathF.Cos(settings.MaxSlope * MathF.PI / 180f);
            var verts = new List<Vector3>();
            var idx = new List<int>();
            switch (s.Kind)
            {
                case NavSourceKind.Box:
                {
                    var h = s.Size * 0.5f;
                    for (int i = 0; i < 8; i++)
                        verts.Add(Vector3.Transform(new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z), s.Transform));
                    // Six faces, each wound so its normal points out of the box.
                    int[] faces = [0, 1, 5, 4, /* -Y */ 2, 6, 7, 3, /* +Y */ 0, 4, 6, 2, /* -X */ 1, 3, 7, 5, /* +X */ 0, 2, 3, 1, /* -Z */ 4, 5, 7, 6 /* +Z */];
                    for (int f = 0; f < 6; f++)
                    {
                        int a = faces[f * 4], b = faces[f * 4 + 1], c = faces[f * 4 + 2], d = faces[f * 4 + 3];
                        idx.AddRange([a, b, c, a, c, d]);
                    }
                    break;
                }
                case NavSourceKind.Mesh:
                    foreach (var v in s.Vertices) verts.Add(Vector3.Transform(v, s.Transform));
                    idx.AddRange(s.Indices);
                    break;
                case NavSourceKind.HeightField:
                {
                    int nx = s.Heights.GetLength(0), nz = s.Heights.GetLength(1);
                    for (int z = 0; z < nz; z++)
                    for (int x = 0; x < nx; x++)
                        verts.Add(Vector3.Transform(new Vector3(x * s.SampleSpacing.X, s.Heights[x, z], z * s.SampleSpacing.Y), s.Transform));
                    for (int z = 0; z < nz - 1; z++)
                    for (int x = 0; x < nx - 1; x++)
                    {
                        int i0 = z * nx + x, i1 = i0 + 1, i2 = i0 + nx, i3 = i2 + 1;
                        idx.AddRange([i0, i2, i3, i0, i3, i1]);
                    }
                    break;
                }
            }
            int n = idx.Count / 3;
            var g = new SourceGeometry
            {
                Tris = new float[n * 9], TriWalkable = new bool[n], TriObstructs = new bool[n], Solid = s.Solid, Area = s.Area,
                Min = new Vector3(float.MaxValue), Max = new Vector3(float.MinValue),
            };
            for (int t = 0; t < n; t++)
            {
                var a = verts[idx[t * 3]]; var b = verts[idx[t * 3 + 1]]; var c = verts[idx[t * 3 + 2]];
                a.CopyTo(g.Tris, t * 9); b.CopyTo(g.Tris, t * 9 + 3); c.CopyTo(g.Tris, t * 9 + 6);
                var nrm = Vector3.Cross(b - a, c - a);
                float len = nrm.Length();
                float ny = len > 0 ? nrm.Y / len : 0;
                // Open surfaces may be wound either way; a solid's faces point outwards.
                if (!g.Solid) ny = MathF.Abs(ny);
                g.TriWalkable[t] = s.Walkable && s.Area != NavAreas.NotWalkable && ny >= cosSlope - 1e-5f;
                g.TriObstructs[t] = !g.TriWalkable[t] && ny > -0.5f;
                g.Min = Vector3.Min(g.Min, Vector3.Min(a, Vector3.Min(b, c)));
                g.Max = Vector3.Max(g.Max, Vector3.Max(a, Vector3.Max(b, c)));
            }
            return g;
        }
    }

    // ---- height field -------------------------------------------------------------------------

    /// <summary>Solid spans per column, each chunk of rows with its own span store so chunks fill in parallel.</summary>
    private sealed class HeightField
    {
        public readonly int Width, Depth;
        public readonly float OriginX, OriginZ, CellSize, MinY, MaxY;
        public readonly int[] Head;
        public readonly SpanStore[] Chunks;
        // Per column, the footprint (x0, x1, z0, z1) of the faces that stand in the way within it, so that
        // the erosion measures from where an obstacle really is rather than from the edge of its cell.
        public readonly float[] Obstruction;

        public HeightField(int w, int d, float ox, float oz, float cs, float minY, float maxY)
        {
            Width = w; Depth = d; OriginX = ox; OriginZ = oz; CellSize = cs; MinY = minY; MaxY = maxY;
            Head = new int[w * d];
            Array.Fill(Head, -1);
            Chunks = new SpanStore[(d + ChunkRows - 1) / ChunkRows];
            for (int i = 0; i < Chunks.Length; i++) Chunks[i] = new SpanStore();
            Obstruction = new float[w * d * 4];
            for (int i = 0; i < w * d; i++)
            {
                Obstruction[i * 4] = float.MaxValue; Obstruction[i * 4 + 1] = float.MinValue;
                Obstruction[i * 4 + 2] = float.MaxValue; Obstruction[i * 4 + 3] = float.MinValue;
            }
        }
    }

    private sealed class SpanStore
    {
        public float[] Min = new float[256], Max = new float[256];
        public short[] Area = new short[256];   // -1: top not walkable
        public int[] Next = new int[256];
        public int Count, Free = -1;

        public int Alloc()
        {
            if (Free >= 0) { int f = Free; Free = Next[f]; return f; }
            if (Count == Min.Length)
            {
                int n = Count * 2;
                Array.Resize(ref Min, n); Array.Resize(ref Max, n); Array.Resize(ref Area, n); Array.Resize(ref Next, n);
            }
            return Count++;
        }

        /// <summary>Adds a solid span to a column, merging it with every span it touches.</summary>
        public void Add(int[] head, int col, float min, float max, int area)
        {
            int prev = -1, cur = head[col];
            while (cur >= 0)
            {
                if (Min[cur] > max) break;
                if (Max[cur] < min) { prev = cur; cur = Next[cur]; continue; }
                if (Min[cur] < min) min = Min[cur];
                if (MathF.Abs(Max[cur] - max) <= MergeTolerance)
                {
                    area = Math.Max(area, Area[cur]);
                    max = Math.Max(max, Max[cur]);
                }
                else if (Max[cur] > max)
                {
                    max = Max[cur];
                    area = Area[cur];
                }
                int nxt = Next[cur];
                Next[cur] = Free;
                Free = cur;
                if (prev < 0) head[col] = nxt; else Next[prev] = nxt;
                cur = nxt;
            }
            int s = Alloc();
            Min[s] = min; Max[s] = max; Area[s] = (short)area; Next[s] = cur;
            if (prev < 0) head[col] = s; else Next[prev] = s;
        }
    }

    private static void Rasterize(HeightField field, List<SourceGeometry> geo, NavBuildSettings settings)
    {
        int chunks = field.Chunks.Length;
        // Bin every triangle (or solid source) to the row chunks it touches.
        var bins = new List<(int Source, int Tri)>[chunks];
        for (int i = 0; i < chunks; i++) bins[i] = new();
        for (int si = 0; si < geo.Count; si++)
        {
            var g = geo[si];
            if (g.Solid)
            {
                int r0 = RowOf(field, g.Min.Z), r1 = RowOf(field, g.Max.Z);
                if (r1 < 0 || r0 >= field.Depth) continue;
                for (int c = Math.Max(0, r0) / ChunkRows; c <= Math.Min(field.Depth - 1, r1) / ChunkRows; c++) bins[c].Add((si, -1));
                continue;
            }
            for (int t = 0; t < g.TriCount; t++)
            {
                float z0 = Math.Min(g.Tris[t * 9 + 2], Math.Min(g.Tris[t * 9 + 5], g.Tris[t * 9 + 8]));
                float z1 = Math.Max(g.Tris[t * 9 + 2], Math.Max(g.Tris[t * 9 + 5], g.Tris[t * 9 + 8]));
                int r0 = RowOf(field, z0), r1 = RowOf(field, z1);
                if (r1 < 0 || r0 >= field.Depth) continue;
                for (int c = Math.Max(0, r0) / ChunkRows; c <= Math.Min(field.Depth - 1, r1) / ChunkRows; c++) bins[c].Add((si, t));
            }
        }
        Parallel.For(0, chunks, chunk =>
        {
            var store = field.Chunks[chunk];
            int rowLo = chunk * ChunkRows, rowHi = Math.Min(field.Depth, rowLo + ChunkRows);
            var direct = new DirectSink(field, store);
            float[] accMin = [], accMax = [];
            short[] accArea = [];
            foreach (var (si, t) in bins[chunk])
            {
                var g = geo[si];
                if (t >= 0)
                {
                    direct.Area = g.TriWalkable[t] ? (short)g.Area : (short)-1;
                    RasterTriangle(field, g.Tris.AsSpan(t * 9, 9), rowLo, rowHi, ref direct, g.TriObstructs[t]);
                    continue;
                }
                // Solid: gather the extent of all faces per column, then add one span per column.
                int c0 = Math.Max(0, ColOf(field, g.Min.X)), c1 = Math.Min(field.Width - 1, ColOf(field, g.Max.X));
                int r0 = Math.Max(rowLo, RowOf(field, g.Min.Z)), r1 = Math.Min(rowHi - 1, RowOf(field, g.Max.Z));
                if (c1 < c0 || r1 < r0) continue;
                int fw = c1 - c0 + 1, n = fw * (r1 - r0 + 1);
                if (accMin.Length < n) { accMin = new float[n]; accMax = new float[n]; accArea = new short[n]; }
                accMin.AsSpan(0, n).Fill(float.MaxValue);
                accMax.AsSpan(0, n).Fill(float.MinValue);
                accArea.AsSpan(0, n).Fill(-1);
                var sink = new SolidSink { Min = accMin, Max = accMax, AreaOut = accArea, C0 = c0, R0 = r0, W = fw };
                for (int ti = 0; ti < g.TriCount; ti++)
                {
                    sink.Area = g.TriWalkable[ti] ? (short)g.Area : (short)-1;
                    RasterTriangle(field, g.Tris.AsSpan(ti * 9, 9), r0, r1 + 1, ref sink, g.TriObstructs[ti]);
                }
                for (int r = r0; r <= r1; r++)
                for (int c = c0; c <= c1; c++)
                {
                    int k = (r - r0) * fw + (c - c0);
                    if (accMin[k] <= accMax[k]) store.Add(field.Head, r * field.Width + c, accMin[k], accMax[k], accArea[k]);
                }
            }
        });
    }

    private static int RowOf(HeightField f, float z) => (int)MathF.Floor((z - f.OriginZ) / f.CellSize);
    private static int ColOf(HeightField f, float x) => (int)MathF.Floor((x - f.OriginX) / f.CellSize);

    private interface ISpanSink
    {
        void Add(int col, int row, float min, float max);
    }

    private struct DirectSink(HeightField field, SpanStore store) : ISpanSink
    {
        public short Area;
        public readonly void Add(int col, int row, float min, float max) => store.Add(field.Head, row * field.Width + col, min, max, Area);
    }

    private struct SolidSink : ISpanSink
    {
        public float[] Min, Max;
        public short[] AreaOut;
        public int C0, R0, W;
        public short Area;

        public readonly void Add(int col, int row, float min, float max)
        {
            if (col < C0 || col >= C0 + W) return;
            int k = (row - R0) * W + (col - C0);
            if (min < Min[k]) Min[k] = min;
            if (max > Max[k] + MergeTolerance) { Max[k] = max; AreaOut[k] = Area; }
            else if (max >= Max[k] - MergeTolerance)
            {
                if (max > Max[k]) Max[k] = max;
                if (Area > AreaOut[k]) AreaOut[k] = Area;
            }
        }
    }

    /// <summary>Clips a triangle to every grid column it covers within rows [rowLo, rowHi) and reports the height range of each clipped bit.</summary>
    /// <remarks>A cell only partly covered still gets the span (a thin wall must not vanish between cell
    /// centres); for a face that stands in the way the covered part's footprint is kept as well.</remarks>
    private static void RasterTriangle<TSink>(HeightField f, ReadOnlySpan<float> t, int rowLo, int rowHi, ref TSink sink, bool obstructs) where TSink : struct, ISpanSink
    {
        Span<float> tri = stackalloc float[9 * 3];
        Span<float> row = stackalloc float[12 * 3];
        Span<float> tmp = stackalloc float[12 * 3];
        Span<float> cell = stackalloc float[12 * 3];
        t.CopyTo(tri);
        float zMin = Math.Min(t[2], Math.Min(t[5], t[8])), zMax = Math.Max(t[2], Math.Max(t[5], t[8]));
        int r0 = Math.Max(rowLo, RowOf(f, zMin)), r1 = Math.Min(rowHi - 1, RowOf(f, zMax));
        float cs = f.CellSize, eps = cs * 1e-3f;
        for (int r = r0; r <= r1; r++)
        {
            // The slabs are pulled in by a hair so that a face lying exactly on a grid line belongs to neither side.
            float zl = f.OriginZ + r * cs;
            int n = Clip(tri, 3, tmp, 2, zl + eps, true);
            n = Clip(tmp, n, row, 2, zl + cs - eps, false);
            if (n == 0) continue;
            float xMin = float.MaxValue, xMax = float.MinValue;
            for (int i = 0; i < n; i++) { xMin = Math.Min(xMin, row[i * 3]); xMax = Math.Max(xMax, row[i * 3]); }
            int c0 = Math.Max(0, ColOf(f, xMin)), c1 = Math.Min(f.Width - 1, ColOf(f, xMax));
            for (int c = c0; c <= c1; c++)
            {
                float xl = f.OriginX + c * cs;
                int m = Clip(row, n, tmp, 0, xl + eps, true);
                m = Clip(tmp, m, cell, 0, xl + cs - eps, false);
                if (m == 0) continue;
                float yMin = float.MaxValue, yMax = float.MinValue;
                for (int i = 0; i < m; i++) { yMin = Math.Min(yMin, cell[i * 3 + 1]); yMax = Math.Max(yMax, cell[i * 3 + 1]); }
                sink.Add(c, r, yMin, yMax);
                if (obstructs)
                {
                    // Row chunks own disjoint columns, so the parallel fill never shares an entry.
                    int o = (r * f.Width + c) * 4;
                    var ob = f.Obstruction;
                    for (int i = 0; i < m; i++)
                    {
                        float x = cell[i * 3], z = cell[i * 3 + 2];
                        if (x < ob[o]) ob[o] = x;
                        if (x > ob[o + 1]) ob[o + 1] = x;
                        if (z < ob[o + 2]) ob[o + 2] = z;
                        if (z > ob[o + 3]) ob[o + 3] = z;
                    }
                }
            }
        }
    }

    /// <summary>Keeps the part of a polygon on one side of the plane coordinate[axis] = value (inclusive).</summary>
    private static int Clip(ReadOnlySpan<float> src, int n, Span<float> dst, int axis, float value, bool keepAbove)
    {
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            int j = i + 1 == n ? 0 : i + 1;
            float a = src[i * 3 + axis] - value, b = src[j * 3 + axis] - value;
            if (!keepAbove) { a = -a; b = -b; }
            bool ina = a >= 0, inb = b >= 0;
            if (ina)
            {
                dst[m * 3] = src[i * 3]; dst[m * 3 + 1] = src[i * 3 + 1]; dst[m * 3 + 2] = src[i * 3 + 2];
                m++;
            }
            if (ina != inb)
            {
                float s = a / (a - b);
                for (int k = 0; k < 3; k++) dst[m * 3 + k] = src[i * 3 + k] + (src[j * 3 + k] - src[i * 3 + k]) * s;
                m++;
            }
        }
        return m;
    }

    // ---- cells -------------------------------------------------------------------------------

    private static void BuildCells(NavMeshData mesh, HeightField field, NavBuildSettings s)
    {
        int cols = field.Width * field.Depth;
        var start = new int[cols + 1];
        int total = 0;
        for (int col = 0; col < cols; col++)
        {
            start[col] = total;
            var store = field.Chunks[col / field.Width / ChunkRows];
            for (int sp = field.Head[col]; sp >= 0; sp = store.Next[sp])
                if (store.Area[sp] >= 0 && CeilingAbove(store, sp) - store.Max[sp] >= s.AgentHeight) total++;
        }
        start[cols] = total;
        mesh.ColumnStart = start;
        mesh.CellY = new float[total];
        mesh.CellCeiling = new float[total];
        mesh.CellArea = new byte[total];
        mesh.CellPoly = new int[total];
        mesh.CellLink = new int[total * 4];
        Parallel.For(0, field.Chunks.Length, chunk =>
        {
            var store = field.Chunks[chunk];
            int c0 = chunk * ChunkRows * field.Width, c1 = Math.Min(cols, c0 + ChunkRows * field.Width);
            for (int col = c0; col < c1; col++)
            {
                int k = start[col];
                for (int sp = field.Head[col]; sp >= 0; sp = store.Next[sp])
                {
                    float ceil = CeilingAbove(store, sp);
                    if (store.Area[sp] < 0 || ceil - store.Max[sp] < s.AgentHeight) continue;
                    mesh.CellY[k] = store.Max[sp];
                    mesh.CellCeiling[k] = ceil;
                    mesh.CellArea[k] = (byte)store.Area[sp];
                    k++;
                }
            }
        });
    }

    private static float CeilingAbove(SpanStore store, int sp) => store.Next[sp] >= 0 ? store.Min[store.Next[sp]] : float.MaxValue;

    private static void ApplyVolumes(NavMeshData mesh, List<NavBuildSource> volumes)
    {
        foreach (var v in volumes)
        {
            if (!Matrix4x4.Invert(v.Transform, out var inv)) continue;
            var h = v.Size * 0.5f;
            // Footprint: bounds of the transformed corners.
            float x0 = float.MaxValue, x1 = float.MinValue, z0 = float.MaxValue, z1 = float.MinValue;
            for (int i = 0; i < 8; i++)
            {
                var p = Vector3.Transform(new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z), v.Transform);
                x0 = Math.Min(x0, p.X); x1 = Math.Max(x1, p.X); z0 = Math.Min(z0, p.Z); z1 = Math.Max(z1, p.Z);
            }
            int cx0 = Math.Max(0, (int)MathF.Floor((x0 - mesh.OriginX) / mesh.CellSize)), cx1 = Math.Min(mesh.Width - 1, (int)MathF.Floor((x1 - mesh.OriginX) / mesh.CellSize));
            int cz0 = Math.Max(0, (int)MathF.Floor((z0 - mesh.OriginZ) / mesh.CellSize)), cz1 = Math.Min(mesh.Depth - 1, (int)MathF.Floor((z1 - mesh.OriginZ) / mesh.CellSize));
            for (int cz = cz0; cz <= cz1; cz++)
            for (int cx = cx0; cx <= cx1; cx++)
            {
                int col = cz * mesh.Width + cx;
                for (int c = mesh.ColumnStart[col]; c < mesh.ColumnStart[col + 1]; c++)
                {
                    var world = new Vector3(mesh.OriginX + (cx + 0.5f) * mesh.CellSize, mesh.CellY[c], mesh.OriginZ + (cz + 0.5f) * mesh.CellSize);
                    var local = Vector3.Transform(world, inv);
                    if (MathF.Abs(local.X) <= h.X && MathF.Abs(local.Y) <= h.Y && MathF.Abs(local.Z) <= h.Z) mesh.CellArea[c] = (byte)v.Area;
                }
            }
        }
    }

    private static void Connect(NavMeshData mesh, NavBuildSettings s)
    {
        int w = mesh.Width, d = mesh.Depth;
        for (int c = 0; c < mesh.CellPoly.Length; c++) mesh.CellPoly[c] = mesh.CellArea[c] == NavAreas.NotWalkable ? -2 : -1;
        Parallel.For(0, d, cz =>
        {
            for (int cx = 0; cx < w; cx++)
            {
                int col = cz * w + cx;
                for (int c = mesh.ColumnStart[col]; c < mesh.ColumnStart[col + 1]; c++)
                for (int dir = 0; dir < 4; dir++)
                {
                    int nx = cx + NavMeshData.DirX[dir], nz = cz + NavMeshData.DirZ[dir];
                    int best = -1;
                    if (mesh.CellPoly[c] != -2 && (uint)nx < (uint)w && (uint)nz < (uint)d)
                    {
                        int ncol = nz * w + nx;
                        float bestDy = float.MaxValue;
                        for (int n = mesh.ColumnStart[ncol]; n < mesh.ColumnStart[ncol + 1]; n++)
                        {
                            if (mesh.CellPoly[n] == -2) continue;
                            float dy = MathF.Abs(mesh.CellY[n] - mesh.CellY[c]);
                            if (dy > s.StepHeight) continue;
                            float gap = Math.Min(mesh.CellCeiling[n], mesh.CellCeiling[c]) - Math.Max(mesh.CellY[n], mesh.CellY[c]);
                            if (gap < s.AgentHeight) continue;
                            if (dy < bestDy) { bestDy = dy; best = n; }
                        }
                    }
                    mesh.CellLink[c * 4 + dir] = best;
                }
            }
        });
    }

    /// <summary>
    /// Keeps of each cell the part that lies at least the agent radius from every edge of the walkable area,
    /// as a rectangle (<see cref="NavMeshData.CellClip"/>), and removes cells with nothing left. Distances
    /// are measured to where the blocking thing really is: the covered part of an obstacle's cell, or a
    /// whole cell where nothing finer is known. Each cell's nearest blocker, handed on between neighbours
    /// in two sweeps, tells which cells are clear whole and which cannot keep anything; the cells between
    /// are cut against every blocker within reach.
    /// </summary>
    private static void Erode(NavMeshData mesh, float[] obstruction, NavBuildSettings s)
    {
        int n = mesh.CellY.Length;
        float r = s.AgentRadius;
        float cs = mesh.CellSize, ox = mesh.OriginX, oz = mesh.OriginZ;
        int w = mesh.Width, d = mesh.Depth;
        if (r <= 0f)
        {
            var whole = new float[n * 4];
            for (int col = 0; col < w * d; col++)
            {
                float x0 = ox + col % w * cs, z0 = oz + col / w * cs;
                for (int c = mesh.ColumnStart[col]; c < mesh.ColumnStart[col + 1]; c++)
                {
                    whole[c * 4] = x0; whole[c * 4 + 1] = x0 + cs; whole[c * 4 + 2] = z0; whole[c * 4 + 3] = z0 + cs;
                }
            }
            mesh.CellClip = whole;
            mesh.CellClipSlot = new int[n];
            Array.Fill(mesh.CellClipSlot, -1);
            return;
        }
        var links = mesh.CellLink;
        var box = new float[n * 4];
        var dist = new float[n];
        Array.Fill(dist, float.MaxValue);
        // Per cell and side, the blocker met there (x0, x1, z0, z1; NaN where the side is open).
        var seeds = new float[n * 16];
        Array.Fill(seeds, float.NaN);

        for (int cz = 0; cz < d; cz++)
        for (int cx = 0; cx < w; cx++)
        {
            int col = cz * w + cx;
            float px = ox + (cx + 0.5f) * cs, pz = oz + (cz + 0.5f) * cs;
            for (int c = mesh.ColumnStart[col]; c < mesh.ColumnStart[col + 1]; c++)
            {
                if (mesh.CellPoly[c] == -2)
                {
                    Seed(box, dist, c, px, pz, ox + cx * cs, ox + (cx + 1) * cs, oz + cz * cs, oz + (cz + 1) * cs);
                    continue;
                }
                for (int dir = 0; dir < 4; dir++)
                {
                    if (links[c * 4 + dir] >= 0) continue;
                    int nx = cx + NavMeshData.DirX[dir], nz = cz + NavMeshData.DirZ[dir];
                    float x0 = ox + nx * cs, x1 = x0 + cs, z0 = oz + nz * cs, z1 = z0 + cs;
                    if ((uint)nx < (uint)w && (uint)nz < (uint)d)
                    {
                        int o = (nz * w + nx) * 4;
                        if (obstruction[o] <= obstruction[o + 1] && obstruction[o + 2] <= obstruction[o + 3])
                        {
                            x0 = Math.Clamp(obstruction[o], x0, x1); x1 = Math.Clamp(obstruction[o + 1], x0, x1);
                            z0 = Math.Clamp(obstruction[o + 2], z0, z1); z1 = Math.Clamp(obstruction[o + 3], z0, z1);
                        }
                    }
                    Seed(box, dist, c, px, pz, x0, x1, z0, z1);
                    int so = (c * 4 + dir) * 4;
                    seeds[so] = x0; seeds[so + 1] = x1; seeds[so + 2] = z0; seeds[so + 3] = z1;
                }
            }
        }
        for (int cz = 0; cz < d; cz++)
        for (int cx = 0; cx < w; cx++)
        {
            int col = cz * w + cx;
            float px = ox + (cx + 0.5f) * cs, pz = oz + (cz + 0.5f) * cs;
            for (int c = mesh.ColumnStart[col]; c < mesh.ColumnStart[col + 1]; c++)
            {
                int a = links[c * 4 + 2];
                if (a >= 0)
                {
                    Take(box, dist, c, a, px, pz);
                    int b = links[a * 4 + 3];
                    if (b >= 0) Take(box, dist, c, b, px, pz);
                    b = links[a * 4 + 1];
                    if (b >= 0) Take(box, dist, c, b, px, pz);
                }
                a = links[c * 4 + 3];
                if (a >= 0)
                {
                    Take(box, dist, c, a, px, pz);
                    int b = links[a * 4 + 0];
                    if (b >= 0) Take(box, dist, c, b, px, pz);
                }
            }
        }
        for (int cz = d - 1; cz >= 0; cz--)
        for (int cx = w - 1; cx >= 0; cx--)
        {
            int col = cz * w + cx;
            float px = ox + (cx + 0.5f) * cs, pz = oz + (cz + 0.5f) * cs;
            for (int c = mesh.ColumnStart[col + 1] - 1; c >= mesh.ColumnStart[col]; c--)
            {
                int a = links[c * 4 + 0];
                if (a >= 0)
                {
                    Take(box, dist, c, a, px, pz);
                    int b = links[a * 4 + 1];
                    if (b >= 0) Take(box, dist, c, b, px, pz);
                    b = links[a * 4 + 3];
                    if (b >= 0) Take(box, dist, c, b, px, pz);
                }
                a = links[c * 4 + 1];
                if (a >= 0)
                {
                    Take(box, dist, c, a, px, pz);
                    int b = links[a * 4 + 2];
                    if (b >= 0) Take(box, dist, c, b, px, pz);
                }
            }
        }
        // Each cell keeps the rectangle of its square whose every point lies at least the radius from every
        // blocker near it (the blockers' own footprints, grown by the radius, cut it down). A cell is dropped
        // only when nothing of it is left, so a passage a hair wider than the agent's diameter keeps a strip
        // of cells wherever its sides fall on the grid, and the polygons' sides stand on the exact clearance.
        // A cell whose nearest blocker (found by the sweeps above) is far enough keeps its whole square;
        // one near enough that no point of it can clear the radius goes without gathering.
        float half = cs * 0.70710678f;
        var clip = new float[n * 4];
        var slot = new int[n];
        int slots = 0;
        for (int col = 0; col < w * d; col++)
        {
            float x0 = ox + col % w * cs, z0 = oz + col / w * cs;
            for (int c = mesh.ColumnStart[col]; c < mesh.ColumnStart[col + 1]; c++)
            {
                clip[c * 4] = x0; clip[c * 4 + 1] = x0 + cs; clip[c * 4 + 2] = z0; clip[c * 4 + 3] = z0 + cs;
                slot[c] = -1;
                if (mesh.CellPoly[c] == -2 || dist[c] >= r + half + cs) continue;
                if (dist[c] < r - half - 1e-3f) { mesh.CellPoly[c] = -2; continue; }
                slot[c] = slots++;
            }
        }
        var planes = new float[slots * NavMeshData.MaxClipPlanes * 3];
        var planeCount = new byte[slots];
        Parallel.For(0, d, cz =>
        {
            for (int cx = 0; cx < w; cx++)
            {
                int col = cz * w + cx;
                for (int c = mesh.ColumnStart[col]; c < mesh.ColumnStart[col + 1]; c++)
                    if (slot[c] >= 0 && !ClipCell(mesh, seeds, c, cx, cz, r, s.AgentHeight, clip, planes, planeCount, slot[c]))
                        mesh.CellPoly[c] = -2;
            }
        });
        // Cells cut by nothing after all keep their whole square.
        for (int c = 0; c < n; c++)
            if (slot[c] >= 0 && planeCount[slot[c]] == 0) slot[c] = -1;
        mesh.CellClip = clip;
        mesh.CellClipSlot = slot;
        mesh.ClipPlanes = planes;
        mesh.ClipPlaneCount = planeCount;
        for (int i = 0; i < links.Length; i++)
            if (links[i] >= 0 && mesh.CellPoly[links[i]] == -2) links[i] = -1;
        for (int c = 0; c < n; c++)
            if (mesh.CellPoly[c] == -2)
                for (int dir = 0; dir < 4; dir++) links[c * 4 + dir] = -1;
    }

    /// <summary>Most blockers within reach of one cell.</summary>
    private const int MaxNear = 256;

    /// <summary>Most cuts one cell takes (each adds at most one corner to the kept part).</summary>
    private const int MaxCuts = 24;

    /// <summary>Narrowest width a cut cell may keep; anything thinner is dropped.</summary>
    private const float MinClipSide = 0.004f;

    /// <summary>
    /// Cuts cell <paramref name="c"/>'s square down to the convex part that lies at least <paramref name="r"/>
    /// from every blocker within reach (the blocked neighbours recorded by the cells round it, on its own
    /// level). Each blocker too near gives one half-plane: beside a blocker, the line the radius off its
    /// side; past its corner, the line tangent to the circle of the radius round the corner, square to the
    /// way from the corner to the cell's centre. Every point kept is so at least the radius from every
    /// blocker. Stores the half-planes and the kept part's bounds; false when nothing wide enough is left.
    /// </summary>
    private static bool ClipCell(NavMeshData mesh, float[] seeds, int c, int cx, int cz, float r, float height, float[] clip, float[] planes, byte[] planeCount, int slotIndex)
    {
        Span<Vector2> poly = stackalloc Vector2[4 + MaxCuts + 1];
        Span<Vector2> tmp = stackalloc Vector2[4 + MaxCuts + 1];
        float sx0 = clip[c * 4], sx1 = clip[c * 4 + 1], sz0 = clip[c * 4 + 2], sz1 = clip[c * 4 + 3];
        poly[0] = new Vector2(sx0, sz0); poly[1] = new Vector2(sx1, sz0); poly[2] = new Vector2(sx1, sz1); poly[3] = new Vector2(sx0, sz1);
        int count = 4, kept = 0, cuts = 0;
        float r2 = r * r, y = mesh.CellY[c];
        var centre = new Vector2((sx0 + sx1) * 0.5f, (sz0 + sz1) * 0.5f);
        int reach = (int)MathF.Ceiling(r / mesh.CellSize) + 1;
        int po = slotIndex * NavMeshData.MaxClipPlanes * 3;
        // The blockers too near, nearest first: the side-on ones cut square, and the cuts past corners of
        // the same obstacle that those already satisfy are then not needed.
        Span<float> near = stackalloc float[MaxNear * 5];
        int nearCount = 0;
        for (int nz = Math.Max(0, cz - reach); nz <= Math.Min(mesh.Depth - 1, cz + reach); nz++)
        for (int nx = Math.Max(0, cx - reach); nx <= Math.Min(mesh.Width - 1, cx + reach); nx++)
        {
            int ncol = nz * mesh.Width + nx;
            for (int k = mesh.ColumnStart[ncol]; k < mesh.ColumnStart[ncol + 1]; k++)
            {
                if (MathF.Abs(mesh.CellY[k] - y) > height) continue;
                for (int dir = 0; dir < 4; dir++)
                {
                    int o = (k * 4 + dir) * 4;
                    float bx0 = seeds[o], bx1 = seeds[o + 1], bz0 = seeds[o + 2], bz1 = seeds[o + 3];
                    if (!(bx0 <= bx1)) continue;
                    float gx = Math.Max(0f, Math.Max(bx0 - sx1, sx0 - bx1));
                    float gz = Math.Max(0f, Math.Max(bz0 - sz1, sz0 - bz1));
                    float g2 = gx * gx + gz * gz;
                    if (g2 >= r2) continue;
                    if (nearCount == MaxNear) return false;
                    int at = nearCount++;
                    while (at > 0 && near[(at - 1) * 5 + 4] > g2)
                    {
                        near.Slice((at - 1) * 5, 5).CopyTo(near.Slice(at * 5, 5));
                        at--;
                    }
                    near[at * 5] = bx0; near[at * 5 + 1] = bx1; near[at * 5 + 2] = bz0; near[at * 5 + 3] = bz1; near[at * 5 + 4] = g2;
                }
            }
        }
        Span<Vector3> slant = stackalloc Vector3[MaxCuts];
        int slants = 0;
        for (int j = 0; j < nearCount; j++)
        {
            float bx0 = near[j * 5], bx1 = near[j * 5 + 1], bz0 = near[j * 5 + 2], bz1 = near[j * 5 + 3];
            float gx = Math.Max(0f, Math.Max(bx0 - sx1, sx0 - bx1));
            float gz = Math.Max(0f, Math.Max(bz0 - sz1, sz0 - bz1));
            // Which side of the blocker the cell lies on, along each axis (0: they overlap). Obstacle
            // footprints are pulled a hair off the cell lines, so a gap under a millimetre counts as none
            // (the cut is then square to the axis, and a little more than needed).
            int six = gx > 1e-3f ? (sx0 >= bx1 ? 1 : -1) : 0;
            int siz = gz > 1e-3f ? (sz0 >= bz1 ? 1 : -1) : 0;
            if (six == 0 && siz == 0)
            {
                // Overlapping footprints: cut along the axis the centres stand farther apart on.
                float ddx = centre.X - (bx0 + bx1) * 0.5f, ddz = centre.Y - (bz0 + bz1) * 0.5f;
                if (MathF.Abs(ddx) >= MathF.Abs(ddz)) six = ddx >= 0 ? 1 : -1; else siz = ddz >= 0 ? 1 : -1;
            }
            var q = new Vector2(six > 0 ? bx1 : six < 0 ? bx0 : 0f, siz > 0 ? bz1 : siz < 0 ? bz0 : 0f);
            var u = new Vector2(six != 0 ? MathF.Max(0f, six * (centre.X - q.X)) * six : 0f, siz != 0 ? MathF.Max(0f, siz * (centre.Y - q.Y)) * siz : 0f);
            if (u.LengthSquared() < 1e-12f) u = new Vector2(six, siz);
            u = Vector2.Normalize(u);
            // Kept: u . p >= u . q + r (for an axis the two overlap on, q's coordinate there is unused).
            float lim = (six != 0 ? u.X * q.X : 0f) + (siz != 0 ? u.Y * q.Y : 0f) + r;
            bool inside = true;
            for (int i = 0; i < count && inside; i++) inside = Vector2.Dot(u, poly[i]) >= lim - 1e-6f;
            if (inside) continue;
            if (cuts++ == MaxCuts) return false;
            count = ClipHalf(poly, count, tmp, u, lim);
            tmp[..count].CopyTo(poly);
            if (count < 3) return false;
            // A cut square to an axis shows in the bounds alone; a slanted one is kept as a half-plane.
            if (u.X != 0f && u.Y != 0f) slant[slants++] = new Vector3(u.X, u.Y, lim);
        }
        // Only the slanted cuts that still bound the kept part are stored.
        for (int j = 0; j < slants; j++)
        {
            bool active = false;
            for (int i = 0; i < count && !active; i++) active = slant[j].X * poly[i].X + slant[j].Y * poly[i].Y <= slant[j].Z + 1e-5f;
            if (!active) continue;
            if (kept == NavMeshData.MaxClipPlanes) return false;
            planes[po + kept * 3] = slant[j].X; planes[po + kept * 3 + 1] = slant[j].Y; planes[po + kept * 3 + 2] = slant[j].Z;
            kept++;
        }
        float mx0 = float.MaxValue, mx1 = float.MinValue, mz0 = float.MaxValue, mz1 = float.MinValue;
        for (int i = 0; i < count; i++)
        {
            mx0 = Math.Min(mx0, poly[i].X); mx1 = Math.Max(mx1, poly[i].X);
            mz0 = Math.Min(mz0, poly[i].Y); mz1 = Math.Max(mz1, poly[i].Y);
        }
        if (mx1 - mx0 < MinClipSide || mz1 - mz0 < MinClipSide) return false;
        // Thin slivers along a diagonal cut are dropped as well: the kept part must hold a small disc.
        float area = 0;
        for (int i = 0; i < count; i++) area += poly[i].X * poly[(i + 1) % count].Y - poly[(i + 1) % count].X * poly[i].Y;
        if (area * 0.5f < MinClipSide * MinClipSide) return false;
        clip[c * 4] = mx0; clip[c * 4 + 1] = mx1; clip[c * 4 + 2] = mz0; clip[c * 4 + 3] = mz1;
        planeCount[slotIndex] = (byte)kept;
        return true;
    }

    /// <summary>Keeps the part of convex polygon <paramref name="src"/> where u . p >= lim.</summary>
    private static int ClipHalf(ReadOnlySpan<Vector2> src, int n, Span<Vector2> dst, Vector2 u, float lim)
    {
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            var a = src[i];
            var b = src[(i + 1) % n];
            float da = Vector2.Dot(u, a) - lim, db = Vector2.Dot(u, b) - lim;
            if (da >= 0) dst[m++] = a;
            if ((da >= 0) != (db >= 0)) dst[m++] = a + (b - a) * (da / (da - db));
        }
        return m;
    }

    private static float DistanceToBox(float px, float pz, float x0, float x1, float z0, float z1)
    {
        float dx = Math.Max(0f, Math.Max(x0 - px, px - x1));
        float dz = Math.Max(0f, Math.Max(z0 - pz, pz - z1));
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    private static void Seed(float[] box, float[] dist, int c, float px, float pz, float x0, float x1, float z0, float z1)
    {
        float v = DistanceToBox(px, pz, x0, x1, z0, z1);
        if (v >= dist[c]) return;
        dist[c] = v;
        box[c * 4] = x0; box[c * 4 + 1] = x1; box[c * 4 + 2] = z0; box[c * 4 + 3] = z1;
    }

    /// <summary>Takes a neighbour's nearest blocker when it is nearer to this cell's centre than its own.</summary>
    private static void Take(float[] box, float[] dist, int c, int from, float px, float pz)
    {
        if (dist[from] == float.MaxValue) return;
        int o = from * 4;
        Seed(box, dist, c, px, pz, box[o], box[o + 1], box[o + 2], box[o + 3]);
    }

    // ---- polygons ----------------------------------------------------------------------------

    private static void BuildPolygons(NavMeshData mesh, NavBuildSettings s)
    {
        int w = mesh.Width, d = mesh.Depth;
        int maxSide = s.MaxPolygonCells;
        var links = mesh.CellLink;
        var polys = new List<NavPolygon>();
        var polyCells = new List<int>();
        var row = new List<int>();
        var nextRow = new List<int>();
        for (int cz = 0; cz < d; cz++)
        for (int cx = 0; cx < w; cx++)
        {
            int col = cz * w + cx;
            for (int c = mesh.ColumnStart[col]; c < mesh.ColumnStart[col + 1]; c++)
            {
                if (mesh.CellPoly[c] != -1) continue;
                int area = mesh.CellArea[c];
                int id = polys.Count;
                row.Clear();
                row.Add(c);
                mesh.CellPoly[c] = id;
                // Cells cut only square to the axes (or not at all) group into rectangles: along a row while
                // each shared side is whole on both cells and the cut in z is the same, then row on row
                // while each cell below reaches the row line and matches the cell above in x. A cell cut
                // on a slant (by a blocker's corner) is a polygon of its own.
                var clip = mesh.CellClip;
                const float e = 1e-5f;
                bool axis = mesh.CellClipSlot[c] < 0;
                float rz0 = clip[c * 4 + 2], rz1 = clip[c * 4 + 3];
                for (int cur = c; axis && row.Count < maxSide;)
                {
                    int n = links[cur * 4 + 0];
                    if (n < 0 || mesh.CellPoly[n] != -1 || mesh.CellArea[n] != area || mesh.CellClipSlot[n] >= 0) break;
                    float line = mesh.OriginX + (cx + row.Count) * mesh.CellSize;
                    if (clip[cur * 4 + 1] < line - e || clip[n * 4] > line + e || MathF.Abs(clip[n * 4 + 2] - rz0) > e || MathF.Abs(clip[n * 4 + 3] - rz1) > e) break;
                    row.Add(n);
                    mesh.CellPoly[n] = id;
                    cur = n;
                }
                int cellStart = polyCells.Count;
                polyCells.AddRange(row);
                float minY = float.MaxValue, maxY = float.MinValue;
                foreach (int rc in row) { minY = Math.Min(minY, mesh.CellY[rc]); maxY = Math.Max(maxY, mesh.CellY[rc]); }
                float minX = clip[row[0] * 4], maxX = clip[row[^1] * 4 + 1], top = rz1;
                int h = 1;
                while (axis && h < maxSide && cz + h < d)
                {
                    float line = mesh.OriginZ + (cz + h) * mesh.CellSize;
                    if (top < line - e) break;
                    nextRow.Clear();
                    bool ok = true;
                    float nextTop = 0;
                    for (int i = 0; i < row.Count && ok; i++)
                    {
                        int n = links[row[i] * 4 + 1];
                        ok = n >= 0 && mesh.CellPoly[n] == -1 && mesh.CellArea[n] == area && (i == 0 || links[nextRow[i - 1] * 4 + 0] == n)
                            && mesh.CellClipSlot[n] < 0 && clip[n * 4 + 2] <= line + e
                            && MathF.Abs(clip[n * 4] - clip[row[i] * 4]) <= e && MathF.Abs(clip[n * 4 + 1] - clip[row[i] * 4 + 1]) <= e;
                        if (ok && i == 0) nextTop = clip[n * 4 + 3];
                        ok = ok && MathF.Abs(clip[n * 4 + 3] - nextTop) <= e;
                        if (ok) nextRow.Add(n);
                    }
                    if (!ok) break;
                    foreach (int rc in nextRow)
                    {
                        mesh.CellPoly[rc] = id;
                        minY = Math.Min(minY, mesh.CellY[rc]); maxY = Math.Max(maxY, mesh.CellY[rc]);
                    }
                    polyCells.AddRange(nextRow);
                    (row, nextRow) = (nextRow, row);
                    top = nextTop;
                    h++;
                }
                polys.Add(new NavPolygon
                {
                    X0 = cx, Z0 = cz, X1 = cx + row.Count, Z1 = cz + h, Area = area, CellStart = cellStart, MinY = minY, MaxY = maxY,
                    MinX = minX, MaxX = maxX, MinZ = rz0, MaxZ = top,
                });
            }
        }
        for (int c = 0; c < mesh.CellPoly.Length; c++)
            if (mesh.CellPoly[c] == -2) mesh.CellPoly[c] = -1;
        mesh.Polys = polys.ToArray();
        mesh.PolyCells = polyCells.ToArray();
    }

    private static void BuildPortals(NavMeshData mesh)
    {
        var portals = new List<NavPortal>();
        for (int pi = 0; pi < mesh.Polys.Length; pi++)
        {
            ref var p = ref mesh.Polys[pi];
            p.PortalStart = portals.Count;
            int w = p.X1 - p.X0, h = p.Z1 - p.Z0;
            for (int dir = 0; dir < 4; dir++)
            {
                int len = dir is 0 or 2 ? h : w;
                int runPoly = -1, runStart = 0;
                for (int i = 0; i <= len; i++)
                {
                    int np = -1;
                    if (i < len)
                    {
                        int lx = dir switch { 0 => w - 1, 2 => 0, _ => i };
                        int lz = dir switch { 1 => h - 1, 3 => 0, _ => i };
                        int cell = mesh.PolyCells[p.CellStart + lz * w + lx];
                        int n = mesh.CellLink[cell * 4 + dir];
                        np = n >= 0 ? mesh.CellPoly[n] : -1;
                    }
                    if (np == runPoly) continue;
                    if (runPoly >= 0 && Shared(mesh, p, mesh.Polys[runPoly], dir, runStart, i, out var a, out var b))
                    {
                        // Side segment a-b (a towards the side's start) in world coordinates.
                        switch (dir)
                        {
                            case 0: portals.Add(new NavPortal { To = runPoly, Left = b, Right = a }); break;
                            case 2: portals.Add(new NavPortal { To = runPoly, Left = a, Right = b }); break;
                            case 1: portals.Add(new NavPortal { To = runPoly, Left = a, Right = b }); break;
                            default: portals.Add(new NavPortal { To = runPoly, Left = b, Right = a }); break;
                        }
                    }
                    runPoly = np;
                    runStart = i;
                }
            }
            p.PortalCount = portals.Count - p.PortalStart;
        }
        mesh.Portals = portals.ToArray();
    }

    /// <summary>Narrowest portal kept: two cut cells that only touch at a point are not joined.</summary>
    private const float MinPortal = 0.002f;

    /// <summary>
    /// The part of polygon <paramref name="p"/>'s side <paramref name="dir"/> over cells [from, to) along it
    /// that both it and <paramref name="q"/> reach; false when either rectangle stops short of the side
    /// line or the shared piece is too short.
    /// </summary>
    private static bool Shared(NavMeshData m, in NavPolygon p, in NavPolygon q, int dir, int from, int to, out Vector2 a, out Vector2 b)
    {
        float cs = m.CellSize, e = cs * 1e-4f;
        a = b = default;
        if (dir is 0 or 2)
        {
            float x = m.OriginX + (dir == 0 ? p.X1 : p.X0) * cs;
            bool touches = dir == 0 ? p.MaxX >= x - e && q.MinX <= x + e : p.MinX <= x + e && q.MaxX >= x - e;
            float z0 = Math.Max(m.OriginZ + (p.Z0 + from) * cs, Math.Max(p.MinZ, q.MinZ));
            float z1 = Math.Min(m.OriginZ + (p.Z0 + to) * cs, Math.Min(p.MaxZ, q.MaxZ));
            if (!touches || !Planes(m, p, q, new Vector2(x, z0), new Vector2(x, z1), out a, out b)) return false;
        }
        else
        {
            float z = m.OriginZ + (dir == 1 ? p.Z1 : p.Z0) * cs;
            bool touches = dir == 1 ? p.MaxZ >= z - e && q.MinZ <= z + e : p.MinZ <= z + e && q.MaxZ >= z - e;
            float x0 = Math.Max(m.OriginX + (p.X0 + from) * cs, Math.Max(p.MinX, q.MinX));
            float x1 = Math.Min(m.OriginX + (p.X0 + to) * cs, Math.Min(p.MaxX, q.MaxX));
            if (!touches || !Planes(m, p, q, new Vector2(x0, z), new Vector2(x1, z), out a, out b)) return false;
        }
        return true;
    }

    /// <summary>The piece of a-b inside both polygons' half-planes (only single cut cells have any); false when too short.</summary>
    private static bool Planes(NavMeshData m, in NavPolygon p, in NavPolygon q, Vector2 a, Vector2 b, out Vector2 ra, out Vector2 rb)
    {
        ra = rb = default;
        if (Vector2.Distance(a, b) < MinPortal) return false;
        float t0 = 0f, t1 = 1f;
        m.ClipToPlanes(m.PolyCells[p.CellStart], a, b, ref t0, ref t1);
        m.ClipToPlanes(m.PolyCells[q.CellStart], a, b, ref t0, ref t1);
        if ((t1 - t0) * Vector2.Distance(a, b) < MinPortal) return false;
        ra = a + (b - a) * t0;
        rb = a + (b - a) * t1;
        return true;
    }

    private static void BuildTiles(NavMeshData mesh)
    {
        int tc = NavMeshData.TileCells;
        mesh.TilesX = (mesh.Width + tc - 1) / tc;
        mesh.TilesZ = (mesh.Depth + tc - 1) / tc;
        var counts = new int[mesh.TilesX * mesh.TilesZ + 1];
        foreach (var p in mesh.Polys)
            for (int tz = p.Z0 / tc; tz <= (p.Z1 - 1) / tc; tz++)
            for (int tx = p.X0 / tc; tx <= (p.X1 - 1) / tc; tx++)
                counts[tz * mesh.TilesX + tx + 1]++;
        for (int i = 1; i < counts.Length; i++) counts[i] += counts[i - 1];
        var fill = (int[])counts.Clone();
        var items = new int[counts[^1]];
        for (int pi = 0; pi < mesh.Polys.Length; pi++)
        {
            var p = mesh.Polys[pi];
            for (int tz = p.Z0 / tc; tz <= (p.Z1 - 1) / tc; tz++)
            for (int tx = p.X0 / tc; tx <= (p.X1 - 1) / tc; tx++)
                items[fill[tz * mesh.TilesX + tx]++] = pi;
        }
        mesh.TileStart = counts;
        mesh.TilePolys = items;
    }
}
