/*
 * Two off-screen targets are managed here: a square depth map and a colour target whose size,
 * sample count and format can change. The depth map is built at most once until it is released,
 * while the colour target is rebuilt whenever Ensure gets different arguments. The order for a
 * colour target is Ensure, drawing into DrawTarget, Resolve, then sampling ColorTexture. Both hold
 * raw GPU ids, with 0 meaning none, so calls need the graphics context to be current.
 */
using Raylib_cs;

namespace Kestrelmoor.Platform;

/// <summary>The directional light's depth map.</summary>
internal sealed class ShadowMap
{
    public int Size { get; private set; } = 1024;
    public uint Fbo { get; private set; }
    public uint DepthTexture { get; private set; }
    public bool Valid { get; private set; }
    /// <summary>
    /// Set even when creation fails, so a failed map is neither retried nor warned about again
    /// until Release clears it.
    /// </summary>
    private bool _tried;

    public void Ensure()
    {
        if (_tried)
            return;
        _tried = true;
        // The map is made on the first shadowed camera, which may be drawing into a texture: keep that target bound.
        var previous = Rlgl.GetActiveFramebuffer();
        Fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(Fbo);
        // The last argument, false, asks for a texture rather than a renderbuffer, because a
        // shader can only sample the former.
        DepthTexture = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.FramebufferAttach(Fbo, DepthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Valid = Rlgl.FramebufferComplete(Fbo);
        if (previous != 0)
            Rlgl.EnableFramebuffer(previous);
        else
            Rlgl.DisableFramebuffer();
        if (!Valid)
            Log.Warning("Shadow map target could not be created; shadows are off.");
    }

    public void Release()
    {
        if (Fbo != 0)
        {
            Rlgl.UnloadFramebuffer(Fbo);
            Rlgl.UnloadTexture(DepthTexture);
        }
        Fbo = 0;
        DepthTexture = 0;
        _tried = false;
        Valid = false;
    }
}

/// <summary>
/// An off-screen colour target (8-bit or half-float) with depth; with multisampling it draws into a
/// multisampled framebuffer that <see cref="Resolve"/> copies into the sampled texture.
/// </summary>
internal sealed class SceneTarget
{
    private int _w, _h, _samples;
    private bool _hdr;
    private uint _fbo, _color, _depth;
    private uint _msFbo, _msColor, _msDepth;

    public RenderTexture2D DrawTarget { get; private set; }
    public Texture2D ColorTexture { get; private set; }

    public void Ensure(int width, int height, int samples, bool hdr)
    {
        // An incomplete target counts as built too: its id is not 0, so the same arguments do not
        // rebuild it or repeat the warning.
        if (_fbo != 0 && width == _w && height == _h && samples == _samples && hdr == _hdr)
            return;
        Release();
        _w = width;
        _h = height;
        _samples = samples;
        _hdr = hdr;
        var format = hdr ? PixelFormat.UncompressedR16G16B16A16 : PixelFormat.UncompressedR8G8B8A8;
        unsafe
        {
            _color = Rlgl.LoadTexture(null, width, height, format, 1);
        }
        ColorTexture = new Texture2D { Id = _color, Width = width, Height = height, Mipmaps = 1, Format = format };
        Raylib.SetTextureFilter(ColorTexture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(ColorTexture, TextureWrap.Clamp);
        _fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.FramebufferAttach(_fbo, _color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        // With multisampling the depth test runs in the multisampled framebuffer and Resolve
        // copies colour only, so this framebuffer gets no depth and _depth stays 0.
        if (samples == 0)
        {
            _depth = Rlgl.LoadTextureDepth(width, height, true);
            Rlgl.FramebufferAttach(_fbo, _depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        }
        var ok = Rlgl.FramebufferComplete(_fbo);
        // A rebuild ends with the default framebuffer bound, so call Ensure before binding the
        // target to draw into.
        Rlgl.DisableFramebuffer();
        var drawId = _fbo;
        if (samples > 0)
        {
            _msFbo = Gl.GenFramebuffer();
            Gl.BindFramebuffer(Gl.Framebuffer, _msFbo);
            _msColor = Gl.GenMultisampleRenderbuffer(samples, hdr ? Gl.Rgba16F : Gl.Rgba8, width, height);
            _msDepth = Gl.GenMultisampleRenderbuffer(samples, Gl.DepthComponent24, width, height);
            Gl.AttachRenderbuffer(Gl.ColorAttachment0, _msColor);
            Gl.AttachRenderbuffer(Gl.DepthAttachment, _msDepth);
            ok &= Gl.IsComplete();
            Gl.BindFramebuffer(Gl.Framebuffer, 0);
            drawId = _msFbo;
        }
        if (!ok)
            Log.Warning($"Scene render target {width}x{height} (samples {samples}, hdr {hdr}) is incomplete.");
        // With samples above 0 the id is the multisampled framebuffer but the texture is the
        // single-sample one, which shows the drawing only after Resolve.
        DrawTarget = new RenderTexture2D { Id = drawId, Texture = ColorTexture, Depth = new Texture2D { Id = _depth, Width = width, Height = height } };
    }

    /// <summary>Copies the multisampled picture into the sampled texture (nothing to do without multisampling).</summary>
    public void Resolve()
    {
        if (_msFbo != 0)
            Gl.Blit(_msFbo, _fbo, _w, _h, Gl.ColorBufferBit);
    }

    public void Release()
    {
        if (_fbo != 0)
        {
            // This call also deletes the attached depth renderbuffer, which is why _depth has no
            // unload of its own.
            Rlgl.UnloadFramebuffer(_fbo);
            Rlgl.UnloadTexture(_color);
        }
        if (_msFbo != 0)
        {
            Gl.DeleteFramebuffer(_msFbo);
            Gl.DeleteRenderbuffer(_msColor);
            Gl.DeleteRenderbuffer(_msDepth);
        }
        // The zeros make a second Release do nothing and force the next Ensure to build.
        _fbo = _color = _depth = _msFbo = _msColor = _msDepth = 0;
    }
}
