using System.Globalization;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Ui.Inventory;

/// <summary>A row of a list of saved characters: icon, grade frame and name.</summary>
public abstract class SavedCharacterRow : IndexGradeActiveCharacterRowView, IPointerClickHandler
{
    public Text? m_pNameText;
    public CharacterPersist? m_pCharacterPersist;

    protected void Fill(int index, CharacterPersist saved)
    {
        m_iIndex = index;
        m_pCharacterPersist = saved;
        ActiveGO = true;
        m_pCharacterData = StaticInfo.Instance.GetCharacterData(saved.m_eCharacterType);
        var data = m_pCharacterData;
        if (data == null) return;
        Grade = data.m_eGrade;
        if (data.m_eCharacterType != m_eShownCharacterType)
        {
            m_eShownCharacterType = data.m_eCharacterType;
            if (m_pNameText != null) m_pNameText.Value = data.m_sName ?? string.Empty;
        }
        SetIconImageInfo();
    }

    public void OnPointerClick(PointerEventData e) => OnClick();

    public abstract void OnClick();
}

/// <summary>A list panel of characters with a coin label, a row template and a fixed row height.</summary>
public abstract class CharacterListPanel<TRow> : ScrollViewUIBase where TRow : ScrollerCellView
{
    public Text? m_pCoinText;
    public Func<TRow>? m_pRowFactory;
    public float m_fRowHeight = 150f;

    public override void RefreshUI()
    {
        if (m_pCoinText != null) m_pCoinText.Value = PlayerProfile.Instance.m_iCoin.ToString(CultureInfo.InvariantCulture);
        var s = m_pScrollerControl;
        s?.ReloadData(s.NormalizedScrollPosition);
    }

    public override float GetCellViewSize(Scroller scroller, int dataIndex) => m_fRowHeight;

    protected TRow Row(Scroller scroller) => scroller.GetCellView(typeof(TRow).Name, () => m_pRowFactory!.Invoke());
}

/// <summary>The saved characters beside the tavern; a row opens the card that dismisses a partner.</summary>
public sealed class PartnerPanel : CharacterListPanel<PartnerRow>
{
    public List<CharacterPersist> m_pCharacterPersistList = new();
    public CharacterDetailSubPanel? m_pCharacterDetailSubPanel;

    public override void InitArgs(object[] args)
    {
        base.InitArgs(args);
        m_pCharacterPersistList = args.Length > 0 && args[0] is List<CharacterPersist> list ? list : new List<CharacterPersist>();
        InitScroller(m_pCharacterPersistList, 1);
        m_pScrollerControl?.ReloadData(0f);
        Lobby.Instance?.m_pRootContainer?.SetActive(false);
        RefreshUI();
    }

    /// <summary>Closing the partner list closes the tavern with it.</summary>
    public override void OnClose()
    {
        base.OnClose();
        UIManager.Instance?.GetActiveUIBase<TavernPanel>(EUIType.TavernPanel)?.OnClose();
    }

    public override ScrollerCellView GetCellView(Scroller scroller, int dataIndex, int cellIndex)
    {
        var row = Row(scroller);
        row.SetInfo(dataIndex, m_pCharacterPersistList[dataIndex], this);
        return row;
    }
}

public sealed class PartnerRow : SavedCharacterRow
{
    public PartnerPanel? m_pPartnerPanel;

    public void SetInfo(int index, CharacterPersist saved, PartnerPanel owner)
    {
        m_pPartnerPanel = owner;
        Fill(index, saved);
    }

    public override void OnClick() => m_pPartnerPanel?.m_pCharacterDetailSubPanel?.SetInfo(m_iIndex, m_pPartnerPanel, m_pCharacterData);
}

/// <summary>
/// Asks whose backpack the player works with when several characters are saved and a trading screen
/// (shop, work table or depository) opens; a row opens that screen next to the chosen backpack.
/// </summary>
public sealed class ChoosePartnerPanel : CharacterListPanel<ChoosePartnerRow>
{
    public List<StackItem>? m_pDepositoryPersistList;
    public List<ShopItemData>? m_pShopItemDataList;
    public List<EItemType>? m_pWorkTableItemTypeList;
    public List<CharacterPersist> m_pCharacterPersistList = new();

    /// <summary>The chosen saved character's index; reset to 0 when a match starts and when a backpack closes.</summary>
    // Per-run values kept in the engine's game state, so each engine has its own.
    internal sealed class PartnerPanelRun
    {
        public static PartnerPanelRun Of => GameState.Current.Get<PartnerPanelRun>();
        public int m_iSelectedIndex;
    }

