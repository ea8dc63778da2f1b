using System.Numerics;
using Ghostlane.Protocol.Rails;

namespace Ghostlane.Tracks;

/// <summary>A rail of cubic Bezier spans between anchors with per-anchor handles, kept in the object's local frame.</summary>
public class BezierTrack : TrackBase
{
    public List<Point> m_Points = new();

    /// <summary>Inserts an anchor at world position <paramref name="pos"/> before index <paramref name="idx"/>.</summary>
    public void InsertPoints(int idx, Vector3 pos)
    {
        var p = Transform.InverseTransformPoint(pos);
        int n = m_Points.Count;
        Point point;
        if (n >= 3)
        {
            var next = m_Points[((idx % n) + n) % n];
            var prev = m_Points[(((idx + n - 1) % n) + n) % n];
            point = new Point(p, Vector3.Normalize(next.p - prev.p), 0.25f * Vector3.Distance(prev.p, p), 0.25f * Vector3.Distance(next.p, p));
        }
        else
        {
            point = new Point(p, Vector3.UnitX, 1f, 1f);
        }
        m_Points.Insert(Math.Clamp(idx, 0, n), point);
    }

    public Point[] GetPoints() => m_Points.ToArray();

    public int GetPointsCount() => m_Points.Count;

    public void RemovePoints(int index)
    {
        if (index >= 0 && index < m_Points.Count) m_Points.RemoveAt(index);
    }

    /// <summary>Moves the handle ahead (child 0), the handle behind (child 1) or the anchor itself to a world position.</summary>
    public void UpdatePoint(int index, int child, Vector3 position)
    {
        if (index < 0 || index >= m_Points.Count) return;
        var pt = m_Points[index];
        if (child is 0 or 1)
        {
            var anchorWorld = Transform.TransformPoint(pt.p);
            var v = Transform.InverseTransformVector(position - anchorWorld);
            float len = v.Length();
            if (len <= 0f) return;
            if (child == 0)
            {
                pt.c = v / len;
                pt.d1 = len;
            }
            else
            {
                pt.c = -v / len;
                pt.d2 = len;
            }
        }
        else
        {
            pt.p = Transform.InverseTransformPoint(position);
        }
    }

    /// <summary>Samples the spans in the local frame and rebuilds both lanes.</summary>
    public void UpdatePath(int segment) => UpdatePath(SampleBezier(m_Points, segment));

    public void UpdateMesh()
    {
        UpdatePath(m_Segment);
        BuildRoad();
    }

    public static Vector3[] Bezier(int segment, Vector3 p1, Vector3 c1, Vector3 p2, Vector3 c2) => RailMath.Bezier(segment, p1, c1, p2, c2);

    public static Vector3 Bezier(Vector3 p1, Vector3 c1, Vector3 p2, Vector3 c2, float t) => RailMath.Bezier(p1, c1, p2, c2, t);

    /// <summary>Samples a closed chain of Bezier anchors: each span emits its start anchor and the interior samples.</summary>
    public static Vector3[] SampleBezier(IReadOnlyList<Point> anchors, int segment)
    {
        int n = anchors.Count;
        if (n == 0 || segment < 1) return [];
        var result = new Vector3[n * segment];
        int k = 0;
        for (int i = 0; i < n; i++)
        {
            var a = anchors[i];
            var b = anchors[(i + 1) % n];
            var span = RailMath.Bezier(segment, a.p, a.p + a.c * a.d1, b.p, b.p - b.c * b.d2);
            result[k++] = a.p;
            for (int j = 1; j < segment; j++)
                result[k++] = span[j];
        }
        return result;
    }
}
