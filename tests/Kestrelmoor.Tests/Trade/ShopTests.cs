/*
 * Follows the shop from its offer table to a purchase. FillLobbyShop builds offers with rates and
 * counts, ShopStock.Draw picks a stock from them, and ShopStock.Open stores that stock as text in
 * the engine's prefs or restores it from there. Later tests go through a seller's own offer list,
 * the lobby's shop screen and the backpack's sell button. Tests that need prefs, coins or panels
 * create an InventoryGame first, because they reach them through it.
 */
using Kestrelmoor.Platform;
using Kestrelmoor.Tests.Inventory;

namespace Kestrelmoor.Tests.Trade;

public class ShopTests
{
    /// <summary>
    /// Bronze halves from grade to grade. The Challenger figures equal Bronze's times 64, held to
    /// at most 0.5: yellow gives 0.00390625 × 64 = 0.25 and red exactly 0.5, while plain would
    /// reach 8. These powers of two compare exactly as floats.
    /// </summary>
    [Theory]
    [InlineData(ELadderStage.Bronze, 0.125f, 0.0625f, 0.03125f, 0.015625f, 0.0078125f, 0.00390625f)]
    [InlineData(ELadderStage.Challenger, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.25f)]
    public void The_lobby_offers_keep_rates_by_grade_and_stage_and_capped_counts(ELadderStage stage, float plain, float green, float blue, float purple, float red, float yellow)
    {
        var list = new List<ShopItemData>();
        ShopItemData.FillLobbyShop(list, stage);
        Assert.Equal(336, list.Count);
        Assert.Equal(55 * 6 + 6, list.Count);
        var byName = list.ToDictionary(o => o.m_sItemType!);
        Assert.Equal(plain, byName["Bow"].m_fRate);
        Assert.Equal(green, byName["Bow_Green"].m_fRate);
        Assert.Equal(blue, byName["GasArm_Blue"].m_fRate);
        Assert.Equal(purple, byName["Medkit_Purple"].m_fRate);
        Assert.Equal(red, byName["Sword_Red"].m_fRate);
        Assert.Equal(yellow, byName["Bow_Yellow"].m_fRate);
        Assert.Equal(1f, byName["Ammo45"].m_fRate);
        foreach (var o in list)
        {
            // A limited offer starts between 1 and one below its maximum: 48 gives 1 to 47, and
            // Math.Max keeps the range at 1 to 1 when the maximum is 1.
            if (o.m_iMaxCount == ShopItemData.Unlimited) Assert.Equal(ShopItemData.Unlimited, o.m_iCurrentCount);
            else Assert.InRange(o.m_iCurrentCount, 1, Math.Max(1, o.m_iMaxCount - 1));
        }
        Assert.All(list.Where(o => o.m_sItemType!.EndsWith("_Yellow", StringComparison.Ordinal)), o => Assert.InRange(o.m_iCurrentCount, 1, 2));
        Assert.All(list.Where(o => o.m_sItemType!.EndsWith("_Green", StringComparison.Ordinal)), o => Assert.InRange(o.m_iCurrentCount, 1, 47));
    }

    [Fact]
    public void Only_offers_with_an_item_record_are_drawn_restored_and_shown()
    {
        using var g = new InventoryGame();
        var offers = g.Game.Lobby.m_pShopItemDataList;
        Assert.Equal(336, offers.Count);
        Assert.Equal(109, offers.Count(o => ShopStock.TryKind(o, out _)));
        // With rate 1 chance leaves nothing out, so the other 227 offers are missing from the draw
        // only for want of a record.
        foreach (var o in offers) o.m_fRate = 1f;
        var stock = ShopStock.Draw(offers);
        Assert.Equal(109, stock.Count);
        Assert.All(stock, o => Assert.Contains(o, offers));
        // A stored entry of a kind without a record is left out of the restored stock.
        Assert.True(ShopStock.TryParse($"{(int)EItemType.Sword}|-9999_{(int)EItemType.Bow}|-9999", out var restored));
        // TryParse still succeeds: a well-formed entry without a record is dropped alone, whereas
        // a malformed one fails the whole text.
        Assert.Equal(new[] { "Bow" }, restored.Select(o => o.m_sItemType));
    }

