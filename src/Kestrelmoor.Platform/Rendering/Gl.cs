using System.Runtime.InteropServices;

namespace Kestrelmoor.Platform;

/// <summary>
/// The few OpenGL entry points that the drawing library does not wrap (multisampled render buffers and
/// framebuffer blits), looked up through the window library's loader once a GL context exists.
/// </summary>
internal static unsafe class Gl
{
    public const int Framebuffer = 0x8D40;
    public const int ReadFramebuffer = 0x8CA8;
    public const int DrawFramebuffer = 0x8CA9;
    public const int Renderbuffer = 0x8D41;
    public const int ColorAttachment0 = 0x8CE0;
    public const int DepthAttachment = 0x8D00;
    public const int FramebufferComplete = 0x8CD5;
    public const int ColorBufferBit = 0x4000;
    public const int DepthBufferBit = 0x0100;
    public const int Nearest = 0x2600;
    public const int Linear = 0x2601;
    public const int Rgba8 = 0x8058;
    public const int Rgba16F = 0x881A;
    public const int DepthComponent24 = 0x81A6;
    public const int MaxSamples = 0x8D57;

    private static delegate* unmanaged<byte*, IntPtr> _getProcAddress;
    private static bool _loaderTried;

    /// <summary>Looks up a GL entry point through the system's GL loader; zero when there is none.</summary>
    public static IntPtr GetProcAddress(string name)
    {
        if (!_loaderTried)
        {
            _loaderTried = true;
            if (NativeLibrary.TryLoad("libGL.so.1", out var lib) && NativeLibrary.TryGetExport(lib, "glXGetProcAddressARB", out var loader))
                _getProcAddress = (delegate* unmanaged<byte*, IntPtr>)loader;
        }
        if (_getProcAddress == null)
            return IntPtr.Zero;
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes)
            return _getProcAddress(p);
    }

    private static delegate* unmanaged<int, uint*, void> _genRenderbuffers;
    private static delegate* unmanaged<int, uint*, void> _deleteRenderbuffers;
    private static delegate* unmanaged<int, uint, void> _bindRenderbuffer;
    private static delegate* unmanaged<int, int, int, int, int, void> _renderbufferStorageMultisample;
    private static delegate* unmanaged<int, uint*, void> _genFramebuffers;
    private static delegate* unmanaged<int, uint*, void> _deleteFramebuffers;
    private static delegate* unmanaged<int, uint, void> _bindFramebuffer;
    private static delegate* unmanaged<int, int, int, uint, void> _framebufferRenderbuffer;
    private static delegate* unmanaged<int, int> _checkFramebufferStatus;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> _blitFramebuffer;
    private static delegate* unmanaged<int, int*, void> _getIntegerv;
    private static delegate* unmanaged<int, nint, void*, int, void> _bufferData;
    private static bool _loaded;

    private const int ArrayBuffer = 0x8892;
    private const int StreamDraw = 0x88E0;

    /// <summary>True once every entry point was found; false means multisampling is not available.</summary>
    public static bool Available { get; private set; }

    public static void Load()
    {
        if (_loaded)
            return;
        _loaded = true;
        _bufferData = (delegate* unmanaged<int, nint, void*, int, void>)GetProcAddress("glBufferData");
        try
        {
            _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Need("glGenRenderbuffers");
            _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Need("glDeleteRenderbuffers");
            _bindRenderbuffer = (delegate* unmanaged<int, uint, void>)Need("glBindRenderbuffer");
            _renderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)Need("glRenderbufferStorageMultisample");
            _genFramebuffers = (delegate* unmanaged<int, uint*, void>)Need("glGenFramebuffers");
            _deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Need("glDeleteFramebuffers");
            _bindFramebuffer = (delegate* unmanaged<int, uint, void>)Need("glBindFramebuffer");
            _framebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)Need("glFramebufferRenderbuffer");
            _checkFramebufferStatus = (delegate* unmanaged<int, int>)Need("glCheckFramebufferStatus");
            _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Need("glBlitFramebuffer");
            _getIntegerv = (delegate* unmanaged<int, int*, void>)Need("glGetIntegerv");
            Available = true;
        }
        catch (EntryPointNotFoundException)
        {
            Available = false;
        }
    }

    private static IntPtr Need(string name)
    {
        var p = GetProcAddress(name);
        if (p == IntPtr.Zero)
            throw new EntryPointNotFoundException(name);
        return p;
    }

    /// <summary>
    /// Fills the bound vertex buffer with fresh storage of <paramref name="capacity"/> bytes, the first
    /// <paramref name="length"/> from <paramref name="data"/>. Draws queued on the old storage keep it, so the
    /// write does not wait for them (a software rasteriser would otherwise finish every earlier draw of the
    /// buffer before the write). False when the entry point is missing.
    /// </summary>
    public static bool ReplaceArrayBuffer(void* data, int length, int capacity)
    {
        if (_bufferData == null)
            return false;
        if (length == capacity)
        {
            _bufferData(ArrayBuffer, capacity, data, StreamDraw);
            return true;
        }
        _bufferData(ArrayBuffer, capacity, null, StreamDraw);
        return false;
    }

    public static int GetInteger(int what)
    {
        int v = 0;
        _getIntegerv(what, &v);
        return v;
    }

    public static uint GenFramebuffer()
    {
        uint id;
        _genFramebuffers(1, &id);
        return id;
    }

    public static void DeleteFramebuffer(uint id) => _deleteFramebuffers(1, &id);

    public static void BindFramebuffer(int target, uint id) => _bindFramebuffer(target, id);

    public static uint GenMultisampleRenderbuffer(int samples, int format, int width, int height)
    {
        uint id;
        _genRenderbuffers(1, &id);
        _bindRenderbuffer(Renderbuffer, id);
        _renderbufferStorageMultisample(Renderbuffer, samples, format, width, height);
        _bindRenderbuffer(Renderbuffer, 0);
        return id;
    }

    public static void DeleteRenderbuffer(uint id) => _deleteRenderbuffers(1, &id);

    public static void AttachRenderbuffer(int attachment, uint renderbuffer) =>
        _framebufferRenderbuffer(Framebuffer, attachment, Renderbuffer, renderbuffer);

    public static bool IsComplete() => _checkFramebufferStatus(Framebuffer) == FramebufferComplete;

    public static void Blit(uint from, uint to, int width, int height, int mask)
    {
        _bindFramebuffer(ReadFramebuffer, from);
        _bindFramebuffer(DrawFramebuffer, to);
        _blitFramebuffer(0, 0, width, height, 0, 0, width, height, mask, Nearest);
        _bindFramebuffer(Framebuffer, 0);
    }
}

/// <summary>Depth-only clears for cameras that keep the colours drawn before them.</summary>
internal static unsafe class GlClear
{
    private static delegate* unmanaged<int, void> _clear;
    private static bool _tried;

    /// <summary>Clears the depth buffer of the bound target; without the entry point both buffers are cleared.</summary>
    public static void Depth()
    {
        if (!_tried)
        {
            _tried = true;
            var p = Gl.GetProcAddress("glClear");
            if (p != IntPtr.Zero)
                _clear = (delegate* unmanaged<int, void>)p;
        }
        if (_clear != null)
            _clear(Gl.DepthBufferBit);
        else
            Raylib_cs.Rlgl.ClearScreenBuffers();
    }
}
