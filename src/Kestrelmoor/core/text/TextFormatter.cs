using System.Text;

namespace Kestrelmoor;

/// <summary>
/// Fills a short composite format with up to four arguments through one shared buffer of 50 characters,
/// without boxing the arguments; the only allocation of a call is the returned text. The placeholder
/// rules are those of <see cref="NumberTextBuilder.AppendFormat{T0,T1,T2,T3}"/>. A result longer than the
/// buffer is built in a second, growable buffer instead, so a long text never fails. Main thread only.
/// </summary>
public static class TextFormatter
{
    public const int Capacity = 50;

    /// <summary>The shared buffer; it keeps the last result until the next call empties it.</summary>
    public static readonly StringBuilder m_pStringBuilder = new(Capacity, Capacity);

    private static readonly StringBuilder s_longBuilder = new(2 * Capacity);

    public static string Format<T0>(string format, T0 arg0) => Format(format, arg0, 0, 0, 0);

    public static string Format<T0, T1>(string format, T0 arg0, T1 arg1) => Format(format, arg0, arg1, 0, 0);

    public static string Format<T0, T1, T2>(string format, T0 arg0, T1 arg1, T2 arg2) => Format(format, arg0, arg1, arg2, 0);

    /// <exception cref="FormatException">The format has an unclosed placeholder.</exception>
    public static string Format<T0, T1, T2, T3>(string format, T0 arg0, T1 arg1, T2 arg2, T3 arg3)
    {
        NumberTextBuilder.ClearBuilder(m_pStringBuilder);
        try
        {
            NumberTextBuilder.AppendFormat(m_pStringBuilder, format, arg0, arg1, arg2, arg3);
            return m_pStringBuilder.ToString();
        }
        catch (ArgumentOutOfRangeException)
        {
            // The result passes the shared buffer's capacity (the scanner passes only valid bases).
            NumberTextBuilder.ClearBuilder(s_longBuilder);
            NumberTextBuilder.AppendFormat(s_longBuilder, format, arg0, arg1, arg2, arg3);
            var text = s_longBuilder.ToString();
            NumberTextBuilder.ClearBuilder(s_longBuilder);
            return text;
        }
    }
}
