namespace Ghostlane.Platform;

/// <summary>A behaviour on a camera's object whose colour lookup the camera's surfaces apply as they are drawn, instead of a full-frame pass.</summary>
public interface ISurfaceGrading
{
    /// <summary>The 1024 × 32 lookup strip, or none to leave the picture as drawn.</summary>
    GraphicsTexture? SurfaceLut { get; }
}
