namespace Kestrelmoor.Items;

/// <summary>
/// One slot of an inventory (a backpack, the depository, a treasure box): an item kind with a count and an
/// endurance and an equipped flag. An inventory is a plain list of slots in slot order. The
/// <see cref="ItemType"/> setter is the one way slots are filled and emptied: it keeps the item data equal
/// to the table record of the kind, and an empty slot has no data, count 0, endurance 0 and is not
/// equipped. Only kind, count, endurance and the equipped flag are saved; the index is the position in
/// the list and the item data follows the kind.
/// </summary>
public sealed partial class StackItem
{
    /// <summary>What the slot holds; <see cref="EItemType.None"/> for an empty slot.</summary>
    public EItemType m_eItemType;

    /// <summary>The slot's position in its list.</summary>
    public int m_iIndex;

    public int m_iCount;

    /// <summary>Remaining endurance (wear) of the stack's item.</summary>
    public int m_iEndure;

    /// <summary>The stack is equipped: its item's stats apply to the owner.</summary>
    public bool m_bEquip;

    /// <summary>The table record of <see cref="m_eItemType"/>, shared; null for an empty slot.</summary>
    public ItemData? m_pItemData;

    /// <summary>Stamped by the own backpack screen on the stacks it shows.</summary>
    public bool m_bOwnerIsBackPack;

    /// <summary>Stamped by the partner backpack screen on the stacks it shows.</summary>
    public bool m_bOwnerIsPartnerBackPack;

    /// <summary>An empty slot at a position.</summary>
    public StackItem(int iIndex)
    {
        m_iIndex = iIndex;
    }

    /// <summary>A filled slot; an endurance of 0 gives the kind's full endurance.</summary>
    public StackItem(int iIndex, EItemType eItemType, int iCount, int iEndure)
    {
        m_iIndex = iIndex;
        m_iCount = iCount;
        ItemType = eItemType;
        m_iEndure = iEndure == 0 ? EndureInit : iEndure;
    }

    /// <summary>
    /// The kind. Setting a real kind looks its table record up and leaves count and endurance as they are;
    /// setting <see cref="EItemType.None"/> empties the slot (data, count, endurance, a linked item object,
    /// then the equipped flag). Setting the current kind does nothing.
    /// </summary>
    public EItemType ItemType
    {
        get => m_eItemType;
        set
        {
            if (value == m_eItemType) return;
            m_eItemType = value;
            if (value != EItemType.None)
            {
                m_pItemData = StaticInfo.Instance.GetItemData(value);
                return;
            }
            m_pItemData = null;
            m_iCount = 0;
            m_iEndure = 0;
            ReleaseLinkedItem();
            m_bEquip = false;
        }
    }

    /// <summary>The full endurance of the kind, or 0 for an empty slot.</summary>
    public int EndureInit => m_pItemData?.m_iEndure ?? 0;

    /// <summary>True for a slot that holds nothing.</summary>
    public bool IsEmpty => m_eItemType == EItemType.None;

    /// <summary>
    /// Returns the item object linked to this stack to its pool while the slot empties (the equipped flag
    /// still reads set, so equipment takes its stats off first). The live item link belongs to the item
    /// objects and is completed beside them.
    /// </summary>
    partial void ReleaseLinkedItem();
}
