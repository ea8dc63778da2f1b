/*
 * Plays whole races through GameMain against a loopback server and compares what the game, the
 * local preferences and the server hold afterwards. A test opens a FlowGame with a device id and a
 * folder, runs frames with RunUntil until a state or value appears, and then asserts on it. The
 * server is shared by the tests of the class, so fresh device ids keep their accounts apart.
 * Waiting comes before reading because popups and requests finish some frames after the state that
 * starts them.
 */
using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Protocol.Wire;
using Ghostlane.Race;
using Ghostlane.Tests.TestSupport;

namespace Ghostlane.Tests.Race;

/// <summary>Races through the game's own transitions against the real server: results, records, ghosts, retries, continues, challenges.</summary>
public sealed class RaceFlowServerTests : IClassFixture<LoopbackServer>, IDisposable
{
    readonly LoopbackServer m_Server;
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets its own root; the games
    /// in it use subfolders.
    /// </summary>
    readonly string m_Root = Path.Combine(Path.GetTempPath(), "ghostlane-flow-" + Guid.NewGuid().ToString("N")[..8]);

    public RaceFlowServerTests(LoopbackServer server) => m_Server = server;

    public void Dispose()
    {
        // A folder that was never created or is still in use raises an IOException, which must not
        // fail a test that has passed.
        try { Directory.Delete(m_Root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Opening a second game with the same device and folder continues the same player; a different
    /// pair gives a new one.
    /// </summary>
    FlowGame Game(string device, string folder, string course = "course_01") =>
        new(m_Server.BaseAddress, device, Path.Combine(m_Root, folder), course);

    /// <summary>
    /// True in the countdown with a live car. Objects.Exists is used because a destroyed object can
    /// still be referenced.
    /// </summary>
    static bool Racing(GameMain m) => m.m_State == GameState.Ready && Objects.Exists(m.m_Car);

    [Fact]
    public void AClearKeepsItsRecordStarsAndGoldHereAndOnTheServer_NextGameRacesOn_AndARestartKeepsEverything()
    {
        // The fixed prefix replaces the first four hex digits, so the id keeps its 32 characters
        // and stays unique per run.
        var device = "f10a" + Guid.NewGuid().ToString("N")[4..];
        float time;
        int gold, stars, plays;
        using (var g = Game(device, "a"))
        {
            var m = g.Main;
            Assert.True(g.RunUntil(() => Racing(m), 20), "lobby → launch → countdown never came");
            Assert.False(m.IsOffline);
            Assert.Equal(0, m.m_SelectTrackId);
            Assert.True(g.RunUntil(() => m.m_State == GameState.Play, 5), "the countdown did not start the race");
            Assert.True(g.RunUntil(() => m.m_State == GameState.Result, 90), "the race did not end");
            Assert.Equal(0, m.m_LastResult!.type);
            time = m.m_LastResult.time;
            stars = m.m_LastResult.star;
            Assert.InRange(stars, 2, 3);
            // The reward table starts at one star, so 3 stars read index 2; the fever gold of the
            // race comes on top.
            Assert.Equal(TableManager.Const.StageClearReward[stars - 1] + m.FeverReward, m.m_LastResult.reward);
            // Behind the result of a clear the race runs on at half speed until the popup shows its content.
            Assert.Equal(0.5f, Clock.TimeScale);
            // The popup stores the record, not the change to the result state, so a record above 0
            // is the sign to go on.
            Assert.True(g.RunUntil(() => m.GetTrackRecord(0) > 0f, 5), "the result popup did not store the record");
            Assert.True(g.RunUntil(() => Clock.TimeScale == 1f, 5), "the popup did not bring the race back to full speed");
            g.Settle();

            Assert.Equal(time, m.GetTrackRecord(0));
            Assert.Equal(stars, m.GetTrackStar(0));
            // Preferences keep whole milliseconds by track index: 61.234 s is stored as 61234.
            Assert.Equal((int)(time * 1000f), LocalPrefs.GetIntArray("trackrecord", 0)[0]);
            Assert.Equal(stars, LocalPrefs.GetIntArray("trackstar", 0)[0]);
            Assert.Equal(0, LocalPrefs.GetInt("last_stageid", -1));
            Assert.True(g.RunUntil(() => g.Requests(Requests.StageClear) == 1 && g.Requests(Requests.UpdateGameRecord) == 1, 5),
                "reports: " + string.Join(",", m.m_RequestLog.Select(r => r.Name)));
            gold = m.m_MissionData!.Gold;
            plays = m.m_MissionData.GamePlay;
            // Only a lower bound, since the account may have gained other gold, such as fever
            // gold, on top of the table's reward.
            Assert.True(gold >= TableManager.Const.StageClearReward[stars - 1], $"gold {gold} after the clear");
            Assert.Equal(1, plays);
            Assert.False(m.GetTrackLock(1));

            m.NextGame();
            // Collects the states passed on the way, so that a timeout tells where the change of
            // course got stuck.
            var seen = new List<string>();
            Assert.True(g.RunUntil(() => { seen.Add($"{m.m_State}/{Objects.Exists(m.m_Car)}/{m.m_SelectTrackId}"); return Racing(m) && m.m_SelectTrackId == 1; }, 20),
                "next game did not load course 1: " + string.Join(" ", seen.Distinct()));
            Assert.Equal(1f, Clock.TimeScale);
            Assert.Equal(m.GetCourse(1)!.scene, m.RaceTrack!.SceneObject.Scene!.Name);
        }

        // The same folders again: the login brings the server's record back and the profile holds the rest.
        using (var g = Game(device, "a"))
        {
            var m = g.Main;
            Assert.True(g.RunUntil(() => Racing(m), 20));
            g.Settle();
            // The record comes back from whole milliseconds, and as a float it can land just under
            // one: 61233.998 would truncate to 61233, so half a millisecond is added first.
            Assert.Equal((int)(time * 1000f), (int)(m.GetTrackRecord(0) * 1000f + 0.5f));
            Assert.Equal(stars, m.GetTrackStar(0));
            // This start is the second day of attendance for the account: the daily reward popup has paid its gold.
            var day = m.m_MissionData!.Attendance > 0 ? TableManager.Instance.GetAttendance(m.m_MissionData.Attendance) : null;
            // Only a day of type 0 adds its value to the expected gold; with another type, or
            // attendance 0, the total must equal what the first game ended with.
            Assert.Equal(gold + (day is { type: 0 } ? day.value : 0), m.m_MissionData.Gold);
            Assert.Equal(plays, m.m_MissionData.GamePlay);
            // The lobby would offer the first course not yet cleared.
            Assert.Equal(1, m.GetLastTrack());
        }
    }

    /// <summary>
    /// Retries one to three keep the ghost and count up; the fourth swaps the ghost, sets the count
    /// back to 0 and sends one more replay request.
    /// </summary>
    [Fact]
    public void TheFourthRetryRenewsTheGhostFromTheServerAndRetriesRaceFromTheLine()
    {
        using var g = Game("f20b" + Guid.NewGuid().ToString("N")[4..], "b");
        var m = g.Main;
        Assert.True(g.RunUntil(() => Racing(m), 20));
        Assert.True(g.RunUntil(() => m.m_State == GameState.Play, 5));
        var ghost = m.m_GhostCar;
        Assert.NotNull(ghost);
        var player = m.m_Car;
        // The launch may already have asked for a replay, so the test compares against this count
        // and not against zero.
        int asked = g.Requests(Requests.LoadReplayData);
        for (int retry = 1; retry <= 4; retry++)
        {
            // A condition that is never met simply runs the game for 1.5 s, so the clock is well
            // above zero before the restart.
            g.RunUntil(() => false, 1.5);
            float before = m.m_Car!.m_CurrentTimer;
            Assert.True(before > 0.5f, $"the race was running: {m.m_State} car {m.m_Car.m_State} timer {before} scale {Clock.TimeScale} retry {retry}");
            Assert.True(m.Restart(), "the restart key is taken in a race");
            Assert.True(g.RunUntil(() => m.m_State == GameState.Retry, 5));
            Assert.Equal(0f, m.m_Car!.m_CurrentTimer);
            // The auto driver's first press starts the race again.
            Assert.True(g.RunUntil(() => m.m_State == GameState.Play, 5));
            // A retry resets the existing car and does not build a new one, even when the ghost is
            // replaced.
            Assert.Same(player, m.m_Car);
            if (retry < 4)
            {
                Assert.Same(ghost, m.m_GhostCar);
                Assert.Equal(retry, m.m_RetryCount);
            }
        }
        g.Settle();
        Assert.Equal(0, m.m_RetryCount);
        Assert.Equal(1, m.m_GhostRenewals);
        Assert.NotSame(ghost, m.m_GhostCar);
        // The old ghost must be destroyed as well as replaced, or two would be left in the scene.
        Assert.False(Objects.Exists(ghost));
        Assert.Equal(asked + 1, g.Requests(Requests.LoadReplayData));
        Assert.Equal(GameMain.GhostLane, m.m_GhostCar!.TrackIndex);
    }

    [Fact]
    public void AContinueAfterLeavingTheRailPutsTheCarBackWhereItLeftWithTheClockAtThatMoment()
    {
        using var g = Game("f30c" + Guid.NewGuid().ToString("N")[4..], "c", "course_03");
        var m = g.Main;
        // With this grip the automatic driver is expected to leave the rail, which ends the race
        // with result type 2.
        g.Driver.m_Grip = 5000f;
        Assert.True(g.RunUntil(() => Racing(m), 20));
        Assert.True(g.RunUntil(() => m.m_State == GameState.Result, 60));
        Assert.Equal(2, m.m_LastResult!.type);
        var car = m.m_Car!;
        // Read before the continue, which winds the car's clock back to this moment.
        float at = car.EventTimer;
        Assert.True(at > 0f);
        // Where the recording had the car at that moment.
        int i = car.m_GhostSaveTime.FindIndex(t => t >= at);
        // Interpolates between the samples around the departure: 40 at 2.0 s and 42 at 2.1 s give
        // 41 at 2.05 s. When no sample is that late, or the first one already is, the last
        // position is used.
        float expected = i > 0
            ? car.m_GhostSavePosition[i - 1] + (car.m_GhostSavePosition[i] - car.m_GhostSavePosition[i - 1]) * (at - car.m_GhostSaveTime[i - 1]) / (car.m_GhostSaveTime[i] - car.m_GhostSaveTime[i - 1])
            : car.m_GhostSavePosition[^1];
        g.RunUntil(() => false, 1);
        // Set before the continue, so the second attempt is not driven with the grip that lost the
        // first.
        g.Driver.m_Grip = 300f;
        m.StartRoutine(m.ContinueGame());
        Assert.True(g.RunUntil(() => m.m_State == GameState.Retry, 5));
        Assert.True(m.m_ContinueGame);
        Assert.Equal(at, car.m_CurrentTimer, 3);
        Assert.Equal(expected, car.m_Distance, 1);
        Assert.False(car.IsBrakeaway());
        Assert.True(g.RunUntil(() => m.m_State == GameState.Play, 5));
        g.RunUntil(() => false, 0.5);
        Assert.True(car.m_CurrentTimer > at, "the clock runs on from the moment of the departure");
    }

    /// <summary>
    /// Three stages run in a row, the second lost once and bought back; the times then add up to
    /// one challenge record.
    /// </summary>
    [Fact]
    public void AThreeStageChallengeChainsContinuesOnceAndIsRanked()
    {
        const int id = 1001;
        using var g = Game("f40d" + Guid.NewGuid().ToString("N")[4..], "d");
        var m = g.Main;
        // Into the lobby first (the launcher's race is left at once), then the challenge from the challenge list.
        Assert.True(g.RunUntil(() => Racing(m), 20));
        m.StartRoutine(m.LeaveGame(false, false, true, false));
        Assert.True(g.RunUntil(() => m.m_State == GameState.Lobby && !m.IsLoading, 10));
        // Gold for the continue, from the garage's video reward.
        var paid = m.StartRoutine(m.TakeRewardedAdsReward(7000));
        Assert.True(g.RunUntil(() => paid.IsDone, 10));
        // Equality with the reward alone also shows that the new account had no gold before it.
        Assert.Equal(TableManager.Const.RewardAdsGold, m.m_MissionData!.Gold);
        var stages = TableManager.Instance.GetChallenge(id)!.stage;
        Assert.Equal(3, stages.Length);
        m.StartChallenge(id);
        for (int s = 0; s < 3; s++)
        {
            Assert.True(g.RunUntil(() => Racing(m) && m.m_SelectTrackId == stages[s], 20), $"stage {s + 1} did not load");
            // Challenge stages are raced without a ghost.
            Assert.Null(m.m_GhostCar);
            if (s == 1)
            {
                // The middle stage is lost once and bought back with gold.
                g.Driver.m_Grip = 5000f;
                Assert.True(g.RunUntil(() => m.m_State == GameState.Result, 60));
                Assert.Equal(2, m.m_LastResult!.type);
                g.Settle();
                // Read after settling, so that the price of the continue is the only difference
                // checked below.
                int gold = m.m_MissionData!.Gold;
                var (price, _) = m.ContinuePrice(m.ChallengeContinueCount);
                Assert.True(gold >= price, $"{gold} gold for a continue of {price}");
                g.Driver.m_Grip = 300f;
                m.StartRoutine(m.ContinueChallenge(1));
                Assert.True(g.RunUntil(() => m.m_State == GameState.Retry, 10), "the accepted continue did not restart the stage");
                Assert.Equal(1, m.ChallengeContinueCount);
                // The lost attempt adds no time: only the first stage is recorded until the second
                // is cleared.
                Assert.Single(m.ChallengeRecord);
                g.Settle();
                Assert.Equal(gold - price, m.m_MissionData!.Gold);
            }
            Assert.True(g.RunUntil(() => m.m_State == GameState.Result, 90), $"stage {s + 1} did not end");
            Assert.Equal(0, m.m_LastResult!.type);
            Assert.Equal(s + 1, m.ChallengeRecord.Count);
            g.Settle();
            // Also called after the third stage, where it leads back to the lobby instead of to
            // another race.
            m.NextGame();
        }
        // After the last stage the next step is the challenge list.
        Assert.True(g.RunUntil(() => m.m_State == GameState.Lobby && !m.IsLoading, 10));
        Assert.Equal(1, m.GetChallengeClearCount(id));
        // Each stage is cut to milliseconds before summing, and the order matters: 60.1239 and
        // 50.4569 give 60123 + 50456 = 110579, while cutting their sum gives 110580.
        int total = m.ChallengeRecord.Sum(t => (int)(t * 1000f));
        Assert.Equal(total, m.GetChallengeTimeRecord(id));
        // One report per cleared stage and none for the lost attempt, with a single record for the
        // whole challenge.
        Assert.Equal(3, g.Requests(Requests.ChallengeStageClear));
        Assert.Equal(1, g.Requests(Requests.UpdateChallengeRecord));

        // The ranking page has to be fetched first; the getters below are read once that routine
        // is done.
        var page = m.StartRoutine(m.OnEnumChallengeRanking(id, 0, 20));
        Assert.True(g.RunUntil(() => page.IsDone, 10));
        var mine = m.GetMyChallengeRanking(id);
        Assert.NotNull(mine);
        Assert.Equal(total, mine!.timerecord);
        Assert.Contains(m.GetChallengeRanking(id, 0, 20), r => r.timerecord == total);
    }

    /// <summary>
    /// No other game here is launched on course_13, which keeps runs from those launches from
    /// competing as the ghost.
    /// </summary>
    [Fact]
    public void ASecondAccountRacesTheFirstAccountsRunAsItsGhost()
    {
        string run, name;
        int car;
        // The first game is closed before the second opens, so what the comparison needs is kept
        // in locals.
        using (var a = Game("f50e" + Guid.NewGuid().ToString("N")[4..], "e1", "course_13"))
        {
            var m = a.Main;
            Assert.True(a.RunUntil(() => m.m_State == GameState.Result, 90));
            Assert.Equal(0, m.m_LastResult!.type);
            Assert.True(a.RunUntil(() => m.m_LastRecordPlaydata != null, 5));
            a.Settle();
            run = m.m_LastRecordPlaydata!;
            name = m.m_Nickname;
            car = m.m_Car!.m_Type;
            Assert.Contains(m.m_RequestLog, r => r.Name == Requests.UpdateGameRecord);
        }
        using var b = Game("f60f" + Guid.NewGuid().ToString("N")[4..], "e2", "course_13");
        var mb = b.Main;
        Assert.True(b.RunUntil(() => Racing(mb), 20));
        // The encoded run must come back from the server character for character.
        Assert.Equal(run, mb.m_ReplayData!.playdata);
        Assert.Equal(car, mb.m_ReplayData.carid);
        var ghost = mb.m_GhostCar!;
        Assert.Equal(GameMain.GhostLane, ghost.TrackIndex);
        // A missing HUD or label yields null here, which fails the comparison with the name
        // instead of throwing.
        Assert.Equal(name, ghost.m_Hud?.GetComponent<Ghostlane.UI.UIHud>()?.m_TextNickname?.Text);
        // The first account drove lane 1; its run replays on lane 0 from that lane's start.
        Assert.Equal(mb.GetStartPosition(GameMain.GhostLane), ghost.m_GhostPosition[0], 3);
        // Guards against a ghost that has the right start but hardly any run behind it.
        Assert.True(ghost.m_GhostPosition.Length > 100);
    }
}
