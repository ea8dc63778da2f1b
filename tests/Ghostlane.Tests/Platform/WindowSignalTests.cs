/*
 * Starts the windowed game as its own process, waits until it is up, sends it a signal and
 * requires a clean end, with the embedded server or offline.
 */
using Ghostlane.Tests.TestSupport;
using Xunit.Abstractions;

namespace Ghostlane.Tests.Platform;

[Collection(WindowCollection.Name)]
public class WindowSignalTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(15, false)]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void WindowedGameEndsCleanlyOnSignal(int signal, bool offline)
    {
        if (TestDisplay.Missing(output, "signal a windowed game"))
            return;
        string[] args = offline ? ["--offline", "--seconds", "60"] : ["--seconds", "60"];
        using var game = new GameProcess(args);
        var db = Path.Combine(game.GameData, "server.db");
        // Online, the write-ahead log must exist before the signal goes out, or its absence at the
        // end would prove nothing about the database being closed.
        game.AssertRunning(() => File.Exists(Path.Combine(game.GameConfig, "ghostlane.lock")) && (offline || File.Exists(db + "-wal")), TimeSpan.FromMilliseconds(300));
        game.AssertEndsCleanlyOn(signal, "window: ", output, $"signal {signal}, offline {offline}");
        // A database closed by its server leaves no write-ahead log behind.
        if (!offline) Assert.False(File.Exists(db + "-wal"), "the embedded server did not close its database");
    }
}
