using System.Collections;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Ui;

/// <summary>
/// Base of the screens that show a list: it feeds a virtualised scroller, which recycles a few row views
/// and asks this panel for the number of rows, the height of a row and the view of a row.
/// </summary>
public abstract class ScrollViewUIBase : UIBase, IScrollerDelegate
{
    /// <summary>The scroll control of this panel.</summary>
    public Scroller? m_pScrollerControl;

    /// <summary>The row view placed in the panel under a layout group; the scroller's rows are made like it.</summary>
    public ScrollerCellView? m_pScrollerCellView;

    /// <summary>Height of every row, from the row view's layout element.</summary>
    public float m_fCellSize;

    /// <summary>The data shown: any collection with a count.</summary>
    public ICollection? m_pDataCollection;

    /// <summary>Data items per scroll row.</summary>
    public int m_iItemsPerRow = 1;

    /// <summary>Binds the panel to its data; the caller then asks the scroller to reload.</summary>
    public void InitScroller(ICollection data, int itemsPerRow)
    {
        m_iItemsPerRow = itemsPerRow;
        var element = m_pScrollerCellView?.GetComponent<LayoutElement>();
        m_fCellSize = element != null ? element.MinHeight : 0f;
        m_pDataCollection = data;
        if (m_pScrollerControl != null) m_pScrollerControl.Delegate = this;
    }

    /// <summary>Rows: none without data, one per item at one item a row, else the items divided by the row size, rounded up.</summary>
    public virtual int GetNumberOfCells(Scroller scroller)
    {
        if (m_pDataCollection == null) return 0;
        int count = m_pDataCollection.Count;
        if (m_iItemsPerRow <= 1) return count;
        return (count + m_iItemsPerRow - 1) / m_iItemsPerRow;
    }

    public virtual float GetCellViewSize(Scroller scroller, int dataIndex) => m_fCellSize;

    /// <summary>A recycled view of the panel's row class, filled for the row.</summary>
    public abstract ScrollerCellView GetCellView(Scroller scroller, int dataIndex, int cellIndex);

    /// <summary>Creation hook: the scroller takes the padding and spacing of the row view's layout group, and the
    /// placed row view moves under the scroller, hidden, as the pattern of its rows.</summary>
    protected override void Awake()
    {
        base.Awake();
        if (m_pScrollerControl == null || m_pScrollerCellView == null) return;
        var group = m_pScrollerCellView.Transform.Parent?.SceneObject.GetComponent<HorizontalOrVerticalLayoutGroup>();
        if (group != null)
        {
            m_pScrollerControl.Padding = group.Padding;
            m_pScrollerControl.Spacing = group.Spacing;
        }
        m_pScrollerCellView.Transform.SetParent(m_pScrollerControl.Transform, worldPositionStays: false);
        m_pScrollerCellView.SceneObject.SetActive(false);
    }
}

/// <summary>A row view with a row index and a cached shown state.</summary>
public class IndexActiveRowView : ScrollerCellView
{
    public int m_iIndex;
    public bool m_bActiveGO;

    /// <summary>Shows or hides the row's object; nothing when unchanged.</summary>
    public bool ActiveGO
    {
        set
        {
            if (m_bActiveGO == value) return;
            m_bActiveGO = value;
            SceneObject.SetActive(value);
        }
    }

    protected override void Awake() => m_bActiveGO = SceneObject.ActiveSelf;
}

/// <summary>A row view with an icon in a frame coloured by grade.</summary>
public class IndexGradeActiveRowView : IndexActiveRowView
{
    public Image? m_pIconBGImage;
    public Image? m_pGradeImage;
    public Image? m_pIconImage;
    public EGrade m_eGrade;

    /// <summary>Colours the frame and the icon background by grade; the colours are written only on a change.</summary>
    public EGrade Grade
    {
        set
        {
            if (m_eGrade == value) return;
            m_eGrade = value;
            GradeTint.Apply(value, m_pGradeImage, m_pIconBGImage);
        }
    }
}

