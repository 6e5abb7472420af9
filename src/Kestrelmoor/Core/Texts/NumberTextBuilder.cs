using System.Runtime.CompilerServices;
using System.Text;

namespace Kestrelmoor.Core.Texts;

/// <summary>
/// Writes numbers and short composite formats into a string builder without creating strings or boxing
/// arguments, so per-frame texts (counters, timers, HUD numbers) can be built into a reused builder.
/// </summary>
public static class NumberTextBuilder
{
    /// <summary>Digits of every base up to 16, upper case.</summary>
    private const string DigitTable = "0123456789ABCDEF";
    public const uint DefaultDecimalPlaces = 5;
    public const char DefaultPadChar = '0';

    // Decimal places worked out exactly; further places are written as zeros (a float carries about
    // seven significant digits, so nothing is lost).
    private const int MaxExactDecimalPlaces = 9;
    private static readonly ulong[] s_powersOfTen =
    {
        1UL, 10UL, 100UL, 1_000UL, 10_000UL, 100_000UL, 1_000_000UL, 10_000_000UL, 100_000_000UL, 1_000_000_000UL,
    };

    /// <summary>Removes all characters.</summary>
    public static void ClearBuilder(StringBuilder sb) => sb.Remove(0, sb.Length);

    /// <summary>
    /// Appends <paramref name="value"/> in <paramref name="numberBase"/>, right-aligned in a run of
    /// max(<paramref name="padAmount"/>, <paramref name="minDigits"/>, digit count) characters filled with
    /// <paramref name="padChar"/>. With pad '0' the minimum digit count acts as zero-filling.
    /// </summary>
    public static StringBuilder AppendUInt(StringBuilder sb, uint value, uint padAmount, char padChar, uint numberBase, uint minDigits)
        => AppendDigits(sb, value, padAmount, padChar, numberBase, minDigits);

    /// <summary>Appends a signed integer: a '-' for a negative value, then its magnitude as <see cref="AppendUInt"/>.</summary>
    public static StringBuilder AppendInt(StringBuilder sb, int value, uint padAmount, char padChar, uint numberBase)
    {
        if (value < 0)
        {
            sb.Append('-');
            return AppendDigits(sb, (uint)(-(long)value), padAmount, padChar, numberBase, 0);
        }
        return AppendDigits(sb, (uint)value, padAmount, padChar, numberBase, 0);
    }

    /// <summary>
    /// Appends a float with <paramref name="decimalPlaces"/> places, rounded half away from zero. The whole
    /// scaled value is rounded, so a fraction that rounds up carries into the integer part (1.999 at two
    /// places is 2.00), and the sign is kept for values between -1 and 0 (-0.5 is -0.50). The pad applies
    /// to the integer part. No places gives the rounded whole number without a point.
    /// </summary>
    public static StringBuilder AppendFloat(StringBuilder sb, float value, uint decimalPlaces, uint padAmount, char padChar)
    {
        if (float.IsNaN(value)) return sb.Append("NaN");
        if (float.IsPositiveInfinity(value)) return sb.Append("Infinity");
        if (float.IsNegativeInfinity(value)) return sb.Append("-Infinity");

        int exact = decimalPlaces > MaxExactDecimalPlaces ? MaxExactDecimalPlaces : (int)decimalPlaces;
        double magnitude = Math.Abs((double)value);
        ulong intPart, fracPart;
        if (magnitude < 1e9)
        {
            ulong scale = s_powersOfTen[exact];
            ulong rounded = (ulong)Math.Floor(magnitude * scale + 0.5);
            intPart = rounded / scale;
            fracPart = rounded % scale;
            if (value < 0f && rounded != 0) sb.Append('-');
            AppendDigits(sb, intPart, padAmount, padChar, 10, 0);
        }
        else
        {
            // A float this large is a whole number.
            fracPart = 0;
            if (value < 0f) sb.Append('-');
            AppendWide(sb, (UInt128)magnitude, padAmount, padChar);
        }
        if (decimalPlaces == 0) return sb;
        sb.Append('.');
        AppendDigits(sb, fracPart, 0, '0', 10, (uint)exact);
        if (decimalPlaces > exact) sb.Append('0', (int)(decimalPlaces - exact));
        return sb;
    }

    /// <summary>Appends a composite format with one argument; see the four-argument form.</summary>
    public static StringBuilder AppendFormat<T0>(StringBuilder sb, string format, T0 arg0)
        => AppendFormat(sb, format, arg0, 0, 0, 0);

    /// <summary>Appends a composite format with two arguments; see the four-argument form.</summary>
    public static StringBuilder AppendFormat<T0, T1>(StringBuilder sb, string format, T0 arg0, T1 arg1)
        => AppendFormat(sb, format, arg0, arg1, 0, 0);

    /// <summary>Appends a composite format with three arguments; see the four-argument form.</summary>
    public static StringBuilder AppendFormat<T0, T1, T2>(StringBuilder sb, string format, T0 arg0, T1 arg1, T2 arg2)
        => AppendFormat(sb, format, arg0, arg1, arg2, 0);

