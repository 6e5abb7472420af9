/*
 * Checks the rewards a player collects: the seven-day sign-in, its doubled advert reward, the
 * placing of granted characters and items, and the weapon depot's advert unlocks. The sign-in
 * tests fix the device clock through At and open the panel from the lobby with Open. Opening dates
 * the days in preferences under DailySign1 to DailySign7, and a successful grant replaces a date
 * with Signed. Adverts are simulated by setting the reward type on ADManager and then calling its
 * callback, in that order.
 */
using Kestrelmoor.Platform;
using Kestrelmoor.Tests.Inventory;

namespace Kestrelmoor.Tests.Trade;

public class RewardTests
{
    /// <summary>
    /// The clock override and both returned functions share the captured variable, so Set moves the
    /// device date of a running game. The caller must dispose the game.
    /// </summary>
    private static (InventoryGame Game, Func<DateTime> Now, Action<DateTime> Set) At(DateTime start)
    {
        var now = start;
        var g = new InventoryGame();
        g.Host.Engine.Device.ClockOverride = () => now;
        return (g, () => now, d => now = d);
    }

    private static DailySignPanel Open(InventoryGame g)
    {
        g.PressLobby(EUIType.DailySignPanel);
        g.Host.RunFrame();
        return g.Ui.GetUIBase<DailySignPanel>(EUIType.DailySignPanel)!;
    }

    [Fact]
    public void The_first_opening_dates_every_day_and_closing_grants_today_once()
    {
        var (g, _, set) = At(new DateTime(2026, 3, 3, 9, 0, 0));
        using var _g = g;
        var panel = Open(g);
        var prefs = g.Host.Engine.Prefs;
        Assert.Equal(7, panel.m_pStackBaseList.Count);
        // Day 1 falls on the opening date, so day d is dated March 2 + d: day 1 is 03 and day 7 is
        // 09.
        for (int d = 1; d <= 7; d++) Assert.Equal($"2026-03-{2 + d:00}", prefs.GetString("DailySign" + d, ""));
        Assert.True(panel.SceneObject.ActiveSelf);
        // Read before closing, because it is the close that pays the reward.
        int coins = g.Coins;
        g.Press(panel, "CloseButton");
        g.Settle();
        Assert.Equal(coins + 200, g.Coins);
        Assert.Equal("Signed", prefs.GetString("DailySign1", ""));
        // The same day again: nothing is due, the panel does not stay.
        Open(g);
        Assert.False(g.Ui.UIBaseIsActive(EUIType.DailySignPanel));
        Assert.Equal(coins + 200, g.Coins);
    }

    [Fact]
    public void A_missed_day_stays_unsigned_and_the_next_due_day_is_granted_into_the_backpack()
    {
        var (g, _, set) = At(new DateTime(2026, 3, 3, 9, 0, 0));
        using var _g = g;
        var panel = Open(g);
        g.Press(panel, "CloseButton");
        g.Settle();
        set(new DateTime(2026, 3, 5, 20, 0, 0));
        // March 5 is the date of day 3. Day 2 was due on the 4th, so it is passed over and keeps
        // its date instead of becoming Signed.
        panel = Open(g);
        Assert.True(panel.SceneObject.ActiveSelf);
        g.Press(panel, "CloseButton");
        g.Settle();
        var prefs = g.Host.Engine.Prefs;
        Assert.Equal("2026-03-04", prefs.GetString("DailySign2", ""));
        Assert.Equal("Signed", prefs.GetString("DailySign3", ""));
        Assert.Equal(1, StackItem.CountOf(g.Persist.m_pCharacterPersistList[0].m_pBackPackDataList, EItemType.Bow_Green));
    }

