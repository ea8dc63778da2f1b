using Raylib_cs;
using SkiaSharp;

namespace Ghostlane.Platform;

/// <summary>Text rasterised by SkiaSharp with the system's font fallback, cached per string, size and colour as Raylib textures.</summary>
internal sealed class GlyphCache : IDisposable
{
    private sealed class Entry
    {
        public Texture2D Texture;
        public int Width;
        public int Height;
        public long LastUsed;
    }

    private const int MaxEntries = 256;

    private readonly Dictionary<(string, int, uint), Entry> m_Entries = new();
    private readonly Dictionary<int, SKTypeface?> m_Fallback = new();
    private readonly HashSet<int> m_Missing = new();
    private readonly SKTypeface? m_Base;
    private long m_Use;

    public GlyphCache()
    {
        try
        {
            var fm = SKFontManager.Default;
            m_Base = fm.MatchFamily("Noto Sans") ?? fm.MatchFamily("DejaVu Sans") ?? SKTypeface.Default;
            if (m_Base == null || m_Base.GlyphCount == 0 || !m_Base.ContainsGlyph('A'))
            {
                m_Base = null;
                Log.Warn("no system font found: labels use the built-in Latin font");
            }
        }
        catch (Exception e) when (e is DllNotFoundException or TypeInitializationException or InvalidOperationException)
        {
            m_Base = null;
            Log.Warn("font rasteriser unavailable (" + e.Message + "): labels use the built-in Latin font");
        }
    }

    /// <summary>True when SkiaSharp and a system font are there; otherwise callers draw with the built-in Latin font.</summary>
    public bool HasFonts => m_Base != null;

    /// <summary>The texture of a text at a pixel size and colour; made on first use.</summary>
    public (Texture2D Texture, int Width, int Height)? Get(string text, int size, Color color)
    {
        if (m_Base == null || text.Length == 0) return null;
        var key = (text, size, Pack(color));
        if (!m_Entries.TryGetValue(key, out var e))
        {
            e = Rasterise(text, size, color);
            if (e == null) return null;
            if (m_Entries.Count >= MaxEntries) Evict();
            m_Entries[key] = e;
        }
        e.LastUsed = ++m_Use;
        return (e.Texture, e.Width, e.Height);
    }

    private static uint Pack(Color c) =>
        (uint)(Math.Clamp(c.R, 0, 1) * 255) << 24 | (uint)(Math.Clamp(c.G, 0, 1) * 255) << 16 | (uint)(Math.Clamp(c.B, 0, 1) * 255) << 8 | (uint)(Math.Clamp(c.A, 0, 1) * 255);

    private void Evict()
    {
        foreach (var (k, v) in m_Entries.OrderBy(kv => kv.Value.LastUsed).Take(MaxEntries / 4).ToList())
        {
            Raylib.UnloadTexture(v.Texture);
            m_Entries.Remove(k);
        }
    }

    /// <summary>Splits the text into runs of one typeface each: the base font where it has the glyph, else the system's match for the character.</summary>
    private List<(string Text, SKTypeface Face)> Runs(string text)
    {
        var runs = new List<(string, SKTypeface)>();
        var sb = new System.Text.StringBuilder();
        SKTypeface? current = null;
        for (var i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
        {
            var cp = char.ConvertToUtf32(text, i);
            var face = FaceFor(cp);
            if (face == null) continue;
            if (current != null && face != current)
            {
                runs.Add((sb.ToString(), current));
                sb.Clear();
            }
            current = face;
            sb.Append(char.ConvertFromUtf32(cp));
        }
        if (current != null && sb.Length > 0) runs.Add((sb.ToString(), current));
        return runs;
    }

    private SKTypeface? FaceFor(int cp)
    {
        if (m_Base!.ContainsGlyph(cp) || cp == ' ') return m_Base;
        if (!m_Fallback.TryGetValue(cp, out var face))
        {
            face = SKFontManager.Default.MatchCharacter(cp);
            m_Fallback[cp] = face;
        }
        if (face == null && m_Missing.Add(cp)) Log.Warn($"no font has U+{cp:X4}; it is left out");
        return face;
    }

    private Entry? Rasterise(string text, int size, Color color)
    {
        var runs = Runs(text);
        if (runs.Count == 0) return null;
        var fonts = runs.Select(r => new SKFont(r.Face, size)).ToList();
        try
        {
            var widths = runs.Select((r, i) => fonts[i].MeasureText(r.Text)).ToList();
            var ascent = fonts.Max(f => -f.Metrics.Ascent);
            var descent = fonts.Max(f => f.Metrics.Descent);
            var w = Math.Max(1, (int)MathF.Ceiling(widths.Sum()) + 2);
            var h = Math.Max(1, (int)MathF.Ceiling(ascent + descent) + 2);
            using var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            using (var canvas = new SKCanvas(bmp))
            {
                canvas.Clear(SKColors.Transparent);
                using var paint = new SKPaint
                {
                    IsAntialias = true,
                    Color = new SKColor((byte)(color.R * 255), (byte)(color.G * 255), (byte)(color.B * 255), (byte)(color.A * 255)),
                };
                var x = 1f;
                for (var i = 0; i < runs.Count; i++)
                {
                    canvas.DrawText(runs[i].Text, x, 1 + ascent, SKTextAlign.Left, fonts[i], paint);
                    x += widths[i];
                }
            }
            var pixels = bmp.Bytes;
            var image = Raylib.GenImageColor(w, h, new Raylib_cs.Color(0, 0, 0, 0));
            unsafe
            {
                fixed (byte* src = pixels)
                    Buffer.MemoryCopy(src, image.Data, (long)w * h * 4, Math.Min(pixels.Length, w * h * 4));
            }
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            return new Entry { Texture = tex, Width = w, Height = h };
        }
        finally
        {
            foreach (var f in fonts) f.Dispose();
        }
    }

    public void Dispose()
    {
        foreach (var e in m_Entries.Values) Raylib.UnloadTexture(e.Texture);
        m_Entries.Clear();
    }
}
