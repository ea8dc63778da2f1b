/*
 * Covers both ways a termination signal ends the game. The first test follows the orderly path:
 * the request makes the loop quit, preferences reach the disk and the exit callback stays unused.
 * The second follows the forced path, where the callback receives the status. The callbacks only
 * record statuses, so the test process survives.
 */
namespace Ghostlane.Tests.Platform;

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
                // RunFor asks for 10 seconds, so a single extra frame shows that the quit cut it
                // short.
                Assert.Equal(before + 1, host.FrameCount);
                Assert.True(host.Runtime.QuitRequested);
            }
            // 128 + 15.
            Assert.Equal(143, signals.ExitStatus);
            // A second store reads the folder afresh, so the 42 can only come from disk.
            Assert.Equal(42, new Ghostlane.Platform.PrefStore(Path.Combine(root, "config")).GetInt("signal-probe"));
            Assert.Empty(exits);
        }
        finally { try { Directory.Delete(root, true); } catch (IOException) { } }
    }

    [Fact]
    public void ProcessIsEndedWhenTheLoopMissesTheGraceOrASecondSignalComes()
    {
        // Concurrent because the grace timeout may report from another thread while this one
        // polls.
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
        // The 129 is left from the first half. The second request exits without waiting out the 30
        // seconds, and the status is the first signal's, 128 + 2, not 143.
        Assert.Equal([129, 130], exits);
    }
}