    public static int m_iSelectedIndex { get => PartnerPanelRun.Of.m_iSelectedIndex; set => PartnerPanelRun.Of.m_iSelectedIndex = value; }

    public EventWrapper<bool> m_pBackToDepositoryPanelActionParam = new();
    public EventWrapper<List<ShopItemData>, int, bool> m_pBackToShopPanelActionParam = new();
    public EventWrapper<List<EItemType>, bool> m_pBackToWorkTablePanelActionParam = new();
    public int m_iId = -9999;

    public override void InitArgs(object[] args)
    {
        base.InitArgs(args);
        if (args.Length > 0)
        {
            switch (args[0])
            {
                case List<StackItem> stacks: m_pDepositoryPersistList = stacks; break;
                case List<ShopItemData> shop: m_pShopItemDataList = shop; break;
                case List<EItemType> table: m_pWorkTableItemTypeList = table; break;
            }
        }
        if (args.Length >= 2 && args[1] is int id) m_iId = id;
        m_pCharacterPersistList = PersistManager.Instance?.m_pCharacterPersistList ?? new List<CharacterPersist>();
        InitScroller(m_pCharacterPersistList, 1);
        m_pScrollerControl?.ReloadData(0f);
        Lobby.Instance?.m_pRootContainer?.SetActive(false);
        InGamePanel.Instance?.m_pRootContainer?.SetActive(false);
        StackItemContainer.SetMinimapShown(false);
        RefreshUI();
    }

    public override void DisablePanel()
    {
        base.DisablePanel();
        if (FlowScreenOpen()) return;
        Lobby.Instance?.m_pRootContainer?.SetActive(true);
        var hud = InGamePanel.Instance;
        if (hud != null)
        {
            hud.m_pRootContainer?.SetActive(true);
            hud.RefreshInfo();
        }
        StackItemContainer.SetMinimapShown(true);
    }

    // The chooser hides itself when a row opens the screens; those screens keep the screen below hidden.
    private static bool FlowScreenOpen()
    {
        var ui = UIManager.Instance;
        return ui != null && (ui.UIBaseIsActive(EUIType.BackPackPanel) || ui.UIBaseIsActive(EUIType.DepositoryPanel));
    }

    /// <summary>Forgets the data of the screen that asked and the returns to it.</summary>
    public void ResetData()
    {
        m_pDepositoryPersistList = null;
        m_pShopItemDataList = null;
        m_pWorkTableItemTypeList = null;
        m_pBackToDepositoryPanelActionParam.Clear();
        m_pBackToShopPanelActionParam.Clear();
        m_pBackToWorkTablePanelActionParam.Clear();
    }

    public override ScrollerCellView GetCellView(Scroller scroller, int dataIndex, int cellIndex)
    {
        var row = Row(scroller);
        row.SetInfo(dataIndex, m_pCharacterPersistList[dataIndex], this);
        return row;
    }

    /// <summary>
    /// A row was chosen: the screen that asked opens beside the chosen backpack, and its closing returns
    /// here with the same choice. Only the screens this flow opens carry the return.
    /// </summary>
    public void Choose(int index)
    {
        var ui = UIManager.Instance;
        if (ui == null) return;
        m_iSelectedIndex = index;
        var backpack = StackItem.GetSelectedPartnerBackPack();
        if (backpack == null)
        {
            ui.ShowPopMessage(LanguageManager.CharacterDeadText, 2f, false);
            return;
        }
        EventWrapper back;
        EUIType screen;
        if (m_pShopItemDataList != null)
        {
            // The shop screen is not part of this game yet; its return is kept for when it is.
            m_pBackToShopPanelActionParam.AddListener((list, id, keep) => ui.ShowSignalSurface(EUIType.ChoosePartnerPanel, new object[] { list, id }), m_pShopItemDataList, m_iId, true);
            ui.ShowSignalSurface(EUIType.ShopPanel, new object[] { m_pShopItemDataList, m_iId });
            back = m_pBackToShopPanelActionParam;
            screen = EUIType.ShopPanel;
        }
        else if (m_pWorkTableItemTypeList != null)
        {
            m_pBackToWorkTablePanelActionParam.AddListener((list, keep) => ui.ShowSignalSurface(EUIType.ChoosePartnerPanel, new object[] { list }), m_pWorkTableItemTypeList, true);
            ui.ShowSignalSurface(EUIType.WorkTablePanel, new object[] { m_pWorkTableItemTypeList });
            back = m_pBackToWorkTablePanelActionParam;
            screen = EUIType.WorkTablePanel;
        }
        else
        {
            var depository = m_pDepositoryPersistList ?? PersistManager.Instance?.m_pDepositoryPersistList ?? new List<StackItem>();
            m_pBackToDepositoryPanelActionParam.AddListener(DepositoryPanel.ShowDepositoryPanel, true);
            ui.ShowSignalSurface(EUIType.DepositoryPanel, new object[] { depository });
            back = m_pBackToDepositoryPanelActionParam;
            screen = EUIType.DepositoryPanel;
        }
        var opened = ui.GetActiveUIBase<StackItemContainer>(screen);
        if (opened != null) opened.m_pReturnOnClose = back;
        ui.ShowSignalSurface(EUIType.BackPackPanel, new object[] { backpack });
        ui.HideSingleSurface(EUIType.ChoosePartnerPanel);
    }
}

