using Kestrelmoor.Platform;

namespace Kestrelmoor.Core.Settings;

public sealed partial class SettingManager
{
    /// <summary>Switches shadow casting of every character of the running match; set by the match while it runs.</summary>
    // Per-run values kept in the engine's game state, so each engine has its own.
    internal sealed class SettingQualityRun
    {
        public static SettingQualityRun Of => GameState.Current.Get<SettingQualityRun>();
        public Action<bool>? CharacterShadowSwitch;
        public Action<bool>? CameraPostProcessingSwitch;
        public Action? SceneBlockReset;
    }

    public static Action<bool>? CharacterShadowSwitch { get => SettingQualityRun.Of.CharacterShadowSwitch; set => SettingQualityRun.Of.CharacterShadowSwitch = value; }

    /// <summary>
    /// Switches the camera manager's post-processing and its volume; set by the camera manager while it
    /// exists. Without it every camera and volume of the engine follows the tier.
    /// </summary>
    public static Action<bool>? CameraPostProcessingSwitch { get => SettingQualityRun.Of.CameraPostProcessingSwitch; set => SettingQualityRun.Of.CameraPostProcessingSwitch = value; }

    /// <summary>Clears the active flags of the scene data's physics and light blocks; set by the scene data while it exists.</summary>
    public static Action? SceneBlockReset { get => SettingQualityRun.Of.SceneBlockReset; set => SettingQualityRun.Of.SceneBlockReset = value; }

    /// <summary>The state that <see cref="SetRendererFeatureActive"/> last applied.</summary>
    public bool m_bRendererFeatureActive;

    // Until the first switch the feature's state is the renderer's own configuration, not a remembered
    // request, so the first request of either state is applied.
    private bool m_bRendererFeatureApplied;

    /// <summary>
    /// Applies the tier of <see cref="m_iQualityLevel"/> (4 and above, 3, 2, 1 and 0 alike, below 0) in this
    /// order: LOD bias; multisampling and HDR; the renderer's first feature; post-processing; character
    /// shadows; target frame rate; light shadows; physics solver iterations, maximum frame delta and fixed
    /// time step; last the scene data's blocks, which its own step turns on again.
    /// </summary>
    public void ApplyQualitySettings()
    {
        var tier = QualityTier.ForLevel(m_iQualityLevel);
        QualitySettings.ApplyTier(tier, new QualityTierHooks
        {
            SetRendererFeatureActive = SetRendererFeatureActive,
            SetPostProcessing = CameraPostProcessingSwitch,
            SetCharacterShadows = SetCharacterShadows,
            SetSolverIterations = static n => Physics.SolverIterations = n,
        });
        SceneBlockReset?.Invoke();
    }

    /// <summary>Switches the forward renderer's first feature; a repeated request of the state last applied does nothing.</summary>
    public void SetRendererFeatureActive(bool active)
    {
        if (m_bRendererFeatureApplied && active == m_bRendererFeatureActive) return;
        var features = QualitySettings.Current.Features;
        if (features.Count == 0) return;
        m_bRendererFeatureActive = active;
        m_bRendererFeatureApplied = true;
        features[0].Active = active;
    }

    /// <summary>Shadow casting of every character of the current match; nothing outside a match.</summary>
    public void SetCharacterShadows(bool on) => CharacterShadowSwitch?.Invoke(on);
}
