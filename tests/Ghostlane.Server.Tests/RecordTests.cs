/*
 * Drives a real server over HTTP to check what becomes of submitted runs: ghosts, best times,
 * course statistics, gold and mission counters. A typical test starts a TestServer, logs devices
 * in, posts forms built by RecordForm or GhostForm with playdata from Runs or ShippedRuns, and
 * reads the effect back through a later request, not from the database. Order matters within a
 * test, since later replies depend on the runs already stored. Every TestServer has its own
 * database, so accounts and records do not carry over between cases.
 */
using System.Net;
using Ghostlane.Protocol.Wire;
using Ghostlane.Server.Tests.Support;

namespace Ghostlane.Server.Tests;

[Collection(ServerCollection.Name)]
public sealed class RecordTests(PostgresFixture pg)
{
    /// <summary>
    /// The names are the ones TestServer.StartAsync switches on; another value makes it throw
    /// ArgumentException. Theories using this run once against each database.
    /// </summary>
    public static TheoryData<string> Engines => new() { "sqlite", "postgres" };

    /// <summary>
    /// Builds the upload form for one run. Values go out as text, and the defaults (a car from
    /// TestTables, version 1) describe a submission the server accepts, so a test overrides just
    /// the field it is about.
    /// </summary>
    static (string, string)[] RecordForm(int owner, int track, int time, int side, string playdata, int car = TestTables.FreeCar, int version = 1) =>
    [
        ("owner", owner.ToString()), ("track", track.ToString()), ("timerecord", time.ToString()), ("side", side.ToString()),
        ("playdata", playdata), ("carid", car.ToString()), ("version", version.ToString()),
    ];

