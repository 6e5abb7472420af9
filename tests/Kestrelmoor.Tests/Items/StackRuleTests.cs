/*
 * Checks the rules for stacks in plain lists, mostly without a match: adding, picking up, moving,
 * wearing, swapping and wearing out. The lists come from the Stacks helpers as (kind, count)
 * pairs, and the results are read back in the same form. LinkedObject, RecordingOwner and
 * CollectProbe take the place of live items and roles, so a test can see when an object is
 * returned and which equip steps an owner is asked for. Stacks read their limits and endurance
 * from the static item tables, so those are set up before any stack is made.
 */
using Kestrelmoor.Tests.Data;
using Kestrelmoor.Tests.UI;
using static Kestrelmoor.Tests.Items.Stacks;

namespace Kestrelmoor.Tests.Items;

public class StackRuleTests
{
    /// <summary>
    /// The rows below rely on a bandage stack limit of 10, and they write an empty slot as (N, 0).
    /// </summary>
    private const EItemType B = EItemType.Bandage;
    private const EItemType M = EItemType.Medkit;
    private const EItemType N = EItemType.None;
    /// <summary>A kind given a stack limit of 3 for these tests.</summary>
    private const EItemType Three = EItemType.Apple;

    /// <summary>
    /// xUnit creates a new instance for each test case, so the tables are set up again before every
    /// one.
    /// </summary>
    public StackRuleTests() => Tables();

    /// <summary>
    /// Writes into the shared item table, so it must run after the tables are built and before a
    /// stack of this kind is made.
    /// </summary>
    private static void AddLimitThreeKind()
    {
        StaticInfo.Instance.m_pItemInitialData[Three] = new ItemData
        {
            m_eItemType = Three, m_sName = "Apple", m_iStackLimit = 3, m_iPickUpCount = 1, m_iEndure = 12,
        };
    }

    /// <summary>
    /// Columns: starting slots, kind and count to add, expected slots, index of the returned stack
    /// (-1 for none), units left over. In the first row 2 + 1 reaches the limit of 3, and the
    /// remaining 4 go into slot 1 together.
    /// </summary>
    public static TheoryData<(EItemType, int)[], EItemType, int, (EItemType, int)[], int, int> Adds => new()
    {
        // Limit 3 on [2, empty] adding 5: the first stack takes 1, the rest opens the empty slot above the limit.
        { new[] { (Three, 2), (N, 0) }, Three, 5, new[] { (Three, 3), (Three, 4) }, 1, 0 },
        // A same-kind stack after the first empty slot is never topped up.
        { new[] { (B, 10), (N, 0), (B, 3) }, B, 1, new[] { (B, 10), (B, 1), (B, 3) }, 1, 0 },
        // A full list: the partial stack is topped up, the rest is reported as left over.
        { new[] { (B, 7), (M, 1) }, B, 5, new[] { (B, 10), (M, 1) }, -1, 2 },
        // Zero units of a new kind still open the first empty slot.
        { new[] { (M, 1), (N, 0) }, B, 0, new[] { (M, 1), (B, 0) }, 1, 0 },
        // Merging within the limit returns the merged stack.
        { new[] { (B, 4), (N, 0) }, B, 6, new[] { (B, 10), (N, 0) }, 0, 0 },
        // Other kinds are passed over.
        { new[] { (M, 1), (M, 1), (N, 0) }, B, 3, new[] { (M, 1), (M, 1), (B, 3) }, 2, 0 },
        // An empty list has no room at all.
        { Array.Empty<(EItemType, int)>(), B, 3, Array.Empty<(EItemType, int)>(), -1, 3 },
    };

    [Theory]
    [MemberData(nameof(Adds))]
    public void Adding_units_follows_slot_order_and_stack_limits((EItemType, int)[] start, EItemType type, int count,
        (EItemType, int)[] expected, int resultIndex, int expectedLeft)
    {
        AddLimitThreeKind();
        var list = Of(start);
        var result = StackItem.AddToList(list, type, count, 0, out int left);
        Assert.Equal(expected, Contents(list));
        // AddToList returns null when units are left without a slot; the table writes that as -1.
        Assert.Equal(resultIndex, result?.m_iIndex ?? -1);
        Assert.Equal(expectedLeft, left);
    }

