/*
 * Drives the hero, tavern, partner and depository panels through an InventoryGame, using simulated
 * clicks and button presses. A test opens a panel, clicks a row to bring up its detail card,
 * presses a button on the card, and then compares the texts, the coins and the saved lists in
 * g.Persist. Panels are given those saved lists themselves, so a purchase or dismissal shows in
 * the data and in the open rows alike. After a close button the tests call Settle before checking
 * which panel or lobby has come back.
 */
using Kestrelmoor.Platform;
using Kestrelmoor.Tests.UI;

namespace Kestrelmoor.Tests.Inventory;

public class HeroPanelTests
{
    private static int Price(ECharacterType t) => StaticInfo.Instance.GetCharacterData(t)!.m_iPrice;

    /// <summary>
    /// Searches only the rows the scroller currently has active, and First throws when the row is
    /// not among them. Callers ask for the row again after a change or a scroll and do not keep an
    /// old one.
    /// </summary>
    private static HeroRow Row(HeroPanel panel, int index)
        => panel.m_pScrollerControl!.ActiveCellViews.OfType<HeroRow>().First(r => r.m_iIndex == index);

    [Fact]
    public void Rows_show_the_selected_hero_an_advert_hero_and_prices_and_a_purchase_keeps_the_scroll()
    {
        using var g = new InventoryGame(coins: 5000);
        g.PressLobby(EUIType.HeroPanel);
        var panel = g.Panel<HeroPanel>(EUIType.HeroPanel);
        // The lobby is hidden while the panel is open; the end of the test checks that closing
        // brings it back.
        Assert.False(g.Game.Lobby.m_pRootContainer!.ActiveSelf);

        // The Captain is owned and selected: no price group, "Selected".
        var captain = Row(panel, 0);
        Assert.Equal("Selected", captain.m_pPriceText!.Value);
        Assert.False(captain.m_pCoinGo!.ActiveSelf);
        Assert.NotNull(captain.m_pIconImage!.Sprite);
        // An advert hero not owned: the advert mark and no price.
        var demon = Row(panel, 3);
        Assert.Equal(ECharacterType.Demon, demon.m_pHeroOffer!.m_eCharacterType);
        Assert.True(demon.m_pCoinGo!.ActiveSelf);
        Assert.True(demon.m_pCoinTypeImage!.m_pAdGo!.ActiveSelf);
        Assert.Equal(string.Empty, demon.m_pPriceText!.Value);
        var bear = Row(panel, 1);
        Assert.Equal(Price(ECharacterType.BearWarrior).ToString(), bear.m_pPriceText!.Value);

        // The wheel scrolls the list; buying keeps where it is scrolled to.
        var scroller = panel.m_pScrollerControl!;
        // The pointer has to be over the list, and a frame has to pass, before the wheel is
        // turned, so that the scroll goes to this list.
        g.Host.Input.PointerMove(0, scroller.Rect().ScreenRect.Center);
        g.Host.RunFrame();
        g.Host.Input.ScrollWheel(-3f);
        g.Host.RunFrames(2);
        // Must be above zero, or the later check that the purchase kept the position could not
        // tell it from a jump back to the top.
        float before = scroller.ScrollPosition;
        Assert.True(before > 0f, "the wheel did not scroll the hero list");

        UiClicks.Click(g.Host, Row(panel, 1).SceneObject);
        var card = panel.m_pCharacterDetailSubPanel!;
        Assert.True(card.SceneObject.ActiveSelf);
        Assert.Equal($"{Price(ECharacterType.BearWarrior)} coins Purchase", card.m_pTotalPriceText!.Value);
        g.Press(card, "BuyOrSaleButton");
        Assert.Equal("Successful Purchase", g.Pop);
        Assert.Equal(5000 - Price(ECharacterType.BearWarrior), g.Coins);
        Assert.Contains(ECharacterType.BearWarrior, g.Persist.m_pHeroPersistList);
        Assert.Equal(before, scroller.ScrollPosition, 3);
        // Owned now but not selected: no price group, an empty price text; the card offers Select.
        Assert.Equal(string.Empty, Row(panel, 1).m_pPriceText!.Value);
        Assert.False(Row(panel, 1).m_pCoinGo!.ActiveSelf);
        Assert.True(card.m_pSelectHeroButtonGo!.ActiveSelf);
        Assert.False(card.m_pBuyOrSaleButtonGo!.ActiveSelf);

        g.Press(card, "SelectHeroButton");
        Assert.Equal(ECharacterType.BearWarrior, g.Persist.SelectedHero);
        Assert.Equal("Selected", Row(panel, 1).m_pPriceText!.Value);
        // The list is still scrolled down, so the wheel is turned back up to make sure row 0 is
        // active before it is read. It must have lost its "Selected" text, as only one hero is
        // selected.
        g.Host.Input.PointerMove(0, scroller.Rect().ScreenRect.Center);
        g.Host.RunFrame();
        g.Host.Input.ScrollWheel(10f);
        g.Host.RunFrames(2);
        Assert.Equal(string.Empty, Row(panel, 0).m_pPriceText!.Value);

        g.Press(panel, "CloseButton");
        g.Settle();
        Assert.True(g.Game.Lobby.m_pRootContainer!.ActiveSelf);
    }

