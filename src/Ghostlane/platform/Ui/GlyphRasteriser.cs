using SkiaSharp;

namespace Ghostlane.Platform;

/// <summary>Rasterises a line of text with SkiaSharp: the base font where it has the glyph, else the system's match for the character (Noto CJK on Debian). A character no font has is left out with one log line.</summary>
public sealed class GlyphRasteriser
{
    private readonly Dictionary<int, SKTypeface?> m_Fallback = new();
    private readonly HashSet<int> m_Missing = new();
    private readonly SKTypeface? m_Base;

    public GlyphRasteriser()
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

    /// <summary>True when SkiaSharp and a system font are there.</summary>
    public bool HasFonts => m_Base != null;

    /// <summary>The family names used for a text, in run order.</summary>
    public IReadOnlyList<string> FamiliesFor(string text) => m_Base == null ? [] : Runs(text).Select(r => r.Face.FamilyName).ToList();

    /// <summary>Straight-alpha RGBA pixels of the text at a pixel size and colour; none when nothing can be drawn.</summary>
    public (byte[] Rgba, int Width, int Height)? Rasterise(string text, int size, Color color)
    {
        if (m_Base == null || text.Length == 0) return null;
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
                    Color = new SKColor(Byte(color.R), Byte(color.G), Byte(color.B), Byte(color.A)),
                };
                var x = 1f;
                for (var i = 0; i < runs.Count; i++)
                {
                    canvas.DrawText(runs[i].Text, x, 1 + ascent, SKTextAlign.Left, fonts[i], paint);
                    x += widths[i];
                }
            }
            return (bmp.Bytes, w, h);
        }
        finally
        {
            foreach (var f in fonts) f.Dispose();
        }
    }

    // Advances at this size, scaled linearly to any other.
    private const float MetricSize = 100f;
    private readonly Dictionary<(int, bool), float> m_Advances = new();
    private float m_Ascent = -1, m_Descent;

    /// <summary>The pen advance of a character at size 1 (multiply by the size); an estimate without fonts.</summary>
    public float Advance(int cp, bool bold)
    {
        if (m_Advances.TryGetValue((cp, bold), out var a)) return a;
        if (m_Base == null) a = cp >= 0x2E80 ? 1f : 0.56f;
        else
        {
            var face = FaceFor(cp);
            if (face == null) a = 0;
            else
            {
                using var font = new SKFont(face, MetricSize);
                // Bold is drawn as a thin stroke around the glyph, which widens it by that much.
                a = font.MeasureText(char.ConvertFromUtf32(cp)) / MetricSize + (bold ? 1f / 24f : 0f);
            }
        }
        m_Advances[(cp, bold)] = a;
        return a;
    }

    /// <summary>Ascent and descent of the base font at size 1.</summary>
    public (float Ascent, float Descent) LineMetrics()
    {
        if (m_Ascent >= 0) return (m_Ascent, m_Descent);
        if (m_Base == null) (m_Ascent, m_Descent) = (0.8f, 0.2f);
        else
        {
            using var font = new SKFont(m_Base, MetricSize);
            m_Ascent = -font.Metrics.Ascent / MetricSize;
            m_Descent = font.Metrics.Descent / MetricSize;
        }
        return (m_Ascent, m_Descent);
    }

    /// <summary>
    /// One character's coverage (one byte per pixel, rows from the top) at a pixel size, filled or, with a stroke, only
    /// its outline of that width; Left and Top place the bitmap from the pen on the baseline (y down). None for blanks.
    /// </summary>
    public GlyphBitmap? RasteriseGlyph(int cp, int px, bool bold, float stroke)
    {
        if (m_Base == null || cp == ' ' || px <= 0) return null;
        var face = FaceFor(cp);
        if (face == null) return null;
        using var font = new SKFont(face, px) { Subpixel = true, Edging = SKFontEdging.Antialias };
        var text = char.ConvertFromUtf32(cp);
        var glyphs = font.GetGlyphs(text);
        if (glyphs.Length == 0) return null;
        using var path = font.GetGlyphPath(glyphs[0]);
        if (path == null || path.IsEmpty) return null;
        var b = path.Bounds;
        var pad = (int)MathF.Ceiling(stroke) + 2;
        var left = (int)MathF.Floor(b.Left) - pad;
        var top = (int)MathF.Floor(b.Top) - pad;
        var w = (int)MathF.Ceiling(b.Right) + pad - left;
        var h = (int)MathF.Ceiling(b.Bottom) + pad - top;
        if (w <= 0 || h <= 0 || w > 2048 || h > 2048) return null;
        using var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Alpha8, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Translate(-left, -top);
            using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White };
            if (stroke > 0)
            {
                paint.Style = SKPaintStyle.StrokeAndFill;
                paint.StrokeWidth = stroke * 2;
                paint.StrokeJoin = SKStrokeJoin.Round;
            }
            if (bold && stroke <= 0)
            {
                paint.Style = SKPaintStyle.StrokeAndFill;
                paint.StrokeWidth = px / 24f;
            }
            canvas.DrawPath(path, paint);
        }
        var bytes = new byte[w * h];
        var src = bmp.Bytes;
        var stride = bmp.RowBytes;
        for (var y = 0; y < h; y++) Array.Copy(src, y * stride, bytes, y * w, w);
        return new GlyphBitmap(bytes, w, h, left, top);
    }

    private static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255);

    private List<(string Text, SKTypeface Face)> Runs(string text)
    {
        var runs = new List<(string, SKTypeface)>();
        var sb = new System.Text.StringBuilder();
        SKTypeface? current = null;
        for (var i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
        {
            var cp = char.IsSurrogate(text[i]) && !char.IsSurrogatePair(text, i) ? 0xFFFD : char.ConvertToUtf32(text, i);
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
        if (cp == ' ' || m_Base!.ContainsGlyph(cp)) return m_Base;
        if (!m_Fallback.TryGetValue(cp, out var face))
        {
            face = SKFontManager.Default.MatchCharacter(cp);
            m_Fallback[cp] = face;
        }
        if (face == null && m_Missing.Add(cp)) Log.Warn($"no font has U+{cp:X4}; it is left out");
        return face;
    }
}
