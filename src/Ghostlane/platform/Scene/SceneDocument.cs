using System.Text.Json.Nodes;

namespace Ghostlane.Platform;

/// <summary>One parsed scene or template file, checked and ready to build.</summary>
public sealed class SceneDocument(string path, string name, JsonObject? summary)
{
    public string Path { get; } = path;
    public string Name { get; } = name;
    public JsonObject? Summary { get; } = summary;
    internal List<ObjectDoc> Roots { get; } = new();
    public int RootCount => Roots.Count;
}
