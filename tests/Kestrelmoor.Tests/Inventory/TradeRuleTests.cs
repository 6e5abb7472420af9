/*
 * Checks the trade rules for buying an offer and upgrading an item by calling ItemDetailSubPanel
 * directly, without opening a panel. The backpack, shop and upgrade table are local to each test,
 * while coins and pop messages belong to the InventoryGame, which therefore has to exist first.
 * Each call returns an ETradeResult, and the tests compare it with the coins and collections to
 * show that a refused trade leaves them unchanged.
 */
namespace Kestrelmoor.Tests.Inventory;

public class TradeRuleTests
{
    private static ItemData Item(EItemType t) => StaticInfo.Instance.GetItemData(t)!;

    [Fact]
    public void A_limited_offer_sells_out_after_one_purchase_and_an_unlimited_one_never_does()
    {
        using var g = new InventoryGame(coins: 100000);
        var backpack = CharacterPersist.EmptyBackPack(5);
        var shop = new List<ShopItemData>();
        var limited = new ShopItemData(shop, nameof(EItemType.Bandage_Green), 1f, 1, false);
        var unlimited = new ShopItemData(shop, nameof(EItemType.AmmoArrow), 1f, ShopItemData.Unlimited, false);
        var bandage = Item(EItemType.Bandage_Green);

        // The offer's count of 1 is the number of purchases left, not of pieces. Buying three
        // pieces is one purchase: it costs three times the price, uses the offer up and removes it
        // from the shop.
        Assert.Equal(ETradeResult.Done, ItemDetailSubPanel.BuyOffer(backpack, bandage, limited, 3, shop, null, out bool soldOut));
        Assert.True(soldOut);
        Assert.DoesNotContain(limited, shop);
        Assert.True(g.Said("Sell out."));
        Assert.Equal(100000 - 3 * bandage.m_iPrice, g.Coins);
        Assert.Equal(3, StackItem.CountOf(backpack, EItemType.Bandage_Green));

        for (int i = 0; i < 3; i++)
            Assert.Equal(ETradeResult.Done, ItemDetailSubPanel.BuyOffer(backpack, Item(EItemType.AmmoArrow), unlimited, 1, shop, null, out soldOut));
        Assert.False(soldOut);
        Assert.Contains(unlimited, shop);
        Assert.Equal(ShopItemData.Unlimited, unlimited.m_iCurrentCount);
    }

    [Fact]
    public void A_full_backpack_or_too_few_coins_buy_nothing_and_charge_nothing()
    {
        using var g = new InventoryGame(coins: 100000);
        var backpack = CharacterPersist.EmptyBackPack(1);
        StackItem.AddToList(backpack, EItemType.CaptainAxe_Red, 1, 0);
        var shop = new List<ShopItemData>();
        var offer = new ShopItemData(shop, nameof(EItemType.Bandage_Green), 1f, 6, false);
        // The single slot holds an axe, so there is no place for a bandage. Coins are plentiful,
        // which leaves room as the reason for the refusal.
        Assert.Equal(ETradeResult.NoRoom, ItemDetailSubPanel.BuyOffer(backpack, Item(EItemType.Bandage_Green), offer, 1, shop, null, out _));
        Assert.True(g.Said("Insufficient space for backpack."));
        Assert.Equal(100000, g.Coins);
        Assert.Equal(6, offer.m_iCurrentCount);

        PlayerProfile.Instance.SetCoin(0);
        // An empty second slot, with its position as index, removes the lack of room, so the
        // missing coins are what stops this purchase.
        backpack.Add(new StackItem(1));
        Assert.Equal(ETradeResult.NotEnoughCoins, ItemDetailSubPanel.BuyOffer(backpack, Item(EItemType.Bandage_Green), offer, 1, shop, null, out _));
        Assert.True(backpack[1].IsEmpty);
        Assert.Equal(6, offer.m_iCurrentCount);
    }

    [Fact]
    public void An_upgrade_is_checked_before_it_is_paid_and_keeps_one_entry_per_series()
    {
        using var g = new InventoryGame(coins: 100000);
        var upgrades = new Dictionary<EItemType, EItemType>();
        var top = Item(EItemType.CaptainAxe_Yellow);
        // The yellow axe has no next kind and ammunition cannot be upgraded. Both are refused
        // before any payment, although there are coins enough.
        Assert.Equal(ETradeResult.NoUpgrade, ItemDetailSubPanel.Upgrade(top, upgrades));
        Assert.Equal(ETradeResult.NoUpgrade, ItemDetailSubPanel.Upgrade(Item(EItemType.AmmoArrow), upgrades));
        Assert.Empty(upgrades);
        Assert.Equal(100000, g.Coins);

        var green = Item(EItemType.CaptainAxe_Green);
        Assert.Equal(ETradeResult.Done, ItemDetailSubPanel.Upgrade(green, upgrades));
        // The key is the series and the value is the kind reached. The charge is the price of the
        // kind being upgraded, here the green one, not of the blue one it becomes.
        Assert.Equal(EItemType.CaptainAxe_Blue, upgrades[EItemType.CaptainAxe]);
        Assert.Equal(100000 - green.m_iPrice, g.Coins);
        Assert.True(g.Said("Level up successfully"));
        // The upgraded kind upgrades again: the same entry moves on, no second one appears.
        Assert.Equal(ETradeResult.Done, ItemDetailSubPanel.Upgrade(Item(EItemType.CaptainAxe_Blue), upgrades));
        Assert.Single(upgrades);
        Assert.Equal(EItemType.CaptainAxe_Purple, upgrades[EItemType.CaptainAxe]);

        PlayerProfile.Instance.SetCoin(0);
        // The purple axe can still go up, so the empty purse is what refuses it, and the entry
        // stays at purple.
        Assert.Equal(ETradeResult.NotEnoughCoins, ItemDetailSubPanel.Upgrade(Item(EItemType.CaptainAxe_Purple), upgrades));
        Assert.Equal(EItemType.CaptainAxe_Purple, upgrades[EItemType.CaptainAxe]);
    }
}
