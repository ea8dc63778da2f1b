using System.Numerics;
using Ghostlane.Platform;

namespace Ghostlane.Tracks;

/// <summary>
/// Builds the road of a two-lane course from its lane polylines: the dark ribbon under both lanes, a border strip,
/// red and white kerbs on the curves' edges, and per lane a slot between two metal rails.
/// </summary>
public static class LaneRibbon
{
    // Heights above the ground, far enough apart that the layers never fight for the same pixels.
    public const float BorderHeight = 0.02f;
    public const float RoadHeight = 0.04f;
    public const float KerbHeight = 0.06f;
    public const float RailHeight = 0.07f;
    public const float SlotHeight = 0.08f;

    public const float SlotWidth = 0.2f;
    public const float RailWidth = 0.12f;
    public const float RailGap = 0.32f;
    public const float KerbWidth = 0.9f;
    public const float BorderWidth = 2.2f;
    public const float KerbStripe = 1.4f;

    /// <summary>Turn per unit length (radians) above which a stretch of lane counts as a curve and gets kerbs.</summary>
    public const float KerbCurvature = 0.012f;

    /// <summary>The road's surfaces, each a list of meshes (split at the vertex limit).</summary>
    public sealed class Surfaces
    {
        public List<Mesh> Road = new();
        public List<Mesh> Border = new();
        public List<Mesh> KerbRed = new();
        public List<Mesh> KerbWhite = new();
        public List<Mesh> Slot = new();
        public List<Mesh> Rail = new();
    }

    /// <summary>
    /// The road for lane 0 <paramref name="lane0"/> and lane 1 <paramref name="lane1"/>, lane 1 lying
    /// <paramref name="sideOffset"/> to the side of lane 0 (negative: to the other side).
    /// </summary>
    public static Surfaces Build(Vector3[] lane0, Vector3[] lane1, float sideOffset, int vertexLimit = MeshBuilder.MaxVertices)
    {
        var s = new Surfaces();
        if (lane0.Length < 2) return s;
        // The road reaches a little under half a lane spacing beyond each lane.
        float half = MathF.Abs(sideOffset) * 0.42f;
        float inner = MathF.Min(0f, sideOffset) - half;
        float outer = MathF.Max(0f, sideOffset) + half;

        var road = new MeshBuilder("Road", vertexLimit);
        Strip(road, lane0, inner, outer, RoadHeight);
        s.Road = road.ToMeshes();

        var border = new MeshBuilder("Border", vertexLimit);
        Strip(border, lane0, inner - KerbWidth - BorderWidth, inner, BorderHeight);
        Strip(border, lane0, outer, outer + KerbWidth + BorderWidth, BorderHeight);
        s.Border = border.ToMeshes();

        var red = new MeshBuilder("KerbRed", vertexLimit);
        var white = new MeshBuilder("KerbWhite", vertexLimit);
        Kerbs(red, white, lane0, inner - KerbWidth, inner);
        Kerbs(red, white, lane0, outer, outer + KerbWidth);
        s.KerbRed = red.ToMeshes();
        s.KerbWhite = white.ToMeshes();

        var slot = new MeshBuilder("Slot", vertexLimit);
        var rail = new MeshBuilder("Rail", vertexLimit);
        foreach (var lane in new[] { lane0, lane1 })
        {
            if (lane.Length < 2) continue;
            Strip(slot, lane, -SlotWidth / 2, SlotWidth / 2, SlotHeight);
            Strip(rail, lane, -RailGap - RailWidth / 2, -RailGap + RailWidth / 2, RailHeight);
            Strip(rail, lane, RailGap - RailWidth / 2, RailGap + RailWidth / 2, RailHeight);
        }
        s.Slot = slot.ToMeshes();
        s.Rail = rail.ToMeshes();
        return s;
    }

