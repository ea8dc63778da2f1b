namespace Ghostlane.Platform;

/// <summary>One laid-out line of a label: its text and width at the size it was laid out at.</summary>
public readonly record struct TextLine(string Text, float Width);
