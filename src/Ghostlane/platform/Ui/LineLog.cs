namespace Ghostlane.Platform;

/// <summary>A test-aid log: one line per event, appended and flushed at once so a script reading it sees every line.</summary>
public sealed class LineLog : IDisposable
{
    private readonly StreamWriter? m_Writer;

    public LineLog(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            m_Writer = new StreamWriter(path, append: false) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warn($"log {path} not written: {e.Message}");
        }
    }

    public void Write(string line)
    {
        try { m_Writer?.WriteLine(line); }
        catch (IOException) { }
    }

    public void Dispose() => m_Writer?.Dispose();
}