    [Fact]
    public void The_stock_is_stored_restored_within_its_time_and_drawn_afresh_after_it()
    {
        using var g = new InventoryGame();
        var now = new DateTime(2026, 3, 3, 10, 0, 0);
        // The lambda captures the variable, so reassigning now moves the engine's clock.
        g.Host.Engine.Device.ClockOverride = () => now;
        var offers = new List<ShopItemData>();
        _ = new ShopItemData(offers, "Bow", 1f, ShopItemData.Unlimited, false);
        var green = new ShopItemData(offers, "Bow_Green", 1f, 48, false) { m_iCurrentCount = 17 };
        _ = new ShopItemData(offers, "AmmoArrow", 1f, ShopItemData.Unlimited, false);
        // Entries are kind|count joined by underscores: Bow is 1, Bow_Green is 49, and -9999 marks
        // an unlimited count. The 40 is swapped for AmmoArrow's actual number.
        Assert.Equal("1|-9999_49|17_40|-9999".Replace("40", ((int)EItemType.AmmoArrow).ToString(System.Globalization.CultureInfo.InvariantCulture)), ShopStock.ToText(offers));

        var prefs = g.Host.Engine.Prefs;
        Assert.False(prefs.HasKey(ShopStock.ShopIdKey));
        var first = ShopStock.Open(offers, Kestrelmoor.Ui.LobbyPanels.Lobby.LobbyShopId, new List<ShopItemData>());
        Assert.Equal(Kestrelmoor.Ui.LobbyPanels.Lobby.LobbyShopId, prefs.GetInt(ShopStock.ShopIdKey, 0));
        Assert.Equal(ShopStock.ToText(offers), prefs.GetString(ShopStock.DataKey, ""));
        // A drawn stock holds the offer objects themselves, while a restored one is built of new
        // objects. The checks on green use this to tell which path Open took.
        Assert.Same(green, first[1]);
        green.m_iCurrentCount = 5;
        ShopStock.Save(first);

        now = now.AddSeconds(139);
        var restored = ShopStock.Open(offers, Kestrelmoor.Ui.LobbyPanels.Lobby.LobbyShopId, first);
        // The 5 can only have come through the text that Save wrote, since these are new objects.
        Assert.Equal(new[] { ShopItemData.Unlimited, 5, ShopItemData.Unlimited }, restored.Select(o => o.m_iCurrentCount));
        Assert.All(restored, o => Assert.Equal(1f, o.m_fRate));
        Assert.DoesNotContain(green, restored);

        // Now 141 seconds have passed since the first opening but only 2 since the restore, so
        // restoring does not restart the stock's time.
        now = now.AddSeconds(2);
        var fresh = ShopStock.Open(offers, Kestrelmoor.Ui.LobbyPanels.Lobby.LobbyShopId, restored);
        Assert.Same(green, fresh[1]);

        // Another seller draws its own stock at once.
        var other = new List<ShopItemData>();
        _ = new ShopItemData(other, "Medkit", 1f, 3, false);
        // The clock has not moved since the last draw; the different shop id alone rules out the
        // stored stock.
        var seller = ShopStock.Open(other, 7, fresh);
        Assert.Equal("Medkit", Assert.Single(seller).m_sItemType);
        Assert.Equal(7, prefs.GetInt(ShopStock.ShopIdKey, 0));
    }

    /// <summary>
    /// In order: an entry without a bar, a missing count, a third field, a kind that is no number,
    /// a zero count, a negative count other than -9999, and an empty entry between underscores. One
    /// bad entry spoils the whole text, even after a good one.
    /// </summary>
    [Theory]
    [InlineData("1|-9999_garbage")]
    [InlineData("1|")]
    [InlineData("1|2|3")]
    [InlineData("x|5")]
    [InlineData("49|0")]
    [InlineData("49|-3")]
    [InlineData("1|-9999__49|4")]
    public void A_damaged_stored_stock_is_discarded_and_a_fresh_one_drawn(string stored)
    {
        using var g = new InventoryGame();
        var prefs = g.Host.Engine.Prefs;
        var offers = new List<ShopItemData>();
        _ = new ShopItemData(offers, "Medkit", 1f, ShopItemData.Unlimited, false);
        // Opening once makes the stored stock current, so the damaged text is the only reason for
        // the second Open to draw again.
        ShopStock.Open(offers, Kestrelmoor.Ui.LobbyPanels.Lobby.LobbyShopId, new List<ShopItemData>());
        prefs.SetString(ShopStock.DataKey, stored);
        Assert.False(ShopStock.TryParse(stored, out _));
        var stock = ShopStock.Open(offers, Kestrelmoor.Ui.LobbyPanels.Lobby.LobbyShopId, new List<ShopItemData>());
        Assert.Same(offers[0], Assert.Single(stock));
        Assert.Equal(((int)EItemType.Medkit) + "|-9999", prefs.GetString(ShopStock.DataKey, ""));
    }

