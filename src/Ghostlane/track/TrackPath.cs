using System.Numerics;
using Ghostlane.Platform;

namespace Ghostlane.Tracks;

/// <summary>An editable list of points in the object's local frame, used while a course is being laid out.</summary>
public class TrackPath : Behaviour
{
    public SceneObject? m_DirectionPrefab;
    public float m_Distance;
    public Vector3 m_RotationOffset;
    public List<Vector3> m_Points = new();

    /// <summary>Every point mapped to its world position.</summary>
    public Vector3[] GetPoints()
    {
        var result = new Vector3[m_Points.Count];
        for (int i = 0; i < result.Length; i++) result[i] = Transform.TransformPoint(m_Points[i]);
        return result;
    }

    public int GetPointsCount() => m_Points.Count;

    public void RemovePoints(int index)
    {
        if (index >= 0 && index < m_Points.Count) m_Points.RemoveAt(index);
    }

    /// <summary>Inserts world position <paramref name="pos"/> at <paramref name="idx"/>, stored in the local frame.</summary>
    public void InsertPoints(int idx, Vector3 pos) => m_Points.Insert(Math.Clamp(idx, 0, m_Points.Count), Transform.InverseTransformPoint(pos));

    /// <summary>Replaces the point at <paramref name="idx"/> by world position <paramref name="pos"/>.</summary>
    public void UpdatePoints(int idx, Vector3 pos)
    {
        if (idx >= 0 && idx < m_Points.Count) m_Points[idx] = Transform.InverseTransformPoint(pos);
    }
}
