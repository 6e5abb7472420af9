namespace Kestrelmoor.Platform;

/// <summary>A switchable stage of the renderer (the forward renderer's feature list).</summary>
public sealed class RenderFeature
{
    public RenderFeature(string name, bool active)
    {
        Name = name;
        Active = active;
    }

    public string Name { get; }
    public bool Active { get; set; }
}

/// <summary>
/// One row of graphics quality: what the renderer, the clock and the physics run with. <see cref="ForLevel"/>
/// gives the six tiers of the settings screen's quality level.
/// </summary>
public sealed record QualityTier(
    float LodBias,
    int MsaaSamples,
    bool Hdr,
    bool RendererFeature,
    bool PostProcessing,
    bool CharacterShadows,
    int TargetFrameRate,
    LightShadows LightShadows,
    int SolverIterations,
    float MaximumDeltaTime,
    float FixedDeltaTime)
{
    private static readonly QualityTier Highest = new(0.5f, 4, true, true, true, true, 60, LightShadows.Soft, 6, 0.3333333f, 0.02f);
    private static readonly QualityTier High = Highest with { LodBias = 0.3f, MsaaSamples = 0 };
    private static readonly QualityTier Medium = High with { Hdr = false, RendererFeature = false, PostProcessing = false };
    private static readonly QualityTier Low = Medium with { CharacterShadows = false };
    private static readonly QualityTier Lowest = Low with
    {
        LodBias = 0.2f, TargetFrameRate = 30, LightShadows = LightShadows.None, SolverIterations = 1,
        MaximumDeltaTime = 0.6666666f, FixedDeltaTime = 0.03f,
    };

    /// <summary>The tier of a quality level: 4 and above, 3, 2, 1 and 0 (alike), below 0.</summary>
    public static QualityTier ForLevel(int level) => level switch
    {
        >= 4 => Highest,
        3 => High,
        2 => Medium,
        0 or 1 => Low,
        _ => Lowest,
    };
}

/// <summary>
/// The parts of a tier that belong to the game or to other engine systems. Each hook that is null is skipped
/// (for instance outside a match there are no characters whose shadows could change).
/// </summary>
public sealed class QualityTierHooks
{
    /// <summary>Replaces the default switch of the renderer's first feature.</summary>
    public Action<bool>? SetRendererFeatureActive { get; init; }

    /// <summary>Replaces the default switch of every camera's post-processing and every post-processing volume.</summary>
    public Action<bool>? SetPostProcessing { get; init; }

    public Action<bool>? SetCharacterShadows { get; init; }

    /// <summary>Receives the physics solver iteration count.</summary>
    public Action<int>? SetSolverIterations { get; init; }
}

/// <summary>The engine's graphics quality state, per engine.</summary>
public sealed class QualityState
{
    private readonly Engine _engine;
    private float _lodBias = 1f;
    private int _msaa;
    private int _targetFrameRate = 60;

    internal QualityState(Engine engine)
    {
        _engine = engine;
        Features.Add(new RenderFeature("RimLight", true));
    }

    /// <summary>Multiplies every level-of-detail switch distance: higher keeps detail further away.</summary>
    public float LodBias
    {
        get => _lodBias;
        set => _lodBias = MathF.Max(0f, value);
    }

    /// <summary>Multisample count of the scene render target: 0 (off), 2, 4 or 8. Switchable while running.</summary>
    public int MsaaSamples
    {
        get => _msaa;
        set => _msaa = value switch { <= 1 => 0, 2 => 2, <= 4 => 4, _ => 8 };
    }

    /// <summary>Render the scene into a floating-point target and tone-map it.</summary>
    public bool Hdr { get; set; }

