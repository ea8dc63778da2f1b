using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane.Services;

/// <summary>Placed on a screen: a <see cref="ShowAdsType.Banner"/> screen carries the banner, a <see cref="ShowAdsType.ShowVideos"/> screen asks for an interstitial when shown.</summary>
public class ShowAds : Behaviour
{
    public ShowAdsType m_Type = ShowAdsType.Banner;
    public bool m_ShowBanner;

    /// <summary>The screen's rectangle rises above the banner while it shows, so nothing of the screen hides under it.</summary>
    public bool m_LiftAboveBanner;

    /// <summary>The no-ads switch, from the account's "adsvisible".</summary>
    public static bool m_NoAds
    {
        get => AdsLaunchState.Current.NoAds;
        set => AdsLaunchState.Current.NoAds = value;
    }

    /// <summary>Real time of the last interstitial shown; 0 = none yet.</summary>
    public static double m_ShowVideoTimer
    {
        get => AdsLaunchState.Current.ShowVideoTimer;
        set => AdsLaunchState.Current.ShowVideoTimer = value;
    }

    /// <summary>The current interstitial cool-down in minutes.</summary>
    public static float m_VideoCoolTime
    {
        get => AdsLaunchState.Current.VideoCoolTime;
        set => AdsLaunchState.Current.VideoCoolTime = value;
    }

    /// <summary>Shows an interstitial when the no-ads switch and the cool-down allow and one is ready.</summary>
    public static bool ShowInterstital()
    {
        if (m_NoAds) return false;
        var now = Clock.RealTime;
        if (m_ShowVideoTimer != 0 && now - m_ShowVideoTimer <= m_VideoCoolTime * 60.0) return false;
        var ads = UsingAds.Instance;
        if (ads == null || !ads.ShowInterstitial()) return false;
        m_ShowVideoTimer = now;
        m_VideoCoolTime = m_VideoCoolTime < 4f ? m_VideoCoolTime * 2f : 1f;
        GameMain.Instance?.LogShowInterstitialAds();
        return true;
    }

    private static bool Held => m_NoAds || (GameMain.Instance?.AdsDisableLeftTime() ?? 0) > 0;

    public override void OnActivate()
    {
        if (Held) return;
        if (m_Type == ShowAdsType.Banner)
        {
            UsingAds.Instance?.ShowBanner(true);
            m_ShowBanner = true;
        }
        else
            ShowInterstital();
    }

    public override void OnFrame()
    {
        Lift();
        if (m_Type != ShowAdsType.Banner || Held) return;
        if (GameMain.Instance?.Screens?.IsActive("SceneCar") == true)
        {
            if (m_ShowBanner) UsingAds.Instance?.ShowBanner(false);
            m_ShowBanner = false;
        }
        else if (!m_ShowBanner)
        {
            UsingAds.Instance?.ShowBanner(true);
            m_ShowBanner = true;
        }
    }

    private void Lift()
    {
        if (!m_LiftAboveBanner || GetComponent<UiRect>() is not { } rect) return;
        var ads = SceneObject.Runtime!.Ads;
        var shown = m_ShowBanner && ads.VisibleBanner != null && ads.FullScreen == null;
        var lift = shown ? AdStandInView.BannerHeight * MathF.Min(Display.Width / 720f, Display.Height / 1280f) / MathF.Max(0.01f, UI.MainScene.InterfaceScale()) : 0f;
        if (MathF.Abs(rect.OffsetMin.Y - lift) > 0.01f) rect.OffsetMin = new System.Numerics.Vector2(rect.OffsetMin.X, lift);
    }

    public override void OnDeactivate()
    {
        if (m_LiftAboveBanner && GetComponent<UiRect>() is { } rect && rect.OffsetMin.Y != 0)
            rect.OffsetMin = new System.Numerics.Vector2(rect.OffsetMin.X, 0);
        if (!m_ShowBanner) return;
        UsingAds.Instance?.ShowBanner(false);
        m_ShowBanner = false;
    }
}
