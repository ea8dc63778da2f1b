using SkiaSharp;

namespace Ghostlane.Platform;

/// <summary>PNG and JPEG encoding of straight-alpha RGBA pixels, rows from the top.</summary>
public static class ImageEncoding
{
    public static byte[] EncodePng(byte[] rgba, int width, int height)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"{width}×{height} needs {width * height * 4} bytes, got {rgba.Length}");
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bmp = new SKBitmap(info);
        System.Runtime.InteropServices.Marshal.Copy(rgba, 0, bmp.GetPixels(), rgba.Length);
        using var image = SKImage.FromBitmap(bmp);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>An opaque JPEG of the pixels scaled to <paramref name="outWidth"/> × <paramref name="outHeight"/> (quality 0–100).</summary>
    public static byte[] EncodeJpeg(byte[] rgba, int width, int height, int outWidth, int outHeight, int quality)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"{width}×{height} needs {width * height * 4} bytes, got {rgba.Length}");
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bmp = new SKBitmap(info);
        System.Runtime.InteropServices.Marshal.Copy(rgba, 0, bmp.GetPixels(), rgba.Length);
        using var scaled = bmp.Resize(new SKImageInfo(Math.Max(1, outWidth), Math.Max(1, outHeight), SKColorType.Rgba8888, SKAlphaType.Unpremul), new SKSamplingOptions(SKCubicResampler.Mitchell));
        using var image = SKImage.FromBitmap(scaled ?? bmp);
        using var data = image.Encode(SKEncodedImageFormat.Jpeg, Math.Clamp(quality, 0, 100));
        return data.ToArray();
    }

    /// <summary>The RGBA pixels (rows from the top) and size of a PNG or JPEG, or none when it cannot be read.</summary>
    public static (byte[] Rgba, int Width, int Height)? DecodePng(byte[] png)
    {
        using var decoded = SKBitmap.Decode(png);
        if (decoded == null) return null;
        using var bmp = new SKBitmap(new SKImageInfo(decoded.Width, decoded.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        if (!decoded.CopyTo(bmp, SKColorType.Rgba8888)) return null;
        var bytes = new byte[bmp.Width * bmp.Height * 4];
        System.Runtime.InteropServices.Marshal.Copy(bmp.GetPixels(), bytes, 0, bytes.Length);
        return (bytes, bmp.Width, bmp.Height);
    }
}
