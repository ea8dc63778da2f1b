using System.Diagnostics;
using Ghostlane.Net;
using Ghostlane.Platform;
using Ghostlane.Race;
using Ghostlane.Tests.TestSupport;

namespace Ghostlane.Tests.Net;

public sealed class ServerChoiceTests : IAsyncLifetime
{
    // Each test starts from an empty server.
    readonly LoopbackServer m_Server = new();

    public Task InitializeAsync() => m_Server.InitializeAsync();

    public Task DisposeAsync() => m_Server.DisposeAsync();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheProgramsChoiceDecidesWhereTheStartUpLogsIn(bool offline)
    {
        using var host = new HeadlessHost(new HeadlessOptions { DeviceId = "choice-" + offline });
        ServerConnection.Connect(new GameOptions { Offline = offline, ServerUrl = m_Server.BaseAddress + "/" }, host.Runtime);
        var main = new SceneObject("GameMain").AddComponent<GameMain>();
        var clock = Stopwatch.StartNew();
        while (!main.m_RequestLog.Any(r => r.Name == "recordstatall") && clock.Elapsed.TotalSeconds < 20)
        {
            host.Frame();
            Thread.Sleep(1);
        }
        Assert.Equal(GameState.Lobby, main.m_State);
        Assert.Equal(offline, main.IsOffline);
        Assert.Equal(offline ? "" : m_Server.BaseAddress, main.m_WebAddress);
        Assert.Matches(offline ? "^Player$" : "^player[1-8][0-9]{4}$", main.m_Nickname);
        Assert.Equal(6, main.SelectCarId);
    }
}