    /// <summary>
    /// A given endurance of 0 stands for the kind's full one, 20 for the green bow, while 7 is
    /// taken as it is. On a merge the given 99 is ignored and the target keeps its 3.
    /// </summary>
    [Fact]
    public void A_new_stack_takes_the_given_endurance_or_the_full_one_and_a_merge_keeps_the_target_s()
    {
        var list = Of((N, 0), (N, 0));
        Assert.Equal(7, StackItem.AddToList(list, EItemType.Bow, 1, 7)!.m_iEndure);
        Assert.Equal(20, StackItem.AddToList(list, EItemType.Bow_Green, 1, 0)!.m_iEndure);

        var bandages = Of((B, 2), (N, 0));
        bandages[0].m_iEndure = 3;
        Assert.Equal(3, StackItem.AddToList(bandages, B, 2, 99)!.m_iEndure);
    }

    /// <summary>
    /// Columns: starting slots, units on the ground, expected result, units left on the ground,
    /// slots afterwards.
    /// </summary>
    public static TheoryData<(EItemType, int)[], int, EPickUpResult, int, (EItemType, int)[]> PickUps => new()
    {
        // Room for all: a new stack takes the world object.
        { new[] { (M, 1), (N, 0) }, 10, EPickUpResult.Linked, 0, new[] { (M, 1), (B, 10) } },
        // Part merges, part finds no room: the world item keeps exactly what is left.
        { new[] { (B, 7), (M, 1) }, 10, EPickUpResult.Partly, 7, new[] { (B, 10), (M, 1) } },
        // No room at all: nothing changes.
        { new[] { (M, 1), (M, 1) }, 10, EPickUpResult.Full, 10, new[] { (M, 1), (M, 1) } },
    };

    [Theory]
    [MemberData(nameof(PickUps))]
    public void A_pick_up_never_leaves_a_unit_both_in_the_backpack_and_on_the_ground((EItemType, int)[] start, int worldCount,
        EPickUpResult expected, int worldLeft, (EItemType, int)[] after)
    {
        var list = Of(start);
        // The sum of carried and lying bandages must be the same before and after. In the partial
        // row 7 + 10 = 17 becomes 10 + 7.
        int before = CountOf(list) + worldCount;
        int world = worldCount;
        var result = PickUpRules.PickUp(list, B, ref world, 0, out _);

        Assert.Equal(expected, result);
        Assert.Equal(worldLeft, world);
        Assert.Equal(after, Contents(list));
        Assert.Equal(before, CountOf(list) + world);
        // A partial pick-up shows the same message as a failed one, and a complete one shows none.
        Assert.Equal(expected is EPickUpResult.Full or EPickUpResult.Partly ? "Backpack is full. Pickup failed." : null,
            PickUpRules.Message(result));
    }

    private static int CountOf(List<StackItem> list) => StackItem.CountOf(list, B);

    /// <summary>
    /// The stack already has an object, so the world object cannot be linked to it as well. The
    /// result is Merged instead of Linked, and the returned stack is the one that grew from 3 to 8.
    /// </summary>
    [Fact]
    public void Units_that_go_onto_a_stack_with_a_live_object_use_the_world_object_up()
    {
        var list = Of((B, 3), (N, 0));
        LinkedObject.On(list[0]);
        int world = 5;
        Assert.Equal(EPickUpResult.Merged, PickUpRules.PickUp(list, B, ref world, 0, out var stack));
        Assert.Same(list[0], stack);
        Assert.Equal(8, list[0].m_iCount);
    }

