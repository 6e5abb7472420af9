using System.Diagnostics;

namespace Kestrelmoor.Tests.Core;

/// <summary>
/// Runs the render demo in a real window under a virtual display and looks at two of its pictures: the
/// minimap (a disabled overhead camera drawn once into a texture shown by the UI) and the lens overlay.
/// </summary>
public class RenderDemoScreenshotTests
{
    private const int Width = 1280, Height = 720;

    private static bool CanRun => OperatingSystem.IsLinux() && File.Exists("/usr/bin/xvfb-run");

    // The minimap's rectangle in window pixels: the demo lays it out on a 1920x1080 canvas, which a
    // 1280x720 window scales by two thirds; its frame adds 6 canvas units around the picture.
    private static (int X, int Y, int Size) MinimapPixels()
    {
        const float scale = Height / 1080f;
        var size = (int)(RenderDemoScene.MinimapSize * scale);
        var inset = (int)((RenderDemoScene.MinimapMargin + 6f) * scale);
        return (Width - inset - size, inset, size);
    }

    [Fact]
    public async Task The_minimap_shows_the_overhead_picture_taken_on_the_first_frame()
    {
        if (!CanRun)
            return; // no virtual display on this machine: nothing to look at

        var (w, _, px) = await Shoot(60);
        var (x0, y0, size) = MinimapPixels();
        // The overhead camera clears to this colour before drawing the terrain, which fills the whole view.
        var clear = (R: 26, G: 31, B: 41);
        var colours = new HashSet<int>();
        int samples = 0, cleared = 0;
        for (var y = y0 + 8; y < y0 + size - 8; y += 4)
        for (var x = x0 + 8; x < x0 + size - 8; x += 4)
        {
            var o = (y * w + x) * 4;
            int r = px[o], g = px[o + 1], b = px[o + 2];
            colours.Add(r << 16 | g << 8 | b);
            samples++;
            if (Math.Abs(r - clear.R) < 8 && Math.Abs(g - clear.G) < 8 && Math.Abs(b - clear.B) < 8)
                cleared++;
        }
        Assert.True(colours.Count > 8, $"the minimap corner has only {colours.Count} colours");
        Assert.True(cleared * 10 < samples, $"{cleared} of {samples} minimap pixels show only the camera's clear colour");
    }

    [Fact]
    public async Task The_lens_overlay_tints_the_whole_screen_while_it_shows()
    {
        if (!CanRun)
            return;

        var before = await Shoot(60);
        var during = await Shoot((RenderDemoScene.LensShowcaseStart + RenderDemoScene.LensShowcaseEnd) / 2);
        // The bottom corners show grass (green above red) until the overlay's red-brown edge covers them.
        foreach (var x in new[] { 12, Width - 13 })
        {
            var (r0, g0) = Pixel(before, x, Height - 12);
            var (r1, g1) = Pixel(during, x, Height - 12);
            Assert.True(g0 > r0, $"without the overlay the corner at x={x} is ({r0}, {g0}), not grass");
            Assert.True(r1 > g1, $"with the overlay the corner at x={x} is ({r1}, {g1}), not tinted");
        }
    }

    private static (int R, int G) Pixel((int W, int H, byte[] Px) shot, int x, int y)
    {
        var o = (y * shot.W + x) * 4;
        return (shot.Px[o], shot.Px[o + 1]);
    }

    private static async Task<(int W, int H, byte[] Px)> Shoot(int frame)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Kestrelmoor.dll");
        var shot = Path.Combine(Path.GetTempPath(), $"km-demo-{Guid.NewGuid():N}.png");
        var data = Path.Combine(Path.GetTempPath(), $"km-data-{Guid.NewGuid():N}");
        var psi = new ProcessStartInfo("/usr/bin/xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-a", "-s", $"-screen 0 {Width}x{Height}x24", "dotnet", exe, "--scene", RenderDemoScene.Name,
                     "--size", $"{Width}x{Height}", "--screenshot", shot, "--at-frame", frame.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        using var cts = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await p.WaitForExitAsync(cts.Token);
        var err = await stderr;
        try
        {
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {err}");
            var (w, h, px) = PngProbe.Decode(shot);
            Assert.Equal((Width, Height), (w, h));
            return (w, h, px);
        }
        finally
        {
            File.Delete(shot);
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }
}
