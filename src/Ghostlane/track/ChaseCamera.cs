using System.Numerics;
using Ghostlane.Platform;

namespace Ghostlane.Tracks;

/// <summary>A simple smoothed chase camera: behind and above a target, looking along the lane ahead of it.</summary>
public class ChaseCamera : Behaviour
{
    public float m_Behind = 15f;
    public float m_Height = 7.5f;
    public float m_LookAhead = 14f;

    /// <summary>How quickly the camera turns to the lane's heading, per second.</summary>
    public float m_Follow = 4f;

    /// <summary>Where the followed car is and which way its lane runs; none: the camera holds still.</summary>
    public Func<(Vector3 Position, Vector3 Forward)?>? m_Target;

    private bool m_Placed;
    private Vector3 m_LookAt;
    private Vector3 m_Heading = Vector3.UnitZ;
    private float m_Height2;

    /// <summary>Jumps straight to the wanted place on the next frame (a new race, a restart).</summary>
    public void Snap() => m_Placed = false;

    public override void OnLateFrame() => Follow(Clock.UnscaledDeltaTime);

    /// <summary>One step of the follow with <paramref name="dt"/> seconds.</summary>
    public void Follow(float dt)
    {
        var t = m_Target?.Invoke();
        if (t == null) return;
        var (pos, fwd) = t.Value;
        fwd.Y = 0;
        fwd = fwd.LengthSquared() > 1e-8f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        if (!m_Placed || !float.IsFinite(m_Heading.X))
        {
            m_Heading = fwd;
            m_Height2 = pos.Y;
            m_Placed = true;
        }
        else
        {
            // Only the heading and the height are smoothed, so the camera never drops behind a fast car.
            float k = 1f - MathF.Exp(-m_Follow * MathF.Max(0f, dt));
            var h = Vector3.Lerp(m_Heading, fwd, k);
            m_Heading = h.LengthSquared() > 1e-8f ? Vector3.Normalize(h) : fwd;
            m_Height2 += (pos.Y - m_Height2) * k;
        }
        var ground = new Vector3(pos.X, m_Height2, pos.Z);
        Transform.Position = ground - m_Heading * m_Behind + Vector3.UnitY * m_Height;
        m_LookAt = ground + m_Heading * m_LookAhead;
        Transform.LookAt(m_LookAt, Vector3.UnitY);
    }
}
