/*
 * Checks treasure boxes, role life, skill casting, item placement and drops, mostly by calling
 * rule classes with plain values and comparing what comes back. The box tests build stacks with
 * helpers imported from Stacks, move them in and out of one box, and read the cells of both sides
 * afterwards. The skill tests go through a helper that pairs a table of limits with a dictionary
 * of current skills, so a case can vary either side alone. The last class needs a running match:
 * it spawns two roles in a world and watches the round end time as they go down.
 */
using Kestrelmoor.Platform;
using static Kestrelmoor.Tests.Items.Stacks;

namespace Kestrelmoor.Tests.Items;

public class TreasureBoxAndLifeTests
{
    /// <summary>
    /// Marks an empty cell in the stack lists below, so that (N, 0) holds a position and the next
    /// stack lands one index later.
    /// </summary>
    private const EItemType N = EItemType.None;

    /// <summary>
    /// xUnit makes a new instance of the class for every test case, so Tables() runs again ahead of
    /// each one.
    /// </summary>
    public TreasureBoxAndLifeTests() => Tables();

    [Fact]
    public void A_box_has_15_slots_and_grows_to_a_20_slot_backpack_with_its_layout()
    {
        var box = TreasureBoxSlots.Create();
        Assert.Equal(15, box.Count);
        Assert.Equal(120f, TreasureBoxSlots.Lifetime);

        var backpack = Empty(20);
        Worn(backpack, 0, EItemType.LightBag_Blue);
        backpack[3].ItemType = EItemType.Bow;
        backpack[3].m_iCount = 1;
        // An endurance of 2 is far from the 20 expected later, so a fill that copied the old value
        // would fail the test.
        backpack[3].m_iEndure = 2;
        // Index 19 lies beyond the 15 slots the box starts with, so this stack arrives only if the
        // box really grows.
        backpack[19].ItemType = EItemType.AmmoArrow;
        backpack[19].m_iCount = 17;

        TreasureBoxSlots.FillFromStacks(box, backpack);

        Assert.Equal(20, box.Count);
        // Indexes must run 0 to 19 without a gap, including the five slots added during the fill.
        Assert.Equal(Enumerable.Range(0, 20), box.Select(s => s.m_iIndex));
        Assert.Equal(Contents(backpack), Contents(box));
        // Worn state is not carried; endurance is full again.
        Assert.False(box[0].m_bEquip);
        Assert.Equal(20, box[3].m_iEndure);
        Assert.False(TreasureBoxSlots.IsEmpty(box));
    }

    [Fact]
    public void A_reused_box_starts_empty_even_when_the_new_backpack_is_shorter()
    {
        var box = TreasureBoxSlots.Create();
        var big = Empty(20);
        // The medkit sits at 18, beyond the end of the one-stack backpack used next. A refill that
        // touched only the new backpack's cells would leave it behind.
        big[18].ItemType = EItemType.Medkit;
        big[18].m_iCount = 1;
        TreasureBoxSlots.FillFromStacks(box, big);

        var small = Of((EItemType.Bandage, 3));
        TreasureBoxSlots.FillFromStacks(box, small);

        // The box keeps its 20 slots after the shorter fill; it is cleared, not shrunk.
        Assert.Equal(20, box.Count);
        Assert.Equal((EItemType.Bandage, 3), (box[0].m_eItemType, box[0].m_iCount));
        Assert.All(box.Skip(1), s => Assert.True(s.IsEmpty));
    }

    [Fact]
    public void Taking_the_last_stack_empties_the_box_and_taking_all_leaves_what_does_not_fit()
    {
        var box = TreasureBoxSlots.Create();
        TreasureBoxSlots.FillFromStacks(box, Of((N, 0), (EItemType.Bow_Green, 1)));
        var backpack = Empty(2);
        // The taker is null here, so taking a single cell has to work without an owner. The bow
        // sits in box[1] because an empty cell precedes it.
        var got = TreasureBoxSlots.TakeCell(null, backpack, box[1]);
        Assert.Equal(20, got!.m_iEndure);
        Assert.True(TreasureBoxSlots.IsEmpty(box));

        TreasureBoxSlots.FillFromStacks(box, Of((EItemType.Medkit, 1), (EItemType.Bow, 1), (EItemType.Syringe, 1)));
        // Two free cells meet three stacks: Medkit goes to cell 1, Bow to cell 2, and Syringe
        // finds no room.
        var small = Of((EItemType.Bandage, 1), (N, 0), (N, 0));
        var owner = new RecordingOwner { Local = false };
        StackItem.TransferAll(owner, box, small);
        Assert.Equal(new[] { EItemType.Bandage, EItemType.Medkit, EItemType.Bow }, small.Select(s => s.m_eItemType));
        // The stack left over stays at its own index, 2; the box does not move it up to the front.
        Assert.Equal(EItemType.Syringe, box[2].m_eItemType);
        Assert.False(TreasureBoxSlots.IsEmpty(box));
    }

