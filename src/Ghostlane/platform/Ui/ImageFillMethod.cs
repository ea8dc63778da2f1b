namespace Ghostlane.Platform;

/// <summary>How an image's <see cref="Image.Fill"/> amount cuts it: not at all, from the left, from the bottom, or from the right.</summary>
public enum ImageFillMethod
{
    None,
    Horizontal,
    Vertical,
    HorizontalFromRight,
}
