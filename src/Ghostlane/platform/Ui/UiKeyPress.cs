namespace Ghostlane.Platform;

/// <summary>One interface key press; <see cref="Shift"/> extends a text selection; <see cref="FromPad"/> marks a gamepad's D-pad or face button.</summary>
public readonly record struct UiKeyPress(UiKey Key, bool Shift = false, bool FromPad = false);
