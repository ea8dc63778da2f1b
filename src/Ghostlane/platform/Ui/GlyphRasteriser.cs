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
