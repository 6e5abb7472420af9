/*
 * Covers the backpack rules of RoleBackPack: adding and refilling ammunition, restoring a save,
 * resetting for a new life and filling in a character kind's default items. The methods work on a
 * plain list of stacks, changed in place, so the tests build a list, make one call and compare its
 * contents. Slot order matters throughout, because the position decides which stack gives first,
 * which item is taken out and which items get a live object. The item tables are loaded by the
 * constructor before each case.
 */
using Kestrelmoor.Platform;
using static Kestrelmoor.Tests.Items.Stacks;

namespace Kestrelmoor.Tests.Items;

public class RoleBackPackTests
{
    private const EItemType A = EItemType.AmmoArrow;
    private const EItemType N = EItemType.None;

    public RoleBackPackTests() => Tables();

    /// <summary>
    /// The total is cut into full stacks of 30 and a rest: 95 gives 30, 30, 30 and 5. A total of 0
    /// gives no stack at all, not an empty one.
    /// </summary>
    [Theory]
    [InlineData(95, new[] { 30, 30, 30, 5 })]
    [InlineData(30, new[] { 30 })]
    [InlineData(29, new[] { 29 })]
    [InlineData(60, new[] { 30, 30 })]
    [InlineData(0, new int[0])]
    public void Starting_ammunition_comes_in_stacks_of_the_stack_limit(int total, int[] stacks)
    {
        var list = Empty(6);
        var added = RoleBackPack.AddAmmunition(list, A, total);
        // The returned stacks and the filled slots must agree in count and order.
        Assert.Equal(stacks, added.Select(s => s.m_iCount));
        Assert.Equal(stacks, list.Where(s => !s.IsEmpty).Select(s => s.m_iCount));
    }

    [Fact]
    public void Ammunition_without_room_is_dropped()
    {
        var list = Of((EItemType.Bow, 1), (N, 0));
        // One slot is free, so 30 of the 95 arrows are stored; the other 65 are lost without an
        // error, and the result lists just the stack that was placed.
        Assert.Single(RoleBackPack.AddAmmunition(list, A, 95));
        Assert.Equal(30, list[1].m_iCount);
    }

    /// <summary>
    /// Each row holds the stacks before, the need, the amount given and the stacks after. In the
    /// second row the last stack gives its 5, the missing 15 come from the first, and 30 falls to
    /// 15. Other items and empty slots are passed over.
    /// </summary>
    public static TheoryData<(EItemType, int)[], int, int, (EItemType, int)[]> Refills => new()
    {
        // The last stack gives first; one that covers the need stops the walk.
        { new[] { (A, 30), (N, 0), (A, 12) }, 10, 10, new[] { (A, 30), (N, 0), (A, 2) } },
        // A smaller last stack gives everything and is emptied, the walk goes on.
        { new[] { (A, 30), (N, 0), (A, 5) }, 20, 20, new[] { (A, 15), (N, 0), (N, 0) } },
        // A stack that gives exactly its count is emptied.
        { new[] { (A, 30), (A, 8) }, 8, 8, new[] { (A, 30), (N, 0) } },
        // Not enough in all: everything there is.
        { new[] { (A, 4), (EItemType.Medkit, 1), (A, 3) }, 30, 7, new[] { (N, 0), (EItemType.Medkit, 1), (N, 0) } },
        // Nothing missing: nothing taken.
        { new[] { (A, 4) }, 0, 0, new[] { (A, 4) } },
    };

    [Theory]
    [MemberData(nameof(Refills))]
    public void A_refill_drains_the_last_ammunition_stack_first((EItemType, int)[] start, int need, int given, (EItemType, int)[] after)
    {
        var list = Of(start);
        // The return value is what was really taken, which may be less than the need: 4 + 3 arrows
        // answer a need of 30 with 7.
        Assert.Equal(given, RoleBackPack.RefillMagazine(list, A, need));
        Assert.Equal(after, Contents(list));
    }

