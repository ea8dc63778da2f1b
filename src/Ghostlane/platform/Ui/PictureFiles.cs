using SkiaSharp;

namespace Ghostlane.Platform;

/// <summary>Pictures the game ships as PNG or JPEG files under data/pictures and data/minimaps, found by sprite name.</summary>
public static class PictureFiles
{
    private static readonly string[] s_Folders = ["pictures", "minimaps"];
    private static readonly string[] s_Extensions = [".png", ".jpg"];

    /// <summary>The decoded picture of a sprite name; none when no file has it or it cannot be read (one log line).</summary>
    public static Texture? Load(string name)
    {
        // Names come from tables and layouts: a name with a path in it is not a sprite.
        if (name.Length == 0 || name.IndexOfAny(['/', '\\']) >= 0 || name.Contains("..")) return null;
        foreach (var f in s_Folders)
            foreach (var ext in s_Extensions)
            {
                var path = Path.Combine(SceneFile.DataFolder, f, name + ext);
                if (!File.Exists(path)) continue;
                try
                {
                    using var bmp = SKBitmap.Decode(path);
                    if (bmp == null) break;
                    using var rgba = bmp.Copy(SKColorType.Rgba8888);
                    var t = new Texture(rgba.Width, rgba.Height);
                    var src = rgba.Bytes;
                    // Decoded pixels are premultiplied; textures hold straight alpha.
                    for (var i = 0; i < t.Pixels.Length; i += 4)
                    {
                        var a = src[i + 3];
                        t.Pixels[i + 3] = a;
                        for (var k = 0; k < 3; k++)
                            t.Pixels[i + k] = a is 0 or 255 || rgba.AlphaType != SKAlphaType.Premul ? src[i + k] : (byte)Math.Min(255, src[i + k] * 255 / a);
                    }
                    t.Changed();
                    return t;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
                {
                    Log.Warn($"picture {name} not read: {e.Message}");
                }
            }
        return null;
    }
}
