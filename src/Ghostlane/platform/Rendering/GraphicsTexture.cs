namespace Ghostlane.Platform;

/// <summary>An image a shader samples: its size, filtering and addressing. The window host keeps the GPU copy.</summary>
public abstract class GraphicsTexture
{
    public string Name { get; set; } = "";
    public int Width { get; protected set; }
    public int Height { get; protected set; }
    public TextureFormat Format { get; protected set; }

    /// <summary>Bilinear when true, nearest texel otherwise.</summary>
    public bool Bilinear { get; set; } = true;

    /// <summary>Clamped addressing when true, repeating otherwise.</summary>
    public bool Clamp { get; set; } = true;

    /// <summary>Counts content changes the GPU copy must follow.</summary>
    public int Version { get; protected set; }

    /// <summary>Frees the GPU copy now.</summary>
    public void Destroy()
    {
        Released = true;
        Graphics.Device?.Release(this);
    }

    /// <summary>True once destroyed; drawing a destroyed texture draws nothing.</summary>
    public bool Released { get; protected set; }
}
