using Kestrelmoor.Platform;

namespace Kestrelmoor.Ui.Inventory;

/// <summary>
/// The detail box of a stack screen: icon, grade, name and description of the selected stack, a count
/// slider with its price line, and the action buttons that fit the screens open now — sell, throw away,
/// deposit, take, equip or unequip, switch to. Each screen has its own box, which acts on that screen's
/// list; every action that changes stacks or coins redraws the affected screens.
/// </summary>
public sealed partial class ItemDetailSubPanel : Component
{
    public int m_iIndex = -1;
    public ItemData? m_pItemData;
    public StackItemContainer? m_pStackItemContainer;
    public Image? m_pIconImage;
    public Image? m_pGradeImage;
    public Image? m_pBackGroundImage;
    public Text? m_pNameText;
    public Text? m_pDescriptionText;
    public StackItem? m_pStackItem;
    public Slider? m_pBuyCountSlider;
    public Text? m_pTotalPriceText;
    public Text? m_pBuyOrSaleCountText;
    public int m_iTotalPrice;
    public SceneObject? m_pBuyOrSaleCountGo;
    public SceneObject? m_pBuyOrSaleButtonGo, m_pThrowButtonGo, m_pEquipButtonGo, m_pDepositButtonGo, m_pTakeButtonGo, m_pSwitchButtonGo, m_pSellButtonGo, m_pMakeButtonGo;
    public Text? m_pEquipText;
    private EItemType m_eShownItemType;
    private EItemType m_eIconItemType;
    private EGrade m_eGrade = (EGrade)255;

    private static UIManager? Ui => UIManager.Instance;

    /// <summary>The list of the screen that filled the box, or null.</summary>
    public List<StackItem>? GetStackItemList() => m_pStackItemContainer?.m_pStackItemList;

    /// <summary>Fills the box from a stack cell.</summary>
    public void SetInfo(int index, StackItemContainer container, StackItem stack)
    {
        m_pStackItemContainer = container;
        m_pStackItem = stack;
        CommonFill(index, stack.m_pItemData);
        if (m_pBuyCountSlider != null)
        {
            m_pBuyCountSlider.MinValue = 1f;
            m_pBuyCountSlider.MaxValue = MathF.Max(1f, stack.m_iCount);
            m_pBuyCountSlider.Value = stack.m_iCount;
        }
        OnSliderChanged(m_pBuyCountSlider?.Value ?? stack.m_iCount);
        // Outside the shop, selling and throwing take the whole stack.
        bool shop = Ui?.UIBaseIsActive(EUIType.ShopPanel) == true;
        m_pBuyOrSaleCountGo?.SetActive(shop && stack.m_iCount > 1 && stack.StackLimit > 1);
    }

    private void CommonFill(int index, ItemData? item)
    {
        if (m_pBuyCountSlider != null)
        {
            m_pBuyCountSlider.OnValueChanged.RemoveAllListeners();
            m_pBuyCountSlider.OnValueChanged.AddListener(OnSliderChanged);
        }
        m_iIndex = index;
        m_pItemData = item;
        if (item == null)
        {
            SceneObject.SetActive(false);
            return;
        }
        if (m_eGrade != item.m_eGrade)
        {
            m_eGrade = item.m_eGrade;
            GradeTint.Apply(item.m_eGrade, m_pGradeImage, m_pBackGroundImage);
        }
        if (item.m_eItemType != m_eShownItemType)
        {
            m_eShownItemType = item.m_eItemType;
            if (m_pNameText != null) m_pNameText.Value = item.m_sName ?? string.Empty;
        }
        if (m_pDescriptionText != null) m_pDescriptionText.Value = item.m_sDescription ?? string.Empty;
        if (item.m_eAssetItemType != m_eIconItemType && m_pIconImage != null)
        {
            m_eIconItemType = item.m_eAssetItemType;
            m_pIconImage.Sprite = ResourceCache.Instance.GetItemIcon(item.m_eAssetItemType);
            m_pIconImage.Color = m_pIconImage.Sprite != null ? UiColor.White : UiColor.Clear;
        }
        SetButtons(item);
    }

