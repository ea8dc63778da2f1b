using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ghostlane.Tools.DriverBot;

/// <summary>
/// The bot's best lever profile per course and lane with the time it drove, kept in tools/DriverBot/profiles.json so
/// tests, time limits and replay generation start from the same driving.
/// </summary>
public sealed class ProfileBook
{
    /// <summary>One lane's entry: its profile, the time of the run that found it and the car that drove it (none in old books).</summary>
    public sealed record Entry(LeverProfile Profile, float Time, CarStats? Car = null);

    private readonly SortedDictionary<string, Entry?[]> m_Courses = new(StringComparer.Ordinal);

    public IEnumerable<string> Courses => m_Courses.Keys;

    public Entry? Get(string course, int lane) => m_Courses.TryGetValue(course, out var e) ? e[lane == 0 ? 0 : 1] : null;

    public void Set(string course, int lane, Entry entry)
    {
        if (!m_Courses.TryGetValue(course, out var e)) m_Courses[course] = e = new Entry?[2];
        e[lane == 0 ? 0 : 1] = entry;
    }

    /// <summary>The repository's book, next to this tool's sources.</summary>
    public static string DefaultPath => Path.Combine(RepositoryRoot(), "tools", "DriverBot", "profiles.json");

    public static ProfileBook Load(string path)
    {
        var book = new ProfileBook();
        if (!File.Exists(path)) return book;
        JsonObject root = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        foreach (var (course, node) in root)
        {
            for (int lane = 0; lane < 2; lane++)
            {
                if (node![$"lane{lane}"] is not JsonObject e) continue;
                var levers = e["levers"]!.AsArray().Select(v => (float)v!).ToArray();
                CarStats? car = null;
                if (e["car"] is JsonArray c && c.Count == 6)
                {
                    int[] v = c.Select(x => (int)x!).ToArray();
                    car = new CarStats(v[0], v[1], v[2], v[3], v[4], v[5]);
                }
                book.Set(course, lane, new Entry(new LeverProfile((float)e["segment"]!, levers), (float)e["time"]!, car));
            }
        }
        return book;
    }

    public void Save(string path)
    {
        var sb = new StringBuilder("{\n");
        int c = 0;
        foreach (var (course, entries) in m_Courses)
        {
            sb.Append("  ").Append(JsonSerializer.Serialize(course)).Append(": {\n");
            var parts = new List<string>();
            for (int lane = 0; lane < 2; lane++)
            {
                if (entries[lane] is not { } e) continue;
                string levers = string.Join(", ", e.Profile.Levers.Select(l => l.ToString("R", CultureInfo.InvariantCulture)));
                string car = e.Car is { } k ? $"\"car\": [{k.Speed}, {k.Accel}, {k.Grip}, {k.Brake}, {k.Weight}, {k.CarId}], " : "";
                parts.Add($"    \"lane{lane}\": {{ \"time\": {e.Time.ToString("R", CultureInfo.InvariantCulture)}, {car}\"segment\": {e.Profile.SegmentLength.ToString(CultureInfo.InvariantCulture)}, \"levers\": [{levers}] }}");
            }
            sb.Append(string.Join(",\n", parts)).Append("\n  }").Append(++c < m_Courses.Count ? ",\n" : "\n");
        }
        sb.Append("}\n");
        File.WriteAllText(path, sb.ToString());
    }

    /// <summary>The folder holding Ghostlane.sln, found upwards from the program (or the working folder).</summary>
    public static string RepositoryRoot()
    {
        foreach (string? start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (string? dir = start; dir is not null; dir = Path.GetDirectoryName(dir))
            {
                if (File.Exists(Path.Combine(dir, "Ghostlane.sln"))) return dir;
            }
        }
        return Directory.GetCurrentDirectory();
    }

    /// <summary>A time limit a good driver beats with a margin: 40 % over the bot's slower lane, up to the next 5 s.</summary>
    public static float SuggestedLimit(float botTime) => MathF.Ceiling(botTime * 1.4f / 5f) * 5f;
}
