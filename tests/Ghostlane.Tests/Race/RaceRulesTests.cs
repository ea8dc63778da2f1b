/*
 * Checks the rules that settle a race: star rating, rewards, records, the unlocking of courses,
 * cars and challenges, continue prices and the gold counter. Each test but the random car draw
 * builds a RulesGame, which installs its table and the headless runtime as shared statics, adds a
 * GameMain and runs one frame; disposing it removes the table again. Races end through End, which
 * forces the racing state, calls GameResult and, for a clear outside a challenge, also
 * UpdateGameRecord. Times are passed in seconds, while the statistics, server records and saved
 * preferences hold milliseconds.
 */
using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Protocol.Tables;
using Ghostlane.Protocol.Wire;
using Ghostlane.Race;

namespace Ghostlane.Tests.Race;

/// <summary>A bare controller on the headless host with a small table of its own: five courses, a few mission cars, two challenges.</summary>
public sealed class RulesGame : IDisposable
{
    /// <summary>
    /// Mean and Stdev are milliseconds, so 30 s and 2 s. TopShare is a whole percentage, while
    /// GetTopPercent counts hundredths of a percent, hence the factor 100 in the tests (30 becomes
    /// 3000).
    /// </summary>
    public const int Mean = 30000, Stdev = 2000, TopShare = 30;

    public readonly HeadlessHost Host = new();
    public readonly GameMain Main;

    /// <summary>
    /// The expected values below depend on details here: course 3 is the one at version 2, the
    /// statistics of course 2 are filed under track 12, and cars 22 and 23 share one target.
    /// Changing a row can shift several theories at once.
    /// </summary>
    public static GameData Table() => new()
    {
        m_Const = new GameData.Const { StarPercentage1 = TopShare, StageClearReward = [40, 80, 120], ChallengeContinueGold = [100, 200], FeverReward = 10, FeverTime = 5 },
        m_Course = Enumerable.Range(0, 5).Select(i => new GameData.Course { id = i, lap = 3, ver = i == 3 ? 2 : 1, timeout = 60, scene = "course_0" + (i + 1) }).ToArray(),
        m_Car =
        [
            new() { id = 6, unlock = "free", group = 1 },
            new() { id = 20, unlock = "playgame", unlock_param = 10, group = 1 },
            new() { id = 21, unlock = "playgame", unlock_param = 20, group = 1 },
            new() { id = 22, unlock = "stageclear", unlock_param = 3, group = 2 },
            new() { id = 23, unlock = "stageclear", unlock_param = 3, group = 2 },
            new() { id = 24, unlock = "crash", unlock_param = 2, group = 11 },
            new() { id = 25, unlock = "gold", unlock_param = 100, group = 1 },
            new() { id = 26, unlock = "challenge", unlock_param = 1, unlock_base = 1002, group = 2 },
            new() { id = 27, unlock = "outofcontrol", unlock_param = 1, group = 99 },
            new() { id = 28, unlock = "event", group = 1 },
        ],
        m_RankStat = Enumerable.Range(0, 5).Select(i => new GameData.Rank_Stat { track = i == 2 ? 12 : i, version = 0, mean = Mean, stdev = Stdev }).ToArray(),
        m_Challenge = [new() { id = 1001, stage = [0, 1, 2], starneeds = 5 }, new() { id = 1002, stage = [3, 4], starneeds = 8 }],
        m_LanTable =
        [
            new() { id = "challenge_stagenumber", en = "Stage {0}/{1}" },
            new() { id = "challenge_stagenumber_final", en = "Final stage" },
            new() { id = "mission_playgame", en = "Play {0} races" },
            new() { id = "mission_challenge", en = "Clear {0} {1} times" },
            new() { id = "challenge_1002", en = "Coast Run" },
        ],
    };

