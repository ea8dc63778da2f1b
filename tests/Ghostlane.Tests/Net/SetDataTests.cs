/*
 * Covers how the game controller takes in server replies and what its request routines post. The
 * first tests hand reply text straight to SetData and inspect the fields in memory and the stored
 * preferences. The later ones install a ScriptedTransport, run one or more routines through
 * NetGame and compare the posted fields, their order and the bearer token. Each test builds its
 * own NetGame, whose disposal also clears the shared Http.Transport.
 */
using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Protocol.Wire;
using Ghostlane.Race;

namespace Ghostlane.Tests.Net;

public class SetDataTests
{
    /// <summary>
    /// Builds a reply with one stage record for each row, in the order given; times are whole
    /// milliseconds.
    /// </summary>
    static string Records(params (int Track, int Time)[] rows)
        => WireJson.Write(new Envelope { stagerecord = rows.Select(r => new StageRecord { track = r.Track, timerecord = r.Time, version = 1 }).ToArray() });

    [Fact]
    public void AnEmptyObjectAppliesNothingAndIsAccepted_AnHtmlPageIsRefused()
    {
        using var g = new NetGame("dev-empty");
        // Both lists are seeded so that a SetData call that cleared them would show.
        g.Main.m_HaveCar.Add(5);
        g.Main.m_TrackRecord.Add(12.5f);
        // The result tells whether the text could be read, not whether anything changed: "{}" is
        // accepted although it applies nothing.
        Assert.True(g.Main.SetData("{}", ""));
        Assert.False(g.Main.SetData("<html><head><title>500</title></head></html>", ""));
        Assert.Equal([5], g.Main.m_HaveCar);
        Assert.Equal([12.5f], g.Main.m_TrackRecord);
        Assert.Equal(0, g.Main.m_AccountId);
        Assert.Null(g.Main.m_MissionData);
    }

    [Fact]
    public void StageRecordsSwapTracksTwoAndTwelve_AndDropTrackTwoFromAShortArray()
    {
        using var g = new NetGame("dev-records");
        // Server track 2 belongs in slot 12, but five rows make an array of only five slots, so
        // its 32000 is dropped and slot 2 stays 0. The other tracks keep their own index.
        Assert.True(g.Main.SetData(Records((0, 30000), (1, 31000), (2, 32000), (3, 33000), (4, 34000)), ""));
        Assert.Equal(5, g.Main.m_TrackRecord.Count);
        Assert.Equal(0f, g.Main.m_TrackRecord[2]);
        Assert.Equal(34f, g.Main.m_TrackRecord[4]);
        // Memory holds seconds while the preference keeps milliseconds, so 34f and 34000 are the
        // same record.
        Assert.Equal([30000, 31000, 0, 33000, 34000], LocalPrefs.GetIntArray("trackrecord", 0));

        // Tracks 0 to 12 without 5, each timed at 40000 plus its number, so a time reveals its
        // source: 40.002 in slot 12 came from server track 2.
        var twelve = Enumerable.Range(0, 13).Where(i => i != 5).Select(i => (i, 40000 + i)).ToArray();
        Assert.True(g.Main.SetData(Records(twelve), ""));
        Assert.Equal(40.002f, g.Main.m_TrackRecord[12], 3);
        Assert.Equal(40.012f, g.Main.m_TrackRecord[2], 3);
        Assert.Equal(0f, g.Main.m_TrackRecord[5]);
        // Track 5 had no row, so it is left out of the star range, though it still takes up one of
        // the 13 stored slots.
        Assert.All(g.Main.m_TrackStar.Where((_, i) => i != 5), s => Assert.InRange(s, 2, 3));
        Assert.Equal(13, LocalPrefs.GetIntArray("trackstar", 0).Length);
    }

