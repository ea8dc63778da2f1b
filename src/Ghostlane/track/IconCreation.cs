using Ghostlane.Platform;

namespace Ghostlane.Tracks;

/// <summary>
/// Renders car models one by one into icons with a clean transparent edge: each model twice, over black and over pure
/// green, at twice the icon size; a pixel is covered where the green shows through nowhere.
/// </summary>
public class IconCreation : Behaviour
{
    public SceneObject[] m_Obj = [];
    public bool m_Outline;
    public int m_Width = 240;
    public int m_Height = 160;
    public Color m_OutlineColor = Color.Black;
    public string m_Path = "/Project/Texture/CARIMAGE";
    public Camera? m_Camera;

    /// <summary>One encoded icon per model, named after it; none without a camera or render targets.</summary>
    public List<(string Name, byte[] Png)> Build()
    {
        var result = new List<(string, byte[])>();
        if (m_Camera == null || !Graphics.SupportsRenderTextures) return result;
        int w2 = 2 * m_Width, h2 = 2 * m_Height;
        var target = new RenderTexture(w2, h2, 16, TextureFormat.RGBA32, "Icon");
        var previous = m_Camera.TargetTexture;
        var previousColor = m_Camera.BackgroundColor;
        m_Camera.TargetTexture = target;
        try
        {
            // The first rendering after start-up can come back empty while shaders and targets are made: warm up once.
            m_Camera.Render();
            for (int k = 0; k < m_Obj.Length; k++)
            {
                for (int i = 0; i < m_Obj.Length; i++) m_Obj[i].SetActive(i == k);
                m_Camera.BackgroundColor = Color.Black;
                m_Camera.Render();
                var black = Graphics.ReadPixels(target);
                m_Camera.BackgroundColor = new Color(0, 1, 0);
                m_Camera.Render();
                var green = Graphics.ReadPixels(target);
                var icon = Compose(black, green, m_Width, m_Height, m_Outline, m_OutlineColor);
                result.Add((m_Obj[k].Name, ImageEncoding.EncodePng(icon, m_Width, m_Height)));
            }
        }
        finally
        {
            m_Camera.TargetTexture = previous;
            m_Camera.BackgroundColor = previousColor;
            target.Destroy();
        }
        return result;
    }

    /// <summary>
    /// The icon (RGBA, rows from the top) from the double-size renderings over black and over green: colour the mean of
    /// the covered pixels over black, alpha their share; with an outline, empty pixels near the model fade in the outline colour.
    /// </summary>
    public static byte[] Compose(byte[] black, byte[] green, int width, int height, bool outline, Color outlineColor)
    {
        int w2 = width * 2, h2 = height * 2;
        if (black.Length != w2 * h2 * 4 || green.Length != black.Length) throw new ArgumentException("both renderings must be twice the icon size");
        bool Covered(int x, int y)
        {
            int i = (y * w2 + x) * 4;
            return !(green[i] == 0 && green[i + 1] == 255 && green[i + 2] == 0);
        }
        var icon = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int n = 0, r = 0, g = 0, b = 0;
                for (int j = 0; j < 2; j++)
                    for (int i = 0; i < 2; i++)
                    {
                        int px = 2 * x + i, py = 2 * y + j;
                        if (!Covered(px, py)) continue;
                        int q = (py * w2 + px) * 4;
                        n++;
                        r += black[q];
                        g += black[q + 1];
                        b += black[q + 2];
                    }
                int o = (y * width + x) * 4;
                if (n > 0)
                {
                    icon[o] = (byte)(r / n);
                    icon[o + 1] = (byte)(g / n);
                    icon[o + 2] = (byte)(b / n);
                    icon[o + 3] = outline ? (byte)255 : (byte)MathF.Round(255f * n / 4f);
                    continue;
                }
                if (!outline) continue;
                float a = OutlineAlpha(NearestCovered(Covered, 2 * x, 2 * y, w2, h2));
                if (a <= 0) continue;
                icon[o] = (byte)(outlineColor.R * 255);
                icon[o + 1] = (byte)(outlineColor.G * 255);
                icon[o + 2] = (byte)(outlineColor.B * 255);
                icon[o + 3] = (byte)MathF.Round(255f * a);
            }
        return icon;
    }

    /// <summary>Distance to the nearest covered pixel within offsets −4 … 4 around (x, y), or 5 when there is none.</summary>
    public static float NearestCovered(Func<int, int, bool> covered, int x, int y, int w, int h)
    {
        float best = 5f;
        for (int dy = -4; dy <= 4; dy++)
            for (int dx = -4; dx <= 4; dx++)
            {
                int px = x + dx, py = y + dy;
                if (px < 0 || py < 0 || px >= w || py >= h || !covered(px, py)) continue;
                best = MathF.Min(best, MathF.Sqrt(dx * dx + dy * dy));
            }
        return best;
    }

    /// <summary>Full up to 2 pixels from the model, fading out by 5.</summary>
    public static float OutlineAlpha(float d) => d < 2f ? 1f : MathF.Max(0f, 1f - (d - 2f) / 3f);

    /// <summary>Halves a w × h single-channel image by averaging each 2 × 2 block, row by row.</summary>
    public static float[] DownScale(float[] bitmap, int w, int h)
    {
        var result = new float[(w / 2) * (h / 2)];
        for (int y = 0; y < h / 2; y++)
            for (int x = 0; x < w / 2; x++)
                result[y * (w / 2) + x] = (bitmap[2 * y * w + 2 * x] + bitmap[2 * y * w + 2 * x + 1] + bitmap[(2 * y + 1) * w + 2 * x] + bitmap[(2 * y + 1) * w + 2 * x + 1]) / 4f;
        return result;
    }
}
