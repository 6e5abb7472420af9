using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Assets;

/// <summary>
/// The one studio that paints the game's icons (item icons, character portraits): a subject is set up far
/// below the field, on a layer no other camera draws, and a disabled camera of its own renders it into a
/// texture. The icon is the sprite of that texture; the picture appears with the next drawn frame (a
/// window-less run has the sprites only). Subjects and their cameras leave the studio once their picture
/// is served. One per engine (<see cref="Of"/>); it survives scene changes.
/// </summary>
public sealed class IconStudio : Component
{
    /// <summary>Layer of the studio's subjects; only the studio cameras draw it.</summary>
    public const int StudioLayer = 30;

    private readonly List<(SceneObject Subject, RenderTexture Texture)> _sitting = new();

    /// <summary>The item icons painted here.</summary>
    public ItemIcons Items { get; private set; } = null!;

    /// <summary>The character portraits painted here.</summary>
    public CharacterIcons Characters { get; private set; } = null!;

    /// <summary>The studio of <paramref name="engine"/>, made on first use.</summary>
    public static IconStudio Of(Engine engine)
    {
        var found = engine.TryGetSystem<GameState>()?.Find<IconStudio>();
        if (found != null && !found.IsDestroyed) return found;
        var previous = Engine.CurrentOrNull;
        engine.MakeCurrent();
        try
        {
            var go = new SceneObject(nameof(IconStudio));
            go.MarkPersistent();
            var studio = go.AddComponent<IconStudio>();
            studio.Items = new ItemIcons(studio);
            studio.Characters = new CharacterIcons(studio);
            GameState.Of(engine).Set(studio);
            return studio;
        }
        finally
        {
            previous?.MakeCurrent();
        }
    }

    /// <summary>Subjects waiting for their picture.</summary>
    public int Sitting => _sitting.Count;

    /// <summary>
    /// A free spot for the next subject, beside those still sitting (pictures asked for in one frame
    /// never see each other's subjects).
    /// </summary>
    public Vector3 NextSpot(Vector3 origin) => origin + new Vector3(_sitting.Count * 10f, 0f, 0f);

    /// <summary>
    /// Paints <paramref name="subject"/> (already placed under the studio) into a texture of
    /// <paramref name="size"/> pixels: <paramref name="frame"/> places the camera. Returns the icon's sprite.
    /// </summary>
    public Sprite Paint(SceneObject subject, int size, float farClip, Action<Camera> frame, string name)
    {
        SetLayer(subject.Transform, StudioLayer);
        var texture = new RenderTexture(size, size);
        var camera = NewCamera(subject.Transform, farClip);
        frame(camera);
        camera.TargetTexture = texture;
        camera.Render();
        _sitting.Add((subject, texture));
        return new Sprite(new RenderTextureView(texture), null, name);
    }

    protected override void Update()
    {
        // A subject leaves once its render request is served (a host that draws nothing serves it blank at
        // the end of the frame, so the subject leaves on the next one).
        for (int i = _sitting.Count - 1; i >= 0; i--)
        {
            var (subject, texture) = _sitting[i];
            if (texture.Served <= 0) continue;
            subject.Destroy();
            _sitting.RemoveAt(i);
        }
    }

    private static Camera NewCamera(Transform subject, float farClip)
    {
        var go = new SceneObject("IconCamera");
        go.Transform.SetParent(subject, true);
        var camera = go.AddComponent<Camera>();
        camera.Enabled = false;
        camera.CullingMask = 1 << StudioLayer;
        camera.Clear = CameraClear.SolidColor;
        camera.BackgroundColor = new Color(0f, 0f, 0f, 0f);
        camera.FieldOfView = 30f;
        camera.NearClip = 0.05f;
        camera.FarClip = farClip;
        camera.PostProcessing = false;
        return camera;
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
