using System.Numerics;
using System.Text.Json;
using Ghostlane.Protocol.Rails;

namespace Ghostlane.Server.Rules;

/// <summary>
/// The two lanes of a course as the game builds them from the scene's rail points: a closed Catmull-Rom chain sampled
/// per span, lane 1 offset to the right, nearly straight points dropped. The server needs only each lane's heading
/// along its distance, to tell whether a recorded run drove this course.
/// </summary>
public sealed class CourseLanes
{
    readonly Vector3[][] m_Lines;
    readonly float[][] m_Distances;

    CourseLanes(Vector3[][] lines, float[][] distances)
    {
        m_Lines = lines;
        m_Distances = distances;
    }

    /// <summary>Loop length of a lane (any value other than 0 is lane 1).</summary>
    public float Length(int lane) => m_Distances[lane == 0 ? 0 : 1][^1];

    /// <summary>Direction of travel at distance d along a lane, as a yaw about world up in radians (0 faces +z).</summary>
    public float HeadingAt(int lane, float d)
    {
        var line = m_Lines[lane == 0 ? 0 : 1];
        var dist = m_Distances[lane == 0 ? 0 : 1];
        float total = dist[^1];
        float b = d % total;
        if (b < 0)
            b += total;
        int lo = 0, hi = dist.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (dist[mid] <= b)
                lo = mid + 1;
            else
                hi = mid;
        }
        var v = line[(lo + 1) % line.Length] - line[lo];
        return MathF.Atan2(v.X, v.Z);
    }

    /// <summary>The lanes from rail points in the scene's frame, or null when they do not make a loop.</summary>
    public static CourseLanes? FromPoints(IReadOnlyList<Vector3> points, int segment, float sideOffset)
    {
        if (points.Count < 3 || segment < 1)
            return null;
        RailMath.BuildLanes(RailMath.SampleCatmullRom(points, segment), Vector3.UnitY, sideOffset,
            out var line0, out var distance0, out var line1, out var distance1);
        if (!Loops(distance0) || !Loops(distance1))
            return null;
        return new CourseLanes([line0, line1], [distance0, distance1]);
    }

    /// <summary>The lanes of a scene document's "Track" object, or null when it has none the server can read.</summary>
    public static CourseLanes? FromScene(JsonElement root)
    {
        if (!root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            return null;
        foreach (var o in objects.EnumerateArray())
        {
            if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty("components", out var components) || components.ValueKind != JsonValueKind.Array)
                continue;
            foreach (var c in components.EnumerateArray())
            {
                if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String
                    || type.GetString() != "Track" || !c.TryGetProperty("fields", out var f) || f.ValueKind != JsonValueKind.Object)
                    continue;
                // Only a yaw of the track object is understood; headings do not depend on where the track stands.
                float yaw = 0;
                if (o.TryGetProperty("rotation", out var rot))
                {
                    var r = Vec(rot);
                    if (r == null || r.Value.X != 0 || r.Value.Z != 0)
                        return null;
                    yaw = r.Value.Y * MathF.PI / 180f;
                }
                if (o.TryGetProperty("scale", out var scale) && Vec(scale) is { } sc && (sc.X != sc.Z || sc.X <= 0))
                    return null;
                if (!f.TryGetProperty("m_Points", out var pts) || pts.ValueKind != JsonValueKind.Array)
                    return null;
                var points = new List<Vector3>();
                var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
                foreach (var p in pts.EnumerateArray())
                {
                    if (Vec(p) is not { } v)
                        return null;
                    points.Add(Vector3.Transform(v, turn));
                }
                int segment = f.TryGetProperty("m_Segment", out var s) && s.TryGetInt32(out int n) ? n : 60;
                float offset = f.TryGetProperty("m_SideTrackOffset", out var so) && so.ValueKind == JsonValueKind.Number ? so.GetSingle() : 5f;
                return FromPoints(points, segment, offset);
            }
        }
        return null;
    }

    static Vector3? Vec(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3)
            return null;
        foreach (var x in e.EnumerateArray())
            if (x.ValueKind != JsonValueKind.Number)
                return null;
        return new Vector3(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle());
    }

    static bool Loops(float[] distance) => distance.Length >= 3 && distance[^1] > 0;
}
