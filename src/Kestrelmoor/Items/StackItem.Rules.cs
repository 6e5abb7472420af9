namespace Kestrelmoor.Items;

/// <summary>Outcome of the bag-space test of a worn bag that is about to leave a backpack.</summary>
public enum EBagSpaceCheck
{
    /// <summary>Units are lying in the bag's extra slots: the bag must stay.</summary>
    Occupied = -1,
    /// <summary>The stack is empty or adds no slots.</summary>
    NoSpace = 0,
    /// <summary>The extra slots are empty: the bag may go.</summary>
    Free = 1,
}

/// <summary>What one use did to a stack's endurance.</summary>
public enum EWearResult
{
    /// <summary>The stack has no endurance to lose (an empty slot).</summary>
    None,
    Worn,
    /// <summary>The use left the stack at 30 % of its full endurance (rounded down).</summary>
    BadlyDamaged,
    /// <summary>The use left no endurance: the item is gone.</summary>
    Broke,
}

// The rules every inventory shares: adding units under stack limits, swapping slots, the automatic equip
// and its series rule, the equip toggle with its bag-space guard, bag slots, bulk transfer, use-up and wear.
public sealed partial class StackItem
{
    /// <summary>The live item object of this stack, or null; linked both ways with its <see cref="IStackItemObject.m_pStackItem"/>.</summary>
    public IStackItemObject? m_pItem;

    partial void ReleaseLinkedItem()
    {
        var item = m_pItem;
        if (item == null) return;
        item.CollectInBackPack();
        // The object clears the link when it detaches; a link it left behind is cut here so that an empty
        // slot never points at a pooled object.
        if (ReferenceEquals(m_pItem, item)) m_pItem = null;
        if (ReferenceEquals(item.m_pStackItem, this)) item.m_pStackItem = null;
    }

    /// <summary>Units the stack's kind allows in one stack (1 when the record gives none).</summary>
    public int StackLimit => m_pItemData == null || m_pItemData.m_iStackLimit < 1 ? 1 : m_pItemData.m_iStackLimit;

    // ---- adding ----

    /// <summary>Adds units to a list; see <see cref="AddToList(List{StackItem}, EItemType, int, int, out int)"/>.</summary>
    public static StackItem? AddToList(List<StackItem> list, EItemType type, int count, int endure)
        => AddToList(list, type, count, endure, out _);

    /// <summary>
    /// Adds <paramref name="count"/> units of a kind to a list. Walking from the first slot, stacks of the
    /// kind are topped up to the stack limit; the rest opens the first empty slot (with the given
    /// endurance, or the kind's full endurance for 0) and that slot is returned. Slots after the first
    /// empty one are never topped up. When the list ends first the result is null and
    /// <paramref name="left"/> holds the units that found no room: units merged on the way stay merged,
    /// so the caller must keep only <paramref name="left"/> of its source.
    /// </summary>
    public static StackItem? AddToList(List<StackItem> list, EItemType type, int count, int endure, out int left)
    {
        left = count;
        if (type == EItemType.None) return null;
        foreach (var slot in list)
        {
            if (slot.m_eItemType == type)
            {
                int sum = slot.m_iCount + left;
                int limit = slot.StackLimit;
                if (sum <= limit)
                {
                    slot.m_iCount = sum;
                    left = 0;
                    return slot;
                }
                slot.m_iCount = limit;
                left = sum - limit;
                continue;
            }
            if (slot.m_eItemType != EItemType.None) continue;

            slot.m_iCount = left;
            slot.ItemType = type;
            slot.m_iEndure = endure != 0 ? endure : slot.EndureInit;
            left = 0;
            return slot;
        }
        return null;
    }

    /// <summary>
    /// Moves the units of <paramref name="source"/> into <paramref name="target"/> with the given endurance
    /// for a new stack. On success the source slot is emptied and the receiving stack returned; without
    /// room the source keeps exactly the units that did not fit (merged units are not duplicated).
    /// </summary>
    public static StackItem? MoveStack(List<StackItem> target, StackItem source, int endure)
    {
        if (source.IsEmpty) return null;
        var result = AddToList(target, source.m_eItemType, source.m_iCount, endure, out int left);
        if (result != null) source.ItemType = EItemType.None;
        else if (left <= 0) source.ItemType = EItemType.None;
        else source.m_iCount = left;
        return result;
    }