    /// <summary>
    /// The runtime and the table are put in place before GameMain is added, so the controller finds
    /// both from its first frame.
    /// </summary>
    public RulesGame()
    {
        GameRuntime.Current = Host.Runtime;
        TableManager.SetInstance(TableManager.FromData(Table()));
        var o = new SceneObject("GameMain");
        Main = o.AddComponent<GameMain>();
        Host.Frame();
    }

    /// <summary>The controller as if logged in, with reports going nowhere (no server address).</summary>
    public void Online(int gamePlay = 0)
    {
        // Without this call m_MissionData stays null, which is how the tests play an offline race.
        Main.m_AccountId = 7;
        Main.m_MissionData = new MissionData { GamePlay = gamePlay };
    }

    /// <summary>Ends a race as the car would, from the racing state; a clear's record is then asked for as the result popup does.</summary>
    public PopupResultData End(int type, float time)
    {
        // GameResult ignores a race that has already ended, so the state is set back to Play here.
        // That lets one game end several races in a row.
        Main.SetGameState(GameState.Play);
        Main.GameResult(type, time);
        var r = Main.m_LastResult!;
        // A challenge stage keeps no stage record. A continued clear passes time 0, which is
        // stored as a clear without a time.
        if (r.type == 0 && !Main.IsChallengeMode())
            Main.UpdateGameRecord(1, r.continuegame ? 0f : time, [0f, 1f], [0f, 0.1f], [0f, 0f], 6);
        return r;
    }

    public void Dispose()
    {
        // The table instance is static and would otherwise outlive this game.
        TableManager.SetInstance(null);
        Host.Dispose();
    }
}

public class RaceRulesTests
{
    /// <summary>The shortest time whose top share is the 3-star limit exactly (the rating only grows with time).</summary>
    static float BoundaryTime(GameMain m)
    {
        // Bisection with a fixed rule: lo rates under the limit, hi at or above it. Floats near 30
        // lie about 0.000002 apart, so some 24 halvings of the 20 s range use up the precision;
        // the remaining rounds change nothing, and hi ends as the smallest float that reaches the
        // limit.
        float lo = 20f, hi = 40f;
        for (int i = 0; i < 80; i++)
        {
            float mid = (lo + hi) / 2f;
            if (m.GetTopPercent(0, mid, 1) >= RulesGame.TopShare * 100) hi = mid;
            else lo = mid;
        }
        return hi;
    }

    [Fact]
    public void AClearAtExactlyTheTopShareGetsTwoStarsAndAHundredthOfAPercentLessGetsThree()
    {
        using var g = new RulesGame();
        var m = g.Main;
        float t = BoundaryTime(m);
        Assert.Equal(RulesGame.TopShare * 100, m.GetTopPercent(0, t, 1));
        Assert.Equal(2, m.GetStar(0, t, 1));
        // The next smaller float is the least possible step down, and it already moves the share
        // from 3000 to 2999. The limit itself therefore belongs to two stars.
        float below = MathF.BitDecrement(t);
        Assert.Equal(RulesGame.TopShare * 100 - 1, m.GetTopPercent(0, below, 1));
        Assert.Equal(3, m.GetStar(0, below, 1));
        // Rating the whole milliseconds instead drops the fraction and lands below the limit: the fault this rule mends.
        Assert.True(t * 1000f > MathF.Floor(t * 1000f), "the boundary lies between two whole milliseconds");
        Assert.Equal(3, StarRating.Stars((int)(t * 1000f), RulesGame.Mean, RulesGame.Stdev, RulesGame.TopShare));
        // A stage record from the server is rated by the same rule.
        Assert.True(m.SetData(WireJson.Write(new Envelope { stagerecord = [new StageRecord { track = 0, timerecord = (int)MathF.Ceiling(t * 1000f), version = 1 }] }), ""));
        Assert.Equal(2, m.GetTrackStar(0));
        // The stars' own times before a race come from the same statistics.
        var (three, two) = m.GetStarTimes(0);
        // The first value is the slowest time that still earns three stars, so one millisecond
        // more gives two. The second, 60, equals the course's timeout in the table.
        Assert.Equal(3, m.GetStar(0, three, 1));
        Assert.Equal(2, m.GetStar(0, three + 0.001f, 1));
        Assert.Equal(60f, two);
    }

