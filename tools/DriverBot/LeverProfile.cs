namespace Ghostlane.Tools.DriverBot;

/// <summary>A lever value per stretch of lane, the same on every lap; the bot's whole way of driving a course.</summary>
public sealed class LeverProfile
{
    public LeverProfile(float segmentLength, float[] levers)
    {
        if (!(segmentLength > 0f)) throw new ArgumentOutOfRangeException(nameof(segmentLength));
        SegmentLength = segmentLength;
        Levers = levers;
    }

    /// <summary>Length of lane each lever value holds for.</summary>
    public float SegmentLength { get; }

    /// <summary>Lever values 0..1, from the start line on.</summary>
    public float[] Levers { get; }

    /// <summary>A profile of one value over a lane of the given length.</summary>
    public static LeverProfile Flat(float laneLength, float segmentLength, float lever) =>
        new(segmentLength, Enumerable.Repeat(lever, Math.Max(1, (int)MathF.Ceiling(laneLength / segmentLength))).ToArray());

    /// <summary>The lever at a distance from the start line on the current lap.</summary>
    public float LeverAt(float lapDistance)
    {
        int i = (int)MathF.Floor(lapDistance / SegmentLength);
        if (i < 0) i = 0;
        if (i >= Levers.Length) i = Levers.Length - 1;
        return Levers[i];
    }

    /// <summary>Index of the stretch that holds a lap distance.</summary>
    public int SegmentAt(float lapDistance) => Math.Clamp((int)MathF.Floor(lapDistance / SegmentLength), 0, Levers.Length - 1);

    public LeverProfile Clone() => new(SegmentLength, (float[])Levers.Clone());

    /// <summary>Every lever scaled and clamped into 0..1.</summary>
    public LeverProfile Scaled(float factor) => new(SegmentLength, Levers.Select(l => Math.Clamp(l * factor, 0f, 1f)).ToArray());
}
