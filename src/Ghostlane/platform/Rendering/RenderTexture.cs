namespace Ghostlane.Platform;

/// <summary>A texture that cameras and full-screen passes draw into.</summary>
public sealed class RenderTexture : GraphicsTexture
{
    private static readonly List<RenderTexture> s_Free = new();

    public RenderTexture(int width, int height, int depthBits = 0, TextureFormat format = TextureFormat.RGBA32, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a render target needs a positive size");
        Width = width;
        Height = height;
        DepthBits = depthBits;
        Format = format;
        Name = name;
    }

    /// <summary>0 for none, else 16 or 24.</summary>
    public int DepthBits { get; }

    /// <summary>Counts what was drawn into it, so readers know when it changed.</summary>
    internal void Touch() => Version++;

    /// <summary>A pooled target of this size and format; give it back with <see cref="ReleaseTemporary"/>.</summary>
    public static RenderTexture GetTemporary(int width, int height, TextureFormat format = TextureFormat.RGBA32, int depthBits = 0)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        lock (s_Free)
        {
            var i = s_Free.FindIndex(t => t.Width == width && t.Height == height && t.Format == format && t.DepthBits == depthBits && !t.Released);
            if (i >= 0)
            {
                var t = s_Free[i];
                s_Free.RemoveAt(i);
                return t;
            }
        }
        return new RenderTexture(width, height, depthBits, format, "Temporary");
    }

    public static void ReleaseTemporary(RenderTexture texture)
    {
        lock (s_Free)
        {
            if (s_Free.Contains(texture)) return;
            s_Free.Add(texture);
            // A pool that grows past a few frames' needs holds stale sizes (after a resize): drop the oldest.
            while (s_Free.Count > 16)
            {
                s_Free[0].Destroy();
                s_Free.RemoveAt(0);
            }
        }
    }
}