    /// <summary>Which actions the box offers, by the screens open now and the screen that filled it.</summary>
    private void SetButtons(ItemData item)
    {
        if (SetTradeButtons(item)) return;
        var ui = Ui;
        bool depository = ui?.UIBaseIsActive(EUIType.DepositoryPanel) == true;
        bool partner = ui?.UIBaseIsActive(EUIType.PartnerBackPackPanel) == true;
        bool ofDepository = m_pStackItemContainer is DepositoryPanel;
        bool ofPartner = m_pStackItemContainer is PartnerBackPackPanel;
        bool sell = false, take = false, deposit = false, thr = false;
        if (depository)
        {
            if (ofDepository) { sell = true; take = true; }
            else deposit = true;
        }
        else if (partner)
        {
            if (ofPartner) take = true;
            else deposit = true;
        }
        else
        {
            thr = true;
        }
        m_pMakeButtonGo?.SetActive(false);
        m_pBuyOrSaleButtonGo?.SetActive(false);
        m_pSellButtonGo?.SetActive(sell);
        m_pThrowButtonGo?.SetActive(thr);
        m_pTakeButtonGo?.SetActive(take);
        m_pDepositButtonGo?.SetActive(deposit);

        bool wearable = item.m_eEquipType != EEquipType.None;
        bool equip = false, sw = false;
        if (ofDepository) { }
        else if (ofPartner) equip = wearable;
        else if (wearable) equip = true;
        else sw = true;
        m_pEquipButtonGo?.SetActive(equip);
        m_pSwitchButtonGo?.SetActive(sw);
        SetEquipLabel(m_pStackItem?.m_bEquip == true);
    }

    /// <summary>"Unequip" for a worn stack, else "Equip".</summary>
    public void SetEquipLabel(bool equipped)
    {
        if (m_pEquipText != null) m_pEquipText.Value = equipped ? LanguageManager.UnequipText : LanguageManager.EquipText;
    }

    /// <summary>The count slider: the sale price of the chosen count and the count line.</summary>
    public void OnSliderChanged(float value)
    {
        var item = m_pItemData;
        var stack = m_pStackItem;
        if (item == null || stack == null) return;
        int n = (int)value;
        m_iTotalPrice = SalePrice(item.m_iPrice, n);
        if (m_pBuyOrSaleCountText != null) m_pBuyOrSaleCountText.Value = TextFormatter.Format("{0}/{1}", n, stack.m_iCount);
        if (m_pTotalPriceText != null) m_pTotalPriceText.Value = TextFormatter.Format(LanguageManager.CoinsForSaleFormat, m_iTotalPrice);
    }

    /// <summary>What selling pays: the whole part of price × count × 0.3.</summary>
    public static int SalePrice(int price, int count)
    {
        long total = (long)price * count;
        // A count too large for one whole number pays the most there is, not a negative price.
        if (total is > int.MaxValue or < int.MinValue) return (int)Math.Clamp(total * 0.3, int.MinValue, int.MaxValue);
        return (int)((int)total * 0.3f);
    }

    public void OnAdd() { if (m_pBuyCountSlider != null) m_pBuyCountSlider.Value += 1f; }
    public void OnSubtract() { if (m_pBuyCountSlider != null) m_pBuyCountSlider.Value -= 1f; }

    /// <summary>The stack the box acts on (the slot it was filled from), or null.</summary>
    private StackItem? ShownStack()
    {
        var list = GetStackItemList();
        if (list == null || m_iIndex < 0 || m_iIndex >= list.Count) return null;
        return list[m_iIndex];
    }

    /// <summary>The bag test before a worn stack leaves: false (with the warning) while its extra slots hold units.</summary>
    private static bool BagMayLeave(List<StackItem> list, StackItem stack)
    {
        if (!stack.m_bEquip || StackItem.DecreaseBagSpaceCheck(list, stack) != EBagSpaceCheck.Occupied) return true;
        BackPackPanel.ShowWarnningCell(list, stack);
        Ui?.ShowPopMessage(LanguageManager.BackpackGridOccupiedText, 2f, false);
        return false;
    }

