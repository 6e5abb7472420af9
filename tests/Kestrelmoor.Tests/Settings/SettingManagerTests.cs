using Kestrelmoor.Platform;
using Kestrelmoor.Tests.Persist;

namespace Kestrelmoor.Tests.Settings;

public sealed class SettingManagerTests : IDisposable
{
    private readonly StoredDataHost _stored = new();
    private readonly RecordingRenderer _renderer = new();

    public SettingManagerTests() => SettingManager.Renderer = _renderer;

    public void Dispose()
    {
        SettingManager.Renderer = null;
        SettingManager.CharacterShadowSwitch = null;
        _stored.Dispose();
    }

    /// <summary>Records what the quality tiers set on the renderer.</summary>
    private sealed class RecordingRenderer : IQualityRenderer
    {
        public float LodBias { get; set; } = -1f;
        public int MsaaSamples { get; set; } = -1;
        public bool Hdr { get; set; }
        public bool? FirstFeatureActive { get; set; } = true;
        public int FeatureSwitches;
        public bool PostProcessing { get; set; }
        public int TargetFrameRate { get; set; }
        public ELightShadowType LightShadows { get; set; } = ELightShadowType.Hard;

        bool? IQualityRenderer.FirstFeatureActive
        {
            get => FirstFeatureActive;
            set
            {
                FeatureSwitches++;
                FirstFeatureActive = value;
            }
        }
    }

    [Fact]
    public void Missing_keys_give_sensitivity_40_and_quality_0()
    {
        SettingManager.m_fSensitivityX = 3f;
        SettingManager.m_iQualityLevel = 5;

        new SettingManager().Init();

        Assert.Equal(40f, SettingManager.m_fSensitivityX);
        Assert.Equal(0, SettingManager.m_iQualityLevel);
    }

    public static TheoryData<int, QualityLevelTier> QualityLevels => new()
    {
        // level -> LOD bias, MSAA, HDR, feature, post, character shadows, fps, light shadows, iterations, max delta, fixed step
        { -3, new(0.2f, 0, false, false, false, false, 30, ELightShadowType.None, 1, 0.6666666f, 0.03f) },
        { 0, new(0.3f, 0, false, false, false, false, 60, ELightShadowType.Soft, 6, 0.3333333f, 0.02f) },
        { 2, new(0.3f, 0, false, false, false, true, 60, ELightShadowType.Soft, 6, 0.3333333f, 0.02f) },
        { 4, new(0.5f, 4, true, true, true, true, 60, ELightShadowType.Soft, 6, 0.3333333f, 0.02f) },
        { 7, new(0.5f, 4, true, true, true, true, 60, ELightShadowType.Soft, 6, 0.3333333f, 0.02f) },
    };

    [Theory]
    [MemberData(nameof(QualityLevels))]
    public void A_stored_quality_level_is_applied_at_start_up_with_its_tier(int level, QualityLevelTier expected)
    {
        bool? shadows = null;
        SettingManager.CharacterShadowSwitch = on => shadows = on;
        _stored.Prefs.SetInt("QualityLevel", level);
        var engine = _stored.Host.Engine;

        new SettingManager().Init();

        var applied = new QualityLevelTier(_renderer.LodBias, _renderer.MsaaSamples, _renderer.Hdr, _renderer.FirstFeatureActive == true,
            _renderer.PostProcessing, shadows == true, _renderer.TargetFrameRate, _renderer.LightShadows, Physics.SolverIterations,
            engine.Time.MaximumDeltaTime, engine.Time.FixedDeltaTime);
        Assert.Equal(level, SettingManager.m_iQualityLevel);
        Assert.Equal(expected, applied);
        Assert.NotNull(shadows);
    }

    [Fact]
    public void The_renderer_feature_follows_the_first_request_either_way_and_ignores_repeats()
    {
        // The renderer's configuration has the feature on; level 0 asks for it off and gets it.
        var settings = new SettingManager();
        SettingManager.m_iQualityLevel = 0;
        settings.ApplyQualitySettings();
        Assert.Equal(false, _renderer.FirstFeatureActive);

        SettingManager.m_iQualityLevel = 3;
        settings.ApplyQualitySettings();
        settings.ApplyQualitySettings();
        Assert.Equal(true, _renderer.FirstFeatureActive);
        Assert.Equal(2, _renderer.FeatureSwitches);
    }
}
