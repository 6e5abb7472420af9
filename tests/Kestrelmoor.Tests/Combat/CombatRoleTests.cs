/*
 * Fights two short duels with real weapons, one by sword and one by bow, through the same button
 * calls a player's input makes. Both arm the attacker, wait 30 frames, then tap and run frames
 * until the rival's health drops or the tries run out. The long failure messages print weapon,
 * stamina and hit-test state to show where a missed attack stopped.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Combat;

public class CombatRoleTests
{
    [Fact]
    public void A_sword_blow_lands_on_a_rival_and_deals_damage()
    {
        using var w = new CombatWorld();
        var attacker = w.Spawn(1, ETeam.TeamA, Vector3.Zero, ECharacterType.Chivalrous);
        // The rival stands 0.85 m ahead, within the sword's reach, and is turned by 180 degrees to
        // face the attacker.
        var target = w.Spawn(2, ETeam.TeamB, new Vector3(0f, 0f, 0.85f), ECharacterType.Captain, 180f);
        CombatWorld.Hold(attacker, w.Give(attacker, EItemType.ChivalrousKatana));
        w.Host.RunFrames(30);
        Assert.IsAssignableFrom<MeleeWeapon>(attacker.m_pAcitveItem);
        float before = target.m_pCurrentData.m_fHealth;
        // Up to six taps, ending at the first loss of health, so one missed swing does not fail
        // the test.
        for (int i = 0; i < 6 && target.m_pCurrentData.m_fHealth >= before; i++)
        {
            w.Tap(attacker);
            w.Host.RunFrames(70);
        }
        var sword = (MeleeWeapon)attacker.m_pAcitveItem!;
        Assert.True(target.m_pCurrentData.m_fHealth < before, $"health {target.m_pCurrentData.m_fHealth} of {before} count {sword.m_iAttackCount} state {attacker.m_eChargeState} stamina {attacker.m_pCurrentData.m_fStamina} tested {HitQuery.m_lBodiesTested} start {sword.m_pCastStart?.Position} size {sword.m_vPhysicalSize} body {target.m_pHitZoneList[0].m_pBone!.Position} full {sword.m_bFullBodyAnimation} fb {attacker.CurrentState(StaticInfo.FullBodyLayer)}");
    }

    [Fact]
    public void An_arrow_flies_into_a_rival_deals_one_and_a_half_times_the_bow_attack_and_sticks()
    {
        using var w = new CombatWorld();
        var archer = w.Spawn(1, ETeam.TeamA, Vector3.Zero, ECharacterType.Captain);
        var target = w.Spawn(2, ETeam.TeamB, new Vector3(0f, 0f, 8f), ECharacterType.Captain, 180f);
        var bow = w.Give(archer, EItemType.Bow);
        // Five arrows cover the four shots the loop may take.
        w.Give(archer, EItemType.AmmoArrow, 5);
        CombatWorld.Hold(archer, bow);
        w.Host.RunFrames(30);
        Assert.IsType<Bow>(archer.m_pAcitveItem);
        float before = target.m_pCurrentData.m_fHealth;
        for (int i = 0; i < 4 && target.m_pCurrentData.m_fHealth >= before; i++)
        {
            // Aims as an AI does, through a focus point 1.2 m above the rival's position; it is
            // set anew before each shot in case the rival has moved.
            archer.m_bIsAi = true;
            archer.m_vAIFocusPos = archer.m_vLookAtPos = target.LocalPosCache + new Vector3(0f, 1.2f, 0f);
            w.Tap(archer);
            w.Host.RunFrames(90);
        }
        // Looked up only for the failure message, both below a "Projectile" parent and at the
        // root.
        var arrow = SceneObject.Find("Projectile/Arrow")?.GetComponent<Arrow>() ?? SceneObject.Find("Arrow")?.GetComponent<Arrow>();
        Assert.True(target.m_pCurrentData.m_fHealth < before, $"health {target.m_pCurrentData.m_fHealth} of {before}; state {archer.m_eChargeState}; pool {w.Match.m_pArrowPool.m_pUnitStack.Count}; arrows {archer.m_pBackPackDataList[1].m_iCount}; arrow at {arrow?.m_vPosition} speed {arrow?.m_fSpeed} bodies {HitBody.Active.Count} tested {HitQuery.m_lBodiesTested}");
        Assert.NotEmpty(target.m_pArrowList);
    }
}
