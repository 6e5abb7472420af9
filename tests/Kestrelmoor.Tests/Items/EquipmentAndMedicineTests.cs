/*
 * Checks the figures behind worn equipment, shields and medicines by calling the calculation types
 * directly, with no scene or frame loop. Most cases take an item from the static tables and
 * compare the result with figures written in the test. Pieces that need special values, such as a
 * shield with health, are built by hand instead. Equipment tests change one EquipmentStats in
 * place through PutOn and TakeOff, while medicine tests first sort an item into a family with
 * KindOf and then compute its effect from health, maximum and extra heal.
 */
using static Kestrelmoor.Tests.Items.Stacks;

namespace Kestrelmoor.Tests.Items;

public class EquipmentAndMedicineTests
{
    /// <summary>
    /// xUnit makes a new instance for each case, so Tables() runs before the test body and its
    /// lookups through Data. The static rows for MemberData are not covered by this, which is why
    /// they name item kinds and hold no ItemData.
    /// </summary>
    public EquipmentAndMedicineTests() => Tables();

    private static ItemData Data(EItemType type) => StaticInfo.Instance.GetItemData(type)!;

    /// <summary>
    /// Armour is subtracted from the factor of the piece's own body part, so a lower figure means
    /// less damage. Bare factors are 1.5 for the head, 0.7 for limbs and 1.0 for the body: the mask
    /// takes the head to 1.2, the arm piece takes limbs to 0.3, and the shoe changes none of them.
    /// </summary>
    [Theory]
    [InlineData(EItemType.SkeletonMask_Yellow, 1.2f, 0.7f, 1.0f)]
    [InlineData(EItemType.BronzeArm_Blue, 1.5f, 0.3f, 1.0f)]
    [InlineData(EItemType.BronzeArmor_Green, 1.5f, 0.7f, 0.5f)]
    [InlineData(EItemType.LeatherShoe, 1.5f, 0.7f, 1.0f)]
    public void A_piece_lowers_its_part_s_damage_factor_and_taking_it_off_restores_it(EItemType piece, float head, float limb, float body)
    {
        var s = EquipmentStats.Bare;
        s.PutOn(Data(piece));
        Assert.Equal(head, s.m_fHeadArmor, 4);
        Assert.Equal(limb, s.m_fLimbArmor, 4);
        Assert.Equal(body, s.m_fBodyArmor, 4);

        // The factor is given back because the slot still holds this piece; with false it would
        // stay lowered, as the next test shows.
        s.TakeOff(Data(piece), slotStillHoldsIt: true);
        var bare = EquipmentStats.Bare;
        Assert.Equal(bare.m_fHeadArmor, s.m_fHeadArmor, 4);
        Assert.Equal(bare.m_fLimbArmor, s.m_fLimbArmor, 4);
        Assert.Equal(bare.m_fBodyArmor, s.m_fBodyArmor, 4);
        Assert.Equal(0f, s.m_fAdditionalSpeed, 4);
        Assert.Equal(0f, s.m_fAdditionalHealth, 4);
    }

    [Fact]
    public void Bonuses_add_up_a_shield_never_adds_health_and_a_lost_slot_keeps_its_factor()
    {
        var helmet = Data(EItemType.WeldHelmet);
        var shoes = Data(EItemType.SpikeShoe_Green);
        var s = EquipmentStats.Bare;
        s.PutOn(helmet);
        s.PutOn(shoes);
        Assert.Equal(helmet.m_fBoltFlySpeed + shoes.m_fBoltFlySpeed, s.m_fAdditionalSpeed, 4);
        Assert.Equal(helmet.m_fHealth, s.m_fAdditionalHealth, 4);
        // Compared with a literal, unlike the sums above, so it does not follow a change in the
        // item table.
        Assert.Equal(12000f, s.m_fAdditionalJumpForce);

        // The shield carries health on purpose: its 10 must be ignored while its attack of 3
        // counts.
        var shield = new ItemData { m_eEquipType = EEquipType.Shield, m_fHealth = 10f, m_fAttack = 3f, m_fArmor = 0.5f };
        s.PutOn(shield);
        Assert.Equal(helmet.m_fHealth, s.m_fAdditionalHealth, 4);
        Assert.Equal(3f, s.m_fAdditionalAttack, 4);

        // Another piece replaced the helmet in its slot: only the plain bonuses come off.
        s.TakeOff(helmet, slotStillHoldsIt: false);
        // The head factor stays lowered by the helmet's armour, while its health bonus is gone.
        // Zero below also proves that the shield's 10 never entered the sum.
        Assert.Equal(StaticInfo.HeadArmor - helmet.m_fArmor, s.m_fHeadArmor, 4);
        Assert.Equal(0f, s.m_fAdditionalHealth, 4);
    }

