namespace Kestrelmoor.Ui.Hud;

/// <summary>What a settle gives the player: the change of the ladder score and the coins won.</summary>
public readonly record struct SettleReward(int LadderChange, int CoinChange);

/// <summary>
/// The rules of the end-of-round ranking: each fighter's score, the order of the ranking and what the
/// player's place gives. Plain functions, so the settle panel and the tests share them.
/// </summary>
public static class SettleRules
{
    /// <summary>Rank score: defeats (knock-downs dealt) plus helps, divided by falls plus one (whole numbers).</summary>
    public static int Score(MatchSettleData record) => (record.m_iDefeatCount + record.m_iHelpCount) / (record.m_iFallenCount + 1);

    /// <summary>
    /// Scores every record and orders them by score, highest first. Equal scores are ordered by id, lowest
    /// first, so the same round always ranks the same way.
    /// </summary>
    public static List<MatchSettleData> Rank(IEnumerable<MatchSettleData> records)
    {
        var list = new List<MatchSettleData>(records);
        foreach (var r in list) r.m_iScore = Score(r);
        // List.Sort is unstable; the id makes every key unique, so the order is fully defined.
        list.Sort(static (a, b) =>
        {
            int c = b.m_iScore.CompareTo(a.m_iScore);
            return c != 0 ? c : a.m_iId.CompareTo(b.m_iId);
        });
        return list;
    }

    /// <summary>The place of the player's record in the ranking, or -1 when the ranking has none.</summary>
    public static int RankOf(IReadOnlyList<MatchSettleData> ranked, int playerId)
    {
        for (int i = 0; i < ranked.Count; i++)
            if (ranked[i].m_iId == playerId) return i;
        return -1;
    }

    /// <summary>
    /// What a place gives: t runs from 15 for the first place toward -15 for the last (k is t as a whole
    /// number); a win adds k + 25 to the ladder and 30 % of that in coins, anything else takes k + 15 off
    /// the ladder. Without a place (no records, or none of the player) nothing changes.
    /// </summary>
    public static SettleReward Reward(int rank, int count, bool won)
    {
        if (rank < 0 || count <= 0 || rank >= count) return default;
        double t = 15.0 + (-15.0 - 15.0) * ((double)rank / count);
        int k = (int)t;
        if (won)
        {
            int gain = k + 25;
            return new SettleReward(gain, (int)(gain * 0.3f));
        }
        return new SettleReward(-(k + 15), 0);
    }

    /// <summary>The ladder score as stored: never below 0.</summary>
    public static int StoredLadder(int ladder) => Math.Max(0, ladder);
}
