/*
 * Checks how a numeric quality level becomes a tier of settings and how applying that tier changes
 * the engine. The tier lookup is tested on its own as a plain value; the remaining tests open a
 * HeadlessHost. Applying a tier works through named steps, reports them through StepApplied, and
 * calls optional hooks for parts the caller wants to control. The static QualitySettings is tested
 * separately for the multisample counts it accepts.
 */
namespace Kestrelmoor.Platform.Tests.Rendering;

public class QualityTests
{
    /// <summary>
    /// Levels outside the table are clamped: 7 equals 4 and -3 equals -1. Going down, level 3
    /// lowers the LOD bias and drops multisampling, 2 turns off HDR, the feature and
    /// post-processing, and 1 drops character shadows. Only negative levels reduce frame rate,
    /// light shadows, iterations and time steps.
    /// </summary>
    [Theory]
    // level, LOD bias, MSAA, HDR, feature, post, character shadows, fps, light shadows, iterations, max delta, fixed step
    [InlineData(7, 0.5f, 4, true, true, true, true, 60, LightShadows.Soft, 6, 0.3333333f, 0.02f)]
    [InlineData(4, 0.5f, 4, true, true, true, true, 60, LightShadows.Soft, 6, 0.3333333f, 0.02f)]
    [InlineData(3, 0.3f, 0, true, true, true, true, 60, LightShadows.Soft, 6, 0.3333333f, 0.02f)]
    [InlineData(2, 0.3f, 0, false, false, false, true, 60, LightShadows.Soft, 6, 0.3333333f, 0.02f)]
    [InlineData(1, 0.3f, 0, false, false, false, false, 60, LightShadows.Soft, 6, 0.3333333f, 0.02f)]
    [InlineData(0, 0.3f, 0, false, false, false, false, 60, LightShadows.Soft, 6, 0.3333333f, 0.02f)]
    [InlineData(-1, 0.2f, 0, false, false, false, false, 30, LightShadows.None, 1, 0.6666666f, 0.03f)]
    [InlineData(-3, 0.2f, 0, false, false, false, false, 30, LightShadows.None, 1, 0.6666666f, 0.03f)]
    public void Each_level_picks_its_tier(int level, float lod, int msaa, bool hdr, bool feature, bool post, bool characterShadows,
        int fps, LightShadows shadows, int iterations, float maxDelta, float fixedStep)
    {
        var t = QualityTier.ForLevel(level);
        // The expected tier is built by position, so the parameter order must match the
        // constructor. Neighbouring flags share a type, and the compiler would not notice a swap.
        Assert.Equal(new QualityTier(lod, msaa, hdr, feature, post, characterShadows, fps, shadows, iterations, maxDelta, fixedStep), t);
    }

    [Fact]
    public void Applying_a_tier_sets_the_engine_in_the_given_order()
    {
        using var host = new HeadlessHost();
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        var volume = new SceneObject("Volume").AddComponent<PostProcessVolume>();
        var sun = new SceneObject("Sun").AddComponent<Light>();
        var disabledLight = new SceneObject("Lamp").AddComponent<Light>();
        // A disabled light must still receive the shadow setting, otherwise it would come back
        // with the old one when enabled.
        disabledLight.Enabled = false;
        var quality = host.Engine.GetSystem<RenderSystem>().Quality;
        var journal = new List<string>();
        // Steps and hooks write to the same list, which makes their relative order testable.
        quality.StepApplied += journal.Add;
        var hooks = new QualityTierHooks
        {
            SetCharacterShadows = on => journal.Add($"characters {on}"),
            SetSolverIterations = n => journal.Add($"iterations {n}"),
        };

        quality.ApplyTier(QualityTier.ForLevel(-1), hooks);

        // A hook's entry stands before the name of its step, so StepApplied is raised after the
        // hook has run, as with "iterations 1" before "PhysicsAndTime".
        Assert.Equal(
            ["LodBias", "MsaaHdr", "RendererFeature", "PostProcessing", "characters False", "CharacterShadows",
             "TargetFrameRate", "LightShadows", "iterations 1", "PhysicsAndTime"], journal);
        Assert.Equal(0.2f, quality.LodBias);
        Assert.False(quality.Features[0].Active);
        Assert.False(cam.PostProcessing);
        Assert.False(volume.Enabled);
        Assert.Equal(30, quality.TargetFrameRate);
        Assert.Equal(LightShadows.None, sun.Shadows);
        Assert.Equal(LightShadows.None, disabledLight.Shadows);
        Assert.Equal(0.6666666f, host.Engine.Time.MaximumDeltaTime, 5);
        Assert.Equal(0.03f, host.Engine.Time.FixedDeltaTime, 5);

        // Going back up without hooks shows that the switches are restored and that hooks are
        // optional.
        quality.ApplyTier(QualityTier.ForLevel(4));
        Assert.Equal(4, quality.MsaaSamples);
        Assert.True(quality.Hdr);
        Assert.True(cam.PostProcessing);
        Assert.True(volume.Enabled);
        Assert.Equal(LightShadows.Soft, sun.Shadows);
    }

    [Fact]
    public void Renderer_feature_and_post_processing_hooks_replace_the_default_switches()
    {
        using var host = new HeadlessHost();
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        var quality = host.Engine.GetSystem<RenderSystem>().Quality;
        var seen = new List<string>();
        // Level 0 asks for both switches to be off. With hooks set, the request goes to them
        // alone, so the built-in feature and the camera flag stay on.
        quality.ApplyTier(QualityTier.ForLevel(0), new QualityTierHooks
        {
            SetRendererFeatureActive = on => seen.Add($"feature {on}"),
            SetPostProcessing = on => seen.Add($"post {on}"),
        });
        Assert.Equal(["feature False", "post False"], seen);
        Assert.True(quality.Features[0].Active); // left as configured
        Assert.True(cam.PostProcessing);
    }

    /// <summary>
    /// 0 and 1 both mean no multisampling, 3 goes up to 4, and anything as large as 16 is held at
    /// 8.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 4)]
    [InlineData(4, 4)]
    [InlineData(16, 8)]
    public void Multisample_count_snaps_to_supported_values(int asked, int expected)
    {
        using var host = new HeadlessHost();
        QualitySettings.MsaaSamples = asked;
        Assert.Equal(expected, QualitySettings.MsaaSamples);
    }
}
