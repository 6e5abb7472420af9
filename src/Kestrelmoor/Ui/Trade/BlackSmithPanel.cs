using System.Globalization;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Ui.Trade;

/// <summary>
/// The blacksmith: one row per series it offers to raise (the item it offers now, with name, grade, icon
/// and price); the detail box's upgrade button pays the price and raises that series by one grade.
/// </summary>
public sealed class BlackSmithPanel : ScrollViewUIBase
{
    public List<EItemType> m_pItemTypeList = new();
    public ItemDetailSubPanel? m_pItemDetailSubPanel;
    public Text? m_pCoinText;
    public Func<BlackSmithRow>? m_pRowFactory;
    public float m_fRowHeight = 130f;

    /// <summary>The series offered before any upgrade, each by its plain kind; their rows come first in this order.</summary>
    public List<EItemType> m_pBaseItemTypeList = new(TradeContent.BlackSmithSeries);

    public override void InitArgs(object[] args)
    {
        base.InitArgs(args);
        m_pItemDetailSubPanel?.SceneObject.SetActive(false);
        InitScroller(m_pItemTypeList, 1);
        m_pScrollerControl?.ReloadData(0f);
        Lobby.Instance?.m_pRootContainer?.SetActive(false);
        RefreshUI();
    }

    /// <summary>
    /// The offers now: each starting series at its upgraded item when the record holds one, then the
    /// record's other series in record order; kinds without an item record are left out.
    /// </summary>
    public static List<EItemType> Offers(IReadOnlyList<EItemType> baseSeries, Dictionary<EItemType, EItemType> record)
    {
        var list = new List<EItemType>();
        foreach (var s in baseSeries) list.Add(record.TryGetValue(s, out var v) ? v : s);
        foreach (var (key, value) in record)
            if (!baseSeries.Contains(key)) list.Add(value);
        list.RemoveAll(t => StaticInfo.Instance.GetItemData(t) == null);
        return list;
    }

    public override void RefreshUI()
    {
        if (m_pCoinText != null) m_pCoinText.Value = PlayerProfile.Instance.m_iCoin.ToString(CultureInfo.InvariantCulture);
        var record = PersistManager.Instance?.m_pBlackSmithPersistDict ?? new Dictionary<EItemType, EItemType>();
        m_pItemTypeList.Clear();
        m_pItemTypeList.AddRange(Offers(m_pBaseItemTypeList, record));
        var s = m_pScrollerControl;
        s?.ReloadData(s.NormalizedScrollPosition);
    }

    public override void DisablePanel()
    {
        base.DisablePanel();
        Lobby.Instance?.m_pRootContainer?.SetActive(true);
    }

    public override float GetCellViewSize(Scroller scroller, int dataIndex) => m_fRowHeight;

    public override ScrollerCellView GetCellView(Scroller scroller, int dataIndex, int cellIndex)
    {
        var row = scroller.GetCellView("BlackSmithRow", () => m_pRowFactory!.Invoke());
        row.SetInfo(dataIndex, m_pItemTypeList[dataIndex], this);
        return row;
    }
}

/// <summary>A blacksmith row: icon in its grade frame, name and the upgrade price.</summary>
public sealed class BlackSmithRow : IndexGradeActiveItemRowView, IPointerClickHandler
{
    public Text? m_pNameText;
    public Text? m_pPriceText;
    public BlackSmithPanel? m_pBlackSmithPanel;
    public EItemType m_eItemType;

    public void SetInfo(int index, EItemType item, BlackSmithPanel owner)
    {
        m_pBlackSmithPanel = owner;
        m_iIndex = index;
        m_eItemType = item;
        ActiveGO = true;
        m_pItemData = StaticInfo.Instance.GetItemData(item);
        var data = m_pItemData;
        if (data == null) return;
        Grade = data.m_eGrade;
        if (data.m_eItemType != m_eShownItemType)
        {
            m_eShownItemType = data.m_eItemType;
            if (m_pNameText != null) m_pNameText.Value = data.m_sName ?? string.Empty;
            if (m_pPriceText != null) m_pPriceText.Value = data.m_iPrice.ToString(CultureInfo.InvariantCulture);
        }
        SetIconImageInfo();
    }

    public void OnPointerClick(PointerEventData e) => OnClick();

    public void OnClick()
    {
        var panel = m_pBlackSmithPanel;
        if (panel?.m_pItemDetailSubPanel == null || m_pItemData == null) return;
        panel.m_pItemDetailSubPanel.SetInfo(m_iIndex, panel, m_pItemData);
    }
}
