using System.Diagnostics;
using Ghostlane.Tests.TestSupport;
using Xunit.Abstractions;

namespace Ghostlane.Tests.Platform;

/// <summary>A termination signal ends the game through its own quit: the loop stops, preferences are written, the embedded server closes its database, and the status is 128 + the signal, within 2 s.</summary>
public class SignalTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(15, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]
    [InlineData(15, true)]
    public void HeadlessGameEndsCleanlyOnSignal(int signal, bool offline)
    {
        string[] args = offline ? ["--headless", "--offline", "--seconds", "100000"] : ["--headless", "--seconds", "100000"];
        using var game = new GameProcess(args);
        // The headless game runs on the player's folders (here the process's own) and makes its device id there first.
        Assert.True(game.WaitUntil(() => File.Exists(Path.Combine(game.GameData, "device-id"))
            && (offline || File.Exists(Path.Combine(game.GameData, "server.db"))), TimeSpan.FromSeconds(30)),
            "the game did not start: " + game.Errors);
        // Long enough for the lobby's first stored choices on a loaded machine.
        Thread.Sleep(1000);
        Assert.False(game.HasExited, "the game ended before the signal: " + game.Errors);

        var sw = Stopwatch.StartNew();
        game.Signal(signal);
        var ended = game.WaitForExit(TimeSpan.FromSeconds(10));
        output.WriteLine($"signal {signal}, offline {offline}: ended after {sw.Elapsed.TotalSeconds:0.00} s with {(ended ? game.ExitCode : -1)}; {game.Output.Trim()}");
        Assert.True(ended && sw.Elapsed < TimeSpan.FromSeconds(2), $"the game did not end within 2 s of signal {signal}");
        Assert.Equal(128 + signal, game.ExitCode);
        // The summary line comes after the loop and the host's clean-up: the process was not just killed.
        Assert.Contains("headless: ", game.Output);
    }
}

public class SignalQuitTests
{
    [Fact]
    public void SignalEndsTheHeadlessLoopAfterOneFrameWithPreferencesOnDisk()
    {
        var root = Path.Combine(Path.GetTempPath(), "ghostlane-signal-" + Guid.NewGuid().ToString("N"));
        var exits = new List<int>();
        try
        {
            using var signals = new Ghostlane.Platform.ShutdownSignals(exits.Add, TimeSpan.FromSeconds(30));
            using (var host = new Ghostlane.Platform.HeadlessHost(new() { DataRoot = root }) { Signals = signals })
            {
                host.RunFrames(3);
                // An int waits for the next flush; the signal's quit must be that flush.
                Ghostlane.Platform.RuntimeStorage.Current.Prefs.SetInt("signal-probe", 42);
                signals.Request(15);
                var before = host.FrameCount;
                host.RunFor(10);
                Assert.Equal(before + 1, host.FrameCount);
                Assert.True(host.Runtime.QuitRequested);
            }
            Assert.Equal(143, signals.ExitStatus);
            Assert.Equal(42, new Ghostlane.Platform.PrefStore(Path.Combine(root, "config")).GetInt("signal-probe"));
            Assert.Empty(exits);
        }
        finally { try { Directory.Delete(root, true); } catch (IOException) { } }
    }

    [Fact]
    public void ProcessIsEndedWhenTheLoopMissesTheGraceOrASecondSignalComes()
    {
        var exits = new System.Collections.Concurrent.ConcurrentQueue<int>();
        using (var slow = new Ghostlane.Platform.ShutdownSignals(exits.Enqueue, TimeSpan.FromMilliseconds(50)))
        {
            slow.Request(1);
            Assert.True(SpinWait.SpinUntil(() => !exits.IsEmpty, 5000));
        }
        Assert.Equal([129], exits);
        using var twice = new Ghostlane.Platform.ShutdownSignals(exits.Enqueue, TimeSpan.FromSeconds(30));
        twice.Request(2);
        twice.Request(15);
        Assert.Equal([129, 130], exits);
    }
}

[Collection(WindowCollection.Name)]
public class WindowSignalTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(15, false)]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void WindowedGameEndsCleanlyOnSignal(int signal, bool offline)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("SKIPPED: no display; run the tests under xvfb-run");
            return;
        }
        string[] args = offline ? ["--offline", "--seconds", "60"] : ["--seconds", "60"];
        using var game = new GameProcess(args);
        var db = Path.Combine(game.GameData, "server.db");
        Assert.True(game.WaitUntil(() => File.Exists(Path.Combine(game.GameConfig, "ghostlane.lock")) && (offline || File.Exists(db + "-wal")), TimeSpan.FromSeconds(30)),
            "the game did not start: " + game.Errors);
        Thread.Sleep(300);
        Assert.False(game.HasExited, "the game ended before the signal: " + game.Errors);

        var sw = Stopwatch.StartNew();
        game.Signal(signal);
        var ended = game.WaitForExit(TimeSpan.FromSeconds(10));
        output.WriteLine($"signal {signal}, offline {offline}: ended after {sw.Elapsed.TotalSeconds:0.00} s with {(ended ? game.ExitCode : -1)}; {game.Output.Trim()}");
        Assert.True(ended && sw.Elapsed < TimeSpan.FromSeconds(2), $"the game did not end within 2 s of signal {signal}");
        Assert.Equal(128 + signal, game.ExitCode);
        // Printed after the loop and its preference flush: the process was not just killed.
        Assert.Contains("window: ", game.Output);
        // A database closed by its server leaves no write-ahead log behind.
        if (!offline) Assert.False(File.Exists(db + "-wal"), "the embedded server did not close its database");
    }
}
