/*
 * Exercises two areas of the server over HTTP: linking social ids to accounts, and the car and
 * course statistics with their version number. The social tests log devices in, claim ids with the
 * session token and read the result field, where 1 means linked and 0 refused; one of them sends
 * the claims in parallel to provoke races. The statistics test compares the server's replies with
 * tables built locally from TestTables, the same source TestServer uses.
 */
using System.Net;
using Ghostlane.Protocol.Wire;
using Ghostlane.Server.Rules;
using Ghostlane.Server.Tests.Support;

namespace Ghostlane.Server.Tests;

[Collection(ServerCollection.Name)]
public sealed class SocialAndStatTests(PostgresFixture pg)
{
    public static TheoryData<string> Engines => new() { "sqlite", "postgres" };

    /// <summary>
    /// The form of a re-login, which is posted without a token: the device name identifies the
    /// account, and the social id is just an extra claim.
    /// </summary>
    static (string, string)[] Relogin(string device, string social) =>
    [
        ("account", device), ("platform", "1"), ("subversion", "1.0.0"), ("version", "2"), ("statver", "0"), ("nickname", "Social Name"), ("socialid", social),
    ];

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task ASocialIdLinksOnlyToTheCallersOwnAccountAndNeverMovesOne(string engine)
    {
        await using var s = await TestServer.StartAsync(engine, pg);
        var a = await s.LoginAsync("dev-a");
        var b = await s.LoginAsync("dev-b");

        // Without a session token the claim is refused with 401, even though the device name in
        // the form is a real one.
        var none = await s.PostAsync(Requests.SocialLogin, [("account", "dev-a"), ("socialid", "G-1"), ("platform", "1")]);
        Assert.Equal(HttpStatusCode.Unauthorized, none.Status);

        var linked = await s.PostAsync(Requests.SocialLogin, [("account", "dev-a"), ("socialid", "G-1"), ("platform", "1")], a.Token);
        Assert.Equal(1, linked.Data!.socialresult![0].result);
        // Claiming an id the account already holds must succeed again, so a client may repeat the
        // request.
        var again = await s.PostAsync(Requests.SocialLogin, [("account", "dev-a"), ("socialid", "G-1"), ("platform", "1")], a.Token);
        Assert.Equal(1, again.Data!.socialresult![0].result);
        // A taken id is answered with result 0 in an ordinary reply, not with an error status.
        var taken = await s.PostAsync(Requests.SocialLogin, [("account", "dev-b"), ("socialid", "G-1"), ("platform", "1")], b.Token);
        Assert.Equal(0, taken.Data!.socialresult![0].result);

        // A re-login from device B with A's social id stays on B's account.
        var re = await s.PostAsync(Requests.ReloginAccount, Relogin("dev-b", "G-1"));
        Assert.Equal(b.Id, re.Data!.account![0].id);
        Assert.False(string.IsNullOrEmpty(re.Data.token));
        // A new device's re-login makes its own account and links a free social id to it.
        var fresh = await s.PostAsync(Requests.ReloginAccount, Relogin("dev-c", "G-2"));
        int c = fresh.Data!.account![0].id;
        Assert.NotEqual(a.Id, c);
        Assert.Equal(1, (await s.PostAsync(Requests.SocialLogin, [("account", "dev-c"), ("socialid", "G-2"), ("platform", "1")], fresh.Data.token)).Data!.socialresult![0].result);
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task OneSocialIdClaimedByManyAccountsAtOnceGoesToOneAndTheOthersAreRefusedNormally(string engine)
    {
        await using var s = await TestServer.StartAsync(engine, pg);
        // Twelve accounts against one id makes it likely that several claims overlap inside the
        // server.
        const int n = 12;
        var accounts = await Task.WhenAll(Enumerable.Range(0, n).Select(i => s.LoginAsync("race-" + i)));
        for (int round = 0; round < 4; round++)
        {
            // A new id per round, since an id already linked would leave nothing to race for.
            string social = "G-race-" + round;
            var replies = await Task.WhenAll(accounts.Select(a =>
                s.PostAsync(Requests.SocialLogin, [("account", "x"), ("socialid", social), ("platform", "1")], a.Token)));
            Assert.All(replies, r => Assert.Equal(HttpStatusCode.OK, r.Status));
            // Exactly one winner: zero would mean the claims blocked each other, and two that the
            // id was linked twice.
            Assert.Equal(1, replies.Count(r => r.Data!.socialresult![0].result == 1));

            // New devices re-logging in with one unheld id at once: each gets its own account and a token.
            string fresh = "G-fresh-" + round;
            var logins = await Task.WhenAll(Enumerable.Range(0, n).Select(i => s.PostAsync(Requests.ReloginAccount, Relogin($"new-{round}-{i}", fresh))));
            Assert.All(logins, r => Assert.Equal(HttpStatusCode.OK, r.Status));
            Assert.All(logins, r => Assert.False(string.IsNullOrEmpty(r.Data!.token)));
            // Twelve distinct ids prove that the shared social id merged no two devices into one
            // account.
            Assert.Equal(n, logins.Select(r => r.Data!.account![0].id).Distinct().Count());
        }
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task StatisticsComeFromTheTablesKeyedByStageIndexAndTheirVersionFollowsTheContent(string engine)
    {
        await using var s = await TestServer.StartAsync(engine, pg);
        var stat = (await s.PostAsync(Requests.Stat, [])).Data!;
        Assert.Equal(TestTables.Create().m_Car.Select(c => c.id), stat.carstat!.Select(c => c.id));
        // The gap between 2 and 12 shows that courses are keyed by stage index, not by their
        // position in the list.
        Assert.Equal([0, 1, 2, 12], stat.coursestat!.Select(c => c.id));
        Assert.All(stat.coursestat!, c => Assert.Equal((2, 60, 1), (c.Lap, c.Timeout, c.Ver)));

        var tables = TestTables.Create();
        int before = new GameRules(tables, TestTables.Summaries()).StatVersion;
        // The server runs on its own copy of the tables, so equal versions mean the number depends
        // on content, not on the object.
        Assert.Equal(before, (await s.LoginAsync("v")).Data.account![0].statver);
        // Raising one speed must change the version and restoring it must bring the old number
        // back, which a counter or a timestamp would not do.
        tables.m_Car[0].speed += 1;
        Assert.NotEqual(before, new GameRules(tables, TestTables.Summaries()).StatVersion);
        tables.m_Car[0].speed -= 1;
        Assert.Equal(before, new GameRules(tables, TestTables.Summaries()).StatVersion);
    }
}