    [Fact]
    public void The_double_reward_grants_twice_and_its_flag_never_outlives_a_close()
    {
        var (g, _, _) = At(new DateTime(2026, 3, 3, 9, 0, 0));
        using var _g = g;
        var panel = Open(g);
        var ads = ADManager.Instance!;
        int coins = g.Coins;
        // The type tells the callback which reward to pay, so it must be set first.
        ads.m_eRewardType = ERewardType.DoubleDailySign;
        ads.RewardADCallback();
        g.Settle();
        // Day 1 is worth 200 coins, so the doubled reward is 400, paid without a press of the
        // close button.
        Assert.Equal(coins + 400, g.Coins);
        Assert.False(ads.m_bDoubleDailySign);
        // A late reward after the day was signed grants nothing and leaves no flag behind.
        ads.m_eRewardType = ERewardType.DoubleDailySign;
        ads.RewardADCallback();
        Assert.Equal(coins + 400, g.Coins);
        Assert.False(ads.m_bDoubleDailySign);
    }

    [Fact]
    public void A_character_reward_takes_a_new_partner_id_and_an_item_without_room_goes_to_the_depository_or_waits()
    {
        using var g = new InventoryGame();
        var persist = g.Persist;
        persist.RecruitPartner(ECharacterType.Captain);
        persist.RecruitPartner(ECharacterType.Demon);
        // Removing an entry leaves a gap, so an id taken from the list's length could repeat one
        // still in use.
        persist.m_pCharacterPersistList.RemoveAt(1);
        // Asking for an id does not use it up, so the grant below must arrive at the same number.
        int expected = persist.NewPartnerId();
        Assert.True(DailySignPanel.Grant(new StackBase(ECharacterType.Dwarf, 1), 1));
        Assert.Equal(expected, persist.m_pCharacterPersistList[^1].m_iId);
        Assert.Equal(persist.m_pCharacterPersistList.Count, persist.m_pCharacterPersistList.Select(c => c.m_iId).Distinct().Count());

        var backpack = persist.m_pCharacterPersistList[0].m_pBackPackDataList;
        // One Medkit in each slot leaves neither an empty slot nor a Bandage stack to add to,
        // which forces the reward into the depository.
        foreach (var s in backpack) { s.ItemType = EItemType.Medkit; s.m_iCount = 1; }
        persist.m_pDepositoryPersistList.Clear();
        persist.m_pDepositoryPersistList.Add(new StackItem(0));
        // Three bandages granted twice make 6, and they take the depository's single slot. The bow
        // that follows has nowhere to go, so Grant returns false and shows the message.
        Assert.True(DailySignPanel.Grant(new StackBase(EItemType.Bandage, 3), 2));
        Assert.Equal(6, StackItem.CountOf(persist.m_pDepositoryPersistList, EItemType.Bandage));
        Assert.False(DailySignPanel.Grant(new StackBase(EItemType.Bow_Green, 1), 1));
        Assert.True(g.Said(TradeTexts.RewardNoRoomText));
    }

    [Fact]
    public void An_item_reward_that_finds_no_room_keeps_its_day_due()
    {
        var (g, _, _) = At(new DateTime(2026, 3, 3, 9, 0, 0));
        using var _g = g;
        var panel = Open(g);
        // Replaces the coins of day 1 with an item, since only an item needs room. List index 0 is
        // day 1.
        panel.m_pStackBaseList[0] = new StackBase(EItemType.Bow_Green, 1);
        foreach (var s in g.Persist.m_pCharacterPersistList[0].m_pBackPackDataList) { s.ItemType = EItemType.Medkit; s.m_iCount = 1; }
        g.Persist.m_pDepositoryPersistList.Clear();
        // Nothing was granted, so the day keeps its date and can be tried again once there is
        // room.
        Assert.Equal(0, panel.GrantDue(1));
        Assert.Equal("2026-03-03", g.Host.Engine.Prefs.GetString("DailySign1", ""));
    }

