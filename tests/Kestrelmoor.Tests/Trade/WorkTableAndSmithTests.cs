/*
 * Checks the two places where items are improved: the work table, which turns materials into a
 * product, and the blacksmith, which raises a series of items by grade. The rules are first tested
 * directly on small backpacks and a plain dictionary, where slots and results can be followed one
 * by one. The same rules are then driven through the lobby's panels, whose effects are read from
 * the saved backpack, the saved blacksmith record and the messages shown.
 */
using Kestrelmoor.Tests.Inventory;
using Kestrelmoor.Tests.UI;

namespace Kestrelmoor.Tests.Trade;

public class WorkTableAndSmithTests
{
    private static ItemData Item(EItemType t) => StaticInfo.Instance.GetItemData(t)!;

    [Fact]
    public void Makeable_products_move_to_the_front_in_the_order_they_are_met()
    {
        var list = new List<WorkTableEntry>
        {
            new(EItemType.Bow, true), new(EItemType.Medkit, false), new(EItemType.Bandage, true), new(EItemType.AmmoArrow, false),
        };
        // Each makeable entry goes to the very front when it is met, so the last one met ends up
        // first: Bow moves to the front, then Bandage moves ahead of it. The others keep their
        // order.
        WorkTablePanel.SortMakeableFirst(list);
        Assert.Equal(new[] { EItemType.Bandage, EItemType.Bow, EItemType.Medkit, EItemType.AmmoArrow }, list.Select(e => e.m_eItemType));
    }

    [Fact]
    public void Materials_are_checked_by_unit_and_taken_from_the_last_stack_first()
    {
        using var g = new InventoryGame();
        var product = Item(EItemType.SkeletonWarriorSword_Green);
        var backpack = CharacterPersist.EmptyBackPack(5);
        StackItem.AddToList(backpack, EItemType.SkeletonWarriorSword, 1, 0);
        // The recipe takes three swords. Missing lists one entry per lacking unit rather than per
        // kind, so one sword held leaves the same kind listed twice.
        Assert.Equal(new[] { EItemType.SkeletonWarriorSword, EItemType.SkeletonWarriorSword }, WorkTableRules.Missing(backpack, product));
        Assert.Equal(EMakeResult.Lacking, WorkTableRules.Make(backpack, product, out var missing, out _, out _));
        Assert.Equal(2, missing.Count);
        Assert.Equal(1, StackItem.CountOf(backpack, EItemType.SkeletonWarriorSword));

        // Filling the slots by hand puts one sword in each of slots 0 to 3 and leaves slot 4 free.
        // The product still lands in slot 1, which shows that its place is sought after the
        // materials are taken.
        backpack[1].ItemType = EItemType.SkeletonWarriorSword; backpack[1].m_iCount = 1;
        backpack[2].ItemType = EItemType.SkeletonWarriorSword; backpack[2].m_iCount = 1;
        backpack[3].ItemType = EItemType.SkeletonWarriorSword; backpack[3].m_iCount = 1;
        Assert.True(WorkTableRules.CanMake(backpack, product));
        Assert.Equal(EMakeResult.Made, WorkTableRules.Make(backpack, product, out _, out _, out var added));
        // Slots 3, 2 and 1 gave their units; slot 0 keeps its sword, and the product takes the first free slot.
        Assert.Equal(EItemType.SkeletonWarriorSword, backpack[0].m_eItemType);
        Assert.Same(backpack[1], added);
        Assert.Equal(EItemType.SkeletonWarriorSword_Green, backpack[1].m_eItemType);
        Assert.True(backpack[2].IsEmpty && backpack[3].IsEmpty);
    }

