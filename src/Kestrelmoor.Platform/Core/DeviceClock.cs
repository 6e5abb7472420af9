namespace Kestrelmoor.Platform;

/// <summary>
/// The device's wall clock. Game code reads the time through <see cref="DeviceServices.Now"/>, which a
/// test can set; this is what that clock reads when nothing overrides it, and what code without a
/// running engine reads.
/// </summary>
public static class DeviceClock
{
    // DateTime.Now and UtcNow are banned everywhere else (BannedSymbols.txt), so that time-of-day rules
    // (daily rewards, expiry stamps) all read one clock that tests can replace.
#pragma warning disable RS0030
    /// <summary>The local date and time of the device.</summary>
    public static DateTime Now => DateTime.Now;

    /// <summary>The universal date and time of the device.</summary>
    public static DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030
}
