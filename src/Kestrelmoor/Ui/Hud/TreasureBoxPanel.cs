using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Ui.Hud;

/// <summary>A cell of the treasure box grid: a tap takes that stack into the player's backpack.</summary>
public sealed class TreasureBoxCell : StackItemCell
{
    public override void OnClick()
    {
        var stack = m_pStackItem;
        if (!StackItem.CanOperate() || stack == null || stack.m_eItemType == EItemType.None) return;
        InGamePanel.Instance?.Player?.OnTouchDownPickCell(stack);
    }
}

/// <summary>A row of the treasure box grid: four cells.</summary>
public sealed class TreasureBoxRow : ScrollerCellView
{
    public readonly List<TreasureBoxCell> m_pCellList = new();
}

/// <summary>
/// The compact panel that lists a treasure box's stacks as a grid while the player stands at it: a tap
/// takes one stack, a button takes everything that fits, and a toggle folds the list away.
/// </summary>
public sealed class TreasureBoxPanel : StackItemContainer
{
    public const int ItemsPerRow = 4;

    public SceneObject? m_pPickOnGo, m_pPickOffGo, m_pScrollViewGo, m_pAddAllToSpaceSlotButtonGo;
    public Image? m_pTreasureBoxPanelImage;
    /// <summary>The panel belongs to a box now.</summary>
    // Per-run values kept in the engine's game state, so each engine has its own.
    internal sealed class TreasureBoxPanelRun
    {
        public static TreasureBoxPanelRun Of => GameState.Current.Get<TreasureBoxPanelRun>();
        public bool m_bShow;
    }

    public static bool m_bShow { get => TreasureBoxPanelRun.Of.m_bShow; set => TreasureBoxPanelRun.Of.m_bShow = value; }
    /// <summary>Makes a row of the grid.</summary>
    public Func<TreasureBoxRow>? m_pRowFactory;

    /// <summary>Opens the panel for a box's stacks (the role's side of the box).</summary>
    public static TreasureBoxPanel? Open(TreasureBox box)
    {
        var ui = UIManager.Instance;
        if (ui == null) return null;
        var panel = ui.GetActiveUIBase<TreasureBoxPanel>(EUIType.TreasureBoxPanel);
        if (panel == null)
        {
            ui.ShowSignalSurface(EUIType.TreasureBoxPanel, Array.Empty<object>());
            panel = ui.GetUIBase<TreasureBoxPanel>(EUIType.TreasureBoxPanel);
        }
        if (panel == null) return null;
        panel.ReloadData(box.m_pStackItemList);
        m_bShow = true;
        return panel;
    }

    /// <summary>Closes the panel when it belongs to a box.</summary>
    public static void Close()
    {
        if (!m_bShow) return;
        m_bShow = false;
        UIManager.Instance?.HideSingleSurface(EUIType.TreasureBoxPanel);
    }

    /// <summary>
    /// Opening forgets the list shown before (the list comes with <see cref="ReloadData"/>). The list is
    /// the box's own, so it is let go of, never emptied.
    /// </summary>
    public override void InitArgs(object[] args) => m_pStackItemList = null;

    /// <summary>Shows a list: a new list binds 4 stacks per row and starts at the top; the same list again changes nothing.</summary>
    public void ReloadData(List<StackItem> list)
    {
        if (ReferenceEquals(list, m_pStackItemList)) return;
        m_pStackItemList = list;
        InitScroller(list, ItemsPerRow);
        m_pScrollerControl?.ReloadData(0f);
    }

    /// <summary>Redraws the grid where it is scrolled to (after a stack was taken).</summary>
    public override void RefreshUI()
    {
        var s = m_pScrollerControl;
        if (s == null) return;
        s.ReloadData(s.NormalizedScrollPosition);
    }

    /// <summary>Height of a row of the grid.</summary>
    public const float RowHeight = 84f;

    public override float GetCellViewSize(Scroller scroller, int dataIndex) => RowHeight;

    public override ScrollerCellView GetCellView(Scroller scroller, int dataIndex, int cellIndex)
    {
        var row = scroller.GetCellView("TreasureBoxRow", () => m_pRowFactory?.Invoke() ?? new SceneObject("Row").AddComponent<TreasureBoxRow>());
        var list = m_pStackItemList;
        for (int i = 0; i < row.m_pCellList.Count; i++)
        {
            int index = dataIndex * ItemsPerRow + i;
            var stack = list != null && index < list.Count ? list[index] : null;
            row.m_pCellList[i].SceneObject.SetActive(stack != null);
            row.m_pCellList[i].SetInfo(stack);
        }
        return row;
    }

    /// <summary>Take-all: the player takes everything that fits, while stacks may be moved.</summary>
    public void OnAddAllToSpaceSlot()
    {
        if (!StackItem.CanOperate()) return;
        InGamePanel.Instance?.Player?.OnTouchDownPickAllOrCell();
    }

    /// <summary>Folds the grid away or back; the toggle itself always stays.</summary>
    public void OnPickOnOrOff()
    {
        bool p = m_pPickOffGo?.ActiveSelf ?? false;
        m_pPickOffGo?.SetActive(!p);
        m_pPickOnGo?.SetActive(p);
        bool open = !p;
        m_pScrollViewGo?.SetActive(open);
        m_pAddAllToSpaceSlotButtonGo?.SetActive(open);
        if (m_pTreasureBoxPanelImage != null) m_pTreasureBoxPanelImage.Enabled = open;
    }
}
