using Raylib_cs;

namespace Kestrelmoor.Platform;

/// <summary>
/// A picture made in code (overlay images, markers). Pixels live on the CPU; the desktop renderer uploads them
/// on first use. UI images show it through a sprite; without a window it has no GPU copy (id 0).
/// </summary>
public sealed class Texture : IUiTexture
{
    private readonly Color[] _pixels;
    private Texture2D _gpu;
    private bool _uploaded;
    private int _uploadedVersion = -1;
    private int _generation = -1;

    public Texture(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        _pixels = new Color[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Bumps on each change so the GPU copy is refreshed.</summary>
    public int Version { get; private set; }

    /// <summary>The GPU texture id once a window draws (uploaded on first use), else 0.</summary>
    public uint TextureId => GpuMesh.ContextGeneration > 0 ? Gpu().Id : 0u;

    /// <summary>False: pixels are stored top row first.</summary>
    public bool FlipVertically => false;

    public Color GetPixel(int x, int y) => _pixels[y * Width + x];

    public void SetPixel(int x, int y, Color c)
    {
        _pixels[y * Width + x] = c;
        Version++;
    }

    /// <summary>A texture whose pixel (x, y) (origin top-left) is <paramref name="pixel"/>(u, v) with u, v in 0..1.</summary>
    public static Texture FromFunction(int width, int height, Func<float, float, Color> pixel)
    {
        var t = new Texture(width, height);
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
            t._pixels[y * width + x] = pixel((x + 0.5f) / width, (y + 0.5f) / height);
        t.Version++;
        return t;
    }

    internal unsafe Texture2D Gpu()
    {
        if (_generation != GpuMesh.ContextGeneration)
        {
            _uploaded = false;
            _generation = GpuMesh.ContextGeneration;
        }
        if (_uploaded && _uploadedVersion == Version)
            return _gpu;
        var bytes = new byte[_pixels.Length * 4];
        for (var i = 0; i < _pixels.Length; i++)
        {
            var v = _pixels[i].ToRgba32();
            bytes[i * 4] = (byte)v;
            bytes[i * 4 + 1] = (byte)(v >> 8);
            bytes[i * 4 + 2] = (byte)(v >> 16);
            bytes[i * 4 + 3] = (byte)(v >> 24);
        }
        fixed (byte* p = bytes)
        {
            if (!_uploaded)
            {
                _gpu = new Texture2D
                {
                    Id = Rlgl.LoadTexture(p, Width, Height, PixelFormat.UncompressedR8G8B8A8, 1),
                    Width = Width,
                    Height = Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                Raylib.SetTextureFilter(_gpu, TextureFilter.Bilinear);
            }
            else
            {
                Rlgl.UpdateTexture(_gpu.Id, 0, 0, Width, Height, PixelFormat.UncompressedR8G8B8A8, p);
            }
        }
        _uploaded = true;
        _uploadedVersion = Version;
        return _gpu;
    }
}

/// <summary>
/// A texture that cameras draw into (the minimap's overhead picture). The GPU target is made on the first
/// render; <see cref="Version"/> counts the renders so a UI can tell when the picture changed. A UI raw image
/// shows it directly: the picture is stored bottom row first, as every render target is.
/// </summary>
public sealed class RenderTexture : IUiTexture
{
    private RenderTexture2D _target;
    private bool _created;
    private int _generation = -1;

    public RenderTexture(int width, int height, int depthBits = 16)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "A render texture needs a positive size.");
        Width = width;
        Height = height;
        DepthBits = depthBits;
    }

    public int Width { get; }
    public int Height { get; }
    public int DepthBits { get; }

    /// <summary>Number of times a camera has drawn into this texture.</summary>
    public int Version { get; internal set; }

    /// <summary>
    /// Number of render requests into this texture the host has served: drawn by a host that draws, served
    /// blank at the end of their frame by one that draws nothing. A one-shot picture is done once it grows.
    /// </summary>
    public int Served { get; internal set; }

    public bool IsCreated => _created;

    /// <summary>The GPU texture id (0 before the first render or without a window), for the UI's raw image.</summary>
    public uint TextureId => _created ? _target.Texture.Id : 0;

    /// <summary>Always true: a camera's picture lands in the texture bottom row first.</summary>
    public bool FlipVertically => true;

    internal RenderTexture2D Target()
    {
        if (_generation != GpuMesh.ContextGeneration)
        {
            _created = false;
            _generation = GpuMesh.ContextGeneration;
        }
        if (!_created)
        {
            _target = Raylib.LoadRenderTexture(Width, Height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _created = true;
        }
        return _target;
    }

    /// <summary>The colour texture for drawing in the UI (desktop only, after the first render).</summary>
    internal Texture2D ColorTexture => _target.Texture;

    internal void Release()
    {
        if (_created)
            Raylib.UnloadRenderTexture(_target);
        _created = false;
    }
}
