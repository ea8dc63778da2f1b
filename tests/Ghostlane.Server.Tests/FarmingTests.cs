/*
 * Posts stage clears and race records to a test server, once on SQLite and once on PostgreSQL, and
 * checks what ends up stored. Each test logs in, sends requests through the wire protocol with the
 * account's token, then compares the replies with rows read straight from the database. Time is
 * moved by setting the server's Clock, so the pay interval is tested without waiting. Gold is
 * checked twice over, as the account's balance and as the sum of gold_ledger deltas, and the two
 * must agree.
 */
using System.Net;
using Ghostlane.Protocol.Wire;
using Ghostlane.Server.Tests.Support;

namespace Ghostlane.Server.Tests;

/// <summary>Gold that a client could pile up faster than a player can race: repeated clears, the balance bound, junk records.</summary>
[Collection(ServerCollection.Name)]
public sealed class FarmingTests(PostgresFixture pg)
{
    public static TheoryData<string> Engines => new() { "sqlite", "postgres" };

    // Two laps of 200 at the fastest test car's top speed (150): the shortest race the test course allows.
    const int ShortestRaceMs = 2666;

    /// <summary>
    /// Pay depends on the stars: the assertions below expect 30 gold for three and 20 for two. The
    /// default time of 4000 ms is slower than ShortestRaceMs, so the time itself is a possible one
    /// for the course.
    /// </summary>
    static (string, string)[] Clear(int owner, int stars = 3, int time = 4000) =>
        [("owner", owner.ToString()), ("track", "0"), ("timerecord", time.ToString()), ("feverreward", "0"), ("star", stars.ToString())];

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task StageClearsArePaidNoFasterThanTheCourseCanBeDrivenEvenAcrossARestart(string engine)
    {
        string folder = Path.Combine(Path.GetTempPath(), "ghostlane-farm-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        string db = engine == "sqlite" ? Path.Combine(folder, "farm.db") : await pg.NewDatabaseAsync();
        try
        {
            // The burst runs before the clock is first set, so this has to be the instant at which
            // the server's clock begins; the offsets below count from it.
            var start = new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);
            int id;
            string token;
            // Both servers in this test get the same database and token key file, which lets the
            // token issued here be used again after the restart.
            await using (var s = await TestServer.StartAsync(engine, pg, o => (o.Database, o.TokenKeyFile) = (db, Path.Combine(folder, "token.key"))))
            {
                (id, token, _) = await s.LoginAsync("farmer");
                // The requests are all started before any is awaited, so they compete for the one
                // payment instead of queueing behind each other.
                var burst = await Task.WhenAll(Enumerable.Range(0, 32).Select(_ => s.PostAsync(Requests.StageClear, Clear(id), token)));
                // Every copy is answered like a normal clear and counts the race; one is paid.
                Assert.All(burst, r => Assert.Equal(HttpStatusCode.OK, r.Status));
                Assert.All(burst, r => Assert.NotNull(r.Data!.mission));
                Assert.Equal(30, await s.GoldAsync("farmer"));
                var m = (await s.LoginAsync("farmer")).Data.mission![0];
                Assert.Equal((32, 1), (m.GamePlay, m.StageClear));

                // At 2616 ms, 50 ms short of the limit, the gold must stay at 30.
                s.Clock.Now = start.AddMilliseconds(ShortestRaceMs - 50);
                await s.PostAsync(Requests.StageClear, Clear(id), token);
                Assert.Equal(30, await s.GoldAsync("farmer"));
            }
            // The last paid clear is kept with the account, so a restart does not open a second payment.
            await using (var s = await TestServer.StartAsync(engine, pg, o => (o.Database, o.TokenKeyFile) = (db, Path.Combine(folder, "token.key"))))
            {
                // The new server has its own clock, so the same too-early moment is set again
                // before the claim is repeated.
                s.Clock.Now = start.AddMilliseconds(ShortestRaceMs - 50);
                await s.PostAsync(Requests.StageClear, Clear(id), token);
                Assert.Equal(30, await s.GoldAsync("farmer"));
                s.Clock.Now = start.AddMilliseconds(ShortestRaceMs + 50);
                var paid = await s.PostAsync(Requests.StageClear, Clear(id, stars: 2, time: 6000), token);
                // The 30 from the burst plus 20 for this two-star clear, now 2716 ms after the
                // first payment.
                Assert.Equal(50, paid.Data!.mission![0].Gold);
                var audit = await Sql.ScalarAsync<long>(s, "SELECT SUM(delta) FROM gold_ledger WHERE account_id = @id", new { id });
                Assert.Equal(50, audit);
            }
        }
        finally
        {
            // Pooled SQLite connections keep the database file open, which can make deleting the
            // folder fail.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, true);
        }
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task AClearAtTheBalanceBoundPaysWhatFitsAndStillCountsTheRace(string engine)
    {
        await using var s = await TestServer.StartAsync(engine, pg);
        var (id, token, _) = await s.LoginAsync("rich");
        // Room for 5 more gold, while a three-star clear is worth 30.
        const long nearBound = int.MaxValue - 5;
        await Sql.ExecuteAsync(s, "UPDATE accounts SET gold = @g WHERE id = @id", new { g = nearBound, id });
        // The balance was set directly, so a matching ledger row is needed or the sum checked
        // below could not equal it.
        await Sql.ExecuteAsync(s, "INSERT INTO gold_ledger (account_id, delta, balance, reason, created_at) VALUES (@id, @g, @g, 'test', 0)", new { g = nearBound, id });

        var r = await s.PostAsync(Requests.StageClear, Clear(id), token);

        Assert.Equal(HttpStatusCode.OK, r.Status);
        var m = r.Data!.mission![0];
        Assert.Equal((int.MaxValue, 1, 1), (m.Gold, m.GamePlay, m.StageClear));
        // The ledger holds the 5 that were credited, not the 30 that were earned.
        Assert.Equal(5, await Sql.ScalarAsync<long>(s, "SELECT delta FROM gold_ledger WHERE account_id = @id AND reason LIKE 'stageclear%'", new { id }));
        Assert.Equal((long)int.MaxValue, await Sql.ScalarAsync<long>(s, "SELECT SUM(delta) FROM gold_ledger WHERE account_id = @id", new { id }));

        // At the bound a clear pays nothing, writes no empty ledger row, and is still counted.
        s.Clock.Now = s.Clock.Now.AddMinutes(1);
        // A minute has passed, far beyond the pay interval, so only the full balance can be why
        // nothing is paid.
        var again = await s.PostAsync(Requests.StageClear, Clear(id), token);
        Assert.Equal((HttpStatusCode.OK, int.MaxValue, 2), (again.Status, again.Data!.mission![0].Gold, again.Data.mission[0].GamePlay));
        // The seeded row and the partial payment of 5.
        Assert.Equal(2L, await Sql.ScalarAsync<long>(s, "SELECT COUNT(*) FROM gold_ledger WHERE account_id = @id", new { id }));
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task SetAsideRecordsKeepOnlyTheNewestFewPerAccountAndCourse(string engine)
    {
        await using var s = await TestServer.StartAsync(engine, pg);
        var (id, token, _) = await s.LoginAsync("junk");
        var rng = new Random(7);
        // 60,000 random bytes become exactly 80,000 Base64 characters. They are not a drivable
        // run, so the record is set aside, and the fixed seed gives the same junk on each test
        // run.
        string Junk()
        {
            var bytes = new byte[60_000];
            rng.NextBytes(bytes);
            return Convert.ToBase64String(bytes);
        }
        string last = "";
        for (int i = 0; i < 12; i++)
        {
            last = Junk();
            var r = await s.PostAsync(Requests.UpdateGameRecord,
                [("owner", id.ToString()), ("track", "0"), ("timerecord", "5000"), ("side", "0"), ("playdata", last), ("carid", "6"), ("version", "1")], token);
            // A record that is set aside still gets a normal answer.
            Assert.Equal(HttpStatusCode.OK, r.Status);
        }
        // One record on another course shows that the limit is counted per course: it neither
        // pushes out rows of track 0 nor is pushed out by them.
        await s.PostAsync(Requests.UpdateGameRecord,
            [("owner", id.ToString()), ("track", "1"), ("timerecord", "5000"), ("side", "0"), ("playdata", Junk()), ("carid", "6"), ("version", "1")], token);

        Assert.Equal(3L, await Sql.ScalarAsync<long>(s, "SELECT COUNT(*) FROM suspect_records WHERE account_id = @id AND track = 0", new { id }));
        Assert.Equal(1L, await Sql.ScalarAsync<long>(s, "SELECT COUNT(*) FROM suspect_records WHERE account_id = @id AND track = 1", new { id }));
        // Finding the twelfth payload among the three kept rows shows that older rows are dropped
        // and new ones are not refused.
        Assert.Equal(1L, await Sql.ScalarAsync<long>(s, "SELECT COUNT(*) FROM suspect_records WHERE account_id = @id AND playdata = @last", new { id, last }));
        // Three rows for track 0 and one for track 1, at 80,000 characters each, make 320,000 at
        // most.
        Assert.InRange(await Sql.ScalarAsync<long>(s, "SELECT SUM(LENGTH(playdata)) FROM suspect_records WHERE account_id = @id", new { id }), 1, 4 * 80_000);
    }
}