    [Fact]
    public void OwnedCarsAccumulateAndTheLaterChallengeClearWins()
    {
        using var g = new NetGame("dev-cars");
        var reply = WireJson.Write(new Envelope { havecar = [3, 4], challengeclear = [new ChallengeClear { track = 1002, clearcount = 1, timerecord = 90000 }] });
        Assert.True(g.Main.SetData(reply, ""));
        Assert.True(g.Main.SetData(WireJson.Write(new Envelope { havecar = [3, 4], challengeclear = [new ChallengeClear { track = 1002, clearcount = 2, timerecord = 85000 }] }), ""));
        Assert.Contains(3, g.Main.m_HaveCar);
        Assert.Contains(4, g.Main.m_HaveCar);
        // A single entry shows that the second clear for track 1002 took the place of the first
        // instead of being added beside it.
        var clear = Assert.Single(g.Main.m_ChallengeClear);
        Assert.Equal((2, 85000), (clear.clearcount, clear.timerecord));
        Assert.Contains(4, LocalPrefs.GetIntArray("car", 0));
    }

    [Fact]
    public void AnEmptyReplayMeansNoGhost_AndRankingsAppendUntilCleared()
    {
        using var g = new NetGame("dev-ghost");
        g.Main.SetData(WireJson.Write(new Envelope { replaydata = [new ReplayData { playdata = "AAAA", carid = 7, nickname = "x" }] }), "");
        Assert.Equal(7, g.Main.m_ReplayData!.carid);
        // An array that is present but empty counts as an answer, so it removes the ghost held
        // from the previous reply.
        g.Main.SetData("{\"replaydata\":[]}", "");
        Assert.Null(g.Main.m_ReplayData);

        var page = new Envelope
        {
            challengeranking = [new Ranking { track = 1001, ranking = 1, nickname = "a", timerecord = 1 }, new Ranking { track = 1002, ranking = 1, nickname = "b", timerecord = 2 }],
            mychallengeranking = [new Ranking { track = 1001, ranking = 9, nickname = "me", timerecord = 5 }],
            challenupdateleft = [120],
        };
        g.Main.SetData(WireJson.Write(page), "");
        // This reply carries only challengeranking, so the player's own ranking and the time left
        // must survive from the one before.
        g.Main.SetData(WireJson.Write(new Envelope { challengeranking = [new Ranking { track = 1001, ranking = 2, nickname = "c", timerecord = 3 }] }), "");
        // The row of track 1002 is filtered out before the offset applies: track 1001 holds a and
        // c, and skipping one leaves c.
        Assert.Equal(["a", "c"], g.Main.GetChallengeRanking(1001, 0, 20).Select(r => r.nickname));
        Assert.Equal(["c"], g.Main.GetChallengeRanking(1001, 1, 20).Select(r => r.nickname));
        Assert.Equal(9, g.Main.GetMyChallengeRanking(1001)!.ranking);
        // The 120 in the reply is read as seconds.
        Assert.Equal(120, g.Main.ChallengeRankUpdateLeftTime().TotalSeconds, 1);
        // Clearing drops the player's own ranking together with the list.
        g.Main.ClearChallengeRanking();
        Assert.Empty(g.Main.GetChallengeRanking(1001, 0, 20));
        Assert.Null(g.Main.GetMyChallengeRanking(1001));
    }

    [Fact]
    public void GoldAndAttendanceUpdateTheMissionRecord()
    {
        using var g = new NetGame("dev-gold");
        g.Main.SetData(WireJson.Write(new Envelope { mission = [new MissionData { Gold = 10, Attendance = 2, NewDay = 1 }] }), "");
        // Gold and attendance arrive in fields of their own here and overwrite the values in the
        // mission record already held: 10 becomes 70 and 2 becomes 3.
        g.Main.SetData(WireJson.Write(new Envelope { gold = [new Gold { gold = 70 }], attendance = [new Attendance { attendance = 3 }] }), "");
        Assert.Equal((70, 3), (g.Main.m_MissionData!.Gold, g.Main.m_MissionData.Attendance));
        // Asking uses up the answer, so a second call straight after the first gives false.
        Assert.True(g.Main.CheckAttendance());
        Assert.False(g.Main.CheckAttendance());
    }