    /// <summary>Sideways unit vector of the lane at each point (the side lane 1 lies on), mitred at the corners.</summary>
    public static Vector3[] Sides(Vector3[] loop)
    {
        int n = loop.Length;
        var seg = new Vector3[n];
        for (int i = 0; i < n; i++) seg[i] = SegmentSide(loop[i], loop[(i + 1) % n]);
        var result = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var a = seg[(i - 1 + n) % n];
            var b = seg[i];
            var m = a + b;
            if (m.LengthSquared() < 1e-8f)
            {
                result[i] = b;
                continue;
            }
            m = Vector3.Normalize(m);
            // Mitre: keep the strip's width across the corner, but never spike on a near reversal.
            float c = Vector3.Dot(m, b);
            result[i] = m / MathF.Max(c, 0.5f);
        }
        return result;
    }

    /// <summary>The side of one segment: up × direction, flat, as the lanes are built.</summary>
    public static Vector3 SegmentSide(Vector3 a, Vector3 b)
    {
        var d = b - a;
        d.Y = 0;
        var side = Vector3.Cross(Vector3.UnitY, d);
        return side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitX;
    }

    /// <summary>Turn angle per unit length at each point of a closed loop (radians per unit, signed: positive turns towards the side).</summary>
    public static float[] Curvature(Vector3[] loop)
    {
        int n = loop.Length;
        var k = new float[n];
        for (int i = 0; i < n; i++)
        {
            var p = loop[(i - 1 + n) % n];
            var c = loop[i];
            var q = loop[(i + 1) % n];
            var d1 = c - p;
            var d2 = q - c;
            d1.Y = 0;
            d2.Y = 0;
            float l1 = d1.Length(), l2 = d2.Length();
            if (l1 < 1e-6f || l2 < 1e-6f) continue;
            float cross = d1.Z * d2.X - d1.X * d2.Z;
            float angle = MathF.Atan2(cross, Vector3.Dot(d1, d2));
            k[i] = angle / ((l1 + l2) / 2f);
        }
        return k;
    }

    /// <summary>A closed strip between two sideways offsets of a lane, at a height.</summary>
    public static void Strip(MeshBuilder b, Vector3[] loop, float from, float to, float height)
    {
        int n = loop.Length;
        var sides = Sides(loop);
        var up = new Vector3(0, height, 0);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var l0 = loop[i] + sides[i] * from + up;
            var r0 = loop[i] + sides[i] * to + up;
            var l1 = loop[j] + sides[j] * from + up;
            var r1 = loop[j] + sides[j] * to + up;
            b.AddFlat(l0, l1, r1, r0);
        }
    }

    /// <summary>Red and white blocks between two offsets wherever the lane curves.</summary>
    private static void Kerbs(MeshBuilder red, MeshBuilder white, Vector3[] loop, float from, float to)
    {
        int n = loop.Length;
        var sides = Sides(loop);
        var k = Curvature(loop);
        var up = new Vector3(0, KerbHeight, 0);
        float along = 0f;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            float len = Vector3.Distance(loop[i], loop[j]);
            bool curved = (MathF.Abs(k[i]) + MathF.Abs(k[j])) / 2f > KerbCurvature;
            if (curved && len > 0)
            {
                // Long segments are cut so every stripe keeps its length.
                int pieces = Math.Max(1, (int)MathF.Ceiling(len / KerbStripe));
                for (int p = 0; p < pieces; p++)
                {
                    float t0 = (float)p / pieces, t1 = (float)(p + 1) / pieces;
                    var c0 = Vector3.Lerp(loop[i], loop[j], t0);
                    var c1 = Vector3.Lerp(loop[i], loop[j], t1);
                    var s0 = Vector3.Lerp(sides[i], sides[j], t0);
                    var s1 = Vector3.Lerp(sides[i], sides[j], t1);
                    float mid = along + len * (t0 + t1) / 2f;
                    var target = ((int)(mid / KerbStripe) & 1) == 0 ? red : white;
                    target.AddFlat(c0 + s0 * from + up, c1 + s1 * from + up, c1 + s1 * to + up, c0 + s0 * to + up);
                }
            }
            along += len;
        }
    }
}
