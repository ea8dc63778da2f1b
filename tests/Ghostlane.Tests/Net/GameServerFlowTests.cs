/*
 * Plays clients against a real server on loopback and checks what travels between them: records,
 * ghosts, rank statistics, gold and attendance. xUnit starts the server before each test and stops
 * it afterwards, and each NetGame acts as one device with its own account. The record test builds
 * a run that the server's checks will accept, uploads it from one device and reads it back from
 * another. Table rows are shared through the static TableManager, so the untouched figures are
 * read separately from the shipped file.
 */
using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Protocol.Replay;
using Ghostlane.Race;
using Ghostlane.Server.Rules;
using Ghostlane.Tests.TestSupport;

namespace Ghostlane.Tests.Net;

/// <summary>The game against the real server over loopback HTTP, both reading the shipped design data and course files.</summary>
public sealed class GameServerFlowTests : IAsyncLifetime
{
    // Each test starts from an empty server.
    readonly LoopbackServer m_Server = new();

    /// <summary>
    /// xUnit awaits this before the test body, so the server's BaseAddress can be used there.
    /// </summary>
    public Task InitializeAsync() => m_Server.InitializeAsync();

    public Task DisposeAsync() => m_Server.DisposeAsync();

    /// <summary>A plausible run on stage 0's lane: constant speed from where the game's car starts over the race distance, inside the time limit.</summary>
    static (string Playdata, float Time, int Version, int ServerTrack) RunOnStageZero(int side)
    {
        var course = TableManager.Instance.GetCourse(0, 0, false)!;
        var summary = CourseSummaryReader.TryRead(ShippedData.ReadText("scenes/" + course.scene + ".json")!)!;
        // A positive lap count in the table wins; otherwise the count from the course file is
        // used.
        int laps = course.lap > 0 ? course.lap : summary.Laps;
        // The race distance is measured on lane 0 whichever side is driven.
        float distance = laps * summary.LaneLength[0];
        // Moves the start by the difference in lane length over all laps. With lanes of 100 and
        // 104 and two laps, the start shifts by 8, so the common distance of 200 ends level with
        // two laps of the longer lane.
        float start = summary.StartPosition[side] + (summary.LaneLength[side] - summary.LaneLength[0]) * laps;
        float time = course.timeout * 0.8f;
        float speed = distance / time;
        int fastest = TableManager.Instance.m_Car.Values.Max(c => c.speed);
        // Guards the test's own assumption: if the design data ever needs a speed above the limit
        // for the fastest car, this message explains it instead of a refused upload.
        Assert.True(speed < GameRules.MaxSpeedOf(fastest + course.speed), "the course is too long for its time limit");
        var t = new List<float>();
        var p = new List<float>();
        var r = new List<float>();
        // The body faces along the lane, as a car on the rail does; the server checks that too.
        for (float at = 0; at <= time; at += 0.1f)
        {
            t.Add(at);
            p.Add(start + speed * at);
            r.Add(summary.Lanes!.HeadingAt(side, p[^1]));
        }
        // Steps of 0.1 need not land on the finish time, so a last sample puts the run exactly at
        // its end.
        t.Add(time);
        p.Add(start + distance);
        r.Add(summary.Lanes!.HeadingAt(side, p[^1]));
        return (ReplayCodec.EncodeRelayData(p.ToArray(), t.ToArray(), r.ToArray()), time, course.ver, course.id);
    }

