/*
 * Checks the item table that GameDataFixture.Build() produces: its size and insertion order,
 * attack and price, recipes, attack slots, shared defaults, names and finished descriptions. The
 * tests reach it through the Table property, which calls Build() on each read, so a test that
 * looks up several records first keeps one table in a local. Expected values are written out as
 * literals instead of being recomputed, so a changed base value or grade factor shows up as
 * failing rows. The table is read in English except inside the InChinese callback, which hands
 * over its own info object.
 */
using System.Numerics;

namespace Kestrelmoor.Tests.Data;

public class ItemTableTests
{
    /// <summary>
    /// Runs Build() on every read. Keep the result in a local when several records have to come
    /// from one and the same table.
    /// </summary>
    private static Dictionary<EItemType, ItemData> Table => GameDataFixture.Build().m_pItemInitialData;

    [Fact]
    public void The_table_holds_246_records_from_the_arrow_to_the_yellow_fish_man_club()
    {
        var table = Table;
        Assert.Equal(246, table.Count);
        // First and Last rest on Dictionary enumerating in insertion order. That holds in practice
        // while entries are only added, but the type does not promise it, so removing and
        // re-adding entries during the build could break these two checks.
        Assert.Equal(EItemType.AmmoArrow, table.Keys.First());
        Assert.Equal(EItemType.FishManClub_Yellow, table.Keys.Last());
        // A record repeats its own key, so code that holds just the record can still tell which
        // kind it is.
        Assert.All(table, kv => Assert.Equal(kv.Key, kv.Value.m_eItemType));
    }

    [Fact]
    public void Families_are_inserted_in_building_order_gray_first()
    {
        var keys = Table.Keys.ToList();
        // The kind without a colour suffix is the second grade, between Gray and Green. The same
        // position applies wherever a family is listed.
        Assert.Equal(new[] { EItemType.AmmoArrow, EItemType.Bow_Gray, EItemType.Bow, EItemType.Bow_Green }, keys.Take(4));
        Assert.True(keys.IndexOf(EItemType.Medkit_Yellow) < keys.IndexOf(EItemType.WeldHelmet_Gray));
        Assert.True(keys.IndexOf(EItemType.SkeletonArm_Yellow) < keys.IndexOf(EItemType.Bandage_Gray));
        Assert.True(keys.IndexOf(EItemType.LightBag_Yellow) < keys.IndexOf(EItemType.BearHummer_Gray));
        // Stricter than the comparisons above: the club family has to start directly after the
        // last sword grade, with nothing in between.
        Assert.Equal(keys.IndexOf(EItemType.FishManSword_Yellow) + 1, keys.IndexOf(EItemType.FishManClub_Gray));
    }

    /// <summary>
    /// The Bow rows scale the plain bow's 15 in quarter steps: Gray is 0.75 x 15 = 11.25, Green
    /// 1.25 x 15 = 18.75, Yellow 2.25 x 15 = 33.75. CaptainAxe keeps these ratios on 70, giving
    /// 52.5 and 157.5. Prices follow other factors: Gray costs half the plain price and Yellow six
    /// times it, so 5, 10, 60 for the bow and 15, 30, 180 for the axe. Kinds with attack 0 still
    /// need their price.
    /// </summary>
    [Theory]
    [InlineData(EItemType.Bow_Gray, 11.25f, 5)]
    [InlineData(EItemType.Bow, 15f, 10)]
    [InlineData(EItemType.Bow_Green, 18.75f, 20)]
    [InlineData(EItemType.Bow_Blue, 22.5f, 30)]
    [InlineData(EItemType.Bow_Purple, 26.25f, 40)]
    [InlineData(EItemType.Bow_Red, 30f, 50)]
    [InlineData(EItemType.Bow_Yellow, 33.75f, 60)]
    [InlineData(EItemType.CaptainAxe_Gray, 52.5f, 15)]
    [InlineData(EItemType.CaptainAxe, 70f, 30)]
    [InlineData(EItemType.CaptainAxe_Yellow, 157.5f, 180)]
    [InlineData(EItemType.KnightPlateDarkMace_Green, 50f, 60)]
    [InlineData(EItemType.ChivalrousKatana_Blue, 97.5f, 90)]
    [InlineData(EItemType.ElfSpear_Red, 90f, 150)]
    [InlineData(EItemType.SkeletonMask_Purple, 43f, 100)]
    [InlineData(EItemType.SkeletonArm_Gray, 15f, 42)]
    [InlineData(EItemType.AmmoArrow, 1f, 1)]
    [InlineData(EItemType.Medkit_Gray, 0f, 10)]
    [InlineData(EItemType.PainKiller_Gray, 0f, 13)]
    [InlineData(EItemType.LightBag_Yellow, 0f, 600)]
    [InlineData(EItemType.SpikeShoe_Green, 0f, 110)]
    public void Attack_and_price(EItemType kind, float attack, int price)
    {
        var d = Table[kind];
        // Compared without a tolerance. The expected values are multiples of 0.25 and exact as
        // floats, so a calculation that picks up a rounding error on the way fails.
        Assert.Equal(attack, d.m_fAttack);
        Assert.Equal(price, d.m_iPrice);
    }

