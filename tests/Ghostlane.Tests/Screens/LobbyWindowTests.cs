using System.Diagnostics;
using Ghostlane.Tests.TestSupport;
using SkiaSharp;
using Xunit.Abstractions;

namespace Ghostlane.Tests.Screens;

[Collection(WindowCollection.Name)]
public class LobbyWindowTests(ITestOutputHelper output)
{
    [Fact]
    public void AtStartUpTheLobbyStandsOnTheBlurredPictureOfTheLastCourse()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("SKIPPED: no display (DISPLAY is unset); run the tests under xvfb-run");
            return;
        }
        var dir = Path.Combine(Path.GetTempPath(), "ghostlane-lobby-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var shot = Path.Combine(dir, "lobby.png");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(Ghostlane.Program).Assembly.Location, "--offline", "--seconds", "6", "--screenshot", shot })
            psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(dir, "data");
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(dir, "config");
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(dir, "cache");
        try
        {
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(60_000), "the game did not exit within 60 s");
            if (p.ExitCode == 3)
            {
                output.WriteLine("SKIPPED: no window on this display: " + stderr.Result.Trim());
                return;
            }
            Assert.Equal(0, p.ExitCode);
            var log = stdout.Result + stderr.Result;
            var line = log.Split('\n').FirstOrDefault(l => l.Contains("lobby background:", StringComparison.Ordinal));
            output.WriteLine(line ?? "(no lobby background line)");
            // A fresh profile's last course is the first one, whose server track id is 0; the lane is drawn at random.
            Assert.Matches(@"lobby background: stage_0_[01]\.jpg blurred to 720x1280", line ?? "");
            Assert.DoesNotContain("[Error]", log);

            // The strip left of the lobby's panels shows the backdrop alone: lit, coloured, and smooth as a blur leaves it.
            using var bmp = SKBitmap.Decode(shot);
            int x0 = 2, x1 = Math.Max(x0 + 8, bmp.Width * 4 / 100), y0 = bmp.Height * 35 / 100, y1 = bmp.Height * 60 / 100;
            double step = 0, lum = 0;
            int n = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    var a = bmp.GetPixel(x, y);
                    var b = bmp.GetPixel(x, y + 1);
                    step += Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue);
                    lum += (a.Red + a.Green + a.Blue) / 3.0;
                    n++;
                }
            step /= n;
            lum /= n;
            output.WriteLine($"backdrop strip: mean brightness {lum:0.0}, mean step between rows {step:0.00}");
            Assert.True(lum > 20, $"the backdrop strip is black (brightness {lum:0.0})");
            Assert.True(step < 4, $"the backdrop strip is not smooth (mean step {step:0.00})");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
