using System.Globalization;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Ui.Inventory;

/// <summary>
/// One cell of a stack grid: icon, grade frame, name, count, endurance and, in a backpack, the slot name
/// of a worn stack, with the selection mark. The first tap selects a stack; the next tap on any cell of
/// an open backpack, depository or partner backpack swaps the two slots, keeping bag space, live item
/// objects and equipment consistent across the border of a backpack. Every setter touches its widget
/// only when the value changed.
/// </summary>
public class StackItemCell : Component, IPointerClickHandler
{
    public int m_iIndex;
    public StackItem? m_pStackItem;
    public Image? m_pIconImage;
    public Image? m_pGradeImage;
    public Image? m_pBackGroundImage;
    public Text? m_pNameText;
    public Text? m_pCountText;
    public StackItemContainer? m_pStackItemContainer;
    public SceneObject? m_pContainer;
    public SceneObject? m_pBackGroundGo;
    public SceneObject? m_pSelectedImageGo;
    public SceneObject? m_pCountTextGo;
    public Text? m_pEquipTypeText;
    public bool m_bHasEquipTypeText;
    public Text? m_pEndureText;
    public Image? m_pWarnningImage;
    public SceneObject? m_pWarnningImageGo;

    public bool m_bActiveSelectedImageGo;
    public bool m_bActiveContainerGo;
    public bool m_bActiveBackGroundGo;
    public int m_iShownCount = -1;
    public bool m_bActiveCountTextGo;
    public bool m_bActiveEquipTypeTextGo;
    public bool m_bActiveEndureTextGo;
    public int m_iShownEndure = -1;
    public EEquipType m_eShownEquipType;
    private EItemType m_eShownItemType;
    private EItemType m_eIconItemType;
    private EGrade m_eGrade = (EGrade)255;

    /// <summary>The plate colour of a slot without a stack.</summary>
    public System.Numerics.Vector4 m_vEmptyColor = new(0.28f, 0.32f, 0.4f, 1f);

    protected override void Awake() => ReadShownStates();

    /// <summary>Takes the shown state of the cell's parts into the cached states (the template calls it
    /// once its parts are bound).</summary>
    public void ReadShownStates()
    {
        m_bActiveContainerGo = m_pContainer?.ActiveSelf ?? false;
        m_bActiveBackGroundGo = m_pBackGroundGo?.ActiveSelf ?? false;
        m_pCountTextGo ??= m_pCountText?.SceneObject;
        m_bActiveCountTextGo = m_pCountTextGo?.ActiveSelf ?? false;
        m_bHasEquipTypeText = m_pEquipTypeText != null;
        if (m_pEquipTypeText != null) m_bActiveEquipTypeTextGo = m_pEquipTypeText.SceneObject.ActiveSelf;
        if (m_pWarnningImage != null) m_pWarnningImageGo = m_pWarnningImage.SceneObject;
        m_bActiveEndureTextGo = m_pEndureText?.SceneObject.ActiveSelf ?? false;
        m_bActiveSelectedImageGo = m_pSelectedImageGo?.ActiveSelf ?? false;
    }

    // ---- cached setters ----

    public bool ActiveBackGroundGo { set { if (m_bActiveBackGroundGo == value) return; m_bActiveBackGroundGo = value; m_pBackGroundGo?.SetActive(value); } }
    public bool ActiveContainerGo { set { if (m_bActiveContainerGo == value) return; m_bActiveContainerGo = value; m_pContainer?.SetActive(value); } }
    public bool ActiveSelectedImageGo { set { if (m_bActiveSelectedImageGo == value) return; m_bActiveSelectedImageGo = value; m_pSelectedImageGo?.SetActive(value); } }
    public bool ActiveCountTextGo { set { if (m_bActiveCountTextGo == value) return; m_bActiveCountTextGo = value; m_pCountTextGo?.SetActive(value); } }
    public bool ActiveEndureTextGo { set { if (m_bActiveEndureTextGo == value) return; m_bActiveEndureTextGo = value; m_pEndureText?.SceneObject.SetActive(value); } }
    public bool ActiveEquipTypeTextGo { set { if (m_bActiveEquipTypeTextGo == value) return; m_bActiveEquipTypeTextGo = value; m_pEquipTypeText?.SceneObject.SetActive(value); } }

    public int StringCountText
    {
        set
        {
            if (m_iShownCount == value) return;
            m_iShownCount = value;
            if (m_pCountText != null) m_pCountText.Value = TextFormatter.Format("x{0}", value);
        }
    }

