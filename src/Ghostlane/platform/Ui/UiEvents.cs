using System.Numerics;

namespace Ghostlane.Platform;

/// <summary>
/// Turns the frame's input into interface actions: presses, clicks, drags and the wheel on controls and scroll lists,
/// typing into the focused text field, and keyboard / gamepad focus moves across the controls under <see cref="Scope"/>
/// (the top screen). The focus is drawn once a key or the pad has moved it; a mouse press hides it again.
/// </summary>
[RunOrder(-100)]
public class UiEvents : Behaviour
{
    [ThreadStatic] private static UiEvents? t_Instance;

    /// <summary>Screen pixels a press may wander before it becomes a scroll drag.</summary>
    public float DragThreshold = 12f;

    /// <summary>The object whose controls the focus moves across; none: every control.</summary>
    public SceneObject? Scope;

    /// <summary>Whether the keyboard's arrows move the focus under this scope (off where the arrows drive the car); Tab and the pad always do.</summary>
    public bool ArrowsNavigate = true;

    [NonSerialized] private Selectable? m_Focused;
    [NonSerialized] private bool m_ShowFocus;
    [NonSerialized] private Selectable? m_Hovered;
    [NonSerialized] private readonly List<Press> m_Presses = new();
    [NonSerialized] private readonly List<Selectable> m_Candidates = new();

    private sealed class Press
    {
        public int Finger;
        public Selectable? Control;
        public ScrollList? Scroll;
        public Vector2 Start;
        public Vector2 Last;
        public bool Dragging;
    }

    /// <summary>The event system of the current runtime.</summary>
    public static UiEvents? Instance =>
        t_Instance != null && Objects.Exists(t_Instance) && t_Instance.SceneObject.Runtime == GameRuntime.Current ? t_Instance : null;

    public Selectable? Focused => Valid(m_Focused) ? m_Focused : null;

    /// <summary>The focused control while the focus is to be drawn (moved by keys or the pad).</summary>
    public Selectable? DrawnFocus => m_ShowFocus ? Focused : null;

    public static bool IsFocused(Selectable s) => Instance is { } e && e.m_ShowFocus && e.Focused == s;

    /// <summary>Raised for every click or confirm, with the control (tests and the input log read it).</summary>
    public event Action<Selectable>? Submitted;

    public override void OnCreate()
    {
        if (Instance == null) t_Instance = this;
    }

    public override void OnDestroyed()
    {
        if (t_Instance == this) t_Instance = null;
    }

    public void SetFocus(Selectable? s, bool show = true)
    {
        m_Focused = s;
        m_ShowFocus = show && s != null;
        if (s != null) ScrollToShow(s);
    }

    /// <summary>Drops the focus (a new screen on top starts without one until a key asks).</summary>
    public void ClearFocus()
    {
        m_Focused = null;
        m_ShowFocus = false;
    }

    public override void OnFrame()
    {
        var input = SceneObject.Runtime!.Input;
        Pointer(input);
        Hover(input.Interface);
        Keys(input.Interface);
    }

