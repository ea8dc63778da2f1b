using System.Numerics;
using Ghostlane.Platform;

namespace Ghostlane.UI;

/// <summary>Fits a camera's viewport to a layout rectangle every frame, on a layout 720 units wide.</summary>
public class RectToViewportRect : Behaviour
{
    public UiRect? m_Rect;
    public UiRect? m_RectParent;
    public Camera? m_Camera;

    /// <summary>Kept for the layout; the viewport follows the 720-unit width rule, not the scaler.</summary>
    public CanvasScaler? m_CanvasScaler;

    public override void OnFrame()
    {
        if (m_Rect == null || m_Camera == null || !Objects.Exists(m_Rect) || !Objects.Exists(m_Camera)) return;
        m_Camera.ViewportRect = Viewport(Display.Width, Display.Height, m_Rect, m_RectParent != null && Objects.Exists(m_RectParent) ? m_RectParent : null);
    }

    public static ScreenRect Viewport(int width, int height, UiRect rect, UiRect? parent)
    {
        if (width <= 0) return new ScreenRect(0, 0, 1, 1);
        var d = (float)(height * 720 / width);
        var o = rect.OffsetMin + (parent?.OffsetMax ?? Vector2.Zero);
        var s = rect.OffsetMax - rect.OffsetMin;
        return new ScreenRect(o.X / 720f + rect.AnchorMin.X, o.Y / d + rect.AnchorMin.Y, s.X / 720f, s.Y / d);
    }
}
