/*
 * Checks the track components on scene objects, above all which coordinates they take, store and
 * return. The sampled track keeps its two lanes in world positions, the Bezier track samples in
 * its object's local frame, and the plain path stores local points but takes and returns world
 * ones. Objects are therefore moved or scaled in several tests, so that a missing conversion
 * changes the result. Each test creates a headless host before its scene objects and keeps it
 * until the end.
 */
using System.Numerics;
using Ghostlane.Platform;
using Ghostlane.Tests.Race;
using Ghostlane.Tracks;

namespace Ghostlane.Tests.Tracks;

public class TrackComponentTests
{
    [Fact]
    public void Track_samples_on_creation_in_world_positions()
    {
        using var host = new HeadlessHost();
        var pts = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 50), new Vector3(30, 0, 80), new Vector3(40, 0, -10) };
        var offset = new Vector3(100, 2, -40);
        // No update call follows: the lanes and their distance tables must be filled by the time
        // the track is handed over.
        var track = RaceFixture.MakeTrack(pts, 60, offset);
        // Lane 0 starts on point 0, moved by the placement; every lane point is a world position.
        Assert.Equal(pts[0] + offset, track.m_LineList[0]);
        Assert.Contains(pts[1] + offset, track.m_LineList);
        // Lookups pair the two arrays by index, so each lane needs as many distances as points.
        Assert.Equal(track.m_LineList.Length, track.m_DistanceList.Length);
        Assert.Equal(track.m_LineList2.Length, track.m_DistanceList2.Length);
    }

    [Theory]
    [InlineData(0, 13.5f)]
    [InlineData(1, 77.25f)]
    [InlineData(0, 150f)]
    public void Distance_and_point_lookups_agree_at_the_identity_placement(int lane, float d)
    {
        using var host = new HeadlessHost();
        var track = RaceFixture.MakeTrack(RaceFixture.Circle(40));
        // The two overloads are inverses: a distance gives a point, and a point gives the distance
        // of the nearest place on the lane.
        var p = track.GetPosition(d, lane);
        Assert.Equal(d, track.GetPosition(p, lane), 2);
        // Slightly off the lane still maps to the same distance.
        Assert.Equal(d, track.GetPosition(p + Vector3.UnitY * 0.5f, lane), 2);
    }

    [Theory]
    [InlineData(true, 1)]   // clockwise seen from above: lane 1 (to the right) is inside
    [InlineData(false, 0)]  // counter-clockwise: lane 0 is inside
    public void Lane_on_the_inside_of_a_loop_is_the_shorter(bool clockwise, int shorter)
    {
        using var host = new HeadlessHost();
        var pts = RaceFixture.Circle(40);
        // The circle comes clockwise. Reversing its points turns the direction of travel round and
        // so swaps which lane is inside.
        if (!clockwise) Array.Reverse(pts);
        var track = RaceFixture.MakeTrack(pts);
        float l0 = track.TrackDistance(0), l1 = track.TrackDistance(1);
        // Needed before the next check, which would count a tie as lane 0 being shorter.
        Assert.NotEqual(l0, l1);
        Assert.Equal(shorter, l1 < l0 ? 1 : 0);
        // Offset by 5 on a circle changes the length by about 2π·5.
        Assert.InRange(MathF.Abs(l0 - l1), 28f, 35f);
        // Any lane other than 0 is lane 1.
        Assert.Equal(l1, track.TrackDistance(7));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Bezier_insert_into_few_anchors_gets_default_handles(int existing)
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("B");
        var b = o.AddComponent<BezierTrack>();
        // The direction and the lengths of 7 differ from the defaults, so values copied from a
        // neighbour would be noticed.
        for (int i = 0; i < existing; i++) b.m_Points.Add(new Point(new Vector3(i * 10, 0, 0), Vector3.UnitZ, 7, 7));
        // An index equal to the count appends. Even with two anchors there is none after the new
        // one, so no direction can be taken from both sides.
        b.InsertPoints(existing, new Vector3(3, 0, 9));
        var p = b.GetPoints()[existing];
        Assert.Equal(new Vector3(3, 0, 9), p.p);
        Assert.Equal(Vector3.UnitX, p.c);
        Assert.Equal(1f, p.d1);
        Assert.Equal(1f, p.d2);
    }

    [Fact]
    public void Bezier_insert_between_neighbours_takes_their_direction_and_quarter_distances()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("B");
        // The offset tells world from local: insertion takes a world position, and (8, 0, 106)
        // must be stored as (8, 0, 6).
        o.Transform.Position = new Vector3(0, 0, 100);
        var b = o.AddComponent<BezierTrack>();
        b.m_Points.Add(new Point(new Vector3(0, 0, 0), Vector3.UnitZ, 1, 1));
        b.m_Points.Add(new Point(new Vector3(20, 0, 0), Vector3.UnitZ, 1, 1));
        b.m_Points.Add(new Point(new Vector3(20, 0, 20), Vector3.UnitZ, 1, 1));
        // Before index 1: preceded by anchor 0, followed by the old anchor 1. World position is local + (0,0,100).
        b.InsertPoints(1, new Vector3(8, 0, 106));
        var p = b.GetPoints()[1];
        Assert.Equal(new Vector3(8, 0, 6), p.p);
        // The direction runs from the previous anchor to the next, (0, 0, 0) to (20, 0, 0),
        // whatever the position of the new one and the directions of its neighbours.
        Assert.Equal(Vector3.UnitX, p.c);
        Assert.Equal(0.25f * 10f, p.d1, 4);                               // |prev − p| = |(8,0,6)| = 10
        // The gap to the next anchor is (12, 0, -6), about 13.42 long, so the quarter is about
        // 3.35.
        Assert.Equal(0.25f * Vector3.Distance(new(20, 0, 0), p.p), p.d2, 4);
        Assert.Equal(4, b.GetPointsCount());
    }

    [Fact]
    public void Moving_the_rear_handle_ahead_of_the_anchor_reverses_the_tangent()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("B");
        var b = o.AddComponent<BezierTrack>();
        b.m_Points.Add(new Point(new Vector3(0, 0, 0), Vector3.UnitZ, 2, 2));
        // The second argument picks what moves: 0 the front handle, 1 the rear one, 2 the anchor.
        // The tangent points from the rear handle to the anchor, so a handle at z = 3 turns it to
        // -z.
        b.UpdatePoint(0, 1, new Vector3(0, 0, 3));
        Assert.Equal(-Vector3.UnitZ, b.m_Points[0].c);
        Assert.Equal(3f, b.m_Points[0].d2);
        // Only the moved handle's length changes; the other keeps its 2 but swings round with the
        // shared tangent.
        Assert.Equal(2f, b.m_Points[0].d1);
        // The front handle sets the tangent directly: (4, 0, 0) gives +x and a length of 4.
        b.UpdatePoint(0, 0, new Vector3(4, 0, 0));
        Assert.Equal(Vector3.UnitX, b.m_Points[0].c);
        Assert.Equal(4f, b.m_Points[0].d1);
        // Moving the anchor leaves the tangent alone, so both handles travel with it.
        b.UpdatePoint(0, 2, new Vector3(1, 1, 1));
        Assert.Equal(new Vector3(1, 1, 1), b.m_Points[0].p);
        Assert.Equal(Vector3.UnitX, b.m_Points[0].c);
    }

    [Fact]
    public void Bezier_track_samples_in_its_local_frame()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("B");
        o.Transform.Position = new Vector3(50, 0, 0);
        var b = o.AddComponent<BezierTrack>();
        b.m_Points.Add(new Point(new Vector3(0, 0, 0), Vector3.UnitZ, 5, 5));
        b.m_Points.Add(new Point(new Vector3(0, 0, 30), Vector3.UnitX, 5, 5));
        b.m_Points.Add(new Point(new Vector3(30, 0, 15), -Vector3.UnitZ, 5, 5));
        b.UpdatePath(10);
        // The first sample is the anchor as stored, without the object's offset of 50. Code that
        // needs world positions has to convert them.
        Assert.Equal(Vector3.Zero, b.m_LineList[0]);
        Assert.Contains(new Vector3(0, 0, 30), b.m_LineList);
    }

    [Fact]
    public void TrackPath_stores_local_points_and_gives_world_ones()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("P");
        o.Transform.Position = new Vector3(10, 0, 0);
        // With the offset of 10 and a scale of 2, local x is (world x - 10) / 2, so a world x of
        // 14 is stored as 2 and a world z of 8 as 4.
        o.Transform.LocalScale = new Vector3(2, 2, 2);
        var path = o.AddComponent<TrackPath>();
        path.InsertPoints(0, new Vector3(14, 0, 0));
        // Inserting at 0 again pushes the earlier point back, so the list ends up in reverse order
        // of the calls.
        path.InsertPoints(0, new Vector3(10, 0, 8));
        Assert.Equal(new[] { new Vector3(0, 0, 4), new Vector3(2, 0, 0) }, path.m_Points);
        path.UpdatePoints(1, new Vector3(12, 2, 0));
        Assert.Equal(new Vector3(1, 1, 0), path.m_Points[1]);
        // The way back applies scale and offset again: local (1, 1, 0) returns as (12, 2, 0).
        Assert.Equal(new[] { new Vector3(10, 0, 8), new Vector3(12, 2, 0) }, path.GetPoints());
        path.RemovePoints(0);
        Assert.Equal(1, path.GetPointsCount());
    }
}
