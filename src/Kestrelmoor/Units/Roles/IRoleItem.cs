namespace Kestrelmoor.Units.Roles;

/// <summary>
/// What a role asks of the item in its hand beyond what every character reads: the three steps of its use
/// cycle under button A, its reload countdown, what kind of weapon it is for button C, and the aim view.
/// </summary>
public interface IRoleItem : ICharacterItem
{
    /// <summary>The reload countdown of the item's current data: above 0 while reloading.</summary>
    float CurrentReloadTime { get; }

    /// <summary>A melee weapon: button C rolls with it.</summary>
    bool IsMeleeWeapon { get; }

    /// <summary>A gun that is not deployed on a mount: button C reloads it.</summary>
    bool IsHandGun { get; }

    /// <summary>A is pressed: the use cycle gets ready.</summary>
    void OnChargePrepare();

    /// <summary>Every frame while A is held.</summary>
    void OnCharging();

    /// <summary>A is released.</summary>
    void OnChargeEnd();

    /// <summary>The owner's view switched between normal and aim.</summary>
    void OnAim();
}
