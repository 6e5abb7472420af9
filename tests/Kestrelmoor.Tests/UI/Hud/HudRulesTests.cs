/*
 * Checks the HUD's display rules as plain functions, mostly with tables of input and expected
 * output and without a scene or a host. They turn health, cool-downs, slot numbers, button names
 * and item stacks into fills, buttons, orders and texts. The quick-slot tests build the item data
 * first, because the slot text depends on the kind of item. The last test covers MateBarMap, which
 * does keep state between calls.
 */
using Kestrelmoor.Tests.Data;

namespace Kestrelmoor.Tests.UI.Hud;

public class HudRulesTests
{
    /// <summary>
    /// Standing, the fill is the health above half over half the maximum: (75 - 50) / 50 = 0.5.
    /// Fallen, it is the health over that half: 25 / 50 = 0.5. With the whole bar it is simply 50 /
    /// 100.
    /// </summary>
    [Theory]
    [InlineData(75f, 100f, false, false, 0.5f)]   // standing: the upper half
    [InlineData(25f, 100f, true, false, 0.5f)]    // fallen: the lower half
    [InlineData(100f, 100f, false, false, 1f)]
    [InlineData(50f, 100f, true, false, 1f)]
    [InlineData(50f, 100f, false, true, 0.5f)]    // endless and flag modes: the whole bar
    [InlineData(10f, 0f, false, false, 0f)]       // no maximum: an empty bar, never a division by zero
    public void The_health_bar_shows_one_half_at_a_time(float health, float max, bool fallen, bool whole, float fill)
        => Assert.Equal(fill, HudRules.HealthFill(health, max, fallen, whole), 4);

    [Theory]
    [InlineData(0, ERoleButton.Z)]
    [InlineData(1, ERoleButton.Y)]
    [InlineData(2, ERoleButton.X)]
    [InlineData(3, ERoleButton.W)]
    [InlineData(4, ERoleButton.U)]
    [InlineData(5, ERoleButton.T)]
    [InlineData(6, ERoleButton.None)]
    [InlineData(-1, ERoleButton.None)]
    public void Slots_0_to_5_go_to_Z_Y_X_W_U_T(int slot, ERoleButton button) => Assert.Equal(button, HudRules.SlotButton(slot));

    /// <summary>
    /// What follows the first underscore must be the name of a real order. None and End are refused
    /// although they look like names, and so is 3, which an enum parse would otherwise accept as a
    /// number.
    /// </summary>
    [Theory]
    [InlineData("X_Assault", true, ECommand.Assault)]
    [InlineData("X_FollowMe", true, ECommand.FollowMe)]
    [InlineData("_Cure", true, ECommand.Cure)]
    [InlineData("X_StopAssault", true, ECommand.StopAssault)]
    [InlineData("Assault", false, ECommand.None)]
    [InlineData("X_None", false, ECommand.None)]
    [InlineData("X_End", false, ECommand.None)]
    [InlineData("X_3", false, ECommand.None)]
    [InlineData("X_B_Stand", false, ECommand.None)]
    [InlineData("X_", false, ECommand.None)]
    public void An_order_button_names_its_order_after_the_first_underscore(string name, bool ok, ECommand command)
    {
        Assert.Equal(ok, HudRules.TryParseCommand(name, out var parsed));
        Assert.Equal(command, parsed);
    }

    /// <summary>
    /// (12 - 7) / 10 = 0.5. Once the skill is ready the result goes below zero and is not clamped,
    /// as (5 - 7) / 10 = -0.2 shows, so a caller must treat zero or less as ready.
    /// </summary>
    [Theory]
    [InlineData(12f, 10f, 7f, 0.5f)]
    [InlineData(7f, 10f, 7f, 0f)]     // ready exactly now: 0, the image hides
    [InlineData(5f, 10f, 7f, -0.2f)]
    [InlineData(12f, 0f, 7f, 0f)]     // no cool-down length
    public void A_skill_fill_is_the_time_left_over_the_cool_down(float readyAt, float length, float now, float fill)
        => Assert.Equal(fill, HudRules.SkillFill(readyAt, length, now), 4);

    /// <summary>
    /// The columns are a label for failures, type, count, worn, visible and text. A lone consumable
    /// shows no number, while one that has run out shows 0 and is not visible.
    /// </summary>
    public static TheoryData<string, EItemType, int, bool, bool, string> Slots => new()
    {
        { "a single consumable", EItemType.Bandage, 1, false, true, "" },
        { "a stack of consumables", EItemType.Bandage, 3, false, true, "3" },
        { "no consumables left", EItemType.Bandage, 0, false, false, "0" },
        { "an empty slot", EItemType.None, 0, false, false, "" },
        { "arrows", EItemType.AmmoArrow, 20, false, true, "20" },
        { "a worn helmet", EItemType.LeatherCap, 1, true, true, "Head" },
        { "a helmet in the bag", EItemType.LeatherCap, 1, false, true, "" },
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public void A_quick_slot_shows_count_endurance_or_body_slot(string what, EItemType type, int count, bool equip, bool visible, string text)
    {
        GameDataFixture.Build();
        var stack = new StackItem(0, type, count, 0) { m_bEquip = equip };
        // An empty slot is built with the constructor that takes the slot alone, not as a stack of
        // type None.
        if (type == EItemType.None) stack = new StackItem(0);
        var view = HudRules.SlotOf(stack, null);
        // Uses True instead of Equal because it takes a message, which names the failing case.
        Assert.True(visible == view.Visible, what);
        Assert.Equal(text, view.Text);
    }

    [Theory]
    [InlineData(EItemType.Bandage, "0/42")]   // a weapon that uses up another stack: magazine, then the backpack's total
    [InlineData(EItemType.AmmoArrow, "")]      // a bow shows no count
    public void A_weapon_without_a_live_item_shows_an_empty_magazine_then_the_backpacks_ammunition(EItemType ammo, string text)
    {
        GameDataFixture.Build();
        var stack = new StackItem(0, EItemType.CaptainAxe, 1, 0);
        // Replaces the item data so that the same weapon can use up either kind of ammunition.
        stack.m_pItemData = new ItemData { m_eItemType = EItemType.CaptainAxe, m_eConsumeItemType = ammo };
        // The ammunition lies in two stacks, 30 + 12 = 42, and the medkits must not be counted.
        // The weapon has no live item, so the magazine reads 0.
        var pack = new List<StackItem> { stack, new(1, ammo, 30, 0), new(2, ammo, 12, 0), new(3, EItemType.Medkit, 5, 0) };
        var view = HudRules.SlotOf(stack, pack);
        Assert.True(view.Visible);
        Assert.Equal(text, view.Text);
    }

    [Fact]
    public void Mates_take_the_first_free_bar_whatever_their_ids_and_the_fourth_gets_none()
    {
        var bars = new MateBarMap<string>(3);
        string partner = "partner -1", ally = "ally 20001", third = "mate 2", fourth = "mate 3";
        Assert.Equal(0, bars.BarOf(partner));
        Assert.Equal(1, bars.BarOf(ally));
        // Asking again for a mate who already has a bar returns the same bar and uses up no other,
        // so bar 2 is still free for the third.
        Assert.Equal(0, bars.BarOf(partner));
        Assert.Equal(2, bars.BarOf(third));
        // All three bars are held by now, and -1 tells the caller that there is none to give.
        Assert.Equal(-1, bars.BarOf(fourth));
        Assert.Same(ally, bars.MateAt(1));
    }
}