    /// <summary>The forward renderer's feature list; the first is the rim light.</summary>
    public List<RenderFeature> Features { get; } = [];

    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            _targetFrameRate = Math.Max(0, value);
            _engine.Backends.Drawing.TargetFrameRate = _targetFrameRate;
        }
    }

    /// <summary>Raised with a short name after each step of <see cref="ApplyTier"/> (the order is part of the contract).</summary>
    public event Action<string>? StepApplied;

    /// <summary>
    /// Applies a tier in this order: LOD bias; multisampling and HDR; the renderer's first feature;
    /// post-processing; character shadows; target frame rate; the shadow type of every light; solver
    /// iterations, maximum frame delta and fixed time step.
    /// </summary>
    public void ApplyTier(QualityTier tier, QualityTierHooks? hooks = null)
    {
        LodBias = tier.LodBias;
        StepApplied?.Invoke("LodBias");

        MsaaSamples = tier.MsaaSamples;
        Hdr = tier.Hdr;
        StepApplied?.Invoke("MsaaHdr");

        if (hooks?.SetRendererFeatureActive is { } feature)
            feature(tier.RendererFeature);
        else if (Features.Count > 0)
            Features[0].Active = tier.RendererFeature;
        StepApplied?.Invoke("RendererFeature");

        if (hooks?.SetPostProcessing is { } post)
        {
            post(tier.PostProcessing);
        }
        else if (_engine.TryGetSystem<RenderSystem>() is { } rs)
        {
            foreach (var camera in rs.Cameras)
                camera.PostProcessing = tier.PostProcessing;
            foreach (var volume in PostProcessVolume.All)
                if (volume.Engine == _engine)
                    volume.Enabled = tier.PostProcessing;
        }
        StepApplied?.Invoke("PostProcessing");

        if (hooks?.SetCharacterShadows is { } shadows)
        {
            shadows(tier.CharacterShadows);
            StepApplied?.Invoke("CharacterShadows");
        }

        TargetFrameRate = tier.TargetFrameRate;
        StepApplied?.Invoke("TargetFrameRate");

        foreach (var light in LightRegistry.All)
            if (light.Engine == _engine)
                light.Shadows = tier.LightShadows;
        StepApplied?.Invoke("LightShadows");

        hooks?.SetSolverIterations?.Invoke(tier.SolverIterations);
        _engine.Time.MaximumDeltaTime = tier.MaximumDeltaTime;
        _engine.Time.FixedDeltaTime = tier.FixedDeltaTime;
        StepApplied?.Invoke("PhysicsAndTime");
    }
}

/// <summary>Static access to the current engine's quality state.</summary>
public static class QualitySettings
{
    public static QualityState Current => Engine.Current.GetSystem<RenderSystem>().Quality;

    public static float LodBias { get => Current.LodBias; set => Current.LodBias = value; }
    public static int MsaaSamples { get => Current.MsaaSamples; set => Current.MsaaSamples = value; }
    public static bool Hdr { get => Current.Hdr; set => Current.Hdr = value; }
    public static int TargetFrameRate { get => Current.TargetFrameRate; set => Current.TargetFrameRate = value; }

    public static void ApplyTier(QualityTier tier, QualityTierHooks? hooks = null) => Current.ApplyTier(tier, hooks);
}

/// <summary>
/// Global post-processing values: bloom and the tone curve. The post pass runs for a camera whose
/// post-processing switch is on while an enabled volume exists.
/// </summary>
public sealed class PostProcessVolume : Component
{
    [ThreadStatic] private static List<PostProcessVolume>? t_all;

    private static List<PostProcessVolume> s_all => t_all ??= [];

    internal static IReadOnlyList<PostProcessVolume> All => s_all;

    public float BloomThreshold { get; set; } = 0.9f;
    public float BloomIntensity { get; set; } = 0.8f;
    public float Exposure { get; set; } = 1.1f;
    public float Contrast { get; set; } = 1.12f;
    public float Saturation { get; set; } = 1.15f;
    public Color Lift { get; set; } = new(0.0f, 0.0f, 0.01f);

    /// <summary>The first enabled volume of the current engine, or null.</summary>
    public static PostProcessVolume? Active
    {
        get
        {
            var engine = Engine.CurrentOrNull;
            foreach (var v in s_all)
                if (v.IsActiveAndEnabled && v.Engine == engine)
                    return v;
            return null;
        }
    }

    protected override void Awake() => s_all.Add(this);

    protected override void OnDestroy() => s_all.Remove(this);
}

/// <summary>Every light that has woken and is not destroyed, enabled or not (quality tiers set their shadow type).</summary>
internal static class LightRegistry
{
    [ThreadStatic] private static List<Light>? t_all;

    public static List<Light> All => t_all ??= [];
}
