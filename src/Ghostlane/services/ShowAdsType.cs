namespace Ghostlane.Services;

/// <summary>What a screen's <see cref="ShowAds"/> asks for.</summary>
public enum ShowAdsType
{
    Banner = 0,
    ShowVideos = 1,
}
