namespace Ghostlane.Platform;

/// <summary>
/// Where a picture is fully clear and where it is plain opaque white, answered for any block of texels in constant time
/// (two summed-area tables). Texel indices wrap, as the window's textures repeat.
/// </summary>
public sealed class SpriteCover
{
    private readonly int m_W, m_H;
    // Per table, (W + 1) × (H + 1) running counts: texels with any alpha, and texels other than opaque white.
    private readonly int[] m_Shown, m_Tinted;

    public SpriteCover(Texture texture)
    {
        m_W = texture.Width;
        m_H = texture.Height;
        m_Shown = new int[(m_W + 1) * (m_H + 1)];
        m_Tinted = new int[(m_W + 1) * (m_H + 1)];
        var p = texture.Pixels;
        var stride = m_W + 1;
        for (var y = 0; y < m_H; y++)
        {
            int shown = 0, tinted = 0;
            for (var x = 0; x < m_W; x++)
            {
                var i = (y * m_W + x) * 4;
                if (p[i + 3] != 0) shown++;
                if ((p[i] & p[i + 1] & p[i + 2] & p[i + 3]) != 255) tinted++;
                var o = (y + 1) * stride + x + 1;
                m_Shown[o] = m_Shown[o - stride] + shown;
                m_Tinted[o] = m_Tinted[o - stride] + tinted;
            }
        }
    }

    public int Width => m_W;
    public int Height => m_H;

    /// <summary>The kind of the texels from (x0, y0) to (x1, y1), both corners included; rows from the top.</summary>
    public SpriteKind Classify(int x0, int y0, int x1, int y1)
    {
        if (x1 < x0 || y1 < y0) return SpriteKind.Mixed;
        Span<int> xs = stackalloc int[4];
        Span<int> ys = stackalloc int[4];
        var nx = Wrap(x0, x1, m_W, xs);
        var ny = Wrap(y0, y1, m_H, ys);
        long count = 0, shown = 0, tinted = 0;
        for (var i = 0; i < nx; i += 2)
            for (var j = 0; j < ny; j += 2)
            {
                count += (long)(xs[i + 1] - xs[i] + 1) * (ys[j + 1] - ys[j] + 1);
                shown += Sum(m_Shown, xs[i], ys[j], xs[i + 1], ys[j + 1]);
                tinted += Sum(m_Tinted, xs[i], ys[j], xs[i + 1], ys[j + 1]);
            }
        if (shown == 0) return SpriteKind.Clear;
        return tinted == 0 && shown == count ? SpriteKind.Solid : SpriteKind.Mixed;
    }

    /// <summary>An index range cut into at most two ranges inside [0, n); pairs of first and last.</summary>
    private static int Wrap(int a, int b, int n, Span<int> into)
    {
        if (b - a + 1 >= n) { into[0] = 0; into[1] = n - 1; return 2; }
        var s = ((a % n) + n) % n;
        var e = s + (b - a);
        if (e < n) { into[0] = s; into[1] = e; return 2; }
        into[0] = s; into[1] = n - 1; into[2] = 0; into[3] = e - n;
        return 4;
    }

    private int Sum(int[] t, int x0, int y0, int x1, int y1)
    {
        var s = m_W + 1;
        return t[(y1 + 1) * s + x1 + 1] - t[y0 * s + x1 + 1] - t[(y1 + 1) * s + x0] + t[y0 * s + x0];
    }
}
