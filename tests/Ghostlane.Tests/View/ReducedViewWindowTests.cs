using Ghostlane.Tests.TestSupport;
using SkiaSharp;
using Xunit.Abstractions;

namespace Ghostlane.Tests.View;

[Collection(WindowCollection.Name)]
public class ReducedViewWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// The bench's frames of the two reduced levels against the same frozen frame drawn at full size: the stretched view must
    /// cover the whole window the right way up, and the interface over it must stay as sharp as at full size.
    /// </summary>
    [Fact]
    public void TheReducedViewFillsTheWindowUprightUnderAnInterfaceDrawnAtFullSize()
    {
        if (TestDisplay.Missing(output, "compare the reduced view with the full-size one"))
            return;
        // The night course's shared bench run: its frames are the ones this test judges, so no second bench is run.
        if (!NightBench.Get(output, out var bench))
            return;
        Assert.Equal(0, bench.ExitCode);
        // Level 4's look at full size, from the same frozen frame.
        using var full = SKBitmap.Decode(bench.Shot("_baked"));
        foreach (var (level, tileBound, digitsBound) in new[] { ("q4", 12.0, 1.0), ("q3", 12.0, 3.0) })
        {
            using var reduced = SKBitmap.Decode(bench.Shot("_" + level));
            Assert.Equal((full.Width, full.Height), (reduced.Width, reduced.Height));
            var whole = MeanDifference(reduced, full, new SKRectI(0, 0, full.Width, full.Height));
            output.WriteLine($"{level}: mean difference {whole:0.00} of 255 over the window");
            // A view left short of the window, shifted or upside down differs by tens of levels in some part of it.
            for (var ty = 0; ty < 3; ty++)
                for (var tx = 0; tx < 3; tx++)
                {
                    var tile = new SKRectI(tx * full.Width / 3, ty * full.Height / 3, (tx + 1) * full.Width / 3, (ty + 1) * full.Height / 3);
                    var d = MeanDifference(reduced, full, tile);
                    Assert.True(d < tileBound, $"{level}: the window's part {tx},{ty} differs by {d:0.00} from the full-size frame");
                }
            // The race clock's digits: drawn after the stretch, at full size, they match; drawn into the reduced image they would blur (≈ 9 levels).
            var digits = MeanDifference(reduced, full, Scale(new SKRectI(190, 55, 530, 120), full.Width / 720f));
            output.WriteLine($"{level}: the clock's digits differ by {digits:0.00}");
            Assert.True(digits < digitsBound, $"{level}: the clock's digits differ by {digits:0.00}: the interface was not drawn at full size");
        }
        // At level 4 the frame differs from the full-size one by the reduced view alone; if it did not differ at all, no reduced view was drawn.
        using var q4 = SKBitmap.Decode(bench.Shot("_q4"));
        Assert.True(MeanDifference(q4, full, new SKRectI(0, 0, full.Width, full.Height)) > 0.2, "level 4 drew its view at full size");
    }

    private static SKRectI Scale(SKRectI r, float k) => new((int)(r.Left * k), (int)(r.Top * k), (int)(r.Right * k), (int)(r.Bottom * k));

    private static double MeanDifference(SKBitmap a, SKBitmap b, SKRectI area)
    {
        double sum = 0;
        long n = 0;
        for (var y = area.Top; y < area.Bottom; y++)
            for (var x = area.Left; x < area.Right; x++)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                sum += Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue);
                n += 3;
            }
        return sum / Math.Max(1, n);
    }
}
