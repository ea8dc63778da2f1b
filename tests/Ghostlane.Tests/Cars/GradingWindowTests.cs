/*
 * Runs the game's render bench as a separate process and judges the screenshots it writes, pixel
 * by pixel. One test compares live grading with the baked lookup, the other compares a night frame
 * with and without head lamps. Both return early, without a verdict, when there is no display or
 * the bench did not run in a window. They belong to the window collection, so xUnit does not run
 * them in parallel with its other tests.
 */
using Ghostlane.Tests.TestSupport;
using SkiaSharp;
using Xunit.Abstractions;

namespace Ghostlane.Tests.Cars;

[Collection(WindowCollection.Name)]
public class GradingWindowTests(ITestOutputHelper output)
{
    [Fact]
    public void ACourseGradedLiveLooksLikeTheSameCourseThroughTheBakedLookup()
    {
        if (TestDisplay.Missing(output, "compare live and baked grading"))
            return;
        // A fresh directory per run, so frames of another run cannot be taken for this one's.
        var dir = Path.Combine(Path.GetTempPath(), "ghostlane-grading-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var shot = Path.Combine(dir, "bench.png");
        try
        {
            using var bench = new GameProcess("--render-bench", "--course", "course_07", "--seconds", "10", "--screenshot", shot);
            if (!bench.RanInAWindow(TimeSpan.FromSeconds(240), output, "the render bench"))
                return;
            Assert.Equal(0, bench.ExitCode);
            // The bench puts its frames beside the path it was given, with a suffix before the
            // extension.
            using var live = SKBitmap.Decode(Path.Combine(dir, "bench_live.png"));
            using var baked = SKBitmap.Decode(Path.Combine(dir, "bench_baked.png"));
            using var plain = SKBitmap.Decode(Path.Combine(dir, "bench_q0.png"));
            // MeanDifference reads both images at the same coordinates, so the sizes must match
            // first.
            Assert.Equal((live.Width, live.Height), (baked.Width, baked.Height));
            double diff = MeanDifference(live, baked);
            output.WriteLine($"live vs baked: mean difference {diff:0.00} of 255");
            // The lookup is 32 steps per channel: near colours differ by a level or two, nothing more.
            Assert.True(diff < 3.0, $"live and baked grading differ by {diff:0.00} on average");
            // Two blank frames would also agree, so the graded frame must show real variation as
            // well.
            var (mean, variance, colours) = ScreenshotStats.Measure(baked);
            Assert.True(variance > 100 && colours > 20, $"the graded frame looks blank: variance {variance:0.0}, {colours} colours");
        }
        finally
        {
            // A file still held open must not hide the test's own result behind a cleanup error.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void OnANightCourseTheHeadLampsLightTheRoadAheadAndOnlyEverAddLight()
    {
        if (TestDisplay.Missing(output, "see the head lamps light the road"))
            return;
        // The night course's bench is shared with the other tests that judge its frames.
        if (!NightBench.Get(output, out var bench))
            return;
        Assert.Equal(0, bench.ExitCode);
        Assert.Contains("without the 2 head-lamp cones", bench.Output);
        using var lit = SKBitmap.Decode(bench.Shot("_q0"));
        using var dark = SKBitmap.Decode(bench.Shot("_q0_nolamps"));
        var (brighter, darker) = LampChange(dark, lit);
        output.WriteLine($"head lamps: {brighter} pixels brighter, {darker} darker");
        Assert.True(brighter > 400, $"the head lamps lit only {brighter} pixels");
        // The division is on integers: 1000 brighter pixels allow at most 49 darker ones.
        Assert.True(darker < brighter / 20, $"{darker} pixels got darker with the lamps on");
    }

    /// <summary>Pixels whose brightness rose, and fell, by more than a few levels from <paramref name="off"/> to <paramref name="on"/>.</summary>
    private static (int Lit, int Darker) LampChange(SKBitmap off, SKBitmap on)
    {
        int lit = 0, darker = 0;
        for (int y = 0; y < off.Height; y++)
            for (int x = 0; x < off.Width; x++)
            {
                var p = off.GetPixel(x, y);
                var q = on.GetPixel(x, y);
                // The change is summed over three channels, so the limit of 12 is 4 levels per
                // channel. From (10,10,10) to (14,14,14) is exactly 12 and does not count; one
                // level more does.
                int d = (q.Red + q.Green + q.Blue) - (p.Red + p.Green + p.Blue);
                if (d > 12) lit++;
                else if (d < -12) darker++;
            }
        return (lit, darker);
    }

    private static double MeanDifference(SKBitmap a, SKBitmap b)
    {
        double sum = 0;
        long n = 0;
        // Every second pixel in both directions is enough for an average and reads a quarter of
        // the image. Each pixel adds 3 to n, so the result is per channel: differences of 3, 0 and
        // 6 give 9 / 3 = 3.
        for (int y = 0; y < a.Height; y += 2)
            for (int x = 0; x < a.Width; x += 2)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                sum += Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue);
                n += 3;
            }
        return sum / n;
    }
}
