using System.Diagnostics;
using Ghostlane.Platform;
using Ghostlane.UI;

namespace Ghostlane;

/// <summary>Command line entry: the window or the headless host, the server choice, a timed run with a screenshot, the headless speed figure.</summary>
public static class Program
{
    /// <summary>Runs before the loop starts; the network layer hooks its server start here.</summary>
    public static Action<GameOptions, GameRuntime>? BeforeRun { get; set; }

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>The entry with its output streams: --help and --version answer on <paramref name="output"/>, a refused command line on <paramref name="error"/> with status 2.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error) =>
        GameOptions.Invoke(args, options => options.RenderBench ? Tracks.FrameBench.Run(options, output) : options.Bench ? RunBench(options) : options.Headless ? RunHeadless(options) : RunWindow(options), output, error);

    private static int RunWindow(GameOptions options)
    {
        using var signals = new ShutdownSignals();
        using var host = new WindowHost(new WindowOptions { Seconds = options.Seconds, ScreenshotPath = options.ScreenshotPath, InputLogPath = options.InputLogPath, Multisample = options.Multisample, VertexShading = options.VertexShading, FrameRateLog = options.DebugHud }) { Signals = signals };
        using var instance = InstanceLock.TryAcquire(host.Folders.Preferences);
        if (instance == null)
        {
            Console.Error.WriteLine("Ghostlane is already running with this data folder (" + host.Folders.Preferences + ")");
            return 4;
        }
        host.Runtime.Logs.EchoLevel = LogLevel.Info;
        try { host.Open(); }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 3;
        }
        host.Runtime.Logs.EchoLevel = LogLevel.Info;
        if (options.TestPlay) Tracks.TestPlayScene.Build(host.Runtime, options.Course);
        else Title.Build(host.Runtime, options);
        try
        {
            BeforeRun?.Invoke(options, host.Runtime);
            host.Run();
        }
        finally { EmbeddedServer.Stop(); }
        if (host.LoopSeconds > 0)
            Console.WriteLine($"window: {host.FramesDrawn} frames in {host.LoopSeconds:0.00} s = {host.FramesDrawn / host.LoopSeconds:0.0} fps at {host.Runtime.Display.Width}x{host.Runtime.Display.Height}; {host.Runtime.Stats.Summary()}");
        return signals.ExitStatus;
    }

    private static int RunHeadless(GameOptions options)
    {
        // The same game as the window: the player's folders, so a headless run keeps its records.
        using var signals = new ShutdownSignals();
        var folders = StorageFolders.ForDesktop();
        using var instance = InstanceLock.TryAcquire(folders.Preferences);
        if (instance == null)
        {
            Console.Error.WriteLine("Ghostlane is already running with this data folder (" + folders.Preferences + ")");
            return 4;
        }
        using var host = new HeadlessHost(new HeadlessOptions { Seed = Environment.TickCount, Folders = folders, FrameTime = 1.0 / 60.0 }) { Signals = signals };
        host.Runtime.Logs.EchoLevel = LogLevel.Warn;
        if (options.AudioOutPath != null) host.Runtime.Audio.Sink = new MixRecorder(options.AudioOutPath);
        var main = MainScene.Build(host.Runtime, options);
        try
        {
            BeforeRun?.Invoke(options, host.Runtime);
            // The game's clock runs as fast as the machine allows, but the server answers in real time: a frame waits a
            // moment while a request is on its way, so the flow sees its replies about as soon as a window would.
            double end = host.Runtime.Clock.RealTime + (options.Seconds ?? 10) - 1e-9;
            while (host.Runtime.Clock.RealTime < end && !host.Runtime.QuitRequested)
            {
                host.Frame();
                // The embedded server starts in real time too: the login waits for it.
                if (Http.InFlight > 0 || Net.ServerConnection.StartingFor(host.Runtime) is { IsCompleted: false }) Thread.Sleep(1);
            }
            // Quitting writes the stored state, as the window does when it closes.
            if (!host.Runtime.QuitRequested)
            {
                host.Runtime.Device.QuitFromHost();
                host.Frame();
            }
        }
        finally { EmbeddedServer.Stop(); }
        Console.WriteLine($"headless: {host.FrameCount} frames, {host.Runtime.Clock.RealTime:0.00} s of game time, state {main.m_State}");
        return signals.ExitStatus;
    }

    /// <summary>60 s of game time through the whole loop with a race countdown, timed against the wall clock.</summary>
    public static int RunBench(GameOptions options)
    {
        var r = MeasureHeadless(60, options.Backdrop);
        Console.WriteLine($"headless: {r.GameSeconds:0} s of game time ({r.Frames} frames) in {r.WallSeconds:0.000} s of real time: {r.GameSeconds / r.WallSeconds:0} x real time");
        Console.WriteLine("  by step: " + r.Stats);
        var race = MeasureHeadless(60, options.Course ?? options.Backdrop, race: true);
        Console.WriteLine($"headless with the start race (auto driver, ghost, physics): {race.GameSeconds:0} s of game time ({race.Frames} frames) in {race.WallSeconds:0.000} s: {race.GameSeconds / race.WallSeconds:0} x real time");
        Console.WriteLine("  by step: " + race.Stats);
        return 0;
    }

    /// <summary>Game seconds, frames and wall seconds of a headless run from the start scene into a race.</summary>
    /// <remarks>Without <paramref name="race"/> the loop runs the countdown on a bare backdrop; with it, the start race with the auto driver.</remarks>
    public static (double GameSeconds, long Frames, double WallSeconds, string Stats) MeasureHeadless(double gameSeconds, string backdrop = "course_01", bool race = false)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 1 });
        MainScene.Build(host.Runtime, new GameOptions { Headless = true, Countdown = true, Backdrop = backdrop, Race = race, AutoDrive = race, Offline = race });
        var sw = Stopwatch.StartNew();
        host.RunFor(gameSeconds);
        sw.Stop();
        return (host.Runtime.Clock.RealTime, host.FrameCount, sw.Elapsed.TotalSeconds, host.Runtime.Stats.Summary());
    }
}
