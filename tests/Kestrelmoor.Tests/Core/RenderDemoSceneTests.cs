/*
 * Steps the render demo without a window and checks two parts of it: how often the disabled
 * minimap camera redraws its texture, and which frames show the lens overlay. Both tests take a
 * fresh host from Start, which configures the demo scene before any frame is run, and dispose it
 * themselves. The first changes quality tiers between runs of frames; the second records the
 * overlay's state frame by frame and judges the record afterwards.
 */
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Core;

/// <summary>The render demo's minimap and lens overlay, stepped without a window.</summary>
public class RenderDemoSceneTests
{
    private static HeadlessHost Start()
    {
        var host = new HeadlessHost(new HeadlessOptions { Seed = 1, DataDirectory = Path.Combine(Path.GetTempPath(), "p2b-render-demo") });
        Assert.True(GameSetup.Configure(host.Engine, RenderDemoScene.Name, out var problem), problem);
        return host;
    }

    [Fact]
    public void The_minimap_camera_stays_disabled_and_is_drawn_once_at_start_and_again_when_multisampling_or_hdr_change()
    {
        using var host = Start();
        host.RunFrames(3);
        var camera = SceneObject.Find("Minimap Camera")!.GetComponent<Camera>()!;
        var quality = host.Engine.GetSystem<RenderSystem>().Quality;
        Assert.False(camera.Enabled);
        Assert.NotSame(camera, Camera.Main);
        // Three frames have run but there is one request, so the camera does not redraw per frame.
        Assert.Equal(1, camera.RenderRequests);
        var picture = host.Engine.FindObjectOfType<RawImage>()!;
        Assert.Same(camera.TargetTexture, picture.Texture);

        // (tier level, requests after it): the highest tier turns multisampling and HDR on, the next one
        // turns multisampling off, applying it again changes neither, the lowest turns HDR off.
        foreach (var (level, expected) in new[] { (4, 2), (3, 3), (3, 3), (-1, 4) })
        {
            // Level 3 comes twice to show that a request follows a changed setting, not the call
            // itself: the count stays at 3.
            quality.ApplyTier(QualityTier.ForLevel(level));
            host.RunFrames(3);
            Assert.Equal(expected, camera.RenderRequests);
        }
        Assert.False(camera.Enabled);
        Assert.Equal(0, host.ErrorCount);
    }

    [Fact]
    public void The_lens_overlay_shows_only_during_its_span_of_frames()
    {
        using var host = Start();
        var seen = new List<(int Frame, bool Shown)>();
        ScreenOverlay? overlay = null;
        // Runs past the end of the span so the record also holds frames where the overlay must be
        // hidden again.
        while (host.Engine.Time.FrameCount < RenderDemoScene.LensShowcaseEnd + 5)
        {
            host.RunFrame();
            overlay ??= SceneObject.Find("Lens Overlay")!.GetComponent<ScreenOverlay>();
            seen.Add((host.Engine.Time.FrameCount, overlay!.Enabled));
        }
        foreach (var (frame, shown) in seen)
        {
            // The span is half-open: the start frame shows the overlay, the end frame no longer
            // does.
            var inSpan = frame >= RenderDemoScene.LensShowcaseStart && frame < RenderDemoScene.LensShowcaseEnd;
            Assert.True(inSpan == shown, $"frame {frame}: overlay {(shown ? "shown" : "hidden")}");
        }
        Assert.True(overlay!.Color.A > 0f);
        Assert.NotNull(overlay.Texture);
    }
}
