using System.Numerics;

namespace Ghostlane.Platform;

/// <summary>
/// The grading lookup read back once, to grade a colour that is the same for a whole draw (the fog) on the processor
/// rather than in every vertex. Samples as the shaders' <c>applyLut</c> does: bilinear within a slice, linear between slices.
/// </summary>
internal sealed class CpuLut
{
    private readonly byte[] m_Rgba;
    private readonly int m_Width, m_Height;

    /// <param name="rgba">The lookup's pixels, top row first, as <see cref="IGraphicsDevice.ReadPixels"/> gives them.</param>
    public CpuLut(byte[] rgba, int width, int height)
    {
        m_Rgba = rgba;
        m_Width = width;
        m_Height = height;
    }

    public Vector3 Apply(Vector3 c)
    {
        c = Vector3.Clamp(c, Vector3.Zero, Vector3.One);
        float n = m_Height - 1;
        var b = c.Z * n;
        var s0 = MathF.Floor(b);
        var s1 = MathF.Min(s0 + 1, n);
        var f = b - s0;
        // Texel space of the shaders' coordinates: u = (r n + 0.5) / width + slice / height, v = (g n + 0.5) / height.
        var x = c.X * n + 0.5f;
        var y = c.Y * n + 0.5f;
        return Vector3.Lerp(Bilinear(x + s0 * m_Width / m_Height, y), Bilinear(x + s1 * m_Width / m_Height, y), f);
    }

    /// <summary>GL's bilinear filter at a point in texels, clamped at the edges; v runs from the bottom row up.</summary>
    private Vector3 Bilinear(float x, float y)
    {
        x -= 0.5f;
        y -= 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        var a = Texel(x0, y0) * (1 - fx) + Texel(x0 + 1, y0) * fx;
        var d = Texel(x0, y0 + 1) * (1 - fx) + Texel(x0 + 1, y0 + 1) * fx;
        return a * (1 - fy) + d * fy;
    }

    private Vector3 Texel(int x, int y)
    {
        x = Math.Clamp(x, 0, m_Width - 1);
        y = Math.Clamp(y, 0, m_Height - 1);
        var i = ((m_Height - 1 - y) * m_Width + x) * 4;
        return new Vector3(m_Rgba[i], m_Rgba[i + 1], m_Rgba[i + 2]) / 255f;
    }
}
