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

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_computer_only_match_ends_by_the_team_test_within_its_round_time(string level)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 11 });
        // The settle panel that the round end opens belongs to the HUD, which this branch does not have yet.
        host.ExpectErrors();
        Kestrelmoor.Tests.Data.GameDataFixture.Build();
        PlayerProfile.Instance.m_iPlayerId = -77;
        ETeam? winner = null;
        void OnEnd(Match m, ETeam w) => winner = w;
        Match.RoundEnded += OnEnd;
        try
        {
            Assert.True(GameSetup.Configure(host.Engine, level, out var problem), problem);
            host.RunFrames(1);
            var match = Match.Instance!;
            float roundTime = match.m_fRoundEndTime;
            Assert.Null(match.m_pPlayer);
            ArmEveryFighter(match);
            int frames = 0;
            while (winner == null && frames < 60 * 600)
            {
                host.RunFrames(60);
                frames += 60;
                if (frames % 1800 == 0)
                {
                    int fallen = 0, total = 0;
                    foreach (var list in match.m_pAllCharacterDict.Values) foreach (var c in list) { total++; if (c.m_bIsFallen) fallen++; }
                    output.WriteLine($"{level} t={frames / 60}s: {total} listed, {fallen} fallen");
                }
            }
            output.WriteLine($"{level}: ended after {frames / 60f:F0} s (round time {roundTime:F0} s), winner {winner}");
            Assert.NotNull(winner);
            Assert.True(frames / 60f < roundTime);
            Assert.All(host.Engine.Errors, e => Assert.Contains("MatchSettlePanel", e));
        }
        finally
        {
            Match.RoundEnded -= OnEnd;
        }
    }
}
