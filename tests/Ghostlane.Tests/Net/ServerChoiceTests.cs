/*
 * Starts the controller under a headless host, once offline and once against the loopback server,
 * and runs frames until the start-up has logged its recordstatall request. The state, address,
 * nickname and selected car then show which way the start-up went.
 */
using System.Diagnostics;
using Ghostlane.Net;
using Ghostlane.Platform;
using Ghostlane.Race;
using Ghostlane.Tests.TestSupport;

namespace Ghostlane.Tests.Net;

// One server for both cases: each logs in as a device of its own, and the offline one never reaches it.
public sealed class ServerChoiceTests(LoopbackServer server) : IClassFixture<LoopbackServer>
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheProgramsChoiceDecidesWhereTheStartUpLogsIn(bool offline)
    {
        using var host = new HeadlessHost(new HeadlessOptions { DeviceId = "choice-" + offline });
        // The slash added here must be gone from m_WebAddress, which is compared with the bare
        // address below.
        ServerConnection.Connect(new GameOptions { Offline = offline, ServerUrl = server.BaseAddress + "/" }, host.Runtime);
        var main = new SceneObject("GameMain").AddComponent<GameMain>();
        var clock = Stopwatch.StartNew();
        // Running out of the 20 seconds does not fail by itself; the asserts below then judge
        // whatever state was reached.
        while (!main.m_RequestLog.Any(r => r.Name == "recordstatall") && clock.Elapsed.TotalSeconds < 20)
        {
            host.Frame();
            Thread.Sleep(1);
        }
        Assert.Equal(GameState.Lobby, main.m_State);
        Assert.Equal(offline, main.IsOffline);
        Assert.Equal(offline ? "" : server.BaseAddress, main.m_WebAddress);
        Assert.Matches(offline ? "^Player$" : "^player[1-8][0-9]{4}$", main.m_Nickname);
        Assert.Equal(6, main.SelectCarId);
    }
}
