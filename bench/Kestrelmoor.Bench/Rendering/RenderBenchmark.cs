/*
 * Renders a fixed crowd scene, or the demo scene, once per quality level and prints the mean frame
 * rate with the statistics of the last frame drawn. Run reads the arguments and calls RunTier for
 * five levels in turn, each with its own window and engine. RunTier loads the scene and lets the
 * FrameDrawn handler move by frame number from applying the tier, through settling, to counting.
 * BuildArmy works on the current engine, so MakeCurrent has to come before the scene is loaded.
 */
using System.Diagnostics;
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Bench.Rendering;

/// <summary>
/// Frames per second of 600 composite models of fifteen parts each, drawn in the desktop window at 1280 x 720
/// (run under a virtual display), at the lowest and the highest quality tier. The frame-rate cap is lifted so the
/// figure is what the renderer can do. Arguments: [frames] [--no-lod] [--shots DIR] (a screenshot per tier) [--demo] (the render demo scene instead).
/// </summary>
public sealed class RenderBenchmark : IBenchmark
{
    public string Name => "render";

    public string Description => "FPS of 600 composite models (15 parts) at 1280x720, lowest and highest quality tier";

    public void Run(string[] args)
    {
        // Only the first argument can be the frame count; if a switch stands there, 300 is used.
        var frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 300;
        var lod = !args.Contains("--no-lod");
        var demo = args.Contains("--demo");
        var shotIndex = Array.IndexOf(args, "--shots");
        // Stays null when the switch is absent or is the last argument, and then no screenshots
        // are taken.
        var shots = shotIndex >= 0 && shotIndex + 1 < args.Length ? args[shotIndex + 1] : null;
        foreach (var level in new[] { -1, 0, 2, 3, 4 })
            RunTier(level, frames, lod, shots, demo);
    }

    private static void RunTier(int level, int frames, bool lod, string? shots, bool demo)
    {
        // The 60 extra frames cover the settling time before counting, so that about the requested
        // number is measured.
        var options = LaunchOptions.Parse(["--size", "1280x720", "--frames", (frames + 60).ToString(System.Globalization.CultureInfo.InvariantCulture)], out _)!;
        using var host = new DesktopHost(options);
        var engine = host.Engine;
        engine.MakeCurrent();
        if (demo)
        {
            RenderDemoScene.Register(engine);
            engine.Scenes.LoadScene(RenderDemoScene.Name);
        }
        else
        {
            engine.Scenes.Register(0, "Army", _ => BuildArmy(lod));
            engine.Scenes.LoadScene(0);
        }
        var clock = new Stopwatch();
        var counted = 0;
        // Overwritten after every drawn frame, so the report shows the last one rather than an
        // average.
        RenderStats stats = default;
        host.Run(e =>
        {
            host.FrameDrawn += _ =>
            {
                // Runs once per drawn frame: frame 2 sets the tier, frame 60 starts the clock and
                // later frames are counted. Frames 3 to 59 give the new tier time to settle and
                // are not measured.
                if (e.Time.FrameCount == 2)
                {
                    // After the scene is built, so its light and camera take the tier.
                    e.GetSystem<RenderSystem>().Quality.ApplyTier(QualityTier.ForLevel(level));
                    DesktopHost.TargetFrameRate = 0;
                }
                else if (e.Time.FrameCount == 60)
                {
                    clock.Start();
                    // The name carries scene and level, for example army-level3.png, so the tiers
                    // do not overwrite each other's pictures.
                    if (shots != null)
                    {
                        Directory.CreateDirectory(shots);
                        DesktopHost.SaveScreenshot(Path.Combine(shots, $"{(demo ? "demo" : "army")}-level{level}.png"));
                    }
                }
                else if (e.Time.FrameCount > 60)
                {
                    counted++;
                }
                stats = e.GetSystem<RenderSystem>().Stats;
            };
        });
        clock.Stop();
        // Happens when the run ends by frame 60; the clock may never have started, so no rate can
        // be worked out.
        if (counted == 0)
        {
            Console.WriteLine($"quality level {level,2}: the window closed before the measured frames");
            return;
        }
        // A mean over wall time: 300 frames in 5 seconds give 60 fps, and single slow frames do
        // not show.
        var fps = counted / clock.Elapsed.TotalSeconds;
        Console.WriteLine($"quality level {level,2}: {fps,6:F1} fps over {counted} frames  (lod {(lod ? "on" : "off")}; last frame: {stats.Batches} batches, {stats.Instances} instances, {stats.Culled} culled, {stats.Triangles} triangles, {stats.ShadowInstances} shadow instances)");
    }

    private static void BuildArmy(bool lod)
    {
        var rs = Engine.Current.GetSystem<RenderSystem>();
        rs.Settings.FogStart = 50f;
        rs.Settings.FogEnd = 170f;
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathX.Euler(50f, -35f, 0f);
        sun.AddComponent<Light>();
        new SceneObject("Post").AddComponent<PostProcessVolume>();
        var ground = new SceneObject("Ground").AddComponent<MeshRenderer>();
        ground.Mesh = Primitives.Terrain(240f, 240f, 48, 48, (x, z) => 0.6f * MathF.Sin(x * 0.1f) * MathF.Cos(z * 0.08f), HeightColorRamp.Meadow);
        // One template per team is built here and instantiated 300 times below, so the cost of
        // making a soldier is paid twice, not 600 times.
        var red = RenderDemoScene.Soldier(new Color(0.82f, 0.2f, 0.18f));
        var blue = RenderDemoScene.Soldier(new Color(0.2f, 0.38f, 0.86f));
        // 600 soldiers in two armies of 20 x 15 ranks facing each other across the field.
        for (var i = 0; i < 600; i++)
        {
            var team = i < 300 ? blue : red;
            // Index within the team, split into column k % 20 and rank k / 20. For i = 345, k is
            // 45: column 5 gives x = -18, and rank 2 gives z = 6 + 8 = 14. Ranks grow away from
            // the centre line, so z runs from 6 to 62 on one side and from -6 to -62 on the other.
            var k = i % 300;
            var x = -38f + (k % 20) * 4f;
            var z = (i < 300 ? -6f : 6f) + (k / 20) * 4f * (i < 300 ? -1f : 1f);
            var rotation = MathX.Euler(0, i < 300 ? 0f : 180f, 0);
            if (lod)
                team.InstantiateWithLod(new Vector3(x, 0, z), rotation, 60f);
            else
                team.Instantiate(new Vector3(x, 0, z), rotation);
        }
        var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().FarClip = 300f;
        // Sits above the rearmost blue rank at z = -62 and looks at the centre. The last red rank
        // is 124 further along z, between the fog's start at 50 and its end at 170.
        cam.Transform.Position = new Vector3(0, 14f, -62f);
        cam.Transform.LookAt(new Vector3(0, 0, 0));
    }
}
