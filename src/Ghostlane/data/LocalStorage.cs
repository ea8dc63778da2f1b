using Ghostlane.Platform;

namespace Ghostlane.Data;

/// <summary>Small files of raw bytes in the persistent data folder (cached server replies), one per name + ".bin", written atomically.</summary>
public static class LocalStorage
{
    /// <summary>Replaces the file of <paramref name="fileName"/>; a crash leaves the old or the new content, never a mix.</summary>
    public static void SaveData(byte[] data, string fileName)
    {
        string? path = PathOf(fileName);
        if (path == null)
            return;
        try
        {
            AtomicFile.Write(path, data ?? []);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"LocalStorage: {path} could not be written ({e.Message})");
        }
    }

    /// <summary>The file's bytes, or none when it was never saved.</summary>
    public static byte[]? LoadData(string fileName)
    {
        string? path = PathOf(fileName);
        if (path == null || !File.Exists(path))
            return null;
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"LocalStorage: {path} could not be read ({e.Message})");
            return null;
        }
    }

    // The names are the game's own ("stat00"); one that would leave the folder is refused.
    static string? PathOf(string fileName)
    {
        if (string.IsNullOrEmpty(fileName) || fileName.IndexOfAny(['/', '\\', '\0']) >= 0 || fileName is "." or "..")
        {
            Log.Warn($"LocalStorage: refused file name \"{fileName}\"");
            return null;
        }
        return StorageFolders.Current.Persistent + "/" + fileName + ".bin";
    }
}