    /// <summary>
    /// The automatic equip step after a successful add into a role's backpack: a better piece of a worn
    /// slot is marked equipped and worn (the local player only within its series).
    /// </summary>
    public static bool AutoEquip(IBackPackOwner? owner, List<StackItem> list, StackItem stack)
    {
        if (owner == null) return false;
        if (!ShouldAutoEquip(list, stack, owner.IsLocalPlayer())) return false;
        stack.m_bEquip = true;
        owner.EquipItem(stack, false);
        return true;
    }

    /// <summary>
    /// Moves every non-empty stack of <paramref name="source"/> that fits into <paramref name="target"/>,
    /// in order, each with its own endurance and the automatic equip step; a stack that finds no room keeps
    /// what did not fit and the walk goes on. Returns whether anything moved.
    /// </summary>
    public static bool TransferAll(IBackPackOwner? owner, List<StackItem> source, List<StackItem> target)
    {
        bool moved = false;
        foreach (var stack in source)
        {
            if (stack.IsEmpty) continue;
            int before = stack.m_iCount;
            var type = stack.m_eItemType;
            var result = AddToList(target, type, before, stack.m_iEndure, out int left);
            if (result != null)
            {
                AutoEquip(owner, target, result);
                stack.ItemType = EItemType.None;
                moved = true;
            }
            else if (left < before)
            {
                stack.m_iCount = left;
                moved = true;
                if (left <= 0) stack.ItemType = EItemType.None;
            }
        }
        return moved;
    }

    // ---- queries ----

