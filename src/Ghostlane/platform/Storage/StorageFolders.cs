namespace Ghostlane.Platform;

/// <summary>The game's folders: preferences, persistent data and temporary files, under one overridable root for tests.</summary>
public sealed class StorageFolders
{
    public StorageFolders(string preferences, string persistent, string temporary)
    {
        Preferences = preferences;
        Persistent = persistent;
        Temporary = temporary;
    }

    /// <summary>Folder of the preference store file.</summary>
    public string Preferences { get; }

    /// <summary>The app's persistent data folder (cached server replies, device id).</summary>
    public string Persistent { get; }

    /// <summary>The app's temporary folder (the shared screenshot).</summary>
    public string Temporary { get; }

    /// <summary>The folders of the running game (see <see cref="RuntimeStorage"/>).</summary>
    public static StorageFolders Current => RuntimeStorage.Current.Folders;

    /// <summary>Everything under one folder: root/config, root/data, root/cache (tests, portable runs).</summary>
    public static StorageFolders UnderRoot(string root) =>
        new(Path.Combine(root, "config"), Path.Combine(root, "data"), Path.Combine(root, "cache"));

    /// <summary>XDG folders on Linux ($XDG_CONFIG_HOME, $XDG_DATA_HOME, $XDG_CACHE_HOME or their defaults), the usual places elsewhere.</summary>
    public static StorageFolders ForDesktop()
    {
        const string app = "ghostlane";
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            string baseDir = OperatingSystem.IsMacOS() ? Path.Combine(home, "Library", "Application Support", app) : Path.Combine(local, app);
            return new(Path.Combine(baseDir, "config"), Path.Combine(baseDir, "data"), Path.Combine(Path.GetTempPath(), app));
        }
        return new(
            Path.Combine(Xdg("XDG_CONFIG_HOME", Path.Combine(home, ".config")), app),
            Path.Combine(Xdg("XDG_DATA_HOME", Path.Combine(home, ".local", "share")), app),
            Path.Combine(Xdg("XDG_CACHE_HOME", Path.Combine(home, ".cache")), app));
    }

    // The XDG rules ignore relative values.
    static string Xdg(string variable, string fallback)
    {
        string? v = Environment.GetEnvironmentVariable(variable);
        return !string.IsNullOrEmpty(v) && Path.IsPathRooted(v) ? v : fallback;
    }
}
