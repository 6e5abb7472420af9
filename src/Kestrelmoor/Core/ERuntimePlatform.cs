namespace Kestrelmoor.Core;

/// <summary>The platform the game runs on, numbered as engines commonly number their players.</summary>
public enum ERuntimePlatform
{
    OSXEditor = 0,
    OSXPlayer = 1,
    WindowsPlayer = 2,
    WindowsEditor = 7,
    IPhonePlayer = 8,
    Android = 11,
    LinuxPlayer = 13,
    LinuxEditor = 16,
    WebGLPlayer = 17,
}

public static class RuntimePlatforms
{
    /// <summary>The platform of the running engine, from its device services.</summary>
    public static ERuntimePlatform FromPlatformId(string platformId) => platformId switch
    {
        "WindowsPlayer" => ERuntimePlatform.WindowsPlayer,
        "OSXPlayer" => ERuntimePlatform.OSXPlayer,
        "Android" => ERuntimePlatform.Android,
        "IPhonePlayer" => ERuntimePlatform.IPhonePlayer,
        "WebGLPlayer" => ERuntimePlatform.WebGLPlayer,
        _ => ERuntimePlatform.LinuxPlayer,
    };

    /// <summary>
    /// Platforms whose back key asks whether to quit: the phone, and the desktop players, where Escape is
    /// the back key of the phone build.
    /// </summary>
    public static bool BackKeyAsksToQuit(ERuntimePlatform platform) => platform is
        ERuntimePlatform.Android or ERuntimePlatform.WindowsPlayer or ERuntimePlatform.LinuxPlayer or ERuntimePlatform.OSXPlayer;
}