    /// <summary>
    /// With a mean of 30 s and a deviation of 2 s, 20 s and 40 s lie five deviations either side,
    /// far from the boundary. Version 12 has no row in the table, so even 20 s gets two stars; time
    /// 0 means no time and gets one.
    /// </summary>
    [Theory]
    // versions below 10 share the statistics row of version 0; a course without statistics never rates three stars
    [InlineData(0, 20f, 1, 3)]
    [InlineData(0, 40f, 1, 2)]
    [InlineData(2, 20f, 1, 3)]
    [InlineData(0, 20f, 12, 2)]
    [InlineData(0, 0f, 1, 1)]
    public void StarsFollowTheStatisticsRowOfTheCourseAndVersion(int track, float time, int version, int stars)
    {
        using var g = new RulesGame();
        Assert.Equal(stars, g.Main.GetStar(track, time, version));
    }

    /// <summary>
    /// The reward is the StageClearReward entry for the stars: 40, 80 or 120 for one, two or three.
    /// A continue caps 20 s at one star and stores time 0. Offline the time is kept, but the stored
    /// stars read 0.
    /// </summary>
    [Theory]
    // continued, online, time → stars, reward, stored time, stored stars
    [InlineData(false, true, 20f, 3, 120, 20f, 3)]
    [InlineData(false, true, 40f, 2, 80, 40f, 2)]
    [InlineData(true, true, 20f, 1, 40, 0f, 1)]
    [InlineData(false, false, 20f, 3, 120, 20f, 0)]
    public void AClearIsRatedPaidAndStored(bool continued, bool online, float time, int stars, int reward, float stored, int storedStars)
    {
        using var g = new RulesGame();
        var m = g.Main;
        if (online) g.Online();
        m.m_ContinueGame = continued;
        ((ICarRace)m).AddFeverReward(0);
        var r = g.End(0, time);
        Assert.Equal((0, stars, reward, continued), (r.type, r.star, r.reward, r.continuegame));
        Assert.Equal(GameState.Result, m.m_State);
        Assert.Equal(0.5f, Clock.TimeScale);
        Assert.Equal(stored, m.GetTrackRecord(0));
        // Even a clear without a time adds an entry, because the length of this list decides which
        // courses are open.
        Assert.Single(m.m_TrackRecord);
        Assert.Equal(storedStars, m.GetTrackStar(0));
        Assert.Equal(online ? 1 : 0, m.m_MissionData?.GamePlay ?? 0);
        // The default of -1 tells a saved course 0 apart from a value that was never written.
        Assert.Equal(0, LocalPrefs.GetInt("last_stageid", -1));
        // A second end of the same race is ignored.
        m.GameResult(3, 0f);
        // GameResult was called directly because End would first set the state back to Play. Type
        // 3 is a crash, so a count still at 0 shows that nothing of the second call got through.
        Assert.Same(r, m.m_LastResult);
        Assert.Equal(0, m.m_CrashCount);
    }

    [Fact]
    public void AContinuedClearStoresNoTimeUntilALaterClearDoes()
    {
        using var g = new RulesGame();
        var m = g.Main;
        g.Online();
        m.m_ContinueGame = true;
        ((ICarRace)m).AddFeverReward(10);
        var r = g.End(0, 25f);
        // One star pays 40, and the fever reward of 10 is added on top.
        Assert.Equal((1, 50), (r.star, r.reward));
        Assert.Equal(0f, m.GetTrackRecord(0));
        Assert.False(m.GetTrackLock(1), "a continued clear still opens the next course");
        // The continue flag and the fever reward are cleared by hand, as End leaves both alone and
        // they would spoil the second result.
        m.m_ContinueGame = false;
        m.m_FeverReward = 0;
        r = g.End(0, 25f);
        // A stored 0 counts as no time, so 25 s replaces it although 25 is the larger number.
        Assert.Equal(25f, m.GetTrackRecord(0));
        Assert.Equal(3, m.GetTrackStar(0));
        // Preferences hold whole milliseconds: 25 s is saved as 25000.
        Assert.Equal(25000, LocalPrefs.GetIntArray("trackrecord", 0)[0]);
    }

