/*
 * Starts the server as a child process, lets six workers stream records and stage clears at it,
 * kills it mid-stream and starts it again on the same database. While streaming, each worker notes
 * what was acknowledged and how many clears it sent. Those notes give a lower and an upper bound
 * for what the restarted server may report, because a request cut off by the kill may or may not
 * have been stored. The balance is also compared with the ledger through a Store opened directly
 * on the database.
 */
using System.Diagnostics;
using System.Net;
using Ghostlane.Protocol.Tables;
using Ghostlane.Protocol.Wire;
using Ghostlane.Server.Storage;
using Ghostlane.Server.Tests.Support;

namespace Ghostlane.Server.Tests;

/// <summary>The server process is killed outright while records are streaming in; what it acknowledged must be there after a restart.</summary>
[Collection(ServerCollection.Name)]
public sealed class KillTests(PostgresFixture pg)
{
    [Theory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task AcknowledgedWritesSurviveASigkillAndTheLedgerStillSumsToTheBalance(string engine)
    {
        string folder = Path.Combine(Path.GetTempPath(), "ghostlane-kill-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Path.Combine(folder, "data", "scenes"));
        // The child process reads its tables from disk, so the test tables and the course summary
        // are written out before it starts.
        await File.WriteAllTextAsync(Path.Combine(folder, "data", "GameData.json"), GameDataJson.Write(TestTables.Create()));
        var sum = TestTables.Summary;
        await File.WriteAllTextAsync(Path.Combine(folder, "data", "scenes", "course_a.json"),
            $"{{\"name\":\"course_a\",\"summary\":{{\"laneLength\":[{sum.LaneLength[0]},{sum.LaneLength[1]}],\"startPosition\":[{sum.StartPosition[0]},{sum.StartPosition[1]}],\"laps\":{sum.Laps}}}}}");
        string db = engine == "sqlite" ? Path.Combine(folder, "server.db") : await pg.NewDatabaseAsync();
        // Runs get faster one after the other, so each accepted one replaces the last.
        var runs = Enumerable.Range(0, 160).Select(i => Runs.Constant(0, 60f + i * 0.5f)).ToArray();
        const int workers = 6;
        // A timeout surfaces as TaskCanceledException, which the workers below treat like a lost
        // connection.
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };

        var server = await ChildServer.StartAsync(folder, db);
        var accounts = new (int Id, string Token)[workers];
        for (int w = 0; w < workers; w++)
        {
            var reply = await Post(http, server.Base, Requests.LoginAccount, TestServer.LoginFields("kill-" + w, "k" + w), null);
            var env = WireJson.Read<Envelope>(reply.Body)!;
            accounts[w] = (env.account![0].id, env.token!);
            await Post(http, server.Base, Requests.JoinAttendance, [("owner", accounts[w].Id.ToString())], accounts[w].Token);
        }

        // These arrays have one slot per worker, and only that worker's task writes to it. They
        // are read after all the tasks have ended, so no lock is needed.
        var lastAckedRun = new int[workers];
        // Clears are paid no faster than the course can be driven, so the balance each acknowledged clear reported is what must survive.
        var ackedGold = new int[workers];
        var sentClears = new int[workers];
        // Zero is a valid run index, so -1 stands for no acknowledged run yet.
        Array.Fill(lastAckedRun, -1);
        using var stop = new CancellationTokenSource();
        var streams = Enumerable.Range(0, workers).Select(w => Task.Run(async () =>
        {
            string o = accounts[w].Id.ToString();
            for (int i = 0; i < runs.Length && !stop.IsCancellationRequested; i++)
            {
                try
                {
                    var (playdata, time) = runs[i];
                    var r = await Post(http, server.Base, Requests.UpdateGameRecord,
                        [("owner", o), ("track", "0"), ("timerecord", time.ToString()), ("side", "0"), ("playdata", playdata), ("carid", "6"), ("version", "1")], accounts[w].Token);
                    // Noted only once the reply is in hand, so the index never claims more than
                    // the server confirmed.
                    if (r.Status == HttpStatusCode.OK)
                        lastAckedRun[w] = i;
                    // Counted before sending: the server may pay a clear whose reply is lost in
                    // the kill, and the upper bound on gold has to include it.
                    Interlocked.Increment(ref sentClears[w]);
                    var c = await Post(http, server.Base, Requests.StageClear,
                        [("owner", o), ("track", "0"), ("timerecord", "4000"), ("feverreward", "0"), ("star", "3")], accounts[w].Token);
                    if (c.Status == HttpStatusCode.OK)
                        ackedGold[w] = WireJson.Read<Envelope>(c.Body)!.mission![0].Gold;
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                {
                    // The kill breaks the connection, and the worker ends with its last
                    // acknowledged values in place.
                    return;
                }
            }
        })).ToArray();

        await Task.Delay(1500);
        // The kill comes before the stop signal, so that requests are still under way when the
        // process dies. Stopping the workers first would let them finish cleanly and test nothing.
        server.Kill();
        stop.Cancel();
        await Task.WhenAll(streams);
        // Indexes start at 0, so six workers that each got only as far as run 1 sum to 6 and fail
        // here; at run 2 they sum to 12 and pass.
        Assert.True(lastAckedRun.Sum() > workers, "the stream wrote too little before the kill to prove anything");

        server = await ChildServer.StartAsync(folder, db);
        try
        {
            // Opened beside the running server, to compare the stored balance and ledger with what
            // the login reply says.
            var dbx = Database.Open(db);
            var store = new Store(dbx, TimeProvider.System);
            for (int w = 0; w < workers; w++)
            {
                var login = WireJson.Read<Envelope>((await Post(http, server.Base, Requests.LoginAccount, TestServer.LoginFields("kill-" + w, "k" + w), null)).Body)!;
                // Single also fails if the replaced runs had left more than one record for the
                // course.
                var record = login.stagerecord!.Single(r => r.track == 0);
                // The stored best is at least as good as the last acknowledged one, and one that was actually sent.
                Assert.True(record.timerecord <= runs[lastAckedRun[w]].TimeMs, $"worker {w}: stored {record.timerecord}, acknowledged {runs[lastAckedRun[w]].TimeMs}");
                // The stored run may be newer than the last acknowledged one, since a write can be
                // committed without its reply arriving.
                Assert.Contains(record.timerecord, runs.Select(r => r.TimeMs));
                int gold = login.mission![0].Gold;
                // 1000 is the balance before any clear, and 30 the most one clear pays. With 40
                // clears sent the ceiling is 2200, although the pay interval keeps the real figure
                // far lower.
                Assert.InRange(gold, Math.Max(1000, ackedGold[w]), 1000 + 30 * sentClears[w]);
                var audit = await store.AuditAsync(accounts[w].Id);
                // A payment and its ledger row must survive the kill together or not at all.
                Assert.Equal(audit.Balance, audit.LedgerSum);
                Assert.Equal(gold, audit.Balance);
            }
            // Closed before the folder is deleted, because with SQLite the database file lies in
            // it.
            await dbx.DisposeAsync();
        }
        finally
        {
            server.Kill();
            // A file that is still held leaves the folder behind, but must not fail the test or
            // hide an assertion.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Error statuses are returned for the caller to judge; only transport failures and timeouts
    /// throw. The reply's last argument stays null, so callers parse the body themselves.
    /// </summary>
    static async Task<TestServer.Reply> Post(HttpClient http, string baseAddress, string name, (string, string)[] fields, string? token)
    {
        using var req = new HttpRequestMessage(HttpMethod.Post, Requests.Url(baseAddress, name))
        {
            Content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))),
        };
        if (token != null)
            req.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        using var res = await http.SendAsync(req);
        var body = await res.Content.ReadAsStringAsync();
        return new TestServer.Reply(res.StatusCode, body, null);
    }

    /// <summary>The server as a separate process, so it can be killed without warning.</summary>
    sealed class ChildServer
    {
        Process m_Process = null!;
        public string Base { get; private set; } = "";

        public static async Task<ChildServer> StartAsync(string folder, string db)
        {
            int port = PostgresFixture.FreePort();
            // The server's assembly is expected next to the test assembly.
            var dll = Path.Combine(AppContext.BaseDirectory, "Ghostlane.Server.dll");
            var psi = new ProcessStartInfo("dotnet")
            {
                UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true,
            };
            foreach (var a in new[] { dll, "--urls", $"http://127.0.0.1:{port}", "--db", db, "--data", Path.Combine(folder, "data"), "--token-key-file", Path.Combine(folder, "token.key"), "--log-format", "text" })
                psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            // Both outputs are redirected, so they have to be drained: once a pipe is full, the
            // child would block on its next log line.
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            var s = new ChildServer { m_Process = p, Base = $"http://127.0.0.1:{port}{Requests.DefaultBasePath}" };
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
            var until = DateTime.UtcNow.AddSeconds(30);
            while (DateTime.UtcNow < until)
            {
                // A server that dies during startup is reported at once with its exit code,
                // instead of after the full 30 seconds.
                if (p.HasExited)
                    throw new InvalidOperationException($"server exited with {p.ExitCode}");
                // Connections are refused until the server listens, so these failures only mean
                // another try.
                try
                {
                    if ((await http.GetAsync($"http://127.0.0.1:{port}/health")).IsSuccessStatusCode)
                        return s;
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                {
                }
                await Task.Delay(100);
            }
            // The child must not outlive a failed start.
            p.Kill();
            throw new TimeoutException("server did not come up");
        }

        /// <summary>SIGKILL: no shutdown hooks, no flushing.</summary>
        public void Kill()
        {
            if (!m_Process.HasExited)
                m_Process.Kill();
            // Waiting until the process is gone ensures it no longer writes when the next server
            // opens the same database.
            m_Process.WaitForExit();
            m_Process.Dispose();
        }
    }
}
