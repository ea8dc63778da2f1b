namespace Ghostlane.Platform;

/// <summary>A texture whose pixels the game sets (row 0 at the bottom); <see cref="Apply"/> sends them to the GPU.</summary>
public sealed class ImageTexture : GraphicsTexture
{
    private readonly Color[] m_Pixels;

    public ImageTexture(int width, int height, TextureFormat format = TextureFormat.RGBA32, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        Width = width;
        Height = height;
        Format = format;
        Name = name;
        m_Pixels = new Color[width * height];
    }

    /// <summary>Pixels row by row from the bottom row up.</summary>
    public ReadOnlySpan<Color> Pixels => m_Pixels;

    public void SetPixels(ReadOnlySpan<Color> pixels)
    {
        if (pixels.Length != m_Pixels.Length) throw new ArgumentException($"{Width}×{Height} texture needs {m_Pixels.Length} pixels, got {pixels.Length}");
        pixels.CopyTo(m_Pixels);
    }

    public void SetPixel(int x, int y, Color c) => m_Pixels[y * Width + x] = c;
    public Color GetPixel(int x, int y) => m_Pixels[y * Width + x];

    /// <summary>Marks the pixels changed, so the next draw uploads them.</summary>
    public void Apply()
    {
        Released = false;
        Version++;
    }
}
