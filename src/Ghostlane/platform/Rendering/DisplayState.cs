namespace Ghostlane.Platform;

/// <summary>The screen of one runtime in pixels, origin bottom-left, and the safe area inside it.</summary>
public sealed class DisplayState
{
    public int Width { get; set; } = 720;
    public int Height { get; set; } = 1280;

    /// <summary>The safe rectangle (x, y from the bottom-left, width, height); the whole screen unless a host sets one.</summary>
    public ScreenRect? SafeAreaOverride { get; set; }

    public ScreenRect SafeArea => SafeAreaOverride ?? new ScreenRect(0, 0, Width, Height);

    /// <summary>Raised by the host when the size changes.</summary>
    public event Action? Resized;

    internal void SetSize(int width, int height)
    {
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Resized?.Invoke();
    }

    public void Resize(int width, int height) => SetSize(width, height);
}
