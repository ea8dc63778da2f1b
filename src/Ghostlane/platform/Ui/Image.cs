namespace Ghostlane.Platform;

/// <summary>A picture over its rectangle: a named sprite, or pixels of a texture, tinted by <see cref="Graphic.Color"/>, optionally cut to a fill amount or drawn as a rounded panel.</summary>
public class Image : Graphic
{
    /// <summary>A sprite by name (table rows name them); none draws a plain tinted rectangle.</summary>
    public string? Sprite;

    /// <summary>Pixels to show instead of a sprite (a render target or a decoded picture).</summary>
    public Texture? Texture;

    /// <summary>How much of the image shows, 0..1, along <see cref="FillMethod"/>.</summary>
    public float Fill = 1f;

    public ImageFillMethod FillMethod = ImageFillMethod.None;

    /// <summary>Rounded corners in layout units: the panel is drawn in nine slices so the corners keep their shape at any size.</summary>
    public float CornerRadius;

    /// <summary>With a corner radius: only a ring this thick is drawn (a frame), 0 fills the panel.</summary>
    public float RingWidth;

    /// <summary>Keeps the picture's aspect inside the rectangle (centred) instead of stretching it.</summary>
    public bool PreserveAspect;
}
