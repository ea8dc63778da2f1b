using System.Numerics;

namespace Ghostlane.Platform;

/// <summary>
/// A vertical list: <see cref="Content"/> (anchored to the top of this viewport) scrolls inside it. <see cref="VerticalPosition"/>
/// is 1 at the top and 0 at the bottom; content no taller than the viewport reads 1 and does not move. A drag, the mouse
/// wheel over it, Page Up / Page Down, and a focus move onto a row out of view scroll it.
/// </summary>
public class ScrollList : Behaviour
{
    public UiRect? Content;

    /// <summary>Layout units a wheel notch moves.</summary>
    public float WheelStep = 120f;

    [NonSerialized] private float m_Position = 1f;
    [NonSerialized] internal float m_ContentHeight;
    [NonSerialized] internal float m_ViewHeight;

    public float VerticalPosition
    {
        get => Overflow <= 0 ? 1f : m_Position;
        set => m_Position = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    }

    /// <summary>How much taller the content is than the viewport (0 when it fits), from the last layout.</summary>
    public float Overflow => MathF.Max(0, m_ContentHeight - m_ViewHeight);

    /// <summary>Moves the content by layout units (positive: further down the list).</summary>
    public void ScrollBy(float units)
    {
        var over = Overflow;
        if (over <= 0) return;
        // Landing exactly on the end reads exactly 0 (or 1), not a rounding away from it.
        var top = (1 - m_Position) * over + units;
        top = Math.Clamp(top, 0, over);
        m_Position = top >= over ? 0f : top <= 0 ? 1f : 1 - top / over;
    }

    /// <summary>Scrolls so that a rectangle inside the content is in view.</summary>
    public void ScrollIntoView(UiRect item)
    {
        var content = Content;
        var view = GetComponent<UiRect>();
        if (content == null || view == null || Overflow <= 0) return;
        Span<Vector3> c = stackalloc Vector3[4];
        item.GetWorldCorners(c);
        var topInContent = content.Transform.InverseTransformPoint(c[1]).Y;
        var bottomInContent = content.Transform.InverseTransformPoint(c[0]).Y;
        var cr = content.Rect;
        // Distances from the content's top edge, down positive.
        var itemTop = cr.YMax - topInContent;
        var itemBottom = cr.YMax - bottomInContent;
        var shown = (1 - m_Position) * Overflow;
        if (itemTop < shown) ScrollBy(itemTop - shown - 16);
        else if (itemBottom > shown + m_ViewHeight) ScrollBy(itemBottom - shown - m_ViewHeight + 16);
    }

    /// <summary>The content's offset down from the top for the current position (the layout pass applies it).</summary>
    internal float ContentOffset => (1 - VerticalPosition) * Overflow;
}
