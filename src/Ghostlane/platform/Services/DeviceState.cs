namespace Ghostlane.Platform;

/// <summary>The device services of one runtime: identity, version, language, and the requests the game makes of the OS (recorded; the window host also carries them out).</summary>
public sealed class DeviceState
{
    private readonly List<int> m_Haptics = new();
    private readonly List<string> m_OpenedUrls = new();

    /// <summary>The stable device identifier (32 hex digits); the host sets it.</summary>
    public string Id { get; set; } = "";

    public string AppVersion { get; set; } = typeof(DeviceState).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>"ja", "ko", "zhcn", "zhtw" or "" (other); the host sets it from the environment.</summary>
    public string SystemLanguage { get; set; } = "";

    public string OsDescription { get; set; } = System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    public bool IsAuthoringEnvironment => false;

    /// <summary>Pulses asked for, in order: 0 light, 1 medium, 2 heavy.</summary>
    public IReadOnlyList<int> Haptics => m_Haptics;

    public IReadOnlyList<string> OpenedUrls => m_OpenedUrls;

    public bool QuitRequested { get; private set; }

    /// <summary>The host's way to act on a pulse (gamepad rumble); none = record only.</summary>
    public Action<int>? HapticHandler { get; set; }

    /// <summary>The host's way to open a link; none = record only.</summary>
    public Action<string>? UrlHandler { get; set; }

    /// <summary>The host's way to hand a file to the share sheet; none = record only.</summary>
    public Action<string, string>? ShareHandler { get; set; }

    public List<(string Path, string MimeType)> Shares { get; } = new();

    /// <summary>The host's way to read the frame drawn so far (width, height, RGBA rows from the top); none = a black screen.</summary>
    public Func<(int Width, int Height, byte[] Rgba)>? ScreenReader { get; set; }

    internal void Haptic(int kind)
    {
        m_Haptics.Add(kind);
        HapticHandler?.Invoke(kind);
    }

    internal void OpenUrl(string url)
    {
        m_OpenedUrls.Add(url);
        UrlHandler?.Invoke(url);
    }

    internal void Share(string path, string mime)
    {
        Shares.Add((path, mime));
        ShareHandler?.Invoke(path, mime);
    }

    internal void Quit() => QuitRequested = true;

    /// <summary>The host's own quit (the window's close button).</summary>
    public void QuitFromHost() => QuitRequested = true;
}
