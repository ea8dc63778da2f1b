/*
 * Feeds synthetic closed loops to the ribbon builder and checks the meshes it returns by vertex
 * count, winding and distance from the lanes. Loops are plain point arrays whose last point joins
 * back to the first, so the first point is not repeated. The second lane is made by pushing each
 * point of the first sideways, which gives both lanes the same number of points.
 */
using System.Numerics;
using Ghostlane.Platform;
using Ghostlane.Tracks;

namespace Ghostlane.Tests.View;

public class LaneRibbonTests
{
    /// <summary>A closed stadium loop: two straights of <paramref name="straight"/> joined by half circles of <paramref name="radius"/>, sampled every ~1 unit on the curves.</summary>
    internal static Vector3[] Stadium(float straight, float radius, int curveSteps = 40)
    {
        var pts = new List<Vector3>();
        pts.Add(new Vector3(0, 0, 0));
        pts.Add(new Vector3(0, 0, straight));
        // The arc's two ends are the straights' corners, added outside the loop, so i skips 0 and
        // curveSteps to avoid duplicate points. The whole loop has 2 * curveSteps + 2 points, 82
        // by default.
        for (int i = 1; i < curveSteps; i++)
        {
            float a = MathF.PI * i / curveSteps;
            pts.Add(new Vector3(radius - radius * MathF.Cos(a), 0, straight + radius * MathF.Sin(a)));
        }
        pts.Add(new Vector3(2 * radius, 0, straight));
        pts.Add(new Vector3(2 * radius, 0, 0));
        for (int i = 1; i < curveSteps; i++)
        {
            float a = MathF.PI * i / curveSteps;
            // Halfway round, at a = π/2, this gives (radius, 0, -radius), the loop's lowest point.
            // At a = π it would reach the origin, which is already the first point.
            pts.Add(new Vector3(radius + radius * MathF.Cos(a), 0, -radius * MathF.Sin(a)));
        }
        return pts.ToArray();
    }

    private static Vector3[] Offset(Vector3[] lane, float by)
    {
        var sides = LaneRibbon.Sides(lane);
        // Normalizing makes the shift exactly the given distance whatever length the side vectors
        // have; a negative distance moves to the other side.
        return lane.Select((p, i) => p + Vector3.Normalize(sides[i]) * by).ToArray();
    }

    [Theory]
    [InlineData(8, 1)]
    [InlineData(400, 1)]
    [InlineData(400, 3)]
    [InlineData(4000, 2)]
    public void AStripIsSplitBeforeAnyPartPassesTheVertexLimit(int points, int quadsPerPart)
    {
        var loop = Enumerable.Range(0, points).Select(i => new Vector3(MathF.Cos(i * 2 * MathF.PI / points) * 300, 0, MathF.Sin(i * 2 * MathF.PI / points) * 300)).ToArray();
        int limit = quadsPerPart * 4;
        // A limit of 4 vertices holds one quad per part, the tightest split that can still hold a
        // whole quad.
        var b = new MeshBuilder("Strip", limit);
        LaneRibbon.Strip(b, loop, -1, 1, 0);
        var meshes = b.ToMeshes();
        Assert.All(meshes, m => Assert.True(m.Vertices.Length <= limit, $"{m.Name} has {m.Vertices.Length} vertices"));
        // Every point starts one quad, the last one closing the loop, and quads share no vertices:
        // 400 points give 1600 vertices and 2400 indices.
        Assert.Equal(points * 4, meshes.Sum(m => m.Vertices.Length));
        Assert.Equal(points * 6, meshes.Sum(m => m.Triangles.Length));
        Assert.All(meshes, m => Assert.All(m.Triangles, t => Assert.InRange(t, 0, m.Vertices.Length - 1)));
        // Division rounded up: 400 quads at 3 per part give 402 / 3 = 134 parts, the last holding
        // a single quad.
        Assert.Equal((points + quadsPerPart - 1) / quadsPerPart, meshes.Count);
    }

