namespace Ghostlane.Platform;

/// <summary>A virtual lever finger of a desktop control (100 keys, 101 gamepad): the value 0..1 and its phase this frame.</summary>
public readonly record struct LeverFinger(int FingerId, float Value, TouchPhase Phase);
