using System.Numerics;
using Ghostlane.Platform;

namespace Ghostlane.UI;

/// <summary>The lobby's background panel: scaled to cover the screen, it drifts and zooms slowly by itself in real time.</summary>
public class LobbyPan : Behaviour
{
    public CanvasScaler? m_CanvasScaler;
    public UiRect? m_RectTransform;
    public float m_Scale;
    public float m_Time;

    public override void OnFirstFrame()
    {
        m_RectTransform ??= GetComponent<UiRect>();
        m_Scale = BaseScale(Display.Width, Display.Height, m_CanvasScaler?.Match ?? 0);
        Transform.LocalScale = new Vector3(m_Scale, m_Scale, m_Scale);
        m_Time = (float)Clock.RealTime;
    }

    /// <summary>The largest of 1, the height-for-720-width over 1280, and the matched width over 720.</summary>
    public static float BaseScale(int w, int h, float match)
    {
        if (w <= 0 || h <= 0) return 1;
        var v = h * 720 / w / 1280f;
        var matched = (720 + (w * 1280f / h - 720) * match) / 720f;
        return MathF.Max(1, MathF.Max(v, matched));
    }

    public override void OnFrame() => Step(Clock.UnscaledDeltaTime);

    public void Step(float dt)
    {
        // A long frame (a load, a stall) leaves the panel where it was.
        if (dt < 0.1f) m_Time += dt;
        var (scale, pos) = Pose(m_Time, m_Scale);
        Transform.LocalScale = new Vector3(scale, scale, scale);
        if (m_RectTransform != null) m_RectTransform.AnchoredPosition = pos;
    }

    public static (float Scale, Vector2 Position) Pose(float t, float baseScale)
    {
        var z = (MathF.Cos(0.01f * t + 1) + 1) * 0.5f * 0.125f + 1.1f;
        var k = (1 - 1 / z) * 720;
        var pos = new Vector2(MathF.Cos(0.125f * t + 3) * 0.5f * baseScale, MathF.Cos(0.25f * t + 2) * 0.5f * baseScale) * k;
        return (z * baseScale, pos);
    }
}
