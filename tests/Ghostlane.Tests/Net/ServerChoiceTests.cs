using System.Diagnostics;
using Ghostlane.Net;
using Ghostlane.Platform;
using Ghostlane.Race;
using Ghostlane.Server;

namespace Ghostlane.Tests.Net;

public sealed class ServerChoiceTests : IAsyncLifetime
{
    readonly string m_Folder = Path.Combine(Path.GetTempPath(), "ghostlane-choice-" + Guid.NewGuid().ToString("N")[..8]);
    GameServerHandle m_Server = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(m_Folder);
        m_Server = await GameServer.StartAsync(new GameServerOptions
        {
            Urls = "http://127.0.0.1:0", Database = Path.Combine(m_Folder, "s.db"), DataFolder = ShippedData.Root,
            TokenKeyFile = Path.Combine(m_Folder, "k"), JsonLogs = false, LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        });
    }

    public async Task DisposeAsync()
    {
        await m_Server.DisposeAsync();
        try { Directory.Delete(m_Folder, true); } catch (IOException) { }
    }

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
