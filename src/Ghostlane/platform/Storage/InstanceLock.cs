namespace Ghostlane.Platform;

/// <summary>Keeps a second game process off the same data root, so two processes never interleave preference writes.</summary>
public sealed class InstanceLock : IDisposable
{
    /// <summary>Name of the lock file in the preferences folder.</summary>
    public const string FileName = "ghostlane.lock";

    readonly FileStream? m_Stream;

    InstanceLock(FileStream? stream) => m_Stream = stream;

    /// <summary>False when the folder cannot be written: the game then runs unguarded (and cannot save there anyway).</summary>
    public bool Held => m_Stream != null;

    /// <summary>Takes the lock of <paramref name="folder"/>, or none when another process holds it. The system frees it when the process dies.</summary>
    public static InstanceLock? TryAcquire(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            // FileShare.None takes an exclusive advisory lock (flock) on Unix and a share lock on Windows.
            var fs = new FileStream(Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            fs.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            fs.Write(pid);
            fs.Flush();
            return new InstanceLock(fs);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            StorageLog.Warn($"Instance lock: {folder} cannot be written ({e.Message}); running without the lock");
            return new InstanceLock(null);
        }
    }

    // flock reports EWOULDBLOCK (11 on Linux, 35 on macOS); Windows a sharing violation.
    static bool IsHeldElsewhere(IOException e) => e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    public void Dispose() => m_Stream?.Dispose();
}