    /// <summary>Sell button: the whole stack for 30 % of its price.</summary>
    public void OnSell()
    {
        if (!StackItem.CanOperate()) return;
        var list = GetStackItemList();
        var stack = ShownStack();
        if (list == null || stack == null || stack.IsEmpty || stack.m_pItemData == null) return;
        if (!BagMayLeave(list, stack)) return;
        if (stack.m_bEquip) StackItem.DecreaseBagSpace(list, stack);
        var profile = PlayerProfile.Instance;
        profile.AddCoin(SalePrice(stack.m_pItemData.m_iPrice, stack.m_iCount));
        stack.m_iCount = 0;
        stack.ItemType = EItemType.None;
        stack.m_bEquip = false;
        Ui?.ShowPopMessage(LanguageManager.SaleSuccessfulText, 2f, false);
        SceneObject.SetActive(false);
        Lobby.Instance?.RefreshUI();
        Ui?.RefreshActiveUIBase<BackPackPanel>(EUIType.BackPackPanel);
        StackItemContainer.m_pSelectedStackItem = null;
        m_pStackItemContainer?.RefreshUI();
        if (Match.Instance == null) PersistManager.Instance?.SaveData();
    }

    /// <summary>Throw button: the chosen count is gone (nothing falls into the world).</summary>
    public void OnThrow()
    {
        if (!StackItem.CanOperate()) return;
        var list = GetStackItemList();
        var stack = ShownStack();
        if (list == null || stack == null || stack.IsEmpty) return;
        if (!BagMayLeave(list, stack)) return;
        if (stack.m_bEquip) StackItem.DecreaseBagSpace(list, stack);
        int n = m_pBuyCountSlider != null ? (int)m_pBuyCountSlider.Value : stack.m_iCount;
        if (m_pBuyOrSaleCountGo == null || !m_pBuyOrSaleCountGo.ActiveSelf) n = stack.m_iCount;
        stack.m_iCount -= n;
        if (stack.m_iCount <= 0) stack.ItemType = EItemType.None;
        stack.m_bEquip = false;
        SceneObject.SetActive(false);
        Lobby.Instance?.RefreshUI();
        StackItemContainer.m_pSelectedStackItem = null;
        m_pStackItemContainer?.RefreshUI();
        if (Match.Instance == null) PersistManager.Instance?.SaveData();
    }

    /// <summary>Room for a whole stack: an empty slot, or stacks of its kind with room for all of it.</summary>
    public static bool HasRoom(List<StackItem> list, EItemType type, int count)
    {
        if (StackItem.HasEmptySlot(list)) return true;
        int room = 0;
        foreach (var s in list)
            if (s.m_eItemType == type) room += s.StackLimit - s.m_iCount;
        return room >= count;
    }

    /// <summary>Deposit button: the selected stack moves into the open depository or partner backpack.</summary>
    public void OnDeposit()
    {
        var ui = Ui;
        var stack = StackItemContainer.m_pSelectedStackItem;
        var list = GetStackItemList();
        if (ui == null || stack == null || stack.IsEmpty || list == null) return;
        StackItemContainer? target = ui.GetActiveUIBase<DepositoryPanel>(EUIType.DepositoryPanel);
        target ??= ui.GetActiveUIBase<PartnerBackPackPanel>(EUIType.PartnerBackPackPanel);
        var targetList = target?.m_pStackItemList;
        var backpack = ui.GetActiveUIBase<BackPackPanel>(EUIType.BackPackPanel);
        if (target != null && targetList != null && BagMayLeave(list, stack))
        {
            if (!HasRoom(targetList, stack.m_eItemType, stack.m_iCount))
            {
                ui.ShowPopMessage(LanguageManager.NotEnoughSpaceText, 2f, false);
            }
            else
            {
                if (stack.m_bEquip) StackItem.DecreaseBagSpace(list, stack);
                ReleaseLiveItem(stack);
                var added = StackItem.AddToList(targetList, stack.m_eItemType, stack.m_iCount, stack.m_iEndure);
                stack.ItemType = EItemType.None;
                StackItemContainer.m_pSelectedStackItem = null;
                if (target is PartnerBackPackPanel partner && added != null && StackItem.ShouldAutoEquip(targetList, added, true))
                    StackItem.ToggleEquip(added, targetList, partner.m_pRole);
                target.RefreshUI();
            }
        }
        backpack?.RefreshUI();
        backpack?.HideDetail();
    }

