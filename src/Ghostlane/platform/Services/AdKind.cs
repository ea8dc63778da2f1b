namespace Ghostlane.Platform;

/// <summary>The three ad formats of the ad service.</summary>
public enum AdKind
{
    Banner,
    Interstitial,
    Rewarded,
}
