/*
 * Checks login and account handling over HTTP. Each test starts its own server, on SQLite, on
 * PostgreSQL or on one after the other as theory rows, and disposes it at the end. A login sends a
 * device id and a proposed nickname and brings back the account id, a token and the player's
 * lists. Later requests carry that id as owner and that token, and a further login under the same
 * device id reads back what was stored. The test class shares the PostgreSQL fixture handed to its
 * constructor.
 */
using System.Net;
using Ghostlane.Protocol.Wire;
using Ghostlane.Server.Tests.Support;

namespace Ghostlane.Server.Tests;

[Collection(ServerCollection.Name)]
public sealed class AccountTests(PostgresFixture pg)
{
    public static TheoryData<string> Engines => new() { "sqlite", "postgres" };

    /// <summary>
    /// Crosses the two engines with the seven names, giving 14 cases.
    /// </summary>
    public static TheoryData<string, string> Nicknames()
    {
        var data = new TheoryData<string, string>();
        // The names hold what a storage or transport layer could alter: quotes and SQL comments, a
        // $1 placeholder, letters beyond Latin, an emoji and percent escapes. Decoded once too
        // often, "%27%20OR%20%271" would come back as "' OR '1" and fail the comparison.
        string[] names = ["';DROP TABLE accounts--", "\" OR 1=1 --", "김철수", "山田太郎", "Zoë 🏎️", "%27%20OR%20%271", "$1; SELECT pg_sleep(5)"];
        foreach (var engine in new[] { "sqlite", "postgres" })
            foreach (var n in names)
                data.Add(engine, n);
        return data;
    }

    [Theory]
    [MemberData(nameof(Nicknames))]
    public async Task NicknamesAreStoredAndReturnedVerbatim(string engine, string nickname)
    {
        await using var s = await TestServer.StartAsync(engine, pg);
        var (id, token, first) = await s.LoginAsync("dev-nick", nickname);
        Assert.Equal(nickname, first.account![0].nickname);

        // The second account gets its name through the update request, so both ways of storing a
        // name are covered. The owner field has to be the account of the token.
        var other = await s.LoginAsync("dev-other", "plain");
        var update = await s.PostAsync(Requests.UpdateNickname, [("account", ""), ("owner", other.Id.ToString()), ("nickname", nickname + "2")], other.Token);
        Assert.Equal(HttpStatusCode.OK, update.Status);

        // The device is known by now, so the name proposed here is dropped and the stored one
        // returned. The same goes for "x" below.
        var again = await s.LoginAsync("dev-nick", "ignored");
        Assert.Equal(id, again.Id);
        Assert.Equal(nickname, again.Data.account![0].nickname);
        Assert.Equal(nickname + "2", (await s.LoginAsync("dev-other", "x")).Data.account![0].nickname);
    }

    /// <summary>
    /// Names up to 32 characters stay whole and longer ones are cut to 32. The limit counts code
    /// points, not C# chars: one car emoji is a surrogate pair, so 40 of them are 80 chars and the
    /// 32 kept are 64. Cutting at 32 chars would leave only 16. Control and invisible characters
    /// are removed before the test for emptiness, which is why a name made only of them gets a
    /// generated one.
    /// </summary>
    public static TheoryData<string, string, string> ProposedNames() => new()
    {
        // label, proposed, kept (a leading "*" only asks for a generated name)
        { "25 characters", new string('x', 25), new string('x', 25) },
        { "32 characters", new string('y', 32), new string('y', 32) },
        { "40 characters are cut", new string('z', 40), new string('z', 32) },
        { "40 emoji are cut between pairs", string.Concat(Enumerable.Repeat("🏎", 40)), string.Concat(Enumerable.Repeat("🏎", 32)) },
        { "control characters", "a\nb\tc\u0007", "abc" },
        { "bidirectional override", "\u202Eevil\u202C name", "evil name" },
        { "zero-width characters", "a\u200Bb\u2060c\uFEFFd\u2066", "abcd" },
        { "only spaces", "    ", "*" },
        { "empty", "", "*" },
        { "only invisible", "\u200B\u202E\u0007 ", "*" },
    };

