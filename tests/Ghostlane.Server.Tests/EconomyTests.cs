/*
 * Checks what earns and costs gold or cars (daily rewards, purchases, continues, mission cars,
 * rewarded videos) and the challenge ranking. Each test starts a server for the engine of its row,
 * logs in and posts requests with the account's token. Where a day or a moment matters, it moves
 * the server's clock forward by hand. Several tests end with AuditAsync, which reads the database
 * directly and compares the gold ledger with the stored balance.
 */
using System.Net;
using Ghostlane.Protocol.Wire;
using Ghostlane.Server.Tests.Support;

namespace Ghostlane.Server.Tests;

[Collection(ServerCollection.Name)]
public sealed class EconomyTests(PostgresFixture pg)
{
    public static TheoryData<string> Engines => new() { "sqlite", "postgres" };

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task TheDailyRewardIsGrantedOncePerServerDay(string engine)
    {
        await using var s = await TestServer.StartAsync(engine, pg);
        var a = await s.LoginAsync("a");
        var own = new[] { ("owner", a.Id.ToString()) };
        Assert.Equal(1, a.Data.mission![0].NewDay);

        var first = await s.PostAsync(Requests.JoinAttendance, own, a.Token);
        var att = Assert.Single(first.Data!.attendance!);
        // Day 1 with reward type 0 pays its value, 1000, as gold.
        Assert.Equal((1, 0, 1000), (att.attendance, att.rewardtype, att.rewardvalue));
        // The game adds the granted day to the record's count itself.
        Assert.Equal((1000, 0, 0), (first.Data.mission![0].Gold, first.Data.mission[0].Attendance, first.Data.mission[0].NewDay));

        // A second claim on the same day is no error: the reply has no attendance row, the gold
        // stays at 1000 and the count now includes the first day.
        var again = await s.PostAsync(Requests.JoinAttendance, own, a.Token);
        Assert.Null(again.Data!.attendance);
        Assert.Equal((1000, 1), (again.Data.mission![0].Gold, again.Data.mission[0].Attendance));

        // The day follows the server's clock, so moving it is enough to open the next reward.
        s.Clock.Now = s.Clock.Now.AddDays(1);
        Assert.Equal(1, (await s.LoginAsync("a")).Data.mission![0].NewDay);
        var day2 = await s.PostAsync(Requests.JoinAttendance, own, a.Token);
        // With reward type 1 the value is a car id. Day 2 therefore adds a car and leaves the gold
        // at 1000.
        Assert.Equal((2, 1, TestTables.AttendanceCar), (day2.Data!.attendance![0].attendance, day2.Data.attendance[0].rewardtype, day2.Data.attendance[0].rewardvalue));
        Assert.Contains(TestTables.AttendanceCar, day2.Data.havecar!);
        Assert.Equal(1000, day2.Data.mission![0].Gold);
        var audit = await AuditAsync(s, a.Id);
        Assert.Equal(audit.LedgerSum, audit.Balance);
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task ParallelBuysOfOneCarSucceedOnceAndDebitOnce(string engine)
    {
        await using var s = await TestServer.StartAsync(engine, pg);
        var a = await s.LoginAsync("buyer");
        await s.PostAsync(Requests.JoinAttendance, [("owner", a.Id.ToString())], a.Token);
        const int n = 24;
        var replies = await Task.WhenAll(Enumerable.Range(0, n).Select(_ =>
            s.PostAsync(Requests.BuyMissionCar, [("owner", a.Id.ToString()), ("carid", TestTables.GoldCar.ToString())], a.Token)));
        // Losing the race is not an HTTP error: all 24 replies are 200, and only the result field
        // tells the one purchase from the rest.
        Assert.All(replies, r => Assert.Equal(HttpStatusCode.OK, r.Status));
        Assert.Equal(1, replies.Count(r => r.Data!.buyresult![0].result == 1));
        Assert.Equal(1000 - TestTables.GoldCarPrice, await s.GoldAsync("buyer"));
        // WhenAll keeps the order of the tasks, not of completion, so this may well be a losing
        // reply. It has to list the car all the same.
        Assert.Contains(TestTables.GoldCar, replies[0].Data!.havecar!);
        var audit = await AuditAsync(s, a.Id);
        // A second debit would show here even if the replies looked right: ledger and balance must
        // both be 1000 less one price.
        Assert.Equal((1000L - TestTables.GoldCarPrice, 1000L - TestTables.GoldCarPrice), audit);
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task ParallelSpendingNeverTakesTheBalanceBelowZero(string engine)
    {
        await using var s = await TestServer.StartAsync(engine, pg);
        var a = await s.LoginAsync("spender");
        await s.PostAsync(Requests.JoinAttendance, [("owner", a.Id.ToString())], a.Token);
        // 1000 gold buys ten continues at 100 but not twenty.
        var replies = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ =>
            s.PostAsync(Requests.GameContinue, [("owner", a.Id.ToString()), ("track", "0"), ("type", "1")], a.Token)));
        // Exactly ten: fewer would mean a payable continue was refused, more that the balance was
        // overdrawn.
        Assert.Equal(10, replies.Count(r => r.Data!.continuegameresult![0].result == 1));
        Assert.Equal(0, await s.GoldAsync("spender"));
        Assert.Equal((0L, 0L), await AuditAsync(s, a.Id));
    }

