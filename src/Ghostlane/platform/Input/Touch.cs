using System.Numerics;

namespace Ghostlane.Platform;

/// <summary>A finger in this frame: its id (fixed while down), its position in pixels from the bottom-left, its phase.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);
