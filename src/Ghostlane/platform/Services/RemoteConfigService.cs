using System.Text.Json;

namespace Ghostlane.Platform;

/// <summary>Remote configuration of one runtime: defaults until a fetch succeeds; the desktop stand-in reads a local JSON file, active from the frame after the fetch.</summary>
public sealed class RemoteConfigService
{
    private readonly Dictionary<string, object> m_Defaults = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> m_Active = new(StringComparer.Ordinal);
    private Dictionary<string, object>? m_Fetched;
    private long m_FetchFrame = -1;

    /// <summary>The stand-in's source file ("remote-config.json"); none = no remote values.</summary>
    public string? SourceFile { get; set; }

    public void SetDefaults(IReadOnlyDictionary<string, object> defaults)
    {
        foreach (var (k, v) in defaults) m_Defaults[k] = v;
    }

    /// <summary>Tests set a remote value directly; it is active at once.</summary>
    public void SetValue(string key, object value) => m_Active[key] = value;

    /// <summary>Starts a fetch; values become active from the next frame. A missing or broken file leaves the defaults.</summary>
    public void FetchAndActivate(long frame)
    {
        m_FetchFrame = frame;
        m_Fetched = null;
        if (SourceFile == null || !File.Exists(SourceFile)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(SourceFile));
            var values = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
                values[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    JsonValueKind.Number when p.Value.TryGetInt64(out var l) => l,
                    _ => p.Value.ToString(),
                };
            m_Fetched = values;
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException)
        {
            Log.Warn("remote configuration file unreadable: " + e.Message);
        }
    }

    internal void Update(long frame)
    {
        if (m_Fetched == null || frame <= m_FetchFrame) return;
        foreach (var (k, v) in m_Fetched) m_Active[k] = v;
        m_Fetched = null;
    }

    private object? Value(string key) => m_Active.TryGetValue(key, out var v) ? v : m_Defaults.GetValueOrDefault(key);

    public long GetLong(string key) => Value(key) switch
    {
        long l => l,
        int i => i,
        bool b => b ? 1 : 0,
        string s when long.TryParse(s, out var p) => p,
        _ => 0,
    };

    public bool GetBool(string key) => Value(key) switch
    {
        bool b => b,
        long l => l != 0,
        int i => i != 0,
        string s => s.Equals("true", StringComparison.OrdinalIgnoreCase),
        _ => false,
    };
}
