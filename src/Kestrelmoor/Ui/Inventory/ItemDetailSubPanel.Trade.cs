namespace Kestrelmoor.Ui.Inventory;

/// <summary>What a purchase or an upgrade from the detail box came to.</summary>
public enum ETradeResult
{
    Done,
    NotEnoughCoins,
    NoRoom,
    /// <summary>The kind has no higher grade to become (the top grade, or a kind without grades).</summary>
    NoUpgrade,
}

// The detail box's buy and upgrade actions, for the shop and blacksmith screens that fill it. Each checks
// everything first and charges last, so a refusal changes nothing.
public sealed partial class ItemDetailSubPanel
{
    /// <summary>
    /// Buys <paramref name="count"/> units of an offer into a backpack: refused without the coins or the
    /// room (nothing is charged); a limited offer loses one purchase, whatever the count, and leaves the
    /// shop's list with "Sell out." once none is left. A piece for a free slot is put on.
    /// </summary>
    public static ETradeResult BuyOffer(List<StackItem> backpack, ItemData item, ShopItemData offer, int count,
        List<ShopItemData>? shopList, IBackPackOwner? owner, out bool soldOut)
    {
        soldOut = false;
        var ui = UIManager.Instance;
        var profile = PlayerProfile.Instance;
        count = Math.Max(1, count);
        int price = item.m_iPrice * count;
        if (profile.m_iCoin < price)
        {
            ui?.ShowPopMessage(LanguageManager.NotEnoughCoinsText, 2f, false);
            return ETradeResult.NotEnoughCoins;
        }
        if (!HasRoom(backpack, item.m_eItemType, count))
        {
            ui?.ShowPopMessage(LanguageManager.BackpackSpaceInsufficientText, 2f, false);
            return ETradeResult.NoRoom;
        }
        bool limited = offer.m_iMaxCount != ShopItemData.Unlimited;
        if (limited) offer.m_iCurrentCount--;
        profile.SetCoin(profile.m_iCoin - price);
        var added = StackItem.AddToList(backpack, item.m_eItemType, count, item.m_iEndure);
        if (added != null && StackItem.ShouldAutoEquip(backpack, added, true)) StackItem.ToggleEquip(added, backpack, owner);
        ui?.ShowPopMessage(LanguageManager.PurchaseSuccessfulText, 2f, false);
        if (limited && offer.m_iCurrentCount < 1)
        {
            shopList?.Remove(offer);
            soldOut = true;
            ui?.ShowPopMessage(LanguageManager.SellOutText, 2f, false);
        }
        Lobby.Instance?.RefreshUI();
        PersistManager.Instance?.SaveData();
        return ETradeResult.Done;
    }

    /// <summary>The price of one upgrade: the table price of the shown kind, one unit.</summary>
    public static int UpgradePrice(ItemData item) => item.m_iPrice;

    /// <summary>
    /// Upgrades a kind at the blacksmith. The next grade is worked out and checked before anything
    /// changes; the record holds one entry per series (keyed by the series' plain kind), which the upgrade
    /// sets; only then are the coins taken.
    /// </summary>
    public static ETradeResult Upgrade(ItemData item, Dictionary<EItemType, EItemType> upgrades)
    {
        var ui = UIManager.Instance;
        var profile = PlayerProfile.Instance;
        var shown = item.m_eItemType;
        if (!TryHigherGrade(shown, out var higher) || !GameUtility.TryParseEnum<EItemType>(StackItem.SeriesOf(shown), out var series))
            return ETradeResult.NoUpgrade;
        int price = UpgradePrice(item);
        if (profile.m_iCoin < price)
        {
            ui?.ShowPopMessage(LanguageManager.NotEnoughCoinsText, 2f, false);
            return ETradeResult.NotEnoughCoins;
        }
        upgrades[series] = higher;
        profile.SetCoin(profile.m_iCoin - price);
        ui?.ShowPopMessage(LanguageManager.LevelUpSuccessText, 2f, false);
        Lobby.Instance?.RefreshUI();
        PersistManager.Instance?.SaveData();
        return ETradeResult.Done;
    }

    private static bool TryHigherGrade(EItemType kind, out EItemType higher)
    {
        higher = EItemType.None;
        try
        {
            higher = GameUtility.GetHigherGradeItemType(kind);
        }
        catch (ArgumentException)
        {
            return false;
        }
        return higher != kind && higher != EItemType.None;
    }
}
