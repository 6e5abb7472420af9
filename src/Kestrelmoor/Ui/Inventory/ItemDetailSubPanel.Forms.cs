/*
 * Fills one detail box from a shop, blacksmith or work-table row and carries out what its buttons
 * ask. A SetInfo overload first lets ToggledOff close the box on a repeated tap, then BeginForm
 * records the form and drops any backpack stack, and FormFill sets item, slider and price. From
 * then on m_eForm steers the price line, the visible buttons and the branch OnBuyOrSale takes. A
 * box opened on a backpack stack is switched to the Stack form in SetTradeButtons, which makes the
 * same button sell instead of buy. Making goes separately through OnMake.
 */
using Kestrelmoor.Platform;

namespace Kestrelmoor.Ui.Inventory;

// The detail box filled from the rows of the shop, the blacksmith and the work table: buying, upgrading
// and making, and selling from the backpack while the shop or the work table is open.
public sealed partial class ItemDetailSubPanel
{
    /// <summary>
    /// Form of the current content. ToggledOff compares it with the requested form, so it has to
    /// keep its old value until that check is over.
    /// </summary>
    public EDetailForm m_eForm;
    public ShopPanel? m_pShopPanel;
    public ShopItemData? m_pShopItemData;
    public BlackSmithPanel? m_pBlackSmithPanel;
    public WorkTablePanel? m_pWorkTablePanel;
    /// <summary>
    /// These cells are reused for each product: a fill shows as many as the formula needs and hides
    /// the rest.
    /// </summary>
    public List<WorkTableCell> m_pWorkTableCellList = new();
    public Text? m_pBuyOrSaleText;

    /// <summary>A second tap on the row the box shows closes it; true when it did.</summary>
    private bool ToggledOff(int index, EDetailForm form)
    {
        // All three must match: row 2 of the shop and row 2 of the work table share an index but
        // differ in form, so the tap refills the box instead of closing it.
        bool same = SceneObject.ActiveSelf && m_iIndex == index && m_eForm == form;
        if (same) SceneObject.SetActive(false);
        else SceneObject.SetActive(true);
        return same;
    }

    /// <summary>
    /// Clearing the container and the stack matters as much as setting the form, because
    /// SetTradeButtons treats a box with a container as a backpack stack whatever m_eForm says.
    /// </summary>
    private void BeginForm(EDetailForm form)
    {
        m_eForm = form;
        m_pStackItemContainer = null;
        m_pStackItem = null;
    }

    /// <summary>Fills the box from a shop row.</summary>
    public void SetInfo(int index, ShopPanel shop, ItemData item, ShopItemData offer)
    {
        if (ToggledOff(index, EDetailForm.Shop)) return;
        BeginForm(EDetailForm.Shop);
        m_pShopPanel = shop;
        m_pShopItemData = offer;
        // The slider runs up to the stack limit and starts at the pick-up count: limit 20 and
        // pick-up count 5 open at 5/20. With a limit of 1 the count row is hidden, and OnBuyOrSale
        // then buys one.
        FormFill(index, item, Math.Max(1, item.m_iStackLimit), Math.Max(1, item.m_iPickUpCount), item.m_iStackLimit > 1);
    }

    /// <summary>Fills the box from a blacksmith row.</summary>
    public void SetInfo(int index, BlackSmithPanel smith, ItemData item)
    {
        if (ToggledOff(index, EDetailForm.BlackSmith)) return;
        BeginForm(EDetailForm.BlackSmith);
        m_pBlackSmithPanel = smith;
        // The count stays hidden and starts at 1, so the price line shows the price of a single
        // item.
        FormFill(index, item, Math.Max(1, item.m_iStackLimit), 1, false);
    }

    /// <summary>Fills the box from a work-table row: the product with its materials.</summary>
    public void SetInfo(int index, WorkTablePanel table, ItemData item)
    {
        if (ToggledOff(index, EDetailForm.WorkTable)) return;
        BeginForm(EDetailForm.WorkTable);
        m_pWorkTablePanel = table;
        FormFill(index, item, Math.Max(1, item.m_iStackLimit), 1, false);
        var formula = item.m_pFormulaItemTypeList;
        var names = new System.Text.StringBuilder();
        // With three cells and a two-part formula the third cell is hidden. A formula longer than
        // the cell list shows its surplus materials only in the text below.
        for (int i = 0; i < m_pWorkTableCellList.Count; i++)
        {
            var cell = m_pWorkTableCellList[i];
            if (formula != null && i < formula.Count)
            {
                cell.ActiveGO = true;
                cell.m_pItemData = StaticInfo.Instance.GetItemData(formula[i]);
                cell.m_eKind = formula[i];
                cell.Grade = cell.m_pItemData?.m_eGrade ?? EGrade.None;
                cell.SetIconImageInfo();
            }
            else
            {
                cell.ActiveGO = false;
            }
        }
        // Two materials A and B give "A、B."; the full stop follows the last one only.
        if (formula != null)
            for (int i = 0; i < formula.Count; i++)
                names.Append(WorkTableRules.NameOf(formula[i])).Append(i + 1 < formula.Count ? "、" : ".");
        if (m_pDescriptionText != null)
            m_pDescriptionText.Value = (item.m_sDescription ?? string.Empty) + LanguageManager.RawMaterialText + " " + names;
    }