    /// <summary>
    /// In the third row 35 s beats 30 s only because the old time was set on version 1 and the
    /// course is now at 2. An equal time changes nothing, a stored 0 gives way to a real time, and
    /// a new 0 never displaces one.
    /// </summary>
    [Theory]
    // stored time and version, new time → kept time and version (course 3 is at version 2, the others at 1)
    [InlineData(3, 30f, 2, 35f, 30f, 2)]
    [InlineData(3, 30f, 2, 25f, 25f, 2)]
    [InlineData(3, 30f, 1, 35f, 35f, 2)]
    [InlineData(1, 30f, 1, 30f, 30f, 1)]
    [InlineData(1, 0f, 1, 45f, 45f, 1)]
    [InlineData(1, 30f, 1, 0f, 30f, 1)]
    public void ASlowerTimeReplacesTheRecordOnlyWhenTheCourseVersionRose(int stage, float old, int oldVer, float time, float kept, int keptVer)
    {
        using var g = new RulesGame();
        var m = g.Main;
        // Records are found by course index, so the courses before the tested one need entries
        // too.
        for (int i = 0; i <= stage; i++)
        {
            m.m_TrackRecord.Add(i == stage ? old : 20f);
            m.m_TrackVer.Add(i == stage ? oldVer : 1);
        }
        m.m_SelectTrackId = stage;
        bool stored = m.UpdateGameRecord(1, time, [0f, 1f], [0f, 0.1f], [0f, 0f], 6);
        // The return value is true exactly when the kept time or version differs from what was
        // there.
        Assert.Equal(kept != old || keptVer != oldVer, stored);
        Assert.Equal(kept, m.GetTrackRecord(stage));
        Assert.Equal(keptVer, m.m_TrackVer[stage]);
    }

    [Fact]
    public void AFirstClearPadsTheListsSoTheNextCourseOpens()
    {
        using var g = new RulesGame();
        var m = g.Main;
        m.m_SelectTrackId = 3;
        Assert.True(m.UpdateGameRecord(1, 30f, [0f, 1f], [0f, 0.1f], [0f, 0f], 6));
        // Courses 0 to 2 get time 0 and version 0 as filler, which puts the 30 s at index 3. Four
        // entries then open course 4.
        Assert.Equal([0f, 0f, 0f, 30f], m.m_TrackRecord);
        Assert.Equal([0, 0, 0, 2], m.m_TrackVer);
        Assert.False(m.GetTrackLock(4));
        Assert.True(m.IsClearStage(3));
        Assert.False(m.IsClearStage(4));
        // An empty record list from the server opens nothing but the first course.
        Assert.True(m.SetData(WireJson.Write(new Envelope { stagerecord = [] }), ""));
        // The server's list replaces the local one, even when it is empty.
        Assert.Empty(m.m_TrackRecord);
        Assert.True(m.GetTrackLock(1));
        Assert.Equal(0, m.GetLastTrack());
    }

    /// <summary>
    /// While courses remain, the number of records is the index offered: two records give course 2.
    /// Once five are stored, the course after the last cleared one is offered, modulo 5: after 4
    /// comes 0, after 1 comes 2. More records than courses, as in the last row, do no harm to this.
    /// </summary>
    [Theory]
    // records, last cleared → offered course (five courses)
    [InlineData(0, -1, 0)]
    [InlineData(2, 1, 2)]
    [InlineData(5, 4, 0)]
    [InlineData(5, 1, 2)]
    [InlineData(7, 3, 4)]
    public void TheLobbyOffersTheFirstUnclearedCourseAndWrapsOnceAllAreCleared(int records, int last, int offered)
    {
        using var g = new RulesGame();
        var m = g.Main;
        for (int i = 0; i < records; i++) m.m_TrackRecord.Add(30f);
        m.m_LastStageId = last;
        Assert.Equal(offered, m.GetLastTrack());
    }