    [Theory]
    [MemberData(nameof(ProposedNames))]
    public async Task ALoginNeverFailsBecauseOfItsProposedNameWhichIsCleanedInstead(string label, string proposed, string kept)
    {
        await using var s = await TestServer.StartAsync("sqlite", pg);
        var r = await s.PostAsync(Requests.LoginAccount, TestServer.LoginFields("dev-" + label, proposed));
        Assert.True(r.Status == HttpStatusCode.OK, $"{label}: {r.Status}");
        string name = r.Data!.account![0].nickname;
        // A generated name can't be known beforehand, so only its shape is checked: "player" and
        // five digits.
        if (kept == "*")
            Assert.Matches("^player[0-9]{5}$", name);
        else
            Assert.Equal(kept, name);
        Assert.False(string.IsNullOrEmpty(r.Data.token));
        // The device id is new here, so a relogin from an unknown device has to succeed with the
        // same difficult name too.
        var relogin = await s.PostAsync(Requests.ReloginAccount, TestServer.LoginFields("dev2-" + label, proposed));
        Assert.Equal(HttpStatusCode.OK, relogin.Status);
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task LoginBindsTheAccountToTheDeviceAndReportsTheProfile(string engine)
    {
        await using var s = await TestServer.StartAsync(engine, pg);
        var a = await s.LoginAsync("device-a", "player10001");
        var b = await s.LoginAsync("device-b", "player10002");
        // Same device, other name: the id and the nickname must both remain those of the first
        // login.
        var a2 = await s.LoginAsync("device-a", "player55555");
        Assert.NotEqual(a.Id, b.Id);
        Assert.Equal(a.Id, a2.Id);
        var acc = a2.Data.account![0];
        Assert.Equal("player10001", acc.nickname);
        Assert.Equal(1, acc.adsvisible);
        Assert.Equal(0, acc.marketupdate);
        Assert.True(acc.statver > 0);
        var m = a2.Data.mission![0];
        // A new account has no gold, and NewDay is 1 while the day's reward is still to be
        // collected.
        Assert.Equal((0, 1), (m.Gold, m.NewDay));
        Assert.Empty(a2.Data.havecar!);
        Assert.Empty(a2.Data.stagerecord!);
        Assert.False(string.IsNullOrEmpty(a2.Data.token));
    }

    [Fact]
    public async Task AServerStartsOverADamagedKeyFileAndItsTokensWork()
    {
        // A folder of its own for each run, so that the search for damaged files below finds only
        // what this server left.
        string folder = Path.Combine(Path.GetTempPath(), "ghostlane-dkey-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        string keyFile = Path.Combine(folder, "server-token.key");
        await File.WriteAllTextAsync(keyFile, "%% not a key %%");
        try
        {
            await using var s = await TestServer.StartAsync("sqlite", pg, o => o.TokenKeyFile = keyFile);
            var a = await s.LoginAsync("dev");
            // A request that needs a token shows that tokens issued after the bad key file are
            // also accepted.
            var r = await s.PostAsync(Requests.JoinAttendance, [("owner", a.Id.ToString())], a.Token);
            Assert.Equal(HttpStatusCode.OK, r.Status);
            // The unreadable file is not lost: exactly one file with the ".damaged" name remains
            // beside the key.
            Assert.Single(Directory.GetFiles(folder, "server-token.key.damaged*"));
        }
        finally
        {
            // The server is declared inside the try block, so it is disposed before this runs and
            // the folder is deleted after it has stopped.
            Directory.Delete(folder, true);
        }
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task TheLoginListsFollowChangesMadeAtOnceAndMatchTheTables(string engine)
    {
        await using var s = await TestServer.StartAsync(engine, pg);
        var a = await s.LoginAsync("lists");
        string o = a.Id.ToString();
        // Awaited before the parallel part, because the car below is paid for with this reward's
        // gold. It also makes NewDay 0 in the final check.
        await s.PostAsync(Requests.JoinAttendance, [("owner", o)], a.Token);
        var (run, time) = Runs.Constant(0, 100f);
        var changes = new List<Task<TestServer.Reply>>
        {
            s.PostAsync(Requests.BuyMissionCar, [("owner", o), ("carid", TestTables.GoldCar.ToString())], a.Token),
            s.PostAsync(Requests.UpdateChallengeRecord, [("track", "1"), ("stage1", "4000"), ("stage2", "4000"), ("stage3", "4000"), ("carid", "6"), ("owner", o)], a.Token),
        };
        // For each track a game record and a stage clear race each other. They number tracks
        // differently: the record takes the server's number, the clear the one from
        // TrackIds.FromServer.
        foreach (var track in new[] { 0, 1, 12 })
        {
            changes.Add(s.PostAsync(Requests.UpdateGameRecord, [("owner", o), ("track", track.ToString()), ("timerecord", time.ToString()), ("side", "0"), ("playdata", run), ("carid", "6"), ("version", "1")], a.Token));
            changes.Add(s.PostAsync(Requests.StageClear, [("owner", o), ("track", TrackIds.FromServer(track).ToString()), ("timerecord", "4000"), ("feverreward", "0"), ("star", "3")], a.Token));
        }
        // In the stage clear's numbering 12 is the server's track 2, which is why the expected
        // list has (2, 0) beside the record for the server's own track 12.
        changes.Add(s.PostAsync(Requests.StageClear, [("owner", o), ("track", "12"), ("timerecord", "0"), ("feverreward", "0"), ("star", "1")], a.Token));
        Assert.All(await Task.WhenAll(changes), r => Assert.Equal(HttpStatusCode.OK, r.Status));

        var kept = (await s.LoginAsync("lists")).Data;
        Assert.Equal([TestTables.GoldCar], kept.havecar!);
        // Sorted first, so the order of the reply doesn't matter. Tracks 0, 1 and 12 must hold the
        // game record's time whichever request landed first.
        Assert.Equal([(0, time), (1, time), (2, 0), (12, time)], kept.stagerecord!.Select(r => (r.track, r.timerecord)).Order());
        // The challenge time is the sum of the three stages: 3 × 4000 = 12000.
        Assert.Equal((1, 1, 12000), (kept.challengeclear![0].track, kept.challengeclear[0].clearcount, kept.challengeclear[0].timerecord));
        Assert.Equal(13, kept.mission![0].StageClear);
        Assert.Equal(0, kept.mission[0].NewDay);

        // Dropping the stored lists makes the next login rebuild them from the tables: the same reply.
        await Sql.ExecuteAsync(s, "UPDATE accounts SET profile = NULL WHERE id = @id", new { id = a.Id });
        var rebuilt = (await s.LoginAsync("lists")).Data;
        (kept.token, rebuilt.token) = (null, null);
        // With the tokens cleared, the whole replies are compared as text, so a missing row or
        // another list order fails as well.
        Assert.Equal(WireJson.Write(kept), WireJson.Write(rebuilt));
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task RecordsStoredAtOnceAllReachTheLoginLists(string engine)
    {
        await using var s = await TestServer.StartAsync(engine, pg);
        int[] tracks = [0, 1, 2, 12];
        var players = await Task.WhenAll(Enumerable.Range(0, 12).Select(i => s.LoginAsync("rec-" + i)));
        var (run, time) = Runs.Constant(0, 100f);
        // 12 players × 4 tracks make 48 requests in flight together. If two updates of one
        // player's list overwrote each other, that player would show fewer than 4 records.
        await Task.WhenAll(players.SelectMany(p => tracks.Select(t => s.PostAsync(Requests.UpdateGameRecord,
            [("owner", p.Id.ToString()), ("track", t.ToString()), ("timerecord", time.ToString()), ("side", "0"), ("playdata", run), ("carid", "6"), ("version", "1")], p.Token))));
        foreach (var i in Enumerable.Range(0, players.Length))
            Assert.Equal(tracks.Length, (await s.LoginAsync("rec-" + i)).Data.stagerecord!.Length);
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task AnOldClientIsToldToUpdate(string engine)
    {
        // The client version sent by LoginFields is below this minimum. The login still answers
        // with the account, and marketupdate is 1 instead of the usual 0.
        await using var s = await TestServer.StartAsync(engine, pg, o => o.MinClientVersion = 3);
        var r = await s.PostAsync(Requests.LoginAccount, TestServer.LoginFields("dev", "p"));
        Assert.Equal(1, r.Data!.account![0].marketupdate);
    }

    /// <summary>
    /// A missing or unusable token gives 401, a valid token of another account 403. The word
    /// "other" only marks that last case, as the real token exists only once the test has logged
    /// in.
    /// </summary>
    public static TheoryData<string, string, string?, HttpStatusCode> TokenCases()
    {
        var d = new TheoryData<string, string, string?, HttpStatusCode>();
        foreach (var e in new[] { "sqlite", "postgres" })
        {
            d.Add(e, "none", null, HttpStatusCode.Unauthorized);
            d.Add(e, "unknown", "not-a-token", HttpStatusCode.Unauthorized);
            d.Add(e, "basic", "Basic abc", HttpStatusCode.Unauthorized);
            d.Add(e, "other-account", "other", HttpStatusCode.Forbidden);
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(TokenCases))]
    public async Task WrongOrMissingTokensAreRefusedAndChangeNothing(string engine, string label, string? token, HttpStatusCode expected)
    {
        await using var s = await TestServer.StartAsync(engine, pg);
        var victim = await s.LoginAsync("victim");
        var other = await s.LoginAsync("attacker");
        // Gives the account enough gold for the car. Without it the purchase would fail anyway,
        // and an unchanged balance would prove nothing about the token.
        await s.PostAsync(Requests.JoinAttendance, [("owner", victim.Id.ToString())], victim.Token);
        int before = await s.GoldAsync("victim");

        string? bearer = token == "other" ? other.Token : token;
        using var http = new HttpClient();
        var fields = new[] { ("owner", victim.Id.ToString()), ("carid", TestTables.GoldCar.ToString()) };
        TestServer.Reply r;
        // The "Basic" case needs its own Authorization header, so the request is built by hand,
        // and TryAddWithoutValidation sends the text as it stands.
        if (bearer != null && bearer.StartsWith("Basic ", StringComparison.Ordinal))
        {
            using var req = new HttpRequestMessage(HttpMethod.Post, Requests.Url(s.Handle.BaseAddress, Requests.BuyMissionCar))
            {
                Content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))),
            };
            req.Headers.TryAddWithoutValidation("Authorization", bearer);
            var res = await http.SendAsync(req);
            r = new TestServer.Reply(res.StatusCode, await res.Content.ReadAsStringAsync(), null);
        }
        else
            r = await s.PostAsync(Requests.BuyMissionCar, fields, bearer);

        Assert.True(r.Status == expected, $"{label}: {r.Status}");
        Assert.Equal("", r.Body);
        // Balance and cars are read again through the owner's own login, so the check doesn't rely
        // on the refused reply.
        Assert.Equal(before, await s.GoldAsync("victim"));
        Assert.DoesNotContain(TestTables.GoldCar, (await s.LoginAsync("victim")).Data.havecar!);
    }
}