    [Fact]
    public void OnePlayersRecordBecomesAnothersGhostAndMovesTheStatistics()
    {
        string playdata;
        float time;
        int version, serverTrack;
        using (var a = new NetGame("device-a", m_Server.BaseAddress, loginAtStart: true))
        {
            // Waits until the start-up login is through and the statistics have been requested, so
            // the run is built and sent from an online client.
            a.RunUntil(() => !a.Main.IsOffline && a.Main.m_RequestLog.Any(r => r.Name == "recordstatall"));
            (playdata, time, version, serverTrack) = RunOnStageZero(1);
            int gold = a.Main.m_MissionData!.Gold;
            a.Run(a.Main.OnStageClearEvent(0, (int)(time * 1000), 2, 0));
            Assert.True(a.Main.m_MissionData!.Gold > gold);
            a.Run(a.Main.OnUpdateGameRecord(0, time, 1, playdata, 6, version));
        }

        using var b = new NetGame("device-b", m_Server.BaseAddress);
        b.Run(b.Main.Login());
        Assert.False(b.Main.IsOffline);
        Assert.NotEqual("", b.Main.m_SessionToken);
        // The second device gives a time one second slower than the stored run and must receive
        // that run as its ghost.
        b.Run(b.Main.OnLoadReplayData(0, 1, version, time + 1f));
        Assert.NotNull(b.Main.m_ReplayData);
        Assert.Equal(playdata, b.Main.m_ReplayData!.playdata);
        Assert.Equal(6, b.Main.m_ReplayData.carid);

        var seed = new GameDataSeed(serverTrack, version);
        b.Run(b.Main.OnRecordStat());
        // Versions below 10 share the row stored under version 0.
        var row = TableManager.Instance.GetRankStat(serverTrack, version < 10 ? 0 : version)!;
        // The table's figures stand for 20 players; one real best time joins them.
        Assert.Equal((int)Math.Round((20.0 * seed.Mean + (int)(time * 1000)) / 21.0), row.mean);
        // Without this, a run that happened to equal the seed mean would pass even if the
        // statistics had not moved.
        Assert.NotEqual(seed.Mean, row.mean);

        // The stage record comes back with the login, at its stage index.
        using var a2 = new NetGame("device-a", m_Server.BaseAddress);
        a2.Run(a2.Main.Login());
        // The time travels as whole milliseconds with the rest cut off: 45.6789 s becomes 45678
        // and returns as 45.678.
        Assert.Equal((int)(time * 1000) / 1000f, a2.Main.m_TrackRecord[0], 3);
    }

    [Fact]
    public void AForgedOwnerIsRefusedAndTheReplyAppliesNothing()
    {
        using var a = new NetGame("device-x", m_Server.BaseAddress);
        a.Run(a.Main.Login());
        int own = a.Main.m_AccountId;
        using var b = new NetGame("device-y", m_Server.BaseAddress);
        b.Run(b.Main.Login());
        int gold = b.Main.m_MissionData!.Gold;
        // Replaces the account id and leaves the session as it was, so the request names one
        // account under the login of another.
        b.Main.m_AccountId = own;
        b.Run(b.Main.OnJoinAttenceEvent());
        Assert.Equal(("join_attendance10", ""), b.Main.m_RequestLog[^1]);
        // The request went out, as the log shows, but a refused reply must leave the gold
        // unchanged.
        Assert.Equal(gold, b.Main.m_MissionData!.Gold);
    }

    [Fact]
    public void TheDailyRewardIsCountedOnceAndPaidByTheDaysRow()
    {
        using var g = new NetGame("device-daily", m_Server.BaseAddress);
        g.Run(g.Main.Login());
        Assert.True(g.Main.CheckAttendance());
        int gold = g.Main.m_MissionData!.Gold;
        g.Run(g.Main.OnJoinAttenceEvent());
        Assert.Equal(1, g.Main.m_MissionData!.Attendance);
        var day = TableManager.Instance.GetAttendance(1)!;
        // A row of type 0 pays its value in gold; for other types the value is the id of a car to
        // be owned.
        if (day.type == 0)
            Assert.Equal(gold + day.value, g.Main.m_MissionData.Gold);
        else
            Assert.Contains(day.value, g.Main.m_HaveCar);
        // A second claim on the same day must leave the count at 1, and the login below shows that
        // the server agrees and offers no new day.
        g.Run(g.Main.OnJoinAttenceEvent());
        Assert.Equal(1, g.Main.m_MissionData!.Attendance);
        g.Run(g.Main.Login());
        Assert.Equal((1, 0), (g.Main.m_MissionData!.Attendance, g.Main.m_MissionData.NewDay));
    }

    /// <summary>The shipped table's rank figures for a course, before any server statistics are applied.</summary>
    sealed class GameDataSeed
    {
        public GameDataSeed(int track, int version)
        {
            // Parses the file afresh because TableManager's rows may already have been patched
            // with server statistics.
            var data = Protocol.Tables.GameDataJson.Read(ShippedData.ReadText("GameData.json")!);
            Mean = data.m_RankStat.First(r => r.track == track && r.version == (version < 10 ? 0 : version)).mean;
        }

        public int Mean { get; }
    }
}
