namespace Kestrelmoor.Units.Backpack;

/// <summary>One stack that the default set-up of a backpack filled, and what the role must still do for it.</summary>
public readonly record struct DefaultItemEntry(int Slot, bool NeedsLiveItem, bool GoesThroughEquip);

/// <summary>What filling a backpack from a character's default item lists produced.</summary>
public sealed class DefaultBackPackPlan
{
    /// <summary>Stacks filled, in filling order (starting items first, then ammunition).</summary>
    public List<DefaultItemEntry> Entries { get; } = new();

    /// <summary>The slot to take into the hand first, or -9999 for none.</summary>
    public int DesireSlotIndex { get; set; } = StaticInfo.InvalidId;

    /// <summary>Weapons whose ammunition was added.</summary>
    public List<EItemType> AmmoWeaponTypes { get; } = new();

    /// <summary>The weapon drawn from the Y list (its magazine is filled after the switch), or None.</summary>
    public EItemType SecondListWeapon { get; set; }
}

/// <summary>
/// The rules of a role's backpack on plain stack lists: set-up for a new life (defaults or a saved
/// record), starting ammunition, the magazine refill that drains the last ammunition stack first, the
/// first slot to take out, and the backpack queries. The role makes the live item objects the results name.
/// </summary>
public static class RoleBackPack
{
    /// <summary>Slots 0 to 5 are the quick slots whose items exist as live objects.</summary>
    public const int QuickSlotCount = 6;

    /// <summary>
    /// A new life without saved stacks: the list keeps exactly <paramref name="slots"/> stacks (trimmed from
    /// the end or grown with indexes 0, 1, 2 ...) and every stack is emptied.
    /// </summary>
    public static void ResetBackPack(List<StackItem> list, int slots)
    {
        Resize(list, Math.Max(0, slots));
        foreach (var s in list) s.ItemType = EItemType.None;
    }

    /// <summary>
    /// A new life from saved stacks: the live list takes the saved list's length, so the extra slots of a
    /// saved bag are kept even when a reused role's list is shorter, then every slot copies the saved
    /// count, endurance and equipped flag and last its kind.
    /// </summary>
    public static void RestoreBackPack(List<StackItem> list, List<StackItem> saved)
    {
        Resize(list, saved.Count);
        for (int i = 0; i < list.Count; i++)
        {
            var live = list[i];
            var from = saved[i];
            live.ItemType = EItemType.None;
            live.m_iCount = from.m_iCount;
            live.m_iEndure = from.m_iEndure;
            live.m_bEquip = from.m_bEquip;
            live.ItemType = from.m_eItemType;
            if (live.IsEmpty)
            {
                live.m_iCount = 0;
                live.m_iEndure = 0;
                live.m_bEquip = false;
            }
        }
    }

    private static void Resize(List<StackItem> list, int count)
    {
        while (list.Count > count)
        {
            list[^1].ItemType = EItemType.None;
            list.RemoveAt(list.Count - 1);
        }
        while (list.Count < count) list.Add(new StackItem(list.Count));
    }

    /// <summary>
    /// The slot a restored backpack takes out first: among the quick slots, the first unequipped primary
    /// weapon, else the last unequipped item; -9999 when there is none.
    /// </summary>
    public static int RestoredDesireSlot(List<StackItem> list)
    {
        int desire = StaticInfo.InvalidId;
        bool primary = false;
        for (int i = 0; i < list.Count && i < QuickSlotCount; i++)
        {
            var s = list[i];
            if (s.IsEmpty || s.m_bEquip || primary) continue;
            desire = i;
            if (s.m_pItemData?.m_eRootItemType == ERootItemType.Primary) primary = true;
        }
        return desire;
    }

