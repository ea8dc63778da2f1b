using System.Numerics;
using System.Text.Json;
using Ghostlane.Platform;

namespace Ghostlane.UI;

/// <summary>Where a course's minimap picture lies in the world: the square of world x and z it covers, as the minimap tool wrote it beside the pictures.</summary>
public readonly record struct MinimapBounds(float CenterX, float CenterZ, float WorldSize)
{
    /// <summary>The picture's edge in layout units on the race screen.</summary>
    public float MapSize => 200f;

    public static readonly MinimapBounds Unknown = new(0, 0, 400);

    private static Dictionary<string, MinimapBounds>? s_Index;
    private static readonly object s_Lock = new();

    /// <summary>A world point on the map, in the map's layout units from its centre (x right, z up).</summary>
    public Vector2 ToMap(Vector3 world)
    {
        var k = WorldSize > 0 ? MapSize / WorldSize : 0;
        return new Vector2((world.X - CenterX) * k, (world.Z - CenterZ) * k);
    }

    public static MinimapBounds For(string picture)
    {
        lock (s_Lock)
        {
            s_Index ??= Read();
            return s_Index.TryGetValue(picture ?? "", out var b) ? b : Unknown;
        }
    }

    private static Dictionary<string, MinimapBounds> Read()
    {
        var map = new Dictionary<string, MinimapBounds>(StringComparer.Ordinal);
        var text = ShippedData.ReadText(Path.Combine("minimaps", "minimaps.json"));
        if (text == null) return map;
        try
        {
            using var doc = JsonDocument.Parse(text);
            foreach (var p in doc.RootElement.EnumerateObject())
                map[p.Name] = new MinimapBounds(p.Value.GetProperty("cx").GetSingle(), p.Value.GetProperty("cz").GetSingle(), p.Value.GetProperty("size").GetSingle());
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            Log.Warn("minimap index unreadable: " + e.Message);
        }
        return map;
    }
}
