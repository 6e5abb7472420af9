/*
 * Pins down the level table, initial-data tables, layer masks, animator parameter ids and
 * constants of StaticInfo. The tests that read prepared data call GameDataFixture.Build first and
 * then look at the object it returns or at static members. Two of them run Init again on that
 * object, which leaves the initial-data dictionaries empty. They therefore finish with another
 * Build, so that the emptied tables are not what later tests start from.
 */
namespace Kestrelmoor.Tests.Data;

public class StaticInfoTests
{
    [Fact]
    public void The_level_table_holds_sixty_levels_and_a_second_init_keeps_it()
    {
        var info = GameDataFixture.Build();
        info.Init();
        Assert.Equal(60, info.m_pLevelUpExpDict.Count);
        // The three sampled entries fit a rise of 200 per level: 800 + 1 × 200 = 1000 and 800 + 59
        // × 200 = 12600.
        Assert.Equal(800, info.m_pLevelUpExpDict[0]);
        Assert.Equal(1000, info.m_pLevelUpExpDict[1]);
        Assert.Equal(12600, info.m_pLevelUpExpDict[59]);
        Assert.False(info.m_pLevelUpExpDict.ContainsKey(60));
        // The sequences are compared in order, so the keys must come out as 0 to 59 without gaps,
        // not merely number sixty.
        Assert.Equal(Enumerable.Range(0, 60), info.m_pLevelUpExpDict.Keys);
        GameDataFixture.Build();
    }

    [Fact]
    public void A_second_init_gives_the_tables_new_empty_dictionaries()
    {
        var info = GameDataFixture.Build();
        // Keeping the old reference lets NotSame tell a replaced dictionary from one that was only
        // cleared.
        var before = info.m_pItemInitialData;
        info.Init();
        Assert.NotSame(before, info.m_pItemInitialData);
        Assert.Empty(info.m_pItemInitialData);
        Assert.Empty(info.m_pCharacterInitialData);
        Assert.Empty(info.m_pVehicleInitialData);
        GameDataFixture.Build();
    }

    /// <summary>
    /// Builds the expected mask from the layer name, independently of StaticInfo. The name must
    /// exist: an index of -1 would shift by 31, since C# uses the low five bits of the count, and
    /// give bit 31 instead of zero.
    /// </summary>
    private static int Bit(string layer) => 1 << GameLayers.IndexOf(layer);

    [Fact]
    public void Masks_hold_exactly_their_named_layers()
    {
        GameDataFixture.Build();
        Assert.Equal(StaticInfo.GroundLayerMask, StaticInfo.GroundMask);
        Assert.Equal(Bit("Ground"), StaticInfo.GroundMask);
        int sixHitLayers = Bit("HeadTeamA") | Bit("HeadTeamB") | Bit("LimbTeamA") | Bit("LimbTeamB") | Bit("SpineTeamA") | Bit("SpineTeamB");
        Assert.Equal(sixHitLayers, StaticInfo.CharacterLayerMask);
        Assert.Equal(Bit("HeadTeamA") | Bit("HeadTeamB"), StaticInfo.HeadLayerMask);

        int shot = StaticInfo.GroundCharacterItemVehicleObstaclePropBulletBlockLayerMask;
        Assert.Equal(sixHitLayers | Bit("Ground") | Bit("BulletBlock") | Bit("Item") | Bit("Vehicle") | Bit("Obstacle") | Bit("Prop"), shot);
        // Equality above already fixes the mask; this loop names the layers whose accidental
        // addition would matter, so a failure points at the layer.
        foreach (var absent in new[] { "WholeBody", "Ragdoll", "Seat", "Ladder" })
            Assert.Equal(0, shot & Bit(absent));

        Assert.Equal(Bit("WholeBody") | Bit("Ground") | Bit("Obstacle") | Bit("Ladder"), StaticInfo.GroundWholeBodyObstacleLadderLayerMask);
        Assert.Equal(Bit("Seat") | Bit("Vehicle"), StaticInfo.SeatVehicleLayerMask);
        Assert.Equal(GameLayers.Vehicle, StaticInfo.VehicleLayer);
        Assert.Equal(GameLayers.Item, StaticInfo.ItemLayer);
    }

    [Fact]
    public void Parameter_ids_are_the_hashes_of_their_names_and_are_distinct()
    {
        GameDataFixture.Build();
        Assert.Equal(AnimatorParameterHash.Of("Crouch"), StaticInfo.CrouchHash);
        Assert.Equal(AnimatorParameterHash.Of("Disable"), StaticInfo.DisableHash);
        Assert.Equal(AnimatorParameterHash.Of("GetUpSupine"), StaticInfo.GetUpSupineHash);
        // Two equal ids would make two animator parameters indistinguishable, so a hash collision
        // after adding or renaming a parameter has to fail here.
        int[] ids =
        {
            StaticInfo.IdleToSkillD, StaticInfo.SkillDToSkillE, StaticInfo.SkillEToSkillF, StaticInfo.SkillFToSkillG,
            StaticInfo.DisableHash, StaticInfo.EnableHash, StaticInfo.GetUpProneHash, StaticInfo.GetUpSupineHash,
            StaticInfo.MovementX, StaticInfo.MovementZ, StaticInfo.MovementY, StaticInfo.HitX, StaticInfo.Climb,
            StaticInfo.HitZ, StaticInfo.HitForce, StaticInfo.PressA, StaticInfo.AttackDirection, StaticInfo.CrouchHash,
            StaticInfo.DieHash, StaticInfo.Grounded, StaticInfo.Jump, StaticInfo.JumpLeg, StaticInfo.AnyStateToBeHit,
            StaticInfo.EmotionIndex, StaticInfo.BeBlock, StaticInfo.Fallen,
        };
        Assert.Equal(ids.Length, ids.Distinct().Count());
        Assert.Equal(AnimatorParameterHash.Fnv1a("MovementX"), AnimatorParameterHash.Fnv1a("MovementX"));
    }

    [Fact]
    public void Constants_hold_their_values()
    {
        // The product is computed in float just as written, because a literal 0.09f could differ
        // in the last bit and break the exact comparison.
        Assert.Equal(0.3f * 0.3f, StaticInfo.SqrTolerance);
        Assert.Equal(float.MaxValue, StaticInfo.FarLODSqrDistanceAim);
        Assert.Equal(ECharacterType.Captain, StaticInfo.m_eDefaultCharacterType);
        Assert.Equal(20000, StaticInfo.MaxDefaultId);
        Assert.Equal("SaveDataKestrelmoor", StaticInfo.SaveDataGameName);
        Assert.Equal("Kestrel Moor", StaticInfo.GameNameEN);
        Assert.Equal(new System.Numerics.Vector3(-999f), StaticInfo.InvalidPos);
        Assert.Equal(17, StaticInfo.MagicStartEvent);
        Assert.Equal(13, StaticInfo.HelpGetUpStartEvent);
        Assert.Equal(31, StaticInfo.JumpAcrossNavLayer);
    }
}
