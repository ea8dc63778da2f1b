/*
 * Checks the shipped course files against the lanes the game builds from them. The first test
 * reads the file summaries alone; the others load each course into a fresh headless host through
 * CourseScenes and measure its Track. They compare lane lengths and start positions with the
 * summary, compare the server's lanes with the game's, and check the shape of the loops, the
 * ground and the props. Nearest and FirstCrossing hold the geometry, and both treat a lane as a
 * closed loop whose last point joins the first.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ghostlane.Platform;
using Ghostlane.Race;
using Ghostlane.Server.Rules;
using Ghostlane.Tracks;

namespace Ghostlane.Tests.Courses;

public class CourseFileTests
{
    [Fact]
    public void AtLeastFifteenCoursesWithDistinctTitlesAndSettings()
    {
        var names = CourseScenes.Names().ToList();
        Assert.True(names.Count >= 15, $"only {names.Count} courses");
        var titles = names.Select(n => (string)SceneFile.Parse(Path.Combine(CourseScenes.Folder, n + ".json")).Summary!["title"]!).ToList();
        Assert.Equal(titles.Count, titles.Distinct().Count());
        var settings = names.Select(n => (string)SceneFile.Parse(Path.Combine(CourseScenes.Folder, n + ".json")).Summary!["setting"]!).Distinct().ToList();
        Assert.True(settings.Count >= 5, string.Join(", ", settings));
    }

    [Theory]
    [MemberData(nameof(CourseScenes.All), MemberType = typeof(CourseScenes))]
    public void SummaryMatchesTheLanesTheSceneBuilds(string name)
    {
        using var host = new HeadlessHost(new HeadlessOptions { RethrowHookErrors = true });
        var (scene, track) = CourseScenes.Load(host, name);
        JsonObject summary = scene.Summary!;

        float l0 = track.TrackDistance(0), l1 = track.TrackDistance(1);
        Assert.Equal((float)summary["laneLength"]![0]!, l0, 0.01f);
        Assert.Equal((float)summary["laneLength"]![1]!, l1, 0.01f);
        // The lane 1 start lies beside the lane 0 start, as the race scene lines the lanes up.
        float s0 = track.m_StartPosition;
        // The inner call turns a distance on lane 0 into a point, and the outer call turns that
        // point into the distance on lane 1 beside it. The lanes differ in length, so the same
        // distance would not give the same place on both.
        float s1 = track.GetPosition(track.GetPosition(s0, 0), 1);
        Assert.Equal((float)summary["startPosition"]![0]!, s0, 0.01f);
        Assert.Equal((float)summary["startPosition"]![1]!, s1, 0.01f);
        int laps = (int)summary["laps"]!;
        Assert.InRange(laps, 1, 6);
        // The length of the race is lane length times laps: a 400 unit lane needs at least three
        // laps to pass 1000.
        Assert.True(l0 * laps > 1000f, $"a race of {l0 * laps:F0} units is too short");
    }

    [Theory]
    [MemberData(nameof(CourseScenes.All), MemberType = typeof(CourseScenes))]
    public void TheServerChecksRunsAgainstTheLanesTheGameDrives(string name)
    {
        using var host = new HeadlessHost(new HeadlessOptions { RethrowHookErrors = true });
        var (_, track) = CourseScenes.Load(host, name);
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(CourseScenes.Folder, name + ".json")));
        CourseLanes lanes = CourseLanes.FromScene(doc.RootElement) ?? throw new InvalidDataException($"the server reads no lanes from {name}");
        // The shipped courses stand unrotated, so the server's lanes must be the game's to the bit.
        Assert.Equal(Quaternion.Identity, track.Transform.Rotation);
        for (int lane = 0; lane < 2; lane++)
        {
            Vector3[] line = lane == 0 ? track.m_LineList : track.m_LineList2;
            float[] distance = lane == 0 ? track.m_DistanceList : track.m_DistanceList2;
            // There is no tolerance here or on the headings below, so the server has to repeat the
            // game's float arithmetic exactly. A change to the lane building on one side must be
            // made on the other.
            Assert.Equal(track.TrackDistance(lane), lanes.Length(lane));
            for (int i = 0; i < line.Length; i++)
            {
                // distance[i] is the running length at the end of segment i, so the segment starts
                // at distance[i - 1], or at 0 for the first. With distances 10 and 25, segment 1
                // is sampled at 17.5. The middle keeps the sample clear of the joints, where the
                // heading changes.
                float start = i == 0 ? 0f : distance[i - 1];
                // The modulo makes the last segment run back to point 0 and closes the loop.
                Vector3 v = line[(i + 1) % line.Length] - line[i];
                Assert.Equal(MathF.Atan2(v.X, v.Z), lanes.HeadingAt(lane, (start + distance[i]) / 2f));
            }
        }
    }

    [Theory]
    [MemberData(nameof(CourseScenes.All), MemberType = typeof(CourseScenes))]
    public void BothLanesAreSimpleLoopsOneOffsetApart(string name)
    {
        using var host = new HeadlessHost(new HeadlessOptions { RethrowHookErrors = true });
        var (_, track) = CourseScenes.Load(host, name);
        foreach (var lane in new[] { track.m_LineList, track.m_LineList2 })
        {
            Assert.True(lane.Length >= 16);
            Assert.Null(FirstCrossing(lane));
        }
        // Every lane 1 point sits one side offset away from lane 0: no bend is tighter than the offset.
        for (float d = 0; d < track.TrackDistance(1); d += 2f)
        {
            Vector3 p = track.GetPosition(d, 1);
            float nearest = Nearest(track.m_LineList, p);
            // With an offset of 4 the distance may lie between 3.4 and 4.6. A smaller value means
            // that lane 1 cuts across a bend of lane 0.
            Assert.InRange(nearest, track.m_SideTrackOffset * 0.85f, track.m_SideTrackOffset * 1.15f);
        }
    }

    [Theory]
    [MemberData(nameof(CourseScenes.All), MemberType = typeof(CourseScenes))]
    public void GroundUnderTheWholeCourseAndKnockAwayProps(string name)
    {
        using var host = new HeadlessHost(new HeadlessOptions { RethrowHookErrors = true });
        var (scene, track) = CourseScenes.Load(host, name);
        BoxCollider ground = scene.Roots.Single(r => r.Name == "Ground").GetComponent<BoxCollider>()!;
        Assert.False(ground.IsTrigger);
        OrientedBox box = ground.WorldBox;
        // The top face of the ground has to lie at height 0, to three decimals.
        Assert.Equal(0f, box.Center.Y + box.HalfSize.Y, 3);
        foreach (var lane in new[] { track.m_LineList, track.m_LineList2 })
        {
            foreach (Vector3 p in lane)
            {
                // The ground reaches at least 50 units past each lane point along X and Z. The
                // comparison uses the centre and half size alone, so it takes the box as not
                // rotated.
                Assert.InRange(p.X, box.Center.X - box.HalfSize.X + 50f, box.Center.X + box.HalfSize.X - 50f);
                Assert.InRange(p.Z, box.Center.Z - box.HalfSize.Z + 50f, box.Center.Z + box.HalfSize.Z - 50f);
            }
        }
        var props = scene.Roots.Single(r => r.Name == "Props").GetComponentsInChildren<ColliderTrigger>();
        Assert.NotEmpty(props);
        foreach (ColliderTrigger prop in props)
        {
            Assert.True(prop.m_Rigidbody!.IsKinematic);
            Assert.True(prop.m_Collider!.IsTrigger);
            // Off the rail: a car on its lane never brushes a prop.
            Assert.True(Nearest(track.m_LineList, prop.Transform.Position) > 5f);
            Assert.True(Nearest(track.m_LineList2, prop.Transform.Position) > 5f);
        }
    }

    /// <summary>
    /// Smallest distance from p to the closed line, found by trying every segment. Height counts
    /// here, since the points are passed on unchanged. A line without points returns
    /// float.MaxValue.
    /// </summary>
    private static float Nearest(Vector3[] line, Vector3 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i < line.Length; i++)
        {
            TrackBase.DistancePointToLineSegment(line[i], line[(i + 1) % line.Length], p, out float d);
            best = MathF.Min(best, d);
        }
        return best;
    }

    // Proper crossings between two segments that do not share an end, in the ground plane.
    private static string? FirstCrossing(Vector3[] l)
    {
        int n = l.Length;
        // The sign tells on which side of a the vector b lies, and 0 means the two are parallel.
        static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
        for (int i = 0; i < n; i++)
        {
            var a = new Vector2(l[i].X, l[i].Z);
            var b = new Vector2(l[(i + 1) % n].X, l[(i + 1) % n].Z);
            // Starting at i + 2 skips the next segment, which shares a point with segment i, and
            // pairs that were already compared.
            for (int j = i + 2; j < n; j++)
            {
                // The first and the last segment meet at point 0, so they are neighbours too.
                if (i == 0 && j == n - 1) continue;
                var c = new Vector2(l[j].X, l[j].Z);
                var d = new Vector2(l[(j + 1) % n].X, l[(j + 1) % n].Z);
                float d1 = Cross(b - a, c - a), d2 = Cross(b - a, d - a), d3 = Cross(d - c, a - c), d4 = Cross(d - c, b - c);
                // Two segments cross when the ends of each lie on opposite sides of the other. For
                // (0,0)-(2,2) and (0,2)-(2,0) the four values are 4, -4, -4 and 4, so both
                // products are negative. A mere touch gives 0 and is not counted.
                if (d1 * d2 < 0f && d3 * d4 < 0f) return $"segments {i} and {j}";
            }
        }
        return null;
    }
}
