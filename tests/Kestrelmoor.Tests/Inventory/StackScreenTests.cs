/*
 * Drives the backpack and depository screens in the lobby through real clicks, and checks both
 * what the cells show and what happens to the stack lists and coins behind them. Each test creates
 * its own InventoryGame, which resets coins and the static selection, and most open the two panels
 * together through OpenDepository. Moving a stack takes two taps, one on the source cell to select
 * it and one on a target cell, or a button in the detail panel. The panels show the live persisted
 * lists, so a test that edits a list does so before opening or refreshes the panels afterwards if
 * it needs the cells redrawn.
 */
using Kestrelmoor.Platform;
using Kestrelmoor.Tests.UI;

namespace Kestrelmoor.Tests.Inventory;

public class StackScreenTests
{
    /// <summary>Opens the depository beside the own backpack from the lobby's button.</summary>
    private static (BackPackPanel Backpack, DepositoryPanel Depository) OpenDepository(InventoryGame g)
    {
        // One press brings up both panels. Panel throws when its type is not open, so a test that
        // gets past this helper has both of them.
        g.PressLobby(EUIType.DepositoryPanel);
        return (g.Panel<BackPackPanel>(EUIType.BackPackPanel), g.Panel<DepositoryPanel>(EUIType.DepositoryPanel));
    }

    /// <summary>
    /// This is the live list of the first saved character, the one InventoryGame selects by setting
    /// the partner index to 0. Writing to it changes what the backpack panel works on.
    /// </summary>
    private static List<StackItem> OwnBackPack(InventoryGame g) => g.Persist.m_pCharacterPersistList[0].m_pBackPackDataList;

    [Fact]
    public void Nine_stacks_fill_three_rows_of_four_and_counts_and_endurance_show_as_they_should()
    {
        using var g = new InventoryGame();
        var list = CharacterPersist.EmptyBackPack(9);
        StackItem.AddToList(list, EItemType.Bandage_Green, 1, 0);
        StackItem.AddToList(list, EItemType.AmmoArrow, 2, 0);
        StackItem.AddToList(list, EItemType.CaptainAxe_Red, 1, 0);
        g.Ui.ShowSignalSurface(EUIType.BackPackPanel, new object[] { list });
        g.Host.RunFrame();
        var panel = g.Panel<BackPackPanel>(EUIType.BackPackPanel);
        // Rows hold four cells, so nine slots need three rows and those rows create twelve cells.
        // The three left over, with indices 9 to 11, exist but hide their background.
        Assert.Equal(3, panel.GetNumberOfCells(panel.m_pScrollerControl!));
        var cells = InventoryGame.Cells(panel);
        Assert.Equal(12, cells.Count);
        Assert.Equal(9, cells.Count(c => c.m_pBackGroundGo!.ActiveSelf));
        Assert.All(cells.Where(c => c.m_iIndex >= 9), c => Assert.False(c.m_pBackGroundGo!.ActiveSelf));

        var one = InventoryGame.Cell(panel, 0);
        var two = InventoryGame.Cell(panel, 1);
        var axe = InventoryGame.Cell(panel, 2);
        // A count of one is not written out; the text appears from two on, as with the arrows in
        // the next cell.
        Assert.False(one.m_pCountText!.SceneObject.ActiveSelf);
        Assert.True(two.m_pCountText!.SceneObject.ActiveSelf);
        Assert.Equal("x2", two.m_pCountText.Value);
        Assert.False(two.m_pEndureText!.SceneObject.ActiveSelf); // arrows have no endurance
        Assert.True(axe.m_pEndureText!.SceneObject.ActiveSelf);
        Assert.Equal(list[2].m_iEndure.ToString(System.Globalization.CultureInfo.InvariantCulture), axe.m_pEndureText.Value);
        Assert.False(InventoryGame.Cell(panel, 5).m_pContainer!.ActiveSelf); // an empty slot
        Assert.False(panel.m_pAttributeText!.Transform.Parent!.SceneObject.ActiveSelf); // no sheet in the lobby
    }