    public int StringEndureText
    {
        set
        {
            if (m_iShownEndure == value) return;
            m_iShownEndure = value;
            if (m_pEndureText != null) m_pEndureText.Value = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    public EEquipType EquipType
    {
        set
        {
            if (m_eShownEquipType == value) return;
            m_eShownEquipType = value;
            string? text = SlotName(value);
            if (text != null && m_pEquipTypeText != null) m_pEquipTypeText.Value = text;
        }
    }

    /// <summary>The name of an equipment slot as a cell shows it, or null for a kind without a slot.</summary>
    public static string? SlotName(EEquipType type) => type switch
    {
        EEquipType.Head => LanguageManager.EquipSlotHeadText,
        EEquipType.Arm => LanguageManager.EquipSlotHandText,
        EEquipType.Chest => LanguageManager.EquipSlotChestText,
        EEquipType.Foot => LanguageManager.EquipSlotFeetText,
        EEquipType.Shield => LanguageManager.EquipSlotShieldText,
        EEquipType.Bag => LanguageManager.EquipSlotBackText,
        _ => null,
    };

    private EGrade Grade
    {
        set
        {
            if (m_eGrade == value) return;
            m_eGrade = value;
            GradeTint.Apply(value, m_pGradeImage, m_pBackGroundImage);
            // The grade colours leave an empty slot's plate alone: it goes back to the plain colour.
            if (value == EGrade.None && m_pGradeImage != null) m_pGradeImage.Color = m_vEmptyColor;
        }
    }

    private void SetIconImageInfo(ItemData data)
    {
        var type = data.m_eAssetItemType;
        if (type == m_eIconItemType) return;
        m_eIconItemType = type;
        if (m_pIconImage == null) return;
        m_pIconImage.Sprite = ResourceCache.Instance.GetItemIcon(type);
        m_pIconImage.Color = m_pIconImage.Sprite != null ? UiColor.White : UiColor.Clear;
    }

    // ---- filling ----

    public void RefreshSelectedImage() =>
        ActiveSelectedImageGo = m_pStackItem != null && ReferenceEquals(m_pStackItem, StackItemContainer.m_pSelectedStackItem);

    /// <summary>Shows a stack of a stack screen; null for a cell past the end of the list.</summary>
    public void SetInfo(int index, StackItem? stack, StackItemContainer container)
    {
        ActiveBackGroundGo = stack != null;
        m_pStackItemContainer = container;
        m_iIndex = index;
        m_pStackItem = stack;
        RefreshSelectedImage();
        if (stack == null || stack.m_iCount <= 0 || stack.m_pItemData == null)
        {
            ActiveContainerGo = false;
            Grade = EGrade.None;
            return;
        }
        var data = stack.m_pItemData;
        ActiveContainerGo = true;
        StringCountText = stack.m_iCount;
        ActiveCountTextGo = stack.m_iCount > 1;
        Grade = data.m_eGrade;
        if (stack.EndureInit != 0)
        {
            StringEndureText = stack.m_iEndure;
            ActiveEndureTextGo = true;
        }
        else
        {
            ActiveEndureTextGo = false;
        }
        if (m_bHasEquipTypeText && container is BackPackPanel)
        {
            ActiveEquipTypeTextGo = stack.m_bEquip;
            if (stack.m_bEquip) EquipType = data.m_eEquipType;
            else m_eShownEquipType = EEquipType.None;
        }
        else if (container is BackPackPanel == false)
        {
            // A stack shown in the depository or a treasure box is never worn.
            stack.m_bEquip = false;
            ActiveEquipTypeTextGo = false;
        }
        if (data.m_eItemType != m_eShownItemType)
        {
            m_eShownItemType = data.m_eItemType;
            if (m_pNameText != null) m_pNameText.Value = data.m_sName ?? string.Empty;
        }
        SetIconImageInfo(data);
    }

    /// <summary>Shows a stack of the treasure box (icon and count only).</summary>
    public void SetInfo(StackItem? stack)
    {
        m_pStackItem = stack;
        var type = stack?.m_pItemData?.m_eAssetItemType ?? EItemType.None;
        if (stack == null || stack.IsEmpty) type = EItemType.None;
        if (type != m_eIconItemType && m_pIconImage != null)
        {
            m_eIconItemType = type;
            m_pIconImage.Sprite = type == EItemType.None ? null : ResourceCache.Instance.GetItemIcon(type);
            m_pIconImage.Color = m_pIconImage.Sprite != null ? UiColor.White : UiColor.Clear;
        }
        if (m_pCountText != null)
            m_pCountText.Value = stack == null || stack.IsEmpty || stack.m_iCount <= 1 ? string.Empty : stack.m_iCount.ToString(CultureInfo.InvariantCulture);
    }

    public void OnPointerClick(PointerEventData e) => OnClick();

    /// <summary>The tap: select, or swap with the selected stack.</summary>
    public virtual void OnClick()
    {
        if (!StackItem.CanOperate()) return;
        var ui = UIManager.Instance;
        var container = m_pStackItemContainer;
        var t = m_pStackItem;
        if (ui == null || container == null || t == null) return;
        var backpack = ui.GetActiveUIBase<BackPackPanel>(EUIType.BackPackPanel);
        StackItemContainer? other = ui.GetActiveUIBase<DepositoryPanel>(EUIType.DepositoryPanel);
        other ??= ui.GetActiveUIBase<PartnerBackPackPanel>(EUIType.PartnerBackPackPanel);
        StackItemContainer.SetArrangement(backpack, LanguageManager.SortText);
        StackItemContainer.SetArrangement(other, LanguageManager.SortText);

        var s = StackItemContainer.m_pSelectedStackItem;
        var tList = container.m_pStackItemList;
        var sList = s?.GetOwnerList();
        bool acrossBackPack = s != null && s.m_bOwnerIsBackPack != t.m_bOwnerIsBackPack;
        if (s != null && acrossBackPack)
        {
            bool refused = false;
            if (t.m_bEquip && tList != null && StackItem.DecreaseBagSpaceCheck(tList, t) == EBagSpaceCheck.Occupied)
            {
                BackPackPanel.ShowWarnningCell(tList, t);
                refused = true;
            }
            if (s.m_bEquip && sList != null && StackItem.DecreaseBagSpaceCheck(sList, s) == EBagSpaceCheck.Occupied)
            {
                BackPackPanel.ShowWarnningCell(sList, s);
                refused = true;
            }
            if (refused)
            {
                ui.ShowPopMessage(LanguageManager.BackpackGridOccupiedText, 2f, false);
                return;
            }
        }

        bool swapped = s != null;
        if (s != null)
        {
            StackItem.Swap(s, t);
            if (acrossBackPack) SettleAcrossBorder(s, t, sList, tList);
            StackItemContainer.m_pSelectedStackItem = null;
        }
        else if (!t.IsEmpty)
        {
            StackItemContainer.m_pSelectedStackItem = t;
        }

        var detail = container.m_pItemDetailSubPanel;
        if (ReferenceEquals(StackItemContainer.m_pSelectedStackItem, t) && detail != null)
        {
            detail.SceneObject.SetActive(true);
            detail.SetInfo(m_iIndex, container, t);
        }
        else
        {
            container.HideDetail();
        }
        if (swapped)
        {
            backpack?.HideDetail();
            other?.HideDetail();
        }
        backpack?.RefreshUI();
        other?.RefreshUI();
        if (container != backpack && container != other) container.RefreshUI();
    }

    /// <summary>
    /// After a swap across the border of the own backpack (t now holds what s held): a worn bag that left
    /// takes its extra slots with it, live item objects that changed owner go back to their pools, both
    /// stacks come off, and a stack that arrived in a backpack is put on when the automatic rule allows.
    /// </summary>
    private static void SettleAcrossBorder(StackItem s, StackItem t, List<StackItem>? sList, List<StackItem>? tList)
    {
        if (t.m_bEquip && t.m_pItem == null && sList != null) StackItem.DecreaseBagSpace(sList, t);
        if (s.m_bEquip && s.m_pItem == null && tList != null) StackItem.DecreaseBagSpace(tList, s);
        bool sInBackPack = s.m_bOwnerIsBackPack || s.m_bOwnerIsPartnerBackPack;
        bool tInBackPack = t.m_bOwnerIsBackPack || t.m_bOwnerIsPartnerBackPack;
        if (sInBackPack && t.m_pItem != null) ReleaseItem(t);
        if (tInBackPack && s.m_pItem != null) ReleaseItem(s);
        t.m_bEquip = false;
        s.m_bEquip = false;
        if (!t.IsEmpty && tInBackPack && tList != null && StackItem.ShouldAutoEquip(tList, t, true))
            StackItem.ToggleEquip(t, tList, t.GetOwnerRole());
        if (!s.IsEmpty && sInBackPack && sList != null && StackItem.ShouldAutoEquip(sList, s, true))
            StackItem.ToggleEquip(s, sList, s.GetOwnerRole());
    }

    private static void ReleaseItem(StackItem stack)
    {
        var item = stack.m_pItem;
        if (item == null) return;
        item.CollectInBackPack();
        if (ReferenceEquals(stack.m_pItem, item)) stack.m_pItem = null;
        if (ReferenceEquals(item.m_pStackItem, stack)) item.m_pStackItem = null;
    }
}