    /// <summary>
    /// A null recipe means that the record has no material list. The plain LeatherCap shows the
    /// armour pattern: two bullions, the cap one grade lower, and a gem. Gray has no lower grade to
    /// consume and takes three bullions and two plants instead. KnightPlateDarkMace_Green shows the
    /// weapon pattern, three pieces of the grade below. Other rows pin recipes that follow neither
    /// pattern.
    /// </summary>
    public static TheoryData<EItemType, EItemType[]?> Recipes => new()
    {
        { EItemType.LeatherCap_Green, new[] { EItemType.TitaniumBullion, EItemType.TitaniumBullion, EItemType.LeatherCap, EItemType.Emerald } },
        { EItemType.LeatherCap_Gray, new[] { EItemType.BronzeBullion, EItemType.BronzeBullion, EItemType.BronzeBullion, EItemType.FireFlower, EItemType.FireFlower } },
        { EItemType.LeatherCap, new[] { EItemType.IronBullion, EItemType.IronBullion, EItemType.LeatherCap_Gray, EItemType.Diamond } },
        { EItemType.WeldHelmet_Yellow, new[] { EItemType.KryptonBullion, EItemType.KryptonBullion, EItemType.WeldHelmet_Red, EItemType.Topaz } },
        { EItemType.LightBag_Gray, new[] { EItemType.BronzeBullion, EItemType.BronzeBullion, EItemType.BronzeBullion, EItemType.WinterRoot, EItemType.WinterRoot } },
        { EItemType.BronzeArm_Purple, new[] { EItemType.GoldBullion, EItemType.GoldBullion, EItemType.BronzeArm_Blue, EItemType.Amethyst } },
        { EItemType.KnightPlateDarkMace_Green, new[] { EItemType.KnightPlateDarkMace, EItemType.KnightPlateDarkMace, EItemType.KnightPlateDarkMace } },
        { EItemType.KnightPlateDarkMace_Gray, new[] { EItemType.KnightPlateDarkMace_Gray, EItemType.KnightPlateDarkMace_Gray, EItemType.KnightPlateDarkMace_Gray } },
        { EItemType.KnightPlateDarkMace, new[] { EItemType.KnightPlateDarkMace_Gray, EItemType.KnightPlateDarkMace_Gray, EItemType.KnightPlateDarkMace_Gray } },
        { EItemType.FishManClub_Yellow, new[] { EItemType.FishManClub_Red, EItemType.FishManClub_Red, EItemType.FishManClub_Red } },
        { EItemType.CaptainAxe_Red, new[] { EItemType.AmmoArrow, EItemType.AmmoArrow } },
        { EItemType.ChivalrousKatana, new[] { EItemType.Cudgel_Blue, EItemType.Cudgel_Blue, EItemType.Cudgel_Blue, EItemType.Cudgel_Blue } },
        { EItemType.BearHummer, null },
        { EItemType.Bow_Red, null },
        { EItemType.Medkit, null },
        { EItemType.Bandage_Blue, null },
        { EItemType.AmmoArrow, null },
    };

