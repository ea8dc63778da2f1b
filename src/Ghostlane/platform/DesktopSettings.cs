namespace Ghostlane.Platform;

/// <summary>What the game asks of the desktop window: full screen, vertical sync, the interface size and the throttle key; the host applies a change when <see cref="Version"/> moves.</summary>
public sealed class DesktopSettings
{
    public bool FullScreen { get; private set; }
    public bool VSync { get; private set; } = true;

    /// <summary>A factor on the interface's own scale (1 = as laid out).</summary>
    public float InterfaceScale { get; private set; } = 1f;

    /// <summary>The key that works the throttle beside Up and W, by the window library's key name ("Space", "LeftShift", "A").</summary>
    public string ThrottleKey { get; private set; } = "Space";

    public int Version { get; private set; }

    /// <summary>While set, the host takes the next key pressed into <see cref="KeyCaptured"/> and clears this.</summary>
    public bool CaptureKey { get; set; }

    public string? KeyCaptured { get; set; }

    public void Set(bool fullScreen, bool vsync, float interfaceScale, string throttleKey)
    {
        interfaceScale = Math.Clamp(float.IsFinite(interfaceScale) ? interfaceScale : 1f, 0.5f, 2f);
        if (string.IsNullOrWhiteSpace(throttleKey)) throttleKey = "Space";
        if (fullScreen == FullScreen && vsync == VSync && interfaceScale == InterfaceScale && throttleKey == ThrottleKey) return;
        FullScreen = fullScreen;
        VSync = vsync;
        InterfaceScale = interfaceScale;
        ThrottleKey = throttleKey;
        Version++;
    }
}
