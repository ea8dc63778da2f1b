using System.Globalization;
using System.Text.RegularExpressions;
using Ghostlane.Tests.TestSupport;
using SkiaSharp;
using Xunit.Abstractions;

namespace Ghostlane.Tests.Platform;

/// <summary>The night course's mid-race frame lit per vertex and per pixel: the same picture to a player's eye, and the path
/// the game takes on a software renderer costs the processor less.</summary>
[Collection(WindowCollection.Name)]
public class SurfaceShadingWindowTests(ITestOutputHelper output)
{
    [Fact]
    public void BothShadingPathsDrawTheSameFrameAndTheSoftwareRendererTakesTheCheaperOne()
    {
        if (TestDisplay.Missing(output, "compare the two shading paths"))
            return;
        if (!NightBench.Get(output, out var bench))
            return;
        Assert.Equal(0, bench.ExitCode);
        var software = Regex.IsMatch(bench.Output, @"renderer .*\(software\):");
        Assert.Contains(software ? "the game shades its surfaces per vertex" : "the game shades its surfaces per pixel", bench.Output);
        var other = software ? "per-pixel" : "per-vertex";
        using var game = SKBitmap.Decode(bench.Shot("_q0"));
        using var otherPath = SKBitmap.Decode(bench.Shot("_q0_" + other));
        Assert.Equal((game.Width, game.Height), (otherPath.Width, otherPath.Height));
        var (mean, worst) = Difference(game, otherPath);
        output.WriteLine($"game's path against the {other} path: mean difference {mean:0.00} of 255, worst 16 x 16 block {worst:0.0}");
        // Measured 0.1 on average and 11 in the worst block (at the car's lamps): the lookup's bends met a little
        // differently, nothing a player sees. Lamps lost in the fog made a block 52 apart.
        Assert.True(mean < 1.0, $"the two paths' frames differ by {mean:0.00} of 255 on average");
        Assert.True(worst < 25, $"a part of the frame differs by {worst:0.0} of 255 between the paths");
        var (_, variance, colours) = ScreenshotStats.Measure(game);
        Assert.True(variance > 100 && colours > 20, $"the frame looks blank: variance {variance:0.0}, {colours} colours");
        if (!software) return;
        // Processor time of all threads, best of three rounds in one process: the rasteriser's share included.
        var perVertex = Cpu(bench.Output, "game quality 0");
        var perPixel = Cpu(bench.Output, "quality 0, per-pixel shading");
        output.WriteLine($"CPU per frame: per vertex {perVertex:0.0} ms, per pixel {perPixel:0.0} ms, load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
        Assert.True(perVertex < 0.85 * perPixel, $"the per-vertex path costs {perVertex:0.0} ms of CPU a frame against {perPixel:0.0} ms per pixel");
    }

    private static double Cpu(string benchOutput, string row)
    {
        var m = Regex.Match(benchOutput, Regex.Escape(row) + @":.*CPU ([\d.]+) ms/frame");
        Assert.True(m.Success, $"no row '{row}' in the bench's output");
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    /// <summary>Mean absolute difference per channel, and the largest mean over any 16 × 16 block.</summary>
    private static (double Mean, double Worst) Difference(SKBitmap a, SKBitmap b)
    {
        const int block = 16;
        int bw = a.Width / block, bh = a.Height / block;
        var blocks = new double[bw * bh];
        double sum = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                double d = (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue)) / 3.0;
                sum += d;
                if (x / block < bw && y / block < bh) blocks[y / block * bw + x / block] += d / (block * block);
            }
        return (sum / (a.Width * a.Height), blocks.Max());
    }
}
