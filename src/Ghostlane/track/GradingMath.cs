/*
 * Turns grading settings and a blur sigma into shader-ready numbers; the methods are pure
 * functions with no shared state. Each colour wheel passes through Spread, which normalises it and
 * splits it into a per-channel tint and a master value taken from alpha, and the two wheel methods
 * then scale, offset and clamp those parts. GaussianWeights stands apart and serves
 * GaussianBlur.SetWeights.
 */
using System.Numerics;
using Ghostlane.Platform;

namespace Ghostlane.Tracks;

/// <summary>The numbers the grading bake and the blurs send their shaders: white balance, colour wheels and Gaussian weights.</summary>
public static class GradingMath
{
    /// <summary>White balance by chromatic adaptation in LMS space (CIECAT02) for a temperature and tint offset.</summary>
    public static Vector3 CalculateColorBalance(float temperature, float tint)
    {
        // Zero for both inputs keeps x at 0.31271 and gives gains of about 1, so the image is
        // unchanged.
        float t1 = temperature / 55f, t2 = tint / 55f;
        float x = 0.31271f - t1 * (t1 < 0f ? 0.1f : 0.05f);
        float y = 2.87f * x - 3f * x * x - 0.27509508f + t2 * 0.05f;
        float X = x / y, Z = (1f - x - y) / y;
        float L = 0.7328f * X + 0.4296f - 0.1624f * Z;
        float M = -0.7036f * X + 1.6975f + 0.0061f * Z;
        float S = 0.0030f * X + 0.0136f + 0.9834f * Z;
        return new Vector3(0.949237f / L, 1.03542f / M, 1.08728f / S);
    }

    /// <summary>A wheel colour scaled so its channels average 1; a black wheel becomes white, so only its master value acts.</summary>
    public static Color NormalizeColor(Color c)
    {
        float m = (c.R + c.G + c.B) / 3f;
        if (MathF.Abs(m) < 1e-5f) return new Color(1f, 1f, 1f, c.A);
        return new Color(c.R / m, c.G / m, c.B / m, c.A);
    }

    /// <summary>
    /// After normalising, n is 1, so the tint sums to about zero: wheel (2, 1, 0) gives (1, 0, -1),
    /// while grey or black gives none.
    /// </summary>
    private static Vector3 Spread(Color wheel, out float master)
    {
        var c = NormalizeColor(wheel);
        float n = (c.R + c.G + c.B) / 3f;
        master = c.A;
        return new Vector3(c.R - n, c.G - n, c.B - n);
    }

    public static void CalculateLiftGammaGain(Color lift, Color gamma, Color gain, out Vector3 outLift, out Vector3 outInvGamma, out Vector3 outGain)
    {
        var dl = Spread(lift, out var la);
        outLift = Vector3.Clamp(new Vector3(la) + dl * 0.1f, new Vector3(-1f), new Vector3(1f));
        var dg = Spread(gamma, out var ga);
        // With no tint, master -1 leaves 1 - 0.8 = 0.2 and an inverse of 5, the upper clamp;
        // master 1 gives 1/6. The 0.01 floor keeps the divisor positive.
        float gk = ga * (ga < 0f ? 0.8f : 5f);
        outInvGamma = Vector3.Clamp(new Vector3(1f / MathF.Max(0.01f, MathF.Pow(2f, dg.X * 0.5f) + gk), 1f / MathF.Max(0.01f, MathF.Pow(2f, dg.Y * 0.5f) + gk), 1f / MathF.Max(0.01f, MathF.Pow(2f, dg.Z * 0.5f) + gk)), Vector3.Zero, new Vector3(5f));
        var dn = Spread(gain, out var na);
        // Untinted masters from -1 to 1 span the whole clamp range, 0 to 4.
        float nk = na * (na > 0f ? 3f : 1f);
        outGain = Vector3.Clamp(new Vector3(MathF.Pow(2f, dn.X * 0.5f) + nk, MathF.Pow(2f, dn.Y * 0.5f) + nk, MathF.Pow(2f, dn.Z * 0.5f) + nk), Vector3.Zero, new Vector3(4f));
    }

    public static void CalculateSlopePowerOffset(Color slope, Color power, Color offset, out Vector3 outSlope, out Vector3 outPower, out Vector3 outOffset)
    {
        var ds = Spread(slope, out var sa);
        outSlope = Vector3.Clamp(new Vector3(sa * 0.5f + 1f) + ds * 0.1f, Vector3.Zero, new Vector3(2f));
        // Power is inverted too, so a higher master lowers the exponent: 1 gives 1/1.5.
        var dp = Spread(power, out var pa);
        var p = new Vector3(pa * 0.5f + 1f) + dp * 0.1f;
        outPower = Vector3.Clamp(new Vector3(1f / MathF.Max(0.01f, p.X), 1f / MathF.Max(0.01f, p.Y), 1f / MathF.Max(0.01f, p.Z)), new Vector3(0.5f), new Vector3(2.5f));
        var d0 = Spread(offset, out var oa);
        outOffset = Vector3.Clamp(new Vector3(oa * 0.5f) + d0 * 0.05f, new Vector3(-0.8f), new Vector3(0.8f));
    }

    /// <summary>"_GaussianWeight" and the near and far bilinear offsets (texels) that cover 9 taps with 5 samples.</summary>
    public static (Vector4 Weight, float Near, float Far) GaussianWeights(float sigma)
    {
        var w = new float[5];
        for (int i = 0; i < 5; i++)
        {
            // w[4] is the centre tap and w[0] the one 4 texels out.
            float x = i - 4;
            w[i] = MathF.Exp(-x * x / (2f * sigma * sigma)) / (sigma * MathF.Sqrt(2f * MathF.PI));
        }
        // The outer taps count twice, once per side.
        float sum = 2f * (w[0] + w[1] + w[2] + w[3]) + w[4];
        var weight = new Vector4(w[4] / sum, (w[2] + w[3]) / sum, (w[0] + w[1]) / sum, 0f);
        // Each offset lies between its two texels, nearer the heavier: sigma 2 gives about 1.41
        // and 3.29.
        return (weight, 1f + w[2] / (w[2] + w[3]), 3f + w[0] / (w[0] + w[1]));
    }
}
