/*
 * Holds the small values and helpers that the UI classes share: colours as vectors, rectangles,
 * nine-way alignment and listener lists. Colours stay floats until Pack turns them into bytes, and
 * rectangles are immutable, so clipping builds new ones: UISystem narrows a mask's clip with
 * Intersect and tests pointers with Contains. The two event classes work alike: adding or removing
 * a listener only marks the list as changed, and the next Invoke copies it to an array and calls
 * that copy. They take no lock, so calls on one event must not overlap across threads.
 */
using System.Globalization;
using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>Colours of the UI as RGBA in 0..1 (X red, Y green, Z blue, W alpha), with the named colours.</summary>
public static class UiColor
{
    public static readonly Vector4 White = new(1f, 1f, 1f, 1f);
    public static readonly Vector4 Black = new(0f, 0f, 0f, 1f);
    public static readonly Vector4 Clear = new(0f, 0f, 0f, 0f);
    public static readonly Vector4 Red = new(1f, 0f, 0f, 1f);
    public static readonly Vector4 Green = new(0f, 1f, 0f, 1f);
    public static readonly Vector4 Blue = new(0f, 0f, 1f, 1f);
    public static readonly Vector4 Yellow = new(1f, 0.92156863f, 0.015686275f, 1f);
    public static readonly Vector4 Gray = new(0.5f, 0.5f, 0.5f, 1f);
    public static readonly Vector4 Cyan = new(0f, 1f, 1f, 1f);
    public static readonly Vector4 Magenta = new(1f, 0f, 1f, 1f);

    public static Vector4 Rgba(float r, float g, float b, float a = 1f) => new(r, g, b, a);

    public static Vector4 Bytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// Replaces the alpha instead of multiplying it, and does not clamp it.
    /// </summary>
    public static Vector4 WithAlpha(Vector4 c, float a) => new(c.X, c.Y, c.Z, a);

    /// <summary>Parses "#RRGGBB", "#RRGGBBAA" (the '#' optional) or a name of the colours above.</summary>
    public static bool TryParse(string text, out Vector4 color)
    {
        // A failed parse returns false with White in the output, so a caller that ignores the
        // result still gets a visible colour.
        color = White;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        switch (text.ToLowerInvariant())
        {
            case "white": color = White; return true;
            case "black": color = Black; return true;
            case "red": color = Red; return true;
            case "green": color = Green; return true;
            case "blue": color = Blue; return true;
            case "yellow": color = Yellow; return true;
            case "gray" or "grey": color = Gray; return true;
            case "cyan": color = Cyan; return true;
            case "magenta": color = Magenta; return true;
        }
        if (text[0] == '#') text = text[1..];
        // Counted after the '#' is cut off, so a lone "#" leaves an empty text and fails here.
        if (text.Length is not (6 or 8)) return false;
        if (!uint.TryParse(text, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits carry no alpha, so they move up one byte and get an opaque one: "FF8000"
        // becomes 0xFF8000FF, which gives (1, 0.502, 0, 1).
        if (text.Length == 6) v = (v << 8) | 0xFF;
        color = new Vector4(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>Packs a colour as bytes R, G, B, A from the low byte up.</summary>
    public static uint Pack(Vector4 c)
    {
        // Adding 0.5 before the cast rounds to the nearest byte, as the cast alone would cut off:
        // 0.5 gives 128, not 127.
        static uint B(float f) => (uint)(Math.Clamp(f, 0f, 1f) * 255f + 0.5f);
        // Red lands in the lowest byte, the reverse of the digit order in TryParse; opaque Blue
        // packs to 0xFFFF0000.
        return B(c.X) | (B(c.Y) << 8) | (B(c.Z) << 16) | (B(c.W) << 24);
    }
}

/// <summary>An axis-aligned rectangle: X, Y the minimum corner, then width and height.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public float XMax => X + Width;
    public float YMax => Y + Height;

    /// <summary>
    /// Does not reorder the corners: a max below min gives a negative size.
    /// </summary>
    public static UiRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>
    /// All four edges count as inside, so a point on the border shared by two rectangles is in
    /// both.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>
    /// Touching edges count as overlapping, even though Intersect then returns a rectangle of zero
    /// width or height.
    /// </summary>
    public bool Overlaps(UiRect o) => o.X <= XMax && o.XMax >= X && o.Y <= YMax && o.YMax >= Y;

    public UiRect Intersect(UiRect o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(XMax, o.XMax), y1 = MathF.Min(YMax, o.YMax);
        // Disjoint rectangles give a zero size instead of a negative one: X 0..10 against X 20..25
        // yields X 20 and width 0. UISystem.Draw skips graphics with such a clip.
        return new UiRect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})");
}

/// <summary>Where content sits inside a rectangle.</summary>
public enum TextAnchor
{
    /// <summary>
    /// The order is part of the contract: AnchorMath reads the column as value % 3 and the row as
    /// value / 3.
    /// </summary>
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// Turns an anchor into fractions by its numeric value: MiddleRight is 5, so the column is 5 % 3 =
/// 2, giving 1, and the row is 5 / 3 = 1, giving 0.5.
/// </summary>
internal static class AnchorMath
{
    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(TextAnchor a) => ((int)a % 3) * 0.5f;

    /// <summary>0 top, 0.5 middle, 1 bottom (measured downwards).</summary>
    public static float VerticalFromTop(TextAnchor a) => ((int)a / 3) * 0.5f;
}

/// <summary>A list of parameterless listeners, as UI controls raise them.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();
    /// <summary>
    /// The array that Invoke walks; it is replaced whole and never edited, so a listener may add or
    /// remove listeners during a call.
    /// </summary>
    private Action[] _snapshot = Array.Empty<Action>();
    private bool _changed;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _changed = true;
    }

    public void RemoveListener(Action listener)
    {
        // Takes out one matching entry; a listener added twice is still called once per remaining
        // entry.
        if (_listeners.Remove(listener)) _changed = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _changed = true;
    }

    /// <summary>Calls every listener; one that throws is logged and the others still run.</summary>
    public void Invoke()
    {
        // Copies only after a change, so repeated calls allocate nothing. A listener removed
        // during a run is still called in that run, and one added waits for the next Invoke.
        if (_changed) { _snapshot = _listeners.ToArray(); _changed = false; }
        foreach (var l in _snapshot)
        {
            try { l(); }
            catch (Exception ex) { Log.Exception(ex, "UI event listener"); }
        }
    }
}

/// <summary>A list of listeners that take one argument.</summary>
public sealed class UiEvent<T>
{
    /// <summary>
    /// Same scheme as in UiEvent: edits go to the list, calls go through the snapshot.
    /// </summary>
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _snapshot = Array.Empty<Action<T>>();
    private bool _changed;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _changed = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (_listeners.Remove(listener)) _changed = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _changed = true;
    }

    public void Invoke(T value)
    {
        if (_changed) { _snapshot = _listeners.ToArray(); _changed = false; }
        // The loop keeps its own reference to the array, so a nested Invoke that replaces the
        // snapshot does not disturb it.
        foreach (var l in _snapshot)
        {
            try { l(value); }
            catch (Exception ex) { Log.Exception(ex, "UI event listener"); }
        }
    }
}
