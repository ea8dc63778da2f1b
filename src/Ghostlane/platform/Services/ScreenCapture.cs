using SkiaSharp;

namespace Ghostlane.Platform;

/// <summary>The whole screen as a JPEG file in the app's temporary folder: the picture a player shares.</summary>
public static class ScreenCapture
{
    /// <summary>
    /// Reads the frame drawn so far (call it at the end of a frame) and writes it as <paramref name="fileName"/>; the full
    /// path, or none when it could not be written. Without a window the picture is black, at the screen's size.
    /// </summary>
    public static string? SaveJpeg(string fileName, int quality = 90)
    {
        if (string.IsNullOrEmpty(fileName) || fileName.IndexOfAny(['/', '\\']) >= 0 || fileName is "." or "..")
            throw new ArgumentException("a plain file name, not a path: " + fileName, nameof(fileName));
        var rt = GameRuntime.Require();
        var (w, h, rgba) = rt.Device.ScreenReader?.Invoke() ?? Black(rt.Display.Width, rt.Display.Height);
        if (w <= 0 || h <= 0 || rgba.Length < w * h * 4) return null;
        byte[] jpeg;
        try
        {
            // The window's alpha is not a picture's: the image is opaque.
            using var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Opaque));
            System.Runtime.InteropServices.Marshal.Copy(rgba, 0, bmp.GetPixels(), w * h * 4);
            using var data = bmp.Encode(SKEncodedImageFormat.Jpeg, Math.Clamp(quality, 1, 100));
            if (data == null) return null;
            jpeg = data.ToArray();
        }
        catch (Exception e) when (e is DllNotFoundException or TypeInitializationException)
        {
            Log.Warn("screen picture not made: " + e.Message);
            return null;
        }
        var folder = RuntimeStorage.Current.Folders.Temporary;
        var path = Path.Combine(folder, fileName);
        try
        {
            Directory.CreateDirectory(folder);
            AtomicFile.Write(path, jpeg);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"screen picture not written to {path}: {e.Message}");
            return null;
        }
        return path;
    }

    private static (int, int, byte[]) Black(int w, int h)
    {
        var px = new byte[Math.Max(0, w) * Math.Max(0, h) * 4];
        for (var i = 3; i < px.Length; i += 4) px[i] = 255;
        return (w, h, px);
    }
}