    [Theory]
    [MemberData(nameof(Recipes))]
    public void Recipes_name_their_materials_in_order(EItemType kind, EItemType[]? recipe)
    {
        var list = Table[kind].m_pFormulaItemTypeList;
        // No recipe has to be null and not an empty list, so readers must test for null. Otherwise
        // the lists are compared element by element: order matters, and a quantity is expressed by
        // repeating the material, so two bullions are two entries.
        if (recipe == null) Assert.Null(list);
        else Assert.Equal(recipe, list);
    }

    /// <summary>
    /// The count covers only slots of the first group, not the whole slot dictionary. BearHummer
    /// has 2, which fits the layout checked for BearHummer_Green below: eight slots, of which just
    /// numbers 0 and 1 lie in the first group. A kind without attack slots, such as Medkit, stays
    /// at 0.
    /// </summary>
    [Theory]
    [InlineData(EItemType.ElfSpear, 4)]
    [InlineData(EItemType.UndeadStaff_Blue, 3)]
    [InlineData(EItemType.Bow_Gray, 1)]
    [InlineData(EItemType.BearHummer, 2)]
    [InlineData(EItemType.SkeletonMageStaff_Red, 2)]
    [InlineData(EItemType.FishManSword, 2)]
    [InlineData(EItemType.Medkit, 0)]
    public void Direction_count_counts_the_first_attack_group(EItemType kind, int count)
        => Assert.Equal(count, Table[kind].m_iDirectionCount);

    [Fact]
    public void Attack_slots_hold_their_parameters_and_forces()
    {
        var table = Table;
        var bear = table[EItemType.BearHummer_Green].m_pComplexParamDict!;
        // Slot numbers run in blocks of eight, and this weapon fills the first two places of four
        // blocks. The comparison includes enumeration order, so the slots must also be created in
        // ascending order.
        Assert.Equal(new[] { 0, 1, 8, 9, 16, 17, 24, 25 }, bear.Keys.Select(k => (int)k));
        var s17 = bear[ESkillGroup.SkillF1];
        Assert.Equal((6f, 0.75f, 0.7f, 4.28f), (s17.m_fActiveCharacterControllerTime, s17.m_fAttackRate, s17.m_fAnimationSpeed, s17.m_fLoseControlTime));
        var force = Assert.Single(s17.m_pForceParamList!);
        // The force type is checked together with the vector because the sizes differ so much
        // between types: 300 goes with Velocity here, while the sword below has 30000 with None.
        Assert.Equal((3f, new Vector3(0, 0, 300), EForceType.Velocity), (force.m_fDelay, force.m_vForceDir, force.m_eForceType));
        var s16 = bear[ESkillGroup.SkillF0].m_pForceParamList!;
        // Order counts: the push along positive y comes first, the opposite one second.
        Assert.Equal(new[] { new Vector3(0, 35000, 10000), new Vector3(0, -35000, 0) }, s16.Select(f => f.m_vForceDir));

        var push = table[EItemType.SkeletonWarriorSword].m_pComplexParamDict![ESkillGroup.SkillA1];
        Assert.Equal((1.3f, 2f, 0.5f), (push.m_fAttackRate, push.m_fStamina, push.m_fLoseControlTime));
        var p = Assert.Single(push.m_pForceParamList!);
        Assert.Equal((0.3f, new Vector3(0, 0, 30000), EForceType.None), (p.m_fDelay, p.m_vForceDir, p.m_eForceType));

        var axe = table[EItemType.CaptainAxe].m_pComplexParamDict!;
        // -1 is the delay a ForceParam holds when none is written, so this force was created
        // without one.
        Assert.Equal(-1f, Assert.Single(axe[ESkillGroup.SkillA0].m_pForceParamList!).m_fDelay);
        Assert.Equal((EBodyPart.LeftFoot, new Vector3(0.15f, 0.2f, 0.1f)), (axe[ESkillGroup.SkillE1].m_eBodyPart, axe[ESkillGroup.SkillE1].m_vPhysicalSize));
        // A slot without forces has a null list, not an empty one.
        Assert.Null(axe[ESkillGroup.SkillA1].m_pForceParamList);

        // A new slot starts with stamina 1 and animation speed 1, so a single slot of these two
        // weapons left at its default would fail here.
        Assert.All(table[EItemType.DemonSword_Red].m_pComplexParamDict!.Values, s => Assert.Equal(2f, s.m_fStamina));
        Assert.All(table[EItemType.FishManClub].m_pComplexParamDict!.Values, s => Assert.Equal(0.8f, s.m_fAnimationSpeed));
        Assert.Equal(0.7f, table[EItemType.Bow].m_pComplexParamDict![ESkillGroup.SkillA3].m_fAnimationSpeed);
    }

