using System.Numerics;

namespace Ghostlane.Platform;

/// <summary>What the interface reads beyond touches: key presses, typed text, the wheel and where the mouse hovers. Hosts feed it; each frame latches what arrived since the last.</summary>
public sealed class UiInput
{
    private readonly List<UiKeyPress> m_PendingKeys = new();
    private readonly List<UiKeyPress> m_Keys = new();
    private readonly System.Text.StringBuilder m_PendingText = new();
    private float m_PendingWheel;

    /// <summary>Key presses of this frame, in the order they came.</summary>
    public IReadOnlyList<UiKeyPress> Keys => m_Keys;

    /// <summary>Characters typed this frame (no control characters).</summary>
    public string Text { get; private set; } = "";

    /// <summary>Wheel notches this frame; positive scrolls the content down (toward its top).</summary>
    public float Wheel { get; private set; }

    /// <summary>The mouse position in screen pixels from the bottom-left; none when there is no pointer (touch, headless, outside the window).</summary>
    public Vector2? Hover { get; set; }

    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    public void PressKey(UiKey key, bool shift = false, bool fromPad = false) => m_PendingKeys.Add(new UiKeyPress(key, shift, fromPad));

    /// <summary>Typed characters; control characters are dropped.</summary>
    public void Type(string text)
    {
        foreach (var c in text)
            if (!char.IsControl(c)) m_PendingText.Append(c);
    }

    public void Scroll(float notches) => m_PendingWheel += notches;

    public bool WasPressed(UiKey key)
    {
        foreach (var k in m_Keys)
            if (k.Key == key) return true;
        return false;
    }

    internal void Latch()
    {
        m_Keys.Clear();
        m_Keys.AddRange(m_PendingKeys);
        m_PendingKeys.Clear();
        Text = m_PendingText.Length == 0 ? "" : m_PendingText.ToString();
        m_PendingText.Clear();
        Wheel = m_PendingWheel;
        m_PendingWheel = 0;
    }
}
