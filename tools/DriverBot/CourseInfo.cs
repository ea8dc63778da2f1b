using System.Text.Json.Nodes;
using Ghostlane.Platform;

namespace Ghostlane.Tools.DriverBot;

/// <summary>What the bot reads from a course scene file's summary.</summary>
public sealed record CourseInfo(string Name, string Title, int Laps, float[] LaneLength, float[] StartPosition, float? TimeLimit)
{
    /// <summary>Reads a course's summary from data/scenes (the folder the scene loader uses).</summary>
    public static CourseInfo Read(string name)
    {
        var doc = SceneFile.Parse(Path.Combine(SceneFile.DataFolder, "scenes", name + ".json"));
        JsonObject s = doc.Summary ?? throw new InvalidDataException($"{name} has no summary");
        float[] Floats(string key) => s[key]!.AsArray().Select(v => (float)v!).ToArray();
        return new CourseInfo(name, (string?)s["title"] ?? name, (int)s["laps"]!, Floats("laneLength"), Floats("startPosition"),
            s["timeLimit"] is { } t ? (float)t : null);
    }

    /// <summary>Every course file, in name order.</summary>
    public static IReadOnlyList<string> AllNames() =>
        Directory.GetFiles(Path.Combine(SceneFile.DataFolder, "scenes"), "course_*.json")
            .Select(p => Path.GetFileNameWithoutExtension(p)!).Order().ToList();
}
