using System.Text;

namespace Ghostlane.Platform;

/// <summary>
/// One line of text the player types: Unicode characters as they arrive (no input-method composition), a caret and a
/// selection (Shift with the arrows, Home, End, Ctrl+A), Backspace and Delete, copy, cut and paste, and a length limit
/// in characters. Its label shows the text, or the placeholder while empty.
/// </summary>
public class TextField : Selectable
{
    public string Text = "";

    /// <summary>Most characters (text elements) kept; 0 is no limit.</summary>
    public int CharacterLimit;

    public Label? TextLabel;

    /// <summary>Shown while the field is empty.</summary>
    public Label? Placeholder;

    [NonSerialized] private int m_Caret;
    [NonSerialized] private int m_Anchor;

    public event Action<string>? ValueChanged;

    /// <summary>Enter while editing.</summary>
    public event Action<string>? Submitted;

    public int Caret => m_Caret;

    /// <summary>The selected range (start, length) in UTF-16 units.</summary>
    public (int Start, int Length) Selection => (Math.Min(m_Caret, m_Anchor), Math.Abs(m_Caret - m_Anchor));

    public bool IsEditing => UiEvents.IsFocused(this);

    public void SetText(string text, bool notify = false)
    {
        Text = Limit(Clean(text ?? ""));
        m_Caret = m_Anchor = Text.Length;
        Show();
        if (notify) ValueChanged?.Invoke(Text);
    }

    public override void OnActivate()
    {
        m_Caret = m_Anchor = Text.Length;
        Show();
    }

    public override void OnSubmit() => Submitted?.Invoke(Text);

    public override void OnPointerDown(System.Numerics.Vector2 screen)
    {
        // A click places the caret at the end; the field keeps the focus while the keys edit it.
        m_Caret = m_Anchor = Text.Length;
        Show();
    }

    /// <summary>Left and right move the caret while there is text to move through, else the focus moves on.</summary>
    public override bool OnMove(UiKey key) => false;

    /// <summary>Applies this frame's typing and editing keys; the event system calls it while the field has the focus.</summary>
    internal bool Edit(UiInput input)
    {
        var used = false;
        var before = Text;
        foreach (var k in input.Keys)
        {
            switch (k.Key)
            {
                case UiKey.Left when !k.FromPad: MoveCaret(PrevBoundary(m_Caret), k.Shift); used = true; break;
                case UiKey.Right when !k.FromPad: MoveCaret(NextBoundary(m_Caret), k.Shift); used = true; break;
                case UiKey.Home: MoveCaret(0, k.Shift); used = true; break;
                case UiKey.End: MoveCaret(Text.Length, k.Shift); used = true; break;
                case UiKey.SelectAll: m_Anchor = 0; m_Caret = Text.Length; used = true; break;
                case UiKey.Backspace:
                    if (Selection.Length == 0) m_Anchor = PrevBoundary(m_Caret);
                    DeleteSelection();
                    used = true;
                    break;
                case UiKey.Delete:
                    if (Selection.Length == 0) m_Anchor = NextBoundary(m_Caret);
                    DeleteSelection();
                    used = true;
                    break;
                case UiKey.Copy:
                    if (Selection.Length > 0) input.Clipboard.Set(Text.Substring(Selection.Start, Selection.Length));
                    used = true;
                    break;
                case UiKey.Cut:
                    if (Selection.Length > 0)
                    {
                        input.Clipboard.Set(Text.Substring(Selection.Start, Selection.Length));
                        DeleteSelection();
                    }
                    used = true;
                    break;
                case UiKey.Paste:
                    Insert(input.Clipboard.Get());
                    used = true;
                    break;
            }
        }
        if (input.Text.Length > 0)
        {
            Insert(input.Text);
            used = true;
        }
        if (Text != before) ValueChanged?.Invoke(Text);
        if (used) Show();
        return used;
    }

    private void MoveCaret(int to, bool extend)
    {
        m_Caret = Math.Clamp(to, 0, Text.Length);
        if (!extend) m_Anchor = m_Caret;
    }

    private void DeleteSelection()
    {
        var (s, n) = Selection;
        if (n == 0) return;
        Text = Text.Remove(s, n);
        m_Caret = m_Anchor = s;
    }

    /// <summary>Types text at the caret over the selection, cut to the limit; line breaks and control characters are dropped.</summary>
    public void Insert(string typed)
    {
        typed = Clean(typed);
        if (typed.Length == 0) return;
        DeleteSelection();
        if (CharacterLimit > 0)
        {
            var room = CharacterLimit - Elements(Text);
            if (room <= 0) return;
            typed = FirstElements(typed, room);
        }
        Text = Text.Insert(m_Caret, typed);
        m_Caret = m_Anchor = m_Caret + typed.Length;
    }

    private string Limit(string s) => CharacterLimit > 0 ? FirstElements(s, CharacterLimit) : s;

    private static string Clean(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (var c in s)
            if (!char.IsControl(c)) sb.Append(c);
        return sb.ToString();
    }

    private static int Elements(string s) => new System.Globalization.StringInfo(s).LengthInTextElements;

    private static string FirstElements(string s, int n)
    {
        var info = new System.Globalization.StringInfo(s);
        return info.LengthInTextElements <= n ? s : info.SubstringByTextElements(0, n);
    }

    private int PrevBoundary(int i)
    {
        if (i <= 0) return 0;
        var last = 0;
        var e = System.Globalization.StringInfo.GetTextElementEnumerator(Text);
        while (e.MoveNext())
        {
            if (e.ElementIndex >= i) break;
            last = e.ElementIndex;
        }
        return last;
    }

    private int NextBoundary(int i)
    {
        if (i >= Text.Length) return Text.Length;
        var e = System.Globalization.StringInfo.GetTextElementEnumerator(Text);
        while (e.MoveNext())
            if (e.ElementIndex > i) return e.ElementIndex;
        return Text.Length;
    }

    private void Show()
    {
        if (TextLabel != null) TextLabel.Text = Text;
        if (Placeholder != null && Objects.Exists(Placeholder)) Placeholder.Enabled = Text.Length == 0;
    }

    /// <summary>The caret's distance from the start of the text in the label's units (for drawing it).</summary>
    public float CaretOffset(float size) => TextLabel == null ? 0 : TextLayout.Width(Text[..Math.Min(m_Caret, Text.Length)], size, TextLabel.Bold);

    public float SelectionOffset(float size) => TextLabel == null ? 0 : TextLayout.Width(Text[..Math.Min(m_Anchor, Text.Length)], size, TextLabel.Bold);
}
