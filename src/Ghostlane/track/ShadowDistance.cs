using Ghostlane.Platform;

namespace Ghostlane.Tracks;

/// <summary>Fits the shadow range to the ground a camera sees, with a margin, after everything has moved.</summary>
public class ShadowDistance : Behaviour
{
    public float m_ShadowDistance = 300f;
    public float m_DistanceMargin = 20f;
    public float m_BottomY;
    public Camera? m_Camera;

    public override void OnLateFrame()
    {
        if (m_Camera == null) return;
        RenderSettings.Current.ShadowDistance = EnvironmentControl.FitShadowRange(m_Camera, -m_BottomY, m_ShadowDistance, m_DistanceMargin, round: false);
    }
}