    [Fact]
    public void ALongLoopAtTheRealLimitKeepsEveryPartDrawable()
    {
        // This loop has 8002 points. At four vertices per point for a strip, four rails come to
        // about 128,000 vertices.
        var loop = Stadium(40000, 30, 4000);
        var s = LaneRibbon.Build(loop, Offset(loop, 5), 5);
        var parts = s.Road.Concat(s.Rail).Concat(s.Slot).Concat(s.KerbRed).Concat(s.KerbWhite).Concat(s.Border).ToList();
        Assert.True(s.Rail.Count > 1, "four rails of 8000 points need more than one part");
        Assert.All(parts, m => Assert.True(m.Vertices.Length <= MeshBuilder.MaxVertices));
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(-5f)]
    [InlineData(3.5f)]
    public void TheRoadCoversBothLanesAndFacesUp(float side)
    {
        var lane0 = Stadium(60, 20);
        var lane1 = Offset(lane0, side);
        var s = LaneRibbon.Build(lane0, lane1, side);
        // The road's reach beyond a lane scales with the spacing: 2.1 for 5 and 1.47 for 3.5. The
        // sign only tells the side, so it is dropped.
        float half = MathF.Abs(side) * 0.42f;
        foreach (var m in s.Road)
        {
            // The copy leaves out the stored normals, so those checked below come from the
            // triangle winding alone.
            var copy = new Mesh { Vertices = m.Vertices, Triangles = m.Triangles };
            copy.RecalculateNormals();
            // Clockwise fronts: the normals from the winding must point up, or the road is culled from above.
            Assert.All(copy.Normals, n => Assert.True(n.Y > 0.99f, $"road normal {n}"));
            foreach (var v in m.Vertices)
            {
                float d0 = CourseDressing.DistanceToLane(v, lane0);
                float d1 = CourseDressing.DistanceToLane(v, lane1);
                // A vertex passes if it is near either lane or lies between them, within one
                // spacing of both. For a spacing of 5 that means 2.15 from one lane, or 5.05 from
                // each; the 0.05 allows for sampled curves.
                Assert.True(MathF.Min(d0, d1) <= half + 0.05f || (d0 <= MathF.Abs(side) + 0.05f && d1 <= MathF.Abs(side) + 0.05f),
                    $"road vertex {v} is {d0:0.00} from lane 0 and {d1:0.00} from lane 1");
            }
        }
        // Both slots lie on their lanes.
        Assert.All(s.Slot.SelectMany(m => m.Vertices), v =>
            Assert.True(MathF.Min(CourseDressing.DistanceToLane(v, lane0), CourseDressing.DistanceToLane(v, lane1)) <= LaneRibbon.SlotWidth, $"slot vertex {v}"));
    }

    /// <summary>
    /// The radii bracket the curvature at which kerbs begin: 1/20 and 1/8 must have them, 1/400
    /// must not.
    /// </summary>
    [Theory]
    [InlineData(20f, true)]
    [InlineData(8f, true)]
    [InlineData(400f, false)]
    public void KerbsLineTheCurvesOnlyInAlternatingColours(float radius, bool kerbs)
    {
        var lane0 = Stadium(60, radius, 60);
        var s = LaneRibbon.Build(lane0, Offset(lane0, 5), 5);
        var red = s.KerbRed.SelectMany(m => m.Vertices).ToList();
        var white = s.KerbWhite.SelectMany(m => m.Vertices).ToList();
        Assert.Equal(kerbs, red.Count > 0);
        Assert.Equal(kerbs, white.Count > 0);
        // Without kerbs both lists are empty and the ratio below would be 0 / 0.
        if (!kerbs) return;
        // On the straights (0 < z < 60, away from the ends) there is no kerb.
        Assert.DoesNotContain(red.Concat(white), v => v.Z > 10 && v.Z < 50);
        // Stripes alternate: about as many red as white blocks.
        Assert.InRange(red.Count / (double)white.Count, 0.7, 1.4);
    }

    [Fact]
    public void CurvatureIsTheTurnPerUnitLength()
    {
        // Points one degree apart on a radius of 50 turn 0.01745 radians over about 0.873 units,
        // which is 0.02 or 1/50.
        var circle = Enumerable.Range(0, 360).Select(i => new Vector3(MathF.Cos(i * MathF.PI / 180) * 50, 0, MathF.Sin(i * MathF.PI / 180) * 50)).ToArray();
        var k = LaneRibbon.Curvature(circle);
        Assert.All(k, v => Assert.Equal(1f / 50f, MathF.Abs(v), 3));
        Assert.True(k.All(v => v > 0) || k.All(v => v < 0), "a circle turns one way all round");
    }
}