    [Fact]
    public void Taking_all_equips_a_better_piece_for_a_computer_controlled_taker()
    {
        var box = TreasureBoxSlots.Create();
        TreasureBoxSlots.FillFromStacks(box, Of((EItemType.WeldHelmet_Purple, 1)));
        var backpack = Empty(3);
        Worn(backpack, 0, EItemType.LeatherCap);
        var owner = new RecordingOwner { Local = false };
        StackItem.TransferAll(owner, box, backpack);
        // The helmet lands in cell 1 because the worn cap holds cell 0. The owner must have
        // recorded exactly one step, the equip, so any extra callback during the transfer would
        // break the next check.
        Assert.True(backpack[1].m_bEquip);
        Assert.Equal(new[] { ("equip", EItemType.WeldHelmet_Purple) }, owner.Steps);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_random_fill_holds_each_kind_at_most_once(int seed)
    {
        var box = TreasureBoxSlots.Create();
        TreasureBoxSlots.FillRandom(box, 3, new List<EItemType> { N, EItemType.Bandage }, SeededRandom.Create(seed));
        var filled = box.Where(s => !s.IsEmpty).ToList();
        // The pool holds one real kind besides the empty one, so at most one slot can be filled.
        // No filled slot is also a valid outcome, which is why the check is an upper bound.
        Assert.True(filled.Count <= 1);
        Assert.All(filled, s => Assert.Equal((EItemType.Bandage, 10), (s.m_eItemType, s.m_iCount)));
        // Wherever in the sequence the bandage is drawn, it must end up in the first slot, with no
        // empty slot before it.
        if (filled.Count == 1) Assert.Same(box[0], filled[0]);

        TreasureBoxSlots.FillRandom(box, 20, new List<EItemType> { EItemType.Bow, EItemType.Medkit, EItemType.AmmoArrow }, SeededRandom.Create(seed));
        Assert.Equal(20, box.Count);
        var kinds = box.Where(s => !s.IsEmpty).Select(s => s.m_eItemType).ToList();
        // Equal distinct and total counts mean that no kind was placed twice, even though 20 slots
        // are asked for and the pool has three kinds.
        Assert.Equal(kinds.Distinct().Count(), kinds.Count);
        Assert.Contains(EItemType.AmmoArrow, kinds);
    }

    /// <summary>
    /// The first flag needs the health afterwards to be under half the maximum; the second also
    /// needs the health before to be above half. With a maximum of 200, a hit from 200 to 90 sets
    /// both, 90 to 60 sets the first alone, and 200 to exactly 100 sets none. A hit from 100 to 99
    /// knocks down without the second flag, because 100 is not above half. The third follows the
    /// head layer, but not when the hit leaves the role at half health.
    /// </summary>
    public static TheoryData<float, float, float, float, bool, RoleHitCount> Hits => new()
    {
        // health and maximum before, after; head layer; counts
        { 200f, 200f, 90f, 200f, false, new RoleHitCount(true, true, false) },
        { 200f, 200f, 90f, 200f, true, new RoleHitCount(true, true, true) },
        { 90f, 200f, 60f, 200f, false, new RoleHitCount(true, false, false) },
        { 200f, 200f, 100f, 200f, true, default },
        { 100f, 200f, 99f, 200f, false, new RoleHitCount(true, false, false) },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void A_hit_below_half_health_knocks_a_role_down_and_counts_once_for_the_attacker(float h0, float m0, float h1, float m1, bool head,
        RoleHitCount expected)
    {
        Assert.Equal(expected, RoleLifeRules.CountHit(h0, m0, h1, m1, head));
    }

    /// <summary>
    /// The rows fix the order of precedence: a role that has not fallen stands, a wholly fallen
    /// team dies even while someone is being helped, and after that help decides between
    /// BeingHelped and Bleeds.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, EFallenStep.Standing)]
    [InlineData(true, true, false, EFallenStep.Dies)]
    [InlineData(true, true, true, EFallenStep.Dies)]
    [InlineData(true, false, false, EFallenStep.Bleeds)]
    [InlineData(true, false, true, EFallenStep.BeingHelped)]
    public void The_fallen_step(bool fallen, bool wholeTeam, bool helped, EFallenStep expected)
        => Assert.Equal(expected, RoleLifeRules.FallenStep(fallen, wholeTeam, helped));

    [Fact]
    public void A_fallen_role_bleeds_4_health_per_second()
    {
        float health = 80f;
        // Sixty steps of 1/60 s add up to one second, so 80 falls to 76. The comparison allows for
        // the rounding that builds up over the steps.
        for (int i = 0; i < 60; i++) health = RoleLifeRules.Bleed(health, 1f / 60f);
        Assert.Equal(76f, health, 3);
    }

    /// <summary>
    /// The empty team must give false, although a plain "all are down" test over no members would
    /// give true.
    /// </summary>
    [Theory]
    [InlineData(new[] { true, true, true }, true)]
    [InlineData(new[] { true, false, true }, false)]
    [InlineData(new[] { true }, true)]
    [InlineData(new bool[0], false)]
    public void A_team_dies_when_every_member_is_down(bool[] fallen, bool expected)
        => Assert.Equal(expected, RoleLifeRules.WholeTeamFallen(fallen, f => f));

    [Fact]
    public void Revival_round_end_and_control_times()
    {
        Assert.Equal(9f, RoleLifeRules.ReviveDelay);
        Assert.Equal(3f, RoleLifeRules.PlayerDeathRoundTime);
        Assert.Equal(6.5f, RoleLifeRules.HelpUpLoseControlTime);
    }
}

public class RoleMagicTests
{
    private static (Dictionary<ESkillGroup, Magic> Current, Dictionary<ESkillGroup, Magic> Table) Skills(int limit, int live, float readyAt)
    {
        var kind = new CharacterData();
        // The instance is discarded because the constructor is called for its effect: it enters
        // the skill, with its limit, in the dictionary of the kind, which is returned below as the
        // table.
        _ = new Magic(kind, ESkillGroup.HealCircle, "", 10f, limit);
        var current = new Dictionary<ESkillGroup, Magic> { [ESkillGroup.HealCircle] = new Magic(ESkillGroup.HealCircle, readyAt, 0) };
        for (int i = 0; i < live; i++) current[ESkillGroup.HealCircle].m_pMagicUnitList!.Add(new object());
        return (current, kind.m_pMagicDict!);
    }

    /// <summary>
    /// The checks run at time 10. A skill ready at 13.7 has 3.7 s left and the message says 3, so
    /// the fraction is dropped. A limit of 0 means no limit, as five live units still allow a cast,
    /// while two units under a limit of 2 refuse it. Lost control refuses without a message.
    /// </summary>
    public static TheoryData<int, int, float, bool, bool, string?, float, bool> Checks => new()
    {
        // limit, live units, ready at, lose control, may cast, message, seconds, forced
        { 0, 5, 0f, false, true, null, 0f, false },
        { 2, 1, 0f, false, true, null, 0f, false },
        { 2, 2, 0f, false, false, "Can't have more", 2f, false },
        { 0, 0, 13.7f, false, false, "Skills in CD, 3 complete after seconds", 1f, true },
        { 0, 0, 0f, true, false, null, 0f, false },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void A_skill_needs_its_cool_down_over_control_and_room_for_a_unit(int limit, int live, float readyAt, bool loseControl,
        bool mayCast, string? message, float seconds, bool forced)
    {
        Kestrelmoor.Tests.Data.GameDataFixture.Build();
        var (current, table) = Skills(limit, live, readyAt);
        var refusal = RoleMagicRules.Check(current, table, ESkillGroup.HealCircle, 10f, loseControl, showMessage: true);
        // A null result means the skill may be cast; a refusal carries the text, how long it shows
        // and whether it is forced.
        Assert.Equal(mayCast, refusal == null);
        if (refusal is { } r) Assert.Equal((message, seconds, forced), (r.Message, r.Duration, r.Forced));

        // With messages off the text must be absent, whether the check refuses or not.
        var quiet = RoleMagicRules.Check(current, table, ESkillGroup.HealCircle, 10f, loseControl, showMessage: false);
        Assert.Null(quiet?.Message);
    }

    [Fact]
    public void Without_current_skills_nothing_is_cast_and_the_buttons_hide()
    {
        Assert.NotNull(RoleMagicRules.Check(null, null, ESkillGroup.HealCircle, 0f, false, true));
        Assert.Null(RoleMagicRules.Check(null, null, ESkillGroup.HealCircle, 0f, false, true)!.Value.Message);
        Assert.Equal(new[] { false, false, false, false }, RoleMagicRules.ButtonsShown(0));
        Assert.Equal(new[] { true, true, false, false }, RoleMagicRules.ButtonsShown(2));
        // Five is more than the four buttons, and the result is null, not a list cut to four.
        Assert.Null(RoleMagicRules.ButtonsShown(5));
        Assert.Equal(ESkillGroup.None, RoleMagicRules.SkillOfButton(null, 0));
    }

    [Fact]
    public void A_skill_button_takes_the_first_skill_at_its_position()
    {
        // Jet and HealCircle both hold position 1; the one added first, Jet, is expected. Barrage
        // is added second but holds position 0, so the button follows the stored position and not
        // the order of entry.
        var current = new Dictionary<ESkillGroup, Magic>
        {
            [ESkillGroup.Jet] = new Magic(ESkillGroup.Jet, 0f, 1),
            [ESkillGroup.Barrage] = new Magic(ESkillGroup.Barrage, 0f, 0),
            [ESkillGroup.HealCircle] = new Magic(ESkillGroup.HealCircle, 0f, 1),
        };
        Assert.Equal(ESkillGroup.Barrage, RoleMagicRules.SkillOfButton(current, 0));
        Assert.Equal(ESkillGroup.Jet, RoleMagicRules.SkillOfButton(current, 1));
        Assert.Equal(ESkillGroup.None, RoleMagicRules.SkillOfButton(current, 3));
    }
}

public class ItemPlacementTests
{
    /// <summary>
    /// The slot depends on family and index, and for medicine on the asset too: at index 1 a Medkit
    /// hangs on the back while a Bandage is hidden. Index 5 still hangs and index 6 does not.
    /// </summary>
    [Theory]
    [InlineData(ERootItemType.Primary, EItemType.Bow, 0, EHangSlot.BackPack0)]
    [InlineData(ERootItemType.Melee, EItemType.CaptainAxe, 2, EHangSlot.RightLegSlot0)]
    [InlineData(ERootItemType.Shield, EItemType.None, 5, EHangSlot.RightLegSlot1)]
    [InlineData(ERootItemType.Medicine, EItemType.Medkit, 1, EHangSlot.BackPack0)]
    [InlineData(ERootItemType.Medicine, EItemType.Bandage, 1, EHangSlot.Hidden)]
    [InlineData(ERootItemType.Ammo, EItemType.AmmoArrow, 1, EHangSlot.Hidden)]
    [InlineData(ERootItemType.Equip, EItemType.WeldHelmet, 3, EHangSlot.Hidden)]
    // Beyond the quick slots everything hangs hidden, whatever its family.
    [InlineData(ERootItemType.Primary, EItemType.Bow, 6, EHangSlot.Hidden)]
    [InlineData(ERootItemType.Medicine, EItemType.Medkit, 9, EHangSlot.Hidden)]
    public void Items_hang_by_family_and_slot(ERootItemType root, EItemType asset, int index, EHangSlot expected)
    {
        Assert.Equal(expected, ItemPlacement.SlotOf(root, asset, index));
        // The pose is reset for every visible slot and left alone for Hidden, so both answers must
        // change together if a slot is added.
        Assert.Equal(expected != EHangSlot.Hidden, ItemPlacement.ResetsPose(expected));
    }

    [Theory]
    [InlineData(ERootItemType.Primary, false, true, true, true)]
    [InlineData(ERootItemType.Throw, false, true, true, true)]
    [InlineData(ERootItemType.Melee, false, false, true, true)]
    [InlineData(ERootItemType.Shield, false, false, false, false)]
    [InlineData(ERootItemType.Medicine, false, true, false, false)]
    public void The_hud_shows_the_controls_of_the_item_in_hand(ERootItemType root, bool aim, bool normal, bool c, bool h)
        => Assert.Equal(new ItemHudControls(aim, normal, c, h), ItemPlacement.HudOf(root));

    /// <summary>
    /// Null differs from the all-false set that Shield gives: null leaves the controls as they are,
    /// while all-false switches them off.
    /// </summary>
    [Theory]
    [InlineData(ERootItemType.None)]
    [InlineData(ERootItemType.Ammo)]
    [InlineData(ERootItemType.Equip)]
    [InlineData(ERootItemType.Raw)]
    public void Families_without_controls_change_nothing(ERootItemType root) => Assert.Null(ItemPlacement.HudOf(root));

    /// <summary>
    /// The first source not playing is chosen, so { true, false, false } gives 1. When all are busy
    /// the last index is taken, and with no sources the result is -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { true, true }, 1)]
    [InlineData(new[] { false, true }, 0)]
    [InlineData(new[] { true, false, false }, 1)]
    [InlineData(new bool[0], -1)]
    public void A_free_sound_source_plays_the_next_clip(bool[] playing, int expected)
        => Assert.Equal(expected, ItemPlacement.SourceFor(playing));

    /// <summary>
    /// The limit is inclusive: 2429 still waits 1 s, 2430 already 0.3 s.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(2429, 1f)]
    [InlineData(2430, 0.3f)]
    [InlineData(9000, 0.3f)]
    public void Drop_platforms_give_way_faster_at_the_top_of_the_ladder(int score, float delay)
    {
        Assert.Equal(delay, DropRules.ReleaseDelay(score), 4);
        Assert.Equal(0.7f, DropRules.PlatformDestroyTime);
    }

    [Fact]
    public void A_magnet_pickup_closes_a_share_of_the_gap_and_is_collected_within_a_metre()
    {
        var player = new System.Numerics.Vector3(0f, 0f, 0f);
        var near = new System.Numerics.Vector3(0.9f, 0f, 0f);
        Assert.True(DropRules.MagnetStep(ref near, player, 25f, 0.1f));

        var far = new System.Numerics.Vector3(3f, 0f, 0f);
        Assert.False(DropRules.MagnetStep(ref far, player, 25f, 0.1f));
        // One step moves the pickup from 3 to 1.5, half the gap, and writes the position back
        // through the ref argument. It returns false because the pickup is not collected yet.
        Assert.Equal(1.5f, far.X, 4);

        var outside = new System.Numerics.Vector3(6f, 0f, 0f);
        Assert.False(DropRules.MagnetStep(ref outside, player, 25f, 0.1f));
        // At a distance of 6 the pickup is out of reach and its position must stay exactly as it
        // was.
        Assert.Equal(6f, outside.X);
    }
}

public class PlayerDeathRoundTimeTests
{
    [Theory]
    [InlineData(120f, 3f)]   // plenty left: the round runs out 3 s after the player's death
    [InlineData(1.5f, 1.5f)] // less than 3 s left: the death never lengthens the round
    public void The_local_players_death_cuts_the_round_to_at_most_three_seconds(float left, float expected)
    {
        using var world = new ItemWorld();
        var player = world.Spawn(StaticInfo.PlayerId, ETeam.TeamA, new System.Numerics.Vector3(0f, 0f, 0f));
        var mate = world.Spawn(-1, ETeam.TeamA, new System.Numerics.Vector3(3f, 0f, 0f));
        world.Match.m_fRoundEndTime = left;
        // The mate goes down first to show that a team member without the player's id leaves the
        // round end alone; only then does the player's own death cut it to the smaller of the time
        // left and 3 s.
        mate.SetToInactive();
        Assert.Equal(left, world.Match.m_fRoundEndTime);
        player.SetToInactive();
        Assert.Equal(expected, world.Match.m_fRoundEndTime, 3);
    }
}
