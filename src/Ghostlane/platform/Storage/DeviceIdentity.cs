using System.Security.Cryptography;
using System.Text;

namespace Ghostlane.Platform;

/// <summary>The desktop's stable device id: 32 random hex digits kept in the persistent folder, outside the preferences.</summary>
public static class DeviceIdentity
{
    /// <summary>Name of the id file in the persistent folder; deleting it starts a new account.</summary>
    public const string FileName = "device-id";

    /// <summary>The id stored in <paramref name="persistentFolder"/>, created (atomically) on first use.</summary>
    public static string GetOrCreate(string persistentFolder)
    {
        string path = Path.Combine(persistentFolder, FileName);
        if (File.Exists(path))
        {
            string text = File.ReadAllText(path, Encoding.ASCII).Trim();
            if (IsValid(text))
                return text;
            StorageLog.Warn($"Device id: {path} does not hold 32 hex digits; a new id replaces it");
        }
        string id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        AtomicFile.Write(path, Encoding.ASCII.GetBytes(id + "\n"));
        return id;
    }

    /// <summary>Whether <paramref name="id"/> is 32 hex digits.</summary>
    public static bool IsValid(string id) => id.Length == 32 && id.All(Uri.IsHexDigit);
}
