/*
 * Checks the rail geometry on a small rectangle whose distances can be worked out by hand, and on
 * an irregular random loop. The distance table built from a lane's points feeds the lookups, which
 * turn a distance into a segment or a position and a position back into a distance. The fast
 * lookup is held against a linear scan that serves as the reference. The remaining tests cover
 * path thinning, spline and Bezier sampling, and the sideways shift that makes a second lane.
 * Lanes count as closed loops here, so the last point joins the first.
 */
using System.Numerics;
using Ghostlane.Protocol.Rails;
using Ghostlane.Tracks;

namespace Ghostlane.Tests.Tracks;

public class RailMathTests
{
    // A 40 × 20 rectangle walked counter-clockwise seen from above: 120 units around.
    private static readonly Vector3[] Rect = [new(0, 0, 0), new(0, 0, 40), new(20, 0, 40), new(20, 0, 0)];

    /// <summary>
    /// Built anew on each access, so no test can see a table changed by another.
    /// </summary>
    private static float[] RectD => RailMath.BuildDistances(Rect);

    [Fact]
    public void Distances_end_each_segment_and_close_the_loop()
    {
        // Entry i is the distance at the end of segment i, not at its start: sides of 40, 20, 40
        // and 20 add up to 40, 60, 100 and 120. The last entry includes the closing side and is
        // therefore the loop's length, which the other tests read as RectD[^1].
        Assert.Equal(new[] { 40f, 60f, 100f, 120f }, RectD);
    }

    [Theory]
    // fraction of the loop, expected fraction it must coincide with
    [InlineData(-0.25, 0.75)]
    [InlineData(1.0, 0.0)]
    [InlineData(3.5, 0.5)]
    [InlineData(-2.25, 0.75)]
    [InlineData(0.999, 0.999)]
    public void Distance_wraps_into_one_loop(double lapFraction, double sameAs)
    {
        float total = RectD[^1];
        // A fraction of -0.25 gives -30, which wraps to 90: 30 units into the third side, at (20,
        // 0, 10). The comparison allows a small error because wrapping is done in floats.
        var a = RailMath.PositionAt((float)(lapFraction * total), RectD, Rect);
        var b = RailMath.PositionAt((float)(sameAs * total), RectD, Rect);
        Assert.True(Vector3.Distance(a, b) < 1e-4f, $"{a} vs {b}");
    }

