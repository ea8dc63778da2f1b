namespace Ghostlane.Platform;

/// <summary>Straight-alpha RGBA pixels an image can show, rows from the top; <see cref="Version"/> rises on every change so a renderer uploads it again.</summary>
public sealed class Texture
{
    public Texture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public int Version { get; private set; }

    /// <summary>Marks the pixels as changed.</summary>
    public void Changed() => Version++;
}
