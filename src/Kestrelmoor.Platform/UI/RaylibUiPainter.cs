using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;

namespace Kestrelmoor.Platform;

/// <summary>
/// Draws the UI with raylib's batched quads. Shapes and glyphs share one atlas texture (a white block, a
/// smooth disc and the glyphs rasterised on first use at the exact pixel size), so a screen of widgets and
/// text goes out in very few draw calls; only other textures and clip changes split the batch.
/// </summary>
internal sealed class RaylibUiPainter : IUiPainter, IDisposable
{
    private const int AtlasSize = 2048;
    private const int DiscSize = 128;
    private const int DiscX = 8, DiscY = 0;
    private const int GlyphAreaY = DiscSize + 4;

    private readonly Dictionary<(FontFace Face, int Cp, int Px), GlyphSlot> _glyphs = new();
    private Texture2D _atlas;
    private bool _ready;
    private int _shelfX, _shelfY = GlyphAreaY, _shelfH;
    private bool _scissor;
    private uint _lastTexture = uint.MaxValue;

    public int Primitives { get; private set; }
    public int Batches { get; private set; }

    private readonly record struct GlyphSlot(int X, int Y, int W, int H, int OffsetX, int OffsetY);

    public void BeginFrame()
    {
        if (!_ready) CreateAtlas();
        Primitives = 0;
        Batches = 0;
        _lastTexture = uint.MaxValue;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
    }

    public void EndFrame()
    {
        SetClip(null);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    public void SetClip(UiRect? clip)
    {
        if (_scissor)
        {
            Raylib.EndScissorMode();
            _scissor = false;
            _lastTexture = uint.MaxValue;
            Batches++;
        }
        if (clip is { } c)
        {
            Raylib.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
            _scissor = true;
            _lastTexture = uint.MaxValue;
        }
    }

    public void Polygon(in UiSource source, ReadOnlySpan<Vector2> screen, ReadOnlySpan<Vector2> uvs, Vector4 color)
    {
        if (screen.Length < 3) return;
        uint tex;
        Span<Vector2> t = stackalloc Vector2[screen.Length];
        switch (source.Kind)
        {
            case UiSourceKind.Texture when source.Texture is { TextureId: not 0 } tx:
                tex = tx.TextureId;
                float tw = Math.Max(1, tx.Width), th = Math.Max(1, tx.Height);
                var reg = source.Region;
                for (int i = 0; i < uvs.Length; i++)
                {
                    float px = reg.X + uvs[i].X * reg.Width;
                    float py = reg.Y + (1f - uvs[i].Y) * reg.Height;
                    float ty = py / th;
                    t[i] = new Vector2(px / tw, tx.FlipVertically ? 1f - ty : ty);
                }
                break;
            case UiSourceKind.Disc:
                tex = _atlas.Id;
                for (int i = 0; i < uvs.Length; i++)
                    t[i] = new Vector2((DiscX + 0.5f + uvs[i].X * (DiscSize - 1)) / AtlasSize, (DiscY + 0.5f + (1f - uvs[i].Y) * (DiscSize - 1)) / AtlasSize);
                break;
            default:
                tex = _atlas.Id;
                var white = new Vector2(2f / AtlasSize, 2f / AtlasSize);
                for (int i = 0; i < t.Length; i++) t[i] = white;
                break;
        }
        var c = ToColor(color);
        Rlgl.CheckRenderBatchLimit(4 * (screen.Length - 2));
        Use(tex);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 1; i + 1 < screen.Length; i++)
        {
            Vertex(screen[0], t[0]);
            Vertex(screen[i], t[i]);
            Vertex(screen[i + 1], t[i + 1]);
            Vertex(screen[i + 1], t[i + 1]);
        }
        Rlgl.End();
        Primitives++;
    }

