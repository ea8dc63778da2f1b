/*
 * Checks the committed game data files against each other: courses and cars in GameData.json, lane
 * geometry in the scene files, and the built-in ghosts in the stored replay asset. The first test
 * decodes every ghost that matches a course and compares its path with the lane it should drive.
 * The second compares the rank statistics with the durations of the ghosts. No game host is
 * needed, as the files are read straight from the repository, so a failure can mean bad data as
 * well as bad code.
 */
using System.Text.Json;
using Ghostlane.Data;
using Ghostlane.Protocol.Replay;
using Ghostlane.Protocol.Tables;
using Xunit.Abstractions;

namespace Ghostlane.Tests.Data;

public sealed class StoredReplayTests
{
    readonly ITestOutputHelper m_Out;

    public StoredReplayTests(ITestOutputHelper output) => m_Out = output;

    sealed record Lane(float Length, float Start);

    /// <summary>
    /// Returns the lanes indexed by side. The scene summary must list at least two lengths and two
    /// start positions, or the indexing throws.
    /// </summary>
    static Lane[] ReadLanes(string scene)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(RepoFiles.Path("data", "scenes", scene + ".json")));
        var s = doc.RootElement.GetProperty("summary");
        float[] len = s.GetProperty("laneLength").EnumerateArray().Select(v => v.GetSingle()).ToArray();
        float[] start = s.GetProperty("startPosition").EnumerateArray().Select(v => v.GetSingle()).ToArray();
        return [new Lane(len[0], start[0]), new Lane(len[1], start[1])];
    }

    [Fact]
    public void EveryCourseLaneAndVersionHasGhostsThatDecodeAndDriveTheirLane()
    {
        var data = GameDataJson.Read(File.ReadAllText(RepoFiles.Path("data", "GameData.json")));
        var set = StoredReplayData.Read(File.ReadAllText(RepoFiles.Path("data", StoredReplayData.AssetPath)));
        int courses = 0;
        foreach (var course in data.m_Course)
        {
            Assert.True(File.Exists(RepoFiles.Path("data", "scenes", course.scene + ".json")), $"course {course.id}: no scene {course.scene}");
            courses++;
            // The race's laps come from the course row; the lane geometry from the scene.
            var lanes = ReadLanes(course.scene);
            for (int side = 0; side < 2; side++)
            {
                // Side and version must both match, so a course whose ver is raised fails here
                // until it has ghosts recorded for that version.
                var entries = set.replayData.Where(r => r.track == course.id && r.side == side && r.version == course.ver).ToList();
                Assert.True(entries.Count > 0, $"course {course.id} ({course.scene}) lane {side} version {course.ver} has no built-in ghost");
                foreach (var e in entries)
                {
                    string what = $"course {course.id} lane {side} ghost {e.nickname}";
                    Assert.True(ReplayCodec.TryDecodePlaydata(e.playdata, out var s, out string error), $"{what}: {error}");
                    Assert.False(string.IsNullOrWhiteSpace(e.nickname), what);
                    // The car a ghost drives must exist in the car table.
                    Assert.NotNull(data.m_Car.FirstOrDefault(c => c.id == e.carid));
                    // Both lanes race the same distance, the laps of lane 0: the other lane starts behind (or ahead) by the
                    // difference of the lane lengths over all laps, so its recording begins at start + that gap.
                    float race = course.lap * lanes[0].Length;
                    // Zero for side 0. With lane lengths of 400 and 410 and 3 laps, side 1 gets
                    // (410 - 400) * 3 = 30.
                    float gap = (lanes[side].Length - lanes[0].Length) * course.lap;
                    Assert.InRange(s.position[0], lanes[side].Start + gap - 2f, lanes[side].Start + gap + 2f);
                    // Positions are stored in steps of 1/256, so rounding alone may move a sample
                    // back by that much.
                    for (int k = 1; k < s.Count; k++)
                        Assert.True(s.position[k] >= s.position[k - 1] - 1f / 256, $"{what}: runs backwards at sample {k}");
                    // A finished run covers the whole race, its last sample at most a tenth of a second short of the line.
                    float covered = s.position[^1] - s.position[0];
                    // With a race of 1200 units, anything above 1170 and below 1205 passes.
                    Assert.True(covered > race - 30f && covered < race + 5f, $"{what}: covers {covered:F0} of a {race:F0} race");
                }
            }
        }
        // Without this an empty course table would pass, as the loop would check nothing.
        Assert.True(courses >= 3);
        m_Out.WriteLine($"{courses} courses, {set.replayData.Length} ghosts");
    }

    [Fact]
    public void RankStatisticsComeFromTheGhostTimesOfThePlayersLane()
    {
        var data = GameDataJson.Read(File.ReadAllText(RepoFiles.Path("data", "GameData.json")));
        var set = StoredReplayData.Read(File.ReadAllText(RepoFiles.Path("data", StoredReplayData.AssetPath)));
        foreach (var course in data.m_Course)
        {
            var stat = data.m_RankStat.FirstOrDefault(r => r.track == course.id && r.version == 0);
            Assert.True(stat != null, $"course {course.id} has no Rank_Stat row for version 0");
            // Samples are 100 ms apart, so 425 of them make 42,500 ms, the unit of the mean. A
            // ghost that does not decode counts as 0 and is filtered out.
            var times = set.replayData.Where(r => r.track == course.id && r.side == 1 && r.version == course.ver)
                .Select(r => ReplayCodec.TryDecodePlaydata(r.playdata, out var s, out _) ? s.Count * 100 : 0)
                .Where(t => t > 0).ToList();
            // With no usable time there is nothing to compare, and Min would throw on the empty
            // list.
            if (times.Count == 0)
                continue;
            Assert.True(stat!.stdev > 0, $"course {course.id}: deviation {stat.stdev}");
            // The mean may lie up to 10% outside the range of the ghosts: times from 40,000 to
            // 50,000 ms allow 36,000 to about 55,000.
            Assert.InRange(stat.mean, (int)(times.Min() * 0.9), (int)(times.Max() * 1.1));
        }
    }
}
