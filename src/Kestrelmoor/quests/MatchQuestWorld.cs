namespace Kestrelmoor;

// The quests' view of the match beyond the player's backpack and position.
public sealed partial class Match
{
    private readonly List<(Unit Flag, ETeam Owner)> m_pQuestFlagList = new();

    Role? IQuestWorld.PlayerRole => m_pPlayer != null && !m_pPlayer.IsDestroyed ? m_pPlayer : null;

    Character? IQuestWorld.FindCharacter(ECharacterType eCharacterType) => FindCharacter(eCharacterType);

    List<Character> IQuestWorld.UsableCharacters(bool sameTeam) => RefreshUsableCharacterList(m_ePlayerTeam, sameTeam, null, false);

    List<Unit>? IQuestWorld.CompletionPoints(EQuestType eQuestType) => m_pAllQuestCompletePosDict.GetValueOrDefault(eQuestType);

    IReadOnlyList<Unit> IQuestWorld.DefendUnits => m_pAllDefendUnitList;

    // The flags of the round in list order, with their holders; the levels have no safe areas.
    IReadOnlyList<(Unit Flag, ETeam Owner)> IQuestWorld.Flags
    {
        get
        {
            m_pQuestFlagList.Clear();
            foreach (var f in m_pAllFlagList)
                if (!f.IsDestroyed) m_pQuestFlagList.Add((f, f.m_eTeam));
            return m_pQuestFlagList;
        }
    }

    int IQuestWorld.SafeAreaCount => 0;

    void IQuestWorld.ActivateQuestObjects(EQuestType eQuestType)
    {
        if (!m_pAllQuestActiveGameObjectDict.TryGetValue(eQuestType, out var list)) return;
        foreach (var go in list)
            if (!go.IsDestroyed) go.SetActive(true);
    }
}