    [Fact]
    public void The_draw_and_the_random_counts_follow_the_engines_seed()
    {
        // Each call starts a new host from the same seed, so the random sequence begins again.
        // Drawn offers are recorded by list position because the objects differ between runs.
        List<int> Run()
        {
            using var host = new HeadlessHost(new HeadlessOptions { Seed = 1234 });
            Assert.True(GameSetup.Configure(host.Engine, GameScenes.Celebrate, out var problem), problem);
            host.RunFrame();
            var list = new List<ShopItemData>();
            ShopItemData.FillLobbyShop(list, ELadderStage.Gold);
            var counts = list.Select(o => o.m_iCurrentCount).ToList();
            counts.AddRange(ShopStock.Draw(list).Select(o => list.IndexOf(o)));
            return counts;
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void A_seller_sells_from_its_own_copy_and_the_table_record_stays_as_it_was()
    {
        using var g = new InventoryGame(coins: 100000);
        var table = StaticInfo.Instance.GetCharacterData(ECharacterType.Dwarf)!.m_pShopItemDataList!;
        Assert.All(table, o => Assert.True(ShopStock.TryKind(o, out _), o.m_sItemType));
        // ToList fixes the numbers now; a lazy query would reread the table after the purchase and
        // match regardless.
        var before = table.Select(o => o.m_iCurrentCount).ToList();
        var a = new SceneObject("SellerA").AddComponent<Character>();
        var b = new SceneObject("SellerB").AddComponent<Character>();
        a.m_pInitialData = b.m_pInitialData = StaticInfo.Instance.GetCharacterData(ECharacterType.Dwarf);
        // Both sellers share one table record, yet each gets its own list, and later calls return
        // that same list, so a sold unit stays sold.
        var offersA = ShopStock.OffersOf(a);
        Assert.Same(offersA, ShopStock.OffersOf(a));
        Assert.NotSame(offersA, ShopStock.OffersOf(b));
        Assert.DoesNotContain(offersA[0], table);
        var limited = offersA.First(o => o.m_iMaxCount != ShopItemData.Unlimited);
        var backpack = CharacterPersist.EmptyBackPack(4);
        var kind = Enum.Parse<EItemType>(limited.m_sItemType!);
        int left = limited.m_iCurrentCount;
        Assert.Equal(ETradeResult.Done, ItemDetailSubPanel.BuyOffer(backpack, StaticInfo.Instance.GetItemData(kind)!, limited, 1, offersA, null, out _));
        Assert.Equal(left - 1, limited.m_iCurrentCount);
        Assert.Equal(before, table.Select(o => o.m_iCurrentCount));
    }

    [Fact]
    public void The_lobby_shop_opens_beside_the_backpack_and_buying_the_last_unit_removes_its_row_from_the_stored_stock()
    {
        using var g = new InventoryGame(coins: 100000);
        g.PressLobby(EUIType.ShopPanel);
        g.Host.RunFrame();
        var shop = g.Panel<ShopPanel>(EUIType.ShopPanel);
        g.Panel<BackPackPanel>(EUIType.BackPackPanel);
        Assert.All(shop.m_pShopItemDataList, o => Assert.True(ShopStock.TryKind(o, out _)));
        // The constructor appends the offer to the live stock, hence the index Count - 1 below;
        // RefreshUI then brings the rows in line.
        var offer = new ShopItemData(shop.m_pShopItemDataList, "Bow_Yellow", 1f, 1, false);
        shop.RefreshUI();
        g.Host.RunFrame();
        var detail = shop.m_pItemDetailSubPanel!;
        detail.SetInfo(shop.m_pShopItemDataList.Count - 1, shop, StaticInfo.Instance.GetItemData(EItemType.Bow_Yellow)!, offer);
        Assert.True(detail.m_pBuyOrSaleButtonGo!.ActiveSelf);
        g.Press(detail, "BuyOrSaleButton");
        Assert.DoesNotContain(offer, shop.m_pShopItemDataList);
        Assert.False(detail.SceneObject.ActiveSelf);
        Assert.DoesNotContain(((int)EItemType.Bow_Yellow) + "|", g.Host.Engine.Prefs.GetString(ShopStock.DataKey, ""));
        Assert.Equal(1, StackItem.CountOf(g.Persist.m_pCharacterPersistList[0].m_pBackPackDataList, EItemType.Bow_Yellow));
    }

    [Theory]
    [InlineData(EUIType.ShopPanel)]
    [InlineData(EUIType.WorkTablePanel)]
    public void Beside_a_trading_screen_the_backpacks_box_offers_selling_and_no_throwing(EUIType screen)
    {
        // Starting without coins makes the final balance equal to the sale price alone.
        using var g = new InventoryGame(coins: 0);
        var saved = g.Persist.m_pCharacterPersistList[0].m_pBackPackDataList;
        var stack = StackItem.AddToList(saved, EItemType.Bandage, 4, 0)!;
        g.PressLobby(screen);
        g.Host.RunFrame();
        var backpack = g.Panel<BackPackPanel>(EUIType.BackPackPanel);
        var box = backpack.m_pItemDetailSubPanel!;
        box.SceneObject.SetActive(true);
        box.SetInfo(stack.m_iIndex, backpack, stack);
        Assert.True(box.m_pSellButtonGo!.ActiveSelf);
        Assert.False(box.m_pThrowButtonGo!.ActiveSelf);
        g.Host.RunFrame();
        g.Press(box, "SellButton");
        // One press sells all 4 units, and the stack object taken from the saved list is itself
        // emptied.
        Assert.True(stack.IsEmpty);
        Assert.Equal(ItemDetailSubPanel.SalePrice(StaticInfo.Instance.GetItemData(EItemType.Bandage)!.m_iPrice, 4), g.Coins);
    }
}