    [Fact]
    public void Day_cells_mark_the_due_day_the_signed_days_and_hide_empty_ones()
    {
        var (g, _, _) = At(new DateTime(2026, 3, 3, 9, 0, 0));
        using var _g = g;
        var panel = Open(g);
        // Single throws unless exactly one row is active, so the cells are known to belong to the
        // same row.
        var cells = panel.m_pScrollerControl!.ActiveCellViews.OfType<DailySignRow>().Single().m_pDailySignCellArray;
        Assert.True(cells[0].m_pSelectedImageGo!.ActiveSelf);
        Assert.False(cells[0].m_pSignedTextGo!.ActiveSelf);
        Assert.False(cells[1].m_pSelectedImageGo!.ActiveSelf);
        Assert.Equal("200 Coin", cells[0].m_pNameText!.Value);
        Assert.Equal(0.4f, cells[0].m_pIconTransform!.LocalScale.X, 3);

        // Preference keys count days from 1 and cells from 0, so DailySign2 belongs to cell 1.
        // SetInfo has to run again for the cell to show the change.
        g.Host.Engine.Prefs.SetString("DailySign2", "Signed");
        cells[1].SetInfo(1, panel.m_pStackBaseList[1], panel);
        Assert.True(cells[1].m_pSignedTextGo!.ActiveSelf);
        Assert.False(cells[1].m_pSelectedImageGo!.ActiveSelf);

        // A reward with a count of 0 hides the cell's contents but keeps its background, while a
        // null reward hides the background too.
        cells[2].SetInfo(2, new StackBase(100) { m_iCount = 0 }, panel);
        Assert.True(cells[2].m_pBackGroundGo!.ActiveSelf);
        Assert.False(cells[2].m_pContainer!.ActiveSelf);
        cells[3].SetInfo(9, null, panel);
        Assert.False(cells[3].m_pBackGroundGo!.ActiveSelf);
        Assert.Equal(EGrade.None, cells[3].m_eGrade);
    }

    [Fact]
    public void The_weapon_depot_browses_within_its_ends_and_credits_its_own_advert_until_unlocked()
    {
        using var g = new InventoryGame();
        try
        {
            g.PressLobby(EUIType.WeaponDepotPanel);
            g.Host.RunFrame();
            var depot = g.Panel<WeaponDepotPanel>(EUIType.WeaponDepotPanel);
            Assert.Same(depot, WeaponDepotPanel.Instance);
            Assert.Equal(EItemType.Bow, depot.SelectedWeapon);
            depot.OnLeft();
            Assert.Equal(0, depot.m_iSelectedIndex);
            // Ten steps are enough to run past the last weapon, so the index must stop at the end
            // and not wrap round.
            for (int i = 0; i < 10; i++) depot.OnRight();
            Assert.Equal(TradeContent.DepotWeapons.Length - 1, depot.m_iSelectedIndex);
            Assert.True(depot.m_pSelectedWeaponImageList[^1].ActiveSelf);
            Assert.False(depot.m_pSelectedWeaponImageList[0].ActiveSelf);
            // Setting the field directly does not redraw the panel, hence the explicit Refresh.
            depot.m_iSelectedIndex = 0;
            depot.Refresh();
            Assert.True(depot.m_pRewardADButton!.ActiveSelf);

            var ads = ADManager.Instance!;
            // Two adverts unlock the bow. The third callback credits nothing, so the count stays
            // at 2.
            for (int i = 0; i < 3; i++)
            {
                ads.m_eRewardType = ERewardType.WeaponDepot;
                ads.RewardADCallback();
            }
            var record = PlayerProfile.Instance.m_pWeaponADUnLockDict[EItemType.Bow];
            Assert.Equal(2, record.m_iADCurrentCount);
            Assert.Equal(TradeTexts.UnlockedText, depot.m_pLockStateText!.Value);
            Assert.False(depot.m_pRewardADButton.ActiveSelf);
            Assert.False(string.IsNullOrEmpty(g.Host.Engine.Prefs.GetString(PlayerProfile.ADWeaponKey, "")));

            // A weapon without a record is shown as such and credits nothing.
            PlayerProfile.Instance.m_pWeaponADUnLockDict.Remove(EItemType.CaptainAxe);
            depot.OnRight();
            depot.CallBackRewardAD();
            Assert.False(depot.m_pRewardADButton.ActiveSelf);
            Assert.False(PlayerProfile.Instance.m_pWeaponADUnLockDict.ContainsKey(EItemType.CaptainAxe));
        }
        finally
        {
            // The profile is a shared instance, so unlock records left here would reach later
            // tests.
            PlayerProfile.Instance.m_pWeaponADUnLockDict.Clear();
        }
    }
}
