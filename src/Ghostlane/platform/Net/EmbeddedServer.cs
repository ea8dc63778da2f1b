using Ghostlane.Server;

namespace Ghostlane.Platform;

/// <summary>The game server run inside the game on a free loopback port, with its SQLite file in the player's data folder.</summary>
public static class EmbeddedServer
{
    static GameServerHandle? s_Running;
    static string? s_Folder;
    static readonly object s_Lock = new();
    static Task<string>? s_Starting;
    static string? s_StartingFolder;

    /// <summary>Starts the server on a worker thread, so the first frame does not wait for it; the task gives what
    /// <see cref="Start"/> gives. Lines go to <paramref name="log"/> (the worker has no runtime of its own).</summary>
    public static Task<string> StartInBackground(string persistentFolder, LogSink? log = null)
    {
        lock (s_Lock)
        {
            if (s_Starting != null && s_StartingFolder == persistentFolder && !(s_Starting.IsCompleted && s_Running == null))
                return s_Starting;
            s_StartingFolder = persistentFolder;
            return s_Starting = Task.Run(() => Start(persistentFolder, log));
        }
    }

    /// <summary>Starts the server once per data folder and returns its base address; "" when it cannot start (the game then plays offline).</summary>
    public static string Start(string persistentFolder, LogSink? log = null)
    {
        lock (s_Lock) return StartLocked(persistentFolder, log);
    }

    static void Write(LogSink? log, LogLevel level, string text)
    {
        if (log != null) log.Write(level, text);
        else if (level == LogLevel.Error) Log.Error(text);
        else Log.Info(text);
    }

    static string StartLocked(string persistentFolder, LogSink? log)
    {
        if (s_Running != null && s_Folder == persistentFolder)
            return s_Running.BaseAddress;
        // Another data folder in the same process (a second game run): its own server file, not the first one's.
        if (s_Running != null)
            Stop();
        try
        {
            // Test aid passed through to the server inside the game (see the server's --clock-offset-hours).
            TimeProvider clock = TimeProvider.System;
            try { clock = OffsetClock.FromHours(Environment.GetEnvironmentVariable("GHOSTLANE_CLOCK_OFFSET_HOURS")); }
            catch (ArgumentException e) { Write(log, LogLevel.Error, "GHOSTLANE_CLOCK_OFFSET_HOURS ignored: " + e.Message); }
            var options = new GameServerOptions
            {
                Clock = clock,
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
            Write(log, LogLevel.Info, "embedded game server at " + s_Running.BaseAddress);
            return s_Running.BaseAddress;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException
            or System.Text.Json.JsonException or Microsoft.Data.Sqlite.SqliteException)
        {
            Write(log, LogLevel.Error, "embedded game server did not start: " + e.Message);
            return "";
        }
    }

    /// <summary>Stops the running server, if any, waiting at most <paramref name="timeout"/> for requests in flight.</summary>
    public static void Stop(TimeSpan? timeout = null)
    {
        // A start still under way finishes first (it holds the lock), then its server is stopped.
        if (!Monitor.TryEnter(s_Lock, timeout ?? TimeSpan.FromSeconds(1)))
        {
            Log.Warn("embedded game server still starting; leaving it to the process exit");
            return;
        }
        try { StopLocked(timeout); }
        finally { Monitor.Exit(s_Lock); }
    }

    static void StopLocked(TimeSpan? timeout)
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
