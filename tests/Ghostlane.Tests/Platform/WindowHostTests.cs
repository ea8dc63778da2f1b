/*
 * Runs the real game in a window for five seconds, has it save a screenshot and measures that
 * picture to prove something was drawn. Where no window can be had, the test returns early without
 * failing.
 */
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
        if (TestDisplay.Missing(output, "check the window host"))
            return;
        var shot = Path.Combine(Path.GetTempPath(), $"ghostlane-shot-{Guid.NewGuid():N}.png");
        // The run has folders of its own, so the device id of the machine is never touched.
        using var game = new GameProcess("--seconds", "5", "--countdown", "--screenshot", shot);
        if (!game.RanInAWindow(TimeSpan.FromSeconds(60), output, "the game"))
            return;
        Assert.Equal(0, game.ExitCode);
        Assert.True(File.Exists(shot), "no screenshot written; stderr: " + game.Errors);
        // The bitmap is released when the inner block ends, before the file is deleted, and the
        // file goes even if a check fails.
        try
        {
            using var bmp = SKBitmap.Decode(shot);
            Assert.NotNull(bmp);
            Assert.True(bmp.Width >= 200 && bmp.Height > bmp.Width, $"portrait window expected, got {bmp.Width}x{bmp.Height}");
            // A single flat colour has variance 0 and one colour, so both limits reject a blank
            // window.
            var (mean, variance, colourCount) = ScreenshotStats.Measure(bmp);
            output.WriteLine($"screenshot {bmp.Width}x{bmp.Height}: luminance mean {mean:0.0}, variance {variance:0.0}, {colourCount} colours sampled");
            Assert.True(variance > 100, $"screenshot looks blank: luminance variance {variance:0.0}");
            Assert.True(colourCount > 20, $"screenshot looks blank: {colourCount} colours");
        }
        finally
        {
            File.Delete(shot);
        }
    }
}
