namespace Kestrelmoor.Matches;

// The quests' view of the match beyond the player's backpack and position.
public sealed partial class Match
{
    private readonly List<(Unit Flag, ETeam Owner)> m_pQuestFlagView = new();

    Role? IQuestWorld.PlayerRole => m_pPlayer != null && !m_pPlayer.IsDestroyed ? m_pPlayer : null;

    Character? IQuestWorld.FindCharacter(ECharacterType eCharacterType) => FindCharacter(eCharacterType);

    List<Character> IQuestWorld.UsableCharacters(bool sameTeam) => RefreshUsableCharacterList(m_ePlayerTeam, sameTeam, null, false);

    List<Unit>? IQuestWorld.CompletionPoints(EQuestType eQuestType) => m_pAllQuestCompletePosDict.GetValueOrDefault(eQuestType);

    IReadOnlyList<Unit> IQuestWorld.DefendUnits => m_pAllDefendUnitList;

    /// <summary>The match's flags with their holders, in the order they registered (refilled on each look).</summary>
    IReadOnlyList<(Unit Flag, ETeam Owner)> IQuestWorld.Flags
    {
        get
        {
            var view = m_pQuestFlagView;
            view.Clear();
            foreach (var flag in m_pAllFlagList)
                if (!flag.IsDestroyed) view.Add((flag, flag.m_eTeam));
            return view;
        }
    }

    // The game's levels carry no safe areas.

    int IQuestWorld.SafeAreaCount => 0;

    void IQuestWorld.ActivateQuestObjects(EQuestType eQuestType)
    {
        if (!m_pAllQuestActiveGameObjectDict.TryGetValue(eQuestType, out var list)) return;
        foreach (var go in list)
            if (!go.IsDestroyed) go.SetActive(true);
    }
}