    private void FormFill(int index, ItemData item, int max, int value, bool showCount)
    {
        CommonFill(index, item);
        if (m_pBuyCountSlider != null)
        {
            // Listeners go first, so changing the range and value below cannot run a handler from
            // an earlier fill, and repeated fills do not stack up handlers.
            m_pBuyCountSlider.OnValueChanged.RemoveAllListeners();
            m_pBuyCountSlider.MinValue = 1f;
            m_pBuyCountSlider.MaxValue = max;
            m_pBuyCountSlider.Value = value;
            m_pBuyCountSlider.OnValueChanged.AddListener(OnFormSliderChanged);
        }
        m_pBuyOrSaleCountGo?.SetActive(showCount);
        // The listener was attached after the value was set, so the texts need this direct call.
        // Without a slider the starting value is used.
        OnFormSliderChanged(m_pBuyCountSlider?.Value ?? value);
    }

    /// <summary>The price and count lines of the shop, blacksmith and work-table boxes.</summary>
    public void OnFormSliderChanged(float value)
    {
        var item = m_pItemData;
        if (item == null) return;
        // The cast drops the fraction and the floor is 1: 3.9 counts as 3 and 0.4 as 1. At a price
        // of 25, a count of 3 totals 75.
        int n = Math.Max(1, (int)value);
        m_iTotalPrice = item.m_iPrice * n;
        if (m_pBuyOrSaleCountText != null) m_pBuyOrSaleCountText.Value = TextFormatter.Format("{0}/{1}", n, Math.Max(1, item.m_iStackLimit));
        if (m_pTotalPriceText == null) return;
        if (m_eForm == EDetailForm.Shop) m_pTotalPriceText.Value = TextFormatter.Format(LanguageManager.CoinsPurchaseFormat, m_iTotalPrice);
        else if (m_eForm == EDetailForm.BlackSmith) m_pTotalPriceText.Value = TextFormatter.Format(LanguageManager.LevelUpFormat, m_iTotalPrice);
        else if (m_eForm == EDetailForm.WorkTable) m_pTotalPriceText.Value = string.Empty;
    }

    /// <summary>
    /// The buttons while a trading screen is open; false when none is, so the stack rules apply. Returns
    /// true when it has set every button.
    /// </summary>
    private bool SetTradeButtons(ItemData item)
    {
        var ui = Ui;
        // Only a row of a trading screen gets in here; its buttons depend on the form alone, not
        // on which panels are open.
        if (m_pStackItemContainer == null && m_eForm != EDetailForm.Stack)
        {
            m_pMakeButtonGo?.SetActive(m_eForm == EDetailForm.WorkTable);
            // An item of Yellow grade gets no upgrade button at the blacksmith.
            m_pBuyOrSaleButtonGo?.SetActive(m_eForm == EDetailForm.Shop || (m_eForm == EDetailForm.BlackSmith && item.m_eGrade != EGrade.Yellow));
            if (m_pBuyOrSaleText != null)
                m_pBuyOrSaleText.Value = m_eForm == EDetailForm.BlackSmith ? TradeTexts.LevelUpText : InventoryTexts.BuyText;
            foreach (var go in new[] { m_pSellButtonGo, m_pThrowButtonGo, m_pTakeButtonGo, m_pDepositButtonGo, m_pEquipButtonGo, m_pSwitchButtonGo })
                go?.SetActive(false);
            return true;
        }
        // Set even if the form was still Shop from an earlier fill, otherwise OnBuyOrSale would
        // buy the old offer instead of selling this stack.
        m_eForm = EDetailForm.Stack;
        bool shop = ui?.UIBaseIsActive(EUIType.ShopPanel) == true;
        bool table = ui?.UIBaseIsActive(EUIType.WorkTablePanel) == true;
        // Leaves before any button is touched, so the caller's stack rules start from an unchanged
        // state. If both panels are open, the shop branch wins.
        if (!shop && !table) return false;
        bool wearable = item.m_eEquipType != EEquipType.None;
        bool ofPartner = m_pStackItemContainer is PartnerBackPackPanel;
        m_pMakeButtonGo?.SetActive(false);
        m_pThrowButtonGo?.SetActive(false);
        m_pTakeButtonGo?.SetActive(false);
        m_pDepositButtonGo?.SetActive(false);
        if (shop)
        {
            // Selling a part of a stack to the shop goes through the count slider and the sale button; a box
            // without that button sells the whole stack through its sell button.
            m_pSellButtonGo?.SetActive(m_pBuyOrSaleButtonGo == null);
            m_pBuyOrSaleButtonGo?.SetActive(true);
            if (m_pBuyOrSaleText != null) m_pBuyOrSaleText.Value = InventoryTexts.SellText;
            m_pEquipButtonGo?.SetActive(ofPartner && wearable);
            m_pSwitchButtonGo?.SetActive(false);
        }
        else
        {
            m_pBuyOrSaleButtonGo?.SetActive(false);
            m_pSellButtonGo?.SetActive(true);
            m_pEquipButtonGo?.SetActive(wearable);
            // A wearable gets the equip button and other items the use button, the latter only
            // outside a partner's backpack.
            m_pSwitchButtonGo?.SetActive(!wearable && !ofPartner);
        }
        SetEquipLabel(m_pStackItem?.m_bEquip == true);
        return true;
    }