    [Fact]
    public void Sort_without_a_selection_asks_for_one_and_a_tap_selects_and_shows_the_detail()
    {
        using var g = new InventoryGame();
        StackItem.AddToList(OwnBackPack(g), EItemType.Bandage_Green, 3, 0);
        var (backpack, _) = OpenDepository(g);
        g.Press(backpack, "ArrangementButton");
        Assert.Equal("Select any supply first", g.Pop);
        Assert.Equal("Sort", backpack.m_pArrangementText!.Value);

        // An empty slot selects nothing; the stack is selected and its detail shows the lobby's actions.
        g.Tap(InventoryGame.Cell(backpack, 4));
        Assert.Null(StackItemContainer.m_pSelectedStackItem);
        g.Tap(InventoryGame.Cell(backpack, 0));
        Assert.Same(OwnBackPack(g)[0], StackItemContainer.m_pSelectedStackItem);
        var detail = backpack.m_pItemDetailSubPanel!;
        Assert.True(detail.SceneObject.ActiveSelf);
        Assert.True(InventoryGame.Cell(backpack, 0).m_pSelectedImageGo!.ActiveSelf);
        Assert.True(detail.m_pDepositButtonGo!.ActiveSelf);
        // The stack was picked in the backpack, so the detail offers to deposit it and not to sell
        // it. Selling belongs to a stack picked in the depository.
        Assert.False(detail.m_pSellButtonGo!.ActiveSelf);
        Assert.True(detail.m_pSwitchButtonGo!.ActiveSelf);
        // In the lobby the use button is visible but only answers with a message. The stack stays
        // selected, which the sort button relies on in the next step.
        g.Press(detail, "SwitchButton");
        Assert.True(g.Said("Use it after starting the game."));

        g.Press(backpack, "ArrangementButton");
        Assert.Equal("Click any grid", backpack.m_pArrangementText.Value);
        // A second tap on the selected stack clears the selection.
        g.Tap(InventoryGame.Cell(backpack, 0));
        Assert.Null(StackItemContainer.m_pSelectedStackItem);
        Assert.False(detail.SceneObject.ActiveSelf);
        Assert.Equal("Sort", backpack.m_pArrangementText.Value);
    }

    [Fact]
    public void A_worn_helmet_shows_its_slot_and_loses_it_in_the_depository()
    {
        using var g = new InventoryGame();
        var own = OwnBackPack(g);
        var helmet = StackItem.AddToList(own, EItemType.WeldHelmet_Blue, 1, 0)!;
        // Equipping before the panels open lets the first drawing of the cell already show the
        // slot name.
        StackItem.ToggleEquip(helmet, own, null);
        var (backpack, depository) = OpenDepository(g);
        var cell = InventoryGame.Cell(backpack, 0);
        Assert.True(cell.m_pEquipTypeText!.SceneObject.ActiveSelf);
        Assert.Equal("Head", cell.m_pEquipTypeText.Value);

        g.Tap(cell);
        // With the helmet selected, a tap on an empty depository cell moves it to exactly that
        // slot. The equip flag must be dropped on the way, since nobody wears what lies in the
        // depository.
        g.Tap(InventoryGame.Cell(depository, 3));
        var moved = g.Persist.m_pDepositoryPersistList[3];
        Assert.Equal(EItemType.WeldHelmet_Blue, moved.m_eItemType);
        Assert.False(moved.m_bEquip);
        Assert.True(own[0].IsEmpty);
        Assert.Null(StackItemContainer.m_pSelectedStackItem);
        Assert.False(InventoryGame.Cell(backpack, 0).m_pContainer!.ActiveSelf);

        // Back from the depository into the backpack it is put on again (its slot is free).
        g.Tap(InventoryGame.Cell(depository, 3));
        // Slot 2 is chosen instead of the old slot 0, so the equip flag found there must come from
        // this move and not from what was left behind.
        g.Tap(InventoryGame.Cell(backpack, 2));
        Assert.True(own[2].m_bEquip);
        Assert.Equal("Head", InventoryGame.Cell(backpack, 2).m_pEquipTypeText!.Value);
    }