    [Theory]
    [InlineData(40f, 1)]   // D[0]: start of segment 1, point L[1]
    [InlineData(60f, 2)]
    [InlineData(100f, 3)]
    [InlineData(120f, 0)]  // the whole loop: back at L[0]
    [InlineData(0f, 0)]
    public void Boundary_distance_is_the_start_of_the_next_segment(float d, int point)
    {
        // A distance equal to an entry of the table belongs to the segment that starts there, so
        // 40 gives segment 1 at its first point and not the end of segment 0.
        Assert.Equal(Rect[point], RailMath.PositionAt(d, RectD, Rect));
        Assert.Equal(Rect[point], RailMath.PositionAtLinear(d, RectD, Rect));
        // The segment search takes a distance already inside the loop, so 120 is reduced to 0
        // here, while the position lookups above wrap it themselves.
        int seg = RailMath.FindSegmentLinear(d % 120f, RectD);
        Assert.Equal(point, seg);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Binary_search_picks_the_linear_scans_segment_on_random_distances(int seed)
    {
        var rng = new Random(seed);
        // An irregular loop with repeated points (zero-length segments) and long straights.
        var pts = new List<Vector3>();
        for (int i = 0; i < 500; i++)
        {
            float a = i / 500f * MathF.Tau;
            var p = new Vector3(MathF.Cos(a) * (80 + rng.Next(30)), 0, MathF.Sin(a) * 50);
            pts.Add(p);
            // About one point in ten is doubled, which puts two equal entries in the distance
            // table. Both searches must then settle on the same one of the two segments.
            if (rng.Next(10) == 0) pts.Add(p);
        }
        var line = pts.ToArray();
        var dist = RailMath.BuildDistances(line);
        float total = dist[^1];
        for (int k = 0; k < 20000; k++)
        {
            // Spans from three laps behind the start to seven laps ahead, so negative and multiple
            // wraps are both covered.
            float d = (float)(rng.NextDouble() * 10 - 3) * total;
            if (k % 50 == 0) d = dist[rng.Next(dist.Length)]; // exact boundaries too
            float b = RailMath.WrapDistance(d, total);
            // The segment searches get the wrapped distance, the position lookups below the raw
            // one. Both pairs are compared exactly, since the same segment and the same arithmetic
            // leave no room for rounding differences.
            Assert.Equal(RailMath.FindSegmentLinear(b, dist), RailMath.FindSegment(b, dist));
            Assert.Equal(RailMath.PositionAtLinear(d, dist, line), RailMath.PositionAt(d, dist, line));
        }
    }

    [Theory]
    // points along x, expected kept x values
    [InlineData(new float[] { 0, 1, 2 }, new float[] { 0, 2 })]
    [InlineData(new float[] { 0, 1, 2, 3 }, new float[] { 0, 3 })]
    [InlineData(new float[] { 0, 1 }, new float[] { 0, 1 })]
    [InlineData(new float[] { 0, 5, 2 }, new float[] { 0, 2 })]       // overshoot: same direction from the predecessor
    [InlineData(new float[] { 0, 2, -1 }, new float[] { 0, 2, -1 })]  // successor behind the predecessor: a turn-back
    public void Collinear_interior_points_are_dropped(float[] xs, float[] kept)
    {
        var input = xs.Select(x => new Vector3(x, 0, 0)).ToArray();
        var copy = (Vector3[])input.Clone();
        // A point is dropped when it and its successor lie in the same direction from its
        // predecessor. For 0, 5, 2 both 5 and 2 lie towards +x from 0, so 5 goes; for 0, 2, -1 the
        // directions are opposite, so 2 stays.
        var result = RailMath.OptimizePath(input);
        Assert.Equal(kept, result.Select(p => p.X).ToArray());
        // Callers keep their own array: thinning must not write to the input.
        Assert.Equal(copy, input);
    }

    [Fact]
    public void Corner_between_straights_is_kept_and_straights_thinned()
    {
        var input = new Vector3[] { new(0, 0, 0), new(0, 0, 1), new(0, 0, 2), new(1, 0, 2), new(2, 0, 2) };
        var result = RailMath.OptimizePath(input);
        Assert.Equal(new Vector3[] { new(0, 0, 0), new(0, 0, 2), new(2, 0, 2) }, result);
    }

    [Fact]
    public void Two_point_lane_is_twice_the_gap_long()
    {
        var line = new Vector3[] { new(0, 0, 0), new(0, 0, 7) };
        // Both points survive the thinning, and the closing segment counts too: 7 out and 7 back
        // make 14.
        Assert.Equal(14f, RailMath.BuildDistances(RailMath.OptimizePath(line))[^1]);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void CatmullRom_hits_the_span_ends_exactly(float t)
    {
        var p1 = new Vector3(-3.3f, 1.7f, 0.1f);
        var p2 = new Vector3(0.3f, 0.7f, 9.9f);
        var p3 = new Vector3(17.1f, -2.2f, 13.3f);
        var p4 = new Vector3(20.9f, 4.4f, -1.2f);
        // Compared without a tolerance on purpose: the coordinates are not exact in binary, so a
        // blend that rounds at the ends would show up here.
        Assert.Equal(t == 0f ? p2 : p3, RailMath.CatmullRom(p1, p2, p3, p4, t));
    }

    [Fact]
    public void CatmullRom_midpoint_sits_five_percent_towards_the_chord()
    {
        var p1 = new Vector3(0, 0, 0);
        var p2 = new Vector3(10, 0, 0);
        var p3 = new Vector3(10, 0, 10);
        var p4 = new Vector3(0, 0, 10);
        // The usual Catmull-Rom weights at t = 0.5, with t² = 0.25 and t³ = 0.125. Each outer
        // point weighs -0.0625 and each inner one 0.5625, which gives x = 11.25 against 10 on the
        // chord; the five percent pull brings it to 11.1875.
        var spline = 0.5f * ((2 * 0.25f - 0.125f - 0.5f) * p1 + (3 * 0.125f - 5 * 0.25f + 2) * p2 + (4 * 0.25f - 3 * 0.125f + 0.5f) * p3 + (0.125f - 0.25f) * p4);
        var chord = (p2 + p3) / 2;
        var expected = spline + (chord - spline) * 0.05f;
        Assert.True(Vector3.Distance(expected, RailMath.CatmullRom(p1, p2, p3, p4, 0.5f)) < 1e-5f);
    }

    [Fact]
    public void Four_points_at_segment_60_give_240_samples_starting_on_the_points()
    {
        var pts = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 50), new Vector3(30, 0, 80), new Vector3(40, 0, -10) };
        var s = RailMath.SampleCatmullRom(pts, 60);
        // Four points make four spans, the closing one included, at 60 samples each.
        Assert.Equal(240, s.Length);
        for (int i = 0; i < 4; i++) Assert.Equal(pts[i], s[i * 60]);
        // Samples run on towards the next point and never repeat one.
        Assert.True(Vector3.Distance(s[59], pts[1]) < Vector3.Distance(s[1], pts[1]));
    }

