namespace Ghostlane.Platform;

/// <summary>A behaviour on a camera's object that receives each rendered frame and writes what the camera shows.</summary>
public interface IImageEffect
{
    void OnRenderImage(RenderTexture source, RenderTexture destination);
}
