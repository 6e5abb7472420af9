/*
 * Pins the contents of the character and vehicle tables: their keys, the key order and the values
 * of the records. Each test rebuilds the tables through GameDataFixture and reads them from the
 * StaticInfo it returns. That object is the shared StaticInfo.Instance, so a rebuild in another
 * language changes what its other readers see.
 */
namespace Kestrelmoor.Tests.Data;

public class CharacterTableTests
{
    [Fact]
    public void The_character_table_holds_the_horse_and_eleven_fighters()
    {
        var info = GameDataFixture.Build();
        Assert.Equal(12, info.m_pCharacterInitialData.Count);
        // The keys are compared as a sequence, so their enumeration order is fixed too, from 1
        // (Horse) to 12 (VampireKnight).
        Assert.Equal(Enumerable.Range(1, 12).Select(i => (ECharacterType)i), info.m_pCharacterInitialData.Keys);
        Assert.False(info.m_pCharacterInitialData.ContainsKey(ECharacterType.None));
        Assert.False(info.m_pCharacterInitialData.ContainsKey(ECharacterType.End));
    }

    /// <summary>
    /// A null name and an empty name are separate expectations: Assassin and Barbarian have null,
    /// Dwarf and Ursag an empty string.
    /// </summary>
    [Theory]
    [InlineData(ECharacterType.Assassin, 0, 1.6f, null)]
    [InlineData(ECharacterType.Barbarian, 0, 1.6f, null)]
    [InlineData(ECharacterType.BearWarrior, 100, 1.75f, "Bear Warrior")]
    [InlineData(ECharacterType.Captain, 0, 1.85f, "Captain")]
    [InlineData(ECharacterType.Chivalrous, 250, 1.9f, "Chivalrous")]
    [InlineData(ECharacterType.Demon, 0, 2.2f, "Demon")]
    [InlineData(ECharacterType.Dwarf, 0, 1.6f, "")]
    [InlineData(ECharacterType.HeavyKnight, 0, 2f, "Heavy Knight")]
    [InlineData(ECharacterType.OrcWarrior, 500, 1.84f, "Orc Warrior")]
    [InlineData(ECharacterType.Ursag, 0, 1.6f, "")]
    [InlineData(ECharacterType.VampireKnight, 1000, 1.87f, "Vampire Knight")]
    public void Fighters_have_their_price_height_name_and_the_shared_stats(ECharacterType type, int price, float height, string? name)
    {
        var d = GameDataFixture.Build().m_pCharacterInitialData[type];
        Assert.Equal((price, height, name), (d.m_iPrice, d.m_fHeight, d.m_sName));
        // These values are not part of the row data, so giving one fighter its own speed or radius
        // fails that fighter's row.
        Assert.Equal((600f, 8f, 5f, 7f, 360f, 18000f, 0.4f, 50, 15), (d.m_fHealth, d.m_fStamina, d.m_fSpeed, d.m_fAcceleration,
            d.m_fAngleSpeed, d.m_fJumpForce, d.m_fRadius, d.m_iPriority, d.m_iBackPackCount));
        Assert.Equal((type, EGrade.None, 0f, ""), (d.m_eAssetCharacterType, d.m_eGrade, d.m_fAttack, d.m_sDescription));
        Assert.Null(d.m_pMagicDict);
        // Assert.Single returns the sole entry, so the count and the content are checked together,
        // here and for the force inside the slot.
        var slot = Assert.Single(d.m_pComplexParamDict!);
        Assert.Equal(ESkillGroup.MagicStart, slot.Key);
        Assert.Equal(1.025f, slot.Value.m_fLoseControlTime);
        var force = Assert.Single(slot.Value.m_pForceParamList!);
        Assert.Equal((0.7f, new System.Numerics.Vector3(0, 0, 50000), EForceType.None), (force.m_fDelay, force.m_vForceDir, force.m_eForceType));
        // The X list is left out because it holds the weapons. The others must exist and be empty,
        // since Assert.Empty also fails on null.
        foreach (var list in new[] { d.m_pItemZList, d.m_pItemYList, d.m_pItemWList, d.m_pItemVList, d.m_pItemUList, d.m_pItemTList,
                     d.m_pItemSList, d.m_pItemRList, d.m_pItemQList, d.m_pItemPList, d.m_pItemOList })
            Assert.Empty(list!);
    }

    [Fact]
    public void Signature_weapons_and_the_horse()
    {
        var table = GameDataFixture.Build().m_pCharacterInitialData;
        Assert.Equal(new[] { EItemType.BarbarianAxe, EItemType.BarbarianMace }, table[ECharacterType.Barbarian].m_pItemXList);
        Assert.Equal(new[] { EItemType.VampireSword }, table[ECharacterType.VampireKnight].m_pItemXList);
        // Exactly one record may list two weapons, and the Barbarian assertion above already
        // accounts for it.
        Assert.Single(table.Values, d => d.m_pItemXList!.Count == 2);

        var horse = table[ECharacterType.Horse];
        Assert.Equal(("Horse", 500f, 500f, 6f, 1f, 60f, 30000f, 1f, 2.4f, 20, 15), (horse.m_sName, horse.m_fHealth, horse.m_fStamina,
            horse.m_fSpeed, horse.m_fAcceleration, horse.m_fAngleSpeed, horse.m_fJumpForce, horse.m_fRadius, horse.m_fHeight, horse.m_iPriority, horse.m_iBackPackCount));
        // The horse has no parameter dictionary at all, but its weapon list is present and empty,
        // so code that walks the table meets both forms.
        Assert.Null(horse.m_pComplexParamDict);
        Assert.Empty(horse.m_pItemXList!);
    }

    [Fact]
    public void The_vehicle_table_holds_the_tank_then_the_helicopter()
    {
        var info = GameDataFixture.Build();
        Assert.Equal(new[] { EVehicleType.Tank, EVehicleType.Helicopter }, info.m_pVehicleInitialData.Keys);
        var tank = info.m_pVehicleInitialData[EVehicleType.Tank];
        var heli = info.m_pVehicleInitialData[EVehicleType.Helicopter];
        Assert.Equal(("Tank", 900f, 30f), (tank.m_sName, tank.m_fHealth, tank.m_fSpeed));
        Assert.Equal(("Helicopter", 700f, 30f), (heli.m_sName, heli.m_fHealth, heli.m_fSpeed));
        // InChinese rebuilds the English tables in a finally block, so a failed assertion here
        // does not leave Chinese names in the shared tables.
        GameDataFixture.InChinese(zh => Assert.Equal("直升飞机", zh.m_pVehicleInitialData[EVehicleType.Helicopter].m_sName));
    }

    [Fact]
    public void Heroes_whose_weapons_have_no_record_are_found_by_a_guarded_lookup()
    {
        var info = GameDataFixture.Build();
        var missing = info.m_pCharacterInitialData.Values
            .SelectMany(c => c.m_pItemXList!)
            .Where(k => info.GetItemData(k) == null)
            .ToArray();
        // GetItemData returns null for these five kinds, so a caller has to check before using the
        // record. The sequence follows table order and then list order, which is why the
        // Barbarian's two weapons stand together.
        Assert.Equal(new[] { EItemType.AssassinSword, EItemType.BarbarianAxe, EItemType.BarbarianMace, EItemType.DwarfAxe, EItemType.UrsagMachete }, missing);
    }
}
