/*
 * Gives the UI tests a running engine with one canvas, and a painter that keeps what it is told to
 * draw. Click and Drag queue pointer input on the host and run a frame after each change, so that
 * press, move and release are handled in separate frames. A test disposes the kit, which disposes
 * the host.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Platform.Tests.UI;

/// <summary>A headless host with a 1920x1080 canvas on a 1280x720 screen, and player-like pointer moves.</summary>
internal sealed class UiKit : IDisposable
{
    public UiKit()
    {
        // The host comes first, since the canvas is then created without being given one.
        Host = new HeadlessHost(new HeadlessOptions { Seed = 1 });
        Canvas = UiFactory.Canvas("Canvas");
        Root = Canvas.RectTransform;
    }

    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public RectTransform Root { get; }

    public static Vector2 Center(Component c) => c.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;

    public void Click(Vector2 at, int pointer = 0)
    {
        Host.Input.PointerDown(pointer, at);
        Host.RunFrame();
        Host.Input.PointerUp(pointer);
        Host.RunFrame();
    }

    /// <summary>Presses, moves in steps (one frame each) and optionally releases.</summary>
    public void Drag(int pointer, Vector2 from, Vector2 to, int steps = 8, bool release = true)
    {
        Host.Input.PointerDown(pointer, from);
        Host.RunFrame();
        for (int i = 1; i <= steps; i++)
        {
            // Counting from 1 to steps makes the last move land exactly on the target; the cast
            // keeps the division from truncating to zero.
            Host.Input.PointerMove(pointer, Vector2.Lerp(from, to, i / (float)steps));
            Host.RunFrame();
        }
        // Without a release the pointer stays down, and the caller has to lift it.
        if (!release) return;
        Host.Input.PointerUp(pointer);
        Host.RunFrame();
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Records what the graphics draw, for checking geometry without a window.</summary>
internal sealed class RecordingPainter : IUiPainter
{
    public List<(UiSource Source, Vector2[] Points, Vector2[] Uvs, Vector4 Color)> Polygons { get; } = new();
    public List<(int Codepoint, Vector2 Pen)> Glyphs { get; } = new();

    public void SetClip(UiRect? screenClip) { }

    /// <summary>
    /// Spans cannot be kept in a list, so the points are copied.
    /// </summary>
    public void Polygon(in UiSource source, ReadOnlySpan<Vector2> screen, ReadOnlySpan<Vector2> uvs, Vector4 color)
        => Polygons.Add((source, screen.ToArray(), uvs.ToArray(), color));

    public void Glyph(FontFace face, int codepoint, float fontSize, Vector2 pen, in Matrix3x2 localToScreen, Vector4 color)
        => Glyphs.Add((codepoint, pen));

    /// <summary>
    /// Sums the polygon areas by the shoelace formula; glyphs do not count. The absolute value
    /// makes the winding irrelevant.
    /// </summary>
    public float TotalArea()
    {
        float sum = 0f;
        foreach (var p in Polygons)
        {
            float a = 0f;
            for (int i = 0; i < p.Points.Length; i++)
            {
                var u = p.Points[i];
                var v = p.Points[(i + 1) % p.Points.Length];
                a += u.X * v.Y - v.X * u.Y;
            }
            sum += MathF.Abs(a) * 0.5f;
        }
        return sum;
    }
}
