/*
 * Turns a named JSON file from the materials folder into a Material and caches it by runtime and
 * full path. Load turns away names that are not plain, then returns the cached entry or calls
 * Read. Read treats each section as optional and reports malformed content as a
 * SceneFileException.
 */
using System.Collections.Concurrent;
using System.Text.Json;

namespace Ghostlane.Platform;

/// <summary>
/// Material assets: data/materials/NAME.json with "color" [r, g, b, a?], named "floats" and "colors", and "keywords".
/// One shared instance per file and runtime, as scenes share materials; renderers copy before they change one.
/// </summary>
public static class MaterialFile
{
    private static readonly ConcurrentDictionary<(GameRuntime?, string), Material?> s_Cache = new();

    public static Material? Load(string name) => Load(name, SceneFile.DataFolder);

    public static Material? Load(string name, string dataFolder)
    {
        if (!SceneFile.IsPlainName(name)) return null;
        var path = Path.GetFullPath(Path.Combine(dataFolder, "materials", name + ".json"));
        // A missing file is cached as null, so it stays missing for this runtime and path; when
        // Read throws, nothing is stored and the next Load reads again.
        return s_Cache.GetOrAdd((GameRuntime.Current, path), k => File.Exists(k.Item2) ? Read(k.Item2, name) : null);
    }

    public static Material Read(string path, string name)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            var m = new Material(name);
            if (root.TryGetProperty("color", out var c)) m.Color = ColorOf(c);
            if (root.TryGetProperty("floats", out var fs))
                foreach (var p in fs.EnumerateObject()) m.SetFloat(p.Name, p.Value.GetSingle());
            if (root.TryGetProperty("colors", out var cs))
                foreach (var p in cs.EnumerateObject()) m.SetColor(p.Name, ColorOf(p.Value));
            if (root.TryGetProperty("keywords", out var ks))
                foreach (var k in ks.EnumerateArray()) m.EnableKeyword(k.GetString() ?? "");
            return m;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            // Wrong JSON kinds, such as text where a number belongs, arrive here as
            // InvalidOperationException; file access errors pass through unwrapped.
            throw new SceneFileException(path, "", "", "not a material: " + e.Message);
        }
    }

    private static Color ColorOf(JsonElement e)
    {
        var a = e.EnumerateArray().Select(x => x.GetSingle()).ToArray();
        // Three numbers get alpha 1, so [1, 0.5, 0] becomes (1, 0.5, 0, 1).
        if (a.Length is not (3 or 4)) throw new FormatException("a colour has 3 or 4 numbers");
        return new Color(a[0], a[1], a[2], a.Length == 4 ? a[3] : 1f);
    }
}
