using System.Numerics;
using Ghostlane.Tracks;

namespace Ghostlane.Tests.Tracks;

public class RailLineTests
{
    /// <summary>A closed stadium lap: two straights of <paramref name="straight"/> joined by half circles of <paramref name="radius"/>, a point every <paramref name="step"/>, climbing by <paramref name="climb"/> over the lap.</summary>
    private static Vector3[] Stadium(float straight, float radius, float step, float climb = 0f)
    {
        float bend = MathF.PI * radius;
        float total = 2 * straight + 2 * bend;
        int n = (int)MathF.Ceiling(total / step);
        var points = new Vector3[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float s = total * i / n % total;
            Vector3 p;
            if (s < straight) p = new Vector3(radius, 0, s);
            else if (s < straight + bend) { float a = (s - straight) / radius; p = new Vector3(radius * MathF.Cos(a), 0, straight + radius * MathF.Sin(a)); }
            else if (s < 2 * straight + bend) p = new Vector3(-radius, 0, straight - (s - straight - bend));
            else { float a = (s - 2 * straight - bend) / radius; p = new Vector3(-radius * MathF.Cos(a), 0, -radius * MathF.Sin(a)); }
            // A gentle hill along the lap: height follows a sine, so no run is straight in height either.
            p.Y = climb * MathF.Sin(2 * MathF.PI * i / n);
            points[i] = p;
        }
        return points;
    }

    private static float DistanceToPolyline(Vector3 q, Vector3[] line)
    {
        float best = float.MaxValue;
        for (int i = 0; i + 1 < line.Length; i++)
        {
            var d = line[i + 1] - line[i];
            var t = d.LengthSquared() > 0 ? Math.Clamp(Vector3.Dot(q - line[i], d) / d.LengthSquared(), 0f, 1f) : 0f;
            best = MathF.Min(best, Vector3.Distance(q, line[i] + d * t));
        }
        return best;
    }

    [Theory]
    [InlineData(120f, 15f, 1f, 0f)]   // long straights, tight bends
    [InlineData(40f, 60f, 1.5f, 0f)]  // short straights, wide bends
    [InlineData(200f, 25f, 1f, 2f)]   // straights on a hill
    [InlineData(0f, 30f, 1f, 0f)]     // a plain circle: nothing is straight
    public void The_simplified_rail_stays_on_the_original_line_and_keeps_its_ends(float straight, float radius, float step, float climb)
    {
        var points = Stadium(straight, radius, step, climb);
        var kept = RailLine.Simplify(points, RailLine.Tolerance, RailLine.MaxSpan);

        Assert.Equal(points[0], kept[0]);
        Assert.Equal(points[^1], kept[^1]);
        // Every dropped point lies within the tolerance of the line that replaced it, and the kept ones are the originals in order.
        Assert.All(points, p => Assert.True(DistanceToPolyline(p, kept) <= RailLine.Tolerance * 1.01f, $"{p} is {DistanceToPolyline(p, kept)} off"));
        int from = 0;
        foreach (var k in kept)
        {
            from = Array.IndexOf(points, k, from);
            Assert.True(from >= 0, $"{k} is not one of the original points, in order");
        }
        // No ring is further from the next than the longest run allows (or than the original spacing, where that is longer).
        for (int i = 0; i + 1 < kept.Length; i++)
            Assert.True(Vector3.Distance(kept[i], kept[i + 1]) <= MathF.Max(RailLine.MaxSpan, step * 1.01f) + 1e-3f);
    }

    [Fact]
    public void Straights_lose_their_inner_rings_and_bends_keep_every_point()
    {
        float straight = 120f, radius = 15f;
        var points = Stadium(straight, radius, 1f);
        var kept = RailLine.Simplify(points, RailLine.Tolerance, RailLine.MaxSpan);
        int OnStraights(IEnumerable<Vector3> ps) => ps.Count(p => MathF.Abs(MathF.Abs(p.X) - radius) < 1e-4f && p.Z > 0.5f && p.Z < straight - 0.5f);
        int OnBends(IEnumerable<Vector3> ps) => ps.Count(p => p.Z > straight + 0.5f || p.Z < -0.5f);

        // 2 × 120 m of straight at a point a metre: about one ring in eight stays.
        Assert.InRange(OnStraights(kept), 2 * (int)(straight / RailLine.MaxSpan) - 2, 2 * (int)(straight / RailLine.MaxSpan) + 2);
        Assert.Equal(OnBends(points), OnBends(kept));
        Assert.True(kept.Length < points.Length * 0.4f, $"{kept.Length} of {points.Length} kept");
    }

    [Fact]
    public void Short_and_degenerate_lines_are_left_as_they_are()
    {
        Vector3[] two = [Vector3.Zero, Vector3.UnitZ];
        Assert.Same(two, RailLine.Simplify(two, RailLine.Tolerance, RailLine.MaxSpan));
        // Repeated points (a lane that stalls) keep the ends and make no NaN.
        Vector3[] still = [Vector3.Zero, Vector3.Zero, Vector3.Zero, new(0, 0, 1)];
        var kept = RailLine.Simplify(still, RailLine.Tolerance, RailLine.MaxSpan);
        Assert.Equal(Vector3.Zero, kept[0]);
        Assert.Equal(new Vector3(0, 0, 1), kept[^1]);
        Assert.All(kept, p => Assert.False(float.IsNaN(p.X) || float.IsNaN(p.Y) || float.IsNaN(p.Z)));
    }
}
