using System.Text.Json;

namespace Ghostlane.Server.Rules;

/// <summary>Reads the "summary" object of course scene files, and the rail points of their track for the lanes' shape.</summary>
public static class CourseSummaryReader
{
    /// <summary>Summaries of every "*.json" scene in <paramref name="folder"/> by scene name; files without a usable summary are left out.</summary>
    public static Dictionary<string, CourseSummary> ReadFolder(string folder)
    {
        var result = new Dictionary<string, CourseSummary>(StringComparer.Ordinal);
        if (!Directory.Exists(folder))
            return result;
        foreach (var file in Directory.EnumerateFiles(folder, "*.json"))
        {
            var summary = TryRead(File.ReadAllText(file));
            if (summary != null)
                result[Path.GetFileNameWithoutExtension(file)] = summary;
        }
        return result;
    }

    /// <summary>The summary of one scene text, or null when it has none or it is malformed.</summary>
    public static CourseSummary? TryRead(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("summary", out var s) || s.ValueKind != JsonValueKind.Object)
                return null;
            var lengths = PerLane(s, "laneLength");
            var starts = PerLane(s, "startPosition");
            if (lengths == null || starts == null || lengths.Any(l => !(l > 0)))
                return null;
            int laps = s.TryGetProperty("laps", out var l) && l.TryGetInt32(out int n) ? n : 0;
            return new CourseSummary(lengths, starts, laps, CourseLanes.FromScene(doc.RootElement));
        }
        catch (JsonException)
        {
            return null;
        }
    }

    // Either one number for both lanes or one per lane.
    static float[]? PerLane(JsonElement s, string name)
    {
        if (!s.TryGetProperty(name, out var v))
            return null;
        if (v.ValueKind == JsonValueKind.Number)
            return [v.GetSingle(), v.GetSingle()];
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2
            && v[0].ValueKind == JsonValueKind.Number && v[1].ValueKind == JsonValueKind.Number)
            return [v[0].GetSingle(), v[1].GetSingle()];
        return null;
    }
}
