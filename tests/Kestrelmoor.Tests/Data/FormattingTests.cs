/*
 * Covers the text produced by TextFormatter.Format and by the digit writers of NumberTextBuilder.
 * The theories compare exact strings, including results that differ from string.Format: a float
 * without a format gets five decimals, and an argument index with no value does not throw. Other
 * tests cover long results, concurrent callers and broken formats. TextFormatter works with a
 * static builder, while the NumberTextBuilder tests pass in their own.
 */
using System.Text;

namespace Kestrelmoor.Tests.Data;

public class FormattingTests
{
    /// <summary>
    /// Each row packs the format and its argument into one string split at the bar, so a format
    /// here cannot contain a bar. Several rows fix lenient behaviour: lower-case x prints decimal,
    /// the width in {0,5} is ignored, {1} without a value prints 0 and {4} prints nothing. The sign
    /// is not counted as a digit, so -5 with 000 gives -005.
    /// </summary>
    public static TheoryData<string, string> OneIntFormats => new()
    {
        { "x{0}|7", "x7" }, { "x{0}|0", "x0" }, { "x{0}|-12", "x-12" },
        { "{0:0000}|42", "0042" }, { "{0:0000}|12345", "12345" }, { "{0:000}|-5", "-005" },
        { "{0:X}|255", "FF" }, { "{0:X4}|255", "00FF" }, { "{0:X8}|255", "000000FF" }, { "{0:x}|255", "255" },
        { "{0}|-2147483648", "-2147483648" }, { "{1}|9", "0" }, { "{4}|9", "" }, { "a{a}b|9", "ab" },
        { "{10}|9", "0" }, { "{0,5}|9", "9" }, { "a{{b|9", "a{b" }, { "a}}b{0}|9", "a}}b9" }, { "{0}{0}|3", "33" },
    };

