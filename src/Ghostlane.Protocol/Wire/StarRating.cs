namespace Ghostlane.Protocol.Wire;

/// <summary>The star rule of a clear against a time distribution; the game rates with it and the server bounds rewards by it.</summary>
public static class StarRating
{
    /// <summary>Standard normal distribution function (Abramowitz–Stegun 26.2.17), single precision as the game computes it.</summary>
    public static float NormalDistribution(float x, float mean, float stdev)
    {
        float z = (x - mean) / stdev;
        float t = 1f / (1f + 0.2316419f * MathF.Abs(z));
        float poly = t * (0.31938153f + t * (-0.356563782f + t * (1.781477937f + t * (-1.821255978f + t * 1.330274429f))));
        float tail = 0.3989423f * MathF.Exp(-z * z / 2f) * poly;
        return z >= 0 ? 1f - tail : tail;
    }

    /// <summary>Share of players at or below the time, in hundredths of a percent.</summary>
    public static int TopPercent(int timeMs, int mean, int stdev)
        => stdev <= 0 ? (timeMs <= mean ? 0 : 10000) : (int)(NormalDistribution(timeMs, mean, stdev) * 10000f);

    /// <summary>Stars of a clear: 1 for a continued clear (time 0), 3 when within the top share, else 2.</summary>
    public static int Stars(int timeMs, int mean, int stdev, int starPercentage1)
        => timeMs == 0 ? 1 : TopPercent(timeMs, mean, stdev) / 100 < starPercentage1 ? 3 : 2;
}