    /// <summary>
    /// Going from 9 to 10 races meets the target of car 20. From 12 to 13 that target is already
    /// behind, so car 21 with 20 races is the one advanced, and from 25 nothing is left. Cars 22
    /// and 23 share the target 3 and complete together. The crash car in group 11 is not reported,
    /// and a challenge event counts only for the challenge given as unlock base.
    /// </summary>
    [Theory]
    // event, current, next, unlock base → completed ids, advanced ids
    [InlineData("playgame", 9, 10, 0, new[] { 20 }, new int[0])]
    [InlineData("playgame", 12, 13, 0, new int[0], new[] { 21 })]
    [InlineData("playgame", 25, 26, 0, new int[0], new int[0])]
    [InlineData("stageclear", 3, 3, 0, new[] { 22, 23 }, new int[0])]
    [InlineData("stageclear", 4, 4, 0, new int[0], new int[0])]
    [InlineData("crash", 0, 1, 0, new int[0], new int[0])]
    [InlineData("challenge", 1, 1, 1002, new[] { 26 }, new int[0])]
    [InlineData("challenge", 0, 0, 1002, new int[0], new[] { 26 })]
    [InlineData("challenge", 1, 1, 1001, new int[0], new int[0])]
    public void AnEventReportsTheFirstMissionCarStillShortOfItsTarget(string evt, int current, int next, int unlockbase, int[] complete, int[] process)
    {
        using var g = new RulesGame();
        var m = g.Main;
        m.UpdateMission(evt, current, next, unlockbase);
        Assert.Equal(complete, m.m_CompleteMission);
        Assert.Equal(process, m.m_ProcessMission);
    }

    [Fact]
    public void OwnedCarsAreNeverReported_AndTheBadgeSkipsGoldAndHiddenGroups()
    {
        using var g = new RulesGame();
        var m = g.Main;
        // Owning car 20 takes it out of the search, so the same step from 9 to 10 now advances car
        // 21 instead of completing 20.
        m.m_HaveCar.Add(20);
        m.UpdateMission("playgame", 9, 10, 0);
        Assert.Equal([21], m.m_ProcessMission);
        // Each counter is well past its car's target (5000 gold against 100, 9 against 1 and 9
        // against 2), so only the exclusions keep the badge off.
        m.m_MissionData = new MissionData { Gold = 5000, OutOfControl = 9, Crash = 9 };
        // Gold 25, group 99 (27), group 11 (24) and the event car 28 (no counter of its own) never raise the badge.
        Assert.False(m.NewCar(-1));
        // Twenty races meet the target of car 21, which is in group 1 and not owned; group 2 stays
        // without a badge.
        m.m_MissionData.GamePlay = 20;
        Assert.True(m.NewCar(1));
        Assert.False(m.NewCar(2));
        // Car 6 is never added to m_HaveCar: its "free" unlock is enough. The event car 28 counts
        // only once it is listed.
        Assert.True(m.IsHaveCar(6));
        Assert.False(m.IsHaveCar(28));
        m.m_HaveCar.Add(28);
        Assert.True(m.IsHaveCar(28));
        Assert.Equal("Play 10 races", m.GetUnlockCondition("playgame", 10, 0));
        // The challenge's name comes from the text entry challenge_1002, that is, from the unlock
        // base.
        Assert.Equal("Clear Coast Run 2 times", m.GetUnlockCondition("challenge", 2, 1002));
    }

