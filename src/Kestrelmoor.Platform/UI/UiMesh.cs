using System.Numerics;
using System.Runtime.InteropServices;

namespace Kestrelmoor.Platform;

/// <summary>One corner of a UI triangle: screen position, texture coordinate and colour (8-bit RGBA).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal struct UiVertex
{
    public float X, Y, U, V;
    public byte R, G, B, A;

    public const int Size = 20;
}

/// <summary>A stretch of the index list drawn with one texture.</summary>
internal readonly record struct UiDrawRun(uint Texture, int FirstIndex, int IndexCount);

/// <summary>
/// The triangles of a UI frame in one vertex array, grouped into runs of one texture each, so that a
/// whole screen goes to the GPU in a single upload and a draw call per texture change. Clip rectangles
/// are applied here on the CPU, so a mask neither flushes the batch nor changes GPU state; shapes and
/// glyphs wholly outside the clip, and fully transparent ones, are dropped before they cost any fill.
/// </summary>
internal sealed class UiMesh
{
    /// <summary>Indices are 16-bit, so one upload holds at most this many vertices.</summary>
    public const int MaxVertices = 65535;

    private const int MaxClipped = 16;

    private UiVertex[] _vertices;
    private ushort[] _indices;
    private readonly List<UiDrawRun> _runs = new();
    private int _runStart;
    private uint _runTexture;
    private bool _clip;
    private float _cx0, _cy0, _cx1, _cy1;

    public UiMesh(int vertexCapacity = 8192)
    {
        vertexCapacity = Math.Clamp(vertexCapacity, 64, MaxVertices);
        _vertices = new UiVertex[vertexCapacity];
        _indices = new ushort[vertexCapacity * 3 / 2];
    }

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public ReadOnlySpan<UiVertex> Vertices => _vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<ushort> Indices => _indices.AsSpan(0, IndexCount);

    /// <summary>Vertex capacity the GPU buffers must hold (grows, never past <see cref="MaxVertices"/>).</summary>
    public int VertexCapacity => _vertices.Length;

    /// <summary>The texture runs so far, the last one closed.</summary>
    public IReadOnlyList<UiDrawRun> Runs
    {
        get
        {
            CloseRun();
            return _runs;
        }
    }

