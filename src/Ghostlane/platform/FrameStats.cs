using System.Diagnostics;

namespace Ghostlane.Platform;

/// <summary>Wall time spent in each step of the frame, summed over the run, for benchmarks.</summary>
public sealed class FrameStats
{
    private readonly long[] m_Ticks = new long[Enum.GetValues<FramePhase>().Length];

    internal void Add(FramePhase phase, long ticks) => m_Ticks[(int)phase] += ticks;

    public double Seconds(FramePhase phase) => m_Ticks[(int)phase] / (double)Stopwatch.Frequency;

    /// <summary>"phase seconds" for every step that took time.</summary>
    public string Summary() => string.Join(", ",
        Enum.GetValues<FramePhase>().Where(p => m_Ticks[(int)p] > 0).Select(p => $"{p} {Seconds(p):0.000} s"));
}
