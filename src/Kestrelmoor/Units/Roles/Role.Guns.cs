namespace Kestrelmoor.Units.Roles;

// The reload under button C for a gun in hand.
public partial class Role
{
    /// <summary>
    /// Button C with a gun: when no reload runs and the backpack holds the gun's ammunition (or the gun
    /// needs none), a seen role plays its reload, whose start sets the countdown; a role that is not seen,
    /// or that sits at a vehicle's or mounted gun's controls, starts the countdown at once.
    /// </summary>
    public void ReloadGun()
    {
        var gun = ActiveItem as GunWeapon;
        if (gun == null || gun.m_pCurrentData.m_fReloadTime >= StaticInfo.InvalidFloat) return;
        if (!BoltWeapon.BackPackHaveConsumeItemType(this, gun.m_pInitialData)) return;
        if (m_bIsVisable && m_pDrivable == null) SynchronizeTriggerToOthers(ECharacterState.SkillC, StaticInfo.RightArmLayer, -1);
        else
        {
            if (m_pDrivable is Vehicle) PlayTally.Of(this).m_iVehicleReloads++;
            StartReload();
        }
    }
}
