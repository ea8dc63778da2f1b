/*
 * Measures how the game server holds up under load and sets each figure beside a simpler
 * endpoint's. RunAsync reads the options, prints the table head, runs the form echo without a
 * database and then calls RunServerCasesAsync once per chosen database. That method starts the
 * game server and DbBaseline on the same database, logs every client in, and passes one send
 * delegate per case to LoadAsync, whose result Print turns into a row. Clients and servers share
 * one process, so the CPU and allocation figures cover both sides. The warm-up length and the
 * database CPU reader are static and must be set before the first LoadAsync that should use them.
 */
using System.Diagnostics;
using Ghostlane.Protocol.Tables;
using Ghostlane.Protocol.Wire;
using Ghostlane.Server;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Ghostlane.Bench;

/// <summary>
/// "bench server": requests per second and latency percentiles of "login_account_110" and "stageclear" with N
/// concurrent clients on loopback, on SQLite and PostgreSQL, each beside a bare endpoint doing the least work of its
/// kind on the same database (one single-row read, one one-update transaction), so every figure has its ratio.
/// </summary>
public static class ServerBench
{
    public static async Task<int> RunAsync(string[] args)
    {
        int clients = 64;
        double seconds = 5;
        string? pgConnection = null;
        string only = "";
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--clients": clients = int.Parse(args[++i]); break;
                case "--seconds": seconds = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                case "--pg": pgConnection = args[++i]; break;
                case "--only": only = args[++i]; break;
                case "--warmup": s_Warm = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                // Ends with the same exit code that Program gives for an unknown command, before
                // anything is started.
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        Console.WriteLine($"bench server: {clients} clients, {seconds:0.#} s per case, {Environment.ProcessorCount} cores, loopback");
        Console.WriteLine($"{"target",-10} {"request",-20} {"req/s",10} {"p50 ms",8} {"p99 ms",8} {"errors",7} {"us cpu/req",11} {"db us/req",10} {"KB alloc/req",12}  against the bare one on the same database");

        if (only is "" or "bare")
        {
            await using var bare = await BareAsync();
            var r = await LoadAsync(clients, seconds, async (http, i) =>
                (await http.PostAsync(bare.Url, Form(TestLoginFields("bare-" + i)))).IsSuccessStatusCode);
            Print("bare", "form echo", r);
        }

        string folder = Path.Combine(Path.GetTempPath(), "ghostlane-bench-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        PgInstance? pg = null;
        try
        {
            // A server is started only when a PostgreSQL case will run and no --pg connection was
            // given. With --pg the CPU reader stays at its default and the database column shows
            // 0.
            if (pgConnection == null && only is "" or "postgres")
            {
                pg = PgInstance.Start();
                pgConnection = pg.Connection;
                s_DbCpu = pg.CpuTime;
            }
            // The empty fallback is never opened: the connection can only be null here when --only
            // has ruled the postgres case out.
            foreach (var (name, db) in new[] { ("sqlite", Path.Combine(folder, "bench.db")), ("postgres", pgConnection ?? "") })
                if (only == "" || only == name)
                    await RunServerCasesAsync(name, db, clients, seconds);
        }
        finally
        {
            // Each case has disposed its game server and baseline by now, so nothing of theirs
            // still uses the database when it is stopped and its folder removed.
            pg?.Dispose();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
        return 0;
    }

    static async Task RunServerCasesAsync(string name, string db, int clients, double seconds)
    {
        var options = new GameServerOptions
        {
            Urls = "http://127.0.0.1:0", Database = db, Tables = Tables(), Summaries = new Dictionary<string, Server.Rules.CourseSummary>(),
            LogLevel = LogLevel.Warning, JsonLogs = false, TokenKey = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)),
        };
        // The game server starts before the baseline and, as disposal runs in reverse, outlives
        // it.
        await using var server = await GameServer.StartAsync(options);
        await using var baseline = await DbBaseline.StartAsync(db, name == "postgres");
        string login = Requests.Url(server.BaseAddress, Requests.LoginAccount);
        string clear = Requests.Url(server.BaseAddress, Requests.StageClear);

        // Logging in first does two jobs: it gives each client the id and token that the stage
        // clear needs, and it makes sure the accounts are there for the bare query and update to
        // find. The measured logins reuse the same device names, so they come from devices already
        // seen.
        var sessions = new (int Id, string Token)[clients];
        using (var http = new HttpClient())
        {
            for (int i = 0; i < clients; i++)
            {
                var env = WireJson.Read<Envelope>(await (await http.PostAsync(login, Form(TestLoginFields($"{name}-dev-{i}")))).Content.ReadAsStringAsync())!;
                sessions[i] = (env.account![0].id, env.token!);
            }
        }

        // Each request beside its floor on the same database, measured one right after the other.
        var query = await LoadAsync(clients, seconds, async (http, i) =>
            (await http.PostAsync(baseline.QueryUrl, Form(TestLoginFields($"{name}-dev-{i}")))).IsSuccessStatusCode);
        Print(name, "bare one-row query", query);
        var r = await LoadAsync(clients, seconds, async (http, i) =>
            (await http.PostAsync(login, Form(TestLoginFields($"{name}-dev-{i}")))).IsSuccessStatusCode);
        Print(name, Requests.LoginAccount, r, query);

        var write = await LoadAsync(clients, seconds, async (http, i) =>
            (await http.PostAsync(baseline.WriteUrl, Form([("owner", sessions[i].Id.ToString())]))).IsSuccessStatusCode);
        Print(name, "bare one-update tx", write);
        r = await LoadAsync(clients, seconds, async (http, i) =>
        {
            using var req = new HttpRequestMessage(HttpMethod.Post, clear)
            {
                Content = Form([("owner", sessions[i].Id.ToString()), ("track", "0"), ("timerecord", "30000"), ("feverreward", "5"), ("star", "2")]),
            };
            // The token belongs to the same session as the owner field, so each client clears
            // stages for its own account.
            req.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", sessions[i].Token);
            return (await http.SendAsync(req)).IsSuccessStatusCode;
        });
        Print(name, Requests.StageClear, r, write);
    }

