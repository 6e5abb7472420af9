using Kestrelmoor.Tests.Data;

namespace Kestrelmoor.Tests.Items;

/// <summary>Stack lists written as (kind, count) pairs, and stand-ins for a stack's live object and its owner.</summary>
internal static class Stacks
{
    public static void Tables() => GameDataFixture.Build();

    /// <summary>A list whose slot i holds the i-th pair; (None, 0) is an empty slot.</summary>
    public static List<StackItem> Of(params (EItemType Type, int Count)[] slots)
    {
        var list = new List<StackItem>();
        for (int i = 0; i < slots.Length; i++)
        {
            var s = new StackItem(i);
            if (slots[i].Type != EItemType.None)
            {
                s.ItemType = slots[i].Type;
                s.m_iCount = slots[i].Count;
                s.m_iEndure = s.EndureInit;
            }
            list.Add(s);
        }
        return list;
    }

    public static List<StackItem> Empty(int count) => Of(Enumerable.Repeat((EItemType.None, 0), count).ToArray());

    public static (EItemType, int)[] Contents(List<StackItem> list) => list.Select(s => (s.m_eItemType, s.m_iCount)).ToArray();

    public static StackItem Worn(List<StackItem> list, int slot, EItemType type)
    {
        var s = list[slot];
        s.ItemType = type;
        s.m_iCount = 1;
        s.m_iEndure = s.EndureInit;
        s.m_bEquip = true;
        return s;
    }
}

/// <summary>A live object that detaches like an item: it clears the stack's link and counts its returns.</summary>
internal sealed class LinkedObject : IStackItemObject
{
    public StackItem? m_pStackItem { get; set; }
    public int Collected { get; private set; }

    public static LinkedObject On(StackItem stack)
    {
        var o = new LinkedObject { m_pStackItem = stack };
        stack.m_pItem = o;
        return o;
    }

    public void CollectInBackPack()
    {
        Collected++;
        if (m_pStackItem != null) m_pStackItem.m_pItem = null;
        m_pStackItem = null;
    }
}

/// <summary>An owner that records its equip steps and wears what is marked equipped.</summary>
internal sealed class RecordingOwner : IBackPackOwner
{
    public bool Local { get; init; }
    public List<(string Step, EItemType Type)> Steps { get; } = new();

    public bool IsLocalPlayer() => Local;

    public bool EquipItem(StackItem stack, bool keepOthers)
    {
        if (stack.IsEmpty || !stack.m_bEquip) return false;
        Steps.Add(("equip", stack.m_eItemType));
        return true;
    }

    public bool UnEquipItem(StackItem stack)
    {
        Steps.Add(("unequip", stack.m_eItemType));
        return true;
    }
}
