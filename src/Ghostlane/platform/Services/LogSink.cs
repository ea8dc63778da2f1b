namespace Ghostlane.Platform;

/// <summary>Diagnostic lines of one runtime: kept for tests (the last few thousand) and echoed to the console when asked.</summary>
public sealed class LogSink
{
    private const int Keep = 5000;
    private readonly Queue<LogLine> m_Lines = new();
    private readonly object m_Lock = new();

    /// <summary>Lowest level echoed to standard error; none = silent.</summary>
    public LogLevel? EchoLevel { get; set; } = LogLevel.Warn;

    public IReadOnlyList<LogLine> Lines
    {
        get { lock (m_Lock) return m_Lines.ToArray(); }
    }

    public IReadOnlyList<LogLine> Errors => Lines.Where(l => l.Level == LogLevel.Error).ToArray();

    public event Action<LogLine>? Written;

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        lock (m_Lock)
        {
            m_Lines.Enqueue(line);
            while (m_Lines.Count > Keep) m_Lines.Dequeue();
        }
        if (EchoLevel is { } echo && level >= echo) Console.Error.WriteLine($"[{level}] {text}");
        Written?.Invoke(line);
    }

    public bool Contains(string fragment) => Lines.Any(l => l.Text.Contains(fragment, StringComparison.Ordinal));
}
