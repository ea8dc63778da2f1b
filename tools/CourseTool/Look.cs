/*
 * Serves the colours, light, fog and shadow values of a setting from a fixed table held in memory.
 * For scans All by name and hands back the matching row itself, so callers asking for the same
 * setting share one object. Key is derived from the setting name, so renaming a setting changes
 * its key too.
 */
using System.Numerics;

namespace Ghostlane.Tools.CourseTool;

/// <summary>The look of a setting: sky, sun, ambient light, fog, shadow range, and the colours of its ground and scenery.</summary>
public sealed record Look(
    string Setting,
    float[] SkyTop,
    float[] SkyHorizon,
    float[] Ground,
    float[] Verge,
    float[] SceneryA,
    float[] SceneryB,
    float[] SceneryC,
    float[] Water,
    Vector3 Sun,
    float[] SunColor,
    float SunIntensity,
    float[] Ambient,
    float FogStart,
    float FogEnd,
    float ShadowDistance,
    bool Night)
{
    /// <summary>Material names are the setting with spaces as underscores.</summary>
    public string Key => Setting.Replace(' ', '_');

    /// <summary>
    /// Values are matched to the record's parameters by position. The colour arrays have the same
    /// type, so swapping two of them still compiles and only shows in the result. The list is
    /// read-only but the arrays inside are not: writing to one changes that look for the whole run.
    /// </summary>
    public static readonly IReadOnlyList<Look> All =
    [
        new("park", [0.36f, 0.6f, 0.92f], [0.76f, 0.88f, 0.98f], [0.36f, 0.62f, 0.28f], [0.8f, 0.8f, 0.64f],
            [0.16f, 0.45f, 0.2f], [0.45f, 0.3f, 0.17f], [0.95f, 0.9f, 0.4f], [0.25f, 0.55f, 0.8f],
            new(-0.35f, -1f, 0.5f), [1f, 0.96f, 0.86f], 1f, [0.52f, 0.58f, 0.66f], 260f, 950f, 200f, false),
        new("canyon", [0.5f, 0.65f, 0.9f], [0.98f, 0.8f, 0.6f], [0.78f, 0.5f, 0.3f], [0.88f, 0.7f, 0.48f],
            [0.66f, 0.31f, 0.18f], [0.82f, 0.45f, 0.25f], [0.35f, 0.45f, 0.2f], [0.3f, 0.55f, 0.7f],
            new(0.5f, -0.8f, 0.35f), [1f, 0.88f, 0.7f], 1.05f, [0.62f, 0.5f, 0.45f], 220f, 850f, 220f, false),
        new("snow pass", [0.48f, 0.66f, 0.9f], [0.86f, 0.9f, 0.97f], [0.9f, 0.93f, 0.98f], [0.66f, 0.72f, 0.8f],
            [0.14f, 0.36f, 0.28f], [0.45f, 0.38f, 0.32f], [0.97f, 0.98f, 1f], [0.55f, 0.75f, 0.9f],
            new(-0.3f, -0.75f, 0.55f), [1f, 0.98f, 0.95f], 0.95f, [0.62f, 0.68f, 0.8f], 140f, 650f, 180f, false),
        new("night city", [0.02f, 0.03f, 0.1f], [0.14f, 0.11f, 0.28f], [0.13f, 0.14f, 0.19f], [0.32f, 0.32f, 0.38f],
            [0.22f, 0.23f, 0.32f], [1f, 0.85f, 0.4f], [0.95f, 0.3f, 0.8f], [0.1f, 0.2f, 0.4f],
            new(0.3f, -1f, 0.25f), [0.6f, 0.66f, 0.9f], 0.65f, [0.26f, 0.26f, 0.4f], 160f, 750f, 160f, true),
        new("harbour", [0.38f, 0.6f, 0.9f], [0.8f, 0.88f, 0.96f], [0.55f, 0.56f, 0.55f], [0.76f, 0.74f, 0.66f],
            [0.85f, 0.3f, 0.2f], [0.2f, 0.45f, 0.75f], [0.95f, 0.75f, 0.2f], [0.13f, 0.38f, 0.62f],
            new(0.4f, -0.9f, -0.3f), [1f, 0.97f, 0.9f], 1f, [0.55f, 0.6f, 0.68f], 200f, 850f, 200f, false),
        new("carnival", [0.46f, 0.5f, 0.88f], [0.99f, 0.76f, 0.62f], [0.45f, 0.68f, 0.32f], [0.95f, 0.88f, 0.7f],
            [0.92f, 0.2f, 0.3f], [0.98f, 0.85f, 0.25f], [0.3f, 0.5f, 0.95f], [0.3f, 0.6f, 0.85f],
            new(0.7f, -0.5f, 0.4f), [1f, 0.82f, 0.62f], 1f, [0.6f, 0.5f, 0.56f], 240f, 900f, 200f, false),
    ];

    /// <summary>
    /// The match is exact, including case and spaces: "snow pass" is found, while "Snow Pass" or
    /// "snow_pass" falls back to the first row, park. Reordering the table therefore changes the
    /// fallback.
    /// </summary>
    public static Look For(string setting) => All.FirstOrDefault(l => l.Setting == setting) ?? All[0];
}
