using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor;

/// <summary>
/// Paints the inventory icon of every item kind once: the kind's model is set up in a small studio far
/// below the field, on a layer no other camera draws, and a disabled camera renders it into a texture of
/// its own. The icon is the sprite of that texture; the picture appears with the next drawn frame (a
/// window-less run has no pictures, only the sprites). Models and their cameras leave the studio after
/// their picture.
/// </summary>
public sealed class ItemIcons : Component
{
    /// <summary>Layer of the studio's models; only the studio camera draws it.</summary>
    public const int StudioLayer = 30;
    /// <summary>Icon size in pixels.</summary>
    public const int Size = 96;

    private static readonly Vector3 StudioPosition = new(0f, -5000f, 0f);

    private readonly Dictionary<EItemType, Sprite> _icons = new();
    private readonly List<(SceneObject Model, RenderTexture Texture, int Frame)> _sitting = new();

    /// <summary>The studio of the running engine, made on first use (it survives scene changes).</summary>
    public static ItemIcons Studio
    {
        get
        {
            var engine = Engine.Current;
            var found = engine.TryGetSystem<ItemIconRegistry>()?.Studio;
            if (found != null && !found.IsDestroyed) return found;
            var go = new SceneObject(nameof(ItemIcons));
            go.MarkPersistent();
            var studio = go.AddComponent<ItemIcons>();
            engine.GetSystem<ItemIconRegistry>().Studio = studio;
            return studio;
        }
    }

    /// <summary>Lets the resource cache ask the studio for the icons of item kinds.</summary>
    public static void InstallIconSource() => ResourceCache.ItemIconSource = type => Studio.Get(type);

    /// <summary>The icon of an item kind (painted at the first request), or null for a kind without a model.</summary>
    public Sprite? Get(EItemType type)
    {
        if (_icons.TryGetValue(type, out var icon)) return icon;
        var asset = ItemRigs.AssetOf(type);
        if (asset == null) return null;

        // Each picture in flight has its own spot and camera, so that pictures asked for in one frame never
        // see each other's models.
        var spot = StudioPosition + new Vector3(_sitting.Count * 10f, 0f, 0f);
        var texture = new RenderTexture(Size, Size);
        var model = asset.Model.Instantiate(spot, MathX.Euler(-20f, 35f, 0f), Transform);
        SetLayer(model.Transform, StudioLayer);
        var camera = NewCamera(model.Transform);
        Frame(camera, asset, spot);
        camera.TargetTexture = texture;
        camera.Render();
        _sitting.Add((model, texture, Time.FrameCount));

        icon = new Sprite(new RenderTextureView(texture), null, type.ToString());
        _icons[type] = icon;
        return icon;
    }

    /// <summary>Number of icons painted so far.</summary>
    public int Count => _icons.Count;

    protected override void Update()
    {
        // A model leaves once its render request is served (a host that draws nothing serves it blank at
        // the end of the frame, so the model leaves on the next one).
        for (int i = _sitting.Count - 1; i >= 0; i--)
        {
            var (model, texture, _) = _sitting[i];
            bool done = texture.Served > 0;
            if (!done) continue;
            model.Destroy();
            _sitting.RemoveAt(i);
        }
    }

    private static Camera NewCamera(Transform model)
    {
        var go = new SceneObject("IconCamera");
        go.Transform.SetParent(model, true);
        var camera = go.AddComponent<Camera>();
        camera.Enabled = false;
        camera.CullingMask = 1 << StudioLayer;
        camera.Clear = CameraClear.SolidColor;
        camera.BackgroundColor = new Color(0f, 0f, 0f, 0f);
        camera.FieldOfView = 30f;
        camera.NearClip = 0.05f;
        camera.FarClip = 8f;
        camera.PostProcessing = false;
        return camera;
    }

    /// <summary>Places the camera so that the model's box fills the picture.</summary>
    private static void Frame(Camera camera, ItemAsset asset, Vector3 spot)
    {
        float extent = MathF.Max(asset.ColliderSize.X, MathF.Max(asset.ColliderSize.Y, asset.ColliderSize.Z));
        float distance = MathF.Max(0.3f, extent * 0.6f / MathF.Tan(camera.FieldOfView * 0.5f * MathX.Deg2Rad));
        var centre = spot + Vector3.Transform(asset.ColliderCenter, MathX.Euler(-20f, 35f, 0f));
        camera.Transform.Position = centre + new Vector3(0f, 0f, -distance);
        camera.Transform.LookAt(centre, Vector3.UnitY);
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.SceneObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }

    /// <summary>A render texture as the UI sees it.</summary>
    private sealed class RenderTextureView(RenderTexture texture) : IUiTexture
    {
        public uint TextureId => texture.TextureId;
        public int Width => texture.Width;
        public int Height => texture.Height;
        public bool FlipVertically => true;
    }
}

/// <summary>Keeps the icon studio of one engine.</summary>
public sealed class ItemIconRegistry : EngineSystem
{
    public ItemIcons? Studio { get; set; }
}
