using Kestrelmoor.Platform;

namespace Kestrelmoor;

public sealed partial class SettingManager
{
    /// <summary>The renderer the quality tiers act on; null skips the renderer steps.</summary>
    public static IQualityRenderer? Renderer { get; set; }

    /// <summary>Switches shadow casting of every character of the running match; set by the match while it runs.</summary>
    public static Action<bool>? CharacterShadowSwitch { get; set; }

    /// <summary>Clears the active flags of the scene data's physics and light blocks; set by the scene data while it exists.</summary>
    public static Action? SceneBlockReset { get; set; }

    /// <summary>The state that <see cref="SetRendererFeatureActive"/> last applied.</summary>
    public bool m_bRendererFeatureActive;

    // Until the first switch the feature's state is the renderer's own configuration, not a remembered
    // request: the first request of either state is applied.
    private bool m_bRendererFeatureApplied;

    /// <summary>
    /// Applies the tier of <see cref="m_iQualityLevel"/> in this order: LOD bias; multisampling and HDR;
    /// the renderer's first feature; post-processing; character shadows; target frame rate; light shadows;
    /// physics solver iterations, maximum frame delta and fixed time step; last the scene data's blocks.
    /// </summary>
    public void ApplyQualitySettings()
    {
        var tier = QualityLevelTier.ForLevel(m_iQualityLevel);
        var renderer = Renderer;
        if (renderer != null)
        {
            renderer.LodBias = tier.LodBias;
            renderer.MsaaSamples = tier.MsaaSamples;
            renderer.Hdr = tier.Hdr;
        }
        SetRendererFeatureActive(tier.RendererFeature);
        if (renderer != null) renderer.PostProcessing = tier.PostProcessing;
        SetCharacterShadows(tier.CharacterShadows);
        if (renderer != null)
        {
            renderer.TargetFrameRate = tier.TargetFrameRate;
            renderer.LightShadows = tier.LightShadows;
        }
        var engine = Engine.Current;
        Physics.SolverIterations = tier.SolverIterations;
        engine.Time.MaximumDeltaTime = tier.MaximumDeltaTime;
        engine.Time.FixedDeltaTime = tier.FixedDeltaTime;
        SceneBlockReset?.Invoke();
    }

    /// <summary>Switches the forward renderer's first feature; a repeated request of the applied state does nothing.</summary>
    public void SetRendererFeatureActive(bool active)
    {
        if (m_bRendererFeatureApplied && active == m_bRendererFeatureActive) return;
        var renderer = Renderer;
        if (renderer == null || renderer.FirstFeatureActive == null) return;
        m_bRendererFeatureActive = active;
        m_bRendererFeatureApplied = true;
        renderer.FirstFeatureActive = active;
    }

    /// <summary>Shadow casting of every character of the current match; nothing outside a match.</summary>
    public void SetCharacterShadows(bool on) => CharacterShadowSwitch?.Invoke(on);
}
