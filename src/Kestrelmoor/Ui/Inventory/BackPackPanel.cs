using System.Globalization;
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Ui.Inventory;

/// <summary>
/// The backpack of the player's character or of the partner chosen on the choose-partner screen, with
/// the owner's attribute sheet in a match and a red flash over the slots that a bag's removal would lose.
/// Closing it closes its companions (shop, depository, work table, partner backpack).
/// </summary>
public class BackPackPanel : StackItemContainer
{
    public const float WarnningSeconds = 1f;

    public Role? m_pRole;
    public CountdownTimer m_pWarnningClock = new(WarnningSeconds);
    public int m_iWarnningStartIndex;
    public Text? m_pAttributeText;
    public readonly List<StackItemCell> m_pWarnningCellList = new();
    public float m_fWarnningAlpha = 0.3254902f;
    public Vector4 m_vWarnningColor = new(1f, 0f, 0f, 0.3254902f);
    private bool m_bWarnningRunning;

    static BackPackPanel()
    {
        StackItem.BagSlotsOccupied += (list, bag) => ShowWarnningCell(list, bag);
        StackItem.EquipToggled += OnEquipToggled;
    }

    /// <summary>Opens the backpack of the chosen character (the HUD's backpack button and the lobby's openers).</summary>
    public static void ShowBackPackPanel(bool keepPartnerChoice)
    {
        var ui = UIManager.Instance;
        if (ui == null) return;
        if (!keepPartnerChoice) ui.GetUIBase<ChoosePartnerPanel>(EUIType.ChoosePartnerPanel)?.ResetData();
        var list = StackItem.GetSelectedPartnerBackPack();
        if (list == null) return;
        ui.ShowSignalSurface(EUIType.BackPackPanel, new object[] { list });
    }

    public override void InitArgs(object[] args)
    {
        // An opener that passes only its keep-the-choice flag (the HUD button) gets the chosen backpack.
        if (args.Length > 0 && args[0] is bool keep)
        {
            if (!keep) UIManager.Instance?.GetUIBase<ChoosePartnerPanel>(EUIType.ChoosePartnerPanel)?.ResetData();
            args = new object[] { (object?)StackItem.GetSelectedPartnerBackPack() ?? new List<StackItem>() };
        }
        if (args.Length >= 2) m_pRole = args[1] as Role;
        else if (Match.Instance != null) m_pRole = CreateOwnerOwner();
        base.InitArgs(args);
        foreach (var cell in m_pWarnningCellList) cell.m_pWarnningImageGo?.SetActive(false);
    }

    /// <summary>The live role of the character chosen on the choose-partner screen; null outside a match.</summary>
    public static Role? CreateOwnerOwner()
    {
        if (Match.Instance == null) return null;
        var persist = PersistManager.Instance;
        if (persist == null) return null;
        int index = ChoosePartnerPanel.m_iSelectedIndex;
        if (index < 0 || index >= persist.m_pCharacterPersistList.Count) return null;
        return FindLiveRole(persist.m_pCharacterPersistList[index].m_iId);
    }

    /// <summary>The living role of the player's team with a saved character's id, or null.</summary>
    public static Role? FindLiveRole(int id)
    {
        var match = Match.Instance;
        if (match == null) return null;
        foreach (var c in match.RefreshUsableCharacterList(match.m_ePlayerTeam, true, null, false))
            if (c.m_iId == id && c is Role role && !role.IsDestroyed) return role;
        return null;
    }

    public override void RefreshUI()
    {
        base.RefreshUI();
        var role = m_pRole;
        if (role != null && role.IsDestroyed) role = m_pRole = null;
        if (role != null && m_pAttributeText != null) m_pAttributeText.Value = AttributeSheet(role);
        var sheet = m_pAttributeText?.Transform.Parent?.SceneObject;
        sheet?.SetActive(role != null);
        PlaceGridUnderSheet(sheet, role != null);
        VMRefreshUI();
    }

    private Vector2? m_vGridPosition;
    private Vector2 m_vGridSize;

    /// <summary>The sheet stands where the grid begins: while it shows, the grid's top moves down below it
    /// (its bottom stays, clear of the detail box) and the grid scrolls over fewer rows.</summary>
    private void PlaceGridUnderSheet(SceneObject? sheet, bool shown)
    {
        var grid = m_pScrollerControl?.SceneObject.GetComponent<RectTransform>();
        var sheetRect = sheet?.GetComponent<RectTransform>();
        if (grid == null || sheetRect == null) return;
        if (m_vGridPosition == null)
        {
            m_vGridPosition = grid.AnchoredPosition;
            m_vGridSize = grid.SizeDelta;
        }
        float drop = shown ? sheetRect.SizeDelta.Y + 8f : 0f;
        grid.AnchoredPosition = m_vGridPosition.Value - new Vector2(0f, drop);
        grid.SizeDelta = m_vGridSize - new Vector2(0f, drop);
    }

