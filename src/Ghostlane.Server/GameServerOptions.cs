using Ghostlane.Protocol.Tables;
using Ghostlane.Protocol.Wire;
using Ghostlane.Server.Rules;

namespace Ghostlane.Server;

/// <summary>Settings of one game server instance; every one has a default, and the command line overrides them.</summary>
public sealed class GameServerOptions
{
    /// <summary>Addresses to listen on; port 0 picks a free one.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:5080";

    /// <summary>
    /// A SQLite file path or "Data Source=…" string, or a PostgreSQL connection string. GHOSTLANE_DB sets it without
    /// putting a password on the command line, where other users of the machine could read it.
    /// </summary>
    public string Database { get; set; } = Environment.GetEnvironmentVariable("GHOSTLANE_DB") is { Length: > 0 } env
        ? env
        : Path.Combine(DefaultDataFolder(), "ghostlane-server.db");

    /// <summary>Most PostgreSQL connections this process opens, unless the connection string sets its own.</summary>
    public int DbPoolSize { get; set; } = Storage.Database.DefaultPoolSize;

    /// <summary>Path below the host at which "/service.php" is answered.</summary>
    public string BasePath { get; set; } = Requests.DefaultBasePath;

    /// <summary>Folder holding "GameData.json" and "scenes/"; by default the "data" folder beside the program.</summary>
    public string DataFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>Design data to use instead of reading the data folder (tests and tools).</summary>
    public GameData? Tables { get; set; }

    /// <summary>Course summaries by scene name to use instead of reading the scene files.</summary>
    public IReadOnlyDictionary<string, CourseSummary>? Summaries { get; set; }

    /// <summary>Key that signs session tokens, Base64 of at least 32 bytes; when empty the key file is used.</summary>
    public string? TokenKey { get; set; } = Environment.GetEnvironmentVariable("GHOSTLANE_TOKEN_KEY");

    /// <summary>File that keeps the token key when no key is set; made with a random key on first start.</summary>
    public string TokenKeyFile { get; set; } = Path.Combine(DefaultDataFolder(), "token.key");

    /// <summary>Largest accepted request body in bytes; a replay of a minute is a few kilobytes.</summary>
    public long MaxBodyBytes { get; set; } = 256 * 1024;

    /// <summary>Longest nickname in characters (text elements), well above what the game's name field takes.</summary>
    public int MaxNicknameLength { get; set; } = 32;

    /// <summary>Hours added to UTC to find the server's calendar day.</summary>
    public int DayOffsetHours { get; set; }

    /// <summary>Seconds between two challenge ranking updates as the game is told them.</summary>
    public int RankingIntervalSeconds { get; set; } = 3600;

    /// <summary>Players' best times weigh against the table's statistics as if the table stood for this many players.</summary>
    public int RankSeedWeight { get; set; } = 20;

    /// <summary>Clients below this protocol version are told an update is required.</summary>
    public int MinClientVersion { get; set; } = Requests.ClientVersion;

    /// <summary>The server's clock; tests move it to the next day.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Write logs as JSON lines (for operators) instead of plain text.</summary>
    public bool JsonLogs { get; set; } = true;

    /// <summary>Lowest level that is logged.</summary>
    public Microsoft.Extensions.Logging.LogLevel LogLevel { get; set; } = Microsoft.Extensions.Logging.LogLevel.Information;

    static string DefaultDataFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "ghostlane-server");
    }

    /// <summary>Options from command-line arguments: --urls, --db, --base-path, --data, --token-key-file, --log-format json|text.</summary>
    public static GameServerOptions FromArgs(string[] args)
    {
        var o = new GameServerOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--urls": o.Urls = Next(); break;
                case "--db": o.Database = Next(); break;
                case "--base-path": o.BasePath = Next(); break;
                case "--data": o.DataFolder = Next(); break;
                case "--token-key-file": o.TokenKeyFile = Next(); break;
                case "--log-format": o.JsonLogs = Next() != "text"; break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        return o;
    }
}
