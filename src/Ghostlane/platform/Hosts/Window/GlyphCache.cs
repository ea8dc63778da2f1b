using Raylib_cs;

namespace Ghostlane.Platform;

/// <summary>Rasterised text cached per string, size and colour as Raylib textures.</summary>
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
    private readonly GlyphRasteriser m_Rasteriser = new();
    private long m_Use;

    public bool HasFonts => m_Rasteriser.HasFonts;

    /// <summary>The texture of a text at a pixel size and colour; made on first use, none when no font can draw it.</summary>
    public (Texture2D Texture, int Width, int Height)? Get(string text, int size, Color color)
    {
        if (!m_Rasteriser.HasFonts || text.Length == 0) return null;
        var key = (text, size, Pack(color));
        if (!m_Entries.TryGetValue(key, out var e))
        {
            var px = m_Rasteriser.Rasterise(text, size, color);
            if (px == null) return null;
            e = Upload(px.Value.Rgba, px.Value.Width, px.Value.Height);
            if (m_Entries.Count >= MaxEntries) Evict();
            m_Entries[key] = e;
        }
        e.LastUsed = ++m_Use;
        return (e.Texture, e.Width, e.Height);
    }

    private static Entry Upload(byte[] rgba, int w, int h)
    {
        var image = Raylib.GenImageColor(w, h, new Raylib_cs.Color(0, 0, 0, 0));
        unsafe
        {
            fixed (byte* src = rgba)
                Buffer.MemoryCopy(src, image.Data, (long)w * h * 4, Math.Min(rgba.Length, w * h * 4));
        }
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return new Entry { Texture = tex, Width = w, Height = h };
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

    public void Dispose()
    {
        foreach (var e in m_Entries.Values) Raylib.UnloadTexture(e.Texture);
        m_Entries.Clear();
    }
}
