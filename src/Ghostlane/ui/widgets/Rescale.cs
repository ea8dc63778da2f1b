using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane.UI;

/// <summary>
/// Draws the 3D view at a reduced resolution: while shown, the camera renders into an image <see cref="m_Scale"/> of the
/// screen's size and that image is stretched over the whole screen after each of its frames.
/// </summary>
public class Rescale : Behaviour
{
    public Camera? m_MainCamera;
    public float m_Scale = 0.75f;
    /// <summary>
    /// The scale where the processor rasterises: there the stretch back costs about what 0.75 saves, and only a smaller
    /// image lowers the frame's cost. The interface is drawn after the stretch, so it stays sharp.
    /// </summary>
    public float m_SoftwareScale = 0.5f;
    public RenderTexture? m_Texture;

    public override void OnActivate()
    {
        if (m_MainCamera == null || !Objects.Exists(m_MainCamera)) return;
        // The size the game took at start, so a window resized later keeps one image rather than a new one per frame.
        int w = GameMain.m_Width > 0 ? GameMain.m_Width : Display.Width, h = GameMain.m_Height > 0 ? GameMain.m_Height : Display.Height;
        var (tw, th) = TargetSize(w, h, ScaleFor(m_Scale, m_SoftwareScale, Graphics.SoftwareRasteriser));
        if (tw <= 0 || th <= 0) return;
        m_Texture = new RenderTexture(tw, th, 24, TextureFormat.RGBA32, "Rescale");
        m_MainCamera.TargetTexture = m_Texture;
        m_MainCamera.Rendered += Present;
        Log.Info($"3D view drawn at {tw}x{th}");
    }

    public override void OnDeactivate()
    {
        if (m_Texture == null) return;
        if (m_MainCamera != null)
        {
            m_MainCamera.Rendered -= Present;
            // Someone else may have taken the camera meanwhile; only our own image is let go.
            if (m_MainCamera.TargetTexture == m_Texture) m_MainCamera.TargetTexture = null;
        }
        m_Texture?.Destroy();
        m_Texture = null;
    }

    private void Present(Camera camera)
    {
        if (m_Texture != null && camera.TargetTexture == m_Texture) Graphics.Blit(m_Texture, null);
    }

    /// <summary>The scene's scale, or the smaller software one where the processor rasterises (0 = none).</summary>
    private static float ScaleFor(float scale, float softwareScale, bool software) =>
        software && softwareScale > 0f ? MathF.Min(scale, softwareScale) : scale;

    /// <summary>The reduced image's pixel size for a screen of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static (int Width, int Height) TargetSize(int width, int height, float scale) => ((int)(scale * width), (int)(scale * height));
}