    [Fact]
    public void A_worn_bag_with_supplies_in_its_slots_stays_and_flashes_them()
    {
        using var g = new InventoryGame();
        var own = OwnBackPack(g);
        // Taken before the bag is put on, because wearing it appends its m_iSpace slots to the
        // same list. With 15 slots and a bag of 4, for example, the list would grow to 19 and the
        // bag's slots would be 15 to 18.
        int slots = own.Count;
        var bag = StackItem.AddToList(own, EItemType.LightBag_Green, 1, 0)!;
        StackItem.ToggleEquip(bag, own, null);
        int space = bag.m_pItemData!.m_iSpace;
        Assert.Equal(slots + space, own.Count);
        // Fill the normal slots so that one more stack lands in the bag's last slot.
        for (int i = 0; i < own.Count; i++)
            if (own[i].IsEmpty && i < slots) { own[i].m_iCount = 1; own[i].ItemType = EItemType.AmmoArrow; own[i].m_iCount = 30; }
        // Written straight into the last slot, which is one the bag added. The loop above stops
        // short of those slots, so this single bandage is what keeps the bag from leaving.
        own[^1].m_iCount = 1;
        own[^1].ItemType = EItemType.Bandage_Green;
        var (backpack, depository) = OpenDepository(g);

        // The bag has to be selected before scrolling, because Cell searches the active rows and
        // the row with slot 0 may be gone once the last rows are in view.
        g.Tap(InventoryGame.Cell(backpack, 0));
        // The bag's slots are the last rows: scroll them into view.
        g.Host.Input.PointerMove(0, backpack.m_pScrollerControl!.Rect().ScreenRect.Center);
        g.Host.RunFrame();
        g.Host.Input.ScrollWheel(-20f);
        g.Host.RunFrames(2);
        // The target slot is empty, so the refusal comes from the supplies in the bag's slots and
        // not from a lack of room.
        g.Tap(InventoryGame.Cell(depository, 0));
        Assert.True(g.Said("There are supplies in the backpack grid."));
        Assert.Equal(EItemType.LightBag_Green, own[0].m_eItemType);
        Assert.True(g.Persist.m_pDepositoryPersistList[0].IsEmpty);
        Assert.Same(own[0], StackItemContainer.m_pSelectedStackItem);
        // The flash covers the visible cells of the bag's slots only.
        Assert.NotEmpty(backpack.WarnningCells);
        Assert.All(backpack.WarnningCells, c => Assert.InRange(c.m_iIndex, own.Count - space, own.Count - 1));
        Assert.All(backpack.WarnningCells, c => Assert.True(c.m_pWarnningImageGo!.ActiveSelf));
        // Long enough for the flash to end. WarnningCells still lists the cells afterwards, so it
        // is the image on them that shows whether the flash is over.
        g.Host.RunSeconds(1.2f);
        Assert.All(backpack.WarnningCells, c => Assert.False(c.m_pWarnningImageGo!.ActiveSelf));

        // With its slots empty the bag goes, and the backpack loses them.
        own[^1].ItemType = EItemType.None;
        // The refused move left the bag selected, so tapping the target alone is enough to try
        // again.
        g.Tap(InventoryGame.Cell(depository, 0));
        Assert.Equal(EItemType.LightBag_Green, g.Persist.m_pDepositoryPersistList[0].m_eItemType);
        // Taking the bag off removes the slots it had added, which brings the list back to its
        // size before the bag was worn.
        Assert.Equal(slots, own.Count);
    }

    [Fact]
    public void Depository_capacity_costs_ten_more_per_slot_and_needs_the_coins()
    {
        // Fifteen coins pay for the first extra slot at 10 and leave 5, which is too little for
        // the second at 20. One balance therefore covers both the purchase and the refusal.
        using var g = new InventoryGame(coins: 15);
        var (_, depository) = OpenDepository(g);
        Assert.Equal(30, depository.m_pStackItemList!.Count);
        g.Press(depository, "DepositoryCapacityButton");
        Assert.Equal("Spend 10 coins or not?\nDepot capacity increases 1 permanently.", g.Ui.CurrentDialog!.Content);
        g.Yes();
        Assert.Equal(31, g.Persist.m_pDepositoryPersistList.Count);
        // A new slot must carry its own position as index, because cells are matched to slots by
        // that number. The 31st slot gets index 30.
        Assert.Equal(30, g.Persist.m_pDepositoryPersistList[30].m_iIndex);
        Assert.Equal(5, g.Coins);
        Assert.True(g.Said("Depot capacity has been increased 1."));
        // Lets the first dialog finish closing before the button is pressed for the next question.
        g.Settle();
        g.Press(depository, "DepositoryCapacityButton");
        Assert.Equal("Spend 20 coins or not?\nDepot capacity increases 1 permanently.", g.Ui.CurrentDialog!.Content);
        g.Yes();
        Assert.True(g.Said("Not enough coins."));
        Assert.Equal(31, g.Persist.m_pDepositoryPersistList.Count);
        Assert.Equal(5, g.Coins);
    }