    [Fact]
    public void A_healing_mask_adds_its_healing_while_worn()
    {
        // The healing bonus comes from m_fParam0, here 6, and not from m_fHealth.
        var mask = new ItemData { m_eEquipType = EEquipType.Head, m_eAssetItemType = EItemType.BabyMask, m_fParam0 = 6f, m_fArmor = 0.1f };
        var s = EquipmentStats.Bare;
        s.PutOn(mask);
        Assert.Equal(6f, s.m_fAdditionalHeal);
        s.TakeOff(mask, true);
        Assert.Equal(0f, s.m_fAdditionalHeal);
    }

    /// <summary>
    /// The hit is subtracted from the endurance and the shield breaks once nothing is left: 10 - 10
    /// = 0 breaks, 10 - 9.5 = 0.5 holds. The rest is not clamped, so a hit of 12 leaves -2.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, true, 0f)]
    [InlineData(10f, 9.5f, false, 0.5f)]
    [InlineData(10f, 12f, true, -2f)]
    public void A_shield_breaks_when_a_blocked_hit_uses_its_endurance_up(float endurance, float hit, bool breaks, float left)
    {
        Assert.Equal(breaks, ShieldEndurance.Absorb(ref endurance, hit));
        Assert.Equal(left, endurance, 4);
    }

    /// <summary>
    /// A heal never lowers health: Medkit_Gray lifts 100 to 160 but leaves 170 alone. The maximum
    /// is no general limit, since Bandage_Yellow ends at 320 of 200, yet Syringe_Gray stops at 400
    /// when started from 300. Painkillers leave health as it is at this moment, even with an extra
    /// heal of 2.
    /// </summary>
    public static TheoryData<EItemType, float, float, float, float> InstantHeals => new()
    {
        // kind, health, maximum, user's extra heal, health afterwards
        { EItemType.Medkit_Gray, 100f, 200f, 0f, 160f },
        { EItemType.Medkit_Gray, 170f, 200f, 0f, 170f },
        { EItemType.Medkit_Yellow, 10f, 200f, 15f, 205f },
        { EItemType.Bandage, 150f, 200f, 0f, 190f },
        { EItemType.Bandage, 165f, 200f, 0f, 165f },
        { EItemType.Bandage_Yellow, 180f, 200f, 0f, 320f },
        { EItemType.Syringe_Gray, 100f, 400f, 0f, 350f },
        { EItemType.Syringe_Gray, 300f, 400f, 0f, 400f },
        { EItemType.PainKiller, 100f, 200f, 2f, 100f },
    };

    [Theory]
    [MemberData(nameof(InstantHeals))]
    public void Medicines_change_health_at_their_moment(EItemType type, float health, float max, float extra, float after)
    {
        var d = Data(type);
        var e = MedicineEffect.Of(MedicineEffect.KindOf(d), d, health, max, extra);
        Assert.Equal(after, e.Health, 3);
    }

    /// <summary>
    /// The change is per tick: a syringe takes 5 health every 5 seconds, 60 times. The user's extra
    /// heal is added to a painkiller's tick, so 5 + 2 gives 7. A medkit leaves interval, ticks and
    /// change at zero.
    /// </summary>
    [Theory]
    [InlineData(EItemType.Syringe_Gray, 0f, 5f, 60, -5f)]
    [InlineData(EItemType.PainKiller, 2f, 5f, 60, 7f)]
    [InlineData(EItemType.PainKiller_Yellow, 0f, 5f, 60, 17.5f)]
    [InlineData(EItemType.Medkit, 0f, 0f, 0, 0f)]
    public void Syringes_and_painkillers_write_the_heal_or_injury_slot(EItemType type, float extra, float interval, int ticks, float change)
    {
        var d = Data(type);
        var e = MedicineEffect.Of(MedicineEffect.KindOf(d), d, 100f, 400f, extra);
        Assert.Equal((interval, ticks, change), (e.TickInterval, e.Ticks, e.TickChange));
        // Interval and tick count belong together: 60 ticks of 5 seconds make 300 seconds, so
        // changing one alone fails here.
        if (ticks > 0) Assert.Equal(300f, ticks * interval);
    }

    [Fact]
    public void The_syringe_s_side_effect_is_announced()
    {
        Assert.True(MedicineEffect.HasSideEffectMessage(EMedicineKind.Syringe));
        Assert.False(MedicineEffect.HasSideEffectMessage(EMedicineKind.Medkit));
        Assert.Equal("Health began to decline because of the side effects of adrenaline.", LanguageManager.AdrenalineSideEffectText);
    }