/// <summary>A row view of a character kind.</summary>
public class IndexGradeActiveCharacterRowView : IndexGradeActiveRowView
{
    public CharacterData? m_pCharacterData;
    public ECharacterType m_eShownCharacterType;
    public ECharacterType m_eIconCharacterType;

    /// <summary>Shows the icon of the character's asset kind; nothing when it already shows it.</summary>
    public void SetIconImageInfo() =>
        IconTint.ShowCharacterIcon(m_pCharacterData, ref m_eIconCharacterType, m_pIconImage);
}

/// <summary>A row view of an item kind.</summary>
public class IndexGradeActiveItemRowView : IndexGradeActiveRowView
{
    public ItemData? m_pItemData;
    public EItemType m_eShownItemType;
    public EItemType m_eIconItemType;

    /// <summary>Shows the icon of the item's asset kind; nothing when it already shows it.</summary>
    public void SetIconImageInfo() =>
        IconTint.ShowItemIcon(m_pItemData, ref m_eIconItemType, m_pIconImage);
}

/// <summary>A cell (not a scroller row) with an index and a frame coloured by grade.</summary>
public class IndexGradeCellView : Component
{
    public int m_iIndex;
    public Image? m_pGradeImage;
    public Image? m_pBackGroundImage;
    public EGrade m_eGrade;

    public EGrade Grade
    {
        set
        {
            if (m_eGrade == value) return;
            m_eGrade = value;
            GradeTint.Apply(value, m_pGradeImage, m_pBackGroundImage);
        }
    }
}

/// <summary>A cell of a character kind.</summary>
public class IndexGradeCharacterCellView : IndexGradeCellView
{
    public CharacterData? m_pCharacterData;
    public Image? m_pIconImage;
    public ECharacterType m_eShownCharacterType;
    public ECharacterType m_eIconCharacterType;

    public void SetIconImageInfo() =>
        IconTint.ShowCharacterIcon(m_pCharacterData, ref m_eIconCharacterType, m_pIconImage);
}

/// <summary>A cell of an item kind.</summary>
public class IndexGradeItemCellView : IndexGradeCellView
{
    public ItemData? m_pItemData;
    public Image? m_pIconImage;
    public EItemType m_eShownItemType;
    public EItemType m_eIconItemType;

    public void SetIconImageInfo() =>
        IconTint.ShowItemIcon(m_pItemData, ref m_eIconItemType, m_pIconImage);
}

/// <summary>Puts a kind's icon on an image, touching the image only when the shown kind changes.</summary>
internal static class IconTint
{
    public static void ShowCharacterIcon(CharacterData? data, ref ECharacterType shown, Image? icon)
    {
        if (data == null) return;
        var type = data.m_eAssetCharacterType;
        if (type == shown) return;
        shown = type;
        if (icon != null) icon.Sprite = ResourceCache.Instance.GetCharacterIcon(type);
    }

    public static void ShowItemIcon(ItemData? data, ref EItemType shown, Image? icon)
    {
        if (data == null) return;
        var type = data.m_eAssetItemType;
        if (type == shown) return;
        shown = type;
        if (icon != null) icon.Sprite = ResourceCache.Instance.GetItemIcon(type);
    }
}

/// <summary>How a grade colours a frame and the background behind an icon.</summary>
internal static class GradeTint
{
    public static void Apply(EGrade grade, Image? frame, Image? background)
    {
        var f = StaticInfo.GradeFrameColor(grade);
        if (f is { } c && frame != null) frame.Color = c;
        if (background != null) background.Color = StaticInfo.GradeBackGroundColor(grade);
    }
}

/// <summary>A row of an item choice: the item row with the item's name. No screen lists item choices.</summary>
public sealed class RoguelikeChooseCell : IndexGradeActiveItemRowView
{
    public Text? m_pNameText;
}
