namespace Kestrelmoor.Combat.Guns;

/// <summary>What a tank and a helicopter do with their guns at creation, at the controls and at destruction.</summary>
public static class VehicleGuns
{
    /// <summary>
    /// Makes the vehicle's gun the item of its kind with a new id and the vehicle's driver as owner, deployed
    /// at once. A gun that came off an earlier wreck of this vehicle is not its gun any more: null is returned.
    /// </summary>
    public static Turret? Init(Vehicle vehicle, Turret? turret, EItemType type)
    {
        if (turret == null || turret.IsDestroyed || !ReferenceEquals(turret.m_pVehicle, vehicle)) return null;
        turret.Init(GameUtility.NewUniqueId(), type, vehicle.m_pOwner, null);
        turret.DoDeploy();
        return turret;
    }

    /// <summary>The vehicle is destroyed: its gun is put away and falls off as a wreck of its own.</summary>
    public static void Wreck(Turret? turret)
    {
        if (turret == null || turret.IsDestroyed) return;
        turret.m_eCollectState = ECollectState.Inactive;
        turret.SetToInactive();
    }
}
