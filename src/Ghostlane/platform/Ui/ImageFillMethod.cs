namespace Ghostlane.Platform;

/// <summary>How an image's <see cref="Image.Fill"/> amount cuts it: not at all, from the left, or from the bottom.</summary>
public enum ImageFillMethod
{
    None,
    Horizontal,
    Vertical,
}
