/*
 * Grows a smoothed polyline behind the object and hands it to the tube. OnActivate seeds one
 * point, then OnFrame passes the position and frame time to Step. The last entry of m_Points is a
 * live head that follows the object, and m_LastPoint is the settled point before it. Trim shortens
 * the tail once the settled length exceeds m_Length.
 */
using System.Numerics;
using Ghostlane.Platform;

namespace Ghostlane.Tracks;

/// <summary>Keeps a polyline of bounded length behind its object and shows it through a tube: a light trail behind a moving car.</summary>
public class LineTrail : Behaviour
{
    public CapsuleLine? m_Line;
    public float m_Length = 20f;
    public float m_Timing = 0.1f;
    public float m_MinPointDistance = 0.01f;
    public float m_MaxPointDistance = 1f;
    public List<Vector3> m_Points = new();
    public float m_Timer;
    public Vector3 m_LastPoint;
    /// <summary>
    /// Length of the settled points only; the segment from m_LastPoint to the live head is not
    /// counted.
    /// </summary>
    public float m_Total;
    public Material? m_LineMaterial;

    public void SetAlpha(float alpha) => m_LineMaterial?.SetColor("_TintColor", new Color(1f, 1f, 1f, alpha));

    public override void OnActivate()
    {
        var renderer = m_Line?.SceneObject.GetComponent<MeshRenderer>();
        if (renderer is { SharedMaterials.Count: > 0 }) m_LineMaterial = renderer.Materials[0];
        m_Points.Clear();
        m_Points.Add(Transform.Position);
        m_Timer = 0f;
        m_Total = 0f;
        m_LastPoint = Transform.Position;
        m_Line?.Reset();
    }

    public override void OnFrame() => Step(Transform.Position, Clock.DeltaTime);

    /// <summary>One frame of the trail with the object at <paramref name="p"/>.</summary>
    public void Step(Vector3 p, float dt)
    {
        m_Timer += dt;
        float move = Vector3.Distance(m_LastPoint, p);
        if (m_Points.Count == 1)
        {
            if (move < m_MinPointDistance) return;
            m_Points.Add(p);
        }
        else if ((m_Timer >= m_Timing && move > m_MinPointDistance) || move > m_MaxPointDistance)
        {
            // The head settles halfway between m_LastPoint and p, which rounds corners, so exactly
            // half the move joins the settled length.
            m_Total += move * 0.5f;
            var mid = (m_LastPoint + p) * 0.5f;
            m_LastPoint = mid;
            m_Points[^1] = mid;
            m_Points.Add(p);
            m_Timer -= m_Timing;
            if (m_Total > m_Length) Trim();
        }
        else
        {
            m_Points[^1] = p;
        }
        m_Line?.SetPosition(m_Points.ToArray());
    }

    private void Trim()
    {
        // Stopping at two points keeps the uncounted head segment out of the subtraction.
        while (m_Points.Count > 2 && m_Total > m_Length)
        {
            float s = Vector3.Distance(m_Points[0], m_Points[1]);
            if (s < m_Total - m_Length)
            {
                m_Points.RemoveAt(0);
                m_Total -= s;
                continue;
            }
            // The surplus ends inside this segment, so the tail slides along it: total 20.5, limit
            // 20 and segment 2 give 0.25.
            m_Points[0] = Vector3.Lerp(m_Points[0], m_Points[1], s > 0f ? (m_Total - m_Length) / s : 1f);
            m_Total = m_Length;
            break;
        }
    }
}