    [Fact]
    public void A_full_backpack_refuses_without_consuming_unless_the_materials_free_a_slot()
    {
        using var g = new InventoryGame();
        var product = Item(EItemType.CaptainAxe_Green);
        // Two arrows in a stack of five: the stack stays, and the only other slot is taken.
        var backpack = CharacterPersist.EmptyBackPack(2);
        StackItem.AddToList(backpack, EItemType.AmmoArrow, 5, 0);
        backpack[1].ItemType = EItemType.Medkit; backpack[1].m_iCount = 1;
        // The recipe takes two arrows, which would leave 3 in the stack and no slot free. Room is
        // therefore judged by the state after consumption, and a refusal leaves both stacks whole.
        Assert.Equal(EMakeResult.NoRoom, WorkTableRules.Make(backpack, product, out _, out _, out _));
        Assert.Equal(5, StackItem.CountOf(backpack, EItemType.AmmoArrow));
        Assert.Equal(1, StackItem.CountOf(backpack, EItemType.Medkit));
        // Exactly two arrows: their slot empties and takes the product.
        backpack[0].m_iCount = 2;
        Assert.Equal(EMakeResult.Made, WorkTableRules.Make(backpack, product, out _, out _, out _));
        Assert.Equal(EItemType.CaptainAxe_Green, backpack[0].m_eItemType);
    }

    [Fact]
    public void Products_without_a_formula_or_with_unrecorded_materials_are_not_makeable()
    {
        using var g = new InventoryGame();
        var backpack = CharacterPersist.EmptyBackPack(3);
        Assert.False(WorkTableRules.CanMake(backpack, Item(EItemType.Bow_Green)));
        // An item can have a record and still no formula, which gets its own result instead of an
        // empty list of lacking materials.
        Assert.Equal(EMakeResult.NoFormula, WorkTableRules.Make(backpack, Item(EItemType.Bow_Green), out _, out _, out _));
        StackItem.AddToList(backpack, EItemType.LeatherCap_Gray, 1, 0);
        var cap = Item(EItemType.LeatherCap);
        Assert.False(WorkTableRules.CanMake(backpack, cap));
        // The gray cap is held and so is not reported. The other two materials have no item
        // record, which yields UnknownMaterials rather than Lacking, and JoinNames falls back on
        // the names of their kinds.
        Assert.Equal(EMakeResult.UnknownMaterials, WorkTableRules.Make(backpack, cap, out var missing, out _, out _));
        Assert.Equal(new[] { EItemType.IronBullion, EItemType.Diamond }, missing);
        Assert.Equal("IronBullion、Diamond", WorkTableRules.JoinNames(missing));
        Assert.Equal(1, StackItem.CountOf(backpack, EItemType.LeatherCap_Gray));
    }

    [Fact]
    public void The_lobby_work_table_lists_makeable_products_first_tells_what_is_lacking_and_makes_after_the_checks()
    {
        using var g = new InventoryGame();
        var backpack = g.Persist.m_pCharacterPersistList[0].m_pBackPackDataList;
        // Clearing the starting contents leaves the two arrows as the only materials, so just the
        // two arrow recipes can be made.
        foreach (var s in backpack) s.ItemType = EItemType.None;
        StackItem.AddToList(backpack, EItemType.AmmoArrow, 2, 0);
        g.PressLobby(EUIType.WorkTablePanel);
        g.Host.RunFrame();
        var table = g.Panel<WorkTablePanel>(EUIType.WorkTablePanel);
        g.Panel<BackPackPanel>(EUIType.BackPackPanel);
        // Both arrow recipes can be made, the second met first.
        Assert.Equal(EItemType.DemonSword, table.m_pWorkTableItemTypeList[0].m_eItemType);
        Assert.Equal(EItemType.CaptainAxe_Green, table.m_pWorkTableItemTypeList[1].m_eItemType);
        Assert.True(table.m_pWorkTableItemTypeList.Take(2).All(e => e.m_bCanMake));
        Assert.DoesNotContain(table.m_pWorkTableItemTypeList.Skip(2), e => e.m_bCanMake);
        var row = table.m_pScrollerControl!.ActiveCellViews.OfType<WorkTableRow>().First(r => r.m_iIndex == 0);
        Assert.Equal("Can make", row.m_pWorkText!.Value);

        bool can = false;
        // No sword is held, so all three units are lacking and the message repeats the item's name
        // three times. The refusal must not touch the arrows.
        table.OnMake(false, Item(EItemType.SkeletonWarriorSword_Green), ref can);
        Assert.True(g.Said(string.Format(LanguageManager.LackFormat, string.Join("、", Enumerable.Repeat(Item(EItemType.SkeletonWarriorSword).m_sName, 3)))));
        Assert.Equal(2, StackItem.CountOf(backpack, EItemType.AmmoArrow));

        var detail = table.m_pItemDetailSubPanel!;
        // Row 0 is DemonSword, so the click opens the detail box on that product and the make
        // button uses up both arrows.
        UiClicks.Click(g.Host, row.SceneObject);
        Assert.True(detail.SceneObject.ActiveSelf);
        Assert.True(detail.m_pMakeButtonGo!.ActiveSelf);
        g.Press(detail, "MakeButton");
        Assert.Equal(1, StackItem.CountOf(backpack, EItemType.DemonSword));
        Assert.Equal(0, StackItem.CountOf(backpack, EItemType.AmmoArrow));
        Assert.True(g.Said("Made successfully"));
    }

