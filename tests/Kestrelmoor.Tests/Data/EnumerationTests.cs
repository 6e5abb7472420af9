/*
 * Fixes the numbers, storage widths and shared names of the game's enumerations. Anchor tables
 * pair chosen members with the number each must keep, and theories convert the member and compare.
 * For EItemType a further test shows that the whole range is free of gaps, so an inserted or moved
 * member is caught even between anchors that still hold.
 */
namespace Kestrelmoor.Tests.Data;

public class EnumerationTests
{
    /// <summary>
    /// The grade layout differs between kinds. Bow is 1, far from its graded block of 48 to 53,
    /// while WeldHelmet is 217, between WeldHelmet_Gray at 216 and WeldHelmet_Green onwards.
    /// SkeletonWarriorSword_Gray is 656 but its green grade is 666. Adding or subtracting one
    /// therefore does not step through the grades of every kind.
    /// </summary>
    public static TheoryData<EItemType, int> ItemAnchors => new()
    {
        { EItemType.None, 0 }, { EItemType.Bow, 1 }, { EItemType.Sword, 2 }, { EItemType.Medkit, 28 },
        { EItemType.Cudgel, 39 }, { EItemType.PotHat, 47 },
        { EItemType.Bow_Gray, 48 }, { EItemType.Bow_Green, 49 }, { EItemType.Bow_Yellow, 53 }, { EItemType.Sword_Gray, 54 },
        { EItemType.Cudgel_Blue, 200 }, { EItemType.PotHat_Yellow, 215 },
        { EItemType.WeldHelmet_Gray, 216 }, { EItemType.WeldHelmet, 217 }, { EItemType.WeldHelmet_Yellow, 222 },
        { EItemType.LeatherCap_Gray, 237 }, { EItemType.LeatherCap, 238 }, { EItemType.LeatherCap_Green, 239 },
        { EItemType.VampireSword_Gray, 489 }, { EItemType.VampireSword, 490 }, { EItemType.VampireSword_Yellow, 495 },
        { EItemType.AmmoArrow, 496 }, { EItemType.GiantSpiderHand_Gray, 497 }, { EItemType.GiantSpiderHand, 498 },
        { EItemType.GiantSpiderHand_Yellow, 503 }, { EItemType.BronzeBullion, 504 }, { EItemType.Diamond, 518 },
        { EItemType.Topaz, 523 }, { EItemType.Epipremnum, 537 }, { EItemType.Chipotle, 637 },
        { EItemType.VegetableSubType, 638 }, { EItemType.GemSubType, 643 },
        { EItemType.SkeletonWarriorSword, 644 }, { EItemType.HighdemonHand, 650 }, { EItemType.GolemStoneHand, 655 },
        { EItemType.SkeletonWarriorSword_Gray, 656 }, { EItemType.FishManClub_Gray, 665 },
        { EItemType.SkeletonWarriorSword_Green, 666 }, { EItemType.FishManClub_Yellow, 715 }, { EItemType.End, 716 },
    };

    [Theory]
    [MemberData(nameof(ItemAnchors))]
    public void Item_kinds_keep_their_stored_numbers(EItemType kind, int number) => Assert.Equal(number, (int)kind);

    [Fact]
    public void Item_kinds_run_from_None_to_End_without_gaps_or_shared_numbers()
    {
        // Enum.GetValues returns one entry per name, so a number shared by two names would appear
        // twice and break the match with 0 to 716.
        var values = Enum.GetValues<EItemType>().Select(v => (int)v).ToArray();
        Assert.Equal(717, Enum.GetNames<EItemType>().Length);
        Assert.Equal(Enumerable.Range(0, 717), values.OrderBy(v => v));
    }

    /// <summary>
    /// The members are held as Enum so that one table can mix types stored as byte and as int. The
    /// ELadderStage numbers are score limits, not positions: a score must pass 30 to reach Gold and
    /// 2430 to reach Challenger.
    /// </summary>
    public static TheoryData<Enum, int> OtherAnchors => new()
    {
        { ECharacterType.Horse, 1 }, { ECharacterType.Assassin, 2 }, { ECharacterType.Captain, 5 },
        { ECharacterType.VampireKnight, 12 }, { ECharacterType.End, 13 },
        { ERootItemType.Medicine, 6 }, { ERootItemType.Equip, 9 }, { ERootItemType.Raw, 10 },
        { ETrunkItemType.Heal, 5 }, { EGrade.Gray, 1 }, { EGrade.White, 2 }, { EGrade.Yellow, 7 },
        { EEquipType.Head, 1 }, { EEquipType.Bag, 6 }, { EBuffType.Speed, 6 },
        { EBodyPart.Hip, 7 }, { EBodyPart.RightHandLeftHandHead, 10 }, { EForceType.Acceleration, 2 },
        { EBulletType.GammaBullet, 7 }, { EAimType.Character, 2 }, { ECoinType.AD, 1 }, { ECoinType.Character, 4 },
        { EVehicleType.Tank, 1 }, { EVehicleType.Helicopter, 2 }, { EChargeState.End, 4 },
        { ESkillGroup.SkillE0, 8 }, { ESkillGroup.SkillF7, 23 }, { ESkillGroup.SkillG0, 24 }, { ESkillGroup.SkillG7, 31 },
        { ESkillGroup.MagicStart, 32 }, { ESkillGroup.SummonChupacabra, 44 }, { ESkillGroup.SkillLandmine, 54 },
        { ESkillGroup.End, 55 }, { ETeam.TeamA, 1 }, { ETeam.TeamZ, 26 }, { ETeam.End, 27 },
        { ELanguage.Chinese, 1 }, { ELanguage.English, 2 },
        { ELadderStage.None, -1 }, { ELadderStage.Gold, 30 }, { ELadderStage.Challenger, 2430 },
    };

    [Theory]
    [MemberData(nameof(OtherAnchors))]
    public void Enumerations_keep_their_numbers(Enum value, int number) => Assert.Equal(number, Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Widths are tested apart from the numbers, because changing a type from byte to int would
    /// leave all its values the same.
    /// </summary>
    [Theory]
    [InlineData(typeof(ERootItemType), typeof(byte))]
    [InlineData(typeof(EGrade), typeof(byte))]
    [InlineData(typeof(EVehicleType), typeof(byte))]
    [InlineData(typeof(ETeam), typeof(byte))]
    [InlineData(typeof(ECharacterType), typeof(int))]
    [InlineData(typeof(ESkillGroup), typeof(int))]
    [InlineData(typeof(EItemType), typeof(int))]
    [InlineData(typeof(EForceType), typeof(int))]
    public void Enumerations_have_their_stored_width(Type enumType, Type underlying)
        => Assert.Equal(underlying, Enum.GetUnderlyingType(enumType));

    [Fact]
    public void The_first_attack_group_has_two_names_per_number_and_shares_zero_with_None()
    {
        // None, SkillA0 and SkillD0 are all zero, so a zero value alone cannot tell no group from
        // the first attack.
        Assert.Equal(ESkillGroup.None, ESkillGroup.SkillA0);
        Assert.Equal(ESkillGroup.SkillA0, ESkillGroup.SkillD0);
        // Parsing goes from name to number, which is well defined for shared numbers. The reverse
        // is not: ToString may give either name, so the names of these members should not be used
        // as keys.
        for (int i = 0; i < 8; i++)
            Assert.Equal(Enum.Parse<ESkillGroup>($"SkillA{i}"), Enum.Parse<ESkillGroup>($"SkillD{i}"));
    }
}
