using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Combat;

/// <summary>The aim pose of a fighter whose weapon leaves its hand.</summary>
public class AimPoseTests
{
    [Theory]
    [InlineData(EItemType.CaptainAxe, typeof(MeleeWeapon))]
    [InlineData(EItemType.Bow, typeof(Bow))]
    public void A_weapon_thrown_from_a_living_hand_lets_the_aim_pose_go_at_once(EItemType type, Type kind)
    {
        using var w = new CombatWorld();
        var role = w.Spawn(1, ETeam.TeamA, Vector3.Zero);
        role.UnLoadAllItem();
        RoleBackPack.ResetBackPack(role.m_pBackPackDataList, 15);
        var item = w.Arm<Item>(role, type);
        Assert.IsAssignableFrom(kind, item);
        var solver = Assert.IsType<AimIK>(role.m_pAimIK);
        // Aiming: the focus is on and the aim pose at its full weight.
        role.m_bStartFocusIK = true;
        solver.Weight = 1f;

        item.InViewBeThrow(Vector3.Zero, -1);
        // Not eased out over the next quarter second: gone on the frame the weapon leaves.
        Assert.False(role.m_bStartFocusIK);
        Assert.Equal(0f, solver.Weight);
        Assert.NotSame(item, role.m_pAcitveItem);
        w.Host.RunFrames(1);
        Assert.Equal(0f, solver.Weight);
        Assert.Equal(0, w.Host.ErrorCount);
    }
}