    [Fact]
    public void Shared_defaults_hold_for_every_record()
    {
        Assert.All(Table.Values, d =>
        {
            Assert.Equal(1, d.m_iPreCreateCount);
            Assert.Equal(ETrunkItemType.None, d.m_eTrunkItemType);
            Assert.Equal(EBuffType.None, d.m_eBuffType);
            Assert.Equal(0, d.m_iBulletCount);
            Assert.NotNull(d.m_sName);
            Assert.NotNull(d.m_sDescription);
            // The lower bound excludes 0, the value of an enum field that was not set, so a record
            // without a grade is caught.
            Assert.InRange((int)d.m_eGrade, 1, 7);
        });
        var table = Table;
        // Several kinds can share one asset kind: the bronze and skeleton arms both point to
        // LeatherArm, and the yellow bow to the plain Bow. The asset therefore cannot be derived
        // from the record's key.
        Assert.Equal(EItemType.LeatherArm, table[EItemType.BronzeArm_Red].m_eAssetItemType);
        Assert.Equal(EItemType.LeatherArm, table[EItemType.SkeletonArm_Gray].m_eAssetItemType);
        Assert.Equal(EItemType.Bow, table[EItemType.Bow_Yellow].m_eAssetItemType);
        Assert.Equal((EGrade.Gray, 30, 30), (table[EItemType.AmmoArrow].m_eGrade, table[EItemType.AmmoArrow].m_iStackLimit, table[EItemType.AmmoArrow].m_iPickUpCount));
        Assert.Equal((10, 10), (table[EItemType.Bandage_Red].m_iStackLimit, table[EItemType.Bandage_Red].m_iPickUpCount));
        Assert.Equal(EItemType.AmmoArrow, table[EItemType.Bow_Blue].m_eConsumeItemType);
        Assert.Equal(8, table[EItemType.LightBag_Yellow].m_iSpace);
        Assert.Equal((EEquipType.Foot, 12000f), (table[EItemType.SpikeShoe_Green].m_eEquipType, table[EItemType.SpikeShoe_Green].m_fParam2));
    }

