namespace Ghostlane.Platform;

/// <summary>One character's coverage, a byte per pixel with rows from the top; <see cref="Left"/> and <see cref="Top"/> place it from the pen on the baseline, y down.</summary>
public sealed record GlyphBitmap(byte[] Alpha, int Width, int Height, int Left, int Top);
