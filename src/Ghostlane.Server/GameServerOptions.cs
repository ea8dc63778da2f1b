using Ghostlane.Protocol.Tables;
using Ghostlane.Protocol.Wire;
using Ghostlane.Server.Rules;
using Microsoft.Extensions.Configuration;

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

    /// <summary>Every setting by its command-line option, with the configuration key it sets and what it takes.</summary>
    public static readonly IReadOnlyList<(string Option, string Key, string Help)> Settings =
    [
        ("--urls", "Urls", "URL[;URL]  addresses to listen on (port 0 picks a free one)"),
        ("--db", "Db", "PATH|CONNECTION  a SQLite file or a PostgreSQL connection string"),
        ("--db-pool-size", "DbPoolSize", $"N  most PostgreSQL connections of this process (default {Storage.Database.DefaultPoolSize})"),
        ("--base-path", "BasePath", $"PATH  path below the host that serves the game (default {Requests.DefaultBasePath})"),
        ("--data", "Data", "FOLDER  GameData.json and scenes/ (default: data/ beside the program)"),
        ("--token-key-file", "TokenKeyFile", "FILE  session key file, made on first start"),
        ("--log-format", "LogFormat", "json|text  log lines as JSON (default) or plain text"),
        ("--clock-offset-hours", "ClockOffsetHours", "H  test aid: the server's clock runs H hours ahead (default 0)"),
    ];

    /// <summary>The usage text of the standalone server.</summary>
    public static string Usage()
    {
        var sb = new System.Text.StringBuilder();
        sb.AppendLine("usage: Ghostlane.Server [options]");
        sb.AppendLine();
        foreach (var (option, _, help) in Settings)
        {
            int space = help.IndexOf("  ", StringComparison.Ordinal);
            sb.AppendLine($"  {option + " " + help[..space],-34} {help[(space + 2)..]}");
        }
        sb.AppendLine($"  {"-h, --help",-34} this text");
        sb.AppendLine();
        sb.AppendLine("Each setting may also come from appsettings.json in the working folder (\"Db\": …) or from an");
        sb.AppendLine("environment variable GHOSTLANE_<KEY> (GHOSTLANE_DB, GHOSTLANE_DB_POOL_SIZE, GHOSTLANE_TOKEN_KEY_FILE, …);");
        sb.AppendLine("the command line wins over the environment, the environment over the file. GHOSTLANE_TOKEN_KEY gives");
        sb.AppendLine("the session key itself (Base64 of 32 bytes or more) instead of a key file.");
        return sb.ToString();
    }

    /// <summary>
    /// Options as an ASP.NET Core service reads them: an optional appsettings.json in <paramref name="settingsFolder"/>
    /// (the working folder by default), then GHOSTLANE_* environment variables, then the command line. Throws
    /// <see cref="ArgumentException"/> for an unknown option, a missing value or a value that does not parse.
    /// </summary>
    public static GameServerOptions FromArgs(string[] args, IDictionary<string, string?>? environment = null, string? settingsFolder = null)
    {
        var mappings = Settings.ToDictionary(s => s.Option, s => s.Key);
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string name = a.Split('=', 2)[0];
            if (!mappings.ContainsKey(name))
                throw new ArgumentException(a.StartsWith('-') ? $"unknown option {a}" : $"unexpected argument {a}");
            if (!a.Contains('=') && (++i >= args.Length || args[i].StartsWith("--", StringComparison.Ordinal)))
                throw new ArgumentException($"{name} needs a value");
        }
        var env = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        foreach (var (key, value) in environment ?? ReadEnvironment())
        {
            if (!key.StartsWith(EnvironmentPrefix, StringComparison.OrdinalIgnoreCase))
                continue;
            // GHOSTLANE_TOKEN_KEY_FILE names TokenKeyFile: the same key without the underscores.
            string bare = key[EnvironmentPrefix.Length..].Replace("_", "");
            env[bare] = value;
        }
        var config = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(Path.GetFullPath(settingsFolder ?? Directory.GetCurrentDirectory()), "appsettings.json"), optional: true, reloadOnChange: false)
            .AddInMemoryCollection(env)
            .AddCommandLine(args, mappings)
            .Build();
        return FromConfiguration(config);
    }

    const string EnvironmentPrefix = "GHOSTLANE_";

    static IEnumerable<KeyValuePair<string, string?>> ReadEnvironment()
    {
        foreach (System.Collections.DictionaryEntry e in Environment.GetEnvironmentVariables())
            yield return new((string)e.Key, e.Value as string);
    }

    /// <summary>Options from configuration keys (Urls, Db, DbPoolSize, BasePath, Data, TokenKey, TokenKeyFile, LogFormat, ClockOffsetHours); unset keys keep their defaults.</summary>
    public static GameServerOptions FromConfiguration(IConfiguration config)
    {
        var o = new GameServerOptions();
        if (config["Urls"] is { Length: > 0 } urls) o.Urls = urls;
        if (config["Db"] is { Length: > 0 } db) o.Database = db;
        if (config["DbPoolSize"] is { Length: > 0 } pool)
            o.DbPoolSize = int.TryParse(pool, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) && n > 0
                ? n : throw new ArgumentException($"the pool size must be a positive number, not {pool}");
        if (config["BasePath"] is { } basePath) o.BasePath = basePath;
        if (config["Data"] is { Length: > 0 } data) o.DataFolder = data;
        if (config["TokenKey"] is { Length: > 0 } key) o.TokenKey = key;
        if (config["TokenKeyFile"] is { Length: > 0 } keyFile) o.TokenKeyFile = keyFile;
        o.Clock = OffsetClock.FromHours(config["ClockOffsetHours"]);
        if (config["LogFormat"] is { Length: > 0 } format)
            o.JsonLogs = format switch
            {
                "json" => true,
                "text" => false,
                _ => throw new ArgumentException($"the log format is json or text, not {format}"),
            };
        return o;
    }
}