    /// <summary>Starts an empty batch; the clip stays as it was.</summary>
    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        _runs.Clear();
        _runStart = 0;
    }

    /// <summary>
    /// Clips what follows to whole pixels, the same ones a GPU scissor of this rectangle would keep:
    /// from the floor of its corner over the ceiling of its size.
    /// </summary>
    public void SetClip(UiRect? clip)
    {
        _clip = clip.HasValue;
        if (clip is not { } c) return;
        _cx0 = MathF.Floor(c.X);
        _cy0 = MathF.Floor(c.Y);
        _cx1 = _cx0 + MathF.Ceiling(c.Width);
        _cy1 = _cy0 + MathF.Ceiling(c.Height);
    }

    /// <summary>Whether a primitive of this many corners fits without a flush.</summary>
    public bool Fits(int corners)
    {
        // Clipping a convex polygon to a rectangle adds at most one corner per side.
        return VertexCount + corners + (_clip ? 4 : 0) <= MaxVertices;
    }

    /// <summary>
    /// An axis-aligned rectangle from (x0, y0) to (x1, y1) in screen pixels, its texture coordinates
    /// running from (u0, v0) to (u1, v1) across it. Returns whether anything was added.
    /// </summary>
    public bool AddRect(uint texture, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, byte r, byte g, byte b, byte a)
    {
        if (a == 0 || x1 <= x0 || y1 <= y0) return false;
        if (_clip)
        {
            if (x1 <= _cx0 || x0 >= _cx1 || y1 <= _cy0 || y0 >= _cy1) return false;
            // Texture coordinates are linear across the rectangle, so a cut edge takes the lerped value.
            float du = (u1 - u0) / (x1 - x0), dv = (v1 - v0) / (y1 - y0);
            if (x0 < _cx0) { u0 += (_cx0 - x0) * du; x0 = _cx0; }
            if (x1 > _cx1) { u1 -= (x1 - _cx1) * du; x1 = _cx1; }
            if (y0 < _cy0) { v0 += (_cy0 - y0) * dv; y0 = _cy0; }
            if (y1 > _cy1) { v1 -= (y1 - _cy1) * dv; y1 = _cy1; }
        }
        Use(texture);
        Reserve(4, 6);
        int at = VertexCount;
        var vs = _vertices;
        vs[at] = new UiVertex { X = x0, Y = y0, U = u0, V = v0, R = r, G = g, B = b, A = a };
        vs[at + 1] = new UiVertex { X = x0, Y = y1, U = u0, V = v1, R = r, G = g, B = b, A = a };
        vs[at + 2] = new UiVertex { X = x1, Y = y1, U = u1, V = v1, R = r, G = g, B = b, A = a };
        vs[at + 3] = new UiVertex { X = x1, Y = y0, U = u1, V = v0, R = r, G = g, B = b, A = a };
        AddFan(at, 4);
        VertexCount = at + 4;
        return true;
    }

    /// <summary>A convex polygon in screen pixels with a texture coordinate per corner, drawn as a fan.</summary>
    public bool AddPolygon(uint texture, ReadOnlySpan<Vector2> screen, ReadOnlySpan<Vector2> texcoords, byte r, byte g, byte b, byte a)
    {
        int n = screen.Length;
        if (a == 0 || n < 3 || texcoords.Length < n) return false;
        Span<Vector2> pos = stackalloc Vector2[MaxClipped];
        Span<Vector2> uv = stackalloc Vector2[MaxClipped];
        scoped ReadOnlySpan<Vector2> corners = screen, coords = texcoords;
        if (_clip)
        {
            var min = screen[0];
            var max = screen[0];
            for (int i = 1; i < n; i++)
            {
                min = Vector2.Min(min, screen[i]);
                max = Vector2.Max(max, screen[i]);
            }
            if (max.X <= _cx0 || min.X >= _cx1 || max.Y <= _cy0 || min.Y >= _cy1) return false;
            if (min.X < _cx0 || max.X > _cx1 || min.Y < _cy0 || max.Y > _cy1)
            {
                if (n + 4 > MaxClipped) return false;
                screen.CopyTo(pos);
                texcoords[..n].CopyTo(uv);
                n = ClipEdge(pos, uv, n, 0, _cx0, true);
                n = ClipEdge(pos, uv, n, 0, _cx1, false);
                n = ClipEdge(pos, uv, n, 1, _cy0, true);
                n = ClipEdge(pos, uv, n, 1, _cy1, false);
                if (n < 3) return false;
                corners = pos[..n];
                coords = uv[..n];
            }
        }
        Use(texture);
        Reserve(n, 3 * (n - 2));
        int at = VertexCount;
        var vs = _vertices;
        for (int i = 0; i < n; i++)
            vs[at + i] = new UiVertex { X = corners[i].X, Y = corners[i].Y, U = coords[i].X, V = coords[i].Y, R = r, G = g, B = b, A = a };
        AddFan(at, n);
        VertexCount = at + n;
        return true;
    }

    // Keeps the part of the polygon on the inner side of x = limit (axis 0) or y = limit (axis 1),
    // interpolating the texture coordinates where an edge crosses (Sutherland-Hodgman).
    private static int ClipEdge(Span<Vector2> pos, Span<Vector2> uv, int count, int axis, float limit, bool keepAbove)
    {
        if (count < 3) return 0;
        Span<Vector2> op = stackalloc Vector2[MaxClipped];
        Span<Vector2> ou = stackalloc Vector2[MaxClipped];
        int o = 0;
        for (int i = 0; i < count; i++)
        {
            int j = i + 1 == count ? 0 : i + 1;
            float da = (axis == 0 ? pos[i].X : pos[i].Y) - limit;
            float db = (axis == 0 ? pos[j].X : pos[j].Y) - limit;
            if (!keepAbove) { da = -da; db = -db; }
            if (da >= 0f && o < MaxClipped) { op[o] = pos[i]; ou[o++] = uv[i]; }
            if ((da >= 0f) != (db >= 0f) && o < MaxClipped)
            {
                float t = da / (da - db);
                var p = Vector2.Lerp(pos[i], pos[j], t);
                // Land exactly on the clip line so that neighbouring pieces meet without a seam.
                if (axis == 0) p.X = limit; else p.Y = limit;
                op[o] = p;
                ou[o++] = Vector2.Lerp(uv[i], uv[j], t);
            }
        }
        op[..o].CopyTo(pos);
        ou[..o].CopyTo(uv);
        return o;
    }

    private void AddFan(int first, int corners)
    {
        var ix = _indices;
        int k = IndexCount;
        for (int i = 1; i + 1 < corners; i++)
        {
            ix[k++] = (ushort)first;
            ix[k++] = (ushort)(first + i);
            ix[k++] = (ushort)(first + i + 1);
        }
        IndexCount = k;
    }

    private void Use(uint texture)
    {
        if (IndexCount > _runStart && texture != _runTexture) CloseRun();
        _runTexture = texture;
    }

    private void CloseRun()
    {
        if (IndexCount <= _runStart) return;
        _runs.Add(new UiDrawRun(_runTexture, _runStart, IndexCount - _runStart));
        _runStart = IndexCount;
    }

    private void Reserve(int vertices, int indices)
    {
        if (VertexCount + vertices > _vertices.Length)
            Array.Resize(ref _vertices, Math.Min(MaxVertices, Math.Max(_vertices.Length * 2, VertexCount + vertices)));
        if (IndexCount + indices > _indices.Length)
            Array.Resize(ref _indices, Math.Max(_indices.Length * 2, IndexCount + indices));
    }
}
