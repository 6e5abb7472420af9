/*
 * Runs the crafting screen, from opening it to making a product. ShowWorkTablePanel decides which
 * panels open; InitArgs then builds the product list, marks and sorts it, and hands it to the
 * scroller, which asks GetCellView for rows. A row fills its material cells and asks OnMake
 * whether its product can be made, and a click on it passes the product to the detail box. OnMake
 * serves both as that check and as the real making, leaving the rules to WorkTableRules and
 * working on the backpack that BackPack finds at that moment. After a successful making both
 * panels are redrawn and the game is saved.
 */
using System.Globalization;
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Ui.Trade;

/// <summary>
/// The work table: the products of a recipe list and of the learned formulas, those that can be made
/// first, each with its materials; the detail box's make button takes the materials out of the backpack
/// shown beside it and puts the product in.
/// </summary>
public sealed class WorkTablePanel : ScrollViewUIBase
{
    /// <summary>
    /// The scroller's data index is a position in this list, so any reordering must be followed by
    /// a reload. InitArgs refills it.
    /// </summary>
    public List<WorkTableEntry> m_pWorkTableItemTypeList = new();
    public ItemDetailSubPanel? m_pItemDetailSubPanel;
    public Text? m_pCoinText;
    /// <summary>
    /// Must be set before rows are drawn: GetCellView invokes it without a null check.
    /// </summary>
    public Func<WorkTableRow>? m_pRowFactory;
    public float m_fRowHeight = 150f;

    /// <summary>Opens the work table with a character's recipes (none without a character).</summary>
    public static void ShowWorkTablePanel(Character? owner, bool keepPartnerChoice)
        => ShowWorkTablePanel(owner?.m_pInitialData?.m_pWorkTableItemTypeList, keepPartnerChoice);

    /// <summary>Opens the work table beside the only character's backpack, or the choose-partner screen first.</summary>
    public static void ShowWorkTablePanel(List<EItemType>? recipes, bool keepPartnerChoice)
    {
        var ui = UIManager.Instance;
        var persist = PersistManager.Instance;
        if (ui == null || persist == null) return;
        if (!keepPartnerChoice) ui.GetUIBase<ChoosePartnerPanel>(EUIType.ChoosePartnerPanel)?.ResetData();
        recipes ??= new List<EItemType>();
        // Zero characters, like two or more, lead to the choose-partner screen, which receives the
        // recipes.
        if (persist.m_pCharacterPersistList.Count == 1)
        {
            // Fetched before any panel is shown, so a missing backpack leaves the screen as it
            // was.
            var list = StackItem.GetSelectedPartnerBackPack();
            if (list == null) return;
            ui.ShowSignalSurface(EUIType.WorkTablePanel, new object[] { recipes });
            ui.ShowSignalSurface(EUIType.BackPackPanel, new object[] { list });
            return;
        }
        ui.ShowSignalSurface(EUIType.ChoosePartnerPanel, new object[] { recipes });
    }

    public override void InitArgs(object[] args)
    {
        base.InitArgs(args);
        // The list outlives one opening, so without this the previous products would be listed
        // again.
        m_pWorkTableItemTypeList.Clear();
        if (args.Length > 0 && args[0] is List<EItemType> recipes)
            foreach (var t in recipes) m_pWorkTableItemTypeList.Add(new WorkTableEntry(t, false));
        var formulas = PersistManager.Instance?.m_pFormulaPersistList;
        if (formulas != null)
            foreach (var t in formulas) m_pWorkTableItemTypeList.Add(new WorkTableEntry(t, false));
        // Has to come before the checks below, since an entry without an item record has neither a
        // formula to test nor a name to show.
        int unknown = m_pWorkTableItemTypeList.RemoveAll(e => StaticInfo.Instance.GetItemData(e.m_eItemType) == null);
        if (unknown > 0) Log.Info($"{unknown} work-table products have no item record; they are not listed.");
        foreach (var e in m_pWorkTableItemTypeList)
        {
            // OnMake in check mode assigns this on each of its paths, even when there is no
            // backpack, where the answer is false.
            bool can = false;
            OnMake(true, StaticInfo.Instance.GetItemData(e.m_eItemType), ref can);
            e.m_bCanMake = can;
        }
        // Sorting comes before the list goes to the scroller because rows are looked up by index.
        SortMakeableFirst(m_pWorkTableItemTypeList);
        m_pItemDetailSubPanel?.SceneObject.SetActive(false);
        InitScroller(m_pWorkTableItemTypeList, 1);
        m_pScrollerControl?.ReloadData(0f);
        // Both root containers stay hidden while the table is open; DisablePanel brings them back.
        Lobby.Instance?.m_pRootContainer?.SetActive(false);
        InGamePanel.Instance?.m_pRootContainer?.SetActive(false);
        RefreshUI();
    }

