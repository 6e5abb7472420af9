using System.Globalization;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Ui.Trade;

/// <summary>
/// The shop: a seller's stock, drawn by chance from its offers and kept on the device for 140 s, listed
/// with name, grade, icon and price; a row opens the detail box, whose buy button sells for coins into
/// the backpack shown beside it.
/// </summary>
public sealed class ShopPanel : ScrollViewUIBase
{
    public List<ShopItemData> m_pShopItemDataList = new();
    public ItemDetailSubPanel? m_pItemDetailSubPanel;
    public Text? m_pCoinText;
    public string m_sSaveData = string.Empty;
    public Func<ShopRow>? m_pRowFactory;
    public float m_fRowHeight = 130f;

    /// <summary>Opens the shop of a seller character on its own copy of its offers.</summary>
    public static void ShowShopPanel(Character seller, bool keepPartnerChoice)
    {
        if (!keepPartnerChoice) UIManager.Instance?.GetUIBase<ChoosePartnerPanel>(EUIType.ChoosePartnerPanel)?.ResetData();
        ShowShopPanel(ShopStock.OffersOf(seller), seller.m_iId, keepPartnerChoice);
    }

    /// <summary>Opens the shop beside the only character's backpack, or the choose-partner screen first.</summary>
    public static void ShowShopPanel(List<ShopItemData> offers, int sellerId, bool keepPartnerChoice)
    {
        var ui = UIManager.Instance;
        var persist = PersistManager.Instance;
        if (ui == null || persist == null) return;
        if (!keepPartnerChoice) ui.GetUIBase<ChoosePartnerPanel>(EUIType.ChoosePartnerPanel)?.ResetData();
        if (persist.m_pCharacterPersistList.Count == 1)
        {
            var list = StackItem.GetSelectedPartnerBackPack();
            if (list == null) return;
            ui.ShowSignalSurface(EUIType.ShopPanel, new object[] { offers, sellerId });
            ui.ShowSignalSurface(EUIType.BackPackPanel, new object[] { list });
            return;
        }
        ui.ShowSignalSurface(EUIType.ChoosePartnerPanel, new object[] { offers, sellerId });
    }

    public override void InitArgs(object[] args)
    {
        base.InitArgs(args);
        var offers = args.Length > 0 && args[0] is List<ShopItemData> o ? o : new List<ShopItemData>();
        int seller = args.Length > 1 && args[1] is int id ? id : Lobby.LobbyShopId;
        m_sSaveData = Engine.Prefs.GetString(ShopStock.DataKey, "");
        m_pShopItemDataList = ShopStock.Open(offers, seller, m_pShopItemDataList);
        m_pItemDetailSubPanel?.SceneObject.SetActive(false);
        InitScroller(m_pShopItemDataList, 1);
        m_pScrollerControl?.ReloadData(0f);
        Lobby.Instance?.m_pRootContainer?.SetActive(false);
        InGamePanel.Instance?.m_pRootContainer?.SetActive(false);
        RefreshUI();
    }

    /// <summary>Stores the stock as it is now.</summary>
    public void SaveData() => ShopStock.Save(m_pShopItemDataList);

    /// <summary>Reads the stored stock; an empty or unreadable text leaves the list as it is.</summary>
    public void LoadData()
    {
        m_sSaveData = Engine.Prefs.GetString(ShopStock.DataKey, "");
        if (m_sSaveData.Length == 0) return;
        if (ShopStock.TryParse(m_sSaveData, out var stock)) m_pShopItemDataList = stock;
    }

    public override void RefreshUI()
    {
        if (m_pCoinText != null) m_pCoinText.Value = PlayerProfile.Instance.m_iCoin.ToString(CultureInfo.InvariantCulture);
        // A purchase may remove an offer; the list bound to the scroller is always the current one.
        if (!ReferenceEquals(m_pDataCollection, m_pShopItemDataList)) InitScroller(m_pShopItemDataList, 1);
        var s = m_pScrollerControl;
        s?.ReloadData(s.NormalizedScrollPosition);
    }

    public override void DisablePanel()
    {
        base.DisablePanel();
        if (UIManager.Instance?.UIBaseIsActive(EUIType.BackPackPanel) == true) return;
        Lobby.Instance?.m_pRootContainer?.SetActive(true);
        InGamePanel.Instance?.m_pRootContainer?.SetActive(true);
    }

    public override float GetCellViewSize(Scroller scroller, int dataIndex) => m_fRowHeight;

    public override ScrollerCellView GetCellView(Scroller scroller, int dataIndex, int cellIndex)
    {
        var row = scroller.GetCellView("ShopRow", () => m_pRowFactory!.Invoke());
        row.SetInfo(dataIndex, m_pShopItemDataList[dataIndex], this);
        return row;
    }
}

/// <summary>A row of the shop: icon in its grade frame, name, price and the units left.</summary>
public sealed class ShopRow : IndexGradeActiveItemRowView, IPointerClickHandler
{
    public Text? m_pNameText;
    public Text? m_pPriceText;
    public Text? m_pCountText;
    public ShopPanel? m_pShopPanel;
    public ShopItemData? m_pShopItemData;

    public void SetInfo(int index, ShopItemData offer, ShopPanel owner)
    {
        m_pShopPanel = owner;
        m_iIndex = index;
        m_pShopItemData = offer;
        ActiveGO = true;
        m_pItemData = ShopStock.TryKind(offer, out var kind) ? StaticInfo.Instance.GetItemData(kind) : null;
        var data = m_pItemData;
        if (data == null) return;
        Grade = data.m_eGrade;
        if (data.m_eItemType != m_eShownItemType)
        {
            m_eShownItemType = data.m_eItemType;
            if (m_pNameText != null) m_pNameText.Value = data.m_sName ?? string.Empty;
            if (m_pPriceText != null) m_pPriceText.Value = data.m_iPrice.ToString(CultureInfo.InvariantCulture);
        }
        if (m_pCountText != null)
            m_pCountText.Value = offer.m_iCurrentCount == ShopItemData.Unlimited ? string.Empty : "×" + offer.m_iCurrentCount.ToString(CultureInfo.InvariantCulture);
        SetIconImageInfo();
    }

    public void OnPointerClick(PointerEventData e) => OnClick();

    public void OnClick()
    {
        var panel = m_pShopPanel;
        if (panel?.m_pItemDetailSubPanel == null || m_pItemData == null || m_pShopItemData == null) return;
        panel.m_pItemDetailSubPanel.SetInfo(m_iIndex, panel, m_pItemData, m_pShopItemData);
    }
}
