/*
 * Checks how IconCreation turns two renderings of a model, one over black and one over green, into
 * an icon at half their size with transparency. Renders builds such a pair by hand, so the
 * expected alpha can be worked out on paper. The last test reads the finished pictures of the cars
 * in the table instead.
 */
using Ghostlane.Platform;
using Ghostlane.Tracks;
using Xunit;

namespace Ghostlane.Tests.Cars;

public class IconCreationTests
{
    /// <summary>Renderings of a 2 × 1 icon (4 × 2 pixels): over black in grey, over green where nothing covers.</summary>
    private static (byte[] Black, byte[] Green) Renders(int w2, int h2, params (int X, int Y)[] covered)
    {
        var black = new byte[w2 * h2 * 4];
        var green = new byte[w2 * h2 * 4];
        // Both backgrounds are opaque and differ in the green channel alone, so a pixel that is
        // equal in both renderings is covered by the model.
        for (int i = 0; i < w2 * h2; i++) { green[i * 4 + 1] = 255; black[i * 4 + 3] = green[i * 4 + 3] = 255; }
        foreach (var (x, y) in covered)
        {
            int i = (y * w2 + x) * 4;
            black[i] = black[i + 1] = black[i + 2] = 200;
            green[i] = green[i + 1] = green[i + 2] = 200;
        }
        return (black, green);
    }

    [Theory]
    [InlineData(false, 128)]
    [InlineData(true, 255)]
    public void AHalfCoveredPixelIsHalfSeeThroughWithoutOutlineAndSolidWithIt(bool outline, int alpha)
    {
        // Two of the four pixels are covered, so alpha is 255 × 0.5 = 127.5, rounded to 128. The
        // colour stays 200 because the empty pixels must not darken it.
        var (b, g) = Renders(2, 2, (0, 0), (1, 0));
        var icon = IconCreation.Compose(b, g, 1, 1, outline, Color.Black);
        Assert.Equal(alpha, icon[3]);
        Assert.Equal(200, icon[0]);
    }

    [Theory]
    [InlineData(3, 0, 2f / 3f)]
    [InlineData(4, 3, 0f)]
    [InlineData(1, 1, 1f)]
    public void TheOutlineFadesOutFivePixelsFromTheModel(int dx, int dy, float expected)
    {
        // Icon pixel 0 covers rendering pixels (0..1, 0..1); the model sits only at (dx, dy) in a 10 × 10 rendering.
        var (b, g) = Renders(10, 10, (dx, dy));
        var icon = IconCreation.Compose(b, g, 5, 5, true, Color.Black);
        bool blockCovered = dx < 2 && dy < 2;
        // For (3, 0) this expects 255 × 2/3 = 170. The point (4, 3) is five pixels from (0, 0) and
        // expects 0.
        Assert.Equal(blockCovered ? 255 : (int)MathF.Round(255 * expected), icon[3]);
    }

    [Fact]
    public void DownScaleAveragesEachTwoByTwoBlock()
    {
        // The left block gives (1 + 3 + 5 + 7) / 4 = 4, the right one (0 + 0 + 4 + 8) / 4 = 3.
        float[] image = [1, 3, 0, 0, 5, 7, 4, 8];
        Assert.Equal([4f, 3f], IconCreation.DownScale(image, 4, 2));
    }

    [Fact]
    public void TheShippedIconsExistForEveryCarWithTransparentEdges()
    {
        foreach (var car in Ghostlane.Data.TableManager.Instance.m_Car.Values)
            foreach (var name in new[] { car.icon, car.shopicon })
            {
                var bytes = ShippedData.ReadBytes(Path.Combine("pictures", name + ".png"));
                Assert.True(bytes != null, $"no picture {name}");
                var d = ImageEncoding.DecodePng(bytes!)!.Value;
                // Corners are empty, the middle holds the car.
                Assert.Equal(0, d.Rgba[3]);
                int mid = ((d.Height / 2) * d.Width + d.Width / 2) * 4;
                Assert.Equal(255, d.Rgba[mid + 3]);
            }
    }
}
