using SkiaSharp;

namespace Ghostlane.Platform;

/// <summary>Pictures shipped as PNG files under data/pictures (and the course minimaps under data/minimaps), found by the sprite names the tables and layouts use.</summary>
public static class PictureFiles
{
    /// <summary>The decoded pixels of "pictures/<paramref name="name"/>.png"; none when there is no such file or it cannot be read.</summary>
    public static Texture? Load(string name)
    {
        if (string.IsNullOrEmpty(name) || name.IndexOfAny(['/', '\\']) >= 0) return null;
        var bytes = ShippedData.ReadBytes(Path.Combine("pictures", name + ".png")) ?? ShippedData.ReadBytes(Path.Combine("minimaps", name + ".png"));
        if (bytes == null) return null;
        using var decoded = SKBitmap.Decode(bytes);
        if (decoded == null || decoded.Width <= 0 || decoded.Height <= 0) return null;
        using var bmp = new SKBitmap(new SKImageInfo(decoded.Width, decoded.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        if (!decoded.CopyTo(bmp, SKColorType.Rgba8888)) return null;
        var t = new Texture(bmp.Width, bmp.Height);
        // Straight alpha, rows from the top: the layout Texture expects.
        for (var y = 0; y < bmp.Height; y++)
            for (var x = 0; x < bmp.Width; x++)
            {
                var c = bmp.GetPixel(x, y);
                var i = (y * bmp.Width + x) * 4;
                t.Pixels[i] = c.Red;
                t.Pixels[i + 1] = c.Green;
                t.Pixels[i + 2] = c.Blue;
                t.Pixels[i + 3] = c.Alpha;
            }
        t.Changed();
        return t;
    }
}
