using System.Runtime.InteropServices;

namespace Ghostlane.Platform;

/// <summary>
/// Copies a render target's colour onto the window's back buffer with glBlitFramebuffer: no shader, no blending and no
/// vertex stage, which a software rasteriser runs far cheaper than a textured full-screen quad.
/// </summary>
internal static unsafe class FramebufferBlit
{
    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
    private const uint ColorBufferBit = 0x4000, Nearest = 0x2600, Linear = 0x2601;

    private static readonly delegate* unmanaged<uint, uint, void> s_Bind = (delegate* unmanaged<uint, uint, void>)GlInfo.Function("glBindFramebuffer");
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> s_Blit =
        (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)GlInfo.Function("glBlitFramebuffer");

    public static bool Available => s_Bind != null && s_Blit != null;

    /// <summary>Stretches framebuffer <paramref name="source"/> (w × h) over the window's w × h pixels; false when the driver offers no blit.</summary>
    public static bool ToWindow(uint source, int sourceWidth, int sourceHeight, int windowWidth, int windowHeight, bool linear)
    {
        if (!Available || source == 0) return false;
        s_Bind(ReadFramebuffer, source);
        s_Bind(DrawFramebuffer, 0);
        // A blit of the same size is a plain copy; only a stretch filters.
        var same = sourceWidth == windowWidth && sourceHeight == windowHeight;
        s_Blit(0, 0, sourceWidth, sourceHeight, 0, 0, windowWidth, windowHeight, ColorBufferBit, linear && !same ? Linear : Nearest);
        s_Bind(Framebuffer, 0);
        return true;
    }
}
