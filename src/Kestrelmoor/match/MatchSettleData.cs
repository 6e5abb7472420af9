namespace Kestrelmoor;

/// <summary>The match statistics of one role, kept by the game manager by role id for the settle panel.</summary>
public sealed class MatchSettleData
{
    public int m_iId;
    public ETeam m_eTeam;
    public string m_sName;
    /// <summary>Defeats in the current life.</summary>
    public int m_iDefeatStreak;
    public int m_iDeathCount;
    public int m_iKnockDownCount;
    public int m_iFallenCount;
    public int m_iHelpCount;
    public int m_iHeadShotCount;
    /// <summary>Defeats of characters of other teams; the settle list sorts by it.</summary>
    public int m_iRivalDefeatCount;
    /// <summary>Rank score, computed by the settle panel.</summary>
    public int m_iScore;
    /// <summary>Defeats per kind of defeated character.</summary>
    public readonly Dictionary<ECharacterType, int> m_pCharacterTypeDict;

    public MatchSettleData(int id, ETeam team, string name)
    {
        m_iId = id;
        m_eTeam = team;
        m_sName = name;
        m_pCharacterTypeDict = new Dictionary<ECharacterType, int>();
    }
}
