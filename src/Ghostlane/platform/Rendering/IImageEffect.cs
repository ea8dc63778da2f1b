namespace Ghostlane.Platform;

/// <summary>A behaviour on a camera's object that receives each rendered frame and writes what the camera shows.</summary>
public interface IImageEffect
{
    void OnRenderImage(RenderTexture source, RenderTexture destination);

    /// <summary>False skips this effect for the frame without switching it off (nothing to do, so no pass is paid for).</summary>
    bool WantsFrame => true;
}