public sealed class ChoosePartnerRow : SavedCharacterRow
{
    public ChoosePartnerPanel? m_pChoosePartnerPanel;

    public void SetInfo(int index, CharacterPersist saved, ChoosePartnerPanel owner)
    {
        m_pChoosePartnerPanel = owner;
        Fill(index, saved);
    }

    public override void OnClick() => m_pChoosePartnerPanel?.Choose(m_iIndex);
}

/// <summary>
/// The tavern: characters for hire, with the detail card that recruits them. The recruit price is the
/// number of saved characters times the table price, so each recruitment raises the next.
/// </summary>
public sealed class TavernPanel : CharacterListPanel<TavernRow>
{
    public List<TavernData> m_pTavernDataList = new();
    public CharacterDetailSubPanel? m_pCharacterDetailSubPanel;

    /// <summary>Shown in place of the list while it holds no offer: says why, and where partners are found.</summary>
    public Text? m_pEmptyText;

    /// <summary>The price of a recruitment offered in a talk: the table price plus 10 per saved character; -9999 when not for hire.</summary>
    public static int GetPrice(Character? character)
    {
        var data = character?.m_pInitialData;
        if (data == null || data.m_iPrice == 0) return -9999;
        return data.m_iPrice + 10 * (PersistManager.Instance?.m_pCharacterPersistList.Count ?? 0);
    }

    public override void InitArgs(object[] args)
    {
        base.InitArgs(args);
        m_pTavernDataList = args.Length > 0 && args[0] is List<TavernData> list ? list : new List<TavernData>();
        InitScroller(m_pTavernDataList, 1);
        m_pScrollerControl?.ReloadData(0f);
        if (m_pEmptyText != null)
        {
            m_pEmptyText.Value = InventoryTexts.TavernEmptyText;
            m_pEmptyText.SceneObject.SetActive(m_pTavernDataList.Count == 0);
        }
        Lobby.Instance?.m_pRootContainer?.SetActive(false);
        RefreshUI();
    }

    public override void DisablePanel()
    {
        base.DisablePanel();
        Lobby.Instance?.m_pRootContainer?.SetActive(true);
    }

    public override ScrollerCellView GetCellView(Scroller scroller, int dataIndex, int cellIndex)
    {
        var row = Row(scroller);
        row.SetInfo(dataIndex, m_pTavernDataList[dataIndex], this);
        return row;
    }
}

public sealed class TavernRow : IndexGradeActiveCharacterRowView, IPointerClickHandler
{
    public Text? m_pNameText;
    public Text? m_pPriceText;
    public TavernPanel? m_pTavernPanel;
    public TavernData? m_pTavernData;

    public void SetInfo(int index, TavernData offer, TavernPanel owner)
    {
        m_pTavernPanel = owner;
        m_iIndex = index;
        m_pTavernData = offer;
        ActiveGO = true;
        m_pCharacterData = StaticInfo.Instance.GetCharacterData(offer.m_eCharacterType);
        var data = m_pCharacterData;
        if (data == null) return;
        Grade = data.m_eGrade;
        if (data.m_eCharacterType != m_eShownCharacterType)
        {
            m_eShownCharacterType = data.m_eCharacterType;
            if (m_pNameText != null) m_pNameText.Value = data.m_sName ?? string.Empty;
        }
        if (m_pPriceText != null) m_pPriceText.Value = CharacterDetailSubPanel.RecruitPrice(data).ToString(CultureInfo.InvariantCulture);
        SetIconImageInfo();
    }

    public void OnPointerClick(PointerEventData e) => OnClick();

    public void OnClick() => m_pTavernPanel?.m_pCharacterDetailSubPanel?.SetInfo(m_iIndex, m_pTavernPanel, m_pCharacterData);
}