    /// <summary>
    /// Appends <paramref name="format"/> with its placeholders filled. Only the first character after "{"
    /// selects the argument ("0" to "3"; anything else writes nothing). After it, ":" may give a pad width
    /// as a run of "0"s, then "X" for base 16 (an optional digit after it replaces the pad width) or "."
    /// with a run of "0"s for the decimal places of a float (default 5). Everything else up to the
    /// closing "}" is ignored; "{{" writes "{"; "}" outside a placeholder is plain text. Arguments of kind
    /// int, uint, float and string are written; any other kind writes nothing.
    /// </summary>
    /// <exception cref="FormatException">A "{" ends the format or a placeholder has no closing "}".</exception>
    public static StringBuilder AppendFormat<T0, T1, T2, T3>(StringBuilder sb, string format, T0 arg0, T1 arg1, T2 arg2, T3 arg3)
    {
        int len = format.Length;
        int start = 0;
        int pos = 0;
        while (pos < len)
        {
            if (format[pos] != '{')
            {
                pos++;
                continue;
            }
            if (pos > start) sb.Append(format, start, pos - start);
            if (pos + 1 >= len) throw new FormatException($"The format \"{format}\" ends with an opening brace.");
            char selector = format[pos + 1];
            if (selector == '{')
            {
                sb.Append('{');
                pos += 2;
                start = pos;
                continue;
            }

            uint pad = 0, numberBase = 10, decimals = DefaultDecimalPlaces;
            int p = pos + 2;
            if (p < len && format[p] == ':')
            {
                p++;
                while (p < len && format[p] == '0')
                {
                    pad++;
                    p++;
                }
                if (p < len && format[p] == 'X')
                {
                    numberBase = 16;
                    p++;
                    if (p < len && format[p] >= '0' && format[p] <= '9')
                    {
                        pad = (uint)(format[p] - '0');
                        p++;
                    }
                }
                else if (p < len && format[p] == '.')
                {
                    p++;
                    decimals = 0;
                    while (p < len && format[p] == '0')
                    {
                        decimals++;
                        p++;
                    }
                }
            }
            int close = p < len ? format.IndexOf('}', p) : -1;
            if (close < 0) throw new FormatException($"The placeholder at {pos} of the format \"{format}\" has no closing brace.");

            switch (selector)
            {
                case '0': AppendArg(sb, arg0, pad, numberBase, decimals); break;
                case '1': AppendArg(sb, arg1, pad, numberBase, decimals); break;
                case '2': AppendArg(sb, arg2, pad, numberBase, decimals); break;
                case '3': AppendArg(sb, arg3, pad, numberBase, decimals); break;
            }
            pos = close + 1;
            start = pos;
        }
        if (len > start) sb.Append(format, start, len - start);
        return sb;
    }

    /// <summary>Appends one argument by its kind; pad, base and decimal places apply to numbers only.</summary>
    public static void AppendArg<T>(StringBuilder sb, T arg, uint padAmount, uint numberBase, uint decimalPlaces)
    {
        if (typeof(T) == typeof(int))
            AppendInt(sb, Unsafe.As<T, int>(ref arg), padAmount, DefaultPadChar, numberBase);
        else if (typeof(T) == typeof(uint))
            AppendUInt(sb, Unsafe.As<T, uint>(ref arg), padAmount, DefaultPadChar, numberBase, 0);
        else if (typeof(T) == typeof(float))
            AppendFloat(sb, Unsafe.As<T, float>(ref arg), decimalPlaces, padAmount, DefaultPadChar);
        else if (typeof(T) == typeof(string))
            sb.Append(Unsafe.As<T, string?>(ref arg));
    }

    private static StringBuilder AppendDigits(StringBuilder sb, ulong value, uint padAmount, char padChar, uint numberBase, uint minDigits)
    {
        if (numberBase is < 2 or > 16)
            throw new ArgumentOutOfRangeException(nameof(numberBase), numberBase, "The number base is 2 to 16.");
        // Digits are written right to left into a stack buffer (64 places hold any 64-bit value in base 2).
        Span<char> buffer = stackalloc char[64];
        int at = buffer.Length;
        do
        {
            buffer[--at] = DigitTable[(int)(value % numberBase)];
            value /= numberBase;
        }
        while (value != 0);
        int digits = buffer.Length - at;
        long run = Math.Max(digits, Math.Max(padAmount, minDigits));
        if (run > digits) sb.Append(padChar, (int)(run - digits));
        return sb.Append(buffer[at..]);
    }

    private static void AppendWide(StringBuilder sb, UInt128 value, uint padAmount, char padChar)
    {
        Span<char> buffer = stackalloc char[40];
        int at = buffer.Length;
        do
        {
            buffer[--at] = DigitTable[(int)(value % 10)];
            value /= 10;
        }
        while (value != 0);
        int digits = buffer.Length - at;
        if (padAmount > digits) sb.Append(padChar, (int)(padAmount - digits));
        sb.Append(buffer[at..]);
    }
}
