using System.Numerics;
using Ghostlane.Platform;

namespace Ghostlane.Tracks;

/// <summary>A metal rail beside a slot: a thin tube along lane 0 at a sideways offset, closed round the loop.</summary>
public class RailLine : Behaviour
{
    public TrackBase? m_Track;
    public CapsuleLine? m_Line;

    /// <summary>Sideways offset from lane 0 (lane 1 lies on the positive side).</summary>
    public float m_Offset;
    public float m_Height = 0.03f;

    /// <summary>Spacing of the tube's rings along the lane.</summary>
    public float m_Step = 1f;

    /// <summary>How far a dropped ring's point may lie off the line that replaces it: well under a pixel from any camera.</summary>
    public const float Tolerance = 0.001f;

    /// <summary>Longest run between two rings: per-vertex terms (fog, lamps) still follow the rail.</summary>
    public const float MaxSpan = 8f;

    public override void OnCreate()
    {
        m_Line ??= SceneObject.GetComponent<CapsuleLine>();
        if (m_Track == null || m_Line == null || !RenderSettings.MeshesWanted(SceneObject.Runtime)) return;
        m_Line.OnCreate();
        var all = Points(m_Track, m_Offset, m_Height, m_Step);
        var kept = Simplify(all, Tolerance, MaxSpan);
        m_Line.SetPosition(kept);
    }

    /// <summary>
    /// The points without those the tube does not need: a point is dropped while every point of the run it ends lies within
    /// <paramref name="tolerance"/> of the straight line across the run and the run spans at most <paramref name="maxSpan"/>.
    /// Straights keep a ring every <paramref name="maxSpan"/>, bends every point; the first and last stay.
    /// </summary>
    public static Vector3[] Simplify(Vector3[] points, float tolerance, float maxSpan)
    {
        if (points.Length < 3) return points;
        var kept = new List<Vector3>(points.Length) { points[0] };
        int anchor = 0;
        for (int j = 2; j < points.Length; j++)
        {
            if (!Straight(points, anchor, j, tolerance) || Vector3.Distance(points[anchor], points[j]) > maxSpan)
            {
                anchor = j - 1;
                kept.Add(points[anchor]);
            }
        }
        kept.Add(points[^1]);
        return kept.ToArray();
    }

    /// <summary>Whether every point strictly between <paramref name="a"/> and <paramref name="b"/> lies within <paramref name="tolerance"/> of the segment a–b.</summary>
    private static bool Straight(Vector3[] points, int a, int b, float tolerance)
    {
        var p = points[a];
        var d = points[b] - p;
        var len2 = d.LengthSquared();
        for (int i = a + 1; i < b; i++)
        {
            var q = points[i] - p;
            var t = len2 > 0 ? Math.Clamp(Vector3.Dot(q, d) / len2, 0f, 1f) : 0f;
            if ((q - d * t).LengthSquared() > tolerance * tolerance) return false;
        }
        return true;
    }

    /// <summary>Points every <paramref name="step"/> along lane 0, moved sideways as the road tiles are, the first repeated at the end.</summary>
    public static Vector3[] Points(TrackBase track, float offset, float height, float step)
    {
        float total = track.TrackDistance(0);
        if (!(total > 0f) || !(step > 0f)) return [];
        int n = Math.Max(3, (int)MathF.Ceiling(total / step));
        var points = new Vector3[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float s = total * i / n;
            var p = track.GetPosition(s, 0);
            var f = track.GetPosition(s + TrackMesh.ProbeDistance, 0) - p;
            var r = Vector3.Cross(Vector3.UnitY, f);
            r = r.LengthSquared() > 1e-12f ? Vector3.Normalize(r) : Vector3.UnitX;
            points[i] = p + r * offset + Vector3.UnitY * height;
        }
        return points;
    }
}
