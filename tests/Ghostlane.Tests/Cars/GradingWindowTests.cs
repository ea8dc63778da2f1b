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
        var dir = Path.Combine(Path.GetTempPath(), "ghostlane-grading-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var shot = Path.Combine(dir, "bench.png");
        try
        {
            using var bench = new GameProcess("--render-bench", "--course", "course_07", "--seconds", "10", "--screenshot", shot);
            if (!bench.RanInAWindow(TimeSpan.FromSeconds(240), output, "the render bench"))
                return;
            Assert.Equal(0, bench.ExitCode);
            using var live = SKBitmap.Decode(Path.Combine(dir, "bench_live.png"));
            using var baked = SKBitmap.Decode(Path.Combine(dir, "bench_baked.png"));
            using var plain = SKBitmap.Decode(Path.Combine(dir, "bench_q0.png"));
            Assert.Equal((live.Width, live.Height), (baked.Width, baked.Height));
            double diff = MeanDifference(live, baked);
            output.WriteLine($"live vs baked: mean difference {diff:0.00} of 255");
            // The lookup is 32 steps per channel: near colours differ by a level or two, nothing more.
            Assert.True(diff < 3.0, $"live and baked grading differ by {diff:0.00} on average");
            var (mean, variance, colours) = ScreenshotStats.Measure(baked);
            Assert.True(variance > 100 && colours > 20, $"the graded frame looks blank: variance {variance:0.0}, {colours} colours");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static double MeanDifference(SKBitmap a, SKBitmap b)
    {
        double sum = 0;
        long n = 0;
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