    /// <summary>CPU time of the PostgreSQL server while a case runs, when the bench started it; zero otherwise.</summary>
    // Long enough for the hot paths to reach their final tier: the figures are of a server that has been up a while.
    static double s_Warm = 3;
    /// <summary>
    /// Yields a running total, so LoadAsync reads it before and after a case and uses the
    /// difference; with this default both readings are zero.
    /// </summary>
    static Func<TimeSpan> s_DbCpu = () => TimeSpan.Zero;

    /// <summary>
    /// Latencies are in milliseconds, CPU times in microseconds per request and allocations in
    /// units of 1024 bytes per request.
    /// </summary>
    sealed record LoadResult(double PerSecond, double P50, double P99, int Errors, double CpuUsPerRequest, double DbUsPerRequest, double KbPerRequest);

    /// <summary>
    /// Each client posts back to back for the given time after the warm-up; latencies are per request. CPU per request
    /// is this process's (clients and server together) and, when the bench started it, the PostgreSQL server's;
    /// allocations are this process's too.
    /// </summary>
    static async Task<LoadResult> LoadAsync(int clients, double seconds, Func<HttpClient, int, Task<bool>> send)
    {
        // Every client has its own handler limited to one connection, so 64 clients mean at most
        // 64 open connections, kept alive from the warm-up into the measured part.
        var handlers = Enumerable.Range(0, clients).Select(_ => new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1 })).ToArray();
        try
        {
            var warm = Stopwatch.StartNew();
            await Task.WhenAll(Enumerable.Range(0, clients).Select(async i =>
            {
                // Results are thrown away here; this only opens connections, fills caches and gets
                // the code compiled before the counters below are read.
                while (warm.Elapsed.TotalSeconds < s_Warm)
                    await send(handlers[i], i);
            }));
            var all = new List<double>[clients];
            int errors = 0;
            // The counters are read after the warm-up and before the clock starts, so the
            // warm-up's cost stays out of the per-request figures.
            var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
            var db0 = s_DbCpu();
            long bytes0 = GC.GetTotalAllocatedBytes();
            var clock = Stopwatch.StartNew();
            await Task.WhenAll(Enumerable.Range(0, clients).Select(async i =>
            {
                // Each client fills its own list in its own slot, so adding a latency needs no
                // lock; only the error count is shared.
                var mine = all[i] = new List<double>();
                while (clock.Elapsed.TotalSeconds < seconds)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    bool ok;
                    // A failed connection is kept as a request with its latency and an error, so
                    // one failure does not end the case.
                    try { ok = await send(handlers[i], i); } catch (HttpRequestException) { ok = false; }
                    mine.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    if (!ok)
                        Interlocked.Increment(ref errors);
                }
            }));
            // Clients check the time only before sending, so the last requests run past the limit.
            // The rate uses the real time: 50,000 requests in 5.02 s give about 9,960 per second,
            // not 10,000.
            double elapsed = clock.Elapsed.TotalSeconds;
            var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpu0;
            var dbCpu = s_DbCpu() - db0;
            long bytes = GC.GetTotalAllocatedBytes() - bytes0;
            var lat = all.SelectMany(l => l).Order().ToArray();
            // Avoids a division by zero when nothing was sent, for example with --seconds 0.
            int n = Math.Max(1, lat.Length);
            return new LoadResult(lat.Length / elapsed, Percentile(lat, 0.50), Percentile(lat, 0.99), errors,
                cpu.TotalMicroseconds / n, dbCpu.TotalMicroseconds / n, bytes / 1024.0 / n);
        }
        finally
        {
            foreach (var h in handlers)
                h.Dispose();
        }
    }

    /// <summary>
    /// Takes the element at the rounded-down position without interpolating: of five latencies,
    /// 0.50 gives index 2, the middle one, and 0.99 gives index 4, the largest. The Min keeps q = 1
    /// inside the array.
    /// </summary>
    static double Percentile(double[] sorted, double q) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];

    /// <summary>
    /// The two ratios are turned opposite ways so that higher is better in both. Against a floor of
    /// 20,000 req/s and 50 us, a request with 10,000 req/s and 100 us shows 0.50x rate and 0.50x
    /// cpu.
    /// </summary>
    static void Print(string target, string request, LoadResult r, LoadResult? floor = null)
        => Console.WriteLine($"{target,-10} {request,-20} {r.PerSecond,10:0} {r.P50,8:0.00} {r.P99,8:0.00} {r.Errors,7} {r.CpuUsPerRequest,11:0} {r.DbUsPerRequest,10:0} {r.KbPerRequest,12:0.0}"
            + (floor == null ? "" : $"  {r.PerSecond / floor.PerSecond,5:0.00}x rate, {floor.CpuUsPerRequest / r.CpuUsPerRequest,5:0.00}x cpu of the bare one")
            + $"  load {LoadAverage()}");

    /// <summary>
    /// The 1, 5 and 15 minute load averages, printed with each row so that a figure taken on a busy
    /// machine can be recognised; a system without this file gets a question mark.
    /// </summary>
    static string LoadAverage()
    {
        try
        {
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "?";
        }
    }

    static FormUrlEncodedContent Form((string, string)[] fields) => new(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)));

    /// <summary>
    /// The device name is the only field that varies, and it is what tells the clients' accounts
    /// apart.
    /// </summary>
    static (string, string)[] TestLoginFields(string device) =>
    [
        ("account", device), ("platform", "1"), ("subversion", "1.0.0"), ("version", "2"), ("statver", "0"), ("nickname", "player12345"), ("socialid", ""),
    ];

    /// <summary>A Kestrel endpoint that reads the form and answers a small JSON object: the floor of what HTTP costs here.</summary>
    sealed class Bare : IAsyncDisposable
    {
        public required WebApplication App { get; init; }
        public required string Url { get; init; }
        public async ValueTask DisposeAsync() => await App.DisposeAsync();
    }

    static async Task<Bare> BareAsync()
    {
        var b = WebApplication.CreateSlimBuilder();
        b.WebHost.UseUrls("http://127.0.0.1:0");
        b.Logging.ClearProviders();
        var app = b.Build();
        app.MapPost("/bare", async (HttpContext h) =>
        {
            var form = await h.Request.ReadFormAsync();
            h.Response.ContentType = "application/json; charset=utf-8";
            await h.Response.WriteAsync("{\"account\":[{\"id\":1,\"nickname\":\"" + form["nickname"] + "\"}]}");
        });
        await app.StartAsync();
        return new Bare { App = app, Url = app.Urls.First() + "/bare" };
    }

    /// <summary>
    /// A minimal set of design data: the course and the rank statistics both carry number 0, the
    /// track that the stage clear case posts.
    /// </summary>
    static GameData Tables() => new()
    {
        m_Const = new GameData.Const { StageClearReward = [10, 20, 30], ChallengeContinueGold = [100], FeverTime = 2, FeverReward = 5, StarPercentage1 = 10 },
        m_Car = [new GameData.Car { id = 6, unlock = "free", speed = 50 }],
        m_Course = [new GameData.Course { id = 0, scene = "bench", ver = 1, lap = 3, timeout = 90 }],
        m_RankStat = [new GameData.Rank_Stat { track = 0, version = 0, mean = 40000, stdev = 5000 }],
    };
}