    [Fact]
    public void Without_the_coins_the_capacity_question_stays_open_for_another_answer()
    {
        using var g = new InventoryGame(coins: 5);
        var (_, depository) = OpenDepository(g);
        g.Press(depository, "DepositoryCapacityButton");
        const string question = "Spend 10 coins or not?\nDepot capacity increases 1 permanently.";
        g.Yes();
        Assert.True(g.Said("Not enough coins."));
        g.Settle();
        // Kept in a variable so that the later checks look at this same dialog after it has
        // closed.
        var dialog = g.Ui.CurrentDialog!;
        Assert.True(dialog.IsOpen);
        Assert.True(dialog.SceneObject.ActiveSelf);
        Assert.Equal(question, dialog.Content);
        Assert.Equal(30, g.Persist.m_pDepositoryPersistList.Count);

        // With the coins in hand, Yes on the same question buys the slot and closes it.
        PlayerProfile.Instance.SetCoin(12);
        g.Yes();
        Assert.True(g.Said("Depot capacity has been increased 1."));
        Assert.Equal(31, g.Persist.m_pDepositoryPersistList.Count);
        Assert.Equal(2, g.Coins);
        Assert.False(dialog.IsOpen);
        g.Settle();
        Assert.False(dialog.SceneObject.ActiveSelf);

        // Short again: No closes the question and buys nothing.
        g.Press(depository, "DepositoryCapacityButton");
        // The slot just bought raised the price to 20 and 2 coins are left, so Yes is refused and
        // the dialog stays until No is pressed.
        g.Yes();
        Assert.True(dialog.IsOpen);
        UiClicks.Click(g.Host, dialog.m_pNoButton!);
        Assert.False(dialog.IsOpen);
        Assert.Equal(31, g.Persist.m_pDepositoryPersistList.Count);
    }

    [Fact]
    public void Closing_the_backpack_closes_the_depository_which_saves_and_the_lobby_comes_back()
    {
        using var g = new InventoryGame();
        var (backpack, depository) = OpenDepository(g);
        Assert.False(g.Game.Lobby.m_pRootContainer!.ActiveSelf);
        StackItem.AddToList(g.Persist.m_pDepositoryPersistList, EItemType.Baguette, 2, 0);
        // Read after the baguettes were added to the list, so a difference at the end has to come
        // from a save made while the screens close.
        string before = g.Host.Engine.Prefs.GetString(StaticInfo.SaveDataGameName, "");
        g.Press(backpack, "CloseButton");
        g.Settle();
        Assert.False(backpack.m_bActiveGO);
        Assert.False(depository.m_bActiveGO);
        Assert.True(g.Game.Lobby.m_pRootContainer.ActiveSelf);
        Assert.NotEqual(before, g.Host.Engine.Prefs.GetString(StaticInfo.SaveDataGameName, ""));
    }

