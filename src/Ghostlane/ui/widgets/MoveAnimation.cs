using System.Numerics;
using Ghostlane.Platform;

namespace Ghostlane.UI;

/// <summary>A looping slide: from the rest position to rest + offset over |<see cref="m_AnimTime"/>| seconds, then a jump back (backwards when the time is negative). Every copy shares the real-time clock, so they move in step.</summary>
public class MoveAnimation : Behaviour
{
    public Vector3 m_Offset;

    /// <summary>Seconds per slide; negative runs it backwards; never 0.</summary>
    public float m_AnimTime = 2f;

    public Vector3 m_Position;

    public override void OnActivate() => m_Position = Local;

    public override void OnDeactivate() => Local = m_Position;

    public override void OnFrame() => Local = m_Position + m_Offset * Phase(Clock.RealTime, m_AnimTime);

    /// <summary>An interface element slides by its anchored position, anything else by its transform.</summary>
    private Vector3 Local
    {
        get
        {
            var rect = GetComponent<UiRect>();
            return rect != null ? new Vector3(rect.AnchoredPosition, Transform.LocalPosition.Z) : Transform.LocalPosition;
        }
        set
        {
            var rect = GetComponent<UiRect>();
            if (rect != null) rect.AnchoredPosition = new Vector2(value.X, value.Y);
            else Transform.LocalPosition = value;
        }
    }

    /// <summary>How far along the slide is at real time <paramref name="t"/>, 0..1.</summary>
    public static float Phase(double t, float animTime)
    {
        var period = Math.Abs((double)animTime);
        if (period <= 0) return 0f;
        var k = (float)(t % period / period);
        return animTime < 0 ? 1f - k : k;
    }
}
