/*
 * Starts a complete game server inside the test process and talks to it over HTTP. StartAsync
 * prepares a temporary folder and a database, builds the options, lets the test adjust them and
 * then starts the server. PostAsync sends a form and wraps the answer in a Reply; LoginAsync and
 * GoldAsync are built on it. DisposeAsync stops the server before deleting its files.
 */
using System.Net;
using System.Net.Http.Headers;
using Ghostlane.Protocol.Wire;

namespace Ghostlane.Server.Tests.Support;

/// <summary>A game server on a loopback port over SQLite or a fresh PostgreSQL database, with a small client for its protocol.</summary>
public sealed class TestServer : IAsyncDisposable
{
    readonly HttpClient m_Http = new() { Timeout = TimeSpan.FromSeconds(60) };
    string m_Folder = "";

    public GameServerHandle Handle { get; private set; } = null!;
    /// <summary>
    /// Starts at the same moment in every test and moves only when the test sets it, so
    /// time-dependent results are repeatable.
    /// </summary>
    public FakeClock Clock { get; } = new(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
    public GameServerOptions Options { get; private set; } = null!;

    public static async Task<TestServer> StartAsync(string engine, PostgresFixture pg, Action<GameServerOptions>? configure = null)
    {
        var t = new TestServer { m_Folder = Path.Combine(Path.GetTempPath(), "ghostlane-srv-" + Guid.NewGuid().ToString("N")[..8]) };
        Directory.CreateDirectory(t.m_Folder);
        // SQLite gets a file in the server's own folder, removed with it; PostgreSQL gets a new
        // database from the fixture.
        string db = engine switch
        {
            "sqlite" => Path.Combine(t.m_Folder, "server.db"),
            "postgres" => await pg.NewDatabaseAsync(),
            _ => throw new ArgumentException(engine),
        };
        // Port 0 in the address lets the system pick one, so requests must use Handle.BaseAddress
        // to find the server.
        t.Options = new GameServerOptions
        {
            Urls = "http://127.0.0.1:0", Database = db, Tables = TestTables.Create(), Summaries = TestTables.Summaries(),
            Clock = t.Clock, LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning, JsonLogs = false,
            TokenKeyFile = Path.Combine(t.m_Folder, "token.key"),
        };
        // Must come after the defaults, so the test can override them, and before the start, so
        // the server sees the changes.
        configure?.Invoke(t.Options);
        t.Handle = await GameServer.StartAsync(t.Options);
        return t;
    }

    /// <summary>The reply of one request: status, raw body and the envelope read from it (null when it is not one).</summary>
    public sealed record Reply(HttpStatusCode Status, string Body, Envelope? Data);

    public async Task<Reply> PostAsync(string name, IEnumerable<(string, string)> fields, string? token = null)
    {
        using var req = new HttpRequestMessage(HttpMethod.Post, Requests.Url(Handle.BaseAddress, name))
        {
            Content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))),
        };
        // Without a token no Authorization header is sent, which is how tests act as a caller who
        // is not logged in.
        if (token != null)
            req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var res = await m_Http.SendAsync(req);
        string body = await res.Content.ReadAsStringAsync();
        return new Reply(res.StatusCode, body, WireJson.Read<Envelope>(body));
    }

    /// <summary>Logs a device in and returns its account id and session token.</summary>
    public async Task<(int Id, string Token, Envelope Data)> LoginAsync(string device, string nickname = "player12345")
    {
        // Logging in with a known device returns the same account, so tests also call this to read
        // stored state back.
        var r = await PostAsync(Requests.LoginAccount, LoginFields(device, nickname));
        Assert.Equal(HttpStatusCode.OK, r.Status);
        Assert.NotNull(r.Data?.account);
        return (r.Data!.account![0].id, r.Data.token!, r.Data);
    }

    public static (string, string)[] LoginFields(string device, string nickname) =>
    [
        ("account", device), ("platform", "1"), ("subversion", "1.0.0"), ("version", "2"), ("statver", "0"), ("nickname", nickname), ("socialid", ""),
    ];

    /// <summary>The account's gold as the server reports it.</summary>
    public async Task<int> GoldAsync(string device)
    {
        // This is a full login, not a passive read: it sends the default nickname and opens a
        // session for the device.
        var (_, _, data) = await LoginAsync(device);
        return data.mission![0].Gold;
    }

    public async ValueTask DisposeAsync()
    {
        // The server goes first so that nothing uses the database file any more. SQLite's pool can
        // still hold the file open, so it is cleared before the folder is deleted; a folder that
        // cannot be removed does not fail the test.
        await Handle.DisposeAsync();
        m_Http.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(m_Folder, true);
        }
        catch (IOException)
        {
        }
    }
}
