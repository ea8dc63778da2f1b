using Ghostlane.Platform;

namespace Ghostlane.Tests.TestSupport;

/// <summary>A renderer that draws nothing but answers what the window's device would, rasteriser kind included.</summary>
public sealed class NullGraphicsDevice(bool software) : IRenderer, IGraphicsDevice
{
    public bool SupportsHalfFloat => false;
    public bool SoftwareRasteriser => software;
    public void Render(GameRuntime runtime) { }
    public void Blit(GraphicsTexture? source, RenderTexture? destination, Material? material, int pass) { }
    public byte[] ReadPixels(RenderTexture source) => new byte[source.Width * source.Height * 4];
    public void RenderCamera(Camera camera) { }
    public void Release(GraphicsTexture texture) { }
}
