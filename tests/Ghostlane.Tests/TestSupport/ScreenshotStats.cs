using SkiaSharp;

namespace Ghostlane.Tests.TestSupport;

/// <summary>Luminance mean and variance and sampled colour count of a screenshot, to tell a drawn frame from a blank one.</summary>
public static class ScreenshotStats
{
    public static (double Mean, double Variance, int Colours) Measure(SKBitmap bmp)
    {
        double sum = 0, sum2 = 0;
        var colours = new HashSet<uint>();
        var n = 0;
        for (var y = 0; y < bmp.Height; y += 4)
            for (var x = 0; x < bmp.Width; x += 4)
            {
                var c = bmp.GetPixel(x, y);
                var l = 0.299 * c.Red + 0.587 * c.Green + 0.114 * c.Blue;
                sum += l; sum2 += l * l; n++;
                colours.Add((uint)c);
            }
        var mean = sum / n;
        return (mean, sum2 / n - mean * mean, colours.Count);
    }
}
