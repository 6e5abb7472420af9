using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;

namespace Kestrelmoor.Platform;

/// <summary>The operating system as the game sees it: network, web pages, quitting, platform and language.</summary>
public sealed class DeviceServices
{
    private readonly Engine _engine;
    private readonly bool? _reachableOverride;

    internal DeviceServices(Engine engine, bool? reachableOverride)
    {
        _engine = engine;
        _reachableOverride = reachableOverride;
    }

    /// <summary>Hook for tests: receives each page that would be opened instead of launching a browser.</summary>
    public Action<Uri>? OpenUrlHandler { get; set; }

    /// <summary>Replaces the device clock (tests).</summary>
    public Func<DateTime>? ClockOverride { get; set; }

    /// <summary>Overrides network reachability at run time (tests, or a player offline switch).</summary>
    public bool? ReachableOverride { get; set; }

    /// <summary>True when a network interface other than loopback is up, as phones report reachability.</summary>
    public bool IsInternetReachable
    {
        get
        {
            if (ReachableOverride is { } r) return r;
            if (_reachableOverride is { } o) return o;
            try
            {
                foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
                {
                    if (ni.OperationalStatus == OperationalStatus.Up && ni.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                        return true;
                }
            }
            catch (NetworkInformationException) { }
            return false;
        }
    }

    /// <summary>Platform id: "LinuxPlayer", "WindowsPlayer" or "OSXPlayer".</summary>
    public string PlatformId =>
        OperatingSystem.IsWindows() ? "WindowsPlayer" : OperatingSystem.IsMacOS() ? "OSXPlayer" : "LinuxPlayer";

    public bool IsMobilePlatform => false;

    /// <summary>System language name in English, e.g. "English", "Chinese".</summary>
    public string SystemLanguage
    {
        get
        {
            var c = CultureInfo.CurrentUICulture;
            while (!c.IsNeutralCulture && c.Parent != CultureInfo.InvariantCulture && !string.IsNullOrEmpty(c.Parent.Name)) c = c.Parent;
            var name = c.EnglishName;
            int paren = name.IndexOf(" (", StringComparison.Ordinal);
            if (paren > 0) name = name[..paren];
            return string.IsNullOrEmpty(name) || c.Equals(CultureInfo.InvariantCulture) ? "English" : name;
        }
    }

    public DateTime Now => ClockOverride?.Invoke() ?? DeviceClock.Now;

    /// <summary>Ends the game after the current frame.</summary>
    public void Quit() => _engine.RequestQuit();

    /// <summary>
    /// Opens a web page in the user's browser. Only absolute https addresses are opened; anything else
    /// is refused with a log line. The address is passed as one argument, never through a shell.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps || string.IsNullOrEmpty(uri.Host))
        {
            Log.Warning($"Refused to open '{url}': only https addresses are opened.");
            return false;
        }
        if (OpenUrlHandler != null)
        {
            OpenUrlHandler(uri);
            return true;
        }
        return _engine.Backends.Device.OpenUrl(uri);
    }
}
