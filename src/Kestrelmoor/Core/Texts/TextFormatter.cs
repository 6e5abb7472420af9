using System.Text;

namespace Kestrelmoor.Core.Texts;

/// <summary>
/// Fills a short composite format with up to four arguments through one shared buffer of 50 characters,
/// without boxing the arguments; the only allocation of a call is the returned text. The placeholder
/// rules are those of <see cref="NumberTextBuilder.AppendFormat{T0,T1,T2,T3}"/>. A result longer than the
/// buffer is built in a second, growable buffer instead, so a long text never fails. Each thread has its
/// own pair of buffers, so tables built on a worker thread can format while the main thread does.
/// </summary>
public static class TextFormatter
{
    public const int Capacity = 50;

    [ThreadStatic] private static StringBuilder? t_builder;
    [ThreadStatic] private static StringBuilder? t_longBuilder;

    /// <summary>This thread's buffer; it keeps the thread's last result until its next call empties it.</summary>
    public static StringBuilder m_pStringBuilder => t_builder ??= new StringBuilder(Capacity, Capacity);

    private static StringBuilder s_longBuilder => t_longBuilder ??= new StringBuilder(2 * Capacity);

    public static string Format<T0>(string format, T0 arg0) => Format(format, arg0, 0, 0, 0);

    public static string Format<T0, T1>(string format, T0 arg0, T1 arg1) => Format(format, arg0, arg1, 0, 0);

    public static string Format<T0, T1, T2>(string format, T0 arg0, T1 arg1, T2 arg2) => Format(format, arg0, arg1, arg2, 0);

    /// <exception cref="FormatException">The format has an unclosed placeholder.</exception>
    public static string Format<T0, T1, T2, T3>(string format, T0 arg0, T1 arg1, T2 arg2, T3 arg3)
    {
        var sb = m_pStringBuilder;
        NumberTextBuilder.ClearBuilder(sb);
        try
        {
            NumberTextBuilder.AppendFormat(sb, format, arg0, arg1, arg2, arg3);
            return sb.ToString();
        }
        catch (ArgumentOutOfRangeException)
        {
            // The result passes the shared buffer's capacity (the scanner passes only valid bases).
            var longBuilder = s_longBuilder;
            NumberTextBuilder.ClearBuilder(longBuilder);
            NumberTextBuilder.AppendFormat(longBuilder, format, arg0, arg1, arg2, arg3);
            var text = longBuilder.ToString();
            NumberTextBuilder.ClearBuilder(longBuilder);
            return text;
        }
    }
}
