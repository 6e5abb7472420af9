/*
 * Pins the end-of-match arithmetic of SettleRules with plain values and no host. Ranks count from
 * 0, and -1 means no place: RankOf answers it for an unknown id, and Reward turns it into an
 * unchanged ladder and no coins.
 */
namespace Kestrelmoor.Tests.UI.Hud;

public class SettleRulesTests
{
    /// <summary>
    /// Among 10, a win pays 40 ladder and 12 coins at rank 0, then 3 ladder and 1 coin less per
    /// place: rank 5 gives 40 - 15 = 25 and 12 - 5 = 7. A loss pays no coins.
    /// </summary>
    [Theory]
    [InlineData(0, 10, true, 40, 12)]
    [InlineData(9, 10, true, 13, 3)]
    [InlineData(5, 10, true, 25, 7)]
    [InlineData(0, 10, false, -30, 0)]
    [InlineData(9, 10, false, -3, 0)]
    [InlineData(0, 1, true, 40, 12)]
    public void A_place_moves_the_ladder_and_a_win_adds_coins(int rank, int count, bool won, int ladder, int coins)
        => Assert.Equal(new SettleReward(ladder, coins), SettleRules.Reward(rank, count, won));

    [Theory]
    [InlineData(-1, 10, true)]   // the player has no record
    [InlineData(0, 0, true)]     // no records at all: never a division by zero
    [InlineData(-1, 0, false)]
    public void Without_a_place_nothing_changes(int rank, int count, bool won)
        => Assert.Equal(default, SettleRules.Reward(rank, count, won));

    /// <summary>
    /// The plus one keeps the divisor above zero: with no falls, (3 + 1) / 1 = 4.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 1, 2)]
    [InlineData(3, 1, 0, 4)]
    [InlineData(0, 0, 5, 0)]
    public void The_score_is_defeats_and_helps_over_falls_plus_one(int defeats, int helps, int falls, int score)
        => Assert.Equal(score, SettleRules.Score(new MatchSettleData(1, ETeam.TeamA, "a") { m_iDefeatCount = defeats, m_iHelpCount = helps, m_iFallenCount = falls }));

    [Fact]
    public void The_ranking_is_by_score_then_by_id_whatever_order_the_records_come_in()
    {
        MatchSettleData R(int id, int defeats) => new(id, ETeam.TeamA, "r" + id) { m_iDefeatCount = defeats };
        // Ids 7, 5 and 1 tie on two defeats, so the id orders them. Reversing the input would
        // expose a sort that left ties in arrival order.
        var records = new[] { R(7, 2), R(3, 5), R(5, 2), R(1, 2), R(9, 0) };
        var expected = new[] { 3, 1, 5, 7, 9 };
        Assert.Equal(expected, SettleRules.Rank(records).Select(r => r.m_iId));
        Assert.Equal(expected, SettleRules.Rank(records.Reverse()).Select(r => r.m_iId));
        Assert.Equal(1, SettleRules.RankOf(SettleRules.Rank(records), 1));
        Assert.Equal(-1, SettleRules.RankOf(SettleRules.Rank(records), 42));
    }

    [Theory]
    [InlineData(-12, 0)]
    [InlineData(0, 0)]
    [InlineData(55, 55)]
    public void A_negative_ladder_is_stored_as_0(int ladder, int stored) => Assert.Equal(stored, SettleRules.StoredLadder(ladder));
}
