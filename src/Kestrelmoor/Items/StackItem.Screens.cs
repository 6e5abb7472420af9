namespace Kestrelmoor.Items;

// What the inventory screens ask of a stack: whether stacks may be moved now, and which open screen,
// list and owner a shown stack belongs to.
public sealed partial class StackItem
{
    /// <summary>Whether stacks may be moved now: always outside a match; in a match only while the local
    /// player exists and is alive.</summary>
    public static bool CanOperate()
    {
        var match = Match.Instance;
        if (match == null) return true;
        var player = match.m_pPlayer;
        return player != null && !player.IsDestroyed && !player.IsDie();
    }

    /// <summary>The open own or partner backpack screen that shows this stack, or null.</summary>
    public BackPackPanel? GetOwnerBackPackPanel()
    {
        var ui = UIManager.Instance;
        if (ui == null) return null;
        return m_bOwnerIsPartnerBackPack
            ? ui.GetActiveUIBase<PartnerBackPackPanel>(EUIType.PartnerBackPackPanel)
            : ui.GetActiveUIBase<BackPackPanel>(EUIType.BackPackPanel);
    }

    /// <summary>The list of the open screen that holds this stack (own backpack, partner backpack or
    /// depository by the owner flags); null when that screen is closed.</summary>
    public List<StackItem>? GetOwnerList()
    {
        var ui = UIManager.Instance;
        if (ui == null) return null;
        if (m_bOwnerIsBackPack) return ui.GetActiveUIBase<BackPackPanel>(EUIType.BackPackPanel)?.m_pStackItemList;
        if (m_bOwnerIsPartnerBackPack) return ui.GetActiveUIBase<PartnerBackPackPanel>(EUIType.PartnerBackPackPanel)?.m_pStackItemList;
        return ui.GetActiveUIBase<DepositoryPanel>(EUIType.DepositoryPanel)?.m_pStackItemList;
    }

    /// <summary>The role of the open backpack screen (own or partner) that shows this stack, or null.</summary>
    public Role? GetOwnerRole()
    {
        if (!m_bOwnerIsBackPack && !m_bOwnerIsPartnerBackPack) return null;
        return GetOwnerBackPackPanel()?.m_pRole;
    }

    /// <summary>
    /// The backpack of the character chosen on the choose-partner screen: outside a match its saved list;
    /// in a match the list of the live character of the player's team with the same id, or null when no
    /// such role lives.
    /// </summary>
    public static List<StackItem>? GetSelectedPartnerBackPack()
    {
        var persist = PersistManager.Instance;
        if (persist == null) return null;
        var list = persist.m_pCharacterPersistList;
        int index = ChoosePartnerPanel.m_iSelectedIndex;
        if (index < 0 || index >= list.Count) return null;
        var record = list[index];
        if (Match.Instance == null) return record.m_pBackPackDataList;
        var role = BackPackPanel.FindLiveRole(record.m_iId);
        return role?.m_pBackPackDataList;
    }
}