    /// <summary>
    /// Ten rows for each engine. Play, crash, star and challenge cars come in pairs, one history
    /// that falls short and one that reaches the target. The last two rows ask for the attendance
    /// car, which playing doesn't earn, and for the gold car with no gold.
    /// </summary>
    public static TheoryData<string, int, string, bool> MissionCars()
    {
        var d = new TheoryData<string, int, string, bool>();
        foreach (var e in new[] { "sqlite", "postgres" })
        {
            d.Add(e, TestTables.PlayGameCar, "none", false);
            d.Add(e, TestTables.PlayGameCar, "play2", true);
            d.Add(e, TestTables.CrashCar, "play2", false);
            d.Add(e, TestTables.CrashCar, "crash", true);
            d.Add(e, TestTables.ThreeStarCar, "2star", false);
            d.Add(e, TestTables.ThreeStarCar, "3star", true);
            d.Add(e, TestTables.ChallengeCar, "none", false);
            d.Add(e, TestTables.ChallengeCar, "challenge", true);
            d.Add(e, TestTables.AttendanceCar, "play2", false);
            d.Add(e, TestTables.GoldCar, "none", false);
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(MissionCars))]
    public async Task AMissionCarIsGrantedOnlyWhenTheServersCounterReachesItsTarget(string engine, int car, string history, bool granted)
    {
        await using var s = await TestServer.StartAsync(engine, pg);
        var a = await s.LoginAsync("m");
        string o = a.Id.ToString();
        // Builds the history through ordinary play requests, since the purchase itself carries no
        // counter, only the car id. "none" matches no case and leaves the account new.
        switch (history)
        {
            case "play2":
                await s.PostAsync(Requests.StageFail, [("owner", o), ("track", "0"), ("type", "2")], a.Token);
                await s.PostAsync(Requests.StageFail, [("owner", o), ("track", "0"), ("type", "2")], a.Token);
                break;
            case "crash":
                // Type 1 is the failure that counts for the crash car; the two of type 2 above do
                // not earn it.
                await s.PostAsync(Requests.StageFail, [("owner", o), ("track", "0"), ("type", "1")], a.Token);
                break;
            case "2star":
            case "3star":
                // The first character of the history is the star count sent, so "3star" gives "3".
                await s.PostAsync(Requests.StageClear, [("owner", o), ("track", "0"), ("timerecord", history == "3star" ? "4000" : "6000"), ("feverreward", "0"), ("star", history[0].ToString())], a.Token);
                break;
            case "challenge":
                await s.PostAsync(Requests.UpdateChallengeRecord, [("track", "1"), ("stage1", "4000"), ("stage2", "4000"), ("stage3", "4000"), ("carid", "6"), ("owner", o)], a.Token);
                break;
        }
        var r = await s.PostAsync(Requests.BuyMissionCar, [("owner", o), ("carid", car.ToString())], a.Token);
        Assert.Equal(granted ? 1 : 0, r.Data!.buyresult![0].result);
        Assert.Equal(granted, r.Data.havecar!.Contains(car));
        // The second try gives 0 in both cases, because the target is still not met or because the
        // car is already owned. The car must not be listed twice.
        var twice = await s.PostAsync(Requests.BuyMissionCar, [("owner", o), ("carid", car.ToString())], a.Token);
        Assert.Equal(0, twice.Data!.buyresult![0].result);
        Assert.Equal(granted ? 1 : 0, twice.Data.havecar!.Count(c => c == car));
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task VideoRewardsFollowTheirKindAndStopAtTheDailyLimit(string engine)
    {
        await using var s = await TestServer.StartAsync(engine, pg);
        var a = await s.LoginAsync("v");
        string o = a.Id.ToString();
        int[] golds = [];
        // The types are out of order on purpose of the sums: each step's difference shows what
        // that type pays, and 7002 comes last, where the limit stops it.
        foreach (var type in new[] { 7000, 7003, 7001, 7002 })
            golds = [.. golds, (await s.PostAsync(Requests.TakeRewardedAd, [("owner", o), ("type", type.ToString())], a.Token)).Data!.mission![0].Gold];
        // 50, then +60, +20; the fourth is over the limit of 3.
        Assert.Equal([50, 110, 130, 130], golds);
        s.Clock.Now = s.Clock.Now.AddDays(1);
        // On the next day the same type 7002 pays 40, from 130 to 170. So it was the daily limit
        // that held it back, not the type.
        Assert.Equal(170, (await s.PostAsync(Requests.TakeRewardedAd, [("owner", o), ("type", "7002")], a.Token)).Data!.mission![0].Gold);
        Assert.Equal((170L, 170L), await AuditAsync(s, a.Id));
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task ContinuesChargeByThePriceListAndRefuseWhenGoldIsShort(string engine)
    {
        await using var s = await TestServer.StartAsync(engine, pg);
        var a = await s.LoginAsync("c");
        string o = a.Id.ToString();
        // Without gold the continue is refused through result 0, and the balance stays at 0
        // instead of going negative.
        var poor = await s.PostAsync(Requests.ChallengeContinue, [("owner", o), ("track", "1"), ("type", "1")], a.Token);
        Assert.Equal((0, 0), (poor.Data!.continueresult![0].result, poor.Data.mission![0].Gold));
        await s.PostAsync(Requests.JoinAttendance, [("owner", o)], a.Token);
        var golds = new List<int>();
        foreach (var type in new[] { 1, 2, 3, 7 })
        {
            var r = await s.PostAsync(Requests.ChallengeContinue, [("owner", o), ("track", "1"), ("type", type.ToString())], a.Token);
            Assert.Equal(1, r.Data!.continueresult![0].result);
            golds.Add(r.Data.mission![0].Gold);
        }
        // Starting from 1000, types 1, 2, 3 and 7 cost 100, 200, 300 and 300.
        Assert.Equal([900, 700, 400, 100], golds);
        // Type 0 succeeds without charge, so the gold stays at 100. This request answers in
        // continuegameresult and leaves the challenge's continueresult null.
        var video = await s.PostAsync(Requests.GameContinue, [("owner", o), ("track", "0"), ("type", "0")], a.Token);
        Assert.Equal((1, 100), (video.Data!.continuegameresult![0].result, video.Data.mission![0].Gold));
        Assert.Null(video.Data.continueresult);
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task TheChallengeRankingSharesRanksOnTiesAndShowsTheOwnRowOnTheFirstPage(string engine)
    {
        await using var s = await TestServer.StartAsync(engine, pg);
        // One stage time per player, sent for all three stages. The totals are 12000, 9000, 9000,
        // 15000 and 13500, so P2 and P3 tie for first and P4 is last.
        var totals = new[] { ("p1", 4000), ("p2", 3000), ("p3", 3000), ("p4", 5000), ("p5", 4500) };
        var ids = new Dictionary<string, (int Id, string Token)>();
        foreach (var (dev, stage) in totals)
        {
            var l = await s.LoginAsync(dev, dev.ToUpperInvariant());
            ids[dev] = (l.Id, l.Token);
            await s.PostAsync(Requests.UpdateChallengeRecord, [("track", "1"), ("stage1", stage.ToString()), ("stage2", stage.ToString()), ("stage3", stage.ToString()), ("carid", "6"), ("owner", l.Id.ToString())], l.Token);
            // Gives the records different times, P2's one second before P3's; the page below
            // expects P2 first of the two.
            s.Clock.Now = s.Clock.Now.AddSeconds(1);
        }
        // A slower second clear keeps the best and counts the clear.
        await s.PostAsync(Requests.UpdateChallengeRecord, [("track", "1"), ("stage1", "9000"), ("stage2", "9000"), ("stage3", "9000"), ("carid", "6"), ("owner", ids["p1"].Id.ToString())], ids["p1"].Token);

        var first = await s.PostAsync(Requests.EnumChallengeRanking, [("track", "1"), ("offset", "0"), ("length", "3"), ("owner", ids["p4"].Id.ToString())], ids["p4"].Token);
        // Tied players share rank 1 and the next rank is skipped, so P1 is third.
        Assert.Equal([(1, "P2", 9000), (1, "P3", 9000), (3, "P1", 12000)], first.Data!.challengeranking!.Select(r => (r.ranking, r.nickname, r.timerecord)));
        Assert.All(first.Data.challengeranking!, r => Assert.Equal(1, r.track));
        // P4 is fifth and not on this page of three, so the own row comes in a list of its own.
        var mine = Assert.Single(first.Data.mychallengeranking!);
        Assert.Equal((5, "P4", 15000), (mine.ranking, mine.nickname, mine.timerecord));
        Assert.Equal([5], first.Data.expectedrank!);
        Assert.InRange(first.Data.challenupdateleft![0], 1, 3600);

        // The offset counts rows, not ranks: skipping three leaves P5 and P4, whose ranks carry on
        // from the whole list. No own row comes with this page.
        var second = await s.PostAsync(Requests.EnumChallengeRanking, [("track", "1"), ("offset", "3"), ("length", "3"), ("owner", "0")], ids["p4"].Token);
        Assert.Equal([(4, "P5"), (5, "P4")], second.Data!.challengeranking!.Select(r => (r.ranking, r.nickname)));
        Assert.Null(second.Data.mychallengeranking);

        var clears = (await s.LoginAsync("p1")).Data.challengeclear!;
        // The second clear totals 27000, so the best stays 12000 while the clear count rises to 2.
        Assert.Equal((1, 2, 12000), (clears[0].track, clears[0].clearcount, clears[0].timerecord));
    }

    /// <summary>
    /// Opens the server's database through a connection of its own and returns the ledger's sum and
    /// the stored balance of one account, so the check doesn't depend on what the server replies.
    /// The connection is closed even when the audit throws.
    /// </summary>
    static async Task<(long LedgerSum, long Balance)> AuditAsync(TestServer s, int account)
    {
        var db = Storage.Database.Open(s.Options.Database);
        try
        {
            return await new Storage.Store(db, TimeProvider.System).AuditAsync(account);
        }
        finally
        {
            await db.DisposeAsync();
        }
    }
}