    private void Pointer(InputState input)
    {
        foreach (var t in input.Touches)
        {
            if (t.FingerId >= InputState.KeyLeverFinger) continue;
            switch (t.Phase)
            {
                case TouchPhase.Began:
                {
                    var g = Ui.Raycast(t.Position);
                    var p = new Press { Finger = t.FingerId, Start = t.Position, Last = t.Position };
                    if (g != null)
                    {
                        p.Control = FindUp<Selectable>(g.SceneObject, s => s.IsInteractable());
                        p.Scroll = FindUp<ScrollList>(g.SceneObject, _ => true);
                    }
                    m_Presses.RemoveAll(x => x.Finger == t.FingerId);
                    m_Presses.Add(p);
                    m_ShowFocus = false;
                    if (p.Control != null)
                    {
                        p.Control.m_Pressed = true;
                        if (p.Control is TextField) m_Focused = p.Control;
                        else if (m_Focused is TextField) m_Focused = null;
                        p.Control.OnPointerDown(t.Position);
                    }
                    break;
                }
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                {
                    var p = Find(t.FingerId);
                    if (p == null) break;
                    if (p.Control is Slider && !p.Dragging)
                    {
                        p.Control.OnDrag(t.Position);
                        p.Last = t.Position;
                        break;
                    }
                    if (!p.Dragging && p.Scroll != null && Vector2.Distance(t.Position, p.Start) > DragThreshold)
                    {
                        p.Dragging = true;
                        if (p.Control != null) p.Control.m_Pressed = false;
                    }
                    if (p.Dragging && p.Scroll != null)
                        p.Scroll.ScrollBy((t.Position.Y - p.Last.Y) / ScaleOf(p.Scroll));
                    p.Last = t.Position;
                    break;
                }
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                {
                    var p = Find(t.FingerId);
                    if (p == null) break;
                    m_Presses.Remove(p);
                    var c = p.Control;
                    if (c == null) break;
                    var wasPressed = c.m_Pressed;
                    c.m_Pressed = false;
                    if (t.Phase == TouchPhase.Canceled || p.Dragging || !wasPressed || c is Slider || !Objects.Exists(c)) break;
                    var under = Ui.Raycast(t.Position);
                    if (under != null && FindUp<Selectable>(under.SceneObject, s => s == c) == c) Submit(c);
                    break;
                }
            }
        }
    }

    private void Hover(UiInput ui)
    {
        Selectable? now = null;
        ScrollList? wheelTarget = null;
        if (ui.Hover is { } h)
        {
            var g = Ui.Raycast(h);
            if (g != null)
            {
                now = FindUp<Selectable>(g.SceneObject, s => s.IsInteractable());
                if (ui.Wheel != 0) wheelTarget = FindUp<ScrollList>(g.SceneObject, _ => true);
            }
        }
        if (m_Hovered != now)
        {
            if (m_Hovered != null && Objects.Exists(m_Hovered)) m_Hovered.m_Hovered = false;
            m_Hovered = now;
        }
        if (now != null) now.m_Hovered = true;
        if (wheelTarget != null) wheelTarget.ScrollBy(-ui.Wheel * wheelTarget.WheelStep);
    }

    private void Keys(UiInput ui)
    {
        var focused = Focused;
        if (focused is TextField field && field.IsInteractable()) field.Edit(ui);
        foreach (var k in ui.Keys)
        {
            switch (k.Key)
            {
                case UiKey.Up or UiKey.Down or UiKey.Left or UiKey.Right:
                    if (!k.FromPad && !ArrowsNavigate) break;
                    if (focused is TextField && k.Key is UiKey.Left or UiKey.Right && !k.FromPad) break;
                    Move(k.Key);
                    break;
                case UiKey.Next: Cycle(+1); break;
                case UiKey.Previous: Cycle(-1); break;
                case UiKey.Submit:
                    focused = Focused;
                    if (focused != null && m_ShowFocus || focused is TextField) Submit(focused!);
                    else if (focused == null || !m_ShowFocus) FocusFirst();
                    break;
                case UiKey.PageUp or UiKey.PageDown:
                    if (Focused is { } f && FindUp<ScrollList>(f.SceneObject, _ => true) is { } sl)
                        sl.ScrollBy((k.Key == UiKey.PageDown ? 1 : -1) * sl.m_ViewHeight * 0.8f);
                    break;
            }
            focused = Focused;
        }
    }

    private void Submit(Selectable c)
    {
        if (!c.IsInteractable()) return;
        c.OnSubmit();
        Submitted?.Invoke(c);
    }

    /// <summary>The controls the focus can reach now, in hierarchy order.</summary>
    public List<Selectable> Candidates()
    {
        m_Candidates.Clear();
        if (Scope != null && Objects.Exists(Scope) && Scope.ActiveInHierarchy) Collect(Scope, m_Candidates);
        else if (Scope == null)
            foreach (var c in Objects.FindAll<Selectable>())
                if (Reachable(c)) m_Candidates.Add(c);
        return m_Candidates;
    }

