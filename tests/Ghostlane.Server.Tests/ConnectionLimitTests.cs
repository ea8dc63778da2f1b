/*
 * Runs the server against PostgreSQL databases with a connection limit. One test sends far more
 * requests at once than there are connections and expects them all to be answered. The other takes
 * the connections away, checks the refusals, then gives them back and expects the same server to
 * recover.
 */
using System.Net;
using Ghostlane.Protocol.Wire;
using Ghostlane.Server.Tests.Support;

namespace Ghostlane.Server.Tests;

/// <summary>A PostgreSQL server that takes only so many connections: requests queue for one instead of failing.</summary>
[Collection(ServerCollection.Name)]
public sealed class ConnectionLimitTests(PostgresFixture pg)
{
    [Fact]
    public async Task ManyClientsAgainstALimitAboveTheDefaultPoolAllGetAnswers()
    {
        // 128 requests at once against 40 connections, so most have to wait for a free one.
        var (db, _) = await pg.NewLimitedDatabaseAsync(40);
        await using var s = await TestServer.StartAsync("postgres", pg, o => o.Database = db);
        var logins = await Task.WhenAll(Enumerable.Range(0, 128).Select(i => s.PostAsync(Requests.LoginAccount, TestServer.LoginFields("many-" + i, "p"))));
        Assert.Equal(0, logins.Count(r => r.Status != HttpStatusCode.OK));
        var clears = await Task.WhenAll(logins.Select(l => s.PostAsync(Requests.StageClear,
            [("owner", l.Data!.account![0].id.ToString()), ("track", "0"), ("timerecord", "4000"), ("feverreward", "0"), ("star", "3")], l.Data.token)));
        Assert.Equal(0, clears.Count(r => r.Status != HttpStatusCode.OK));
    }

    [Fact]
    public async Task ARefusedConnectionAnswers503WithRetryAfter()
    {
        var (db, name) = await pg.NewLimitedDatabaseAsync(10);
        await using var s = await TestServer.StartAsync("postgres", pg, o => o.Database = db);
        await s.LoginAsync("before");
        // The limit comes first and stops new connections; ending the open sessions then leaves
        // the server none to reuse. In the other order it could reconnect in between.
        await pg.AdminAsync($"ALTER DATABASE {name} CONNECTION LIMIT 0");
        await pg.AdminAsync($"SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE datname = '{name}'");

        // A plain client is used because the test reads the Retry-After header.
        using var http = new HttpClient();
        for (int i = 0; i < 3; i++)
        {
            var res = await http.PostAsync(Requests.Url(s.Handle.BaseAddress, Requests.LoginAccount),
                new FormUrlEncodedContent(TestServer.LoginFields("refused-" + i, "p").Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))));
            Assert.Equal(HttpStatusCode.ServiceUnavailable, res.StatusCode);
            Assert.NotNull(res.Headers.RetryAfter);
            Assert.Equal("", await res.Content.ReadAsStringAsync());
        }
        var health = await http.GetAsync(s.Handle.Address + "/health");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);

        // No restart in between: the running server must connect again by itself.
        await pg.AdminAsync($"ALTER DATABASE {name} CONNECTION LIMIT 10");
        Assert.Equal(HttpStatusCode.OK, (await s.PostAsync(Requests.LoginAccount, TestServer.LoginFields("after", "p"))).Status);
    }
}