    [Theory]
    [MemberData(nameof(OneIntFormats))]
    public void Formats_with_an_integer(string formatAndArg, string expected)
    {
        var parts = formatAndArg.Split('|');
        Assert.Equal(expected, TextFormatter.Format(parts[0], int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// Halves round away from zero, so 2.25 gives 2.3 and -2.5 gives -3. Rounding can carry into a
    /// new digit, as 9.96 becoming 10.0, and a value that rounds to zero loses its sign. The last
    /// row prints the exact value of the float nearest to -3e20.
    /// </summary>
    [Theory]
    [InlineData("{0:.00}", 3.14159f, "3.14")]
    [InlineData("{0}", 1.5f, "1.50000")]
    [InlineData("{0:00.0}", 3.25f, "03.3")]
    [InlineData("{0:.0}", 2.25f, "2.3")]
    [InlineData("{0:.}", 2.25f, "2")]
    [InlineData("{0:.}", 2.5f, "3")]
    [InlineData("{0:.}", -2.5f, "-3")]
    [InlineData("{0:.00}", 0.05f, "0.05")]
    [InlineData("{0:.00}", -0.5f, "-0.50")]
    [InlineData("{0:.00}", 1.999f, "2.00")]
    [InlineData("{0:.00}", -1.999f, "-2.00")]
    [InlineData("{0:.0}", 9.96f, "10.0")]
    [InlineData("{0:.00}", -0.001f, "0.00")]
    [InlineData("{0:000.0}", -3.25f, "-003.3")]
    [InlineData("{0:.000000000000}", 0.5f, "0.500000000000")]
    [InlineData("{0:.0}", 1e10f, "10000000000.0")]
    [InlineData("{0:.0}", -3e20f, "-300000006012263202816.0")]
    public void Formats_with_a_float(string format, float value, string expected)
        => Assert.Equal(expected, TextFormatter.Format(format, value));

    [Fact]
    public void Texts_unsigned_values_and_other_kinds()
    {
        Assert.Equal("Bow_Green", TextFormatter.Format("{0}_{1}", "Bow", "Green"));
        // A numeric format has no effect on a text argument.
        Assert.Equal("ab", TextFormatter.Format("{0:0000}", "ab"));
        Assert.Equal("u4294967295", TextFormatter.Format("u{0}", uint.MaxValue));
        // Long and bool arguments print as nothing, like a null string, so a caller must convert
        // them first.
        Assert.Equal("[]", TextFormatter.Format("[{0}]", 5L));
        Assert.Equal("[]", TextFormatter.Format("[{0}]", true));
        Assert.Equal("[]", TextFormatter.Format("[{0}]", (string?)null));
        Assert.Equal("Pick up Bow", TextFormatter.Format(LanguageManager.PickUpFormat, "Bow"));
        Assert.Equal("a b c d", TextFormatter.Format("{0} {1} {2} {3}", "a", "b", "c", "d"));
        Assert.Equal("BehaviorTree/Kestrelmoor7", TextFormatter.Format("BehaviorTree/Kestrelmoor{0}", 7));
    }

    [Fact]
    public void Results_past_the_shared_buffer_fall_back_instead_of_failing()
    {
        var fifty = new string('a', 50);
        Assert.Equal(fifty, TextFormatter.Format("{0}", fifty));
        // At 51 characters this result is one past the shared builder's maximum of 50, while the
        // one before it just fits.
        Assert.Equal(fifty + "7", TextFormatter.Format("{0}{1}", fifty, 7));
        var long120 = new string('b', 120);
        Assert.Equal("[" + long120 + "]", TextFormatter.Format("[{0}]", long120));
        // A short text after the long ones would show any characters left behind in the shared
        // builder.
        Assert.Equal("x1", TextFormatter.Format("x{0}", 1));
        Assert.Equal(50, TextFormatter.m_pStringBuilder.MaxCapacity);
    }

    [Fact]
    public void Threads_formatting_at_once_each_get_their_own_results()
    {
        var failures = 0;
        Parallel.For(0, 8, t =>
        {
            for (int i = 0; i < 20_000; i++)
            {
                var text = TextFormatter.Format("Kestrelmoor{0}/{1}", t, i);
                // The thread number and the counter make each text unique, so characters mixed in
                // from another thread cannot match. The counter is shared by the workers and needs
                // Interlocked.
                if (text != $"Kestrelmoor{t}/{i}") Interlocked.Increment(ref failures);
            }
        });
        Assert.Equal(0, failures);
    }

    /// <summary>
    /// A closed placeholder with an unreadable index is dropped, as a{a}b giving ab shows, but one
    /// that never closes must throw.
    /// </summary>
    [Theory]
    [InlineData("abc{")]
    [InlineData("abc{0")]
    [InlineData("{0:00")]
    public void A_format_with_an_unclosed_placeholder_is_reported(string format)
        => Assert.Throws<FormatException>(() => TextFormatter.Format(format, 1));

    /// <summary>
    /// Neither pad nor minDigits cuts a number short; the longest of the two and the number's own
    /// length wins. 12345 with pad 7 and minimum 2 gives 0012345, and with minimum 3 it stays
    /// 12345.
    /// </summary>
    [Theory]
    [InlineData(0u, 0u, 10u, 0u, "0")]
    [InlineData(255u, 4u, 16u, 0u, "00FF")]
    [InlineData(7u, 0u, 10u, 3u, "007")]
    [InlineData(12345u, 0u, 10u, 3u, "12345")]
    [InlineData(12345u, 7u, 10u, 2u, "0012345")]
    [InlineData(5u, 0u, 2u, 0u, "101")]
    public void Unsigned_digits_fit_their_run(uint value, uint pad, uint numberBase, uint minDigits, string expected)
    {
        // The leading character shows that digits are added after existing text and do not
        // overwrite it.
        var sb = new StringBuilder("<");
        NumberTextBuilder.AppendUInt(sb, value, pad, '0', numberBase, minDigits);
        Assert.Equal("<" + expected, sb.ToString());
    }

    [Fact]
    public void Padding_with_another_character_and_clearing()
    {
        var sb = new StringBuilder();
        // The pad counts digits without the sign, and the sign is written first: three spaces and
        // 42 fill the five places after the minus.
        NumberTextBuilder.AppendInt(sb, -42, 5, ' ', 10);
        Assert.Equal("-   42", sb.ToString());
        NumberTextBuilder.ClearBuilder(sb);
        Assert.Equal(0, sb.Length);
        // With no decimals 2.5 rounds to 3 and no point is written, and NaN is appended as a word.
        NumberTextBuilder.AppendFloat(sb, 2.5f, 0, 0, '0');
        NumberTextBuilder.AppendFloat(sb, float.NaN, 2, 0, '0');
        Assert.Equal("3NaN", sb.ToString());
        // Base 17 is rejected, whereas the rows above use bases up to 16.
        Assert.Throws<ArgumentOutOfRangeException>(() => NumberTextBuilder.AppendUInt(sb, 1, 0, '0', 17, 0));
    }
}
