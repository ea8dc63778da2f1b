using System.Numerics;

namespace Ghostlane.Platform;

/// <summary>Input of one runtime: hosts feed raw pointer, key and lever events; each frame latches touches with phases, one back press and the lever fingers.</summary>
public sealed class InputState
{
    /// <summary>Virtual finger of the keyboard lever.</summary>
    public const int KeyLeverFinger = 100;

    /// <summary>Virtual finger of the gamepad lever.</summary>
    public const int PadLeverFinger = 101;

    private sealed class Finger
    {
        public Vector2 Position;
        public bool RawDown;
        public bool NeedBegan;
        public bool Reported;
        public bool Moved;
        public bool Canceled;
    }

    // Fingers and levers are few: plain lists kept in id order, walked without allocating.
    private readonly List<(int Id, Finger Finger)> m_Fingers = new();
    private readonly List<Touch> m_Touches = new();
    private readonly List<(int Id, float Raw, float Latched)> m_LeverValues = new();
    private readonly List<LeverFinger> m_Levers = new();
    private int m_BackPending;
    private int m_RestartPending;
    private int m_CameraPending;

    /// <summary>Every finger that is down (or just lifted), once, with its phase for this frame.</summary>
    public IReadOnlyList<Touch> Touches => m_Touches;

    public bool BackPressed { get; private set; }

    /// <summary>The restart key (R, a gamepad's Back/Select) was pressed for this frame.</summary>
    public bool RestartPressed { get; private set; }

    /// <summary>The player asked for the other race camera this frame (C on the desktop).</summary>
    public bool CameraSwitchPressed { get; private set; }

    public IReadOnlyList<LeverFinger> Levers => m_Levers;

    /// <summary>Keys, typed text, the wheel and the hover point for the interface.</summary>
    public UiInput Interface { get; } = new();

    /// <summary>Replaces the interface hit test (<see cref="Ui.HitAny"/>) at a screen point; tests of code above the interface set it.</summary>
    public Func<Vector2, bool>? UiHitTest { get; set; }

    /// <summary>True when this frame's touch of <paramref name="fingerId"/> lies over an interface element that takes hits.</summary>
    public bool IsOverUi(int fingerId)
    {
        foreach (var t in m_Touches)
            if (t.FingerId == fingerId) return UiHitTest?.Invoke(t.Position) ?? Ui.HitAny(t.Position);
        return false;
    }

    public bool TryGetTouch(int fingerId, out Touch touch)
    {
        foreach (var t in m_Touches)
            if (t.FingerId == fingerId) { touch = t; return true; }
        touch = default;
        return false;
    }

    private Finger? FindFinger(int id)
    {
        foreach (var (i, f) in m_Fingers)
            if (i == id) return f;
        return null;
    }

    public void PointerDown(int finger, Vector2 position)
    {
        var f = FindFinger(finger);
        if (f == null)
        {
            f = new Finger();
            var at = 0;
            while (at < m_Fingers.Count && m_Fingers[at].Id < finger) at++;
            m_Fingers.Insert(at, (finger, f));
        }
        f.Position = position;
        f.RawDown = true;
        f.Canceled = false;
        if (!f.Reported) f.NeedBegan = true;
    }

    public void PointerMove(int finger, Vector2 position)
    {
        var f = FindFinger(finger);
        if (f == null || !f.RawDown) return;
        if (f.Position != position) f.Moved = true;
        f.Position = position;
    }

    public void PointerUp(int finger, Vector2 position)
    {
        var f = FindFinger(finger);
        if (f == null) return;
        if (f.Position != position) f.Moved = true;
        f.Position = position;
        f.RawDown = false;
    }

    public void PointerUp(int finger)
    {
        var f = FindFinger(finger);
        if (f != null) f.RawDown = false;
    }

    /// <summary>Focus loss or minimise: fingers that are down end as canceled, the lever returns to rest.</summary>
    public void CancelAll()
    {
        foreach (var (_, f) in m_Fingers)
        {
            if (!f.RawDown) continue;
            f.RawDown = false;
            f.Canceled = true;
        }
        for (var i = 0; i < m_LeverValues.Count; i++) m_LeverValues[i] = m_LeverValues[i] with { Raw = 0 };
    }

    public void PressBack() => m_BackPending++;

    public void PressRestart() => m_RestartPending++;

    public void PressCameraSwitch() => m_CameraPending++;

    /// <summary>Sets a lever finger's value 0..1 (0 = released).</summary>
    public void SetLever(int finger, float value)
    {
        var v = Math.Clamp(float.IsFinite(value) ? value : 0, 0, 1);
        var at = 0;
        while (at < m_LeverValues.Count && m_LeverValues[at].Id < finger) at++;
        if (at < m_LeverValues.Count && m_LeverValues[at].Id == finger) m_LeverValues[at] = m_LeverValues[at] with { Raw = v };
        else m_LeverValues.Insert(at, (finger, v, 0));
    }

    internal void Latch()
    {
        m_Touches.Clear();
        for (var i = 0; i < m_Fingers.Count; i++)
        {
            var (id, f) = m_Fingers[i];
            if (f.NeedBegan)
            {
                // A press and release inside one frame still reports Began now and Ended next frame.
                f.NeedBegan = false;
                f.Reported = true;
                f.Moved = false;
                m_Touches.Add(new Touch(id, f.Position, TouchPhase.Began));
            }
            else if (f.Reported && !f.RawDown)
            {
                m_Touches.Add(new Touch(id, f.Position, f.Canceled ? TouchPhase.Canceled : TouchPhase.Ended));
                m_Fingers.RemoveAt(i--);
            }
            else if (f.Reported)
            {
                m_Touches.Add(new Touch(id, f.Position, f.Moved ? TouchPhase.Moved : TouchPhase.Stationary));
                f.Moved = false;
            }
            else m_Fingers.RemoveAt(i--);
        }

        Interface.Latch();
        BackPressed = m_BackPending > 0;
        if (m_BackPending > 0) m_BackPending--;
        RestartPressed = m_RestartPending > 0;
        if (m_RestartPending > 0) m_RestartPending--;
        CameraSwitchPressed = m_CameraPending > 0;
        if (m_CameraPending > 0) m_CameraPending--;

        m_Levers.Clear();
        for (var i = 0; i < m_LeverValues.Count; i++)
        {
            var (id, v, was) = m_LeverValues[i];
            m_LeverValues[i] = (id, v, v);
            if (was <= 0 && v > 0) m_Levers.Add(new LeverFinger(id, v, TouchPhase.Began));
            else if (was > 0 && v <= 0) m_Levers.Add(new LeverFinger(id, 0, TouchPhase.Ended));
            else if (v > 0) m_Levers.Add(new LeverFinger(id, v, TouchPhase.Moved));
        }
    }
}