    [Fact]
    public void An_advert_hero_is_asked_of_the_advert_and_too_few_coins_buy_nothing()
    {
        using var g = new InventoryGame(coins: 0);
        g.PressLobby(EUIType.HeroPanel);
        var panel = g.Panel<HeroPanel>(EUIType.HeroPanel);
        UiClicks.Click(g.Host, Row(panel, 1).SceneObject);
        g.Press(panel.m_pCharacterDetailSubPanel!, "BuyOrSaleButton");
        Assert.Equal("Not enough coins.", g.Pop);
        Assert.DoesNotContain(ECharacterType.BearWarrior, g.Persist.m_pHeroPersistList);

        // The same row again hides the card; the advert hero's card says so and asks for the advert.
        UiClicks.Click(g.Host, Row(panel, 1).SceneObject);
        Assert.False(panel.m_pCharacterDetailSubPanel!.SceneObject.ActiveSelf);
        UiClicks.Click(g.Host, Row(panel, 3).SceneObject);
        var card = panel.m_pCharacterDetailSubPanel!;
        Assert.Equal(LanguageManager.WatchAdToGetText, card.m_pTotalPriceText!.Value);
        g.Press(card, "BuyOrSaleButton");
        // The button only records which hero and which kind of reward the advert is for; no coins
        // are needed for that, as the game started with none.
        Assert.Equal(ECharacterType.Demon, ADManager.Instance!.m_eRewardHero);
        Assert.Equal(ERewardType.GetHero, ADManager.Instance.m_eRewardType);
    }
}

public class TavernAndPartnerTests
{
    private static CharacterData Data(ECharacterType t) => StaticInfo.Instance.GetCharacterData(t)!;

