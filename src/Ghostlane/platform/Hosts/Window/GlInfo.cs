using System.Runtime.InteropServices;

namespace Ghostlane.Platform;

/// <summary>What the current OpenGL context reports about itself: the renderer's name and the samples of the window's framebuffer.</summary>
internal static unsafe class GlInfo
{
    private const uint Renderer = 0x1F01;
    private const uint Samples = 0x80A9;
    private const uint Multisample = 0x809D;

    private static readonly IntPtr s_Library = Load();

    private static IntPtr Load()
    {
        var name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        return NativeLibrary.TryLoad(name, out var handle) ? handle : IntPtr.Zero;
    }

    /// <summary>A GL entry point of the loaded library, or zero.</summary>
    public static IntPtr Function(string name) => Export(name);

    private static IntPtr Export(string name) =>
        s_Library != IntPtr.Zero && NativeLibrary.TryGetExport(s_Library, name, out var f) ? f : IntPtr.Zero;

    /// <summary>The GL_RENDERER string, or "" when it cannot be read.</summary>
    public static string RendererName()
    {
        var f = (delegate* unmanaged<uint, IntPtr>)Export("glGetString");
        return f == null ? "" : Marshal.PtrToStringUTF8(f(Renderer)) ?? "";
    }

    /// <summary>Samples per pixel of the bound framebuffer (0 = not multisampled).</summary>
    public static int FramebufferSamples()
    {
        var f = (delegate* unmanaged<uint, int*, void>)Export("glGetIntegerv");
        if (f == null) return 0;
        int n = 0;
        f(Samples, &n);
        return n;
    }

    /// <summary>Turns multisampled rasterisation on or off on a multisampled framebuffer.</summary>
    public static void SetMultisample(bool on)
    {
        var f = (delegate* unmanaged<uint, void>)Export(on ? "glEnable" : "glDisable");
        if (f != null) f(Multisample);
    }

    /// <summary>Mesa's and others' CPU rasterisers: every sample costs processor time.</summary>
    public static bool IsSoftware(string renderer) =>
        new[] { "llvmpipe", "softpipe", "swrast", "Software Rasterizer", "SwiftShader", "lavapipe" }
            .Any(s => renderer.Contains(s, StringComparison.OrdinalIgnoreCase));
}
