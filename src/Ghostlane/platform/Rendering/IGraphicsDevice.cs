namespace Ghostlane.Platform;

/// <summary>What the window's renderer offers the game beyond drawing the frame: passes, read-back and rendering a camera by hand.</summary>
public interface IGraphicsDevice
{
    bool SupportsHalfFloat { get; }

    /// <summary>The frame is rasterised on the processor: a full-frame pass costs about as much as the scene itself.</summary>
    bool SoftwareRasteriser { get; }

    /// <summary>Draws <paramref name="source"/> (or nothing) over the whole of <paramref name="destination"/> (none = the screen) with a pass of a material's shader; no material copies.</summary>
    void Blit(GraphicsTexture? source, RenderTexture? destination, Material? material, int pass);

    /// <summary>The target's pixels as RGBA bytes, top row first.</summary>
    byte[] ReadPixels(RenderTexture source);

    /// <summary>Renders one camera now into its target texture.</summary>
    void RenderCamera(Camera camera);

    void Release(GraphicsTexture texture);
}