    /// <summary>
    /// Fills an emptied backpack from a character's default lists, one uniformly drawn entry per list:
    /// the Z list into slot 0 (unless <paramref name="skipFirstList"/>), then Y, W, V, U, T, S, R, Q, P and O
    /// into the next slots; W's item comes 4 at a time, the others by their pick-up count. Every entry but
    /// Z's goes through the equip step; only quick slots get live items. Then the ammunition of the Z and Y
    /// weapons is added by <see cref="AddAmmunition"/>.
    /// </summary>
    public static DefaultBackPackPlan FillDefaults(List<StackItem> list, CharacterData data, Random random, bool skipFirstList)
    {
        var plan = new DefaultBackPackPlan();
        int next = 0;
        bool desireSet = false;

        if (!skipFirstList && data.m_pItemZList is { Count: > 0 } z)
        {
            var type = z[random.Next(z.Count)];
            if (type != EItemType.None && list.Count > 0)
            {
                var stack = Fill(list[0], type, -1);
                plan.Entries.Add(new DefaultItemEntry(0, true, false));
                if (!stack.m_bEquip)
                {
                    desireSet = true;
                    plan.DesireSlotIndex = 0;
                }
                next = 1;
                if (stack.m_pItemData?.m_eConsumeItemType is { } ammo && ammo != EItemType.None) plan.AmmoWeaponTypes.Add(type);
            }
        }

        var lists = new (List<EItemType>? List, bool Ammo, int Count)[]
        {
            (data.m_pItemYList, true, -1), (data.m_pItemWList, false, 4), (data.m_pItemVList, false, -1),
            (data.m_pItemUList, false, -1), (data.m_pItemTList, false, -1), (data.m_pItemSList, false, -1),
            (data.m_pItemRList, false, -1), (data.m_pItemQList, false, -1), (data.m_pItemPList, false, -1),
            (data.m_pItemOList, false, -1),
        };
        foreach (var (entries, ammo, count) in lists)
        {
            if (entries == null || entries.Count == 0) continue;
            var type = entries[random.Next(entries.Count)];
            if (type == EItemType.None || next >= list.Count) continue;
            var stack = Fill(list[next], type, count);
            plan.Entries.Add(new DefaultItemEntry(next, next < QuickSlotCount, true));
            if (ReferenceEquals(entries, data.m_pItemYList)) plan.SecondListWeapon = type;
            if (!desireSet)
            {
                desireSet = true;
                plan.DesireSlotIndex = next;
            }
            next++;
            if (ammo && stack.m_pItemData?.m_eConsumeItemType is { } a && a != EItemType.None) plan.AmmoWeaponTypes.Add(type);
        }

        foreach (var weapon in plan.AmmoWeaponTypes)
        {
            var weaponData = StaticInfo.Instance.GetItemData(weapon);
            if (weaponData == null) continue;
            foreach (var stack in AddAmmunition(list, weaponData.m_eConsumeItemType, weaponData.m_iTotalAmmo))
            {
                if (next > QuickSlotCount - 1) continue;
                plan.Entries.Add(new DefaultItemEntry(stack.m_iIndex, true, false));
                next++;
            }
        }
        return plan;
    }

    private static StackItem Fill(StackItem stack, EItemType type, int count)
    {
        stack.ItemType = type;
        var d = stack.m_pItemData;
        stack.m_iCount = count == -1 ? d?.m_iPickUpCount ?? 1 : count;
        stack.m_bEquip = d != null && d.m_eEquipType != EEquipType.None;
        stack.m_iEndure = stack.EndureInit;
        return stack;
    }

    /// <summary>
    /// Adds a total of ammunition in stacks of the kind's stack limit (95 at limit 30 gives 30, 30, 30 and
    /// 5). Returns the stacks that received units, in order; units without room are dropped.
    /// </summary>
    public static List<StackItem> AddAmmunition(List<StackItem> list, EItemType ammo, int total)
    {
        var added = new List<StackItem>();
        var data = StaticInfo.Instance.GetItemData(ammo);
        if (data == null || total <= 0) return added;
        int limit = Math.Max(1, data.m_iStackLimit);
        int full = total / limit;
        for (int i = 0; i < full; i++)
        {
            var s = StackItem.AddToList(list, ammo, limit, 0);
            if (s != null) added.Add(s);
        }
        int rest = total - full * limit;
        if (rest != 0)
        {
            var s = StackItem.AddToList(list, ammo, rest, 0);
            if (s != null) added.Add(s);
        }
        return added;
    }

    /// <summary>
    /// Takes up to <paramref name="need"/> cartridges of a kind, walking from the last slot to the first:
    /// a stack that covers what is still missing gives it and the walk stops, a smaller one gives all it
    /// has; a stack left without units is emptied. Returns the cartridges taken.
    /// </summary>
    public static int RefillMagazine(List<StackItem> list, EItemType ammo, int need)
    {
        if (ammo == EItemType.None || need <= 0) return 0;
        int given = 0;
        for (int i = list.Count - 1; i >= 0 && need > 0; i--)
        {
            var s = list[i];
            if (s.m_eItemType != ammo) continue;
            if (s.m_iCount >= need)
            {
                s.m_iCount -= need;
                given += need;
                need = 0;
                if (s.m_iCount < 1) s.ItemType = EItemType.None;
                break;
            }
            given += s.m_iCount;
            need -= s.m_iCount;
            s.ItemType = EItemType.None;
        }
        return given;
    }

    /// <summary>True when the weapon needs no ammunition or some stack holds its ammunition.</summary>
    public static bool HaveConsumeItemType(List<StackItem> list, ItemData weapon)
    {
        if (weapon.m_eConsumeItemType == EItemType.None) return true;
        foreach (var s in list)
            if (s.m_eItemType == weapon.m_eConsumeItemType) return true;
        return false;
    }

    /// <summary>True when the kind is None or some stack holds a weapon that uses it as ammunition.</summary>
    public static bool ConsumeHaveOwnerItemType(List<StackItem> list, ItemData ammo)
    {
        if (ammo.m_eItemType == EItemType.None) return true;
        foreach (var s in list)
            if (!s.IsEmpty && s.m_pItemData?.m_eConsumeItemType == ammo.m_eItemType) return true;
        return false;
    }
}
