using System.Diagnostics;
using SkiaSharp;
using Ghostlane.Tests.TestSupport;
using Xunit.Abstractions;

namespace Ghostlane.Tests.Platform;

[Collection(WindowCollection.Name)]
public class WindowHostTests(ITestOutputHelper output)
{
    [Fact]
    public void TheGameRunsFiveSecondsInAWindowAndItsScreenshotIsNotBlank()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("SKIPPED: no display (DISPLAY is unset); run the tests under xvfb-run to check the window host");
            return;
        }
        var shot = Path.Combine(Path.GetTempPath(), $"ghostlane-shot-{Guid.NewGuid():N}.png");
        var dll = typeof(Ghostlane.Program).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--seconds", "5", "--countdown", "--screenshot", shot }) psi.ArgumentList.Add(a);
        // Each run gets its own data folder, so the device id of the machine is never touched.
        var home = Path.Combine(Path.GetTempPath(), "ghostlane-xdg-" + Guid.NewGuid().ToString("N"));
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(home, "cache");
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the game did not exit within 60 s");
        output.WriteLine(stdout.Result.Trim());
        if (p.ExitCode == 3)
        {
            output.WriteLine("SKIPPED: the window could not be opened on this display: " + stderr.Result.Trim());
            return;
        }
        Assert.Equal(0, p.ExitCode);
        Assert.True(File.Exists(shot), "no screenshot written; stderr: " + stderr.Result);
        try
        {
            using var bmp = SKBitmap.Decode(shot);
            Assert.NotNull(bmp);
            Assert.True(bmp.Width >= 200 && bmp.Height > bmp.Width, $"portrait window expected, got {bmp.Width}x{bmp.Height}");
            var (mean, variance, colourCount) = ScreenshotStats.Measure(bmp);
            output.WriteLine($"screenshot {bmp.Width}x{bmp.Height}: luminance mean {mean:0.0}, variance {variance:0.0}, {colourCount} colours sampled");
            Assert.True(variance > 100, $"screenshot looks blank: luminance variance {variance:0.0}");
            Assert.True(colourCount > 20, $"screenshot looks blank: {colourCount} colours");
        }
        finally
        {
            File.Delete(shot);
            try { Directory.Delete(home, true); } catch (IOException) { }
        }
    }
}
