/*
 * Turns text into advances, widths and wrapped lines, in the units of the size passed in. Fit
 * calls Lines at each trial size, Lines measures through Width and Advance, and Advance scales the
 * shared rasteriser's figure by the size, so a width is a plain sum over code points with no
 * kerning. The rasteriser is created on first use, and the calls made to it here run under one
 * lock.
 */
namespace Ghostlane.Platform;

/// <summary>Measures and breaks label text with the glyph metrics the renderer uses, so headless layout and the window agree.</summary>
public static class TextLayout
{
    private static readonly Lazy<GlyphRasteriser> s_Metrics = new(() => new GlyphRasteriser(), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly object s_Lock = new();

    /// <summary>The shared rasteriser (metrics here, pixels in the window's atlas).</summary>
    public static GlyphRasteriser Rasteriser => s_Metrics.Value;

    public static float Advance(int cp, float size, bool bold, bool tabular)
    {
        // Each digit takes the advance of 0, so a changing number keeps its width.
        if (tabular && cp is >= '0' and <= '9') cp = '0';
        lock (s_Lock) return Rasteriser.Advance(cp, bold) * size;
    }

    public static float Width(string text, float size, bool bold = false, bool tabular = false)
    {
        var w = 0f;
        for (var i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
            w += Advance(CodePoint(text, i), size, bold, tabular);
        return w;
    }

    public static (float Ascent, float Descent) Metrics(float size)
    {
        (float a, float d) m;
        lock (s_Lock) m = Rasteriser.LineMetrics();
        return (m.a * size, m.d * size);
    }

    /// <summary>
    /// A surrogate pair gives one code point, so callers step by 2 over it; a lone surrogate, on
    /// which ConvertToUtf32 would throw, becomes U+FFFD.
    /// </summary>
    public static int CodePoint(string text, int i) =>
        char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text, i) : char.IsSurrogate(text[i]) ? 0xFFFD : text[i];

    private static bool IsWide(int cp) => cp >= 0x2E80;

    /// <summary>Lines of the text for a width: explicit line breaks always, and with <paramref name="wrap"/> breaks at spaces or between wide characters.</summary>
    public static List<TextLine> Lines(string text, float size, bool bold, bool tabular, float maxWidth, bool wrap)
    {
        var lines = new List<TextLine>();
        // Empty text still splits into one empty paragraph, so the result has at least one line.
        foreach (var para in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || maxWidth <= 0)
            {
                lines.Add(new TextLine(para, Width(para, size, bold, tabular)));
                continue;
            }
            var start = 0;
            var lastBreak = -1;
            var width = 0f;
            var widthAtBreak = 0f;
            for (var i = 0; i < para.Length; i += char.IsSurrogatePair(para, i) ? 2 : 1)
            {
                var cp = CodePoint(para, i);
                var adv = Advance(cp, size, bold, tabular);
                if (cp == ' ') { lastBreak = i; widthAtBreak = width; }
                else if (IsWide(cp) && i > start && !IsClosing(cp)) { lastBreak = i; widthAtBreak = width; }
                // The i > start test leaves at least one character on a line, so a glyph wider
                // than maxWidth cannot stall the loop.
                if (width + adv > maxWidth && i > start)
                {
                    int cut;
                    // A break at start itself would give an empty line, so the cut then falls
                    // before the current character, even inside a word.
                    if (lastBreak > start) cut = lastBreak;
                    else cut = i;
                    var line = para[start..cut];
                    lines.Add(new TextLine(line, Width(line, size, bold, tabular)));
                    // One space at the cut is dropped, and the width restarts with the text
                    // carried down, current character included.
                    start = cut < para.Length && para[cut] == ' ' ? cut + 1 : cut;
                    width = Width(para[start..(i + (char.IsSurrogatePair(para, i) ? 2 : 1))], size, bold, tabular);
                    lastBreak = -1;
                    widthAtBreak = 0;
                    continue;
                }
                width += adv;
            }
            var rest = para[start..];
            lines.Add(new TextLine(rest, Width(rest, size, bold, tabular)));
        }
        return lines;
    }

    // Punctuation that must not start a line.
    private static bool IsClosing(int cp) => cp is '。' or '、' or '，' or '！' or '？' or '）' or '」' or '』' or 'ー' or '.' or ',' or '!' or '?';

    /// <summary>The size at which the text fits the box (never above <paramref name="size"/>, never below <paramref name="min"/>), with its lines.</summary>
    public static (float Size, List<TextLine> Lines) Fit(string text, float size, float min, bool bold, bool tabular, float width, float height, bool wrap, float lineSpacing)
    {
        var s = size;
        while (true)
        {
            var lines = Lines(text, s, bold, tabular, width, wrap);
            var widest = 0f;
            foreach (var l in lines) widest = MathF.Max(widest, l.Width);
            // The first line counts s and each further one s × lineSpacing: 3 lines at 20 with 1.2
            // make 68.
            var tall = s * (1 + (lines.Count - 1) * lineSpacing);
            // At min the lines are returned even if they overflow the box.
            if ((widest <= width + 0.5f && tall <= height + 0.5f) || s <= min) return (s, lines);
            var k = MathF.Min(widest > width ? width / widest : 1f, tall > height ? height / tall : 1f);
            // Dropping at least 1 per pass until min makes the loop end: at 40, a widest line of
            // 130 in a width of 100 gives 30 next.
            s = MathF.Max(min, MathF.Min(s - 1, MathF.Floor(s * MathF.Max(0.5f, k))));
        }
    }
}