    /// <summary>
    /// First a single cell: the backpack's 8 bandages take 2 of the 6, and 4 stay in the box. Then
    /// the rest of the box goes to a second list, cell by cell in box order.
    /// </summary>
    [Fact]
    public void Moving_a_box_cell_or_a_whole_box_keeps_only_the_remainder_in_the_source()
    {
        var backpack = Of((B, 8), (M, 1));
        var box = Of((M, 1), (B, 6), (EItemType.AmmoArrow, 30));

        Assert.Null(TreasureBoxSlots.TakeCell(null, backpack, box[1]));
        Assert.Equal((B, 4), (box[1].m_eItemType, box[1].m_iCount));
        Assert.Equal(10, backpack[0].m_iCount);

        var roomy = Of((B, 9), (N, 0), (M, 1));
        // The result is true even though bandages and arrows stay behind, so it must not be read
        // as the box being empty.
        Assert.True(StackItem.TransferAll(null, box, roomy));
        // The medkit found the empty slot; the bandages filled the stack and kept their rest in the box;
        // the arrows found no room and stayed whole.
        Assert.Equal(new[] { (B, 10), (M, 1), (M, 1) }, Contents(roomy));
        Assert.Equal(new[] { (N, 0), (B, 3), (EItemType.AmmoArrow, 30) }, Contents(box));
    }

    /// <summary>
    /// The player gets an automatic change only within one series, as from one leather cap to a
    /// better one, while the computer also moves to a better grade of another series. An equal or
    /// lower grade is refused for both, bags are not exchanged, and weapons and medicine are never
    /// put on.
    /// </summary>
    public static TheoryData<EItemType, EItemType, bool, bool> AutoEquips => new()
    {
        // worn, new, local player answer, computer answer
        { EItemType.LeatherCap, EItemType.WeldHelmet_Green, false, true },
        { EItemType.WeldHelmet_Green, EItemType.WeldHelmet_Green, false, false },
        { EItemType.LeatherCap_Gray, EItemType.LeatherCap_Green, true, true },
        { EItemType.WeldHelmet_Blue, EItemType.WeldHelmet_Green, false, false },
        { EItemType.LightBag, EItemType.LightBag_Yellow, false, false },
        { EItemType.LeatherJacket_Yellow, EItemType.WeldHelmet_Gray, true, true },
        { EItemType.None, EItemType.SkeletonMask, true, true },
        { EItemType.None, EItemType.Bow_Yellow, false, false },
        { EItemType.None, EItemType.Medkit_Yellow, false, false },
    };

    [Theory]
    [MemberData(nameof(AutoEquips))]
    public void Automatic_equip_upgrades_within_a_series_for_the_player_and_by_grade_for_the_computer(
        EItemType worn, EItemType added, bool local, bool computer)
    {
        // The worn piece sits in slot 0, so the new one lands in slot 1 and both are in the list
        // when the question is asked.
        var list = Empty(3);
        if (worn != N) Worn(list, 0, worn);
        var stack = StackItem.AddToList(list, added, 1, 0)!;

        Assert.Equal(local, StackItem.ShouldAutoEquip(list, stack, true));
        Assert.Equal(computer, StackItem.ShouldAutoEquip(list, stack, false));

        var ai = new RecordingOwner { Local = false };
        // ShouldAutoEquip only answers, so it can be asked for both sides first; AutoEquip acts on
        // the answer, sets the flag and calls the owner.
        Assert.Equal(computer, StackItem.AutoEquip(ai, list, stack));
        Assert.Equal(computer, stack.m_bEquip);
        Assert.Equal(computer ? new[] { ("equip", added) } : Array.Empty<(string, EItemType)>(), ai.Steps);
    }

