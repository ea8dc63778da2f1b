namespace Ghostlane.Platform;

/// <summary>Keys the interface reads: focus moves, confirm, and the editing keys of a text field.</summary>
public enum UiKey
{
    Up,
    Down,
    Left,
    Right,
    Submit,
    Next,
    Previous,
    Backspace,
    Delete,
    Home,
    End,
    SelectAll,
    Copy,
    Cut,
    Paste,
    PageUp,
    PageDown,
}
