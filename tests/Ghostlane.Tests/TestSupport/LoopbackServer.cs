using Ghostlane.Platform;
using Ghostlane.Server;

namespace Ghostlane.Tests.TestSupport;

/// <summary>
/// A real game server on loopback with the shipped design data and courses, its database and key in a folder of its
/// own. As a class fixture one serves a whole test class; a class that wants a fresh one per test starts and ends its own.
/// </summary>
public sealed class LoopbackServer : IAsyncLifetime
{
    readonly string m_Folder = Path.Combine(Path.GetTempPath(), "ghostlane-srv-" + Guid.NewGuid().ToString("N")[..8]);
    GameServerHandle? m_Handle;

    public string BaseAddress => (m_Handle ?? throw new InvalidOperationException("the server has not started")).BaseAddress;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(m_Folder);
        m_Handle = await GameServer.StartAsync(new GameServerOptions
        {
            Urls = "http://127.0.0.1:0", Database = Path.Combine(m_Folder, "server.db"), DataFolder = ShippedData.Root,
            TokenKeyFile = Path.Combine(m_Folder, "token.key"), JsonLogs = false, LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        });
    }

    public async Task DisposeAsync()
    {
        if (m_Handle != null)
            await m_Handle.DisposeAsync();
        // Pooled connections keep the database file open; the folder could not go.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(m_Folder, true); } catch (IOException) { }
    }
}
