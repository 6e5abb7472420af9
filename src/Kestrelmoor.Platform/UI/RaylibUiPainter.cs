/*
 * Turns UI polygons and glyphs into textured triangles that queue in a mesh and go to the GPU in
 * batches. BeginFrame has to come first: it builds the atlas once, draws what raylib has queued
 * and empties the mesh. Polygon and Glyph then append under the clip last set, and EndFrame draws
 * what is left. Flush also runs mid-frame, when the mesh can't hold the next shape or the glyph
 * area is full, so one frame can take several uploads. Solid shapes, discs and text use the same
 * texture id, which lets neighbours in draw order share a call.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;

namespace Kestrelmoor.Platform;

/// <summary>
/// Draws the UI through raylib's GPU layer. Shapes and glyphs share one atlas texture (a white block, a
/// smooth disc and the glyphs rasterised on first use at the exact pixel size) and all of a frame's
/// triangles collect in one vertex array (<see cref="UiMesh"/>, which also applies the masks' clip
/// rectangles), uploaded once and drawn with one call per texture run at the end of the frame.
/// </summary>
internal sealed class RaylibUiPainter : IUiPainter, IDisposable
{
    private const int AtlasSize = 2048;
    private const int DiscSize = 128;
    /// <summary>
    /// Starts clear of the 4 by 4 white block at the origin; the disc covers x 8 to 135 and y 0 to
    /// 127.
    /// </summary>
    private const int DiscX = 8, DiscY = 0;
    private const int GlyphAreaY = DiscSize + 4;

    // Each flush writes the next set, so an upload never waits on a draw the driver still holds.
    private const int BufferSets = 3;

    /// <summary>
    /// The pixel size is part of the key, so one letter shown at 20 and at 30 pixels takes two
    /// atlas slots.
    /// </summary>
    private readonly Dictionary<(FontFace Face, int Cp, int Px), GlyphSlot> _glyphs = new();
    private readonly UiMesh _mesh = new();
    private readonly GpuSet[] _sets = new GpuSet[BufferSets];
    /// <summary>
    /// Vertices each buffer set can hold; 0 while no sets exist.
    /// </summary>
    private int _setCapacity;
    private int _nextSet;
    private Texture2D _atlas;
    private bool _ready;
    /// <summary>
    /// Next free texel on the current glyph row, the row's top, and the tallest glyph placed on it
    /// so far.
    /// </summary>
    private int _shelfX, _shelfY = GlyphAreaY, _shelfH;

    /// <summary>Shapes and glyphs put into the last frame's batch (after clipping and culling).</summary>
    public int Primitives { get; private set; }

    /// <summary>Draw calls the last frame took.</summary>
    public int Batches { get; private set; }

    /// <summary>Triangles the last frame drew (a software rasteriser's set-up cost grows with them).</summary>
    public int Triangles { get; private set; }

    /// <summary>Time spent uploading and issuing the draw calls since the counter was reset.</summary>
    public double DriverMilliseconds { get; set; }

    /// <summary>
    /// Position and size in atlas texels, with the bitmap's offset from the pen in pixels. Zero
    /// width or height means there is nothing to draw.
    /// </summary>
    private readonly record struct GlyphSlot(int X, int Y, int W, int H, int OffsetX, int OffsetY);

    private struct GpuSet
    {
        public uint Vao, Vbo, Ebo;
    }

    public void BeginFrame()
    {
        // Created here rather than in a constructor because a texture needs an open window's
        // graphics context.
        if (!_ready) CreateAtlas();
        Primitives = 0;
        Batches = 0;
        Triangles = 0;
        // Whatever raylib has queued lies under the UI.
        Rlgl.DrawRenderBatchActive();
        _mesh.Clear();
        _mesh.SetClip(null);
    }

    public void EndFrame()
    {
        Flush();
        _mesh.SetClip(null);
    }

    /// <summary>
    /// Needs no flush: the mesh clips shapes as they are added, so those already queued keep the
    /// clip they were added under.
    /// </summary>
    public void SetClip(UiRect? clip) => _mesh.SetClip(clip);

    public void Polygon(in UiSource source, ReadOnlySpan<Vector2> screen, ReadOnlySpan<Vector2> uvs, Vector4 color)
    {
        // Spare uvs are ignored, but each corner needs one.
        if (screen.Length < 3 || uvs.Length < screen.Length) return;
        var c = ToColor(color);
        if (c.A == 0) return;
        uint tex;
        // Lives on the stack, so callers must keep the corner count small.
        Span<Vector2> t = stackalloc Vector2[screen.Length];
        switch (source.Kind)
        {
            // A texture source whose texture is null or has id 0 falls through to the default case
            // and is drawn as a plain coloured shape.
            case UiSourceKind.Texture when source.Texture is { TextureId: not 0 } tx:
                tex = tx.TextureId;
                float tw = Math.Max(1, tx.Width), th = Math.Max(1, tx.Height);
                var reg = source.Region;
                for (int i = 0; i < t.Length; i++)
                {
                    // Uvs are fractions of the region with Y up, while texels count down from the
                    // top, so uv Y = 1 lands on the region's first row.
                    float px = reg.X + uvs[i].X * reg.Width;
                    float py = reg.Y + (1f - uvs[i].Y) * reg.Height;
                    float ty = py / th;
                    t[i] = new Vector2(px / tw, tx.FlipVertically ? 1f - ty : ty);
                }
                break;
            case UiSourceKind.Disc:
                tex = _atlas.Id;
                // Runs from the centre of the disc's first texel to the centre of its last (x 8.5
                // to 135.5), so bilinear filtering reads no texel outside it.
                for (int i = 0; i < t.Length; i++)
                    t[i] = new Vector2((DiscX + 0.5f + uvs[i].X * (DiscSize - 1)) / AtlasSize, (DiscY + 0.5f + (1f - uvs[i].Y) * (DiscSize - 1)) / AtlasSize);
                break;
            default:
                tex = _atlas.Id;
                // The middle of the 4 by 4 white block, where all filtered neighbours are white
                // too.
                var white = new Vector2(2f / AtlasSize, 2f / AtlasSize);
                for (int i = 0; i < t.Length; i++) t[i] = white;
                break;
        }
        // Must precede the add, because Flush empties the mesh.
        if (!_mesh.Fits(screen.Length)) Flush();
        if (_mesh.AddPolygon(tex, screen, t, c.R, c.G, c.B, c.A)) Primitives++;
    }

    public void Glyph(FontFace face, int codepoint, float fontSize, Vector2 pen, in Matrix3x2 localToScreen, Vector4 color)
    {
        // Screen pixels per local unit, taken from the length of the transformed X axis, so
        // rotation doesn't affect it.
        float ppu = new Vector2(localToScreen.M11, localToScreen.M12).Length();
        if (ppu <= 0f) return;
        var c = ToColor(color);
        if (c.A == 0) return;
        // Font size 20 at 1.5 pixels per unit rasterises at 30 pixels. Outside 4 to 256 the
        // nearest limit is used and the quad is scaled: size 400 at 1 pixel per unit stretches a
        // 256-pixel glyph by 1.5625.
        int px = Math.Clamp((int)MathF.Round(fontSize * ppu), 4, 256);
        // Has to run before the atlas coordinates are worked out, since it may flush and hand out
        // the glyph area afresh.
        if (!TryGlyph(face, codepoint, px, out var g) || g.W == 0 || g.H == 0) return;
        float unit = fontSize / px; // local units per rasterised pixel
        float ascent = face.AscentPixels(px);
        float left = pen.X + g.OffsetX * unit;
        // The pen sits on the baseline with Y up, while the offset counts down from the top of the
        // line. With ascent 24, offset 6 and unit 0.5, the top is 9 above the pen.
        float top = pen.Y + (ascent - g.OffsetY) * unit;
        float right = left + g.W * unit, bottom = top - g.H * unit;
        float u0 = (float)g.X / AtlasSize, v0 = (float)g.Y / AtlasSize;
        float u1 = (float)(g.X + g.W) / AtlasSize, v1 = (float)(g.Y + g.H) / AtlasSize;
        if (!_mesh.Fits(4)) Flush();
        if (localToScreen.M12 == 0f && localToScreen.M21 == 0f)
        {
            // Unrotated text (nearly all of it): the glyph's top-left texel at the rectangle's top-left.
            var a = Vector2.Transform(new Vector2(left, top), localToScreen);
            var b = Vector2.Transform(new Vector2(right, bottom), localToScreen);
            // Local Y points up and screen Y down, so the transformed corners are sorted again to
            // get the screen's top-left.
            var min = Vector2.Min(a, b);
            var max = Vector2.Max(a, b);
            if (_mesh.AddRect(_atlas.Id, min.X, min.Y, max.X, max.Y, u0, v0, u1, v1, c.R, c.G, c.B, c.A)) Primitives++;
            return;
        }
        Span<Vector2> p = stackalloc Vector2[4];
        Span<Vector2> t = stackalloc Vector2[4];
        // Corners go top-left, bottom-left, bottom-right, top-right; the texture coordinates below
        // must keep that order.
        p[0] = Vector2.Transform(new Vector2(left, top), localToScreen);
        p[1] = Vector2.Transform(new Vector2(left, bottom), localToScreen);
        p[2] = Vector2.Transform(new Vector2(right, bottom), localToScreen);
        p[3] = Vector2.Transform(new Vector2(right, top), localToScreen);
        t[0] = new Vector2(u0, v0);
        t[1] = new Vector2(u0, v1);
        t[2] = new Vector2(u1, v1);
        t[3] = new Vector2(u1, v0);
        if (_mesh.AddPolygon(_atlas.Id, p, t, c.R, c.G, c.B, c.A)) Primitives++;
    }

    // Uploads the batch into the next buffer set and draws it with raylib's default shader, one call per
    // texture run, then leaves the GPU state as raylib's own batch expects to find it.
    private unsafe void Flush()
    {
        if (_mesh.IndexCount == 0)
        {
            _mesh.Clear();
            return;
        }
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        // Passes the mesh's capacity, not its current fill, so batches of varying size don't
        // rebuild the buffers.
        EnsureSets(_mesh.VertexCapacity, _mesh.Indices.Length);
        var set = _sets[_nextSet];
        _nextSet = (_nextSet + 1) % BufferSets;
        uint shader = Rlgl.GetShaderIdDefault();
        int* locs = Rlgl.GetShaderLocsDefault();
        // Uses the matrices in force at the moment of the flush, so they must not change while
        // shapes are queued.
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.EnableShader(shader);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        // The default shader multiplies texture, vertex colour and this tint; white leaves the
        // first two unchanged.
        var tint = Vector4.One;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &tint, (int)ShaderUniformDataType.Vec4, 1);
        int unit = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);
        // Bound before the uploads because the index buffer binding belongs to the bound vertex
        // array.
        Rlgl.EnableVertexArray(set.Vao);
        fixed (UiVertex* v = _mesh.Vertices)
            Rlgl.UpdateVertexBuffer(set.Vbo, v, _mesh.VertexCount * UiVertex.Size, 0);
        fixed (ushort* ix = _mesh.Indices)
            Rlgl.UpdateVertexBufferElements(set.Ebo, ix, _mesh.IndexCount * sizeof(ushort), 0);
        Triangles += _mesh.IndexCount / 3;
        Rlgl.ActiveTextureSlot(0);
        foreach (var run in _mesh.Runs)
        {
            Rlgl.EnableTexture(run.Texture);
            // With a null pointer, the first argument counts indices into the bound index buffer.
            Rlgl.DrawVertexArrayElements(run.FirstIndex, run.IndexCount, null);
            Batches++;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _mesh.Clear();
        // CPU time of the calls, not GPU time. It adds up over flushes and frames, as BeginFrame
        // doesn't reset it.
        DriverMilliseconds += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    /// <summary>
    /// Rebuilds all the buffer sets together when either capacity is too small, and otherwise does
    /// nothing. Contents are not carried over; Flush uploads the whole batch afterwards.
    /// </summary>
    private unsafe void EnsureSets(int vertices, int indices)
    {
        if (_setCapacity >= vertices && _sets[0].Ebo != 0 && _indexCapacity >= indices) return;
        ReleaseSets();
        _setCapacity = vertices;
        // Leaves at least three indices per vertex: 1000 vertices with 1200 indices reserve 3000.
        _indexCapacity = Math.Max(indices, vertices * 3);
        int* locs = Rlgl.GetShaderLocsDefault();
        uint pos = (uint)locs[(int)ShaderLocationIndex.VertexPosition];
        uint uv = (uint)locs[(int)ShaderLocationIndex.VertexTexcoord01];
        uint col = (uint)locs[(int)ShaderLocationIndex.VertexColor];
        for (int i = 0; i < BufferSets; i++)
        {
            var s = new GpuSet { Vao = Rlgl.LoadVertexArray() };
            Rlgl.EnableVertexArray(s.Vao);
            s.Vbo = Rlgl.LoadVertexBuffer(null, _setCapacity * UiVertex.Size, true);
            // These offsets must match UiVertex: two position floats at byte 0, two texture floats
            // at 8, four colour bytes at 16.
            Rlgl.SetVertexAttribute(pos, 2, Rlgl.FLOAT, false, UiVertex.Size, 0);
            Rlgl.EnableVertexAttribute(pos);
            Rlgl.SetVertexAttribute(uv, 2, Rlgl.FLOAT, false, UiVertex.Size, 8);
            Rlgl.EnableVertexAttribute(uv);
            // Normalised, so bytes 0 to 255 reach the shader as 0 to 1.
            Rlgl.SetVertexAttribute(col, 4, Rlgl.UNSIGNED_BYTE, true, UiVertex.Size, 16);
            Rlgl.EnableVertexAttribute(col);
            // Loaded while the vertex array is bound, which records it as that array's index
            // buffer.
            s.Ebo = Rlgl.LoadVertexBufferElement(null, _indexCapacity * sizeof(ushort), true);
            Rlgl.DisableVertexArray();
            _sets[i] = s;
        }
        Rlgl.DisableVertexBuffer();
    }

    /// <summary>
    /// Size of each index buffer in 16-bit indices, not bytes.
    /// </summary>
    private int _indexCapacity;

    private void ReleaseSets()
    {
        for (int i = 0; i < BufferSets; i++)
        {
            var s = _sets[i];
            if (s.Vao != 0) Rlgl.UnloadVertexArray(s.Vao);
            if (s.Vbo != 0) Rlgl.UnloadVertexBuffer(s.Vbo);
            if (s.Ebo != 0) Rlgl.UnloadVertexBuffer(s.Ebo);
            // Cleared handles keep a second release from freeing them again and make EnsureSets
            // rebuild.
            _sets[i] = default;
        }
        _setCapacity = 0;
        _indexCapacity = 0;
    }

    private static RlColor ToColor(Vector4 c)
    {
        // Adding 0.5 rounds to nearest: 0.5 becomes 128, and an alpha of 0.001 becomes 0, which
        // makes the callers skip the shape.
        static byte B(float f) => (byte)(Math.Clamp(f, 0f, 1f) * 255f + 0.5f);
        return new RlColor(B(c.X), B(c.Y), B(c.Z), B(c.W));
    }

    private void CreateAtlas()
    {
        // Transparent white rather than transparent black, so filtered edges fade in alpha without
        // darkening.
        var img = Raylib.GenImageColor(AtlasSize, AtlasSize, new RlColor(255, 255, 255, 0));
        _atlas = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_atlas, TextureFilter.Bilinear);
        // The solid block for plain shapes.
        var white = new byte[4 * 4 * 4];
        Array.Fill(white, (byte)255);
        Raylib.UpdateTextureRec(_atlas, new RlRectangle(0, 0, 4, 4), white);
        // A disc with a smooth one-pixel edge for circles and rounded corners.
        var disc = new byte[DiscSize * DiscSize * 4];
        float r = DiscSize * 0.5f;
        for (int y = 0; y < DiscSize; y++)
        {
            for (int x = 0; x < DiscSize; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                // Coverage falls from 1 to 0 over the last texel of the radius: a texel centre
                // 63.5 from the middle of the 64 radius gets about half alpha.
                float a = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                int i = (y * DiscSize + x) * 4;
                disc[i] = disc[i + 1] = disc[i + 2] = 255;
                disc[i + 3] = (byte)(a * 255f + 0.5f);
            }
        }
        Raylib.UpdateTextureRec(_atlas, new RlRectangle(DiscX, DiscY, DiscSize, DiscSize), disc);
        _ready = true;
    }

    /// <summary>
    /// Finds a glyph's slot, or rasterises it and copies it into the atlas. An empty slot can come
    /// back with true, so callers must check its size as well.
    /// </summary>
    private unsafe bool TryGlyph(FontFace face, int cp, int px, out GlyphSlot slot)
    {
        if (_glyphs.TryGetValue((face, cp, px), out slot)) return true;
        GlyphInfo* info;
        fixed (byte* data = face.Data)
        {
            int code = cp;
            info = Raylib.LoadFontData(data, face.Data.Length, px, &code, 1, FontType.Default);
        }
        // The failure is remembered as an empty slot, so the font isn't parsed again for this
        // glyph at each draw.
        if (info == null) { slot = default; _glyphs[(face, cp, px)] = slot; return false; }
        try
        {
            var im = info[0].Image;
            int w = im.Width, h = im.Height;
            if (w <= 0 || h <= 0 || im.Data == null)
            {
                slot = new GlyphSlot(0, 0, 0, 0, info[0].OffsetX, info[0].OffsetY);
                _glyphs[(face, cp, px)] = slot;
                return true;
            }
            if (!Reserve(w, h, out int ax, out int ay))
            {
                // Slots handed out earlier are void after this. If the glyph doesn't fit even the
                // emptied area, it is not cached and the next draw tries again.
                ResetGlyphs();
                if (!Reserve(w, h, out ax, out ay)) { slot = default; return false; }
            }
            var rgba = new byte[w * h * 4];
            var src = (byte*)im.Data;
            for (int i = 0; i < w * h; i++)
            {
                // White with the glyph's coverage as alpha, so the vertex colour alone decides the
                // text colour.
                rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = 255;
                rgba[i * 4 + 3] = src[i];
            }
            Raylib.UpdateTextureRec(_atlas, new RlRectangle(ax, ay, w, h), rgba);
            slot = new GlyphSlot(ax, ay, w, h, info[0].OffsetX, info[0].OffsetY);
            _glyphs[(face, cp, px)] = slot;
            return true;
        }
        finally
        {
            // Frees the bitmap as well, so it must come after the copy into the atlas, on each way
            // out.
            Raylib.UnloadFontData(info, 1);
        }
    }

    /// <summary>
    /// Places glyphs left to right in rows. A 30-wide glyph at x = 2020 would end at 2051, so it
    /// opens a new row; if the old row began at 132 and its tallest glyph was 36, the new one
    /// begins at 169.
    /// </summary>
    private bool Reserve(int w, int h, out int x, out int y)
    {
        if (_shelfX + w + 1 > AtlasSize)
        {
            _shelfX = 0;
            _shelfY += _shelfH + 1;
            _shelfH = 0;
        }
        if (_shelfY + h + 1 > AtlasSize || w + 1 > AtlasSize) { x = y = 0; return false; }
        x = _shelfX;
        y = _shelfY;
        // The spare texel keeps filtering from blending neighbouring glyphs.
        _shelfX += w + 1;
        _shelfH = Math.Max(_shelfH, h);
        return true;
    }

    // The atlas is full: draw what is queued, then start the glyph area afresh.
    private void ResetGlyphs()
    {
        // Queued vertices still point at the old slots, so they must be drawn before new glyphs
        // overwrite those texels.
        Flush();
        _glyphs.Clear();
        _shelfX = 0;
        _shelfY = GlyphAreaY;
        _shelfH = 0;
    }

    public void Dispose()
    {
        // GPU objects can be released only while the window's graphics context exists.
        if (_ready && Raylib.IsWindowReady())
        {
            Raylib.UnloadTexture(_atlas);
            ReleaseSets();
        }
        _ready = false;
        _glyphs.Clear();
    }
}
