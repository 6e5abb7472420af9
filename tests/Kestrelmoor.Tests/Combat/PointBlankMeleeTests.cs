using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Combat;

public class PointBlankMeleeTests
{
    /// <summary>
    /// A rival standing right in front of the attacker, inside the hand's reach, is struck: the lunge of a
    /// heavy swing stops at the rival instead of carrying the attacker through it, and a blade that already
    /// touches the rival when the damage phase opens lands even if that phase is short.
    /// </summary>
    [Theory]
    [InlineData(ECharacterType.HeavyKnight, EItemType.HeavyKnightAxe, 0.3f)]
    [InlineData(ECharacterType.HeavyKnight, EItemType.HeavyKnightAxe, 0.7f)]
    [InlineData(ECharacterType.Captain, EItemType.CaptainAxe, 0.3f)]
    [InlineData(ECharacterType.Captain, EItemType.CaptainAxe, 0.7f)]
    [InlineData(ECharacterType.Chivalrous, EItemType.ChivalrousKatana, 0.3f)]
    [InlineData(ECharacterType.Chivalrous, EItemType.ChivalrousKatana, 0.7f)]
    [InlineData(ECharacterType.Chivalrous, EItemType.OrcSword, 0.3f)]
    [InlineData(ECharacterType.Chivalrous, EItemType.ElfSpear, 0.3f)]
    [InlineData(ECharacterType.Chivalrous, EItemType.KnightPlateDarkMace, 0.3f)]
    public void A_swing_at_point_blank_range_lands_on_a_rival_in_front(ECharacterType kind, EItemType weapon, float gap)
    {
        using var w = new CombatWorld();
        var attacker = w.Spawn(1, ETeam.TeamA, Vector3.Zero, kind);
        var target = w.Spawn(2, ETeam.TeamB, new Vector3(0f, 0f, gap), ECharacterType.Captain, 180f);
        CombatWorld.Hold(attacker, w.Give(attacker, weapon));
        w.Host.RunFrames(30);
        var blade = Assert.IsAssignableFrom<MeleeWeapon>(attacker.m_pAcitveItem);
        float before = target.m_pCurrentData.m_fHealth;
        for (int i = 0; i < 2 && target.m_pCurrentData.m_fHealth >= before; i++)
        {
            w.Tap(attacker);
            w.Host.RunFrames(70);
        }
        Assert.True(target.m_pCurrentData.m_fHealth < before,
            $"no hit in {blade.m_iAttackCount} swings; attacker at {attacker.LocalPosCache}, rival at {target.LocalPosCache}");
        // The attacker stays in front of the rival: not carried through it.
        Assert.True(attacker.LocalPosCache.Z < target.LocalPosCache.Z, $"attacker at {attacker.LocalPosCache}, rival at {target.LocalPosCache}");
    }
}