    /// <summary>
    /// The numbers in the texts are the record's scaled values: Bow_Gray shows the same 11.25 as
    /// its attack, and BronzeArm_Gray shows 22.5, which is 0.75 x 30. A speed change is written as
    /// a word followed by its size, and zero comes out as Reduce0. Spaces and line breaks are
    /// compared exactly. The decimal points are part of the expectation too, so formatting with a
    /// culture that writes a comma would fail.
    /// </summary>
    [Theory]
    [InlineData(EItemType.WeldHelmet_Gray, "Head damage reduced to 1.9 times\nHealth increased 75\nMove speed Reduce0.2")]
    [InlineData(EItemType.SkeletonArm_Gray, "Limb damage reduced to 0.65 times\nAttack power increased 15")]
    [InlineData(EItemType.BronzeArm_Gray, "Limb damage reduced to 0.95 times\nHealth increased 22.5 \nMove speed increased Reduce0")]
    [InlineData(EItemType.BronzeArm, "Limb damage reduced to 1 times\nHealth increased 30 \nMove speed increased Reduce0")]
    [InlineData(EItemType.LeatherCap_Yellow, "Health increased 45\nMove speed Increase2.1")]
    [InlineData(EItemType.Bow_Gray, "Damage 11.25\nFire rate 1")]
    [InlineData(EItemType.CaptainAxe_Gray, "Damage 52.5\nAttack speed 1\nAttack distance 0.8")]
    [InlineData(EItemType.VampireSword, "Damage 70\nAttack speed 0.1\nAttack distance 0.8")]
    [InlineData(EItemType.Medkit_Green, "Restore health to 85%")]
    [InlineData(EItemType.Bandage_Gray, "Restore 20 health, maximum 77.5%")]
    [InlineData(EItemType.Syringe, "HP restores 300 points immediately\nand then reduces 5 HP\nevery 5 seconds\nfor 300 seconds")]
    [InlineData(EItemType.PainKiller_Red, "Restore 15 health every 5 seconds for 300 seconds")]
    [InlineData(EItemType.SpikeShoe_Gray, "Spring force increased1.1\nMove speedIncrease0.9")]
    [InlineData(EItemType.LightBag, "Backpack capacity increased 3")]
    [InlineData(EItemType.AmmoArrow, "For Bow.")]
    public void English_descriptions_are_filled_with_the_values(EItemType kind, string description)
        => Assert.Equal(description, Table[kind].m_sDescription);

    [Fact]
    public void English_names_ignore_the_grade_and_Chinese_names_carry_it()
    {
        var table = Table;
        // The English grade formats add nothing to the name, so two grades of a family read the
        // same. The Chinese ones put a prefix before it, except for the plain grade.
        Assert.Equal(table[EItemType.SkeletonMask].m_sName, table[EItemType.SkeletonMask_Yellow].m_sName);
        Assert.Equal("Bow", table[EItemType.Bow_Yellow].m_sName);
        Assert.Equal("Leather Hat", table[EItemType.LeatherCap_Gray].m_sName);
        Assert.Equal("Arrow", table[EItemType.AmmoArrow].m_sName);
        GameDataFixture.InChinese(info =>
        {
            // Chinese values come from the info passed to the callback. The table local above
            // holds the English texts and would not do.
            var zh = info.m_pItemInitialData;
            Assert.Equal("神之皮帽", zh[EItemType.LeatherCap_Yellow].m_sName);
            Assert.Equal("皮帽", zh[EItemType.LeatherCap].m_sName);
            Assert.Equal("粗糙的弓", zh[EItemType.Bow_Gray].m_sName);
            Assert.Equal("传说的海军斧", zh[EItemType.CaptainAxe_Red].m_sName);
            Assert.Equal("箭", zh[EItemType.AmmoArrow].m_sName);
            Assert.Equal("伤害11.25\n射速1", zh[EItemType.Bow_Gray].m_sDescription);
            Assert.Equal("头部伤害减少为1.9倍\n生命值增加75\n移动速度减少0.2", zh[EItemType.WeldHelmet_Gray].m_sDescription);
        });
    }

    /// <summary>
    /// EItemType contains kinds that have no record. The dictionary indexer throws for them, while
    /// GetItemData returns null and HasItemData returns false, so code that receives an arbitrary
    /// kind should go through one of those two.
    /// </summary>
    [Theory]
    [InlineData(EItemType.AK47)]
    [InlineData(EItemType.Sword)]
    [InlineData(EItemType.Diamond)]
    [InlineData(EItemType.AssassinSword)]
    [InlineData(EItemType.GiantSpiderHand)]
    [InlineData(EItemType.PotHat)]
    public void Kinds_outside_the_table_have_no_record_and_the_guarded_lookup_says_so(EItemType kind)
    {
        var info = GameDataFixture.Build();
        Assert.Throws<KeyNotFoundException>(() => info.m_pItemInitialData[kind]);
        Assert.Null(info.GetItemData(kind));
        Assert.False(info.HasItemData(kind));
    }
}
