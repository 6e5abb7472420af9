namespace Kestrelmoor;

// The quests' view of the match beyond the player's backpack and position.
public sealed partial class Match
{
    private static readonly List<(Unit Flag, ETeam Owner)> s_noFlags = new();

    Role? IQuestWorld.PlayerRole => m_pPlayer != null && !m_pPlayer.IsDestroyed ? m_pPlayer : null;

    Character? IQuestWorld.FindCharacter(ECharacterType eCharacterType) => FindCharacter(eCharacterType);

    List<Character> IQuestWorld.UsableCharacters(bool sameTeam) => RefreshUsableCharacterList(m_ePlayerTeam, sameTeam, null, false);

    List<Unit>? IQuestWorld.CompletionPoints(EQuestType eQuestType) => m_pAllQuestCompletePosDict.GetValueOrDefault(eQuestType);

    IReadOnlyList<Unit> IQuestWorld.DefendUnits => m_pAllDefendUnitList;

    // The game's levels carry no capture flags and no safe areas.
    IReadOnlyList<(Unit Flag, ETeam Owner)> IQuestWorld.Flags => s_noFlags;

    int IQuestWorld.SafeAreaCount => 0;

    void IQuestWorld.ActivateQuestObjects(EQuestType eQuestType)
    {
        if (!m_pAllQuestActiveGameObjectDict.TryGetValue(eQuestType, out var list)) return;
        foreach (var go in list)
            if (!go.IsDestroyed) go.SetActive(true);
    }
}
