using System.Numerics;

namespace Ghostlane.Protocol.Rails;

/// <summary>
/// Curve sampling and lane arithmetic on plain arrays: the game builds its track and drives on it with these, and the
/// server rebuilds the same lanes from a course scene to check submitted runs, so both must agree to the bit.
/// </summary>
public static class RailMath
{
    /// <summary>Interior points whose direction differs less than this from the chord to the next point are dropped.</summary>
    public const float CollinearDot = 0.9999999f;

    // Past this many laps below zero the wrap stops adding one lap at a time.
    private const float MaxWrapLaps = 64f;

    /// <summary>Uniform Catmull-Rom point between p2 (t = 0) and p3 (t = 1), pulled 5 % towards the chord.</summary>
    public static Vector3 CatmullRom(Vector3 p1, Vector3 p2, Vector3 p3, Vector3 p4, float t)
    {
        float t2 = t * t;
        float t3 = t2 * t;
        var c = 0.5f * ((2f * t2 - t3 - t) * p1 + (3f * t3 - 5f * t2 + 2f) * p2 + (4f * t2 - 3f * t3 + t) * p3 + (t3 - t2) * p4);
        // Weighted form so the chord hits both ends exactly.
        var l = p2 * (1f - t) + p3 * t;
        return l + (c - l) * 0.95f;
    }

    /// <summary>Samples a closed Catmull-Rom chain: <paramref name="segment"/> samples per span, starting at point 0.</summary>
    public static Vector3[] SampleCatmullRom(IReadOnlyList<Vector3> points, int segment)
    {
        int n = points.Count;
        if (n == 0 || segment < 1) return [];
        var result = new Vector3[n * segment];
        int k = 0;
        for (int i = 0; i < n; i++)
        {
            var p1 = points[(i - 1 + n) % n];
            var p2 = points[i];
            var p3 = points[(i + 1) % n];
            var p4 = points[(i + 2) % n];
            result[k++] = p2;
            for (int j = 1; j < segment; j++)
                result[k++] = CatmullRom(p1, p2, p3, p4, (float)j / segment);
        }
        return result;
    }

    /// <summary>Cubic Bernstein point with end points p1, p2 and control points c1, c2.</summary>
    public static Vector3 Bezier(Vector3 p1, Vector3 c1, Vector3 p2, Vector3 c2, float t)
    {
        float u = 1f - t;
        return u * u * u * p1 + 3f * u * u * t * c1 + 3f * u * t * t * c2 + t * t * t * p2;
    }

    /// <summary>segment + 1 points of one Bezier span, both ends included.</summary>
    public static Vector3[] Bezier(int segment, Vector3 p1, Vector3 c1, Vector3 p2, Vector3 c2)
    {
        if (segment < 1) return [p1];
        var result = new Vector3[segment + 1];
        for (int k = 0; k <= segment; k++)
            result[k] = Bezier(p1, c1, p2, c2, (float)k / segment);
        return result;
    }

    /// <summary>Drops interior points that lie on the line from their input predecessor to their successor.</summary>
    public static Vector3[] OptimizePath(Vector3[] p)
    {
        var kept = new List<Vector3>(p.Length);
        for (int i = 0; i < p.Length; i++)
        {
            if (i >= 1 && i + 1 < p.Length)
            {
                float dot = Vector3.Dot(Vector3.Normalize(p[i] - p[i - 1]), Vector3.Normalize(p[i + 1] - p[i - 1]));
                if (dot > CollinearDot) continue;
            }
            kept.Add(p[i]);
        }
        return kept.ToArray();
    }

    /// <summary>Running loop distances: entry i is where segment i (L[i] to L[(i+1) mod n]) ends.</summary>
    public static float[] BuildDistances(Vector3[] line)
    {
        int n = line.Length;
        var d = new float[n];
        float sum = 0f;
        for (int i = 0; i < n; i++)
        {
            sum += Vector3.Distance(line[(i + 1) % n], line[i]);
            d[i] = sum;
        }
        return d;
    }

