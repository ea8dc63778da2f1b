namespace Ghostlane.Platform;

/// <summary>The window's frame cap: vertical sync paces count 1 where the display synchronises; where it does not (a virtual
/// screen, vsync off in the driver) the loop would spin, so the cap becomes the refresh rate. Count 2 is always half the refresh rate.</summary>
public sealed class FramePacer
{
    /// <summary>Frames looked at before judging whether the swap waits for the display.</summary>
    public const int Window = 30;

    private readonly double[] m_Intervals = new double[Window];
    private int m_Count;
    private int m_VSync = -1;
    private int m_Hz;

    /// <summary>True once frames came faster than the refresh rate with vsync asked for.</summary>
    public bool Unsynchronised { get; private set; }

    /// <summary>The frame rate cap for the window library (0 = none, vsync paces), after a frame of <paramref name="interval"/> seconds.</summary>
    public int Next(int vsyncCount, int refreshHz, double interval)
    {
        var hz = refreshHz > 0 ? refreshHz : 60;
        if (vsyncCount != m_VSync || hz != m_Hz)
        {
            m_VSync = vsyncCount;
            m_Hz = hz;
            m_Count = 0;
        }
        if (vsyncCount == 2) return Math.Max(15, hz / 2);
        if (Unsynchronised) return hz;
        m_Intervals[m_Count++ % Window] = interval;
        if (m_Count >= Window)
        {
            // The median ignores loading hitches; a synchronised display never delivers it below the refresh period.
            var sorted = (double[])m_Intervals.Clone();
            Array.Sort(sorted);
            if (sorted[Window / 2] < 0.85 / hz) Unsynchronised = true;
        }
        return Unsynchronised ? hz : 0;
    }
}
