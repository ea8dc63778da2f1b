using Ghostlane.Platform;
using Ghostlane.Race;
using Ghostlane.Services;
using Ghostlane.Tests.TestSupport;

namespace Ghostlane.Tests.Services;

/// <summary>A headless game with a bare controller, the ad controller and a recording screen manager, on a 0.1 s fake clock.</summary>
public sealed class AdsGame : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly GameMain Main;
    public readonly UsingAds Ads;
    public readonly RecordingScreens Screens;

    public AdsGame(DateTime? start = null)
    {
        Host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.1, RethrowHookErrors = true, StartTime = start ?? new DateTime(2026, 3, 30, 12, 0, 0) });
        Main = new SceneObject("GameMain").AddComponent<GameMain>();
        Screens = new SceneObject("Screens").AddComponent<RecordingScreens>();
        Main.Screens = Screens;
        Ads = new SceneObject("Ads").AddComponent<UsingAds>();
        Host.Frame();
    }

    public AdService Sdk => Host.Runtime.Ads;

    public double Now => Host.Runtime.Clock.RealTime;

    /// <summary>Runs until the fake clock reads the given seconds since launch.</summary>
    public void RunTo(double seconds)
    {
        while (Now < seconds - 1e-6) Host.Frame();
    }

    public void Run(double seconds) => RunTo(Now + seconds);

    /// <summary>Runs frames until the routine ends, waiting in wall-clock time for replies that arrive from other threads.</summary>
    public void Finish(Routine r, double wallSeconds = 10)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!r.IsDone)
        {
            Assert.True(clock.Elapsed.TotalSeconds < wallSeconds, "timed out waiting for the game");
            Host.Frame();
            Thread.Sleep(1);
        }
        Assert.Null(r.Fault);
    }

    public Routine Start(IEnumerator<object?> steps) => Main.StartRoutine(steps);

    public void Dispose() => Host.Dispose();
}
