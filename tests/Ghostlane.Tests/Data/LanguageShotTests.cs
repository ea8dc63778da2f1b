using System.Diagnostics;
using SkiaSharp;
using Xunit.Abstractions;

namespace Ghostlane.Tests.Data;

public sealed class LanguageShotTests(ITestOutputHelper output)
{
    [Fact]
    public void EachLanguageBandOfTheWindowHasDrawnText()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("SKIPPED: no display (DISPLAY is unset); run the tests under xvfb-run to draw the five languages");
            return;
        }
        string shot = Path.Combine(Path.GetTempPath(), $"ghostlane-languages-{Guid.NewGuid():N}.png");
        string home = Path.Combine(Path.GetTempPath(), "ghostlane-xdg-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "LanguageShot.dll"), "--screenshot", shot, "--seconds", "1" })
            psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(home, "cache");
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the text window did not close within 60 s");
        output.WriteLine(stdout.Result.Trim());
        if (p.ExitCode == 3)
        {
            output.WriteLine("SKIPPED: the window could not be opened on this display: " + stderr.Result.Trim());
            return;
        }
        try
        {
            Assert.True(p.ExitCode == 0 && File.Exists(shot), $"exit {p.ExitCode}, no screenshot; stderr: {stderr.Result}");
            // The window shows the game's own texts, not the keys: every language printed its texts.
            foreach (string lan in new[] { "ko", "ja", "zhcn", "zhtw", "en" })
                Assert.Contains(stdout.Result.Split('\n'), l => l.StartsWith(lan + ": ") && !l.Contains("question_gameexit") && !l.Contains("language_"));
            using var bmp = SKBitmap.Decode(shot);
            Assert.NotNull(bmp);
            float band = bmp.Height / 5.5f;
            for (int l = 0; l < 5; l++)
            {
                int inked = 0;
                int top = (int)(band * (l + 0.2f)), bottom = (int)Math.Min(bmp.Height - 1, band * (l + 1.2f));
                for (int y = top; y < bottom; y += 2)
                    for (int x = 0; x < bmp.Width; x += 2)
                        if (bmp.GetPixel(x, y).Red > 160)
                            inked++;
                output.WriteLine($"band {l}: {inked} bright pixels");
                Assert.True(inked > 300, $"language band {l} shows almost no text ({inked} bright pixels)");
            }
        }
        finally
        {
            File.Delete(shot);
            try { Directory.Delete(home, true); } catch (IOException) { }
        }
    }
}