    /// <summary>Moves each makeable entry to the front as it is met: A*, B, C*, D becomes C, A, B, D.</summary>
    public static void SortMakeableFirst(List<WorkTableEntry> list)
    {
        // Moving entry i to the front shifts just the entries before it, so the loop neither skips
        // nor repeats one. Makeable entries end up in reverse order and the rest keep theirs: in
        // A*, B, C*, D, A stays put at i = 0, and at i = 2 C jumps ahead of A.
        for (int i = 0; i < list.Count; i++)
        {
            if (!list[i].m_bCanMake) continue;
            var e = list[i];
            list.RemoveAt(i);
            list.Insert(0, e);
        }
    }

    /// <summary>The backpack worked on: the one shown beside the table, else the chosen character's.</summary>
    public static List<StackItem>? BackPack()
        => UIManager.Instance?.GetActiveUIBase<BackPackPanel>(EUIType.BackPackPanel)?.m_pStackItemList ?? StackItem.GetSelectedPartnerBackPack();

    /// <summary>
    /// With <paramref name="checkOnly"/> tells whether the product can be made now; otherwise makes it,
    /// telling the player what is missing, that a worn bag still holds items, or that there is no room —
    /// in which cases nothing changes.
    /// </summary>
    public void OnMake(bool checkOnly, ItemData? product, ref bool canMake)
    {
        // Looked up on every call, so checks and makings follow the backpack now on display.
        var backpack = BackPack();
        if (product == null || backpack == null)
        {
            // The ref argument is written in check mode alone; a real making leaves the caller's
            // value untouched.
            if (checkOnly) canMake = false;
            return;
        }
        if (checkOnly)
        {
            canMake = WorkTableRules.CanMake(backpack, product);
            return;
        }
        var ui = UIManager.Instance;
        // The out values explain the result: missing names the lacking materials, bag is the worn
        // bag that blocks the making, and added is the stack that may be equipped below.
        var result = WorkTableRules.Make(backpack, product, out var missing, out var bag, out var added);
        // Each refusal returns from inside the switch, so the code after it runs just for a
        // product that was made.
        switch (result)
        {
            case EMakeResult.NoFormula:
                ui?.ShowPopMessage(TradeTexts.NoFormulaText, 2f, false);
                return;
            case EMakeResult.UnknownMaterials:
            case EMakeResult.Lacking:
                ui?.ShowPopMessage(TextFormatter.Format(LanguageManager.LackFormat, WorkTableRules.JoinNames(missing)), 2f, true);
                return;
            case EMakeResult.BagOccupied:
                if (bag != null) BackPackPanel.ShowWarnningCell(backpack, bag);
                ui?.ShowPopMessage(LanguageManager.BackpackGridOccupiedText, 2f, false);
                return;
            case EMakeResult.NoRoom:
                ui?.ShowPopMessage(LanguageManager.BackpackSpaceInsufficientText, 2f, false);
                return;
        }
        var backpackPanel = ui?.GetActiveUIBase<BackPackPanel>(EUIType.BackPackPanel);
        // Equipping comes before the redraws and the save so that both include it.
        if (added != null && StackItem.ShouldAutoEquip(backpack, added, true))
            StackItem.ToggleEquip(added, backpack, backpackPanel?.m_pRole);
        ui?.ShowPopMessage(LanguageManager.MadeSuccessfullyText, 2f, false);
        backpackPanel?.RefreshUI();
        // The materials used up may have been needed by other products, so the rows are checked
        // again. The list is not sorted again, so products keep their places after a making.
        RefreshUI();
        PersistManager.Instance?.SaveData();
    }

