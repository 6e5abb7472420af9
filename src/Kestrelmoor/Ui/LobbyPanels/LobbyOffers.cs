namespace Kestrelmoor.Ui.LobbyPanels;

/// <summary>One display spot of the lobby where a character stands.</summary>
public sealed class LobbyCharacter
{
    /// <summary>The character shown; replaced at run time by the selected hero.</summary>
    public ECharacterType m_eCharacterType;

    /// <summary>The item held in the hand when no item list is given; None for none.</summary>
    public EItemType m_eItemType;

    /// <summary>The spot's place and facing.</summary>
    public Kestrelmoor.Platform.Transform? m_pTransfrom;

    /// <summary>Animation controller put on the shown character; optional.</summary>
    public Kestrelmoor.Platform.RuntimeAnimatorController? m_pRuntimeAnimatorController;
}

/// <summary>One entry of the hero shop: the hero and how it is paid.</summary>
public sealed class HeroOffer
{
    public ECharacterType m_eCharacterType;
    public ECoinType m_eBaseType;

    /// <summary>Makes the offer and appends it to the list.</summary>
    public HeroOffer(List<HeroOffer> list, ECharacterType type, ECoinType pay)
    {
        m_eCharacterType = type;
        m_eBaseType = pay;
        list.Add(this);
    }
}

/// <summary>A tavern offer; the lobby's own tavern list stays empty.</summary>
public sealed class TavernData
{
    public ECharacterType m_eCharacterType;
}
