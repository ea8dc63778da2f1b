using System.Text;
using System.Text.Json;

namespace Ghostlane.Platform;

/// <summary>
/// The game's own record of play: one JSON object per line in "analytics.jsonl" in the persistent data folder,
/// rotated by size (the current file plus <see cref="KeepFiles"/> older ones). Both outside services of the
/// phone game (the social platform's app events and the analytics SDK) write here, marked by "service".
/// </summary>
public sealed class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";

    private readonly string m_Session = Guid.NewGuid().ToString("N")[..12];
    private readonly List<string> m_Recent = new();
    private bool m_Failed;

    /// <summary>The folder the file lives in; none = events are only kept in memory.</summary>
    public string? Folder { get; set; }

    /// <summary>Whether events are written at all (the player's answer to the tracking question).</summary>
    public bool Enabled { get; set; } = true;

    public long MaxBytes { get; set; } = 1 << 20;
    public int KeepFiles { get; set; } = 3;

    /// <summary>The last lines written this session (tests and the debug overlay read them).</summary>
    public IReadOnlyList<string> Recent => m_Recent;

    public string? FilePath => Folder == null ? null : Path.Combine(Folder, FileName);

    /// <summary>Writes one event: the service, its name, and its parameters (numbers, booleans, texts).</summary>
    public void Write(string service, string name, IReadOnlyList<KeyValuePair<string, object>>? parameters, DateTime utc)
    {
        if (!Enabled) return;
        var line = Format(service, name, parameters, utc);
        m_Recent.Add(line);
        if (m_Recent.Count > 200) m_Recent.RemoveAt(0);
        var path = FilePath;
        if (path == null || m_Failed) return;
        try
        {
            Directory.CreateDirectory(Folder!);
            Rotate(path);
            File.AppendAllText(path, line + "\n", new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A record of play is never worth interrupting play for; say it once.
            m_Failed = true;
            Log.Warn("analytics file cannot be written: " + e.Message);
        }
    }

    private string Format(string service, string name, IReadOnlyList<KeyValuePair<string, object>>? parameters, DateTime utc)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("time", utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("session", m_Session);
            w.WriteString("service", service);
            w.WriteString("event", name);
            w.WriteStartObject("params");
            if (parameters != null)
                foreach (var (k, v) in parameters)
                    switch (v)
                    {
                        case bool b: w.WriteBoolean(k, b); break;
                        case int i: w.WriteNumber(k, i); break;
                        case long l: w.WriteNumber(k, l); break;
                        case float f: w.WriteNumber(k, Math.Round(f, 3)); break;
                        case double d: w.WriteNumber(k, Math.Round(d, 3)); break;
                        default: w.WriteString(k, v?.ToString() ?? ""); break;
                    }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    private void Rotate(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length < MaxBytes) return;
        for (var i = KeepFiles; i >= 1; i--)
        {
            var older = path + "." + i;
            if (i == KeepFiles) { if (File.Exists(older)) File.Delete(older); continue; }
            if (File.Exists(older)) File.Move(older, path + "." + (i + 1), true);
        }
        File.Move(path, path + ".1", true);
    }
}
