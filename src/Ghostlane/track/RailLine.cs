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

    public override void OnCreate()
    {
        m_Line ??= SceneObject.GetComponent<CapsuleLine>();
        if (m_Track == null || m_Line == null || !RenderSettings.MeshesWanted(SceneObject.Runtime)) return;
        m_Line.OnCreate();
        m_Line.SetPosition(Points(m_Track, m_Offset, m_Height, m_Step));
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