    /// <summary>
    /// The attribute sheet of a role. Health reads as the player expects it, what is left over the most there
    /// can be ("932.5/1350.0"), and never shows more than the maximum.
    /// </summary>
    public static string AttributeSheet(Role role)
    {
        float armour = role.m_pTemporaryArmorClock.GetValue();
        var data = role.m_pCurrentData;
        float attack = role.ActiveItem?.MaxAttack() ?? 0f;
        float max = role.MaxHealth();
        return string.Format(CultureInfo.InvariantCulture, LanguageManager.CharacterAttributesFormat,
            MathF.Min(data.m_fHealth, max).ToString("f1", CultureInfo.InvariantCulture), max.ToString("f1", CultureInfo.InvariantCulture),
            attack.ToString("f1", CultureInfo.InvariantCulture), role.MaxSpeed().ToString("f1", CultureInfo.InvariantCulture),
            (role.m_fHeadArmor * armour).ToString("f1", CultureInfo.InvariantCulture),
            (role.m_fBodyArmor * armour).ToString("f1", CultureInfo.InvariantCulture),
            (role.m_fLimbArmor * armour).ToString("f1", CultureInfo.InvariantCulture),
            data.m_iLevel, data.m_iExp);
    }

    /// <summary>Marks the shown stacks as this screen's.</summary>
    public virtual void VMRefreshUI()
    {
        if (m_pStackItemList == null) return;
        foreach (var s in m_pStackItemList)
        {
            s.m_bOwnerIsBackPack = true;
            s.m_bOwnerIsPartnerBackPack = false;
        }
    }

    public override void OnClose()
    {
        base.OnClose();
        var ui = UIManager.Instance;
        if (ui != null)
        {
            foreach (var type in new[] { EUIType.ShopPanel, EUIType.DepositoryPanel, EUIType.WorkTablePanel })
            {
                var companion = ui.GetActiveUIBase<UIBase>(type);
                companion?.OnClose();
            }
        }
        VMOnClose();
        ChoosePartnerPanel.m_iSelectedIndex = 0;
    }

    /// <summary>The own backpack closes the partner backpack with it.</summary>
    public virtual void VMOnClose() => UIManager.Instance?.GetActiveUIBase<PartnerBackPackPanel>(EUIType.PartnerBackPackPanel)?.OnClose();

    /// <summary>Flashes the visible cells of the slots that a bag's extra space adds to a list.</summary>
    public static void ShowWarnningCell(List<StackItem> stacks, StackItem bag)
    {
        var panel = bag.GetOwnerBackPackPanel();
        if (panel == null) return;
        panel.FlashSlots(stacks.Count - (bag.m_pItemData?.m_iSpace ?? 0));
    }

    private void FlashSlots(int start)
    {
        foreach (var cell in m_pWarnningCellList) cell.m_pWarnningImageGo?.SetActive(false);
        m_pWarnningCellList.Clear();
        m_pWarnningClock.Restart();
        m_bWarnningRunning = true;
        m_iWarnningStartIndex = start;
        int count = m_pStackItemList?.Count ?? 0;
        var scroller = m_pScrollerControl;
        if (scroller == null) return;
        foreach (var view in scroller.ActiveCellViews)
        {
            if (view is not StackItemRow row) continue;
            foreach (var cell in row.m_pStackItemCellArray)
                if (cell.m_iIndex >= start && cell.m_iIndex < count) m_pWarnningCellList.Add(cell);
        }
        m_vWarnningColor.W = m_fWarnningAlpha;
        foreach (var cell in m_pWarnningCellList)
        {
            if (cell.m_pWarnningImage != null) cell.m_pWarnningImage.Color = m_vWarnningColor;
            cell.m_pWarnningImageGo?.SetActive(true);
        }
    }

    /// <summary>The cells flashing now.</summary>
    public IReadOnlyList<StackItemCell> WarnningCells => m_pWarnningCellList;

    protected override void Update()
    {
        if (!m_bWarnningRunning) return;
        if (m_pWarnningClock.IsExpired())
        {
            m_bWarnningRunning = false;
            foreach (var cell in m_pWarnningCellList) cell.m_pWarnningImageGo?.SetActive(false);
            return;
        }
        if (m_pWarnningClock.m_fEndTime - GameManager.m_fTime < 0.2f)
        {
            foreach (var cell in m_pWarnningCellList)
            {
                m_vWarnningColor.W -= 0.1f * GameManager.m_fDeltaTime;
                if (cell.m_pWarnningImage != null) cell.m_pWarnningImage.Color = m_vWarnningColor;
            }
        }
    }

