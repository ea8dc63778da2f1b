/*
 * Holds no time itself: all but the fixed step is looked up through GameRuntime.Require() on each
 * access, so values follow whichever runtime that returns.
 */
namespace Ghostlane.Platform;

/// <summary>The current runtime's time: frame times, time scale, real time, frame count, vertical sync, wall clock.</summary>
public static class Clock
{
    public static float DeltaTime => GameRuntime.Require().Clock.DeltaTime;
    public static float UnscaledDeltaTime => GameRuntime.Require().Clock.UnscaledDeltaTime;

    public static float TimeScale
    {
        get => GameRuntime.Require().Clock.TimeScale;
        // Zero is accepted and freezes scaled time; FrameClock throws on negative, NaN or infinite
        // values.
        set => GameRuntime.Require().Clock.TimeScale = value;
    }

    public static double RealTime => GameRuntime.Require().Clock.RealTime;
    /// <summary>
    /// A constant, so reading it needs no runtime.
    /// </summary>
    public static float FixedDeltaTime => FrameClock.FixedStep;
    public static long FrameCount => GameRuntime.Require().Clock.FrameCount;

    public static int VSyncCount
    {
        get => GameRuntime.Require().Clock.VSyncCount;
        // Only 1 or 2 is accepted; 0 throws rather than turning sync off.
        set => GameRuntime.Require().Clock.VSyncCount = value;
    }

    public static DateTime Now => GameRuntime.Require().Clock.Now;
}
