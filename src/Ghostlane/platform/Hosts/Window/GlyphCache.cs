using Raylib_cs;

namespace Ghostlane.Platform;

/// <summary>
/// A glyph atlas: each character is rasterised once per pixel size, weight and outline width into shared textures,
/// so a label whose text changes every frame (a race clock) only draws quads of glyphs it already has.
/// </summary>
internal sealed class GlyphCache : IDisposable
{
    public readonly record struct Glyph(int Page, Rectangle Source, int Left, int Top);

    private sealed class Page
    {
        public Texture2D Texture;
        public int ShelfY;
        public int ShelfH;
        public int X;
    }

    private const int PageSize = 1024;
    private const int MaxPages = 8;

    private readonly Dictionary<(int Cp, int Px, bool Bold, int Stroke), Glyph?> m_Glyphs = new();
    private readonly List<Page> m_Pages = new();
    private readonly GlyphRasteriser m_Rasteriser = TextLayout.Rasteriser;

    /// <summary>Characters rasterised since the start (a measure of how well the cache works).</summary>
    public long Rasterised { get; private set; }

    public bool HasFonts => m_Rasteriser.HasFonts;

    public Texture2D PageTexture(int page) => m_Pages[page].Texture;

    /// <summary>The atlas glyph of a character; none for blanks and characters no font has.</summary>
    public Glyph? Get(int cp, int px, bool bold, float stroke)
    {
        var key = (cp, px, bold, (int)MathF.Round(stroke * 4));
        if (m_Glyphs.TryGetValue(key, out var g)) return g;
        GlyphBitmap? bmp;
        lock (m_Rasteriser) bmp = m_Rasteriser.RasteriseGlyph(cp, px, bold, stroke);
        Rasterised++;
        g = bmp == null ? null : Place(bmp);
        m_Glyphs[key] = g;
        return g;
    }

    private Glyph? Place(GlyphBitmap bmp)
    {
        if (bmp.Width + 2 > PageSize || bmp.Height + 2 > PageSize) return null;
        var page = m_Pages.Count > 0 ? m_Pages[^1] : NewPage();
        if (page.X + bmp.Width + 1 > PageSize)
        {
            page.ShelfY += page.ShelfH + 1;
            page.X = 1;
            page.ShelfH = 0;
        }
        if (page.ShelfY + bmp.Height + 1 > PageSize)
        {
            if (m_Pages.Count >= MaxPages) Reset();
            page = NewPage();
        }
        var x = page.X;
        var y = page.ShelfY;
        page.X += bmp.Width + 1;
        page.ShelfH = Math.Max(page.ShelfH, bmp.Height);
        var rgba = new byte[bmp.Width * bmp.Height * 4];
        for (var i = 0; i < bmp.Alpha.Length; i++)
        {
            rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = 255;
            rgba[i * 4 + 3] = bmp.Alpha[i];
        }
        var rect = new Rectangle(x, y, bmp.Width, bmp.Height);
        unsafe
        {
            fixed (byte* p = rgba) Raylib.UpdateTextureRec(page.Texture, rect, p);
        }
        return new Glyph(m_Pages.IndexOf(page), rect, bmp.Left, bmp.Top);
    }

    private Page NewPage()
    {
        var image = Raylib.GenImageColor(PageSize, PageSize, new Raylib_cs.Color(255, 255, 255, 0));
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        var page = new Page { Texture = tex, ShelfY = 1, X = 1 };
        m_Pages.Add(page);
        return page;
    }

    // A full atlas starts again: rarely needed, and every glyph comes back on its next use.
    private void Reset()
    {
        foreach (var p in m_Pages) Raylib.UnloadTexture(p.Texture);
        m_Pages.Clear();
        m_Glyphs.Clear();
    }

    public void Dispose() => Reset();
}
