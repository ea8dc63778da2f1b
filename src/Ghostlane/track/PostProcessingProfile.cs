using System.Text.Json;
using Ghostlane.Platform;

namespace Ghostlane.Tracks;

/// <summary>A course's post-processing look: its colour grading and how much its bright parts glow. Authored as data/grading/&lt;name&gt;.json.</summary>
public sealed class PostProcessingProfile
{
    public string name { get; set; } = "";
    public ColorGradingModel colorGrading { get; set; } = new();

    /// <summary>Glow of bright parts in the cheap full-frame treatment, 0 … 1.</summary>
    public float bloom { get; set; } = 0.25f;

    private static readonly JsonSerializerOptions s_Json = new() { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The shipped profile of that name, or none when there is no such file or it cannot be read.</summary>
    public static PostProcessingProfile? Load(string name)
    {
        if (string.IsNullOrEmpty(name) || name.IndexOfAny(['/', '\\', '.']) >= 0) return null;
        var text = ShippedData.ReadText(Path.Combine("grading", name + ".json"));
        if (text == null) return null;
        try
        {
            var p = JsonSerializer.Deserialize<PostProcessingProfile>(text, s_Json);
            if (p == null) return null;
            p.name = name;
            p.colorGrading.hueVsHue.Loop = true;
            p.colorGrading.hueVsSat.Loop = true;
            return p;
        }
        catch (JsonException e)
        {
            Log.Warn($"grading profile {name} not read: {e.Message}");
            return null;
        }
    }
}
