/*
 * Checks how LaunchOptions.Parse turns an argument array into options. A refused value gives null
 * and an error text that states the accepted range or form; an accepted one gives an options
 * object whose fields are compared as tuples.
 */
namespace Kestrelmoor.Platform.Tests.Core;

public class CommandLineTests
{
    // A refused value is answered with what is accepted.
    [Theory]
    [InlineData(new[] { "--frames", "-5" }, "0 or more")]
    [InlineData(new[] { "--frames", "many" }, "0 or more")]
    [InlineData(new[] { "--size", "100x100" }, "160x120 to 16384x16384")]
    [InlineData(new[] { "--size", "99999x720" }, "160x120 to 16384x16384")]
    [InlineData(new[] { "--size", "1280" }, "WIDTHxHEIGHT")]
    [InlineData(new[] { "--seconds", "-1" }, "0 or more")]
    [InlineData(new[] { "--matches", "0" }, "1 or more")]
    [InlineData(new[] { "--autoplay-shots" }, "needs a folder")]
    public void A_refused_value_says_what_is_accepted(string[] args, string expected)
    {
        // Both halves matter: null tells the caller not to start, and the text is matched by a
        // fragment so its wording can grow around it.
        Assert.Null(LaunchOptions.Parse(args, out var error));
        Assert.Contains(expected, error);
    }

    [Fact]
    public void Sizes_at_the_limits_are_accepted()
    {
        // Both limits are inclusive. If one were refused, Parse would return null and the next
        // line would throw.
        var small = LaunchOptions.Parse(new[] { "--size", "160x120" }, out _)!;
        Assert.Equal((160, 120), (small.Width, small.Height));
        var large = LaunchOptions.Parse(new[] { "--size", "16384x16384", "--frames", "0" }, out _)!;
        Assert.Equal((16384, 16384, 0), (large.Width, large.Height, large.Frames));
    }

    [Fact]
    public void Autoplay_takes_its_match_count_and_defaults_to_one_match()
    {
        // With no --matches given, the count falls back to 1.
        var one = LaunchOptions.Parse(new[] { "--headless", "--autoplay" }, out _)!;
        Assert.Equal((true, true, 1), (one.Headless, one.Autoplay, one.Matches));
        var four = LaunchOptions.Parse(new[] { "--autoplay", "--matches", "4", "--data-dir", "/tmp/x" }, out _)!;
        Assert.Equal((true, 4, "/tmp/x"), (four.Autoplay, four.Matches, four.DataDirectory));
    }
}