    /// <summary>
    /// Health is cut at the maximum of 200 that the test passes, so 190 + 30 ends at 200.
    /// HealthOver may go past it but stops at 250, so 240 + 50 does not reach 290. The timed
    /// effects leave health untouched.
    /// </summary>
    public static TheoryData<EBuffType, float, float, float, ETemporaryEffect, float> Foods => new()
    {
        // effect, amount, health before, health after, temporary effect, its seconds
        { EBuffType.Health, 30f, 190f, 200f, ETemporaryEffect.None, 0f },
        { EBuffType.HealthOver, 50f, 190f, 240f, ETemporaryEffect.None, 0f },
        { EBuffType.HealthOver, 50f, 240f, 250f, ETemporaryEffect.None, 0f },
        { EBuffType.Stamina, 20f, 100f, 100f, ETemporaryEffect.Stamina, 180f },
        { EBuffType.Armor, 0.5f, 100f, 100f, ETemporaryEffect.Armor, 120f },
        { EBuffType.Attack, 1.5f, 100f, 100f, ETemporaryEffect.Attack, 60f },
        { EBuffType.Speed, 2f, 100f, 100f, ETemporaryEffect.Speed, 120f },
    };

    [Theory]
    [MemberData(nameof(Foods))]
    public void Food_has_one_of_six_effects(EBuffType buff, float amount, float health, float after, ETemporaryEffect temporary, float seconds)
    {
        // The amount sits in m_fHealth whatever the effect is, so for Armor or Speed that field
        // holds the strength of the timed effect and not health.
        var food = new ItemData { m_eItemType = EItemType.Apple, m_eRootItemType = ERootItemType.Medicine, m_eBuffType = buff, m_fHealth = amount };
        Assert.Equal(EMedicineKind.Food, MedicineEffect.KindOf(food));
        var e = MedicineEffect.Of(EMedicineKind.Food, food, health, 200f, 0f);
        Assert.Equal(after, e.Health, 3);
        Assert.Equal(temporary, e.Temporary);
        Assert.Equal(seconds, e.TemporaryDuration);
        if (temporary != ETemporaryEffect.None) Assert.Equal(amount, e.TemporaryValue);
    }

    [Fact]
    public void Food_without_an_effect_kind_does_nothing()
    {
        var food = new ItemData { m_eBuffType = EBuffType.None, m_fHealth = 40f };
        // Neither the item's 40 nor the user's extra heal of 5 reaches the health when no effect
        // kind is set.
        Assert.Equal(100f, MedicineEffect.Of(EMedicineKind.Food, food, 100f, 200f, 5f).Health);
    }

    /// <summary>
    /// The two numbers are the animation variants for treating oneself and a mate; a bandage uses 4
    /// for both. The last column is true for the bandage alone.
    /// </summary>
    [Theory]
    [InlineData(EMedicineKind.Medkit, 2, 4, 0.6f, false)]
    [InlineData(EMedicineKind.Syringe, 2, 4, 0.7f, false)]
    [InlineData(EMedicineKind.PainKiller, 3, 4, 1.8f, false)]
    [InlineData(EMedicineKind.Bandage, 4, 4, 0.5f, true)]
    [InlineData(EMedicineKind.Food, 3, 3, 1.8f, false)]
    public void Each_kind_has_its_use_animation_and_pause_before_the_next_unit(EMedicineKind kind, int self, int mate, float delay, bool unseen)
    {
        Assert.Equal(self, MedicineEffect.AnimationVariant(kind, false));
        Assert.Equal(mate, MedicineEffect.AnimationVariant(kind, true));
        Assert.Equal(delay, MedicineEffect.NextUnitDelay(kind));
        Assert.Equal(unseen, MedicineEffect.NextUnitWhenUnseen(kind));
    }

    [Fact]
    public void Table_medicines_are_recognised_by_their_family()
    {
        Assert.Equal(EMedicineKind.Medkit, MedicineEffect.KindOf(Data(EItemType.Medkit_Red)));
        Assert.Equal(EMedicineKind.Bandage, MedicineEffect.KindOf(Data(EItemType.Bandage_Gray)));
        Assert.Equal(EMedicineKind.Syringe, MedicineEffect.KindOf(Data(EItemType.Syringe)));
        Assert.Equal(EMedicineKind.PainKiller, MedicineEffect.KindOf(Data(EItemType.PainKiller_Blue)));
        Assert.Equal(EMedicineKind.None, MedicineEffect.KindOf(Data(EItemType.Bow)));
        // A missing item is a valid question and gives None, the same answer as an item that is no
        // medicine.
        Assert.Equal(EMedicineKind.None, MedicineEffect.KindOf(null));
    }
}
