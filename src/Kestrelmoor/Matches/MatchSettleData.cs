namespace Kestrelmoor.Matches;

/// <summary>
/// The score sheet of one character in one match, kept by the game manager by character id. The hit,
/// fall, help-up and death steps count into it; the settle panels read it when the round ends.
/// </summary>
public sealed class MatchSettleData
{
    public int m_iId;
    /// <summary>The character's team when the record was made.</summary>
    public ETeam m_eTeam;
    /// <summary>The name on the character's head label.</summary>
    public string m_sName;
    /// <summary>Characters killed by this one; the local player's count restarts at 0 when the player dies.</summary>
    public int m_iKillCount;
    /// <summary>Characters of other teams killed by this one; the team settle list sorts by it.</summary>
    public int m_iRivalKillCount;
    /// <summary>Head hits by this character that killed or knocked down a role.</summary>
    public int m_iHeadShotCount;
    /// <summary>Kills made while holding a melee weapon.</summary>
    public int m_iMeleeKillCount;
    /// <summary>Kills per kind of killed character.</summary>
    public readonly Dictionary<ECharacterType, int> m_pKillTypeDict;
    /// <summary>Times this character was set inactive after dying.</summary>
    public int m_iDeathCount;
    /// <summary>Hits by this character that brought a role from above half its maximum health to below half.</summary>
    public int m_iDefeatCount;
    /// <summary>Times this role was knocked down.</summary>
    public int m_iFallenCount;
    /// <summary>Fallen roles this character helped up.</summary>
    public int m_iHelpCount;
    /// <summary>Rank score, computed by the settle panel.</summary>
    public int m_iScore;

    public MatchSettleData(int id, ETeam team, string name)
    {
        m_iId = id;
        m_eTeam = team;
        m_sName = name;
        m_pKillTypeDict = new Dictionary<ECharacterType, int>();
    }

    /// <summary>Stores and returns the settle panel's rank score (<see cref="SettleRules.Score"/>).</summary>
    public int ComputeScore() => m_iScore = SettleRules.Score(this);

    /// <summary>
    /// The record of a character, made on first use: a role set up before the dictionary was cleared (or
    /// one the match never met) still has a record to count into. Null without a game manager or for a horse.
    /// </summary>
    public static MatchSettleData? Of(Character character)
    {
        var gm = GameManager.Instance;
        if (gm == null || character.m_eCharacterType == ECharacterType.Horse) return null;
        var dict = gm.m_pMatchSettleDataDict;
        if (!dict.TryGetValue(character.m_iId, out var record))
        {
            record = new MatchSettleData(character.m_iId, character.m_eTeam, character.m_pInitialData?.m_sName ?? character.m_eCharacterType.ToString());
            dict[character.m_iId] = record;
        }
        return record;
    }
}
