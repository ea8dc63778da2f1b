using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Protocol.Replay;
using Ghostlane.Protocol.Tables;
using Ghostlane.Server.Rules;
using Ghostlane.Tools.DriverBot;

namespace Ghostlane.Tests.Net;

/// <summary>The server's record check against runs the real driving model records, so its bounds fit honest play.</summary>
public class RealRunCheckTests
{
    [Theory]
    [InlineData("course_01", 1)]
    [InlineData("course_01", 0)]
    [InlineData("course_10", 1)]
    public void ABotsRecordedClearPassesAndTamperedCopiesDoNot(string scene, int lane)
    {
        var book = ProfileBook.Load(ProfileBook.DefaultPath);
        var entry = book.Get(scene, lane);
        Assert.NotNull(entry);
        RaceRun run = HeadlessRace.Run(scene, lane, entry!.Profile);
        Assert.True(run.Finished, $"the bot did not finish {scene} lane {lane}");

        var data = GameDataJson.Read(ShippedData.ReadText("GameData.json")!);
        var rules = new GameRules(data, CourseSummaryReader.ReadFolder(Path.Combine(ShippedData.Root, "scenes")));
        var row = data.m_Course.First(c => c.scene == scene);
        var course = rules.CourseByServerId(row.id)!;
        string playdata = ReplayCodec.EncodeRelayData(run.RecordPosition, run.RecordTime, run.RecordRotation);
        int ms = (int)(run.Time * 1000f);

        Assert.Null(RecordCheck.Check(course, lane, ms, playdata));
        Assert.NotNull(RecordCheck.Check(course, lane, ms - 500, playdata));
        Assert.NotNull(RecordCheck.Check(course, lane, ms + 500, playdata));
        // The lanes differ in length, so each starts elsewhere: a run claimed for the other lane does not fit.
        Assert.NotNull(RecordCheck.Check(course, 1 - lane, ms, playdata));

        // Half the run, claimed as a whole race in half the time.
        int half = run.RecordTime.Length / 2;
        string cut = ReplayCodec.EncodeRelayData(run.RecordPosition[..half], run.RecordTime[..half], run.RecordRotation[..half]);
        Assert.NotNull(RecordCheck.Check(course, lane, (int)(run.RecordTime[half - 1] * 1000f), cut));
    }
}
