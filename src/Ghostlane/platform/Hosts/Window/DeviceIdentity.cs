/*
 * Keeps a random id in a small file under the user's data folder, so later runs get the same one.
 * LoadOrCreate takes the folder from DataHome unless the caller passes one, and returns the stored
 * id or writes a fresh one.
 */
using System.Security.Cryptography;

namespace Ghostlane.Platform;

/// <summary>The desktop's stable device id: 32 hex digits from a cryptographic source, written once to $XDG_DATA_HOME/ghostlane/device-id.</summary>
public static class DeviceIdentity
{
    public static string DataHome()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative value counts as unset, so the folder does not depend on the working
        // directory.
        return !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
    }

    /// <summary>Reads the id, or makes and stores a new one (atomically: temp file, then rename).</summary>
    public static string LoadOrCreate(string? folder = null)
    {
        var dir = folder ?? Path.Combine(DataHome(), "ghostlane");
        var path = Path.Combine(dir, "device-id");
        try
        {
            if (File.Exists(path))
            {
                var text = File.ReadAllText(path).Trim();
                // An empty or cut-short file fails this test and is overwritten below with a new
                // id.
                if (text.Length == 32 && text.All(Uri.IsHexDigit)) return text.ToLowerInvariant();
            }
            var id = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
            Directory.CreateDirectory(dir);
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, id);
            File.Move(tmp, path, overwrite: true);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("device id not stored: " + e.Message);
            // Also reached when an existing file cannot be read; this id lasts only as long as the
            // caller keeps it.
            return Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        }
    }
}
