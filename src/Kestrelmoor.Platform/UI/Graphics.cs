using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>A GPU texture the UI can show (a render texture, a loaded picture). The renderer provides it.</summary>
public interface IUiTexture
{
    /// <summary>The texture's GPU id; 0 while it does not exist.</summary>
    uint TextureId { get; }
    int Width { get; }
    int Height { get; }

    /// <summary>True for textures stored bottom row first (render targets).</summary>
    bool FlipVertically { get; }
}

/// <summary>A texture made elsewhere, described by its id and size.</summary>
public sealed class UiTexture : IUiTexture
{
    public UiTexture(uint textureId, int width, int height, bool flipVertically = false)
    {
        TextureId = textureId;
        Width = width;
        Height = height;
        FlipVertically = flipVertically;
    }

    public uint TextureId { get; set; }
    public int Width { get; set; }
    public int Height { get; set; }
    public bool FlipVertically { get; set; }
}

/// <summary>A picture for an image: a region of a texture (in pixels, top-left origin).</summary>
public sealed class Sprite
{
    public Sprite(IUiTexture texture, UiRect? region = null, string name = "Sprite")
    {
        Texture = texture;
        Region = region ?? new UiRect(0f, 0f, texture.Width, texture.Height);
        Name = name;
    }

    public IUiTexture Texture { get; }
    public UiRect Region { get; }
    public string Name { get; }
    public override string ToString() => Name;
}

/// <summary>Shapes an image draws without a sprite.</summary>
public enum ImageShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
}

public enum ImageType
{
    Simple,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

internal enum UiSourceKind
{
    White,
    Disc,
    Texture,
}

/// <summary>What a polygon samples: the solid white, the smooth disc, or a texture region.</summary>
internal readonly record struct UiSource(UiSourceKind Kind, IUiTexture? Texture = null, UiRect Region = default)
{
    public static readonly UiSource White = new(UiSourceKind.White);
    public static readonly UiSource Disc = new(UiSourceKind.Disc);
}

/// <summary>The drawing back end the graphics describe themselves to (the raylib renderer in the desktop host).</summary>
internal interface IUiPainter
{
    /// <summary>Clips what follows to a screen rectangle, or not at all.</summary>
    void SetClip(UiRect? screenClip);

    /// <summary>A convex polygon in screen pixels; uvs are 0..1 within the source, v up.</summary>
    void Polygon(in UiSource source, ReadOnlySpan<Vector2> screen, ReadOnlySpan<Vector2> uvs, Vector4 color);

    /// <summary>One glyph with its pen on the baseline at <paramref name="pen"/> (local units).</summary>
    void Glyph(FontFace face, int codepoint, float fontSize, Vector2 pen, in Matrix3x2 localToScreen, Vector4 color);
}

/// <summary>
/// Something drawn on a canvas: a colour, a hit-test flag and the geometry of its subclass. Objects draw
/// in hierarchy order (a parent before its children, siblings in order), so later ones lie on top.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    public Vector4 Color { get; set; } = UiColor.White;

    /// <summary>Whether pointers hit this graphic (and so the controls on it and above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform
    {
        get
        {
            if (_rect == null || _rect.IsDestroyed) _rect = SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
            return _rect;
        }
    }