    [Fact]
    public void The_blacksmith_lists_nothing_from_an_empty_start_and_raises_a_series_a_grade_at_a_time()
    {
        var record = new Dictionary<EItemType, EItemType>();
        using var g = new InventoryGame(coins: 100000);
        Assert.Empty(BlackSmithPanel.Offers(Array.Empty<EItemType>(), record));
        Assert.Equal(TradeContent.BlackSmithSeries, BlackSmithPanel.Offers(TradeContent.BlackSmithSeries, record));

        // The record maps the start of a series to its current grade. Raising the green axe
        // overwrites the value under CaptainAxe instead of adding a key for the green one, so a
        // single entry remains, and Offers puts that grade in the start's place.
        Assert.Equal(ETradeResult.Done, ItemDetailSubPanel.Upgrade(Item(EItemType.CaptainAxe), record));
        Assert.Equal(EItemType.CaptainAxe_Green, record[EItemType.CaptainAxe]);
        Assert.Equal(ETradeResult.Done, ItemDetailSubPanel.Upgrade(Item(EItemType.CaptainAxe_Green), record));
        Assert.Equal(EItemType.CaptainAxe_Blue, Assert.Single(record).Value);
        Assert.Equal(new[] { EItemType.Bow, EItemType.CaptainAxe_Blue, EItemType.DemonSword, EItemType.LeatherCap },
            BlackSmithPanel.Offers(TradeContent.BlackSmithSeries, record));

        // The panel works on the game's saved record, not on the local dictionary above, so Bow is
        // still at its start here.
        g.PressLobby(EUIType.BlackSmithPanel);
        g.Host.RunFrame();
        var smith = g.Panel<BlackSmithPanel>(EUIType.BlackSmithPanel);
        Assert.Equal(g.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture), smith.m_pCoinText!.Value);
        var detail = smith.m_pItemDetailSubPanel!;
        // Yellow has no further grade to be raised to, so the button stays hidden.
        detail.SetInfo(0, smith, Item(EItemType.Bow_Yellow));
        Assert.False(detail.m_pBuyOrSaleButtonGo!.ActiveSelf);
        detail.SetInfo(1, smith, Item(EItemType.Bow));
        Assert.True(detail.m_pBuyOrSaleButtonGo!.ActiveSelf);
        g.Press(detail, "BuyOrSaleButton");
        Assert.Equal(EItemType.Bow_Green, g.Persist.m_pBlackSmithPersistDict[EItemType.Bow]);
        // The press also refreshes the panel's list, where the raised grade replaces the start.
        Assert.Equal(EItemType.Bow_Green, smith.m_pItemTypeList[0]);
    }
}
