using SkiaSharp;
using Ghostlane.Tests.TestSupport;
using Xunit.Abstractions;

namespace Ghostlane.Tests.View;

public class RaceWindowTests(ITestOutputHelper output)
{
    [Fact]
    public void TheAutoDrivenRaceMovesOnScreenBetweenTheCountdownAndMidRace()
    {
        if (TestDisplay.Missing(output, "check the race in a window"))
            return;
        var start = Shot(2.0);
        if (start == null) return;
        // The game comes to its race through the lobby and a course load, so the middle of the race is a little later.
        var mid = Shot(12.0);
        if (mid == null) return;
        try
        {
            using var a = SKBitmap.Decode(start);
            using var b = SKBitmap.Decode(mid);
            Assert.Equal(a.Width, b.Width);
            Assert.Equal(a.Height, b.Height);
            var (mean, variance, colours) = ScreenshotStats.Measure(b);
            output.WriteLine($"mid-race {b.Width}x{b.Height}: luminance mean {mean:0.0}, variance {variance:0.0}, {colours} colours sampled");
            Assert.True(variance > 100 && colours > 20, "the mid-race screenshot looks blank");
            // The scenery, the road and the labels change as the car drives on: a large share of pixels differ.
            int changed = 0, n = 0;
            for (var y = 0; y < a.Height; y += 4)
                for (var x = 0; x < a.Width; x += 4)
                {
                    var p = a.GetPixel(x, y);
                    var q = b.GetPixel(x, y);
                    n++;
                    if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 30) changed++;
                }
            output.WriteLine($"{100.0 * changed / n:0.0} % of sampled pixels changed between the countdown and mid-race");
            Assert.True(changed > n / 5, $"only {changed} of {n} sampled pixels changed: the race did not move");
        }
        finally
        {
            File.Delete(start);
            File.Delete(mid);
        }
    }

    /// <summary>Runs the game offline on course_03 with the auto driver for some seconds and returns its screenshot; none (skipped) without a window.</summary>
    private string? Shot(double seconds)
    {
        var shot = Path.Combine(Path.GetTempPath(), $"ghostlane-race-{Guid.NewGuid():N}.png");
        using var game = new GameProcess("--offline", "--course", "course_03", "--autodrive", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot);
        if (!game.RanInAWindow(TimeSpan.FromSeconds(60), output, "the game"))
            return null;
        Assert.Equal(0, game.ExitCode);
        Assert.True(File.Exists(shot), "no screenshot written; stderr: " + game.Errors);
        Assert.DoesNotContain("[Error]", game.Output + game.Errors);
        return shot;
    }
}
