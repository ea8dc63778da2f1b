using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Ghostlane.Platform;

/// <summary>
/// The preference store: int, float and string values under case-sensitive keys, one type per key, kept in one file
/// replaced atomically. Ints and floats reach the disk at the next flush; the game flushes on every string write,
/// on pause and on quit.
/// </summary>
public sealed class PrefStore
{
    /// <summary>Name of the store file inside the preferences folder.</summary>
    public const string FileName = "prefs.json";

    enum Kind { Int, Float, String }

    readonly record struct Value(Kind Kind, int I, float F, string? S);

    readonly Dictionary<string, Value> m_Values = new(StringComparer.Ordinal);
    readonly string m_Path;
    bool m_Dirty;

    /// <summary>The store of the running game (see <see cref="RuntimeStorage"/>), opened on first use.</summary>
    public static PrefStore Current => RuntimeStorage.Current.Prefs;

    /// <summary>Opens the store in <paramref name="folder"/>; an unreadable file is set aside and the store starts empty.</summary>
    public PrefStore(string folder)
    {
        m_Path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CannotSave(e);
            return;
        }
        if (File.Exists(m_Path))
            ReadFile();
        ProbeWritable();
    }

    // Found at the start, the player can be told before the first change is lost, not only at the first failed write.
    void ProbeWritable()
    {
        if (Directory.Exists(m_Path))
        {
            CannotSave(new IOException($"a folder stands where {FileName} belongs"));
            return;
        }
        string probe = m_Path + ".probe";
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None)) { }
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CannotSave(e);
        }
    }

    /// <summary>Full path of the store file.</summary>
    public string FilePath => m_Path;

    /// <summary>Why settings cannot be saved (the last failed write), or none while they can.</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>The line for the player when settings cannot be saved; raised once per store, at the first failed write.</summary>
    public event Action<string>? SaveFailed;

    /// <summary>What the player is told when settings cannot be saved.</summary>
    public const string CannotSaveMessage = "Settings cannot be saved; the game plays on, and changes last until it closes.";

    bool m_Told;

    public int GetInt(string key, int defaultValue = 0) =>
        m_Values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? v.I : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        m_Values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? v.F : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        m_Values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.S ?? "" : defaultValue;

    public void SetInt(string key, int value) => Put(key, new Value(Kind.Int, value, 0, null));

    public void SetFloat(string key, float value) => Put(key, new Value(Kind.Float, 0, value, null));

    public void SetString(string key, string value) => Put(key, new Value(Kind.String, 0, 0, value ?? ""));

    public bool HasKey(string key) => m_Values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (m_Values.Remove(key))
            m_Dirty = true;
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        m_Values.Clear();
        m_Dirty = true;
    }

    void Put(string key, Value value)
    {
        m_Values[key] = value;
        m_Dirty = true;
    }

    /// <summary>Writes the store to disk if anything changed; durable when it returns.</summary>
    public void Flush()
    {
        if (!m_Dirty)
            return;
        try
        {
            AtomicFile.Write(m_Path, Serialise());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A directory in its place, a read-only or full disk: the game plays on with what it holds in memory.
            CannotSave(e);
            return;
        }
        m_Dirty = false;
        SaveProblem = null;
    }

    void CannotSave(Exception e)
    {
        SaveProblem = e.Message;
        if (m_Told)
            return;
        m_Told = true;
        StorageLog.Warn($"Preferences: {m_Path} cannot be written ({e.Message}); settings are not saved");
        SaveFailed?.Invoke(CannotSaveMessage);
    }

    byte[] Serialise()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartObject("values");
            foreach (var (key, v) in m_Values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (v.Kind)
                {
                    case Kind.Int: w.WriteNumber("i", v.I); break;
                    // Round-trip text keeps every float bit for bit, NaN and infinities included.
                    case Kind.Float: w.WriteString("f", v.F.ToString("R", CultureInfo.InvariantCulture)); break;
                    default: w.WriteString("s", v.S); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    void ReadFile()
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(m_Path));
            var values = doc.RootElement.GetProperty("values");
            foreach (var p in values.EnumerateObject())
            {
                var o = p.Value;
                if (o.TryGetProperty("i", out var i))
                    m_Values[p.Name] = new Value(Kind.Int, i.GetInt32(), 0, null);
                else if (o.TryGetProperty("f", out var f))
                    m_Values[p.Name] = new Value(Kind.Float, 0, float.Parse(f.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture), null);
                else if (o.TryGetProperty("s", out var s))
                    m_Values[p.Name] = new Value(Kind.String, 0, 0, s.GetString() ?? "");
                else
                    throw new FormatException($"value \"{p.Name}\" has no type");
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or IOException or ArgumentNullException or DecoderFallbackException)
        {
            m_Values.Clear();
            string aside;
            try { aside = SetAside(); }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { aside = "nowhere (" + e2.Message + ")"; }
            StorageLog.Warn($"Preferences: {m_Path} could not be read ({e.Message}); moved to {aside}, starting from defaults");
        }
    }

    string SetAside()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = m_Path + ".unreadable-" + stamp;
        for (int n = 1; File.Exists(aside); n++)
            aside = m_Path + ".unreadable-" + stamp + "-" + n;
        File.Move(m_Path, aside);
        return aside;
    }
}
