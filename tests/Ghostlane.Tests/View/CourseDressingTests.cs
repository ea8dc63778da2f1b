/*
 * Loads a course in a headless host, builds its dressing and judges the result as geometry. The
 * order matters: the scene must finish loading before the track is looked up, and the dressing is
 * built round that track's two lane lines. The checks then find the built pieces by object name,
 * so renaming them in the builder breaks this test.
 */
using Ghostlane.Platform;
using Ghostlane.Tracks;

namespace Ghostlane.Tests.View;

public class CourseDressingTests
{
    [Theory]
    [InlineData("course_03", "canyon")]
    [InlineData("course_05", "night city")]
    [InlineData("course_06", "harbour")]
    [InlineData("course_07", "carnival")]
    [InlineData("course_10", "snow pass")]
    [InlineData("course_14", "park")]
    public void ScenerySitsOffTheRoadAndEveryPropGetsABody(string course, string setting)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 1, RethrowHookErrors = true });
        var load = host.Runtime.Scenes.LoadAsync(course, holdActivation: false);
        Assert.True(host.RunUntil(() => load.IsDone, 5));
        var track = Objects.Find("Track")!.GetComponent<TrackBase>()!;
        // The palette comes from the test row, not from the course's own file, so the row must be
        // kept in step with it by hand.
        var root = CourseDressing.Build(track, CoursePalette.For(setting), 7);

        var parts = root.GetComponentsInChildren<MeshDisplay>();
        Assert.All(parts, d => Assert.True(d.Mesh!.Vertices.Length <= MeshBuilder.MaxVertices));
        // The road's outer edge lies under half a lane spacing plus kerb and border beyond each lane.
        float roadReach = track.m_SideTrackOffset * 0.42f + LaneRibbon.KerbWidth + LaneRibbon.BorderWidth;
        var scenery = parts.Where(d => d.SceneObject.Name.StartsWith("Scenery", StringComparison.Ordinal)).SelectMany(d => d.Mesh!.Vertices).ToList();
        Assert.NotEmpty(scenery);
        // One vertex in seven is measured, as each measurement is made against both lanes.
        foreach (var v in scenery.Where((_, i) => i % 7 == 0))
        {
            // Taking the nearer lane means a vertex has to be clear of both.
            float clear = MathF.Min(CourseDressing.DistanceToLane(v, track.m_LineList), CourseDressing.DistanceToLane(v, track.m_LineList2));
            Assert.True(clear > roadReach, $"scenery vertex {v} is {clear:0.0} from a lane, on the road");
        }
        Assert.Contains(parts, d => d.SceneObject.Name.StartsWith("KerbRed", StringComparison.Ordinal));

        var props = Objects.Find("Props")!.Transform.Children.Select(c => c.SceneObject).ToList();
        Assert.NotEmpty(props);
        Assert.All(props, p => Assert.NotNull(p.GetComponent<MeshDisplay>()?.Mesh));
    }
}
