/*
 * Pins the numbers behind the colour grading and blur to worked values, calling the static
 * GradingMath functions directly, with no host or graphics device.
 */
using Ghostlane.Platform;
using Ghostlane.Tracks;
using Xunit;

namespace Ghostlane.Tests.Cars;

public class GradingMathTests
{
    [Fact]
    public void SigmaOneGivesTheFiveSampleWeightsAndOffsets()
    {
        // Two neighbouring texels share one sample. For sigma 1, texels 1 and 2 weigh 0.24197 and
        // 0.05399, together 0.29596, read at 1 + 0.05399 / 0.29596 = 1.1824. The centre counts
        // once and each pair twice, so the sum is 1.
        var (w, near, far) = GradingMath.GaussianWeights(1f);
        Assert.Equal(0.39894f, w.X, 4);
        Assert.Equal(0.29596f, w.Y, 4);
        Assert.Equal(0.00457f, w.Z, 4);
        Assert.Equal(1.1824f, near, 3);
        Assert.Equal(3.0293f, far, 3);
        Assert.Equal(1f, w.X + 2 * w.Y + 2 * w.Z, 4);
    }

    [Fact]
    public void NeutralTemperatureAndTintKeepWhite()
    {
        var b = GradingMath.CalculateColorBalance(0f, 0f);
        Assert.Equal(1f, b.X, 2);
        Assert.Equal(1f, b.Y, 2);
        Assert.Equal(1f, b.Z, 2);
        // A warmer setting lifts red against blue.
        var warm = GradingMath.CalculateColorBalance(40f, 0f);
        Assert.True(warm.X / warm.Z > b.X / b.Z);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0.3f, 1f, 1f, 1f)]
    [InlineData(0.2f, 0.4f, 0.6f, 0f, 0.5f, 1f, 1.5f)]
    public void WheelsAreNormalisedToAnAverageOfOne(float r, float g, float b, float a, float er, float eg, float eb)
    {
        // Each channel is divided by the average: 0.2, 0.4, 0.6 average 0.4 and give 0.5, 1, 1.5.
        // Black has no average to divide by and gives ones; alpha passes through.
        var n = GradingMath.NormalizeColor(new Color(r, g, b, a));
        Assert.Equal(er, n.R, 4);
        Assert.Equal(eg, n.G, 4);
        Assert.Equal(eb, n.B, 4);
        Assert.Equal(a, n.A);
    }

    [Fact]
    public void ABlackWheelActsOnlyThroughItsMasterValue()
    {
        GradingMath.CalculateLiftGammaGain(new Color(0, 0, 0, 0.2f), new Color(0, 0, 0, 0), new Color(0, 0, 0, 0), out var lift, out var invGamma, out var gain);
        Assert.Equal(0.2f, lift.X, 5);
        Assert.Equal(lift.X, lift.Z, 5);
        Assert.Equal(1f, invGamma.Y, 5);
        Assert.Equal(1f, gain.Y, 5);
        GradingMath.CalculateSlopePowerOffset(new Color(0, 0, 0, 0), new Color(0, 0, 0, 0), new Color(0, 0, 0, 2f), out var slope, out var power, out var offset);
        Assert.Equal(1f, slope.X, 5);
        Assert.Equal(1f, power.X, 5);
        // The offset clamps at 0.8.
        Assert.Equal(0.8f, offset.X, 5);
    }
}