    private static void OnEquipToggled(StackItem stack)
    {
        var ui = UIManager.Instance;
        if (ui == null) return;
        foreach (var type in new[] { EUIType.BackPackPanel, EUIType.PartnerBackPackPanel })
        {
            var panel = ui.GetActiveUIBase<BackPackPanel>(type);
            if (panel == null) continue;
            panel.m_pItemDetailSubPanel?.SetEquipLabel(stack.m_bEquip);
            panel.RefreshUI();
        }
    }
}

/// <summary>A partner's backpack beside the own one (opened by talks).</summary>
public sealed class PartnerBackPackPanel : BackPackPanel
{
    public static void ShowPartnerBackPackPanel(Role partner, List<StackItem> items, bool keepPartnerChoice)
    {
        var ui = UIManager.Instance;
        if (ui == null) return;
        if (!keepPartnerChoice) ui.GetUIBase<ChoosePartnerPanel>(EUIType.ChoosePartnerPanel)?.ResetData();
        ui.ShowSignalSurface(EUIType.PartnerBackPackPanel, new object[] { items, partner });
    }

    public override void VMRefreshUI()
    {
        if (m_pStackItemList == null) return;
        foreach (var s in m_pStackItemList)
        {
            s.m_bOwnerIsBackPack = false;
            s.m_bOwnerIsPartnerBackPack = true;
        }
    }

    public override void VMOnClose() { }
}

/// <summary>
/// The depository of the save record, opened beside the backpack. Its capacity can be bought one slot at a
/// time at a rising price, and every close writes the save record.
/// </summary>
public sealed class DepositoryPanel : StackItemContainer
{
    /// <summary>Opens the depository with the backpack of the only character, or the choose-partner screen first.</summary>
    public static void ShowDepositoryPanel(bool keepPartnerChoice)
    {
        var ui = UIManager.Instance;
        var persist = PersistManager.Instance;
        if (ui == null || persist == null) return;
        if (!keepPartnerChoice) ui.GetUIBase<ChoosePartnerPanel>(EUIType.ChoosePartnerPanel)?.ResetData();
        if (persist.m_pCharacterPersistList.Count == 1)
        {
            ui.ShowSignalSurface(EUIType.DepositoryPanel, new object[] { persist.m_pDepositoryPersistList });
            var list = StackItem.GetSelectedPartnerBackPack();
            if (list != null) ui.ShowSignalSurface(EUIType.BackPackPanel, new object[] { list });
            return;
        }
        ui.ShowSignalSurface(EUIType.ChoosePartnerPanel, new object[] { persist.m_pDepositoryPersistList });
    }

    public override void InitArgs(object[] args)
    {
        // The lobby's button passes only the keep-the-choice flag: it opens the whole flow.
        if (args.Length > 0 && args[0] is bool keep)
        {
            UIManager.Instance?.HideSingleSurface(EUIType.DepositoryPanel);
            ShowDepositoryPanel(keep);
            return;
        }
        base.InitArgs(args);
    }

    /// <summary>The price of the next slot: 10 coins for the 31st, 10 more for each after it.</summary>
    public static int CapacityPrice(int slots) => 10 * slots - 290;

    /// <summary>The capacity button: asks, then buys one slot.</summary>
    public void OnDepositoryCapacity()
    {
        var ui = UIManager.Instance;
        var list = m_pStackItemList;
        if (ui == null || list == null) return;
        int price = CapacityPrice(list.Count);
        ui.ShowDialog(TextFormatter.Format(LanguageManager.BuyDepotCapacityQuestion, price), () => BuyCapacity(list, price), () => { });
    }

    private void BuyCapacity(List<StackItem> list, int price)
    {
        var ui = UIManager.Instance;
        var profile = PlayerProfile.Instance;
        if (profile.m_iCoin < price)
        {
            // The question stays open: the player may earn the coins elsewhere or answer No.
            ui?.ShowPopMessage(LanguageManager.NotEnoughCoinsText, 2f, false);
            ui?.CurrentDialog?.KeepOpen();
            return;
        }
        profile.SetCoin(profile.m_iCoin - price);
        ui?.ShowPopMessage(LanguageManager.DepotCapacityIncreasedText, 2f, false);
        list.Add(new StackItem(list.Count));
        PersistManager.Instance?.SaveData();
        RefreshUI();
        Lobby.Instance?.RefreshUI();
    }

    public override void DisablePanel()
    {
        base.DisablePanel();
        PersistManager.Instance?.SaveData();
    }
}
