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
        // The headless game runs on the player's folders (here the process's own) and makes its device id there first;
        // the second after it is long enough for the lobby's first stored choices on a loaded machine.
        game.AssertRunning(() => File.Exists(Path.Combine(game.GameData, "device-id"))
            && (offline || File.Exists(Path.Combine(game.GameData, "server.db"))), TimeSpan.FromSeconds(1));
        game.AssertEndsCleanlyOn(signal, "headless: ", output, $"signal {signal}, offline {offline}");
    }
}
