namespace Ghostlane.Platform;

/// <summary>Full-screen passes and read-back on the current runtime's renderer; without one (headless) passes do nothing.</summary>
public static class Graphics
{
    /// <summary>The device of the current runtime, or none headless.</summary>
    public static IGraphicsDevice? Device => GameRuntime.Current?.Renderer as IGraphicsDevice;

    public static bool SupportsRenderTextures => Device != null;
    public static bool SupportsHalfFloat => Device?.SupportsHalfFloat ?? false;
    public static bool SoftwareRasteriser => Device?.SoftwareRasteriser ?? false;

    /// <summary>A scaled copy; no destination = the whole screen.</summary>
    public static void Blit(GraphicsTexture? source, RenderTexture? destination) => Device?.Blit(source, destination, null, 0);

    /// <summary>A pass of the material's shader over the whole target (no destination = the screen); pass −1 runs pass 0.</summary>
    public static void Blit(GraphicsTexture? source, RenderTexture? destination, Material material, int pass = -1) =>
        Device?.Blit(source, destination, material, Math.Max(0, pass));

    public static byte[] ReadPixels(RenderTexture source) => Device?.ReadPixels(source) ?? new byte[source.Width * source.Height * 4];
}