    /// <summary>Buy, upgrade or (from the backpack while the shop is open) sell the chosen count.</summary>
    public void OnBuyOrSale()
    {
        if (!StackItem.CanOperate()) return;
        var item = m_pItemData;
        if (item == null) return;
        var ui = Ui;
        switch (m_eForm)
        {
            case EDetailForm.Shop:
            {
                // The purchase lands in the backpack panel that is open; with none active the list
                // is null and nothing is bought.
                var backpack = ui?.GetActiveUIBase<BackPackPanel>(EUIType.BackPackPanel);
                var list = backpack?.m_pStackItemList;
                var offer = m_pShopItemData;
                var shop = m_pShopPanel;
                if (list == null || offer == null || shop == null) return;
                int n = m_pBuyOrSaleCountGo?.ActiveSelf == true && m_pBuyCountSlider != null ? (int)m_pBuyCountSlider.Value : 1;
                var result = BuyOffer(list, item, offer, n, shop.m_pShopItemDataList, backpack!.m_pRole, out bool soldOut);
                // Any result but Done ends here, with the box left open and no refresh or save.
                if (result != ETradeResult.Done) return;
                if (soldOut) SceneObject.SetActive(false);
                shop.RefreshUI();
                backpack.RefreshUI();
                shop.SaveData();
                break;
            }
            case EDetailForm.BlackSmith:
            {
                var smith = m_pBlackSmithPanel;
                var persist = PersistManager.Instance;
                if (smith == null || persist == null) return;
                if (Upgrade(item, persist.m_pBlackSmithPersistDict) != ETradeResult.Done) return;
                SceneObject.SetActive(false);
                smith.RefreshUI();
                break;
            }
            // The work-table form has no case, since its action runs through OnMake.
            case EDetailForm.Stack:
                SellChosenCount();
                break;
        }
    }

    private void SellChosenCount()
    {
        var list = GetStackItemList();
        // An index outside the list becomes null, and the next check turns it away together with
        // empty slots.
        var stack = m_iIndex >= 0 && list != null && m_iIndex < list.Count ? list[m_iIndex] : null;
        if (list == null || stack == null || stack.IsEmpty || stack.m_pItemData == null) return;
        // This check comes before the first change, so a refused sale leaves coins, stack and
        // space as they were.
        if (!BagMayLeave(list, stack)) return;
        // Has to run while the stack still holds its item and its equipped flag, both of which may
        // be cleared below.
        if (stack.m_bEquip) StackItem.DecreaseBagSpace(list, stack);
        // Without a visible count row the whole stack is sold.
        int n = m_pBuyOrSaleCountGo?.ActiveSelf == true && m_pBuyCountSlider != null ? (int)m_pBuyCountSlider.Value : stack.m_iCount;
        // Keeps the count within the stack: 10 chosen from a stack of 7 sells 7, and 0 sells 1.
        // Math.Clamp throws if the upper bound is below 1, so the stack must hold at least one
        // item.
        n = Math.Clamp(n, 1, stack.m_iCount);
        var profile = PlayerProfile.Instance;
        profile.AddCoin(SalePrice(stack.m_pItemData.m_iPrice, n));
        stack.m_iCount -= n;
        // Selling 3 of 7 leaves 4 in place. Selling all 7 empties the slot but keeps it in the
        // list, so the indexes of the other slots do not shift.
        if (stack.m_iCount <= 0) stack.ItemType = EItemType.None;
        stack.m_bEquip = false;
        Ui?.ShowPopMessage(LanguageManager.SaleSuccessfulText, 2f, false);
        Lobby.Instance?.RefreshUI();
        StackItemContainer.m_pSelectedStackItem = null;
        m_pStackItemContainer?.RefreshUI();
        SceneObject.SetActive(false);
        // Saved last, once coins, count and equipped flag all have their new values.
        PersistManager.Instance?.SaveData();
    }

    /// <summary>The make button of the work-table box.</summary>
    public void OnMake()
    {
        // The panel must have been set by a work-table fill; it does the making for the product
        // shown, and this box changes no stack itself.
        if (!StackItem.CanOperate() || m_pItemData == null || m_pWorkTablePanel == null) return;
        bool canMake = false;
        m_pWorkTablePanel.OnMake(false, m_pItemData, ref canMake);
    }
}
