namespace Ghostlane.Platform;

/// <summary>The step of the frame the runtime is in.</summary>
public enum FramePhase
{
    Idle,
    Notices,
    Input,
    FirstFrame,
    Physics,
    Frame,
    Routines,
    Animation,
    Late,
    Removal,
    Layout,
    Render,
    EndOfFrame,
}
