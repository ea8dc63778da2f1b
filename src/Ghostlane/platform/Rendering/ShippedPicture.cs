using SkiaSharp;

namespace Ghostlane.Platform;

/// <summary>Pictures shipped under data/pictures in any format the decoder reads (the lobby's JPEG backdrops), as textures for the render passes.</summary>
public static class ShippedPicture
{
    /// <summary>"pictures/<paramref name="fileName"/>" decoded into a texture (rows from the bottom, as textures keep them); none when it is missing or unreadable.</summary>
    public static ImageTexture? Load(string fileName)
    {
        if (string.IsNullOrEmpty(fileName) || fileName.IndexOfAny(['/', '\\']) >= 0) return null;
        var bytes = ShippedData.ReadBytes(Path.Combine("pictures", fileName));
        if (bytes == null) return null;
        using var decoded = SKBitmap.Decode(bytes);
        if (decoded == null || decoded.Width <= 0 || decoded.Height <= 0) return null;
        var tex = new ImageTexture(decoded.Width, decoded.Height, TextureFormat.RGBA32, fileName) { Clamp = true };
        var pixels = new Color[decoded.Width * decoded.Height];
        for (var y = 0; y < decoded.Height; y++)
        {
            var row = (decoded.Height - 1 - y) * decoded.Width;
            for (var x = 0; x < decoded.Width; x++)
            {
                var c = decoded.GetPixel(x, y);
                pixels[row + x] = new Color(c.Red / 255f, c.Green / 255f, c.Blue / 255f, c.Alpha / 255f);
            }
        }
        tex.SetPixels(pixels);
        tex.Apply();
        return tex;
    }

    /// <summary>A render target's pixels as a picture the interface can show (straight RGBA, rows from the top).</summary>
    public static Texture ToInterface(RenderTexture source)
    {
        var bytes = Graphics.ReadPixels(source);
        var t = new Texture(source.Width, source.Height);
        bytes.AsSpan(0, Math.Min(bytes.Length, t.Pixels.Length)).CopyTo(t.Pixels);
        // The passes write opaque colour; keep the picture opaque whatever the target's alpha holds.
        for (var i = 3; i < t.Pixels.Length; i += 4) t.Pixels[i] = 255;
        t.Changed();
        return t;
    }
}
