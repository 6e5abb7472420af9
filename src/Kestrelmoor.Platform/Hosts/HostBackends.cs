using System.Diagnostics;
using Kestrelmoor.Platform.Ads;
using Raylib_cs;

namespace Kestrelmoor.Platform;

/// <summary>
/// What a host plugs into the engine: how frames are drawn, whether sound reaches a device, how the
/// device opens web pages and how a full-screen advert is watched. The host chooses them once; the
/// systems use them and never ask which host they run under, so a headless test runs the window's code.
/// </summary>
public sealed record HostBackends
{
    public required IDrawingBackend Drawing { get; init; }
    public required IAudioBackend Audio { get; init; }
    public required IDeviceBackend Device { get; init; }
    public required IAdvertPresenter Adverts { get; init; }

    /// <summary>The window's backends: the GPU renderer, the sound device, the browser, a player who closes adverts.</summary>
    public static HostBackends Window() => new()
    {
        Drawing = new GpuDrawingBackend(),
        Audio = new DeviceAudioBackend(),
        Device = new DesktopDeviceBackend(),
        Adverts = new PlayerAdvertPresenter(),
    };

    /// <summary>
    /// The headless backends: nothing drawn (render requests are served blank), no sound device, web pages
    /// logged, and a stand-in viewer that closes each advert as soon as it may be closed.
    /// </summary>
    public static HostBackends Headless() => new()
    {
        Drawing = new NoDrawingBackend(),
        Audio = new SilentAudioBackend(),
        Device = new LoggingDeviceBackend(),
        Adverts = new StandInAdvertPresenter(),
    };
}

/// <summary>Draws the frames of a <see cref="RenderSystem"/>.</summary>
public interface IDrawingBackend
{
    /// <summary>Frames per second the host aims for; 0 runs unbounded.</summary>
    int TargetFrameRate { set; }

    /// <summary>After the frame's update, before it is drawn: requests that will not be drawn are served here.</summary>
    void EndOfUpdate(RenderSystem scene);

    /// <summary>Draws the frame's cameras and the one-shot render requests.</summary>
    void RenderFrame(RenderSystem scene);

    /// <summary>Draws what goes over the frame (the scene's debug overlay).</summary>
    void RenderOverlay(RenderSystem scene);

    void Shutdown();
}

/// <summary>Opens the sound device, or says why there is none.</summary>
public interface IAudioBackend
{
    /// <summary>True when a device is open and clips can play; <paramref name="sayOnce"/> tells the player why not.</summary>
    bool TryOpenDevice(Action<string> sayOnce);
}

/// <summary>What the device does outside the game.</summary>
public interface IDeviceBackend
{
    /// <summary>Opens a checked https address in the user's browser.</summary>
    bool OpenUrl(Uri uri);
}

/// <summary>
/// Who watches a full-screen advert. The advert runs on game time (unscaled seconds) whoever watches;
/// the presenter only decides when it is closed without the player (the overlay is drawn by hosts that draw).
/// </summary>
public interface IAdvertPresenter
{
    /// <summary>
    /// Called each frame while an advert shows and may be closed: true closes it now. A rewarded advert may
    /// be closed at any time (losing its reward before the countdown ends).
    /// </summary>
    bool ClosesNow(AdvertKind kind, float secondsLeft, bool watchToEnd);
}

internal sealed class GpuDrawingBackend : IDrawingBackend
{
    private GpuRenderer? _gpu;

    public int TargetFrameRate { set => DesktopHost.TargetFrameRate = value; }

    public void EndOfUpdate(RenderSystem scene) { }

    public void RenderFrame(RenderSystem scene)
    {
        _gpu ??= new GpuRenderer(scene);
        _gpu.RenderFrame();
    }

    public void RenderOverlay(RenderSystem scene) => _gpu?.RenderOverlay();

    public void Shutdown()
    {
        _gpu?.Dispose();
        _gpu = null;
    }
}

/// <summary>Draws nothing; a one-shot render request is served blank at the end of its frame's update.</summary>
internal sealed class NoDrawingBackend : IDrawingBackend
{
    public int TargetFrameRate { set { } }

    public void EndOfUpdate(RenderSystem scene)
    {
        foreach (var request in scene.Requests)
            if (!request.Camera.IsDestroyed && request.Camera.TargetTexture is { } texture)
                texture.Served++;
        scene.Requests.Clear();
    }

    public void RenderFrame(RenderSystem scene) { }

    public void RenderOverlay(RenderSystem scene) { }

    public void Shutdown() { }
}

internal sealed class DeviceAudioBackend : IAudioBackend
{
    public bool TryOpenDevice(Action<string> sayOnce)
    {
        // Opening a device that is not there fills the console with the sound libraries' own errors: look
        // for one first, and say once that sound is off.
        if (!AudioSystem.SoundDeviceLikely())
        {
            sayOnce("No sound device found: sound is off.");
            return false;
        }
        try
        {
            Raylib.InitAudioDevice();
            bool ready = Raylib.IsAudioDeviceReady();
            if (!ready) sayOnce("The sound device could not be opened: sound is off.");
            return ready;
        }
        catch (DllNotFoundException)
        {
            sayOnce("The sound library is missing: sound is off.");
            return false;
        }
    }
}

internal sealed class SilentAudioBackend : IAudioBackend
{
    public bool TryOpenDevice(Action<string> sayOnce) => false;
}

internal sealed class DesktopDeviceBackend : IDeviceBackend
{
    public bool OpenUrl(Uri uri)
    {
        try
        {
            var psi = OperatingSystem.IsWindows()
                ? new ProcessStartInfo { FileName = uri.AbsoluteUri, UseShellExecute = true }
                : new ProcessStartInfo { FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open", UseShellExecute = false };
            if (!OperatingSystem.IsWindows()) psi.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(psi);
            return p != null || OperatingSystem.IsWindows();
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open {uri.AbsoluteUri}: {ex.Message}");
            return false;
        }
    }
}

internal sealed class LoggingDeviceBackend : IDeviceBackend
{
    public bool OpenUrl(Uri uri)
    {
        Log.Info($"Headless: would open {uri.AbsoluteUri}");
        return true;
    }
}

/// <summary>The window's viewer: the player closes the advert with the overlay's close button.</summary>
internal sealed class PlayerAdvertPresenter : IAdvertPresenter
{
    public bool ClosesNow(AdvertKind kind, float secondsLeft, bool watchToEnd) => false;
}

/// <summary>
/// The headless viewer: closes the advert as soon as its countdown ends, or a rewarded one at once when
/// it is not to be watched to the end.
/// </summary>
internal sealed class StandInAdvertPresenter : IAdvertPresenter
{
    public bool ClosesNow(AdvertKind kind, float secondsLeft, bool watchToEnd)
        => secondsLeft <= 0f || (kind == AdvertKind.Rewarded && !watchToEnd);
}