    [Fact]
    public void Recruit_prices_rise_per_saved_character_ids_stay_unique_and_dismissals_refund()
    {
        using var g = new InventoryGame(coins: 100000);
        g.PressLobby(EUIType.TavernPanel);
        var tavern = g.Panel<TavernPanel>(EUIType.TavernPanel);
        var partners = g.Panel<PartnerPanel>(EUIType.PartnerPanel);
        Assert.Empty(tavern.m_pTavernDataList); // the lobby offers none of its own

        // The tavern works on any list it is given.
        tavern.OnClose();
        partners.OnClose();
        g.Settle();
        var offers = new List<TavernData> { new() { m_eCharacterType = ECharacterType.BearWarrior } };
        g.Ui.ShowSignalSurface(EUIType.TavernPanel, new object[] { offers });
        g.Ui.ShowSignalSurface(EUIType.PartnerPanel, new object[] { g.Persist.m_pCharacterPersistList });
        g.Host.RunFrame();
        int price = Data(ECharacterType.BearWarrior).m_iPrice;
        var row = tavern.m_pScrollerControl!.ActiveCellViews.OfType<TavernRow>().Single();
        Assert.Equal(price.ToString(), row.m_pPriceText!.Value);

        UiClicks.Click(g.Host, row.SceneObject);
        var card = tavern.m_pCharacterDetailSubPanel!;
        g.Press(card, "BuyOrSaleButton");
        Assert.Equal(100000 - price, g.Coins);
        // The price is the table price times the number of saved characters. With only the player
        // saved it is 1 x price; after one recruit it is 2 x price, so two recruits cost 3 x price
        // together.
        Assert.Equal($"{2 * price} coins Purchase", card.m_pTotalPriceText!.Value);
        // The row is fetched again because the purchase may have rebuilt the list.
        row = tavern.m_pScrollerControl!.ActiveCellViews.OfType<TavernRow>().Single();
        Assert.Equal((2 * price).ToString(), row.m_pPriceText!.Value);
        g.Press(card, "BuyOrSaleButton");
        Assert.Equal(100000 - 3 * price, g.Coins);
        var saved = g.Persist.m_pCharacterPersistList;
        // The player has id 0 and recruits count downward from -1.
        Assert.Equal(new[] { 0, -1, -2 }, saved.Select(c => c.m_iId));
        // A recruit starts with as many backpack slots as its table entry gives.
        Assert.Equal(Data(ECharacterType.BearWarrior).m_iBackPackCount, saved[1].m_pBackPackDataList.Count);
        Assert.Equal(3, partners.m_pScrollerControl!.ActiveCellViews.OfType<PartnerRow>().Count());

        // The player's own row offers no dismissal; the first partner goes for 30 % of the table price.
        var pcard = partners.m_pCharacterDetailSubPanel!;
        UiClicks.Click(g.Host, partners.m_pScrollerControl.ActiveCellViews.OfType<PartnerRow>().First(r => r.m_iIndex == 0).SceneObject);
        Assert.False(pcard.m_pBuyOrSaleButtonGo!.ActiveSelf);
        UiClicks.Click(g.Host, partners.m_pScrollerControl.ActiveCellViews.OfType<PartnerRow>().First(r => r.m_iIndex == 1).SceneObject);
        // Remembered just before the sale, so that the check sees the refund alone. The refund is
        // cut to whole coins: a price of 99 would give 29.7 and pay 29. It is based on the table
        // price, not on the raised price that was paid.
        int coins = g.Coins;
        g.Press(pcard, "BuyOrSaleButton");
        Assert.True(g.Said("Successful sale"));
        Assert.Equal(coins + (int)(price * 0.3f), g.Coins);
        // Dismissing the middle character leaves a gap, and the remaining partner keeps its id.
        Assert.Equal(new[] { 0, -2 }, saved.Select(c => c.m_iId));
        Assert.False(pcard.SceneObject.ActiveSelf);

        // A new recruit never takes the id of the partner still saved.
        UiClicks.Click(g.Host, tavern.m_pScrollerControl!.ActiveCellViews.OfType<TavernRow>().Single().SceneObject);
        // Clicking the row of an open card hides it, so the first click may have closed the card
        // left from the earlier purchases. The second click opens it again in that case.
        if (!card.SceneObject.ActiveSelf) UiClicks.Click(g.Host, tavern.m_pScrollerControl!.ActiveCellViews.OfType<TavernRow>().Single().SceneObject);
        g.Press(card, "BuyOrSaleButton");
        // Two characters were saved before this purchase, so an id taken from their number would
        // be -2 and clash with the partner still there. The new id has to go below the lowest one
        // in use.
        Assert.Equal(new[] { 0, -2, -3 }, saved.Select(c => c.m_iId));

        // Closing the partner list closes the tavern and brings the lobby back.
        g.Press(partners, "CloseButton");
        g.Settle();
        Assert.False(tavern.m_bActiveGO);
        Assert.True(g.Game.Lobby.m_pRootContainer!.ActiveSelf);
    }

    [Fact]
    public void The_talk_price_is_the_table_price_plus_ten_per_saved_character()
    {
        using var g = new InventoryGame();
        // Without a character there is no price, and the method answers with this fixed negative
        // number.
        Assert.Equal(-9999, TavernPanel.GetPrice(null));
        g.Persist.RecruitPartner(ECharacterType.BearWarrior);
        g.Persist.RecruitPartner(ECharacterType.BearWarrior);
        var template = ResourceCache.LoadResource<Template>(AssetPathTool.GetCharacterTypePath(ECharacterType.BearWarrior))!;
        // Made directly from its template, outside a match, so the table data that the price is
        // worked out from is assigned by hand on the next line.
        var role = template.Instantiate<Role>(new System.Numerics.Vector3(0f, -100f, 0f), System.Numerics.Quaternion.Identity)!;
        role.m_pInitialData = Data(ECharacterType.BearWarrior);
        // Three characters are saved, the player and two recruits, which adds 3 x 10 to the table
        // price.
        Assert.Equal(Data(ECharacterType.BearWarrior).m_iPrice + 30, TavernPanel.GetPrice(role));
    }

