/*
 * Runs the built game as a child process under xvfb-run, lets it save a screenshot at frame 20,
 * then counts the colours in the picture. It needs Linux with xvfb-run installed; elsewhere the
 * test returns early and passes.
 */
using System.Diagnostics;

namespace Kestrelmoor.Tests.Core;

/// <summary>Starts the real game window under a virtual display and checks the picture it writes.</summary>
public class ScreenshotTests
{
    [Fact]
    public async Task The_window_draws_a_picture_that_is_not_one_colour()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/xvfb-run"))
            return; // no virtual display on this machine: nothing to look at

        var exe = Path.Combine(AppContext.BaseDirectory, "Kestrelmoor.dll");
        var shot = Path.Combine(Path.GetTempPath(), $"km-shot-{Guid.NewGuid():N}.png");
        var data = Path.Combine(Path.GetTempPath(), $"km-data-{Guid.NewGuid():N}");
        var psi = new ProcessStartInfo("/usr/bin/xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", exe, "--screenshot", shot, "--at-frame", "20", "--data-dir", data })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the child runs; a full pipe would block it, and the wait
        // below would last until the timeout.
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        using var cts = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await p.WaitForExitAsync(cts.Token);
        var err = await stderr;
        // Checked before the picture, so a crash is reported with the child's error output instead
        // of as a missing file.
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {err}");
        try
        {
            var colours = PngProbe.DistinctColours(shot, 64);
            Assert.True(colours > 8, $"the screenshot has only {colours} colours");
        }
        finally
        {
            File.Delete(shot);
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }
}