    /// <summary>Take button: the selected stack of the depository or partner backpack moves into the own backpack.</summary>
    public void OnTake()
    {
        var ui = Ui;
        var stack = StackItemContainer.m_pSelectedStackItem;
        var list = GetStackItemList();
        if (ui == null || stack == null || stack.IsEmpty || list == null) return;
        var backpack = ui.GetActiveUIBase<BackPackPanel>(EUIType.BackPackPanel);
        var backpackList = backpack?.m_pStackItemList;
        bool fromPartner = m_pStackItemContainer is PartnerBackPackPanel;
        if (backpack != null && backpackList != null && (!fromPartner || BagMayLeave(list, stack)))
        {
            if (!HasRoom(backpackList, stack.m_eItemType, stack.m_iCount))
            {
                ui.ShowPopMessage(LanguageManager.NotEnoughSpaceText, 2f, false);
            }
            else
            {
                if (fromPartner && stack.m_bEquip) StackItem.DecreaseBagSpace(list, stack);
                ReleaseLiveItem(stack);
                var added = StackItem.AddToList(backpackList, stack.m_eItemType, stack.m_iCount, stack.m_iEndure);
                if (added != null && StackItem.ShouldAutoEquip(backpackList, added, true))
                    StackItem.ToggleEquip(added, backpackList, backpack.m_pRole);
                stack.ItemType = EItemType.None;
                StackItemContainer.m_pSelectedStackItem = null;
                backpack.RefreshUI();
            }
        }
        var depository = ui.GetActiveUIBase<DepositoryPanel>(EUIType.DepositoryPanel);
        var partnerPanel = ui.GetActiveUIBase<PartnerBackPackPanel>(EUIType.PartnerBackPackPanel);
        depository?.RefreshUI();
        depository?.HideDetail();
        partnerPanel?.RefreshUI();
        partnerPanel?.HideDetail();
    }

    private static void ReleaseLiveItem(StackItem stack)
    {
        var item = stack.m_pItem;
        if (item == null) return;
        item.CollectInBackPack();
        if (ReferenceEquals(stack.m_pItem, item)) stack.m_pItem = null;
        if (ReferenceEquals(item.m_pStackItem, stack)) item.m_pStackItem = null;
    }

    /// <summary>Equip button: puts the stack on or takes it off in its backpack.</summary>
    public void OnEquip()
    {
        var stack = m_pStackItem;
        var panel = stack?.GetOwnerBackPackPanel();
        if (stack == null || panel?.m_pStackItemList == null) return;
        StackItemContainer.m_pSelectedStackItem = null;
        StackItem.ToggleEquip(stack, panel.m_pStackItemList, stack.GetOwnerRole());
        panel.HideDetail();
        panel.RefreshUI();
    }

    /// <summary>Switch button: in a match the player takes the item in hand, or uses the one in hand.</summary>
    public void OnSwitch()
    {
        var ui = Ui;
        if (Match.Instance == null)
        {
            ui?.ShowPopMessage(LanguageManager.UseAfterStartText, 2f, false);
            return;
        }
        var role = Match.Instance.m_pPlayer;
        var stack = m_pStackItem;
        if (role == null || stack == null || stack.IsEmpty) return;
        if (role.LoseControl() || role.LoseSwitch(stack.m_iIndex)) return;
        if (role.CurrentState(StaticInfo.RightArmLayer) == ECharacterState.Switch) return;
        var active = role.ActiveItem;
        if (active == null || !ReferenceEquals(active.m_pStackItem, stack))
        {
            role.SynchronizeTriggerToOthers(ECharacterState.Switch, StaticInfo.RightArmLayer, stack.m_iIndex);
            return;
        }
        role.OnTouchDownA();
        role.OnTouchUpA();
        if (stack.m_iCount <= 1)
        {
            StackItemContainer.m_pSelectedStackItem = null;
            SceneObject.SetActive(false);
            ui?.RefreshActiveUIBase<BackPackPanel>(EUIType.BackPackPanel);
        }
    }
}