    /// <summary>Raw lane 1 points: each raw lane 0 point moved sideways by <paramref name="offset"/>, to the right of its segment.</summary>
    public static Vector3[] SideLane(Vector3[] raw, Vector3 up, float offset)
    {
        int n = raw.Length;
        var side = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            int j = i + 1 == n ? 0 : i + 1;
            var dir = Vector3.Normalize(Vector3.Cross(up, raw[j] - raw[i]));
            // A repeated raw point has no direction; keep it in place rather than spread NaN through the lane.
            if (!float.IsFinite(dir.X)) dir = Vector3.Zero;
            side[i] = raw[i] + dir * offset;
        }
        return side;
    }

    /// <summary>
    /// Both lanes from the raw lane 0 samples: lane 1 is offset sideways from the unthinned samples, then each lane
    /// is thinned on its own and gets its running distances.
    /// </summary>
    public static void BuildLanes(Vector3[] raw, Vector3 up, float sideOffset,
        out Vector3[] line0, out float[] distance0, out Vector3[] line1, out float[] distance1)
    {
        var side = SideLane(raw, up, sideOffset);
        line0 = OptimizePath(raw);
        line1 = OptimizePath(side);
        distance0 = BuildDistances(line0);
        distance1 = BuildDistances(line1);
    }

    /// <summary>Brings a distance into [0, total): whole laps added below zero, then the floating remainder.</summary>
    public static float WrapDistance(float d, float total)
    {
        if (d < -total * MaxWrapLaps) d %= total;
        while (d < 0f) d += total;
        // Within the loop the remainder is the distance itself.
        return d < total ? d : d % total;
    }

    /// <summary>Segment that holds wrapped distance <paramref name="b"/>: the first with start ≤ b &lt; end, by linear scan; −1 when none.</summary>
    public static int FindSegmentLinear(float b, float[] distance)
    {
        float start = 0f;
        for (int i = 0; i < distance.Length; i++)
        {
            if (start <= b && distance[i] > b) return i;
            start = distance[i];
        }
        return -1;
    }

    /// <summary>
    /// Same segment as <see cref="FindSegmentLinear"/> by binary search: the distances never decrease, so the first
    /// end beyond b is preceded only by ends at or below b, which makes its start ≤ b as well.
    /// </summary>
    public static int FindSegment(float b, float[] distance)
    {
        int n = distance.Length;
        // NaN compares false everywhere; the linear scan finds nothing for it either.
        if (n == 0 || float.IsNaN(b)) return -1;
        // Branch-free halving: every index below i ends at or before b, and the answer lies in [i, i + len].
        int i = 0, len = n;
        while (len > 1)
        {
            int half = len >> 1;
            i = distance[i + half] <= b ? i + half : i;
            len -= half;
        }
        i += distance[i] <= b ? 1 : 0;
        return i < n ? i : -1;
    }

    /// <summary>Point at distance d along a lane, wrapping any distance into one loop (binary search).</summary>
    public static Vector3 PositionAt(float d, float[] distance, Vector3[] line) => PositionAt(d, distance, line, fast: true);

    /// <summary>Reference form of <see cref="PositionAt(float, float[], Vector3[])"/> with the linear scan.</summary>
    public static Vector3 PositionAtLinear(float d, float[] distance, Vector3[] line) => PositionAt(d, distance, line, fast: false);

    private static Vector3 PositionAt(float d, float[] distance, Vector3[] line, bool fast)
    {
        int n = line.Length;
        if (n == 0 || distance.Length != n) return Vector3.Zero;
        float total = distance[n - 1];
        if (!(total > 0f) || !float.IsFinite(d)) return line[0];
        float b = WrapDistance(d, total);
        int i = fast ? FindSegment(b, distance) : FindSegmentLinear(b, distance);
        if (i < 0) return line[0];
        float start = i == 0 ? 0f : distance[i - 1];
        float f = Math.Clamp((b - start) / (distance[i] - start), 0f, 1f);
        var a = line[i];
        var c = line[i + 1 == n ? 0 : i + 1];
        return a + (c - a) * f;
    }

    /// <summary>Parameter in [0, 1] of the point of p0→p1 nearest to pos, and its distance from pos.</summary>
    public static float DistancePointToLineSegment(Vector3 p0, Vector3 p1, Vector3 pos, out float distance)
    {
        var seg = p1 - p0;
        float len2 = Vector3.Dot(seg, seg);
        // A zero-length segment is its own nearest point.
        float t = len2 > 0f ? Math.Clamp(Vector3.Dot(pos - p0, seg) / len2, 0f, 1f) : 0f;
        distance = Vector3.Distance(p0 + seg * t, pos);
        return t;
    }

    /// <summary>The same nearest point measured from the p1 end; returns the parameter from p0.</summary>
    public static float PositionPointToLineSegment(Vector3 p, Vector3 p0, Vector3 p1, out Vector3 onLine)
    {
        var back = p0 - p1;
        float len2 = Vector3.Dot(back, back);
        float s = len2 > 0f ? Math.Clamp(Vector3.Dot(p - p1, back) / len2, 0f, 1f) : 1f;
        onLine = p0 + (p1 - p0) * (1f - s);
        return 1f - s;
    }

    /// <summary>Lane distance of the polyline point nearest to p; ties go to the earlier segment.</summary>
    public static float NearestDistance(Vector3 p, Vector3[] line, float[] distance)
    {
        int n = line.Length;
        if (n == 0 || distance.Length != n) return 0f;
        float best = 10000f;
        float result = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = DistancePointToLineSegment(line[i], line[i + 1 == n ? 0 : i + 1], p, out float dist);
            if (i == 0 || dist < best)
            {
                float start = i == 0 ? 0f : distance[i - 1];
                result = start + (distance[i] - start) * t;
                best = dist;
            }
        }
        return result;
    }
}