    [Fact]
    public void One_character_opens_the_depository_directly_two_ask_whose_backpack_first()
    {
        using var g = new InventoryGame();
        g.PressLobby(EUIType.DepositoryPanel);
        Assert.Null(g.Ui.GetActiveUIBase<ChoosePartnerPanel>(EUIType.ChoosePartnerPanel));
        var backpack = g.Panel<BackPackPanel>(EUIType.BackPackPanel);
        // The panel must hold the very list that is saved, not a copy, so that moving items
        // changes the saved backpack.
        Assert.Same(g.Persist.m_pCharacterPersistList[0].m_pBackPackDataList, backpack.m_pStackItemList);
        Assert.Same(g.Persist.m_pDepositoryPersistList, g.Panel<DepositoryPanel>(EUIType.DepositoryPanel).m_pStackItemList);
        g.Press(backpack, "CloseButton");
        g.Settle();
        Assert.False(g.Ui.UIBaseIsActive(EUIType.DepositoryPanel));

        // With a second saved character the same lobby button has to open the chooser, and the
        // depository stays closed until a row is clicked.
        var partner = g.Persist.RecruitPartner(ECharacterType.BearWarrior);
        g.PressLobby(EUIType.DepositoryPanel);
        var chooser = g.Panel<ChoosePartnerPanel>(EUIType.ChoosePartnerPanel);
        Assert.False(g.Ui.UIBaseIsActive(EUIType.DepositoryPanel));
        // Sorted by index, because the order of the active views is not relied on.
        var rows = chooser.m_pScrollerControl!.ActiveCellViews.OfType<ChoosePartnerRow>().OrderBy(r => r.m_iIndex).ToList();
        Assert.Equal(2, rows.Count);
        Assert.Same(g.Persist.m_pCharacterPersistList[0], rows[0].m_pCharacterPersist);
        UiClicks.Click(g.Host, rows[1].SceneObject);
        Assert.False(chooser.m_bActiveGO);
        // Choosing the second row must bring up the partner's own backpack and not the player's.
        Assert.Same(partner.m_pBackPackDataList, g.Panel<BackPackPanel>(EUIType.BackPackPanel).m_pStackItemList);
        Assert.True(g.Ui.UIBaseIsActive(EUIType.DepositoryPanel));
        Assert.False(g.Game.Lobby.m_pRootContainer!.ActiveSelf);

        // Closing the backpack closes the depository, whose return brings the chooser back once.
        g.Press(g.Panel<BackPackPanel>(EUIType.BackPackPanel), "CloseButton");
        g.Settle();
        Assert.True(chooser.m_bActiveGO);
        // The lobby stays hidden here because the chooser is back in front; it returns only when
        // the chooser is closed too.
        Assert.False(g.Game.Lobby.m_pRootContainer!.ActiveSelf);
        g.Press(chooser, "CloseButton");
        g.Settle();
        Assert.True(g.Game.Lobby.m_pRootContainer!.ActiveSelf);

        // A depository opened later without the chooser does not reopen it when it closes.
        g.Ui.ShowSignalSurface(EUIType.DepositoryPanel, new object[] { g.Persist.m_pDepositoryPersistList });
        g.Host.RunFrame();
        g.Press(g.Panel<DepositoryPanel>(EUIType.DepositoryPanel), "CloseButton");
        g.Settle();
        Assert.False(chooser.m_bActiveGO);
        Assert.True(g.Game.Lobby.m_pRootContainer!.ActiveSelf);
    }

    [Fact]
    public void In_a_match_a_partner_without_a_live_character_is_dead()
    {
        using var g = new InventoryGame();
        g.Persist.RecruitPartner(ECharacterType.BearWarrior);
        g.Ui.ShowSignalSurface(EUIType.ChoosePartnerPanel, new object[] { g.Persist.m_pDepositoryPersistList });
        g.Host.RunFrame();
        var chooser = g.Panel<ChoosePartnerPanel>(EUIType.ChoosePartnerPanel);
        // A bare match with no characters in it, so the saved partner has no living counterpart.
        // It is added after the chooser is already open, and the check therefore has to happen
        // when the row is clicked.
        var match = new SceneObject("Match").AddComponent<Match>();
        g.Host.RunFrame();
        UiClicks.Click(g.Host, chooser.m_pScrollerControl!.ActiveCellViews.OfType<ChoosePartnerRow>().First(r => r.m_iIndex == 1).SceneObject);
        Assert.Equal(LanguageManager.CharacterDeadText, g.Pop);
        // The refusal leaves the chooser open, so another character can still be picked.
        Assert.True(chooser.m_bActiveGO);
        Assert.False(g.Ui.UIBaseIsActive(EUIType.DepositoryPanel));
        // Destroyed at once and not at the end of a frame, so the match is gone before the game
        // itself is disposed.
        match.SceneObject.DestroyImmediate();
    }
}