    /// <summary>
    /// The space is added at the end of the list, and the indexes run on from 15 to 19 without a
    /// gap.
    /// </summary>
    [Fact]
    public void A_bag_of_space_5_turns_15_slots_into_20_and_back()
    {
        var list = Empty(15);
        var bag = Worn(list, 0, EItemType.LightBag_Blue);
        StackItem.IncreaseBagSpace(list, bag);
        Assert.Equal(20, list.Count);
        Assert.Equal(Enumerable.Range(0, 20), list.Select(s => s.m_iIndex));

        var inExtraSlot = LinkedObject.On(list[19]);
        list[19].ItemType = B;
        list[19].m_iCount = 1;
        // A filled slot among the bag's five makes the check answer Occupied. Once it is emptied
        // the answer is Free, and for a slot that holds no bag it is NoSpace.
        Assert.Equal(EBagSpaceCheck.Occupied, StackItem.DecreaseBagSpaceCheck(list, bag));
        list[19].ItemType = N;
        Assert.Equal(1, inExtraSlot.Collected);
        Assert.Equal(EBagSpaceCheck.Free, StackItem.DecreaseBagSpaceCheck(list, bag));

        StackItem.DecreaseBagSpace(list, bag);
        Assert.Equal(15, list.Count);
        Assert.Equal(EBagSpaceCheck.NoSpace, StackItem.DecreaseBagSpaceCheck(list, list[1]));
    }

    /// <summary>
    /// The small bag gives 3 slots and the big one 5. The old space has to go before the new is
    /// added: 18 - 3 + 5 = 20, where simply adding would give 23.
    /// </summary>
    [Fact]
    public void Swapping_a_worn_bag_for_a_bigger_one_in_the_lobby_ends_at_the_base_plus_the_new_space()
    {
        var list = Empty(15);
        var small = Worn(list, 0, EItemType.LightBag);
        StackItem.IncreaseBagSpace(list, small);
        Assert.Equal(18, list.Count);

        var big = list[1];
        big.ItemType = EItemType.LightBag_Blue;
        big.m_iCount = 1;
        // A null owner is the lobby case: flags and slots change, but there is no role to run
        // equip steps on.
        Assert.True(StackItem.ToggleEquip(big, list, null));
        Assert.Equal(20, list.Count);
        Assert.True(big.m_bEquip);
        Assert.False(small.m_bEquip);
    }

    /// <summary>
    /// A refusal must leave everything as it was: both flags, the 20 slots and an owner who was
    /// asked for nothing.
    /// </summary>
    [Fact]
    public void Taking_off_a_bag_with_supplies_in_its_slots_is_refused_with_the_message_for_2_s()
    {
        using var f = new UiFixture();
        var list = Empty(15);
        var bag = Worn(list, 0, EItemType.LightBag_Blue);
        StackItem.IncreaseBagSpace(list, bag);
        // Index 18 is one of the bag's slots, 15 to 19, so taking the bag off would lose these
        // bandages.
        list[18].ItemType = B;
        list[18].m_iCount = 2;
        var other = list[1];
        other.ItemType = EItemType.LightBag_Yellow;
        other.m_iCount = 1;

        var warned = new List<StackItem>();
        void OnWarn(List<StackItem> l, StackItem s) => warned.Add(s);
        // The event is static and outlives this test, so the handler is removed in the finally
        // block even when an assertion fails.
        StackItem.BagSlotsOccupied += OnWarn;
        var owner = new RecordingOwner { Local = true };
        try
        {
            Assert.False(StackItem.ToggleEquip(bag, list, owner));
            Assert.Equal("There are supplies in the backpack grid.", f.Ui.PopMessageText);
            f.Host.RunSeconds(1.9f);
            Assert.True(f.Ui.IsPopMessageShowing);
            f.Host.RunSeconds(0.2f);
            Assert.False(f.Ui.IsPopMessageShowing);

            // Putting on another bag would take the worn one off: refused the same way.
            Assert.False(StackItem.ToggleEquip(other, list, owner));
            Assert.True(f.Ui.IsPopMessageShowing);
        }
        finally
        {
            StackItem.BagSlotsOccupied -= OnWarn;
        }

        Assert.Empty(owner.Steps);
        // Both refusals report the worn bag, also the second one, where the other bag was the one
        // touched.
        Assert.Equal(new[] { bag, bag }, warned);
        Assert.True(bag.m_bEquip);
        Assert.False(other.m_bEquip);
        Assert.Equal(20, list.Count);
    }

