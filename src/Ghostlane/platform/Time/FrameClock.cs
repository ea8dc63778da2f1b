namespace Ghostlane.Platform;

/// <summary>The time of one runtime: frame times (capped), the time scale, real time since start and the frame count.</summary>
public sealed class FrameClock
{
    /// <summary>The physics step in seconds of scaled time.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>Both frame times are capped so a stalled window never feeds a huge step into a race.</summary>
    public const float MaxFrameTime = 1f / 3f;

    private float m_TimeScale = 1f;
    private int m_VSyncCount = 1;
    private Func<DateTime>? m_Now;

    /// <summary>Scaled frame time; inside a physics step it is the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedStep : ScaledDeltaTime;

    public float ScaledDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public float TimeScale
    {
        get => m_TimeScale;
        set => m_TimeScale = value < 0 || !float.IsFinite(value) ? throw new ArgumentOutOfRangeException(nameof(value)) : value;
    }

    /// <summary>Seconds since start, uncapped; above 0 from the first frame.</summary>
    public double RealTime { get; private set; }

    /// <summary>Sum of scaled frame times.</summary>
    public double GameTime { get; private set; }

    public float FixedDeltaTime => FixedStep;

    /// <summary>Frames begun so far; 1 during the first frame.</summary>
    public long FrameCount { get; private set; }

    /// <summary>1: every refresh; 2: every second refresh.</summary>
    public int VSyncCount
    {
        get => m_VSyncCount;
        set => m_VSyncCount = value is 1 or 2 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "vsync count is 1 or 2");
    }

    /// <summary>The local wall clock; tests inject their own.</summary>
    public DateTime Now => m_Now?.Invoke() ?? DateTime.Now;

    public void SetNow(Func<DateTime>? now) => m_Now = now;

    internal bool InFixedStep { get; set; }

    /// <summary>Real time before the first frame, so hosts can start counting from process start.</summary>
    public void SetStartRealTime(double seconds) => RealTime = seconds;

    internal void BeginFrame() => FrameCount++;

    internal void Advance(double rawSeconds)
    {
        if (!(rawSeconds >= 0) || double.IsInfinity(rawSeconds)) rawSeconds = 0;
        RealTime += rawSeconds;
        UnscaledDeltaTime = (float)Math.Min(rawSeconds, MaxFrameTime);
        ScaledDeltaTime = UnscaledDeltaTime * m_TimeScale;
        GameTime += ScaledDeltaTime;
    }
}
