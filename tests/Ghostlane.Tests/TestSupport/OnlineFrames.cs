using System.Diagnostics;
using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane.Tests.TestSupport;

/// <summary>Frames of a headless game that talks to a real server: the fake clock runs on, and the loop waits in wall time while replies are on their way.</summary>
public static class OnlineFrames
{
    /// <summary>Frames until the condition holds; false when the game time or the wall time runs out.</summary>
    public static bool RunUntil(HeadlessHost host, GameMain main, Func<bool> done, double gameSeconds, double wallSeconds = 60)
    {
        GameRuntime.Current = host.Runtime;
        var wall = Stopwatch.StartNew();
        double end = host.Runtime.Clock.RealTime + gameSeconds;
        while (!done())
        {
            if (host.Runtime.Clock.RealTime >= end || wall.Elapsed.TotalSeconds > wallSeconds)
                return false;
            host.Frame();
            if (main.m_RequestsInFlight > 0)
                Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Waits until none of the game's requests is on its way (the fire-and-forget reports have been answered and applied).</summary>
    public static void Settle(HeadlessHost host, GameMain main)
    {
        var wall = Stopwatch.StartNew();
        while (main.m_RequestsInFlight > 0 && wall.Elapsed.TotalSeconds < 20)
        {
            host.Frame();
            Thread.Sleep(1);
        }
    }
}
