namespace Ghostlane.Platform;

/// <summary>How the sun's shadows are drawn.</summary>
public enum ShadowQuality
{
    None = 0,
    Hard = 1,
}