    public void Glyph(FontFace face, int codepoint, float fontSize, Vector2 pen, in Matrix3x2 localToScreen, Vector4 color)
    {
        float ppu = new Vector2(localToScreen.M11, localToScreen.M12).Length();
        if (ppu <= 0f) return;
        int px = Math.Clamp((int)MathF.Round(fontSize * ppu), 4, 256);
        if (!TryGlyph(face, codepoint, px, out var g) || g.W == 0 || g.H == 0) return;
        float unit = fontSize / px; // local units per rasterised pixel
        float ascent = face.AscentPixels(px);
        float left = pen.X + g.OffsetX * unit;
        float top = pen.Y + (ascent - g.OffsetY) * unit;
        float right = left + g.W * unit, bottom = top - g.H * unit;
        if (localToScreen.M12 == 0f && localToScreen.M21 == 0f)
        {
            // Unrotated text (nearly all of it): one textured rectangle per glyph, a single native call.
            var a = Vector2.Transform(new Vector2(left, top), localToScreen);
            var b = Vector2.Transform(new Vector2(right, bottom), localToScreen);
            var min = Vector2.Min(a, b);
            var size = Vector2.Abs(b - a);
            _lastTexture = _atlas.Id;
            Raylib.DrawTexturePro(_atlas, new RlRectangle(g.X, g.Y, g.W, g.H), new RlRectangle(min.X, min.Y, size.X, size.Y), Vector2.Zero, 0f, ToColor(color));
            Primitives++;
            return;
        }
        var p0 = Vector2.Transform(new Vector2(left, top), localToScreen);
        var p1 = Vector2.Transform(new Vector2(left, bottom), localToScreen);
        var p2 = Vector2.Transform(new Vector2(right, bottom), localToScreen);
        var p3 = Vector2.Transform(new Vector2(right, top), localToScreen);
        float u0 = (float)g.X / AtlasSize, v0 = (float)g.Y / AtlasSize;
        float u1 = (float)(g.X + g.W) / AtlasSize, v1 = (float)(g.Y + g.H) / AtlasSize;
        var c = ToColor(color);
        Rlgl.CheckRenderBatchLimit(4);
        Use(_atlas.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vertex(p0, new Vector2(u0, v0));
        Vertex(p1, new Vector2(u0, v1));
        Vertex(p2, new Vector2(u1, v1));
        Vertex(p3, new Vector2(u1, v0));
        Rlgl.End();
        Primitives++;
    }

    // rlgl starts a new draw call only when the texture differs from the current one; a flush (batch
    // full, scissor change) resets its texture, so the texture is always set again here.
    private void Use(uint tex)
    {
        Rlgl.SetTexture(tex);
        if (tex == _lastTexture) return;
        _lastTexture = tex;
        Batches++;
    }

    private static void Vertex(Vector2 p, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static RlColor ToColor(Vector4 c)
    {
        static byte B(float f) => (byte)(Math.Clamp(f, 0f, 1f) * 255f + 0.5f);
        return new RlColor(B(c.X), B(c.Y), B(c.Z), B(c.W));
    }

    private void CreateAtlas()
    {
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
                float a = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                int i = (y * DiscSize + x) * 4;
                disc[i] = disc[i + 1] = disc[i + 2] = 255;
                disc[i + 3] = (byte)(a * 255f + 0.5f);
            }
        }
        Raylib.UpdateTextureRec(_atlas, new RlRectangle(DiscX, DiscY, DiscSize, DiscSize), disc);
        _ready = true;
    }

    private unsafe bool TryGlyph(FontFace face, int cp, int px, out GlyphSlot slot)
    {
        if (_glyphs.TryGetValue((face, cp, px), out slot)) return true;
        GlyphInfo* info;
        fixed (byte* data = face.Data)
        {
            int code = cp;
            info = Raylib.LoadFontData(data, face.Data.Length, px, &code, 1, FontType.Default);
        }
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
                ResetGlyphs();
                if (!Reserve(w, h, out ax, out ay)) { slot = default; return false; }
            }
            var rgba = new byte[w * h * 4];
            var src = (byte*)im.Data;
            for (int i = 0; i < w * h; i++)
            {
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
            Raylib.UnloadFontData(info, 1);
        }
    }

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
        _shelfX += w + 1;
        _shelfH = Math.Max(_shelfH, h);
        return true;
    }

    // The atlas is full: draw what is queued, then start the glyph area afresh.
    private void ResetGlyphs()
    {
        Rlgl.DrawRenderBatchActive();
        _glyphs.Clear();
        _shelfX = 0;
        _shelfY = GlyphAreaY;
        _shelfH = 0;
    }

    public void Dispose()
    {
        if (_ready && Raylib.IsWindowReady()) Raylib.UnloadTexture(_atlas);
        _ready = false;
        _glyphs.Clear();
    }
}
