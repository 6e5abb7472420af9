using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>Shadow kind of a light.</summary>
public enum LightShadows
{
    None,
    /// <summary>One depth comparison per pixel: crisp edges.</summary>
    Hard,
    /// <summary>Several filtered comparisons per pixel: soft edges.</summary>
    Soft,
}

/// <summary>
/// A directional light (the sun). It shines along its transform's forward axis; the first enabled one lights
/// the scene and, when its shadows are on, casts the shadow map.
/// </summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 1f;
    public LightShadows Shadows { get; set; } = LightShadows.Soft;

    /// <summary>Direction the light travels in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected override void Awake() => LightRegistry.All.Add(this);

    protected override void OnEnable() => Engine.GetSystem<RenderSystem>().Add(this);

    protected override void OnDisable() => Engine.TryGetSystem<RenderSystem>()?.Remove(this);

    protected override void OnDestroy() => LightRegistry.All.Remove(this);
}

/// <summary>Scene-wide look: ambient light, fog and the sky gradient.</summary>
public sealed class RenderSettings
{
    public Color AmbientSky { get; set; } = new(0.42f, 0.47f, 0.56f);
    public Color AmbientGround { get; set; } = new(0.24f, 0.22f, 0.2f);

    public bool FogEnabled { get; set; } = true;
    public Color FogColor { get; set; } = new(0.66f, 0.76f, 0.86f);
    public float FogStart { get; set; } = 60f;
    public float FogEnd { get; set; } = 220f;

    /// <summary>Sky colour at the top of the picture.</summary>
    public Color SkyTop { get; set; } = new(0.27f, 0.47f, 0.78f);

    /// <summary>Sky colour at the horizon (bottom of the picture).</summary>
    public Color SkyHorizon { get; set; } = new(0.7f, 0.8f, 0.9f);

    /// <summary>Size in world units of the square the shadow map covers around the main camera's focus.</summary>
    public float ShadowDistance { get; set; } = 70f;

    /// <summary>Puts every value back to its default.</summary>
    public void Reset()
    {
        var d = new RenderSettings();
        AmbientSky = d.AmbientSky;
        AmbientGround = d.AmbientGround;
        FogEnabled = d.FogEnabled;
        FogColor = d.FogColor;
        FogStart = d.FogStart;
        FogEnd = d.FogEnd;
        SkyTop = d.SkyTop;
        SkyHorizon = d.SkyHorizon;
        ShadowDistance = d.ShadowDistance;
    }
}
