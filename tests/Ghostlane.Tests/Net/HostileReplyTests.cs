/*
 * Feeds the client server replies and stored data with impossible ids, counts or lengths, and
 * checks that the bad entries leave no trace. Each reply goes through SetData on a fresh NetGame;
 * a fixed set of limits is then checked for every reply, followed by the one value that should
 * have survived. The second test puts oversized lists into the local preferences and loads them.
 * Both measure the results against the course and car tables in TableManager.
 */
using Ghostlane.Data;
using Ghostlane.Platform;

namespace Ghostlane.Tests.Net;

/// <summary>A reply whose ids, counts or lengths are out of every table's range is applied without its bad entries, each dropped with a log line.</summary>
public class HostileReplyTests
{
    /// <summary>
    /// Where a third value is given, the reply pairs a bad entry with a good one, so dropping the
    /// whole reply would fail as well. Rows with an empty third value have nothing to keep and rest
    /// on the common checks.
    /// </summary>
    public static TheoryData<string, string, string> Replies() => new()
    {
        // reply, field named in the log line, what the game must still have taken from it
        { """{"stagerecord":[{"track":2000000000,"timerecord":1,"version":1},{"track":1,"timerecord":31000,"version":1}]}""", "stagerecord", "record1" },
        { """{"stagerecord":[{"track":-5,"timerecord":1,"version":1},{"track":1,"timerecord":31000,"version":1}]}""", "stagerecord", "record1" },
        { """{"stagerecord":[{"track":3,"timerecord":-7,"version":1},{"track":1,"timerecord":31000,"version":1}]}""", "stagerecord", "record1" },
        { """{"havecar":[2000000000,3,3,-1]}""", "havecar", "car3" },
        { """{"challengeclear":[{"track":2000000000,"clearcount":1,"timerecord":5},{"track":1002,"clearcount":1,"timerecord":5}]}""", "challengeclear", "clear2" },
        { """{"challengeranking":[{"track":99999,"ranking":1,"nickname":"x","timerecord":1},{"track":1001,"ranking":1,"nickname":"a","timerecord":1}]}""", "challengeranking", "rank1" },
        { """{"mission":[{"Gold":-100,"StageClear":2000000000}],"gold":[{"gold":55}]}""", "mission", "gold55" },
        { """{"challenupdateleft":[2147483647]}""", "challenupdateleft", "" },
        { """{"replaydata":[{"playdata":"AAAA","carid":2000000000,"nickname":"x"}]}""", "replaydata", "" },
        { """{"coursestat":[{"id":1,"Car":[1],"Lap":2000000000,"Timeout":60,"Ver":1}]}""", "coursestat", "" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void BadEntriesAreDroppedWithALogLineAndTheRestApplies(string reply, string field, string kept)
    {
        using var g = new NetGame("dev-hostile");
        // Read before the reply is applied, because course statistics patch the table row in place
        // and the old value would be lost.
        int laps = TableManager.Instance.GetCourse(1, 0, true)!.lap;
        // Bad entries do not make the reply as a whole fail: SetData still returns true.
        Assert.True(g.Main.SetData(reply, ""));
        Assert.True(g.Host.Runtime.Logs.Contains("server reply: " + field + " entry dropped"), "no log line for " + field);
        int stages = TableManager.Instance.m_Course.Count;
        // Records are stored by track index, so accepting track 2000000000 would mean growing the
        // list to that length.
        Assert.InRange(g.Main.m_TrackRecord.Count, 0, stages);
        Assert.InRange(g.Main.m_TrackStar.Count, 0, stages);
        Assert.All(g.Main.m_HaveCar, id => Assert.NotNull(TableManager.Instance.GetCar(id)));
        // Repeated cars are dropped too: [2000000000, 3, 3, -1] leaves a single 3.
        Assert.Equal(g.Main.m_HaveCar.Distinct().Count(), g.Main.m_HaveCar.Count);
        Assert.Null(g.Main.m_ReplayData);
        Assert.True(g.Main.ChallengeRankUpdateLeftTime() < TimeSpan.FromDays(8));
        Assert.Equal(laps, TableManager.Instance.GetCourse(1, 0, true)!.lap);
        // Replies that carry no mission or gold may leave the mission data null, so null passes
        // here.
        Assert.True(g.Main.m_MissionData == null || g.Main.m_MissionData.Gold >= 0);
        switch (kept)
        {
            // The reply gives milliseconds and the list holds seconds, so 31000 becomes 31 at
            // index 1.
            case "record1": Assert.Equal(31f, g.Main.m_TrackRecord[1]); break;
            case "car3": Assert.Equal([3], g.Main.m_HaveCar); break;
            case "clear2": Assert.Equal(1002, Assert.Single(g.Main.m_ChallengeClear).track); break;
            case "rank1": Assert.Equal("a", Assert.Single(g.Main.GetChallengeRanking(1001, 0, 20)).nickname); break;
            // The amount comes from the reply's separate gold list and must apply although the
            // mission entry beside it was bad.
            case "gold55": Assert.Equal(55, g.Main.m_MissionData!.Gold); break;
        }
    }

    [Fact]
    public void AStoredProfileLongerThanTheCourseTableIsCutToIt()
    {
        using var g = new NetGame("dev-stored");
        LocalPrefs.SetIntArray("trackrecord", Enumerable.Repeat(1000, 100_000).ToArray(), 0);
        LocalPrefs.SetIntArray("trackstar", Enumerable.Repeat(3, 100_000).ToArray(), 0);
        // Empties the lists in memory, so what is counted below was put there by Load.
        g.Main.m_TrackRecord.Clear();
        g.Main.m_TrackStar.Clear();
        g.Main.m_TrackVer.Clear();
        g.Main.Load();
        // The list is cut to the length of the course table, not thrown away: 100,000 stored
        // entries leave one per course.
        Assert.Equal(TableManager.Instance.m_Course.Count, g.Main.m_TrackRecord.Count);
        Assert.Equal(TableManager.Instance.m_Course.Count, g.Main.m_TrackStar.Count);
    }
}
