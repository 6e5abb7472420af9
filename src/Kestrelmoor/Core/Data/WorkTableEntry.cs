namespace Kestrelmoor.Core.Data;

/// <summary>One product of the work table list.</summary>
public sealed class WorkTableEntry
{
    public EItemType m_eItemType;
    /// <summary>True when the backpack held all materials of the product when the panel opened.</summary>
    public bool m_bCanMake;

    public WorkTableEntry(EItemType itemType, bool canMake)
    {
        m_eItemType = itemType;
        m_bCanMake = canMake;
    }
}