    private static void Collect(SceneObject o, List<Selectable> into)
    {
        if (!o.ActiveSelf) return;
        if (o.GetComponent<AlphaGroup>() is { Enabled: true } g && (!g.Interactable || !g.BlocksHits || g.Alpha <= 0.01f)) return;
        foreach (var b in o.Components)
            if (b is Selectable s && Reachable(s)) into.Add(s);
        foreach (var c in o.Transform.Children) Collect(c.SceneObject, into);
    }

    private static bool Reachable(Selectable s) => s.Navigable && s.IsInteractable() && s.Rect != null;

    private bool Valid(Selectable? s) => s != null && Objects.Exists(s) && s.IsInteractable() && (Scope == null || IsUnder(s.SceneObject, Scope));

    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.SceneObject == root) return true;
        return false;
    }

    private void FocusFirst()
    {
        var list = Candidates();
        if (list.Count == 0) return;
        // The top-most, then left-most control.
        var best = list[0];
        var bp = Center(best);
        foreach (var s in list)
        {
            var p = Center(s);
            if (p.Y > bp.Y + 1 || (MathF.Abs(p.Y - bp.Y) <= 1 && p.X < bp.X)) { best = s; bp = p; }
        }
        SetFocus(best);
    }

    private void Cycle(int step)
    {
        var list = Candidates();
        if (list.Count == 0) return;
        var i = Focused == null ? -1 : list.IndexOf(Focused);
        if (i < 0 || !m_ShowFocus) { SetFocus(list[step > 0 ? 0 : list.Count - 1]); return; }
        SetFocus(list[(i + step + list.Count) % list.Count]);
    }

    /// <summary>Moves the focus to the nearest control in a direction; with no focus yet (or not shown), shows it on the first.</summary>
    public void Move(UiKey key)
    {
        var from = Focused;
        if (from == null || !m_ShowFocus)
        {
            if (from != null) SetFocus(from);
            else FocusFirst();
            return;
        }
        if (from.OnMove(key)) return;
        var dir = key switch
        {
            UiKey.Up => new Vector2(0, 1),
            UiKey.Down => new Vector2(0, -1),
            UiKey.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        var origin = Center(from);
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var s in Candidates())
        {
            if (s == from) continue;
            var d = Center(s) - origin;
            var along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            var across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            // Only what lies roughly that way: a control far off to the side is not "left".
            if (along < across * 0.5f) continue;
            // The nearest control wins, a sideways step counting twice: a button just below beats one straight down but far.
            var score = along * along + across * across * 4f;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        if (best != null) SetFocus(best);
    }

    private void ScrollToShow(Selectable s)
    {
        var rect = s.Rect;
        if (rect == null) return;
        FindUp<ScrollList>(s.SceneObject, _ => true)?.ScrollIntoView(rect);
    }

    /// <summary>The centre of a control on the screen.</summary>
    public static Vector2 Center(Selectable s)
    {
        var rect = s.Rect;
        if (rect == null) return default;
        var r = rect.Rect;
        var w = rect.Transform.TransformPoint(new Vector3(r.X + r.Width / 2, r.Y + r.Height / 2, 0));
        var cam = CameraOf(s);
        var p = cam != null ? cam.WorldToScreen(w) : w;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The interface camera of the canvas above a component; none: screen pixels.</summary>
    public static Camera? CameraOf(Behaviour b)
    {
        for (var t = b.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } c) return c.Camera is { } cam && Objects.Exists(cam) ? cam : null;
        return null;
    }

    private static float ScaleOf(Behaviour b)
    {
        var s = b.Transform.LossyScale.Y;
        return s > 1e-4f ? s : 1f;
    }

    private Press? Find(int finger)
    {
        foreach (var p in m_Presses)
            if (p.Finger == finger) return p;
        return null;
    }

    private static T? FindUp<T>(SceneObject o, Func<T, bool> ok) where T : class
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            foreach (var b in t.SceneObject.Components)
                if (b is T x && b.Enabled && ok(x)) return x;
        return null;
    }
}
