/*
 * Keeps a banner, an interstitial and a rewarded video on the current runtime's ad service and
 * shows them on request. The first activation starts the service and requests the two full-screen
 * kinds, while the banner is created when first shown. Each frame passes the real time to the
 * service, whose callbacks record outcomes in shared fields. The rewarded flow is a routine that
 * polls one of those fields, so callers run it to its end and then read IsRewardedAdsComplete.
 */
using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane.Services;

/// <summary>The game's one ad controller: keeps one loaded ad of each kind ready and runs the rewarded video.</summary>
public class UsingAds : Behaviour
{
    [ThreadStatic] private static UsingAds? m_Singleton;

    /// <summary>The ad controller of the current runtime (tests run several games one after another on a thread).</summary>
    public static UsingAds? Instance =>
        m_Singleton != null && Objects.Exists(m_Singleton) && m_Singleton.SceneObject.Runtime == GameRuntime.Current ? m_Singleton : null;

    public string m_BannerUnitId = "ghostlane-desktop-banner";
    public string m_InterstitialUnitId = "ghostlane-desktop-interstitial";
    public string m_RewardedVideoUnitId = "ghostlane-desktop-rewarded";

    public BannerAd? m_bannerView;
    public InterstitialAd? m_interstitial;
    public RewardedAd? m_rewardedAd;
    public bool m_ShowBanner;
    /// <summary>
    /// Outcome of the rewarded video: 0 while undecided, 1 once the reward is earned, -1 when
    /// loading or showing failed or the video closed without a reward.
    /// </summary>
    public int m_RewardAdsState;
    public bool m_ShowInterstitial;

    private bool m_SdkStarted;

    private AdService Sdk => SceneObject.Runtime!.Ads;

    public override void OnCreate() => m_Singleton = this;

    public override void OnActivate()
    {
        // Later activations stop here, so the service is not initialized twice and ads already
        // held are kept.
        if (m_SdkStarted) return;
        m_SdkStarted = true;
        m_Singleton = this;
        // The desktop service's ads are the game's own pictures, drawn above every screen.
        var view = new SceneObject("AdStandIn");
        view.AddComponent<AdStandInView>();
        Objects.KeepAcrossLoads(view);
        Sdk.PauseAppDuringFullScreen = true;
        Sdk.Initialize(adapters =>
        {
            foreach (var a in adapters)
                Log.Info(a.Ready ? "Adapter: " + a.Name + " is initialized." : "Adapter: " + a.Name + " not ready.");
        });
        if (m_InterstitialUnitId.Length > 0) RequestInterstitial();
        if (m_RewardedVideoUnitId.Length > 0) RequestRewarded();
    }

    public override void OnFrame() => Sdk.Update(Clock.RealTime);

    public override void OnDestroyed()
    {
        // Clears the reference only if it is still this instance, so a newer controller stays
        // registered.
        if (m_Singleton == this) m_Singleton = null;
    }

    public void ShowBanner(bool show)
    {
        // The wish is stored before anything else because a banner may open after a later call has
        // hidden it; the opening handler reads this field.
        m_ShowBanner = show;
        if (!show)
        {
            m_bannerView?.Hide();
            return;
        }
        if (m_bannerView != null)
        {
            m_bannerView.Show();
            return;
        }
        var banner = Sdk.CreateBanner(m_BannerUnitId);
        m_bannerView = banner;
        banner.OnAdFailedToLoad += _ =>
        {
            banner.Hide();
            banner.Destroy();
            // Clears the field only if it still holds this banner; the next show request then
            // creates a new one.
            if (m_bannerView == banner) m_bannerView = null;
        };
        banner.OnAdOpening += () =>
        {
            if (!m_ShowBanner) banner.Hide();
        };
        banner.LoadAd();
    }

    public bool ShowInterstitial()
    {
        if (m_interstitial is { IsLoaded: true })
        {
            m_interstitial.Show();
            return true;
        }
        // An ad that isn't loaded is replaced by a fresh request, and false tells ShowAds to leave
        // its cool-down unchanged.
        m_interstitial?.Destroy();
        RequestInterstitial();
        return false;
    }

    public bool IsInterstitialPending() => m_ShowInterstitial;

    public bool IsRewardedAdsComplete() => m_RewardAdsState == 1;

    /// <summary>Shows the rewarded video and ends when its outcome is known (<see cref="m_RewardAdsState"/>).</summary>
    public IEnumerator<object?> ShowRewardedVideo()
    {
        var start = Clock.RealTime;
        // Waits up to 5 seconds of real time for a video to load, checking about every 0.1
        // seconds.
        while (m_rewardedAd is not { IsLoaded: true } && Clock.RealTime - start < 5.0)
            yield return Wait.RealSeconds(0.1f);
        if (m_rewardedAd is not { IsLoaded: true })
        {
            m_RewardAdsState = -1;
            yield break;
        }
        GameMain.Instance?.LogShowRewardVideo(false);
        // Reset before showing, or a 1 left by the previous video would end the loop below at once
        // and count as a new reward.
        m_RewardAdsState = 0;
        m_rewardedAd.Show();
        while (m_RewardAdsState != 1 && m_RewardAdsState != -1)
            yield return Wait.RealSeconds(0.1f);
        RequestRewarded();
        if (m_RewardAdsState == 1)
            GameMain.Instance?.LogShowRewardVideo(true);
    }

    private void RequestInterstitial()
    {
        var ad = Sdk.CreateInterstitial(m_InterstitialUnitId);
        m_interstitial = ad;
        ad.OnAdOpening += () => m_ShowInterstitial = true;
        ad.OnAdClosed += () =>
        {
            m_ShowInterstitial = false;
            // The same interstitial object is loaded again for the next show, whereas a rewarded
            // video gets a new object each time.
            ad.LoadAd();
        };
        ad.LoadAd();
    }

    private void RequestRewarded()
    {
        // A video still on screen (reward earned, not yet closed) goes when the player closes it.
        var old = m_rewardedAd;
        if (old is { IsShowing: true }) old.OnAdClosed += old.Destroy;
        else old?.Destroy();
        var ad = Sdk.CreateRewarded(m_RewardedVideoUnitId);
        m_rewardedAd = ad;
        ad.OnAdLoaded += () => Log.Info("rewardedAd.OnAdLoaded");
        ad.OnAdFailedToLoad += _ =>
        {
            Log.Info("rewardedAd.OnAdFailedToLoad");
            m_RewardAdsState = -1;
        };
        ad.OnAdOpening += () =>
        {
            Log.Info("rewardedAd.OnAdOpening");
            m_RewardAdsState = 0;
        };
        ad.OnAdFailedToShow += _ =>
        {
            Log.Info("rewardedAd.OnAdFailedToShow");
            m_RewardAdsState = -1;
        };
        ad.OnUserEarnedReward += () =>
        {
            Log.Info("rewardedAd.OnUserEarnedReward");
            m_RewardAdsState = 1;
        };
        ad.OnAdClosed += () =>
        {
            Log.Info("rewardedAd.OnAdClosed.");
            // Only an undecided video becomes a failure: closing early turns 0 into -1, but
            // closing after the reward leaves 1.
            if (m_RewardAdsState == 0) m_RewardAdsState = -1;
        };
        ad.LoadAd();
    }
}
