using System.Text.Json.Serialization;

namespace Ghostlane.Tracks;

/// <summary>A grading curve through keys (time, value) on 0 … 1, linear between keys; a looping curve wraps around for hues.</summary>
public sealed class GradingCurve
{
    /// <summary>Keys as [time, value] pairs, by rising time.</summary>
    public float[][] keys { get; set; } = [];

    /// <summary>The value where there are no keys: the identity for the colour curves, 0.5 (no change) for the hue and saturation ones.</summary>
    public float neutral { get; set; } = 0.5f;

    public bool identity { get; set; }

    [JsonIgnore] public bool Loop { get; set; }

    public static GradingCurve Identity() => new() { identity = true };

    public static GradingCurve Flat() => new() { neutral = 0.5f };

    public float Evaluate(float t)
    {
        if (keys.Length == 0) return identity ? t : neutral;
        if (keys.Length == 1) return keys[0][1];
        if (Loop)
        {
            // Wrap so the last key runs on into the first across 1 → 0.
            t -= MathF.Floor(t);
            var last = keys[^1];
            var first = keys[0];
            if (t < first[0] || t > last[0])
            {
                float span = first[0] + 1f - last[0];
                float u = t >= last[0] ? t - last[0] : t + 1f - last[0];
                return span <= 0 ? first[1] : last[1] + (first[1] - last[1]) * (u / span);
            }
        }
        if (t <= keys[0][0]) return keys[0][1];
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i][0]) continue;
            var a = keys[i - 1];
            var b = keys[i];
            float d = b[0] - a[0];
            return d <= 0 ? b[1] : a[1] + (b[1] - a[1]) * ((t - a[0]) / d);
        }
        return keys[^1][1];
    }
}
