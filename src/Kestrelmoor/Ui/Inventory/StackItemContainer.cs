using System.Globalization;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Ui.Inventory;

/// <summary>
/// Base of the screens that show a list of stacks as a grid of four cells a row: the own and a partner's
/// backpack, the depository and the treasure box. The screen edits the list it is given in place, so a
/// move on the screen is a move in the saved or live inventory. It owns the one stack selection of the
/// whole inventory UI, the coin line, the sort label and the item detail box of its screen.
/// </summary>
public abstract class StackItemContainer : ScrollViewUIBase
{
    public const int CellsPerRow = 4;

    /// <summary>The stacks shown (the owner's own list, not a copy), or null.</summary>
    public List<StackItem>? m_pStackItemList = new();

    /// <summary>The detail box inside this screen.</summary>
    public ItemDetailSubPanel? m_pItemDetailSubPanel;

    public Text? m_pCoinText;

    /// <summary>The selected stack of every open container, or null.</summary>
    // Per-run values kept in the engine's game state, so each engine has its own.
    internal sealed class StackItemContainerRun
    {
        public static StackItemContainerRun Of => GameState.Current.Get<StackItemContainerRun>();
        public StackItem? m_pSelectedStackItem;
    }

    public static StackItem? m_pSelectedStackItem { get => StackItemContainerRun.Of.m_pSelectedStackItem; set => StackItemContainerRun.Of.m_pSelectedStackItem = value; }

    /// <summary>The label of the sort / swap button.</summary>
    public Text? m_pArrangementText;

    /// <summary>Height of a row of the grid.</summary>
    public float m_fRowHeight = 150f;

    public override float GetCellViewSize(Scroller scroller, int dataIndex) => m_fRowHeight;

    /// <summary>Makes a row of the grid (the row template of the screen).</summary>
    public Func<StackItemRow>? m_pStackRowFactory;

    /// <summary>True while this opening hid the lobby or the HUD, which its closing shows again.</summary>
    private bool m_bCoversScreenBelow;

    /// <summary>The choose-partner flow's return to run when this screen closes; set by that flow only.</summary>
    public EventWrapper? m_pReturnOnClose;

    public override void InitArgs(object[] args)
    {
        base.InitArgs(args);
        m_pSelectedStackItem = null;
        if (m_pArrangementText != null) m_pArrangementText.Value = LanguageManager.SortText;
        m_pItemDetailSubPanel?.SceneObject.SetActive(false);
        m_pStackItemList = args.Length > 0 && args[0] is List<StackItem> list ? list : new List<StackItem>();
        InitScroller(m_pStackItemList, CellsPerRow);
        m_pScrollerControl?.ReloadData(0f);
        CoverScreenBelow();
        RefreshUI();
    }

    /// <summary>Hides the lobby's main screen, or the HUD and the minimap in a match.</summary>
    protected void CoverScreenBelow()
    {
        m_bCoversScreenBelow = true;
        Lobby.Instance?.m_pRootContainer?.SetActive(false);
        InGamePanel.Instance?.m_pRootContainer?.SetActive(false);
        SetMinimapShown(false);
    }

    public override void RefreshUI()
    {
        if (m_pCoinText != null) m_pCoinText.Value = PlayerProfile.Instance.m_iCoin.ToString(CultureInfo.InvariantCulture);
        var s = m_pScrollerControl;
        if (s != null) s.ReloadData(s.NormalizedScrollPosition);
    }

    public override ScrollerCellView GetCellView(Scroller scroller, int dataIndex, int cellIndex)
    {
        var row = scroller.GetCellView("StackItemRow", () => m_pStackRowFactory?.Invoke() ?? throw new InvalidOperationException("The stack grid has no row template."));
        row.SetInfo(dataIndex * CellsPerRow, m_pStackItemList ?? new List<StackItem>(), this);
        return row;
    }

    /// <summary>
    /// End of closing. When the choose-partner flow opened this screen, its return runs once (it reopens
    /// the originating screen) and is cleared; otherwise the lobby or the HUD comes back.
    /// </summary>
    public override void DisablePanel()
    {
        base.DisablePanel();
        var back = m_pReturnOnClose;
        m_pReturnOnClose = null;
        if (back != null && back.HasListener())
        {
            back.Invoke();
            back.Clear();
            return;
        }
        if (!m_bCoversScreenBelow) return;
        m_bCoversScreenBelow = false;
        // The other open container still covers the screen below.
        if (AnotherContainerOpen()) return;
        var lobby = Lobby.Instance;
        lobby?.m_pRootContainer?.SetActive(true);
        var hud = InGamePanel.Instance;
        if (hud != null)
        {
            hud.m_pRootContainer?.SetActive(true);
            hud.RefreshInfo();
        }
        SetMinimapShown(true);
    }

    /// <summary>Shows or hides the minimap widget while it has its camera picture.</summary>
    internal static void SetMinimapShown(bool shown)
    {
        var map = MinimapUi.Instance;
        var camera = MinimapCamera.Instance;
        if (map == null || camera == null || camera.m_pMinimapRenderTexture == null) return;
        map.SceneObject.SetActive(shown);
    }

    private bool AnotherContainerOpen()
    {
        var ui = UIManager.Instance;
        if (ui == null) return false;
        if (ui.UIBaseIsActive(EUIType.ChoosePartnerPanel)) return true;
        foreach (var type in new[] { EUIType.BackPackPanel, EUIType.PartnerBackPackPanel, EUIType.DepositoryPanel })
        {
            var other = ui.GetActiveUIBase<StackItemContainer>(type);
            if (other != null && other != this && other.m_bCoversScreenBelow) return true;
        }
        return false;
    }

    /// <summary>The swap button: with a stack selected, the next tapped cell takes it.</summary>
    public void OnSwap()
    {
        if (!StackItem.CanOperate()) return;
        var ui = UIManager.Instance;
        if (ui == null) return;
        if (m_pSelectedStackItem == null)
        {
            ui.ShowPopMessage(LanguageManager.SelectSupplyFirstText, 2f, false);
            return;
        }
        SetArrangement(ui.GetUIBase<BackPackPanel>(EUIType.BackPackPanel), LanguageManager.ClickAnyGridText);
        SetArrangement(ui.GetUIBase<DepositoryPanel>(EUIType.DepositoryPanel), LanguageManager.ClickAnyGridText);
    }

    internal static void SetArrangement(StackItemContainer? c, string text)
    {
        if (c?.m_pArrangementText != null) c.m_pArrangementText.Value = text;
    }

    /// <summary>Hides this screen's detail box.</summary>
    public void HideDetail() => m_pItemDetailSubPanel?.SceneObject.SetActive(false);
}

/// <summary>A row of a stack grid: four cells, left to right.</summary>
public class StackItemRow : IndexActiveRowView
{
    public StackItemCell[] m_pStackItemCellArray = Array.Empty<StackItemCell>();

    public void SetInfo(int startIndex, List<StackItem> list, StackItemContainer container)
    {
        ActiveGO = true;
        for (int i = 0; i < m_pStackItemCellArray.Length; i++)
        {
            int index = startIndex + i;
            var stack = index < list.Count ? list[index] : null;
            m_pStackItemCellArray[i].SetInfo(index, stack, container);
        }
    }
}