    /// <summary>Colour with alpha only: a shortcut for fades.</summary>
    public float Alpha
    {
        get => Color.W;
        set => Color = new Vector4(Color.X, Color.Y, Color.Z, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Whether a screen point hits this graphic.</summary>
    public virtual bool HitTest(Vector2 screen) => RectTransform.ContainsScreenPoint(screen);

    internal abstract void Populate(IUiPainter painter, float alpha);

    protected override void Awake()
    {
        _ = RectTransform;
    }

    internal static Vector4 Tint(Vector4 c, float alpha) => new(c.X, c.Y, c.Z, c.W * alpha);
}

/// <summary>
/// A coloured rectangle, rounded rectangle, circle or sprite, optionally filled part-way (horizontally,
/// vertically or radially) for bars and cool-down clocks.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Corner radius of <see cref="ImageShape.RoundedRectangle"/> in local units.</summary>
    public float CornerRadius { get; set; } = 12f;

    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    /// <summary>Part shown when filled, 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }

    /// <summary>Keeps a sprite's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    internal override void Populate(IUiPainter painter, float alpha)
    {
        var color = Tint(Color, alpha);
        if (color.W <= 0f) return;
        var rt = RectTransform;
        var rect = rt.Rect;
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        var m = rt.LocalToScreen;
        if (Sprite is { } sprite)
        {
            if (PreserveAspect && sprite.Region.Width > 0 && sprite.Region.Height > 0) rect = FitAspect(rect, sprite.Region.Width / sprite.Region.Height);
            var src = new UiSource(UiSourceKind.Texture, sprite.Texture, sprite.Region);
            ShapeGeometry.EmitQuad(painter, src, rect, m, 0f, 0f, 1f, 1f, 0f, 0f, 1f, 1f, FillSpec(), color);
            return;
        }
        switch (Shape)
        {
            case ImageShape.Circle:
                ShapeGeometry.EmitQuad(painter, UiSource.Disc, rect, m, 0f, 0f, 1f, 1f, 0f, 0f, 1f, 1f, FillSpec(), color);
                break;
            case ImageShape.RoundedRectangle when CornerRadius > 0f:
                ShapeGeometry.EmitRounded(painter, rect, m, CornerRadius, FillSpec(), color);
                break;
            default:
                ShapeGeometry.EmitQuad(painter, UiSource.White, rect, m, 0f, 0f, 1f, 1f, 0f, 0f, 1f, 1f, FillSpec(), color);
                break;
        }
    }

    private Fill FillSpec() => Type == ImageType.Filled ? new Fill(true, FillMethod, FillOrigin, FillClockwise, _fillAmount) : default;

    private static UiRect FitAspect(UiRect r, float aspect)
    {
        float ra = r.Width / r.Height;
        if (ra > aspect)
        {
            float w = r.Height * aspect;
            return new UiRect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new UiRect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }
}

/// <summary>Shows a whole texture, e.g. a render texture of a camera, with an optional UV window.</summary>
public sealed class RawImage : Graphic
{
    public IUiTexture? Texture { get; set; }

    /// <summary>Part of the texture shown, in 0..1 with v up.</summary>
    public UiRect UvRect { get; set; } = new(0f, 0f, 1f, 1f);

    internal override void Populate(IUiPainter painter, float alpha)
    {
        var color = Tint(Color, alpha);
        if (color.W <= 0f) return;
        var rt = RectTransform;
        var rect = rt.Rect;
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        var uv = UvRect;
        var src = Texture is { TextureId: not 0 } tex
            ? new UiSource(UiSourceKind.Texture, tex, new UiRect(0f, 0f, tex.Width, tex.Height))
            : UiSource.White;
        ShapeGeometry.EmitQuad(painter, src, rect, rt.LocalToScreen, 0f, 0f, 1f, 1f, uv.X, uv.Y, uv.XMax, uv.YMax, default, color);
    }
}

/// <summary>Clips the children of its object (drawing and hit tests) to its rectangle on screen.</summary>
public sealed class Mask : Component
{
    /// <summary>Whether the graphic on the mask's own object is drawn.</summary>
    public bool ShowMaskGraphic { get; set; } = true;
}

internal readonly record struct Fill(bool On, FillMethod Method, int Origin, bool Clockwise, float Amount);

/// <summary>Polygons of the image shapes, clipped to a fill region in the rectangle's 0..1 space.</summary>
internal static class ShapeGeometry
{
    public static void EmitRounded(IUiPainter painter, UiRect rect, in Matrix3x2 m, float radius, Fill fill, Vector4 color)
    {
        float r = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) * 0.5f);
        float ax = r / rect.Width, ay = r / rect.Height;
        Span<float> nx = stackalloc float[] { 0f, ax, 1f - ax, 1f };
        Span<float> ny = stackalloc float[] { 0f, ay, 1f - ay, 1f };
        Span<float> uv = stackalloc float[] { 0f, 0.5f, 0.5f, 1f };
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                if (nx[i + 1] - nx[i] <= 1e-6f || ny[j + 1] - ny[j] <= 1e-6f) continue;
                EmitQuad(painter, UiSource.Disc, rect, m, nx[i], ny[j], nx[i + 1], ny[j + 1], uv[i], uv[j], uv[i + 1], uv[j + 1], fill, color);
            }
        }
    }

    /// <summary>One quad spanning [n0, n1] of the rectangle with uvs [u0, u1], clipped to the fill.</summary>
    public static void EmitQuad(IUiPainter painter, in UiSource src, UiRect rect, in Matrix3x2 m,
        float nx0, float ny0, float nx1, float ny1, float u0, float v0, float u1, float v1, Fill fill, Vector4 color)
    {
        Span<Vector2> poly = stackalloc Vector2[24];
        Span<Vector2> tmp = stackalloc Vector2[24];
        if (!fill.On)
        {
            poly[0] = new Vector2(nx0, ny0);
            poly[1] = new Vector2(nx1, ny0);
            poly[2] = new Vector2(nx1, ny1);
            poly[3] = new Vector2(nx0, ny1);
            Emit(painter, src, rect, m, poly[..4], nx0, ny0, nx1, ny1, u0, v0, u1, v1, color);
            return;
        }
        float a = fill.Amount;
        if (a <= 0f) return;
        if (fill.Method != FillMethod.Radial360 || a >= 1f)
        {
            poly[0] = new Vector2(nx0, ny0);
            poly[1] = new Vector2(nx1, ny0);
            poly[2] = new Vector2(nx1, ny1);
            poly[3] = new Vector2(nx0, ny1);
            int n = 4;
            if (fill.Method == FillMethod.Horizontal)
                n = fill.Origin == 1 ? Clip(poly, n, tmp, new Vector2(1f, 0f), -(1f - a)) : Clip(poly, n, tmp, new Vector2(-1f, 0f), a);
            else if (fill.Method == FillMethod.Vertical)
                n = fill.Origin == 1 ? Clip(poly, n, tmp, new Vector2(0f, 1f), -(1f - a)) : Clip(poly, n, tmp, new Vector2(0f, -1f), a);
            if (n >= 3) Emit(painter, src, rect, m, poly[..n], nx0, ny0, nx1, ny1, u0, v0, u1, v1, color);
            return;
        }
        // Radial: the covered angles run from the origin direction, clockwise or not, by amount x 360
        // degrees; split into pieces of at most 180 degrees so that each piece is convex.
        float start = fill.Origin switch { 1 => 0f, 2 => MathF.PI * 0.5f, 3 => MathF.PI, _ => -MathF.PI * 0.5f };
        float sweep = a * MathF.Tau;
        float from = fill.Clockwise ? start - sweep : start;
        float to = fill.Clockwise ? start : start + sweep;
        int pieces = sweep > MathF.PI ? 2 : 1;
        float step = (to - from) / pieces;
        var c = new Vector2(0.5f, 0.5f);
        for (int p = 0; p < pieces; p++)
        {
            float a0 = from + step * p, a1 = a0 + step;
            poly[0] = new Vector2(nx0, ny0);
            poly[1] = new Vector2(nx1, ny0);
            poly[2] = new Vector2(nx1, ny1);
            poly[3] = new Vector2(nx0, ny1);
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            // Inside when cross(d0, p - c) >= 0 and cross(p - c, d1) >= 0.
            var n0 = new Vector2(-d0.Y, d0.X);
            var n1 = new Vector2(d1.Y, -d1.X);
            int n = Clip(poly, 4, tmp, n0, -Vector2.Dot(n0, c));
            if (n >= 3) n = Clip(poly, n, tmp, n1, -Vector2.Dot(n1, c));
            if (n >= 3) Emit(painter, src, rect, m, poly[..n], nx0, ny0, nx1, ny1, u0, v0, u1, v1, color);
        }
    }

    // Keeps the part of the polygon where dot(normal, p) + offset >= 0 (Sutherland-Hodgman).
    internal static int Clip(Span<Vector2> poly, int count, Span<Vector2> tmp, Vector2 normal, float offset)
    {
        int o = 0;
        for (int i = 0; i < count; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % count];
            float da = Vector2.Dot(normal, a) + offset;
            float db = Vector2.Dot(normal, b) + offset;
            if (da >= 0f) tmp[o++] = a;
            if ((da >= 0f) != (db >= 0f))
            {
                float t = da / (da - db);
                tmp[o++] = a + (b - a) * t;
            }
            if (o >= tmp.Length - 1) break;
        }
        tmp[..o].CopyTo(poly);
        return o;
    }

    private static void Emit(IUiPainter painter, in UiSource src, UiRect rect, in Matrix3x2 m, ReadOnlySpan<Vector2> poly,
        float nx0, float ny0, float nx1, float ny1, float u0, float v0, float u1, float v1, Vector4 color)
    {
        Span<Vector2> pts = stackalloc Vector2[poly.Length];
        Span<Vector2> uvs = stackalloc Vector2[poly.Length];
        float sx = nx1 - nx0, sy = ny1 - ny0;
        for (int i = 0; i < poly.Length; i++)
        {
            var n = poly[i];
            pts[i] = Vector2.Transform(new Vector2(rect.X + n.X * rect.Width, rect.Y + n.Y * rect.Height), m);
            float tu = sx > 0f ? (n.X - nx0) / sx : 0f;
            float tv = sy > 0f ? (n.Y - ny0) / sy : 0f;
            uvs[i] = new Vector2(u0 + (u1 - u0) * tu, v0 + (v1 - v0) * tv);
        }
        painter.Polygon(src, pts, uvs, color);
    }
}
