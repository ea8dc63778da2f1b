using System.Numerics;
using Ghostlane.Platform;

namespace Ghostlane.UI;

/// <summary>
/// Test aid beside the screen log: the window position of every shown button, toggle and slider of the top screen ("button PATH X Y",
/// pixels from the window's top-left), written when it appears or moves, so scripts can click by name; and a slider's
/// value ("value PATH 0.50") when it changes, so a script sees what its drag did.
/// </summary>
public class ScreenButtonLog : Behaviour
{
    public LineLog? m_Log;
    public Func<SceneObject, string>? m_PathOf;

    private readonly Dictionary<string, (int X, int Y)> m_Seen = new();
    private readonly Dictionary<string, float> m_Values = new();
    private readonly List<Selectable> m_Buttons = new();
    private double m_Next;
    private SPController? m_Top;

    public override void OnLateFrame()
    {
        if (m_Log == null || m_PathOf == null || Clock.RealTime < m_Next) return;
        m_Next = Clock.RealTime + 0.25;
        var top = SPManager.Instance?.Top;
        if (top != m_Top)
        {
            m_Top = top;
            m_Seen.Clear();
        }
        if (top == null) return;
        m_Buttons.Clear();
        Collect(top.Transform, m_Buttons);
        var names = new Dictionary<string, int>();
        foreach (var b in m_Buttons)
        {
            if (b.GetComponent<UiRect>() is not { } rect) continue;
            var r = rect.Rect;
            var centre = rect.Transform.TransformPoint(new Vector3(r.X + r.Width / 2f, r.Y + r.Height / 2f, 0));
            var at = ((int)MathF.Round(centre.X), (int)MathF.Round(Display.Height - centre.Y));
            var path = m_PathOf(b.SceneObject);
            // Rows made from one template share a name: the second is PATH#2, and so on.
            var n = names[path] = names.GetValueOrDefault(path) + 1;
            if (n > 1) path += "#" + n;
            if (b is Slider slider && (!m_Values.TryGetValue(path, out var v) || MathF.Abs(v - slider.Value) > 1e-4f))
            {
                m_Log.Write($"value {path} {slider.Value.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)} frame {Clock.FrameCount}");
                m_Values[path] = slider.Value;
            }
            if (m_Seen.TryGetValue(path, out var was) && was == at) continue;
            m_Seen[path] = at;
            m_Log.Write($"button {path} {at.Item1} {at.Item2} frame {Clock.FrameCount}");
        }
    }

    private static void Collect(Transform t, List<Selectable> into)
    {
        if (!t.SceneObject.ActiveSelf) return;
        if (t.SceneObject.GetComponent<Selectable>() is { Enabled: true } b) into.Add(b);
        foreach (var c in t.Children) Collect(c, into);
    }
}
