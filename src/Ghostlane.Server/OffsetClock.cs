namespace Ghostlane.Server;

/// <summary>
/// The system clock moved by a fixed span. A test aid: it lets a run see the next server day (the daily reward)
/// without waiting for it; never set in production.
/// </summary>
public sealed class OffsetClock : TimeProvider
{
    readonly TimeProvider m_Inner;

    public OffsetClock(TimeSpan offset, TimeProvider? inner = null)
    {
        Offset = offset;
        m_Inner = inner ?? System;
    }

    public TimeSpan Offset { get; }

    public override DateTimeOffset GetUtcNow() => m_Inner.GetUtcNow() + Offset;

    /// <summary>The clock for a setting in hours ("24", "-1.5"); the system clock when it is empty or zero.</summary>
    public static TimeProvider FromHours(string? hours)
    {
        if (string.IsNullOrWhiteSpace(hours))
            return System;
        if (!double.TryParse(hours, global::System.Globalization.NumberStyles.Float, global::System.Globalization.CultureInfo.InvariantCulture, out double h)
            || double.IsNaN(h) || Math.Abs(h) > 24 * 3650)
            throw new ArgumentException($"the clock offset is a number of hours, not {hours}");
        return h == 0 ? System : new OffsetClock(TimeSpan.FromHours(h));
    }
}
