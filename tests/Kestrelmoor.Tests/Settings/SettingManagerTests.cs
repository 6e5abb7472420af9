/*
 * Checks how SettingManager reads stored settings and turns a quality level into engine state.
 * Init loads the preferences and applies the level, while ApplyQualitySettings applies whatever
 * the static level field holds at that moment. Results are read back from the places they end up
 * in: quality settings, camera, light, physics and time.
 */
using Kestrelmoor.Platform;
using Kestrelmoor.Tests.Persist;

namespace Kestrelmoor.Tests.Settings;

public sealed class SettingManagerTests : IDisposable
{
    private readonly StoredDataHost _stored = new();

    public void Dispose()
    {
        // The switch is static and would otherwise keep calling a finished test's closure.
        SettingManager.CharacterShadowSwitch = null;
        _stored.Dispose();
    }

    [Fact]
    public void Missing_keys_give_sensitivity_40_and_quality_0()
    {
        // Sets values that differ from the defaults, so the test fails if Init leaves the static
        // fields untouched.
        SettingManager.m_fSensitivityX = 3f;
        SettingManager.m_iQualityLevel = 5;

        new SettingManager().Init();

        Assert.Equal(40f, SettingManager.m_fSensitivityX);
        Assert.Equal(0, SettingManager.m_iQualityLevel);
    }

    /// <summary>
    /// Levels 4 and 7 share the top tier, and levels 0 and 2 differ only in character shadows.
    /// Level -3 has a lower tier of its own.
    /// </summary>
    public static TheoryData<int, QualityTier> QualityLevels => new()
    {
        // level -> LOD bias, MSAA, HDR, feature, post, character shadows, fps, light shadows, iterations, max delta, fixed step
        { -3, new(0.2f, 0, false, false, false, false, 30, LightShadows.None, 1, 0.6666666f, 0.03f) },
        { 0, new(0.3f, 0, false, false, false, false, 60, LightShadows.Soft, 6, 0.3333333f, 0.02f) },
        { 2, new(0.3f, 0, false, false, false, true, 60, LightShadows.Soft, 6, 0.3333333f, 0.02f) },
        { 4, new(0.5f, 4, true, true, true, true, 60, LightShadows.Soft, 6, 0.3333333f, 0.02f) },
        { 7, new(0.5f, 4, true, true, true, true, 60, LightShadows.Soft, 6, 0.3333333f, 0.02f) },
    };

    [Theory]
    [MemberData(nameof(QualityLevels))]
    public void A_stored_quality_level_is_applied_at_start_up_with_its_tier(int level, QualityTier expected)
    {
        // Starts as null to tell a switch that was not called from one called with false; the
        // comparison with true below would treat both alike.
        bool? shadows = null;
        SettingManager.CharacterShadowSwitch = on => shadows = on;
        var engine = _stored.Host.Engine;
        var camera = new SceneObject("Main camera").AddComponent<Camera>();
        var sun = new SceneObject("Sun").AddComponent<Light>();
        // No expected tier uses Hard, so a light that was left alone fails the comparison.
        sun.Shadows = LightShadows.Hard;
        _stored.Host.RunFrame();
        _stored.Prefs.SetInt("QualityLevel", level);

        new SettingManager().Init();

        var q = QualitySettings.Current;
        var applied = new QualityTier(q.LodBias, q.MsaaSamples, q.Hdr, q.Features[0].Active, camera.PostProcessing, shadows == true,
            q.TargetFrameRate, sun.Shadows, Physics.SolverIterations, engine.Time.MaximumDeltaTime, engine.Time.FixedDeltaTime);
        // The level is kept as stored, even at -3 or 7.
        Assert.Equal(level, SettingManager.m_iQualityLevel);
        Assert.Equal(expected, applied);
        Assert.NotNull(shadows);
    }

    [Fact]
    public void The_renderer_feature_follows_the_first_request_either_way_and_ignores_repeats()
    {
        var feature = QualitySettings.Current.Features[0];
        Assert.True(feature.Active);
        var settings = new SettingManager();

        // Configured on; level 0 asks for it off and gets it.
        SettingManager.m_iQualityLevel = 0;
        settings.ApplyQualitySettings();
        Assert.False(feature.Active);

        // Level 3 switches it on once; a second application of level 3 leaves it alone.
        SettingManager.m_iQualityLevel = 3;
        settings.ApplyQualitySettings();
        Assert.True(feature.Active);
        // Switched off by hand as a probe: if the repeated level 3 wrote to the feature again, it
        // would come back on.
        feature.Active = false;
        settings.ApplyQualitySettings();
        Assert.False(feature.Active);
    }
}
