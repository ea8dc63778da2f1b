namespace Ghostlane.Platform;

/// <summary>One diagnostic line as recorded by a runtime.</summary>
public readonly record struct LogLine(LogLevel Level, string Text);
