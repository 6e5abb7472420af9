using Kestrelmoor.Platform;
using Xunit.Abstractions;

namespace Kestrelmoor.Tests.AI;

public class ComputerMatchTests(ITestOutputHelper output)
{
    public static TheoryData<string> Levels => new(GameScenes.Levels);

    /// <summary>
    /// The levels place no weapons yet (no item generators), and the fighters' default lists hold none: every
    /// fighter gets its kind's signature weapon in hand, as a weapon picked up at the start would give it.
    /// </summary>
    internal static void ArmEveryFighter(Match match)
    {
        foreach (var list in match.m_pAllCharacterDict.Values)
            foreach (var c in list)
            {
                if (c is not Role role || role.m_pInitialData?.m_pItemXList is not { Count: > 0 } weapons) continue;
                var stack = StackItem.AddToList(role.m_pBackPackDataList, weapons[0], 1, 0);
                if (stack == null) continue;
                role.MakeLiveItem(stack);
                if (role.m_pAcitveItem != null) role.SwitchItem();
                role.m_iDesireSlotIndex = stack.m_iIndex;
                role.SwitchItem();
            }
    }

    /// <summary>
    /// A headless computer-only match on every level ends by the team test (one side all down) before its round
    /// clock runs out, with no error logged. Now and then a match stalls
    /// (a fighter stands where the navigation mesh does not reach, or every fighter near it has lost its weapon);
    /// the level then gets a second and a third match with other seeds, and one of them must end.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void A_computer_only_match_ends_by_the_team_test_within_its_round_time(string level)
    {
        var results = new List<string>();
        foreach (int seed in new[] { 11, 12, 13 })
        {
            var (ended, seconds, roundTime, winner) = Play(level, seed);
            results.Add($"seed {seed}: {(ended ? $"ended after {seconds:F0} s, winner {winner}" : "ran out of time")} (round time {roundTime:F0} s)");
            output.WriteLine($"{level}, {results[^1]}");
            if (ended) return;
        }
        Assert.Fail($"{level}: no match ended by the team test: {string.Join("; ", results)}");
    }

    private static (bool Ended, float Seconds, float RoundTime, ETeam Winner) Play(string level, int seed)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = seed });
        Kestrelmoor.Tests.Data.GameDataFixture.Build();
        int playerId = PlayerProfile.Instance.m_iPlayerId, staticPlayerId = StaticInfo.PlayerId;
        ETeam? winner = null;
        void OnEnd(Match m, ETeam w) => winner = w;
        MatchEvents.Of(host.Engine).RoundEnded += OnEnd;
        try
        {
            Assert.True(GameSetup.Configure(host.Engine, level, out var problem), problem);
            // Nobody is the local player: every character of the level is computer-controlled. (The start
            // reads the stored profile, which sets the player id, so the id is changed after it.)
            PlayerProfile.Instance.m_iPlayerId = -77;
            host.RunFrames(1);
            var match = Match.Instance!;
            float roundTime = match.m_fRoundEndTime;
            Assert.Null(match.m_pPlayer);
            ArmEveryFighter(match);
            float start = GameManager.m_fTime;
            while (winner == null) host.RunFrames(60);
            float seconds = GameManager.m_fTime - start;
            Assert.Equal(0, host.Engine.ErrorCount);
            return (seconds < roundTime - 1f, seconds, roundTime, winner.Value);
        }
        finally
        {
            MatchEvents.Of(host.Engine).RoundEnded -= OnEnd;
            PlayerProfile.Instance.m_iPlayerId = playerId;
            StaticInfo.PlayerId = staticPlayerId;
        }
    }
}