    /// <summary>
    /// Rankings, records and challenge records send game track 2 as 12, while the stage clear,
    /// stage fail and challenge stage requests send the track as passed. Times given in seconds go
    /// out as whole milliseconds: 31.2345 becomes 31234. The ranking request names the owner only
    /// at offset 0; the page at offset 20 sends owner=0 although 42 is in memory.
    /// </summary>
    public static TheoryData<string, int, string[]> Forms() => new()
    {
        // request routine, owner in memory, expected "k=v" fields in order
        { "ranking-first", 42, ["track=12", "offset=0", "length=20", "owner=42"] },
        { "ranking-second", 42, ["track=12", "offset=20", "length=20", "owner=0"] },
        { "stageclear-continued", 42, ["owner=42", "track=2", "timerecord=0", "feverreward=15", "star=1"] },
        { "record", 42, ["owner=42", "track=12", "timerecord=31234", "side=1", "playdata=QUJD", "carid=7", "version=3"] },
        { "replay", 0, ["track=0", "side=0", "version=1", "playtime=45678", "maxcar=" + 0] },
        { "challenge-record-offline", 0, ["track=12", "stage1=1000", "stage2=2000", "stage3=0", "carid=6", "owner=0"] },
        { "social", 3, ["account=dev-forms", "socialid=G-7", "platform=1"] },
        { "relogin", 3, ["account=dev-forms", "platform=1", "subversion=?", "version=2", "statver=0", "nickname=Gamer", "socialid=G-7"] },
        { "video", 3, ["owner=3", "type=7000"] },
        { "buy", 3, ["owner=3", "carid=9"] },
        { "fail", 3, ["owner=3", "track=12", "type=1"] },
        { "challenge-stage", 3, ["owner=3", "track=2", "stage=2", "timerecord=4567"] },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void RequestsSendTheirFieldsInOrderWithServerTrackIds(string request, int owner, string[] expected)
    {
        // An empty object is accepted and applies nothing, so the reply cannot disturb what the
        // request leaves in memory.
        var t = new ScriptedTransport("{}");
        Http.Transport = t;
        using var g = new NetGame("dev-forms", "http://127.0.0.1:9/base");
        // Set directly instead of through a login, so that the request under test is the only post
        // recorded.
        g.Main.m_AccountId = owner;
        var steps = request switch
        {
            "ranking-first" => g.Main.OnEnumChallengeRanking(2, 0, 20),
            "ranking-second" => g.Main.OnEnumChallengeRanking(2, 20, 20),
            "stageclear-continued" => g.Main.OnStageClearEvent(2, 0, 1, 15),
            "record" => g.Main.OnUpdateGameRecord(2, 31.2345f, 1, "QUJD", 7, 3),
            "replay" => g.Main.OnLoadReplayData(0, 0, 1, 45.678f),
            "challenge-record-offline" => g.Main.OnUpdateChallengeRecord(2, 1000, 2000, 0, 6),
            "social" => g.Main.SendSocialLogin("G-7"),
            "relogin" => g.Main.SendReLogin("Gamer", "G-7"),
            "video" => g.Main.TakeRewardedAdsReward(7000),
            "buy" => g.Main.BuyMissionCar(9),
            "fail" => g.Main.OnStageFailEvent(12, 1),
            "challenge-stage" => g.Main.OnChallengeStageClear(2, 2, 4567),
            _ => throw new ArgumentException(request),
        };
        g.Run(steps);
        var sent = Assert.Single(t.Sent);
        // The highest car number depends on the table data, so this expected field is worked out
        // at run time.
        if (request == "replay")
            expected[^1] = "maxcar=" + TableManager.Instance.MaxCar();
        if (request == "relogin")
            expected[2] = "subversion=" + Device.AppVersion;
        if (request == "buy")
            Assert.Equal(9, g.Main.m_BuyCarId);
        // Whole sequences are compared, so a missing, extra or reordered field fails.
        Assert.Equal(expected, sent.Fields.Select(f => f.Key + "=" + f.Value));
        Assert.StartsWith("http://127.0.0.1:9/base/service.php?m=", sent.Url);
    }

    [Fact]
    public void TheLoginSendsTheProposalAndEveryLaterRequestTheToken()
    {
        // The token in this reply must come back as the bearer of the next request, and the
        // non-ASCII name must survive writing and reading.
        var t = new ScriptedTransport(WireJson.Write(new Envelope { account = [new Account { id = 5, nickname = "Zoë", statver = 3 }], token = "tok-1" }));
        Http.Transport = t;
        using var g = new NetGame("dev-login", "http://127.0.0.1:9/base");
        g.Run(g.Main.Login());
        g.Run(g.Main.OnJoinAttenceEvent());
        Assert.Equal(2, t.Sent.Count);
        var login = t.Sent[0].Fields.ToDictionary(f => f.Key, f => f.Value);
        // The order is checked on the list itself, since the dictionary above serves only for
        // lookup by key.
        Assert.Equal(["account", "platform", "subversion", "version", "statver", "nickname", "socialid"], t.Sent[0].Fields.Select(f => f.Key));
        Assert.Equal(("dev-login", "1", "2", ""), (login["account"], login["platform"], login["version"], login["socialid"]));
        // The proposed name ends in a number from 10000 to 89999; the name in the reply then
        // replaces it in memory.
        Assert.Matches("^player[1-8][0-9]{4}$", login["nickname"]);
        Assert.Null(t.Sent[0].Bearer);
        Assert.Equal("tok-1", t.Sent[1].Bearer);
        Assert.Equal((5, "Zoë", false), (g.Main.m_AccountId, g.Main.m_Nickname, g.Main.IsOffline));
    }

    [Fact]
    public void AFailedTransferLeavesTheGameOfflineAndTheFlowGoesOn()
    {
        // An empty body cannot be read as an envelope, which is how a failed transfer is played
        // here.
        var t = new ScriptedTransport("");
        Http.Transport = t;
        using var g = new NetGame("dev-offline", "http://127.0.0.1:9/base");
        g.Run(g.Main.Login());
        Assert.True(g.Main.IsOffline);
        t.Body = WireJson.Write(new Envelope { account = [new Account { id = 8, nickname = "n" }] });
        g.Run(g.Main.LoginIfOffline());
        Assert.False(g.Main.IsOffline);
        // Already online, so this call posts nothing and the count stays at two: the failed login
        // and the retry.
        g.Run(g.Main.LoginIfOffline());
        Assert.Equal(2, t.Sent.Count);
    }

    /// <summary>
    /// The counter picks the price from 100, 200 and 300 and stops at the last. With counter 1 the
    /// price is 200: 250 gold pays and sends type 2, while 150 does not and sends nothing. Counter
    /// 5 still costs 300 and sends 3. A call with type 0 needs no gold and sends 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 150, true, 1)]
    [InlineData(1, 1, 250, true, 2)]
    [InlineData(2, 1, 300, true, 3)]
    [InlineData(5, 1, 300, true, 3)]
    [InlineData(1, 1, 150, false, 0)]
    [InlineData(3, 0, 0, true, 0)]
    public void AContinueSendsTheNumberOfTheContinueBeingBought(int counter, int type, int gold, bool sent, int sentType)
    {
        var t = new ScriptedTransport("{}");
        Http.Transport = t;
        using var g = new NetGame("dev-continue", "http://127.0.0.1:9/base");
        TableManager.Const.ChallengeContinueGold = [100, 200, 300];
        g.Main.m_MissionData = new MissionData { Gold = gold };
        g.Main.m_ChallengeContinueCount = counter;
        // Starting from null makes a callback that never ran fail in the refused case as well.
        bool? wasSent = null;
        g.Run(g.Main.SendContinue(true, 4, type, s => wasSent = s));
        Assert.Equal(sent, wasSent);
        Assert.Equal(sent ? 1 : 0, t.Sent.Count);
        if (sent)
            Assert.Equal(["owner=0", "track=4", "type=" + sentType], t.Sent[0].Fields.Select(f => f.Key + "=" + f.Value));
    }
}
