namespace Ghostlane.Platform;

/// <summary>Pixel formats of textures and render targets.</summary>
public enum TextureFormat
{
    RGBA32 = 0,
    RGBAHalf = 1,
}
