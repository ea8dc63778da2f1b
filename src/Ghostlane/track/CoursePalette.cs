using Ghostlane.Platform;

namespace Ghostlane.Tracks;

/// <summary>The colours of a course's setting: sky, ground, the road's border, and the scenery it is dressed with.</summary>
public sealed record CoursePalette(
    string Setting,
    Color Sky,
    Color Ground,
    Color Border,
    Color Road,
    Color SceneryA,
    Color SceneryB,
    Color SceneryC,
    Color Water,
    bool Night)
{
    /// <summary>Every setting a course file may name.</summary>
    public static readonly IReadOnlyList<string> Settings = ["park", "canyon", "snow pass", "night city", "harbour", "carnival"];

    /// <summary>The palette of a setting; an unknown or missing one gets the park's.</summary>
    public static CoursePalette For(string? setting) => (setting ?? "").Trim().ToLowerInvariant() switch
    {
        "canyon" => new("canyon", new Color(0.98f, 0.78f, 0.55f), new Color(0.78f, 0.47f, 0.28f), new Color(0.86f, 0.66f, 0.44f), new Color(0.17f, 0.16f, 0.17f),
            new Color(0.66f, 0.31f, 0.18f), new Color(0.82f, 0.45f, 0.25f), new Color(0.35f, 0.45f, 0.2f), new Color(0.3f, 0.55f, 0.7f), false),
        "snow pass" => new("snow pass", new Color(0.72f, 0.84f, 0.96f), new Color(0.92f, 0.95f, 0.99f), new Color(0.7f, 0.76f, 0.84f), new Color(0.15f, 0.16f, 0.2f),
            new Color(0.14f, 0.36f, 0.28f), new Color(0.55f, 0.6f, 0.68f), new Color(0.97f, 0.98f, 1f), new Color(0.55f, 0.75f, 0.9f), false),
        "night city" => new("night city", new Color(0.05f, 0.06f, 0.16f), new Color(0.12f, 0.13f, 0.18f), new Color(0.3f, 0.3f, 0.36f), new Color(0.1f, 0.1f, 0.13f),
            new Color(0.2f, 0.21f, 0.3f), new Color(1f, 0.85f, 0.4f), new Color(0.95f, 0.3f, 0.8f), new Color(0.1f, 0.2f, 0.4f), true),
        "harbour" => new("harbour", new Color(0.62f, 0.8f, 0.95f), new Color(0.55f, 0.56f, 0.55f), new Color(0.75f, 0.73f, 0.66f), new Color(0.15f, 0.16f, 0.18f),
            new Color(0.85f, 0.3f, 0.2f), new Color(0.2f, 0.45f, 0.75f), new Color(0.95f, 0.75f, 0.2f), new Color(0.13f, 0.38f, 0.62f), false),
        "carnival" => new("carnival", new Color(0.98f, 0.72f, 0.62f), new Color(0.45f, 0.68f, 0.32f), new Color(0.95f, 0.88f, 0.7f), new Color(0.16f, 0.14f, 0.2f),
            new Color(0.92f, 0.2f, 0.3f), new Color(0.98f, 0.85f, 0.25f), new Color(0.3f, 0.5f, 0.95f), new Color(0.3f, 0.6f, 0.85f), false),
        _ => new("park", new Color(0.55f, 0.78f, 0.98f), new Color(0.36f, 0.66f, 0.3f), new Color(0.78f, 0.8f, 0.62f), new Color(0.16f, 0.17f, 0.2f),
            new Color(0.16f, 0.45f, 0.2f), new Color(0.45f, 0.3f, 0.17f), new Color(0.95f, 0.9f, 0.4f), new Color(0.25f, 0.55f, 0.8f), false),
    };
}
