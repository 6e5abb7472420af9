using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>A colour with red, green, blue and alpha channels as floats (0..1 for ordinary colours; above 1 for HDR glow).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(0.86f, 0.18f, 0.16f);
    public static readonly Color Green = new(0.25f, 0.7f, 0.25f);
    public static readonly Color Blue = new(0.2f, 0.4f, 0.9f);
    public static readonly Color Yellow = new(0.95f, 0.85f, 0.2f);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f);
    public static readonly Color Brown = new(0.45f, 0.3f, 0.18f);
    public static readonly Color Orange = new(0.95f, 0.55f, 0.15f);

    /// <summary>Builds a colour from 0..255 channel bytes.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA"; a malformed text gives <paramref name="fallback"/>.</summary>
    public static Color FromHex(string hex, Color fallback)
    {
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out var v))
            return fallback;
        if (s.Length == 6)
            v = (v << 8) | 0xFF;
        return FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A);

    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>UI colours are (r, g, b, a) vectors; a colour converts to one directly.</summary>
    public static implicit operator Vector4(Color c) => c.ToVector4();

    /// <summary>Packs the colour as 8-bit RGBA (clamped), red in the lowest byte.</summary>
    public uint ToRgba32()
    {
        static uint Q(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return Q(R) | (Q(G) << 8) | (Q(B) << 16) | (Q(A) << 24);
    }
}