    /// <summary>True when some slot is empty (scanning from the last); false for an empty or full list.</summary>
    public static bool HasEmptySlot(List<StackItem> list)
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].IsEmpty) return true;
        return false;
    }

    /// <summary>The series of a kind: its name before the first "_" (every grade of an item is one series).</summary>
    public static string SeriesOf(EItemType type)
    {
        var name = type.ToString();
        int cut = name.IndexOf('_', StringComparison.Ordinal);
        return cut < 0 ? name : name.Substring(0, cut);
    }

    /// <summary>
    /// Whether a newly added stack is to be put on: only wearable kinds; not when another worn stack of the
    /// same slot is a bag or has an equal or higher grade; with <paramref name="sameSeriesOnly"/> also not
    /// when the worn one is of another series.
    /// </summary>
    public static bool ShouldAutoEquip(List<StackItem> list, StackItem stack, bool sameSeriesOnly)
    {
        var data = stack.m_pItemData;
        if (data == null || data.m_eEquipType == EEquipType.None) return false;
        foreach (var other in list)
        {
            if (ReferenceEquals(other, stack) || other.IsEmpty || !other.m_bEquip) continue;
            var od = other.m_pItemData;
            if (od == null || od.m_eEquipType != data.m_eEquipType) continue;
            if (od.m_iSpace != 0 || od.m_eGrade >= data.m_eGrade) return false;
            if (sameSeriesOnly && SeriesOf(other.m_eItemType) != SeriesOf(stack.m_eItemType)) return false;
        }
        return true;
    }

    /// <summary>Sum of the counts of the stacks of a kind.</summary>
    public static int CountOf(List<StackItem> list, EItemType type)
    {
        int sum = 0;
        foreach (var s in list)
            if (s.m_eItemType == type) sum += s.m_iCount;
        return sum;
    }

    // ---- swapping ----

    /// <summary>
    /// Exchanges the contents of two slots: kind, count, endurance, equipped flag, item object and item
    /// data; each moved object points at its new stack. Index and owner flags stay with each record and no
    /// setter runs. Nothing when <paramref name="a"/> is null.
    /// </summary>
    public static void Swap(StackItem? a, StackItem? b)
    {
        if (a == null || b == null || ReferenceEquals(a, b)) return;
        (a.m_eItemType, b.m_eItemType) = (b.m_eItemType, a.m_eItemType);
        (a.m_iCount, b.m_iCount) = (b.m_iCount, a.m_iCount);
        (a.m_iEndure, b.m_iEndure) = (b.m_iEndure, a.m_iEndure);
        (a.m_bEquip, b.m_bEquip) = (b.m_bEquip, a.m_bEquip);
        (a.m_pItem, b.m_pItem) = (b.m_pItem, a.m_pItem);
        (a.m_pItemData, b.m_pItemData) = (b.m_pItemData, a.m_pItemData);
        if (a.m_pItem != null) a.m_pItem.m_pStackItem = a;
        if (b.m_pItem != null) b.m_pItem.m_pStackItem = b;
    }

    // ---- using up and wear ----

    /// <summary>
    /// Takes units off the stack; -1 takes all. A stack left below 1 unit is emptied in place (kind None,
    /// no data, not equipped, no endurance) without releasing its item object: the caller detaches it.
    /// </summary>
    public void RemoveUnits(int count)
    {
        if (count == -1) m_iCount = 0;
        else m_iCount -= count;
        if (m_iCount >= 1) return;
        m_iCount = 0;
        m_eItemType = EItemType.None;
        m_pItemData = null;
        m_bEquip = false;
        m_iEndure = 0;
    }

    /// <summary>
    /// One use wears the stack by one point of endurance. At 0 the item breaks; the use that leaves it at
    /// the whole part of 30 % of the full endurance reports that it is badly damaged. Does not empty the stack.
    /// </summary>
    public EWearResult Wear()
    {
        if (IsEmpty) return EWearResult.None;
        m_iEndure--;
        if (m_iEndure < 1) return EWearResult.Broke;
        return m_iEndure == (int)(0.3f * EndureInit) ? EWearResult.BadlyDamaged : EWearResult.Worn;
    }

    /// <summary>The message the local player sees for a wear result, or null for none.</summary>
    public static string? WearMessage(EWearResult result, string? itemName) => result switch
    {
        EWearResult.Broke => TextFormatter.Format(LanguageManager.ItemBrokeFormat, itemName ?? ""),
        EWearResult.BadlyDamaged => TextFormatter.Format(LanguageManager.ItemBadlyDamagedFormat, itemName ?? ""),
        _ => null,
    };

    // ---- bag slots ----

    /// <summary>Appends the bag's extra slots (indexes continue the list); nothing for an empty stack or no space.</summary>
    public static void IncreaseBagSpace(List<StackItem> list, StackItem bag)
    {
        int space = bag.m_pItemData?.m_iSpace ?? 0;
        if (bag.IsEmpty || space <= 0) return;
        for (int i = 0; i < space; i++) list.Add(new StackItem(list.Count));
    }

    /// <summary>Removes the bag's extra slots from the end, each emptied first (an item object in it goes back to its pool).</summary>
    public static void DecreaseBagSpace(List<StackItem> list, StackItem bag)
    {
        int space = bag.m_pItemData?.m_iSpace ?? 0;
        if (bag.IsEmpty || space <= 0) return;
        for (int i = 0; i < space && list.Count > 0; i++)
        {
            var last = list[^1];
            last.ItemType = EItemType.None;
            list.RemoveAt(list.Count - 1);
        }
    }

    /// <summary>Whether a worn bag may leave the list: its extra slots (the last ones) must all be empty.</summary>
    public static EBagSpaceCheck DecreaseBagSpaceCheck(List<StackItem> list, StackItem bag)
    {
        int space = bag.m_pItemData?.m_iSpace ?? 0;
        if (bag.IsEmpty || space == 0) return EBagSpaceCheck.NoSpace;
        for (int i = 0; i < space; i++)
        {
            int at = list.Count - 1 - i;
            if (at < 0) break;
            if (!list[at].IsEmpty) return EBagSpaceCheck.Occupied;
        }
        return EBagSpaceCheck.Free;
    }

    // ---- equip toggle ----

    /// <summary>The backpack screen flashes the cells of a bag's extra slots (list, bag stack).</summary>
    // Per-run values kept in the engine's game state, so each engine has its own.
    internal sealed class StackItemRulesRun
    {
        public static StackItemRulesRun Of => GameState.Current.Get<StackItemRulesRun>();
        public Action<List<StackItem>, StackItem>? BagSlotsOccupied;
        public Action<StackItem>? EquipToggled;
    }

    public static event Action<List<StackItem>, StackItem>? BagSlotsOccupied { add => StackItemRulesRun.Of.BagSlotsOccupied += value; remove => StackItemRulesRun.Of.BagSlotsOccupied -= value; }

    /// <summary>A stack's equipped flag was flipped by the toggle; screens refresh and relabel their equip button.</summary>
    public static event Action<StackItem>? EquipToggled { add => StackItemRulesRun.Of.EquipToggled += value; remove => StackItemRulesRun.Of.EquipToggled -= value; }

    /// <summary>
    /// The worn bag that keeps <paramref name="stack"/> from changing its equipped state, or null: the stack
    /// itself when it is a worn bag with units in its extra slots, or another worn stack of the same slot
    /// that is such a bag.
    /// </summary>
    public static StackItem? EquipBlocker(StackItem stack, List<StackItem> list)
    {
        if (stack.m_bEquip && DecreaseBagSpaceCheck(list, stack) == EBagSpaceCheck.Occupied) return stack;
        var slot = stack.m_pItemData?.m_eEquipType ?? EEquipType.None;
        foreach (var other in list)
        {
            if (ReferenceEquals(other, stack) || other.IsEmpty || !other.m_bEquip) continue;
            if ((other.m_pItemData?.m_eEquipType ?? EEquipType.None) != slot) continue;
            if (DecreaseBagSpaceCheck(list, other) == EBagSpaceCheck.Occupied) return other;
        }
        return null;
    }

    /// <summary>
    /// Equips or takes off a wearable stack from a screen or a quick slot. Refused, with the warning cells
    /// and "There are supplies in the backpack grid." for 2 s, while a worn bag involved has units in its
    /// extra slots. With an owner (a role in a match) its equip steps run; without one (the lobby) only the
    /// flags and the bag slots change. Equipping takes every other stack of the slot off. Returns whether
    /// the flag changed.
    /// </summary>
    public static bool ToggleEquip(StackItem stack, List<StackItem> list, IBackPackOwner? owner)
    {
        var data = stack.m_pItemData;
        if (data == null || data.m_eEquipType == EEquipType.None) return false;

        var blocker = EquipBlocker(stack, list);
        if (blocker != null)
        {
            StackItemRulesRun.Of.BagSlotsOccupied?.Invoke(list, blocker);
            UIManager.Instance?.ShowPopMessage(LanguageManager.BackpackGridOccupiedText, 2f, false);
            return false;
        }

        stack.m_bEquip = !stack.m_bEquip;
        if (!stack.m_bEquip)
        {
            if (owner != null) owner.UnEquipItem(stack);
            else DecreaseBagSpace(list, stack);
        }
        else
        {
            string equipped = TextFormatter.Format(LanguageManager.EquipSuccessFormat, data.m_sName ?? "");
            if (owner == null)
            {
                UIManager.Instance?.ShowPopMessage(equipped, 2f, false);
                IncreaseBagSpace(list, stack);
            }
            else if (owner.EquipItem(stack, false))
            {
                UIManager.Instance?.ShowPopMessage(equipped, 2f, false);
            }
            var sameSlot = new List<StackItem>();
            foreach (var other in list)
            {
                if (ReferenceEquals(other, stack) || other.IsEmpty) continue;
                if ((other.m_pItemData?.m_eEquipType ?? EEquipType.None) == data.m_eEquipType) sameSlot.Add(other);
            }
            // Another worn bag gives its slots back in the lobby; in a match the owner's equip step has
            // already taken every other piece of the slot off.
            foreach (var other in sameSlot)
            {
                if (other.m_bEquip && owner == null) DecreaseBagSpace(list, other);
                other.m_bEquip = false;
            }
        }
        StackItemRulesRun.Of.EquipToggled?.Invoke(stack);
        return true;
    }
}