    /// <summary>
    /// The challenges need 5 and 8 stars, and -1 means none. Going from 4 to 9 passes both limits,
    /// yet only 1001 is reported. From 5 the first is already open, so 1002 is the one advanced.
    /// </summary>
    [Theory]
    // stars before and after → advanced, opened
    [InlineData(2, 4, 1001, -1)]
    [InlineData(4, 9, -1, 1001)]
    [InlineData(5, 6, 1002, -1)]
    [InlineData(9, 12, -1, -1)]
    public void AChallengeOpensByStarsOnlyTheFirstAtATime(int before, int after, int advanced, int opened)
    {
        using var g = new RulesGame();
        var m = g.Main;
        m.UpdateChallengeMission(before, after);
        Assert.Equal((advanced, opened), (m.m_ProcessChallengeMission, m.m_CompleteChallengeMission));
    }

    [Fact]
    public void StageLabelsOfAThreeStageChain()
    {
        using var g = new RulesGame();
        var m = g.Main;
        m.m_ChallengeId = 1001;
        // The first argument looks ahead from the current stage, which follows from the number of
        // records in the chain.
        Assert.Equal(("Stage 1/3", "Stage 2/3"), (m.GetChallengeStageText(0, false), m.GetChallengeStageText(1, false)));
        m.UpdateChallengeRecord(30f);
        // With one record the current stage is the second; passing true steps back to the one just
        // cleared. After two records the third stage is the final one, and nothing follows it.
        Assert.Equal("Stage 1/3", m.GetChallengeStageText(0, true));
        m.UpdateChallengeRecord(31f);
        Assert.Equal(("Final stage", ""), (m.GetChallengeStageText(0, false), m.GetChallengeStageText(1, false)));
    }

    [Fact]
    public void AChainEndsWithItsTotalAndASlowerSecondClearKeepsTheBestButCounts()
    {
        using var g = new RulesGame();
        var m = g.Main;
        g.Online();
        m.m_ChallengeId = 1002;
        m.m_SelectTrackId = 3;
        var first = g.End(0, 30f);
        // The first of two stages ends without stars or reward, since the chain is not yet
        // complete.
        Assert.Equal((0, 0, 0), (first.type, first.star, first.reward));
        Assert.Equal(0, m.GetChallengeClearCount(1002));
        m.m_SelectTrackId = 4;
        g.End(0, 31.5f);
        // The total is 30 s + 31.5 s = 61.5 s, kept as 61500 ms.
        Assert.Equal((1, 61500), (m.GetChallengeClearCount(1002), m.GetChallengeTimeRecord(1002)));
        // The chain's last clear completes the challenge mission of car 26 (one clear of challenge 1002).
        Assert.Equal([26], first.completeMission.Concat(m.m_LastResult!.completeMission));
        // Emptying the chain's records starts a new run. Its total of 80 s is slower than 61.5 s,
        // so only the count rises.
        m.m_ChallengeRecord.Clear();
        g.End(0, 40f);
        g.End(0, 40f);
        Assert.Equal((2, 61500), (m.GetChallengeClearCount(1002), m.GetChallengeTimeRecord(1002)));
        // Challenge clears keep no stage records.
        Assert.Empty(m.m_TrackRecord);
    }

    /// <summary>
    /// The price index is the number of continues bought, held at the last entry of [100, 200], and
    /// the type sent is that index plus one. Five bought gives index 1: price 200, type 2.
    /// </summary>
    [Theory]
    // continues bought, challenge → price, type sent
    [InlineData(0, 100, 1)]
    [InlineData(1, 200, 2)]
    [InlineData(2, 200, 2)]
    [InlineData(5, 200, 2)]
    public void TheNthContinueCostsTheNthPriceAndTheLastForEveryLaterOne(int bought, int price, int type)
    {
        using var g = new RulesGame();
        Assert.Equal((price, type), g.Main.ContinuePrice(bought));
    }

