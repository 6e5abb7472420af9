namespace Kestrelmoor.Ui.Trade;

/// <summary>
/// The trading screens' own content: the daily rewards, the blacksmith's starting series, the weapons of
/// the depot with their advert counts, the lobby work table's products, and the offers and recipes of the
/// dwarf, the seller and smith that talks can open.
/// </summary>
public static class TradeContent
{
    /// <summary>The daily rewards, day 1 first: coins, table items and a character.</summary>
    public static List<StackBase> DailyRewards() => new()
    {
        new StackBase(200),
        new StackBase(EItemType.Bandage, 3),
        new StackBase(EItemType.Bow_Green, 1),
        new StackBase(500),
        new StackBase(EItemType.Medkit, 2),
        new StackBase(EItemType.CaptainAxe_Blue, 1),
        new StackBase(ECharacterType.Dwarf, 1),
    };

    /// <summary>The series the blacksmith offers before any upgrade, each by its plain kind.</summary>
    public static readonly EItemType[] BlackSmithSeries = { EItemType.Bow, EItemType.CaptainAxe, EItemType.DemonSword, EItemType.LeatherCap };

    /// <summary>The depot's weapons in browsing order with the adverts that unlock each.</summary>
    public static readonly (EItemType Weapon, int Adverts)[] DepotWeapons =
    {
        (EItemType.Bow, 2), (EItemType.CaptainAxe, 3), (EItemType.DemonSword, 4), (EItemType.VampireSword, 5),
    };

    /// <summary>The products of the lobby's work table.</summary>
    public static List<EItemType> LobbyWorkTable() => new()
    {
        EItemType.CaptainAxe_Green, EItemType.DemonSword, EItemType.SkeletonWarriorSword_Green, EItemType.SkeletonMageStaff_Green,
        EItemType.Bow_Green, EItemType.LeatherCap, EItemType.WeldHelmet,
    };

    /// <summary>The dwarf's offers: kinds the item table holds.</summary>
    private static List<ShopItemData> DwarfOffers()
    {
        var list = new List<ShopItemData>();
        _ = new ShopItemData(list, nameof(EItemType.AmmoArrow), 1f, ShopItemData.Unlimited, false);
        _ = new ShopItemData(list, nameof(EItemType.Bandage), 1f, ShopItemData.Unlimited, false);
        _ = new ShopItemData(list, nameof(EItemType.Medkit), 0.8f, ShopItemData.Unlimited, false);
        _ = new ShopItemData(list, nameof(EItemType.Bow_Green), 0.8f, 12, false);
        _ = new ShopItemData(list, nameof(EItemType.CaptainAxe_Green), 0.8f, 12, false);
        _ = new ShopItemData(list, nameof(EItemType.LeatherCap_Blue), 0.5f, 6, false);
        _ = new ShopItemData(list, nameof(EItemType.DemonSword_Purple), 0.3f, 3, false);
        return list;
    }

    /// <summary>Gives the dwarf its offers and recipes in the character table.</summary>
    public static void Furnish(Dictionary<ECharacterType, CharacterData> table)
    {
        if (!table.TryGetValue(ECharacterType.Dwarf, out var dwarf)) return;
        dwarf.m_pShopItemDataList = DwarfOffers();
        dwarf.m_pWorkTableItemTypeList = new List<EItemType> { EItemType.CaptainAxe_Green, EItemType.DemonSword_Green, EItemType.SkeletonWarriorSword_Blue };
    }
}
