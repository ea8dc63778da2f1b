using System.Numerics;
using Raylib_cs;

namespace Ghostlane.Platform;

/// <summary>Feeds the interface's input from the window: arrows, Tab, Enter and the editing keys (with key repeat), typed characters, the clipboard, the wheel, the hover point, and the gamepad's D-pad and A.</summary>
internal sealed class UiKeyReader
{
    private sealed class WindowClipboard : IClipboard
    {
        public string Get() => Raylib.GetClipboardText_() ?? "";

        public void Set(string text) => Raylib.SetClipboardText(text);
    }

    private readonly WindowClipboard m_Clipboard = new();

    /// <summary>One key from the window's press queue; the caller has taken Escape and F11.</summary>
    public void Key(UiInput ui, int key)
    {
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        var ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        switch ((KeyboardKey)key)
        {
            case KeyboardKey.Tab: ui.PressKey(shift ? UiKey.Previous : UiKey.Next); break;
            case KeyboardKey.Up: ui.PressKey(UiKey.Up, shift); break;
            case KeyboardKey.Down: ui.PressKey(UiKey.Down, shift); break;
            case KeyboardKey.Left: ui.PressKey(UiKey.Left, shift); break;
            case KeyboardKey.Right: ui.PressKey(UiKey.Right, shift); break;
            case KeyboardKey.Backspace: ui.PressKey(UiKey.Backspace, shift); break;
            case KeyboardKey.Delete: ui.PressKey(UiKey.Delete, shift); break;
            case KeyboardKey.Enter or KeyboardKey.KpEnter: ui.PressKey(UiKey.Submit); break;
            case KeyboardKey.Home: ui.PressKey(UiKey.Home, shift); break;
            case KeyboardKey.End: ui.PressKey(UiKey.End, shift); break;
            case KeyboardKey.PageUp: ui.PressKey(UiKey.PageUp); break;
            case KeyboardKey.PageDown: ui.PressKey(UiKey.PageDown); break;
            case KeyboardKey.A when ctrl: ui.PressKey(UiKey.SelectAll); break;
            case KeyboardKey.C when ctrl: ui.PressKey(UiKey.Copy); break;
            case KeyboardKey.X when ctrl: ui.PressKey(UiKey.Cut); break;
            case KeyboardKey.V when ctrl: ui.PressKey(UiKey.Paste); break;
        }
    }

    /// <summary>Once per frame after the key queue: repeating keys, typed text, wheel, hover and the pad.</summary>
    public void Poll(UiInput ui, Vector2 pointer)
    {
        ui.Clipboard = m_Clipboard;
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        var ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        Repeat(ui, KeyboardKey.Up, UiKey.Up, shift);
        Repeat(ui, KeyboardKey.Down, UiKey.Down, shift);
        Repeat(ui, KeyboardKey.Left, UiKey.Left, shift);
        Repeat(ui, KeyboardKey.Right, UiKey.Right, shift);
        Repeat(ui, KeyboardKey.Backspace, UiKey.Backspace, shift);
        Repeat(ui, KeyboardKey.Delete, UiKey.Delete, shift);
        if (!ctrl)
            for (var ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
                if (ch >= 0x20 && ch != 0x7F && ch <= 0x10FFFF) ui.Type(char.ConvertFromUtf32(ch));
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) ui.Scroll(wheel);
        ui.Hover = Raylib.IsCursorOnScreen() ? pointer : null;
        if (Raylib.IsGamepadAvailable(0))
        {
            Pad(ui, GamepadButton.LeftFaceUp, UiKey.Up);
            Pad(ui, GamepadButton.LeftFaceDown, UiKey.Down);
            Pad(ui, GamepadButton.LeftFaceLeft, UiKey.Left);
            Pad(ui, GamepadButton.LeftFaceRight, UiKey.Right);
            Pad(ui, GamepadButton.RightFaceDown, UiKey.Submit);
        }
    }

    // The first press comes from the key queue (a tap inside one frame counts too); held keys repeat from here.
    private static void Repeat(UiInput ui, KeyboardKey key, UiKey to, bool shift)
    {
        if (Raylib.IsKeyPressedRepeat(key)) ui.PressKey(to, shift);
    }

    private static void Pad(UiInput ui, GamepadButton b, UiKey to)
    {
        if (Raylib.IsGamepadButtonPressed(0, b)) ui.PressKey(to, fromPad: true);
    }
}
