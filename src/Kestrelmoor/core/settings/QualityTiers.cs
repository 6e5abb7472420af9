namespace Kestrelmoor;

/// <summary>Shadow kind given to every light by a quality tier.</summary>
public enum ELightShadowType
{
    None = 0,
    Hard = 1,
    Soft = 2,
}

/// <summary>One tier of graphics quality: the renderer, clock and physics values that a quality level sets.</summary>
public sealed record QualityLevelTier(
    float LodBias,
    int MsaaSamples,
    bool Hdr,
    bool RendererFeature,
    bool PostProcessing,
    bool CharacterShadows,
    int TargetFrameRate,
    ELightShadowType LightShadows,
    int SolverIterations,
    float MaximumDeltaTime,
    float FixedDeltaTime)
{
    public static readonly QualityLevelTier Highest = new(0.5f, 4, true, true, true, true, 60, ELightShadowType.Soft, 6, 0.3333333f, 0.02f);
    public static readonly QualityLevelTier High = Highest with { LodBias = 0.3f, MsaaSamples = 0 };
    public static readonly QualityLevelTier Medium = High with { Hdr = false, RendererFeature = false, PostProcessing = false };
    public static readonly QualityLevelTier Low = Medium with { CharacterShadows = false };
    public static readonly QualityLevelTier Lowest = Low with
    {
        LodBias = 0.2f,
        TargetFrameRate = 30,
        LightShadows = ELightShadowType.None,
        SolverIterations = 1,
        MaximumDeltaTime = 0.6666666f,
        FixedDeltaTime = 0.03f,
    };

    /// <summary>The tier of a quality level: 4 and above, 3, 2, 1 and 0 (one tier), below 0.</summary>
    public static QualityLevelTier ForLevel(int level) => level switch
    {
        >= 4 => Highest,
        3 => High,
        2 => Medium,
        0 or 1 => Low,
        _ => Lowest,
    };
}

/// <summary>
/// The renderer's quality switches as the settings apply them. The rendering layer implements it; until a
/// renderer is registered the renderer steps of a tier are skipped.
/// </summary>
public interface IQualityRenderer
{
    float LodBias { set; }
    int MsaaSamples { set; }
    bool Hdr { set; }

    /// <summary>The forward renderer's first feature: its current state, or null when the renderer has none.</summary>
    bool? FirstFeatureActive { get; set; }

    /// <summary>The camera's post-processing switch and its post-processing volume.</summary>
    bool PostProcessing { set; }

    int TargetFrameRate { set; }

    /// <summary>Shadow type of every light in the loaded scenes.</summary>
    ELightShadowType LightShadows { set; }
}