    /// <summary>
    /// Builds the query for an opponent's run. The default maxcar of 20 is high enough to let the
    /// gold car (id 7) through; lowering it is how a test narrows the cars that may be served.
    /// </summary>
    static (string, string)[] GhostForm(int track, int side, int playtime, int version = 1, int maxcar = 20) =>
    [
        ("track", track.ToString()), ("side", side.ToString()), ("version", version.ToString()), ("playtime", playtime.ToString()), ("maxcar", maxcar.ToString()),
    ];

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task AnotherPlayersRecordComesBackAsTheGhostAndNeverTheAskersOwnWhenAnotherExists(string engine)
    {
        await using var s = await TestServer.StartAsync(engine, pg);
        var a = await s.LoginAsync("dev-a", "Alice");
        var b = await s.LoginAsync("dev-b", "Bob");
        var (runA, timeA) = Runs.Constant(0, 100f);
        var (runB, timeB) = Runs.Constant(0, 90f);

        // Alice's run is on side 0 with the gold car, so the checks below can tell both side
        // filtering and the stored car id apart from defaults.
        Assert.Equal(HttpStatusCode.OK, (await s.PostAsync(Requests.UpdateGameRecord, RecordForm(a.Id, 0, timeA, 0, runA, TestTables.GoldCar), a.Token)).Status);
        // Asks for side 1 while the one stored run is on side 0: the list must be present but
        // empty, not null and not filled from the other side.
        var none = await s.PostAsync(Requests.LoadReplayData, GhostForm(0, 1, timeA), b.Token);
        Assert.Empty(none.Data!.replaydata!);

        var ghost = await s.PostAsync(Requests.LoadReplayData, GhostForm(0, 0, timeB), b.Token);
        var g = Assert.Single(ghost.Data!.replaydata!);
        // Comparing playdata, car and nickname together proves that the run, its car and its
        // owner's name come from the same stored record.
        Assert.Equal((runA, TestTables.GoldCar, "Alice"), (g.playdata, g.carid, g.nickname));

        // Only A's own run exists for A; once B has one, A gets B's.
        Assert.Equal(runA, (await s.PostAsync(Requests.LoadReplayData, GhostForm(0, 0, timeA), a.Token)).Data!.replaydata![0].playdata);
        await s.PostAsync(Requests.UpdateGameRecord, RecordForm(b.Id, 0, timeB, 0, runB), b.Token);
        // Two runs now qualify by track and side, so one right answer could be luck if the pick
        // varied; five in a row make a wrong choice likely to show.
        for (int i = 0; i < 5; i++)
            Assert.Equal(runB, (await s.PostAsync(Requests.LoadReplayData, GhostForm(0, 0, timeA), a.Token)).Data!.replaydata![0].playdata);

        // A car the asking game does not know is never handed out: with cars up to 6, A's run (car 7) is passed over.
        var c = await s.LoginAsync("dev-c", "Carol");
        // Carol has no run of her own, so both stored runs are open to her and the car limit alone
        // decides between them.
        for (int i = 0; i < 5; i++)
            Assert.Equal(runB, (await s.PostAsync(Requests.LoadReplayData, GhostForm(0, 0, timeA, maxcar: 6), c.Token)).Data!.replaydata![0].playdata);
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task OnlyABetterTimeReplacesTheBestAndTheLoginListsEveryClearedStage(string engine)
    {
        await using var s = await TestServer.StartAsync(engine, pg);
        var a = await s.LoginAsync("dev-a");
        // Over the same distance a speed of 80 takes 1.25 times as long as 100, so slowTime is
        // clearly the worse result.
        var (fast, fastTime) = Runs.Constant(0, 100f);
        var (slow, slowTime) = Runs.Constant(0, 80f);
        await s.PostAsync(Requests.StageClear, [("owner", a.Id.ToString()), ("track", "0"), ("timerecord", fastTime.ToString()), ("feverreward", "0"), ("star", "3")], a.Token);
        // Track 1 is cleared with time 0 and gets no run upload, which makes it the stage that has
        // a clear but no recorded time.
        await s.PostAsync(Requests.StageClear, [("owner", a.Id.ToString()), ("track", "1"), ("timerecord", "0"), ("feverreward", "0"), ("star", "1")], a.Token);
        await s.PostAsync(Requests.UpdateGameRecord, RecordForm(a.Id, 0, fastTime, 0, fast), a.Token);
        // The slower run is sent last on purpose: a server that simply kept the latest upload
        // would fail the checks below.
        await s.PostAsync(Requests.UpdateGameRecord, RecordForm(a.Id, 0, slowTime, 0, slow), a.Token);

        // The same device name leads back to the same account, and the login reply carries its
        // stage records.
        var records = (await s.LoginAsync("dev-a")).Data.stagerecord!;
        // Track 0 shows the faster time with the run's version 1; track 1 is still listed, with
        // time 0 and version 0. The comparison is ordered, so the list must come sorted by track
        // here.
        Assert.Equal([(0, fastTime, 1), (1, 0, 0)], records.Select(r => (r.track, r.timerecord, r.version)));
        var b = await s.LoginAsync("dev-b");
        // The query names the slow time, yet the fast playdata must come back, which shows that
        // the slower upload did not replace the stored run either.
        Assert.Equal(fast, (await s.PostAsync(Requests.LoadReplayData, GhostForm(0, 0, slowTime), b.Token)).Data!.replaydata![0].playdata);
    }

    /// <summary>
    /// Crosses both engines with eight kinds of bad run, giving 16 cases. The kind is a key into
    /// the switch of the test below, so a new name needs an arm there or the case throws.
    /// </summary>
    public static TheoryData<string, string> Implausible()
    {
        var d = new TheoryData<string, string>();
        foreach (var e in new[] { "sqlite", "postgres" })
            foreach (var k in new[] { "time-too-short", "time-too-long", "not-base64", "teleport", "short-distance", "wrong-start", "old-version", "too-fast" })
                d.Add(e, k);
        return d;
    }

    [Theory]
    [MemberData(nameof(Implausible))]
    public async Task ImplausibleRecordsAreKeptAsideSilentlyAndReachNeitherGhostsNorStatistics(string engine, string kind)
    {
        await using var s = await TestServer.StartAsync(engine, pg);
        var a = await s.LoginAsync("cheat");
        var (good, goodTime) = Runs.Constant(0, 100f);
        // Each arm spoils one property and keeps the rest believable. With distanceFactor 0.5, for
        // example, distance and time are both halved, so speed and time still agree and just the
        // length is wrong; at speed 400 the samples also match their time, and the speed itself is
        // what must be caught.
        var (playdata, time, version) = kind switch
        {
            "time-too-short" => (good, goodTime - 400, 1),
            "time-too-long" => (good, goodTime + 400, 1),
            "not-base64" => ("!!not base64!!", goodTime, 1),
            "teleport" => (Runs.WithTeleport(0).Playdata, Runs.WithTeleport(0).TimeMs, 1),
            "short-distance" => (Runs.Constant(0, 100f, distanceFactor: 0.5f).Playdata, Runs.Constant(0, 100f, distanceFactor: 0.5f).TimeMs, 1),
            "wrong-start" => (Runs.Constant(0, 100f, startShift: 60f).Playdata, Runs.Constant(0, 100f, startShift: 60f).TimeMs, 1),
            "old-version" => (good, goodTime, 0),
            "too-fast" => (Runs.Constant(0, 400f).Playdata, Runs.Constant(0, 400f).TimeMs, 1),
            _ => throw new ArgumentException(kind),
        };
        // The raw body is kept because the baseline is parsed further down, after the submissions.
        var statsBefore = (await s.PostAsync(Requests.RecordStatAll, [])).Body;
        var r = await s.PostAsync(Requests.UpdateGameRecord, RecordForm(a.Id, 0, time, 0, playdata, version: version), a.Token);
        // A good run on track 1 supplies the reply of an accepted upload to compare with. It goes
        // to another track so that it cannot disturb the track 0 checks.
        var accepted = await s.PostAsync(Requests.UpdateGameRecord, RecordForm(a.Id, 1, goodTime, 0, good), a.Token);

        Assert.Equal(HttpStatusCode.OK, r.Status);
        // The bodies must match exactly, so the sender cannot tell from the reply that the run was
        // put aside.
        Assert.Equal(accepted.Body, r.Body);
        var b = await s.LoginAsync("honest");
        // Asks with the very time and version of the rejected run, so it would be a fitting ghost
        // had it been stored as a normal record.
        Assert.Empty((await s.PostAsync(Requests.LoadReplayData, GhostForm(0, 0, time, version), b.Token)).Data!.replaydata!);
        var statsAfter = (await s.PostAsync(Requests.RecordStatAll, [])).Data!.recordstat!;
        // Track 0 alone is compared, as the accepted run on track 1 may move that course's mean.
        Assert.Equal(WireJson.Read<Envelope>(statsBefore)!.recordstat!.Single(x => x.track == 0).mean, statsAfter.Single(x => x.track == 0).mean);
        // Counter-check: the accepted run is served to the same player, so the empty list above is
        // not caused by ghosts failing altogether.
        Assert.NotEmpty((await s.PostAsync(Requests.LoadReplayData, GhostForm(1, 0, goodTime), b.Token)).Data!.replaydata!);
    }

    [Fact]
    public async Task OnTheShippedCoursesNoOtherCoursesRunIsRankedServedOrCounted()
    {
        // The callback clears the test tables and summaries and points the server at the shipped
        // data folder, so the real courses are in force. It runs after the defaults are set and
        // before the server starts.
        await using var s = await TestServer.StartAsync("sqlite", pg, o => (o.Tables, o.Summaries, o.DataFolder) = (null, null, ShippedRuns.DataFolder));
        var cheat = await s.LoginAsync("borrower");
        var statsBefore = (await s.PostAsync(Requests.RecordStatAll, [])).Data!.recordstat!.Single(r => r.track == 0);
        var borrowed = ShippedRuns.Ghosts.Where(g => g.Track != 0).ToList();
        // Submits every shipped run of another course as if it were driven on track 0. The replies
        // are OK as for a good run; the outcome shows only in the queries that follow.
        foreach (var g in borrowed)
        {
            var r = await s.PostAsync(Requests.UpdateGameRecord, RecordForm(cheat.Id, 0, g.TimeMs, g.Side, g.Playdata, g.CarId), cheat.Token);
            Assert.Equal(HttpStatusCode.OK, r.Status);
        }
        var b = await s.LoginAsync("asker");
        // Two sides and four race times make eight queries, so a borrowed run stored under either
        // side or near any of these times has a chance to surface.
        foreach (int side in new[] { 0, 1 })
            foreach (int playtime in new[] { 20_000, 30_000, 40_000, 60_000 })
                Assert.Empty((await s.PostAsync(Requests.LoadReplayData, GhostForm(0, side, playtime), b.Token)).Data!.replaydata!);
        Assert.Equal(statsBefore.mean, (await s.PostAsync(Requests.RecordStatAll, [])).Data!.recordstat!.Single(r => r.track == 0).mean);
        // No borrowed run may count as a cleared stage either, so the new login lists no stage
        // records.
        Assert.Empty((await s.LoginAsync("borrower")).Data.stagerecord!);

        // The course's own run goes through the same path and is served.
        var own = ShippedRuns.Ghosts.First(g => g.Track == 0 && g.Side == 1);
        await s.PostAsync(Requests.UpdateGameRecord, RecordForm(cheat.Id, 0, own.TimeMs, 1, own.Playdata, own.CarId), cheat.Token);
        // Assert.Single also proves that the borrowed runs sent earlier do not appear beside the
        // genuine one.
        Assert.Equal(own.Playdata, Assert.Single((await s.PostAsync(Requests.LoadReplayData, GhostForm(0, 1, own.TimeMs), b.Token)).Data!.replaydata!).playdata);
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task RecordStatisticsStartFromTheTableAndMoveWithStoredBestTimes(string engine)
    {
        // A seed weight of 1 makes the table's figures count as much as one real player, which
        // keeps the expected mean simple to work out.
        await using var s = await TestServer.StartAsync(engine, pg, o => o.RankSeedWeight = 1);
        var seeded = (await s.PostAsync(Requests.RecordStatAll, [])).Data!.recordstat!;
        Assert.Equal(4, seeded.Length);
        // Before any upload the rows hold the table's figures: mean 5000, deviation 500 and
        // version 0.
        Assert.All(seeded, r => Assert.Equal((5000, 500, 0), (r.mean, r.stdev, r.version)));

        var a = await s.LoginAsync("a");
        var (run, time) = Runs.Constant(1, 105f);
        await s.PostAsync(Requests.UpdateGameRecord, RecordForm(a.Id, 12, time, 1, run), a.Token);
        var after = (await s.PostAsync(Requests.RecordStatAll, [])).Data!.recordstat!;
        var row = after.Single(r => r.track == 12);
        // One seed "player" at 5000 ± 500 and one real time: the mean is their average.
        Assert.Equal((int)Math.Round((5000 + time) / 2.0), row.mean);
        // A record on track 12 must leave the other courses' figures alone.
        Assert.Equal(5000, after.Single(r => r.track == 0).mean);
    }

    /// <summary>
    /// Sixteen cases, eight per engine. In these rows a star is worth 10 gold and a fever 5, so
    /// 6000 ms with 2 stars and 500 fever gold claimed pays 2 × 10 + 4 × 5 = 40.
    /// </summary>
    public static TheoryData<string, int, int, int, int> ClearRewards()
    {
        var d = new TheoryData<string, int, int, int, int>();
        foreach (var e in new[] { "sqlite", "postgres" })
        {
            // time ms, reported stars, fever gold, expected gold
            d.Add(e, 4000, 3, 0, 30);      // fast enough for 3 stars
            d.Add(e, 6000, 3, 0, 20);      // 3 claimed, the time earns 2
            d.Add(e, 6000, 2, 10, 30);     // 2 stars and two fevers (6 s / 2 s + 1 = 4 possible)
            d.Add(e, 6000, 2, 500, 40);    // fever gold bounded: 4 fevers × 5
            d.Add(e, 0, 1, 0, 10);         // after a continue
            d.Add(e, 0, 3, 0, 10);         // a continued clear earns one star whatever is claimed
            d.Add(e, 1000, 3, 0, 10);      // faster than any car can go: paid as one star
            d.Add(e, 90000, 2, 0, 10);     // over the time limit
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(ClearRewards))]
    public async Task AStageClearIsPaidNoMoreThanTheReportedRaceCanEarn(string engine, int time, int star, int fever, int expected)
    {
        await using var s = await TestServer.StartAsync(engine, pg);
        var a = await s.LoginAsync("a");
        var r = await s.PostAsync(Requests.StageClear,
            [("owner", a.Id.ToString()), ("track", "0"), ("timerecord", time.ToString()), ("feverreward", fever.ToString()), ("star", star.ToString())], a.Token);
        var m = r.Data!.mission![0];
        Assert.Equal(expected, m.Gold);
        // The clear and the play are counted in every row, even where the claimed time or stars
        // were cut down.
        Assert.Equal((1, 1), (m.StageClear, m.GamePlay));
        // Logs in again to read the stored balance, so the gold is proven to be saved and not
        // merely reported. This relies on a new account starting with none.
        Assert.Equal(expected, await s.GoldAsync("a"));
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task ReportsAdvanceTheMissionCounters(string engine)
    {
        await using var s = await TestServer.StartAsync(engine, pg);
        var a = await s.LoginAsync("a");
        string o = a.Id.ToString();
        // Sends the three failure types once each; the final figures show one counted as out of
        // control, one as a crash, and one as neither.
        await s.PostAsync(Requests.StageFail, [("owner", o), ("track", "0"), ("type", "0")], a.Token);
        await s.PostAsync(Requests.StageFail, [("owner", o), ("track", "0"), ("type", "1")], a.Token);
        await s.PostAsync(Requests.StageFail, [("owner", o), ("track", "0"), ("type", "2")], a.Token);
        await s.PostAsync(Requests.StageClear, [("owner", o), ("track", "2"), ("timerecord", "4000"), ("feverreward", "0"), ("star", "3")], a.Token);
        var last = await s.PostAsync(Requests.ChallengeStageClear, [("owner", o), ("track", "1"), ("stage", "1"), ("timerecord", "4000")], a.Token);
        // Counters accumulate on the account, so the reply to the last report is enough to check
        // all five.
        var m = last.Data!.mission![0];
        // GamePlay is 5 for three failures and two clears. StageClear is 3 although just two
        // clears were sent: it fits the highest track cleared plus one (track 2 gives 3, as track
        // 0 gives 1 in the reward test), and the later clear of track 1 does not lower it.
        Assert.Equal((1, 1, 5, 3), (m.OutOfControl, m.Crash, m.GamePlay, m.StageClear));
    }
}
