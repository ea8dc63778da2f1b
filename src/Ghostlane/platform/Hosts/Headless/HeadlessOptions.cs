namespace Ghostlane.Platform;

/// <summary>Settings of a headless host: virtual screen, fixed frame time, seed, wall clock, data root.</summary>
public sealed class HeadlessOptions
{
    public int Width { get; set; } = 720;
    public int Height { get; set; } = 1280;

    /// <summary>A safe area inside the virtual screen (x, y from the bottom-left); none = the whole screen.</summary>
    public ScreenRect? SafeArea { get; set; }

    /// <summary>A fixed frame time in seconds; none = vertical-sync count / 60.</summary>
    public double? FrameTime { get; set; }

    public int Seed { get; set; }

    /// <summary>The wall clock at the first frame; it advances with the fake clock.</summary>
    public DateTime StartTime { get; set; } = new(2026, 1, 15, 12, 0, 0, DateTimeKind.Local);

    /// <summary>The per-test data folder; none = a fresh temporary folder, deleted on dispose.</summary>
    public string? DataRoot { get; set; }

    /// <summary>Run on these folders instead (the player's own, as the window does); the device id then comes from them.</summary>
    public StorageFolders? Folders { get; set; }

    public string DeviceId { get; set; } = "0123456789abcdef0123456789abcdef";

    public string SystemLanguage { get; set; } = "";

    /// <summary>Frames a scene load spends below 0.9 at least.</summary>
    public int SceneLoadFrames { get; set; } = 2;

    /// <summary>Rethrow exceptions from hooks after logging them.</summary>
    public bool RethrowHookErrors { get; set; }
}