    [Fact]
    public void Selling_from_the_depository_pays_thirty_percent_and_a_full_target_takes_nothing()
    {
        using var g = new InventoryGame();
        var depot = g.Persist.m_pDepositoryPersistList;
        StackItem.AddToList(depot, EItemType.AmmoArrow, 3, 0);
        // The price is for one piece. A sale pays 30 percent of the whole stack, cut down to whole
        // coins: at a price of 5, three pieces would be worth 4.5 and pay 4.
        int price = StaticInfo.Instance.GetItemData(EItemType.AmmoArrow)!.m_iPrice;
        var (backpack, depository) = OpenDepository(g);
        g.Tap(InventoryGame.Cell(depository, 0));
        var detail = depository.m_pItemDetailSubPanel!;
        Assert.True(detail.m_pSellButtonGo!.ActiveSelf);
        Assert.True(detail.m_pTakeButtonGo!.ActiveSelf);
        Assert.False(detail.m_pDepositButtonGo!.ActiveSelf);
        Assert.Equal($"{(int)(price * 3 * 0.3f)} coins for sale", detail.m_pTotalPriceText!.Value);
        g.Press(detail, "SellButton");
        Assert.True(g.Said("Successful sale"));
        // The game started with no coins, so the balance equals the proceeds of this sale.
        Assert.Equal((int)(price * 3 * 0.3f), g.Coins);
        Assert.True(depot[0].IsEmpty);
        Assert.Null(StackItemContainer.m_pSelectedStackItem);

        // A full depository takes no deposit; the stack stays in the backpack.
        foreach (var s in depot) { s.m_iCount = 1; s.ItemType = EItemType.CaptainAxe_Red; }
        StackItem.AddToList(OwnBackPack(g), EItemType.Bandage_Green, 2, 0);
        // Both lists were changed directly while the panels were open, so the cells have to be
        // redrawn before they are tapped.
        depository.RefreshUI();
        backpack.RefreshUI();
        g.Tap(InventoryGame.Cell(backpack, 0));
        g.Press(backpack.m_pItemDetailSubPanel!, "DepositButton");
        Assert.True(g.Said("Not enough space."));
        Assert.Equal(EItemType.Bandage_Green, OwnBackPack(g)[0].m_eItemType);

        // Room again: the deposit moves the whole stack. The refused stack is still selected, so the first
        // tap lets it go and the second selects it again.
        depot[7].ItemType = EItemType.None;
        Assert.Same(OwnBackPack(g)[0], StackItemContainer.m_pSelectedStackItem);
        g.Tap(InventoryGame.Cell(backpack, 0));
        g.Tap(InventoryGame.Cell(backpack, 0));
        g.Press(backpack.m_pItemDetailSubPanel!, "DepositButton");
        // Slot 7 is the one place that was emptied, so the deposit has to find it by itself and
        // bring the full count of 2 along.
        Assert.Equal(EItemType.Bandage_Green, depot[7].m_eItemType);
        Assert.Equal(2, depot[7].m_iCount);
        Assert.True(OwnBackPack(g)[0].IsEmpty);
    }

    [Fact]
    public void The_back_key_closes_the_top_screen_as_its_close_button_says()
    {
        using var g = new InventoryGame();
        var (backpack, depository) = OpenDepository(g);
        // The label is the first child of the button and names the key that does the same, which
        // the rest of the test then presses.
        var close = InventoryGame.Find(backpack.SceneObject, "CloseButton").Transform.GetChild(0).SceneObject.GetComponent<Text>()!;
        Assert.Equal("Close  [Esc]", close.Value);
        // A single press must take both screens down, because closing the backpack also closes the
        // depository beside it.
        g.Game.PressBack();
        g.Settle();
        Assert.False(backpack.m_bActiveGO);
        Assert.False(depository.m_bActiveGO);
        Assert.True(g.Game.Lobby.m_pRootContainer!.ActiveSelf);
    }

    [Fact]
    public void The_wheel_scrolls_the_grid()
    {
        using var g = new InventoryGame();
        var (_, depository) = OpenDepository(g);
        var scroller = depository.m_pScrollerControl!;
        // The pointer is placed over the grid and a frame is run first, so that the wheel turn
        // reaches this scroller.
        g.Host.Input.PointerMove(0, scroller.Rect().ScreenRect.Center);
        g.Host.RunFrame();
        g.Host.Input.ScrollWheel(-4f);
        g.Host.RunFrames(2);
        Assert.True(scroller.ScrollPosition > 0f);
        // With four cells in a row, index 16 is the first cell of the fifth row, so finding it
        // among the active cells shows that lower rows have come into view.
        Assert.Contains(InventoryGame.Cells(depository), c => c.m_iIndex >= 16);
    }
}
