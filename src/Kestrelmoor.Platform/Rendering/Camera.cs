using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>What a camera does to its picture before drawing.</summary>
public enum CameraClear
{
    /// <summary>The sky gradient of the render settings.</summary>
    Sky,
    /// <summary>The camera's <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,
    /// <summary>Keeps the colours of cameras drawn before and only clears depth.</summary>
    DepthOnly,
}

/// <summary>
/// A perspective (or orthographic) view of the scene. Enabled cameras draw every frame in order of
/// <see cref="Depth"/> (lower first), into the window or into their <see cref="TargetTexture"/>; a disabled camera
/// draws only when asked through <see cref="Render"/>.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;

    /// <summary>Render order: cameras with a lower depth draw first, so a higher one draws on top.</summary>
    public float Depth { get; set; }

    public bool Orthographic { get; set; }

    /// <summary>Half the height of the view in world units when <see cref="Orthographic"/>.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public CameraClear Clear { get; set; } = CameraClear.Sky;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Layers this camera shows (bit per layer).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Part of the target the camera fills, as fractions (x, y from the bottom-left, width, height).</summary>
    public Vector4 ViewportRect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Draw into this texture instead of the window.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>The camera's post-processing switch (tone curve and bloom, when a post-processing volume is enabled).</summary>
    public bool PostProcessing { get; set; } = true;

    /// <summary>Number of one-shot renders asked for through <see cref="Render"/>.</summary>
    public int RenderRequests { get; private set; }

    /// <summary>
    /// The main camera: the first enabled camera tagged <see cref="MainCameraTag"/>, else the enabled camera
    /// with the lowest depth that draws into the window; null when there is none.
    /// </summary>
    public static Camera? Main => Engine.CurrentOrNull?.TryGetSystem<RenderSystem>()?.MainCamera;

    /// <summary>Width over height of the picture this camera makes.</summary>
    public float Aspect
    {
        get
        {
            float w, h;
            if (TargetTexture != null)
            {
                w = TargetTexture.Width;
                h = TargetTexture.Height;
            }
            else
            {
                var screen = Engine.Screen;
                w = screen.Width;
                h = screen.Height;
            }
            w *= ViewportRect.Z;
            h *= ViewportRect.W;
            return h <= 0 ? 1f : w / h;
        }
    }

    /// <summary>Size in pixels of the area the camera fills.</summary>
    public Vector2 PixelSize
    {
        get
        {
            var w = TargetTexture?.Width ?? Engine.Screen.Width;
            var h = TargetTexture?.Height ?? Engine.Screen.Height;
            return new Vector2(w * ViewportRect.Z, h * ViewportRect.W);
        }
    }

    public Matrix4x4 ViewMatrix => CameraMath.View(Transform.Position, Transform.Rotation);

    public Matrix4x4 ProjectionMatrix => Orthographic
        ? CameraMath.Orthographic(OrthographicSize * 2f * Aspect, OrthographicSize * 2f, NearClip, FarClip)
        : CameraMath.Perspective(FieldOfView, Aspect, NearClip, FarClip);

    /// <summary>Viewport point (0..1 from the bottom-left; z = distance in front of the camera) of a world point.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world) => CameraMath.WorldToViewport(world, ViewMatrix, ProjectionMatrix);

    /// <summary>The ray from the camera through a viewport point (0..1 from the bottom-left).</summary>
    public Ray ViewportPointToRay(Vector2 viewport) => CameraMath.ViewportToRay(viewport, ViewMatrix, ProjectionMatrix);

    /// <summary>World point at a viewport point and a distance in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var ray = ViewportPointToRay(new Vector2(viewport.X, viewport.Y));
        var along = Vector3.Dot(ray.Direction, Transform.Forward);
        var origin = Vector3.Dot(ray.Origin - Transform.Position, Transform.Forward);
        return ray.GetPoint(along <= 1e-6f ? 0 : (viewport.Z - origin) / along);
    }

    /// <summary>Pixel position (top-left origin, as pointer positions) of a world point; z is the distance in front.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var (origin, size) = PixelRect();
        return new Vector3(origin.X + v.X * size.X, origin.Y + (1f - v.Y) * size.Y, v.Z);
    }

    /// <summary>The ray through a pixel position (top-left origin, as pointer positions).</summary>
    public Ray ScreenPointToRay(Vector2 pixel)
    {
        var (origin, size) = PixelRect();
        var vx = size.X <= 0 ? 0.5f : (pixel.X - origin.X) / size.X;
        var vy = size.Y <= 0 ? 0.5f : 1f - (pixel.Y - origin.Y) / size.Y;
        return ViewportPointToRay(new Vector2(vx, vy));
    }

    // Top-left corner and size of the camera's area in target pixels (top-left origin).
    private (Vector2 Origin, Vector2 Size) PixelRect()
    {
        float w = TargetTexture?.Width ?? Engine.Screen.Width;
        float h = TargetTexture?.Height ?? Engine.Screen.Height;
        var r = ViewportRect;
        return (new Vector2(r.X * w, (1f - r.Y - r.W) * h), new Vector2(r.Z * w, r.W * h));
    }

    /// <summary>
    /// Draws this camera once into its target at the next drawing pass, even when the camera is disabled, with
    /// the fog switch and level-of-detail bias in force now (a caller may change and restore them around the call).
    /// A no-op without a window.
    /// </summary>
    public void Render()
    {
        RenderRequests++;
        Engine.GetSystem<RenderSystem>().RequestRender(this);
    }

    protected override void OnEnable() => Engine.GetSystem<RenderSystem>().Add(this);

    protected override void OnDisable() => Engine.TryGetSystem<RenderSystem>()?.Remove(this);
}
