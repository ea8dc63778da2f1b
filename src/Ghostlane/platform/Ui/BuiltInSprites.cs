namespace Ghostlane.Platform;

/// <summary>
/// Sprites drawn from code: "ui_ring" (the touch ring), "ui_circle", rounded-panel rings "ui_ring_N" (thickness N/16 of
/// the radius) and the vector icons of <see cref="VectorIcons"/>, white so an image's colour tints them; every other name is a shipped picture file.
/// </summary>
public static class BuiltInSprites
{
    public const string Ring = "ui_ring";
    public const string Circle = "ui_circle";
    public const string RingPrefix = "ui_ring_";

    private const int Size = 128;

    /// <summary>The pixels of a built-in sprite; none for any other name.</summary>
    public static Texture? Make(string name)
    {
        if (name == Ring) return Disc(0.78f);
        if (name == Circle) return Disc(0f);
        if (name.StartsWith(RingPrefix, StringComparison.Ordinal) && int.TryParse(name.AsSpan(RingPrefix.Length), out var n) && n is > 0 and < 16)
            return Disc(1f - n / 16f);
        return VectorIcons.Make(name) ?? PictureFiles.Load(name);
    }

    /// <summary>A white disc of radius 1 with a hole of the given inner radius, its edges smoothed over one pixel.</summary>
    private static Texture Disc(float inner)
    {
        var t = new Texture(Size, Size);
        var half = Size / 2f;
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var dx = (x + 0.5f - half) / half;
                var dy = (y + 0.5f - half) / half;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                var px = 1f / half;
                var a = Math.Clamp((1f - r) / px, 0f, 1f);
                if (inner > 0) a = MathF.Min(a, Math.Clamp((r - inner) / px, 0f, 1f));
                var i = (y * Size + x) * 4;
                t.Pixels[i] = t.Pixels[i + 1] = t.Pixels[i + 2] = 255;
                t.Pixels[i + 3] = (byte)(a * 255);
            }
        t.Changed();
        return t;
    }
}
