/*
 * Starts the LanguageShot tool as a separate process, lets it save a screenshot, and checks its
 * printed lines and the picture for text in five languages. Without a display, or when the tool
 * gets no window, the test returns early and checks nothing. The exit code and the file are
 * checked before the picture is decoded.
 */
using SkiaSharp;
using Xunit.Abstractions;
using Ghostlane.Tests.TestSupport;

namespace Ghostlane.Tests.Data;

public sealed class LanguageShotTests(ITestOutputHelper output)
{
    [Fact]
    public void EachLanguageBandOfTheWindowHasDrawnText()
    {
        if (TestDisplay.Missing(output, "draw the five languages"))
            return;
        string shot = Path.Combine(Path.GetTempPath(), $"ghostlane-languages-{Guid.NewGuid():N}.png");
        using var tool = GameProcess.Tool("LanguageShot.dll", "--screenshot", shot, "--seconds", "1");
        if (!tool.RanInAWindow(TimeSpan.FromSeconds(60), output, "the text window"))
            return;
        try
        {
            Assert.True(tool.ExitCode == 0 && File.Exists(shot), $"exit {tool.ExitCode}, no screenshot; stderr: {tool.Errors}");
            // The window shows the game's own texts, not the keys: every language printed its texts.
            foreach (string lan in new[] { "ko", "ja", "zhcn", "zhtw", "en" })
                Assert.Contains(tool.Output.Split('\n'), l => l.StartsWith(lan + ": ") && !l.Contains("question_gameexit") && !l.Contains("language_"));
            using var bmp = SKBitmap.Decode(shot);
            Assert.NotNull(bmp);
            // The height is split into 5.5 parts and each band starts 0.2 of a part down, so the
            // last ends at 5.2. A height of 1100 gives parts of 200, and band 0 runs from row 40
            // to 240.
            float band = bmp.Height / 5.5f;
            for (int l = 0; l < 5; l++)
            {
                int inked = 0;
                int top = (int)(band * (l + 0.2f)), bottom = (int)Math.Min(bmp.Height - 1, band * (l + 1.2f));
                // Every second pixel in both directions is sampled, so 300 hits stand for about
                // 1200 bright pixels.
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
        }
    }
}