    public override void RefreshUI()
    {
        if (m_pCoinText != null) m_pCoinText.Value = PlayerProfile.Instance.m_iCoin.ToString(CultureInfo.InvariantCulture);
        var s = m_pScrollerControl;
        // Reloading at the current scroll position refreshes the rows without throwing the player
        // back to the top.
        s?.ReloadData(s.NormalizedScrollPosition);
    }

    public override void DisablePanel()
    {
        base.DisablePanel();
        // While the backpack panel is still active the containers stay hidden, since showing them
        // would put them back behind an open panel.
        if (UIManager.Instance?.UIBaseIsActive(EUIType.BackPackPanel) == true) return;
        Lobby.Instance?.m_pRootContainer?.SetActive(true);
        InGamePanel.Instance?.m_pRootContainer?.SetActive(true);
    }

    public override float GetCellViewSize(Scroller scroller, int dataIndex) => m_fRowHeight;

    public override ScrollerCellView GetCellView(Scroller scroller, int dataIndex, int cellIndex)
    {
        var row = scroller.GetCellView("WorkTableRow", () => m_pRowFactory!.Invoke());
        row.SetInfo(dataIndex, m_pWorkTableItemTypeList[dataIndex].m_eItemType, this);
        return row;
    }
}

/// <summary>A product row: icon, name, the material cells and whether it can be made now.</summary>
public sealed class WorkTableRow : IndexGradeActiveItemRowView, IPointerClickHandler
{
    /// <summary>
    /// Channels are byte values divided by 255, so 133 becomes about 0.52; in CanMakeColor that is
    /// also the alpha, making the green about half transparent.
    /// </summary>
    public static readonly Vector4 CannotMakeColor = new(133f / 255f, 133f / 255f, 133f / 255f, 1f);
    public static readonly Vector4 CanMakeColor = new(6f / 255f, 229f / 255f, 25f / 255f, 133f / 255f);

    public Text? m_pNameText;
    public WorkTablePanel? m_pWorkTablePanel;
    public EItemType m_eItemType;
    public List<WorkTableCell> m_pWorkTableCellList = new();
    public Text? m_pWorkText;

    public void SetInfo(int index, EItemType product, WorkTablePanel owner)
    {
        m_pWorkTablePanel = owner;
        m_iIndex = index;
        m_eItemType = product;
        ActiveGO = true;
        m_pItemData = StaticInfo.Instance.GetItemData(product);
        var data = m_pItemData;
        var formula = data?.m_pFormulaItemTypeList;
        // The row has a fixed set of cells: a formula of 2 materials in 4 cells fills two and
        // hides two, and materials beyond the last cell are not shown. Without a formula all cells
        // are hidden.
        for (int i = 0; i < m_pWorkTableCellList.Count; i++)
        {
            var cell = m_pWorkTableCellList[i];
            if (formula != null && i < formula.Count)
            {
                cell.ActiveGO = true;
                // Set before SetIconImageInfo, which writes this kind's name when the material has
                // no record.
                cell.m_eKind = formula[i];
                cell.m_pItemData = StaticInfo.Instance.GetItemData(formula[i]);
                cell.SmallIconGrade = cell.m_pItemData?.m_eGrade ?? EGrade.None;
                cell.SetIconImageInfo();
            }
            else
            {
                cell.ActiveGO = false;
            }
        }
        if (data == null) return;
        Grade = data.m_eGrade;
        if (data.m_eItemType != m_eShownItemType)
        {
            m_eShownItemType = data.m_eItemType;
            if (m_pNameText != null) m_pNameText.Value = data.m_sName ?? string.Empty;
        }
        SetIconImageInfo();
        bool can = false;
        // Asked afresh instead of reading the entry's m_bCanMake, which dates from the opening of
        // the table and may be outdated after a making.
        owner.OnMake(true, data, ref can);
        if (m_pWorkText != null)
        {
            m_pWorkText.Value = can ? LanguageManager.CanMakeText : LanguageManager.MaterialsRequiredText;
            m_pWorkText.Color = can ? CanMakeColor : CannotMakeColor;
        }
    }