    /// <summary>
    /// The cap loses its flag when the helmet goes on, but the owner gets no unequip call for it:
    /// the recorded steps name only the helmet.
    /// </summary>
    [Fact]
    public void Toggling_in_a_match_runs_the_owner_s_steps_and_takes_other_pieces_of_the_slot_off()
    {
        using var f = new UiFixture();
        var list = Empty(6);
        var cap = Worn(list, 0, EItemType.LeatherCap);
        var helmet = list[1];
        helmet.ItemType = EItemType.WeldHelmet;
        helmet.m_iCount = 1;
        var owner = new RecordingOwner { Local = true };

        Assert.True(StackItem.ToggleEquip(helmet, list, owner));
        Assert.True(helmet.m_bEquip);
        Assert.False(cap.m_bEquip);
        Assert.Equal(TextFormatter.Format("{0} equip successfully", helmet.m_pItemData!.m_sName), f.Ui.PopMessageText);

        Assert.True(StackItem.ToggleEquip(helmet, list, owner));
        Assert.False(helmet.m_bEquip);
        Assert.Equal(new[] { ("equip", EItemType.WeldHelmet), ("unequip", EItemType.WeldHelmet) }, owner.Steps);
        // An empty slot cannot be toggled.
        Assert.False(StackItem.ToggleEquip(list[2], list, owner));
    }

    /// <summary>
    /// Kind, count, item data and live object change places, and the object's link back follows to
    /// its new stack. Index and owner flag belong to the slot and stay.
    /// </summary>
    [Fact]
    public void Swap_moves_contents_and_objects_but_keeps_indexes_and_owner_flags()
    {
        var backpack = Of((B, 4), (N, 0));
        var depository = Of((N, 0), (N, 0), (M, 1));
        backpack[0].m_bOwnerIsBackPack = true;
        var obj = LinkedObject.On(backpack[0]);

        StackItem.Swap(backpack[0], depository[2]);

        Assert.Equal((M, 1), (backpack[0].m_eItemType, backpack[0].m_iCount));
        Assert.Equal((B, 4), (depository[2].m_eItemType, depository[2].m_iCount));
        Assert.Same(depository[2].m_pItemData, StaticInfo.Instance.GetItemData(B));
        Assert.Equal((0, 2), (backpack[0].m_iIndex, depository[2].m_iIndex));
        Assert.True(backpack[0].m_bOwnerIsBackPack);
        Assert.False(depository[2].m_bOwnerIsBackPack);
        Assert.Same(depository[2], obj.m_pStackItem);
        Assert.Null(backpack[0].m_pItem);
        // A null stack is accepted and must not throw.
        StackItem.Swap(null, backpack[1]);
    }

    /// <summary>
    /// In the rows 1 stands for a slot with a medkit and 0 for an empty one. A list without slots
    /// has no free one.
    /// </summary>
    [Theory]
    [InlineData(new int[0], false)]
    [InlineData(new[] { 1, 1, 1 }, false)]
    [InlineData(new[] { 1, 0, 1 }, true)]
    [InlineData(new[] { 0 }, true)]
    public void A_free_slot_is_found_anywhere_in_the_list(int[] filled, bool expected)
    {
        var list = Of(filled.Select(f => f == 1 ? (M, 1) : (N, 0)).ToArray());
        Assert.Equal(expected, StackItem.HasEmptySlot(list));
    }