    [Fact]
    public void Bezier_span_has_both_ends_and_samples_chain_without_repeats()
    {
        // The end point is the third vector and its control point the fourth. Four steps give five
        // samples, because a single span includes both ends.
        var span = RailMath.Bezier(4, new Vector3(0, 0, 0), new Vector3(0, 0, 5), new Vector3(10, 0, 10), new Vector3(5, 0, 10));
        Assert.Equal(5, span.Length);
        Assert.Equal(new Vector3(0, 0, 0), span[0]);
        Assert.Equal(new Vector3(10, 0, 10), span[4]);
        // Midpoint of a symmetric cubic: (p1 + 3c1 + 3c2 + p2) / 8.
        Assert.True(Vector3.Distance(new Vector3(3.125f, 0, 6.875f), span[2]) < 1e-5f);

        var anchors = new[] { new Point(new(0, 0, 0), Vector3.UnitZ, 2, 2), new Point(new(0, 0, 20), Vector3.UnitX, 3, 3), new Point(new(20, 0, 20), -Vector3.UnitZ, 1, 1) };
        var s = BezierTrack.SampleBezier(anchors, 10);
        // Chained spans leave out their end sample, since the next span starts on it: three
        // anchors, closing span included, give 3 × 10 samples, and anchor i sits at index 10 × i.
        Assert.Equal(30, s.Length);
        Assert.Equal(anchors[1].p, s[10]);
        Assert.Equal(anchors[2].p, s[20]);
    }

    [Theory]
    // a point and the lane distance expected for it on the rectangle
    [InlineData(-5f, 0f, 10f, 10f)]   // beside the first side
    [InlineData(10f, 0f, 45f, 50f)]   // beyond the far side
    [InlineData(25f, 0f, 20f, 80f)]   // beyond the third side
    [InlineData(10f, 0f, 20f, 20f)]   // centre: equidistant to sides 0 and 2, the earlier wins
    public void Nearest_point_gives_its_lane_distance(float x, float y, float z, float expected)
    {
        // The result is the distance at the start of the nearest side plus the way along it: (10,
        // 0, 45) is nearest to the second side, 10 units in, so 40 + 10 = 50.
        Assert.Equal(expected, RailMath.NearestDistance(new Vector3(x, y, z), Rect, RectD), 3);
    }

    [Fact]
    public void Segment_helpers_agree_on_the_nearest_point()
    {
        var p0 = new Vector3(0, 0, 0);
        var p1 = new Vector3(10, 0, 0);
        // One position beside the segment, one before its start and one past its end.
        foreach (var pos in new[] { new Vector3(3, 4, 0), new Vector3(-5, 0, 1), new Vector3(20, 0, 0) })
        {
            // The two helpers order their arguments differently: the position comes last here and
            // first in the call below.
            float t = RailMath.DistancePointToLineSegment(p0, p1, pos, out float dist);
            float t2 = RailMath.PositionPointToLineSegment(pos, p0, p1, out var on);
            Assert.Equal(t, t2, 5);
            Assert.Equal(Vector3.Distance(on, pos), dist, 4);
        }
        Assert.Equal(0.3f, RailMath.DistancePointToLineSegment(p0, p1, new Vector3(3, 4, 0), out float d), 5);
        Assert.Equal(4f, d, 5);
    }

    [Fact]
    public void Lane_one_lies_right_of_the_direction_of_travel()
    {
        var raw = new Vector3[] { new(0, 0, 0), new(0, 0, 10), new(0, 0, 20) };
        // Travel is along +z with y up, so a shift to the right is towards +x.
        var side = RailMath.SideLane(raw, Vector3.UnitY, 5f);
        Assert.Equal(new Vector3(5, 0, 0), side[0]);
        Assert.Equal(new Vector3(5, 0, 10), side[1]);
        // The last point's segment closes the loop backwards, so it moves to the other side.
        Assert.Equal(new Vector3(-5, 0, 20), side[2]);
    }
}