    /// <summary>
    /// Types 2 and 3 are both shown as 2, but each raises its own counter, and only 3 adds to the
    /// crash count. Each kind counts as a game played.
    /// </summary>
    [Theory]
    // type → shown type, crash count, out-of-control and crash counters (online)
    [InlineData(1, 1, 0, 0, 0)]
    [InlineData(2, 2, 0, 1, 0)]
    [InlineData(3, 2, 1, 0, 1)]
    public void LostRacesAreCountedByKind(int type, int shown, int crashes, int outOfControl, int crashCounter)
    {
        using var g = new RulesGame();
        var m = g.Main;
        g.Online();
        var r = g.End(type, 0f);
        Assert.Equal((shown, 0, 0), (r.type, r.star, r.reward));
        Assert.Equal(crashes, m.m_CrashCount);
        Assert.Equal((outOfControl, crashCounter, 1), (m.m_MissionData!.OutOfControl, m.m_MissionData.Crash, m.m_MissionData.GamePlay));
        // A game over keeps full speed; only a clear or a time-out runs on slowly behind the result.
        Assert.Equal(type == 1 ? 0.5f : 1f, Clock.TimeScale);
    }

    [Fact]
    public void ACrashOfflineStillCountsTowardsTheGhostRenewal()
    {
        using var g = new RulesGame();
        g.End(3, 0f);
        g.End(2, 0f);
        // Of the two lost races only type 3 counts, and it does so with no mission data present.
        Assert.Equal(1, g.Main.m_CrashCount);
        Assert.Null(g.Main.m_MissionData);
    }

    /// <summary>
    /// A draw that hits the ghost's car is repeated up to the fourth, which stands whatever it is.
    /// So a list holding only car 7 still ends, and in the third row the 1 in fifth place is never
    /// read.
    /// </summary>
    [Theory]
    // list, ghost's car, draws → picked car
    [InlineData(new[] { 7 }, 7, new[] { 0, 0, 0, 0, 0 }, 7)]
    [InlineData(new[] { 7, 8 }, 7, new[] { 0, 0, 0, 1 }, 8)]
    [InlineData(new[] { 7, 8 }, 7, new[] { 0, 0, 0, 0, 1 }, 7)]
    [InlineData(new[] { 7, 8 }, 8, new[] { 0 }, 7)]
    public void TheRandomCarIsDrawnAgainWhileItIsTheGhostsFourDrawsAtMost(int[] list, int replaycarid, int[] draws, int picked)
    {
        // Counts the draws taken; the scripted values replace the random source, whose argument is
        // ignored.
        int n = 0;
        Assert.Equal(picked, Ghostlane.Tracks.Gameplay.PickCar(list, replaycarid, _ => draws[n++]));
        Assert.True(n <= 4);
    }

    [Fact]
    public void GoldCountsUpToTheAccountAndABiasHoldsTheShownValue()
    {
        using var g = new RulesGame();
        var m = g.Main;
        m.m_MissionData = new MissionData { Gold = 100 };
        // Passing true sets the shown gold to the account at once, so there is nothing left to
        // animate.
        Assert.False(m.SetGoldEffect(true));
        Assert.Equal(100f, m.m_BlendGold);
        m.m_MissionData.Gold = 220;
        m.SetGoldBias();
        // The bias is the shown value minus the account: 100 - 220 = -120. Added to the account it
        // keeps the target at 100 until it is reset.
        Assert.Equal(-120, m.m_GoldBias);
        Assert.False(m.SetGoldEffect(false));
        Assert.Equal(100f, m.m_TargetGold);
        m.ResetGoldBias();
        Assert.True(m.SetGoldEffect(false));
        // The speed is the whole difference per second: 220 - 100 = 120.
        Assert.Equal((220f, 120f), (m.m_TargetGold, m.m_BlendGoldSpeed));
        // One second of real time brings the counter there.
        for (int i = 0; i < 61; i++) g.Host.Frame();
        // The comparison is exact, so the counter has to stop on the target and not run past it.
        Assert.Equal(220f, m.m_BlendGold);
    }
}