    /// <summary>
    /// A negative amount takes the whole stack, as does any amount at or above the count; 2 from 5
    /// leaves 3. An emptied stack also loses its data, equipped flag and endurance.
    /// </summary>
    [Theory]
    [InlineData(-1, 5, 0, EItemType.None)]
    [InlineData(2, 5, 3, EItemType.Bandage)]
    [InlineData(5, 5, 0, EItemType.None)]
    [InlineData(7, 5, 0, EItemType.None)]
    public void Removing_units_empties_a_stack_in_place_once_none_is_left(int take, int count, int left, EItemType type)
    {
        var list = Of((B, count));
        var s = list[0];
        s.m_bEquip = true;
        var obj = LinkedObject.On(s);
        s.RemoveUnits(take);

        Assert.Equal((type, left), (s.m_eItemType, s.m_iCount));
        if (type == EItemType.None)
        {
            Assert.Null(s.m_pItemData);
            Assert.False(s.m_bEquip);
            Assert.Equal(0, s.m_iEndure);
        }
        // Detaching the object is the item's own step.
        Assert.Equal(0, obj.Collected);
    }

    /// <summary>
    /// Fixes the order inside the setter: the object is returned first and the equipped flag
    /// cleared afterwards, so the object can still see during its return that it was worn.
    /// </summary>
    [Fact]
    public void Emptying_a_slot_returns_its_object_while_it_still_reads_as_equipped()
    {
        var list = Of((EItemType.LeatherJacket, 1));
        var s = list[0];
        s.m_bEquip = true;
        bool equippedWhileCollected = false;
        var obj = new CollectProbe(() => equippedWhileCollected = s.m_bEquip) { m_pStackItem = s };
        s.m_pItem = obj;

        s.ItemType = EItemType.None;
        Assert.True(equippedWhileCollected);
        Assert.False(s.m_bEquip);
        Assert.Null(s.m_pItem);
        Assert.Null(obj.m_pStackItem);
    }

    /// <summary>
    /// Unlike LinkedObject it clears no links itself, so the null links checked above are the
    /// setter's own work.
    /// </summary>
    private sealed class CollectProbe(Action onCollect) : IStackItemObject
    {
        public StackItem? m_pStackItem { get; set; }
        public void CollectInBackPack() => onCollect();
    }

    /// <summary>
    /// The warning comes at the first whole number at or below 30 percent: 6 of 20, 4 of 15 because
    /// 4.5 is passed, and 3 of 10. With an endurance of 1 the first use breaks the item, so no
    /// warning is given, which the table writes as -1.
    /// </summary>
    [Theory]
    [InlineData(20, 6)]
    [InlineData(15, 4)]
    [InlineData(10, 3)]
    [InlineData(1, -1)]
    public void Wear_warns_once_at_30_percent_and_breaks_at_zero(int full, int warnedAt)
    {
        AddLimitThreeKind();
        // Must be set before the stack is made, because Of copies the full endurance into it.
        StaticInfo.Instance.m_pItemInitialData[Three].m_iEndure = full;
        var s = Of((Three, 1))[0];
        var warnings = new List<int>();
        int uses = 0;
        EWearResult r;
        // Each use takes one point, so the loop ends after exactly as many uses as the full
        // endurance.
        do
        {
            r = s.Wear();
            uses++;
            if (r == EWearResult.BadlyDamaged) warnings.Add(s.m_iEndure);
        } while (r != EWearResult.Broke);

        Assert.Equal(full, uses);
        Assert.Equal(warnedAt < 0 ? Array.Empty<int>() : new[] { warnedAt }, warnings);
        // An empty slot has nothing to wear out and answers None.
        Assert.Equal(EWearResult.None, new StackItem(0).Wear());
    }

    /// <summary>
    /// The caller passes the item's name in; only the sentence around it follows the language.
    /// Ordinary wear gives no message.
    /// </summary>
    [Fact]
    public void Wear_messages_name_the_item_in_the_current_language()
    {
        Tables();
        Assert.Equal("Your Bow broke!", StackItem.WearMessage(EWearResult.Broke, "Bow"));
        Assert.Equal("Your Bow is badly damaged.", StackItem.WearMessage(EWearResult.BadlyDamaged, "Bow"));
        Assert.Null(StackItem.WearMessage(EWearResult.Worn, "Bow"));
        GameDataFixture.InChinese(_ => Assert.Equal("弓已损坏", StackItem.WearMessage(EWearResult.Broke, "弓")));
    }
}
