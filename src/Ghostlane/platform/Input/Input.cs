namespace Ghostlane.Platform;

/// <summary>The current runtime's input for this frame.</summary>
public static class Input
{
    public static IReadOnlyList<Touch> Touches => GameRuntime.Require().Input.Touches;

    /// <summary>True in exactly one frame per press of the back key.</summary>
    public static bool BackPressed => GameRuntime.Require().Input.BackPressed;

    /// <summary>The restart key was pressed this frame.</summary>
    public static bool RestartPressed => GameRuntime.Require().Input.RestartPressed;

    public static bool CameraSwitchPressed => GameRuntime.Require().Input.CameraSwitchPressed;

    public static IReadOnlyList<LeverFinger> Levers => GameRuntime.Require().Input.Levers;

    /// <summary>Whether the finger's touch this frame lands on an interface element.</summary>
    public static bool IsOverUi(int fingerId) => GameRuntime.Require().Input.IsOverUi(fingerId);
}