    [Fact]
    public void A_saved_backpack_with_bag_slots_is_restored_whole_into_a_reused_role()
    {
        // The reused role's list came back to 15 stacks, one still holding a stale stack.
        var live = Empty(15);
        live[9].ItemType = EItemType.Bandage;
        live[9].m_iCount = 3;

        var saved = Empty(20);
        Worn(saved, 0, EItemType.LightBag_Blue);
        saved[4].ItemType = EItemType.Bow;
        saved[4].m_iCount = 1;
        saved[4].m_iEndure = 7;
        saved[18].ItemType = EItemType.AmmoArrow;
        saved[18].m_iCount = 25;

        RoleBackPack.RestoreBackPack(live, saved);

        Assert.Equal(20, live.Count);
        // The list grew from 15 to 20 slots, and each slot's m_iIndex must still match its
        // position.
        Assert.Equal(Enumerable.Range(0, 20), live.Select(s => s.m_iIndex));
        Assert.Equal(Contents(saved), Contents(live));
        Assert.True(live[0].m_bEquip);
        Assert.Equal(7, live[4].m_iEndure);
        // Slot 9 is empty in the save, so the stale bandages have to be cleared and not merely
        // left alone.
        Assert.True(live[9].IsEmpty);
        // The restored stack must point to the shared table entry again, not just carry the right
        // kind and count.
        Assert.Same(StaticInfo.Instance.GetItemData(EItemType.AmmoArrow), live[18].m_pItemData);

        // A shorter save trims the list again.
        RoleBackPack.RestoreBackPack(live, Empty(15));
        Assert.Equal(15, live.Count);
        Assert.All(live, s => Assert.True(s.IsEmpty));
    }

    /// <summary>
    /// The rows cover a list that already has the right length, one that must be trimmed and one
    /// that must grow.
    /// </summary>
    [Theory]
    [InlineData(15, 15)]
    [InlineData(20, 15)]
    [InlineData(3, 15)]
    public void A_new_life_without_a_save_has_exactly_the_kind_s_slots_all_empty(int before, int slots)
    {
        var list = Empty(before);
        if (before > 2) list[2].ItemType = EItemType.Medkit;
        RoleBackPack.ResetBackPack(list, slots);
        Assert.Equal(slots, list.Count);
        Assert.All(list, s => Assert.True(s.IsEmpty));
        Assert.Equal(Enumerable.Range(0, slots), list.Select(s => s.m_iIndex));
    }

    /// <summary>
    /// The expected value is a slot index, and -9999 means that no slot qualifies. In the second
    /// row the worn helmet in slot 2 is skipped and the axe in slot 1 wins over the medkit before
    /// it. The quick slots are 0 to 5, so the bow in slot 6 does not count.
    /// </summary>
    public static TheoryData<(EItemType, int)[], bool[], int> Desires => new()
    {
        // The first primary weapon of the quick slots wins.
        { new[] { (EItemType.Medkit, 1), (EItemType.Bow, 1), (EItemType.CaptainAxe, 1) }, new[] { false, false, false }, 1 },
        // Without one, the last unequipped quick-slot item.
        { new[] { (EItemType.Medkit, 1), (EItemType.CaptainAxe, 1), (EItemType.WeldHelmet, 1) }, new[] { false, false, true }, 1 },
        // Equipped stacks and slots beyond the quick slots never count.
        { new[] { (EItemType.WeldHelmet, 1), (N, 0), (N, 0), (N, 0), (N, 0), (N, 0), (EItemType.Bow, 1) }, new[] { true, false, false, false, false, false, false }, -9999 },
    };

    [Theory]
    [MemberData(nameof(Desires))]
    public void The_first_slot_taken_out_of_a_restored_backpack((EItemType, int)[] slots, bool[] equipped, int expected)
    {
        var list = Of(slots);
        for (int i = 0; i < equipped.Length; i++) list[i].m_bEquip = equipped[i];
        Assert.Equal(expected, RoleBackPack.RestoredDesireSlot(list));
    }

    private static CharacterData Kind(List<EItemType>? z, List<EItemType>? y, List<EItemType>? w, List<EItemType>? v)
        => new(true) { m_pItemZList = z, m_pItemYList = y, m_pItemWList = w, m_pItemVList = v, m_iBackPackCount = 15 };

