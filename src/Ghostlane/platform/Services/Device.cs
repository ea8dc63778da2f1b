namespace Ghostlane.Platform;

/// <summary>The current runtime's device: identity, version, language, haptics, links, share sheet and quit.</summary>
public static class Device
{
    public static string Id => GameRuntime.Require().Device.Id;
    public static string AppVersion => GameRuntime.Require().Device.AppVersion;
    public static string SystemLanguage => GameRuntime.Require().Device.SystemLanguage;
    public static string OsDescription => GameRuntime.Require().Device.OsDescription;
    public static bool IsAuthoringEnvironment => false;

    /// <summary>A pulse: 0 light, 1 medium, 2 heavy. The game gates it on its vibration setting; the platform never does.</summary>
    public static void Haptic(int kind) => GameRuntime.Require().Device.Haptic(kind);

    public static void OpenUrl(string url) => GameRuntime.Require().Device.OpenUrl(url);

    public static void Share(string path, string mimeType) => GameRuntime.Require().Device.Share(path, mimeType);

    /// <summary>Ends the loop after the current frame.</summary>
    public static void Quit() => GameRuntime.Require().Device.Quit();
}
