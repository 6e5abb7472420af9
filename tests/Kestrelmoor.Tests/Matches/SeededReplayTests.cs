using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Matches;

/// <summary>A match started with the same seed plays the same way: the fighters' places and health agree every second.</summary>
public class SeededReplayTests
{
    /// <summary>Plays a level headless from its load for some seconds and digests every fighter's position and health once a second.</summary>
    internal static List<string> Play(string level, int seed, int seconds)
    {
        var digests = new List<string>();
        using var host = new HeadlessHost(new HeadlessOptions { Seed = seed });
        host.ExpectErrors();
        Assert.True(GameSetup.Configure(host.Engine, level, out var problem), problem);
        int framesPerSecond = (int)MathF.Round(1f / host.Options.FrameDelta);
        for (int second = 0; second < seconds; second++)
        {
            host.RunFrames(framesPerSecond);
            digests.Add(Digest(Match.Instance));
        }
        return digests;
    }

    private static string Digest(Match? match)
    {
        if (match == null) return "no match";
        var lines = new List<string>();
        foreach (var (team, list) in match.m_pAllCharacterDict)
        {
            foreach (var c in list)
            {
                var p = c.LocalPosCache;
                // Millimetres: the same steps give the same floats, so any difference is a real one.
                lines.Add(FormattableString.Invariant(
                    $"{team} {c.m_iId} {c.m_eCharacterType} ({MathF.Round(p.X * 1000f)}, {MathF.Round(p.Y * 1000f)}, {MathF.Round(p.Z * 1000f)}) {c.m_pCurrentData?.m_fHealth ?? -1f:F3} {c.IsDie()}"));
            }
        }
        lines.Sort(StringComparer.Ordinal);
        return string.Join("\n", lines);
    }

    [Theory]
    [InlineData("ColossalGladiatorArena_60")]
    [InlineData("ConiferousForest_63")]
    [InlineData("WinterEnvironment_61")]
    public void The_same_seed_plays_a_level_the_same_way_second_by_second(string level)
    {
        var first = Play(level, 7, 25);
        var second = Play(level, 7, 25);
        for (int i = 0; i < first.Count; i++)
        {
            if (first[i] == second[i]) continue;
            var a = first[i].Split('\n');
            var b = second[i].Split('\n');
            var differing = a.Zip(b).Where(x => x.First != x.Second).Take(3).Select(x => $"{x.First}  <>  {x.Second}");
            Assert.Fail($"second {i + 1} of {level} differs:\n{string.Join("\n", differing)}");
        }
        // Something happened: the fighters moved and fought.
        Assert.NotEqual(first[0], first[^1]);
    }
}
