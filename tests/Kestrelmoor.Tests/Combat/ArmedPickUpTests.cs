/*
 * Puts a box holding one Medkit just in front of a fighter, presses K and follows the item out of
 * the box's stack list into the back pack, once with bare hands and once per weapon.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Combat;

public class ArmedPickUpTests
{
    /// <summary>Button K empties a treasure box at the feet whether or not the fighter holds a weapon.</summary>
    [Theory]
    [InlineData(EItemType.None)]
    [InlineData(EItemType.OrcSword)]
    [InlineData(EItemType.CaptainAxe)]
    [InlineData(EItemType.Bow)]
    public void Button_k_takes_a_treasure_box_at_the_feet_with_or_without_a_weapon_in_hand(EItemType weapon)
    {
        using var w = new CombatWorld();
        var role = w.Spawn(1, ETeam.TeamA, Vector3.Zero, ECharacterType.Chivalrous);
        if (weapon != EItemType.None)
        {
            CombatWorld.Hold(role, w.Give(role, weapon));
            w.Host.RunFrames(30);
            // Without this check, a weapon that failed to reach the hand would turn an armed case
            // into a second bare-handed one.
            Assert.NotNull(role.m_pAcitveItem);
        }
        var box = w.Match.m_pTreasureBoxPool.Pop(TreasureBoxSlots.Lifetime)!;
        box.Init(GameUtility.NewUniqueId(), 1, new List<EItemType> { EItemType.Medkit }, new Vector3(0.2f, 0f, 0.6f));
        w.Host.RunFrames(2);
        role.OnTouchDownK();
        // 90 frames are 1.5 seconds at the world's default step, time for the taking to play out
        // before the result is read.
        w.Host.RunFrames(90);
        Assert.True(TreasureBoxSlots.IsEmpty(box.m_pStackItemList), $"box not taken; desired {role.m_pDesireInteractiveItem} state {role.CurrentState(StaticInfo.RightArmLayer)}");
        Assert.Contains(role.m_pBackPackDataList, s => s.m_eItemType == EItemType.Medkit);
    }
}