    public void OnPointerClick(PointerEventData e) => OnClick();

    public void OnClick()
    {
        var panel = m_pWorkTablePanel;
        // A click does nothing until SetInfo has given the row a panel and a product with a
        // record.
        if (panel?.m_pItemDetailSubPanel == null || m_pItemData == null) return;
        panel.m_pItemDetailSubPanel.SetInfo(m_iIndex, panel, m_pItemData);
    }
}

/// <summary>
/// A material cell of a product row or of the detail box. A material without an item record shows its
/// kind's name in place of an icon, so the player sees what is missing.
/// </summary>
public sealed class WorkTableCell : Component
{
    /// <summary>
    /// Despite the name this is black at an alpha of about 0.27.
    /// </summary>
    public static readonly Vector4 WhiteGradeColor = new(0f, 0f, 0f, 69f / 255f);

    /// <summary>
    /// Starts false while m_bActiveIconImageGO starts true. The setters skip equal values, so the
    /// scene objects must begin in these same states.
    /// </summary>
    public bool m_bActiveGO;
    public Image? m_pIconImage;
    public ItemData? m_pItemData;
    public EItemType m_eKind;
    public EItemType m_eAssetItemType;
    public Image? m_pIconBGImage;
    public Image? m_pGradeImage;
    public Text? m_pKindText;
    public bool m_bActiveIconImageGO = true;
    public EGrade m_eGrade;

    public bool ActiveGO
    {
        set
        {
            if (m_bActiveGO == value) return;
            m_bActiveGO = value;
            SceneObject.SetActive(value);
        }
    }

    public bool ActiveIconImageGO
    {
        set
        {
            if (m_bActiveIconImageGO == value) return;
            m_bActiveIconImageGO = value;
            m_pIconImage?.SceneObject.SetActive(value);
        }
    }

    public void SetIconImageInfo()
    {
        var data = m_pItemData;
        ActiveIconImageGO = data != null;
        if (m_pKindText != null) m_pKindText.Value = data == null ? m_eKind.ToString() : string.Empty;
        // The last asset kind is kept while a material without a record is shown, so returning to
        // that asset just shows the image again, its sprite still being in place.
        if (data == null || data.m_eAssetItemType == m_eAssetItemType) return;
        m_eAssetItemType = data.m_eAssetItemType;
        if (m_pIconImage != null) m_pIconImage.Sprite = ResourceCache.Instance.GetItemIcon(data.m_eAssetItemType);
    }

    /// <summary>The detail box's colouring: frame and background by grade.</summary>
    public EGrade Grade
    {
        set
        {
            // m_eGrade is shared with SmallIconGrade, so a cell should be coloured through one of
            // the two: a grade set through one makes the same grade set through the other do
            // nothing.
            if (m_eGrade == value) return;
            m_eGrade = value;
            if (value is >= EGrade.Gray and <= EGrade.Yellow)
            {
                if (m_pGradeImage != null && StaticInfo.GradeFrameColor(value) is { } f) m_pGradeImage.Color = f;
                if (m_pIconBGImage != null) m_pIconBGImage.Color = StaticInfo.GradeBackGroundColor(value);
            }
            else if (m_pIconBGImage != null)
            {
                // A grade outside Gray to Yellow resets the background and leaves the frame's
                // colour alone.
                m_pIconBGImage.Color = StaticInfo.GradeBackGroundColor(EGrade.None);
            }
        }
    }

    /// <summary>The rows' colouring: the background alone.</summary>
    public EGrade SmallIconGrade
    {
        set
        {
            if (m_eGrade == value) return;
            m_eGrade = value;
            if (m_pIconBGImage == null) return;
            // Gray takes its background colour, White the constant above, and Green to Yellow the
            // frame colour, here applied to the background.
            if (value == EGrade.Gray) m_pIconBGImage.Color = StaticInfo.GradeBackGroundColor(EGrade.Gray);
            else if (value == EGrade.White) m_pIconBGImage.Color = WhiteGradeColor;
            else if (value is >= EGrade.Green and <= EGrade.Yellow && StaticInfo.GradeFrameColor(value) is { } f) m_pIconBGImage.Color = f;
        }
    }
}
