using Ghostlane.Server;

namespace Ghostlane.Platform;

/// <summary>The game server run inside the game on a free loopback port, with its SQLite file in the player's data folder.</summary>
public static class EmbeddedServer
{
    static GameServerHandle? s_Running;
    static string? s_Folder;

    /// <summary>Starts the server once per data folder and returns its base address; "" when it cannot start (the game then plays offline).</summary>
    public static string Start(string persistentFolder)
    {
        if (s_Running != null && s_Folder == persistentFolder)
            return s_Running.BaseAddress;
        // Another data folder in the same process (a second game run): its own server file, not the first one's.
        if (s_Running != null)
            Stop();
        try
        {
            var options = new GameServerOptions
            {
                Urls = "http://127.0.0.1:0",
                Database = Path.Combine(persistentFolder, "server.db"),
                DataFolder = ShippedData.Root,
                TokenKeyFile = Path.Combine(persistentFolder, "server-token.key"),
                JsonLogs = false,
                LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
            };
            bool first = s_Folder == null;
            s_Running = GameServer.StartAsync(options).GetAwaiter().GetResult();
            s_Folder = persistentFolder;
            if (first)
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
            Log.Info("embedded game server at " + s_Running.BaseAddress);
            return s_Running.BaseAddress;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException
            or System.Text.Json.JsonException or Microsoft.Data.Sqlite.SqliteException)
        {
            Log.Error("embedded game server did not start: " + e.Message);
            return "";
        }
    }

    /// <summary>Stops the running server, if any, waiting at most <paramref name="timeout"/> for requests in flight.</summary>
    public static void Stop(TimeSpan? timeout = null)
    {
        var running = Interlocked.Exchange(ref s_Running, null);
        if (running == null) return;
        try
        {
            if (!running.StopAsync().Wait(timeout ?? TimeSpan.FromSeconds(1)))
                Log.Warn("embedded game server still stopping; leaving it to the process exit");
        }
        catch (AggregateException e)
        {
            Log.Warn("embedded game server stop: " + e.InnerException?.Message);
        }
    }
}
