using System.Runtime.InteropServices;

namespace Kestrelmoor.Platform;

/// <summary>
/// Finds the mouse clicks the window's once-a-frame button state never showed: a press and release that
/// both fall between two frames (a touchpad tap, an instant click). It is fed the device's own button
/// events as they happened and the button state the window reported at each poll. A click is counted
/// lost only once the window had one more poll after its release to show it, since the event stream and
/// the window's state are read separately and either may be a frame ahead of the other.
/// </summary>
public sealed class QuickClickReconciler
{
    private const int Buttons = 3;
    private readonly bool[] _pressing = new bool[Buttons];
    private readonly bool[] _sawDown = new bool[Buttons];
    private readonly int[] _completed = new int[Buttons];
    private readonly int[] _age = new int[Buttons];
    private readonly bool[] _wasDown = new bool[Buttons];

    /// <summary>A button event read from the device since the last poll, in order.</summary>
    public void OnEvent(MouseButton button, bool pressed)
    {
        int b = (int)button;
        if (pressed)
        {
            _pressing[b] = true;
            // The window may already have shown this press on the poll before the event was read.
            _sawDown[b] = _wasDown[b];
        }
        else if (_pressing[b])
        {
            _pressing[b] = false;
            _completed[b]++;
            _age[b] = 0;
        }
    }

    /// <summary>
    /// Called once per poll with the window's button state, after this poll's events: returns how many
    /// clicks of the button the window missed (to be latched as presses).
    /// </summary>
    public int Poll(MouseButton button, bool windowDown)
    {
        int b = (int)button;
        if (windowDown) _sawDown[b] = true;
        _wasDown[b] = windowDown;
        if (_completed[b] == 0) return 0;
        if (_age[b]++ < 1) return 0;
        int lost = _sawDown[b] ? 0 : _completed[b];
        _completed[b] = 0;
        if (!_pressing[b]) _sawDown[b] = windowDown;
        return lost;
    }
}

/// <summary>
/// The pointer's button presses and releases as the X server reports them (raw input events), read on a
/// connection of its own so the window's own event handling is untouched. Absent (null) where X11 or its
/// input extension is not there; the window then reads the buttons once a frame only.
/// </summary>
internal sealed class X11RawButtons : IDisposable
{
    private const int GenericEvent = 35;
    private const int XiRawButtonPress = 15, XiRawButtonRelease = 16;
    private const int XiAllDevices = 0;

    private IntPtr _display;
    private readonly int _opcode;
    private readonly IntPtr _event = Marshal.AllocHGlobal(192);

    private X11RawButtons(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    public static X11RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0)
            {
                _ = XCloseDisplay(display);
                return null;
            }
            int major = 2, minor = 2;
            if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2)
            {
                _ = XCloseDisplay(display);
                return null;
            }
            unsafe
            {
                byte* bits = stackalloc byte[4];
                new Span<byte>(bits, 4).Clear();
                bits[XiRawButtonPress >> 3] |= (byte)(1 << (XiRawButtonPress & 7));
                bits[XiRawButtonRelease >> 3] |= (byte)(1 << (XiRawButtonRelease & 7));
                var mask = new XIEventMask { DeviceId = XiAllDevices, MaskLen = 4, Mask = bits };
                if (XISelectEvents(display, XDefaultRootWindow(display), &mask, 1) != 0) { _ = XCloseDisplay(display); return null; }
            }
            _ = XFlush(display);
            return new X11RawButtons(display, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Reads every button event queued since the last call, in order.</summary>
    public void Drain(Action<MouseButton, bool> onButton)
    {
        if (_display == IntPtr.Zero) return;
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, _event);
            if (Marshal.ReadInt32(_event, 0) != GenericEvent || Marshal.ReadInt32(_event, 32) != _opcode) continue;
            if (XGetEventData(_display, _event) == 0) continue;
            try
            {
                int evtype = Marshal.ReadInt32(_event, 36);
                var data = Marshal.ReadIntPtr(_event, 48);
                if (data == IntPtr.Zero || (evtype != XiRawButtonPress && evtype != XiRawButtonRelease)) continue;
                // Each physical event also comes through its master device: count the device's own only.
                int deviceId = Marshal.ReadInt32(data, 48), sourceId = Marshal.ReadInt32(data, 52);
                if (deviceId != sourceId) continue;
                int detail = Marshal.ReadInt32(data, 56);
                MouseButton? button = detail switch { 1 => MouseButton.Left, 2 => MouseButton.Middle, 3 => MouseButton.Right, _ => null };
                if (button is { } b) onButton(b, evtype == XiRawButtonPress);
            }
            finally
            {
                XFreeEventData(_display, _event);
            }
        }
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero) _ = XCloseDisplay(_display);
        _display = IntPtr.Zero;
        Marshal.FreeHGlobal(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct XIEventMask
    {
        public int DeviceId;
        public int MaskLen;
        public byte* Mask;
    }

    private const string LibX11 = "libX11.so.6", LibXi = "libXi.so.6";

    [DllImport(LibX11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(LibX11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(LibX11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(LibX11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(LibX11)] private static extern int XFlush(IntPtr display);
    [DllImport(LibX11)] private static extern int XPending(IntPtr display);
    [DllImport(LibX11)] private static extern int XNextEvent(IntPtr display, IntPtr ev);
    [DllImport(LibX11)] private static extern int XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport(LibX11)] private static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport(LibXi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(LibXi)] private static extern unsafe int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
}
