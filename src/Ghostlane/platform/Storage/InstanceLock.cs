namespace Ghostlane.Platform;

/// <summary>Keeps a second game process off the same data root, so two processes never interleave preference writes.</summary>
public sealed class InstanceLock : IDisposable
{
    /// <summary>Name of the lock file in the preferences folder.</summary>
    public const string FileName = "ghostlane.lock";

    readonly FileStream m_Stream;

    InstanceLock(FileStream stream) => m_Stream = stream;

    /// <summary>Takes the lock of <paramref name="folder"/>, or none when another process holds it. The system frees it when the process dies.</summary>
    public static InstanceLock? TryAcquire(string folder)
    {
        Directory.CreateDirectory(folder);
        try
        {
            // FileShare.None takes an exclusive advisory lock (flock) on Unix and a share lock on Windows.
            var fs = new FileStream(Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            fs.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            fs.Write(pid);
            fs.Flush();
            return new InstanceLock(fs);
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Dispose() => m_Stream.Dispose();
}
