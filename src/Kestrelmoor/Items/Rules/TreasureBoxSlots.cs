namespace Kestrelmoor.Items.Rules;

/// <summary>
/// The slots of a treasure box on a plain stack list: a box starts with 15 empty slots and grows when a
/// fill needs more; every fill starts from an empty box, so a box taken from its pool again never shows
/// what an earlier life left in it.
/// </summary>
public static class TreasureBoxSlots
{
    /// <summary>Slots a new box has.</summary>
    public const int BaseSlotCount = 15;

    /// <summary>Seconds a box lies in the world before it goes back to its pool with whatever it holds.</summary>
    public const float Lifetime = 120f;

    /// <summary>A new box's slot list.</summary>
    public static List<StackItem> Create()
    {
        var list = new List<StackItem>(BaseSlotCount);
        Grow(list, BaseSlotCount);
        return list;
    }

    /// <summary>Adds empty slots (index = position) until the box has at least <paramref name="count"/>.</summary>
    public static void Grow(List<StackItem> box, int count)
    {
        while (box.Count < count) box.Add(new StackItem(box.Count));
    }

    /// <summary>Empties every slot (the list keeps its length).</summary>
    public static void Clear(List<StackItem> box)
    {
        foreach (var s in box) s.ItemType = EItemType.None;
    }

    /// <summary>
    /// Fills the box with a dropped backpack: the same layout, counts and kinds, each stack at its kind's
    /// full endurance and not worn. The box grows to the backpack's length; slots beyond it stay empty.
    /// </summary>
    public static void FillFromStacks(List<StackItem> box, List<StackItem> stacks)
    {
        Clear(box);
        Grow(box, stacks.Count);
        for (int i = 0; i < stacks.Count; i++)
        {
            var from = stacks[i];
            var slot = box[i];
            slot.m_iCount = from.IsEmpty ? 0 : from.m_iCount;
            slot.m_iEndure = from.EndureInit;
            slot.ItemType = from.m_eItemType;
        }
    }

    /// <summary>
    /// Fills the box with <paramref name="count"/> uniform draws from <paramref name="candidates"/>: a None
    /// draw or a kind the box already holds yields nothing, any other kind the next slot with the kind's
    /// pick-up count at full endurance. So each kind is held at most once.
    /// </summary>
    public static void FillRandom(List<StackItem> box, int count, List<EItemType> candidates, Random random)
    {
        Clear(box);
        Grow(box, count);
        if (candidates.Count == 0) return;
        int next = 0;
        for (int i = 0; i < count; i++)
        {
            var type = candidates[random.Next(candidates.Count)];
            if (type == EItemType.None || Holds(box, type) || next >= box.Count) continue;
            var data = StaticInfo.Instance.GetItemData(type);
            if (data == null) continue;
            var slot = box[next++];
            slot.m_iCount = data.m_iPickUpCount;
            slot.m_iEndure = data.m_iEndure;
            slot.ItemType = type;
        }
    }

    private static bool Holds(List<StackItem> box, EItemType type)
    {
        foreach (var s in box)
            if (s.m_eItemType == type) return true;
        return false;
    }

    /// <summary>True when no slot holds anything (the box then goes back to its pool).</summary>
    public static bool IsEmpty(List<StackItem> box)
    {
        foreach (var s in box)
            if (!s.IsEmpty) return false;
        return true;
    }

    /// <summary>
    /// Takes one box cell into a backpack at the kind's full endurance, with the automatic equip step;
    /// the cell is emptied when all of it fits and otherwise keeps what did not fit. Returns the stack
    /// that received the units, or null when the backpack had no room for the rest.
    /// </summary>
    public static StackItem? TakeCell(IBackPackOwner? owner, List<StackItem> backpack, StackItem cell)
    {
        if (cell.IsEmpty) return null;
        var result = StackItem.MoveStack(backpack, cell, cell.EndureInit);
        if (result != null) StackItem.AutoEquip(owner, backpack, result);
        return result;
    }
}
