using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor;

/// <summary>
/// Paints the portrait of every character kind once, as the item icons are painted: the kind's dressed
/// figure stands in a small studio far below the field, on the layer only the studio cameras draw, and a
/// disabled camera renders its head and shoulders into a texture of its own. The icon is the sprite of
/// that texture; the picture appears with the next drawn frame (a window-less run has the sprites only).
/// Figures and their cameras leave the studio once their picture is painted.
/// </summary>
public sealed class CharacterIcons : Component
{
    /// <summary>Portrait size in pixels.</summary>
    public const int Size = 128;

    private static readonly Vector3 StudioPosition = new(0f, -5200f, 0f);

    private readonly Dictionary<ECharacterType, Sprite> _icons = new();
    private readonly List<(SceneObject Figure, RenderTexture Texture, int Frame)> _sitting = new();

    /// <summary>The studio of the running engine, made on first use (it survives scene changes).</summary>
    public static CharacterIcons Studio
    {
        get
        {
            var engine = Engine.Current;
            var found = engine.TryGetSystem<CharacterIconRegistry>()?.Studio;
            if (found != null && !found.IsDestroyed) return found;
            var go = new SceneObject(nameof(CharacterIcons));
            go.MarkPersistent();
            var studio = go.AddComponent<CharacterIcons>();
            engine.GetSystem<CharacterIconRegistry>().Studio = studio;
            return studio;
        }
    }

    /// <summary>Lets the resource cache ask the studio for the portraits of character kinds.</summary>
    public static void InstallIconSource() => ResourceCache.CharacterIconSource = type => Studio.Get(type);

    /// <summary>Number of portraits painted so far.</summary>
    public int Count => _icons.Count;

    /// <summary>The portrait of a character kind (painted at the first request); null for a kind that is no fighter.</summary>
    public Sprite? Get(ECharacterType type)
    {
        if (_icons.TryGetValue(type, out var icon)) return icon;
        if (type is ECharacterType.None or ECharacterType.Horse or ECharacterType.End || !Enum.IsDefined(type)) return null;

        var spot = StudioPosition + new Vector3(_sitting.Count * 10f, 0f, 0f);
        // The figure turns a little aside from the camera, which looks along +Z at its face.
        var figure = new SceneObject("Portrait_" + type);
        figure.Transform.SetParent(Transform, false);
        figure.Transform.Position = spot;
        figure.Transform.Rotation = MathX.Euler(0f, 200f, 0f);
        float height = CharacterModels.BuildFigure(figure, type);
        SetLayer(figure.Transform, ItemIcons.StudioLayer);

        var texture = new RenderTexture(Size, Size);
        var camera = NewCamera(figure.Transform);
        // Head and shoulders: the upper quarter of the figure fills the picture.
        var face = spot + new Vector3(0f, height * 0.78f, 0f);
        float distance = height * 0.24f / MathF.Tan(camera.FieldOfView * 0.5f * MathX.Deg2Rad);
        camera.Transform.Position = face + new Vector3(0f, height * 0.04f, -distance);
        camera.Transform.LookAt(face, Vector3.UnitY);
        camera.TargetTexture = texture;
        camera.Render();
        _sitting.Add((figure, texture, Time.FrameCount));

        icon = new Sprite(new RenderTextureView(texture), null, type.ToString());
        _icons[type] = icon;
        return icon;
    }

    protected override void Update()
    {
        for (int i = _sitting.Count - 1; i >= 0; i--)
        {
            var (figure, texture, frame) = _sitting[i];
            bool done = texture.Version > 0 || (Engine.IsHeadless && frame < Time.FrameCount);
            if (!done) continue;
            figure.Destroy();
            _sitting.RemoveAt(i);
        }
    }

    private static Camera NewCamera(Transform figure)
    {
        var go = new SceneObject("PortraitCamera");
        go.Transform.SetParent(figure, true);
        var camera = go.AddComponent<Camera>();
        camera.Enabled = false;
        camera.CullingMask = 1 << ItemIcons.StudioLayer;
        camera.Clear = CameraClear.SolidColor;
        camera.BackgroundColor = new Color(0f, 0f, 0f, 0f);
        camera.FieldOfView = 30f;
        camera.NearClip = 0.05f;
        camera.FarClip = 12f;
        camera.PostProcessing = false;
        return camera;
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.SceneObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }

    private sealed class RenderTextureView(RenderTexture texture) : IUiTexture
    {
        public uint TextureId => texture.TextureId;
        public int Width => texture.Width;
        public int Height => texture.Height;
        public bool FlipVertically => true;
    }
}

/// <summary>Keeps the portrait studio of one engine.</summary>
public sealed class CharacterIconRegistry : EngineSystem
{
    public CharacterIcons? Studio { get; set; }
}
