using System.Numerics;
using Raylib_cs;

namespace Ghostlane.Platform;

/// <summary>Reads the mouse, keyboard and gamepad once per frame into a runtime's input: the mouse is finger 0, the throttle keys and the right trigger are lever fingers, Escape and gamepad B are the back key, R and gamepad Back/Select the restart key.</summary>
internal sealed class DesktopInput
{
    private const float TriggerDeadZone = 0.05f;
    private bool m_MouseDown;
    private bool m_TriggerSeenAtRest;
    private readonly UiKeyReader m_UiKeys = new();

    public void Poll(InputState input, int renderWidth, int renderHeight)
    {
        // Window coordinates count from the top-left in screen units; ours from the bottom-left in render pixels.
        var sw = Math.Max(1, Raylib.GetScreenWidth());
        var sh = Math.Max(1, Raylib.GetScreenHeight());
        var m = Raylib.GetMousePosition();
        var p = new Vector2(m.X * renderWidth / sw, renderHeight - m.Y * renderHeight / sh);

        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            input.PointerDown(0, p);
            m_MouseDown = true;
        }
        else if (m_MouseDown && Raylib.IsMouseButtonDown(MouseButton.Left)) input.PointerMove(0, p);
        if (m_MouseDown && Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            input.PointerUp(0, p);
            m_MouseDown = false;
        }

        input.SetLever(InputState.KeyLeverFinger, KeyLever());

        if (Raylib.IsGamepadAvailable(0))
        {
            var axis = Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger);
            // Some backends read 0 before the first movement; the trigger counts once it has been seen at rest (−1).
            if (axis < -0.5f) m_TriggerSeenAtRest = true;
            var v = m_TriggerSeenAtRest ? (axis + 1f) / 2f : 0f;
            input.SetLever(InputState.PadLeverFinger, v < TriggerDeadZone ? 0f : v);
            if (Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceRight))
                input.PressBack();
            if (Raylib.IsGamepadButtonPressed(0, GamepadButton.MiddleLeft))
                input.PressRestart();
        }

        // Key presses come from the library's queue: a press and release inside one frame still counts once.
        FullScreenPressed = false;
        var back = false;
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            // The options are waiting for a new throttle key: this press is taken, not acted on.
            if (Desktop is { CaptureKey: true } capture)
            {
                capture.KeyCaptured = Enum.GetName(typeof(KeyboardKey), k) ?? "";
                capture.CaptureKey = false;
                continue;
            }
            if (k == (int)KeyboardKey.Escape) back = true;
            else if (k == (int)KeyboardKey.F11) FullScreenPressed = true;
            else
            {
                // R restarts a race; the race flow ignores it anywhere else, so text fields still get the letter.
                if (k == (int)KeyboardKey.R) input.PressRestart();
                // C switches the race camera; only a race listens, so text fields still get the letter.
                if (k == (int)KeyboardKey.C) input.PressCameraSwitch();
                m_UiKeys.Key(input.Interface, k);
            }
        }
        m_UiKeys.Poll(input.Interface, p);
        if (back || Raylib.IsMouseButtonPressed(MouseButton.Back)) input.PressBack();
    }

    /// <summary>F11 was pressed this frame.</summary>
    public bool FullScreenPressed { get; private set; }

    /// <summary>The game's desktop settings (the chosen throttle key, a key capture under way).</summary>
    public DesktopSettings? Desktop { get; set; }

    private KeyboardKey m_Throttle = KeyboardKey.Space;
    private string m_ThrottleName = "Space";

    /// <summary>The chosen throttle key (Space unless rebound), Up or W: full throttle; digits 1–9: 0.1–0.9.</summary>
    private float KeyLever()
    {
        var name = Desktop?.ThrottleKey ?? "Space";
        if (name != m_ThrottleName)
        {
            m_ThrottleName = name;
            m_Throttle = Enum.TryParse<KeyboardKey>(name, out var key) && key != KeyboardKey.Null ? key : KeyboardKey.Space;
        }
        if (Raylib.IsKeyDown(m_Throttle) || Raylib.IsKeyDown(KeyboardKey.Up) || Raylib.IsKeyDown(KeyboardKey.W)) return 1f;
        for (var d = 9; d >= 1; d--)
            if (Raylib.IsKeyDown(KeyboardKey.One + (d - 1)) || Raylib.IsKeyDown(KeyboardKey.Kp1 + (d - 1))) return d / 10f;
        return 0f;
    }

    /// <summary>The mouse is released when the window loses the focus or is minimised.</summary>
    public void Release() => m_MouseDown = false;
}
