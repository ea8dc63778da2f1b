namespace Ghostlane.Platform;

/// <summary>
/// Where the lit surfaces and the sky are shaded. A processor rasteriser pays for every pixel's texture fetches and
/// lighting, so there the vertices do that work and the pixels only test the shadow; a graphics card shades per pixel.
/// </summary>
public static class SurfaceShading
{
    /// <summary>Whether the renderer named <paramref name="rendererName"/> (the context's GL_RENDERER) shades per vertex; <paramref name="forced"/> overrides.</summary>
    public static bool PerVertex(string rendererName, bool? forced) => forced ?? GlInfo.IsSoftware(rendererName);
}