    [Fact]
    public void Defaults_fill_the_lists_in_order_with_the_arrows_of_the_bow()
    {
        var list = Empty(15);
        var kind = Kind(new() { EItemType.CaptainAxe }, new() { EItemType.Bow }, new() { EItemType.Bandage },
            new() { EItemType.WeldHelmet });
        // The seed is fixed, and each list offers a single item, so the expected contents do not
        // hang on a random pick.
        var plan = RoleBackPack.FillDefaults(list, kind, SeededRandom.Create(1), skipFirstList: false);

        // The arrows follow after the items of all the lists, in slot 4, and not directly behind
        // the bow in slot 1.
        Assert.Equal(new[] { (EItemType.CaptainAxe, 1), (EItemType.Bow, 1), (EItemType.Bandage, 4), (EItemType.WeldHelmet, 1), (A, 30) },
            Contents(list).Take(5));
        Assert.True(list[3].m_bEquip);
        Assert.Equal(0, plan.DesireSlotIndex);
        Assert.Equal(EItemType.Bow, plan.SecondListWeapon);
        Assert.Equal(new[] { EItemType.Bow }, plan.AmmoWeaponTypes);
        // The first list's item never goes through the equip step; the others do; the arrows get a live object.
        Assert.Equal(new[] { new DefaultItemEntry(0, true, false), new DefaultItemEntry(1, true, true), new DefaultItemEntry(2, true, true),
            new DefaultItemEntry(3, true, true), new DefaultItemEntry(4, true, false) }, plan.Entries);
    }

    [Fact]
    public void Without_a_first_list_item_the_other_defaults_start_at_slot_0_and_the_desired_slot_is_the_first_filled()
    {
        var list = Empty(15);
        // An empty list and a null list are both accepted and take up no slot, so the helmet lands
        // in slot 0 and the medkit in slot 1.
        var kind = Kind(new(), new() { EItemType.WeldHelmet }, null, new() { EItemType.Medkit });
        var plan = RoleBackPack.FillDefaults(list, kind, SeededRandom.Create(1), skipFirstList: false);
        Assert.Equal((EItemType.WeldHelmet, 1), (list[0].m_eItemType, list[0].m_iCount));
        Assert.Equal(EItemType.Medkit, list[1].m_eItemType);
        Assert.Equal(0, plan.DesireSlotIndex);

        var again = Empty(15);
        RoleBackPack.FillDefaults(again, Kind(new() { EItemType.CaptainAxe }, new() { EItemType.Bow }, null, null), SeededRandom.Create(1), skipFirstList: true);
        // With the first list skipped, no gap is kept for its axe and the bow moves up to slot 0.
        Assert.Equal(EItemType.Bow, again[0].m_eItemType);
        Assert.DoesNotContain(again, s => s.m_eItemType == EItemType.CaptainAxe);
    }

    [Fact]
    public void Defaults_beyond_the_quick_slots_get_no_live_object_and_beyond_the_last_slot_are_dropped()
    {
        // Nine lists give one item each for eight slots: the axe and seven medkits fit, and the
        // last medkit is dropped.
        var one = new List<EItemType> { EItemType.Medkit };
        var kind = new CharacterData(true)
        {
            m_pItemZList = new() { EItemType.CaptainAxe },
            m_pItemYList = one, m_pItemWList = one, m_pItemVList = one, m_pItemUList = one, m_pItemTList = one,
            m_pItemSList = one, m_pItemRList = one, m_pItemQList = one,
        };
        var list = Empty(8);
        var plan = RoleBackPack.FillDefaults(list, kind, SeededRandom.Create(1), skipFirstList: false);
        Assert.All(list, s => Assert.False(s.IsEmpty));
        Assert.Equal(8, plan.Entries.Count);
        // Entries exist for all eight filled slots, but just slots 0 to 5 ask for a live object.
        Assert.Equal(Enumerable.Range(0, 8).Select(i => i < 6), plan.Entries.Select(e => e.NeedsLiveItem));
    }

    [Fact]
    public void Ammunition_queries_of_the_backpack()
    {
        var list = Of((EItemType.Bow, 1), (A, 12), (A, 3));
        var bow = StaticInfo.Instance.GetItemData(EItemType.Bow)!;
        var axe = StaticInfo.Instance.GetItemData(EItemType.CaptainAxe)!;
        var arrows = StaticInfo.Instance.GetItemData(A)!;
        Assert.True(RoleBackPack.HaveConsumeItemType(list, bow));
        // A weapon that uses no ammunition counts as supplied, even with an empty backpack.
        Assert.True(RoleBackPack.HaveConsumeItemType(Of((N, 0)), axe));
        Assert.False(RoleBackPack.HaveConsumeItemType(Of((EItemType.Bow, 1)), bow));
        Assert.True(RoleBackPack.ConsumeHaveOwnerItemType(list, arrows));
        // The reverse question: arrows without a weapon that fires them have no owner.
        Assert.False(RoleBackPack.ConsumeHaveOwnerItemType(Of((A, 3)), arrows));
        Assert.Equal(15, StackItem.CountOf(list, A));
    }
}
