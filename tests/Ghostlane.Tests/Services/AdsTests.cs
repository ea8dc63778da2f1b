/*
 * Checks when ads may be shown and what each outcome leaves behind: interstitial cool-down, daily
 * limit for rewarded videos, failed or abandoned videos, and banners that come and go with the
 * screens. Every test owns an AdsGame whose clock moves only by running frames, so waits of
 * minutes pass at once. Results are read from the ad service's request list, the logs, the
 * analytics events and the saved preferences. Cool-down and no-ads settings are static fields of
 * ShowAds, shared by all screens.
 */
using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Services;

namespace Ghostlane.Tests.Services;

public class AdsTests
{
    /// <summary>
    /// The wait doubles after each show. After 10 it is one minute, so 50 is refused and 80 shown;
    /// after 80 it is two, so 150 is refused and 220 shown; after 220 it is four, so 300 is refused
    /// and 550 shown.
    /// </summary>
    [Fact]
    public void InterstitialCoolDownDoublesToFourMinutesThenStartsAgainAtOne()
    {
        using var g = new AdsGame();
        var requests = new[] { 10, 50, 80, 150, 220, 300, 550 };
        var shownAt = new List<int>();
        foreach (var at in requests)
        {
            g.RunTo(at);
            Assert.NotNull(g.Ads.m_interstitial);
            // Checked before each request, so that a refusal can only come from the cool-down and
            // not from a missing ad.
            Assert.True(g.Ads.m_interstitial!.IsLoaded, "an interstitial is ready before every request");
            if (!ShowAds.ShowInterstital()) continue;
            shownAt.Add(at);
            Assert.True(g.Ads.IsInterstitialPending());
            // The close button only appears after three seconds.
            Assert.False(g.Sdk.CloseFullScreen());
            g.Run(3.1);
            Assert.True(g.Sdk.CloseFullScreen());
            // The pending state is read a frame after closing, once the game has had a turn to
            // handle the close.
            g.Host.Frame();
            Assert.False(g.Ads.IsInterstitialPending());
        }
        Assert.Equal(new[] { 10, 80, 220, 550 }, shownAt);
        // Refused requests must leave no analytics event: seven requests, four events.
        Assert.Equal(4, g.Host.Runtime.Analytics.Recent.Count(l => l.Contains("\"ShowInterstitial\"")));
    }

    [Fact]
    public void AFailedInterstitialAttemptLeavesTheCoolDownAlone()
    {
        using var g = new AdsGame();
        g.Sdk.FailLoads = true;
        // Loads again after FailLoads is set, so the ad prepared at start-up is no longer ready to
        // show.
        g.Ads.m_interstitial!.LoadAd();
        g.Run(1);
        Assert.False(ShowAds.ShowInterstital());
        // A start time still at 0 and a cool-down still at 0.5 show that the refusal neither began
        // a wait nor doubled it.
        Assert.Equal(0, ShowAds.m_ShowVideoTimer);
        Assert.Equal(0.5f, ShowAds.m_VideoCoolTime);
    }

    [Fact]
    public void TheDailyLimitHidesTheOffersAndTheNextCalendarDayAllowsAgain()
    {
        using var g = new AdsGame();
        g.Host.Runtime.RemoteConfig.SetValue("RewardLimitCount", 3L);
        var offer = new SceneObject("Offer");
        g.Main.m_RewardAdsObjects.Add(offer);
        for (var i = 0; i < 3; i++)
        {
            Assert.True(g.Main.CheckShowRewardAdsCount());
            var r = g.Start(g.Main.OnTakeRewardedAdsReward(7000, null));
            // The video is up after 1.5 seconds, and 5.5 more carry it past its reward, so closing
            // it then counts as a view.
            g.Run(1.5);
            Assert.NotNull(g.Sdk.FullScreen);
            g.Run(5.5);
            Assert.True(g.Sdk.CloseFullScreen());
            g.Host.RunUntil(() => r.IsDone, 30);
            Assert.Null(r.Fault);
        }
        // The third view reaches the limit, which switches off every registered offer object.
        Assert.False(offer.ActiveSelf);
        Assert.Equal(3, LocalPrefsIn(g, "showrewardads_count"));

        // Taken before the fourth attempt, so the later comparison proves that no further show was
        // requested.
        var shows = g.Sdk.Requests.Count(q => q == "Rewarded show");
        var fourth = g.Start(g.Main.OnTakeRewardedAdsReward(7000, null));
        g.Host.Frame();
        Assert.True(fourth.IsDone, "the refusal comes at once, without a fade");
        Assert.Contains(g.Host.Runtime.Logs.Lines, l => l.Text == "message: " + StringUtil.GetIngameText("rewardedlimit_reached"));
        Assert.Equal(shows, g.Sdk.Requests.Count(q => q == "Rewarded show"));

        var tomorrow = g.Host.Runtime.Clock.Now.AddDays(1);
        // The clock is fixed at a moment one day ahead; the date alone, with no restart, must lift
        // the limit.
        g.Host.Runtime.Clock.SetNow(() => tomorrow);
        Assert.True(g.Main.CheckShowRewardAdsCount());
        // Asking whether a video is allowed also resets the stored count when the day has changed.
        Assert.Equal(0, LocalPrefsIn(g, "showrewardads_count"));
    }

    [Fact]
    public void AVideoClosedBeforeTheRewardCountsNothingAndSendsNothing()
    {
        using var g = new AdsGame();
        var r = g.Start(g.Main.OnTakeRewardedAdsReward(7001, null));
        // At 2.5 seconds the video is on screen but its reward is not yet earned, so closing it is
        // a failure.
        g.Run(2.5);
        Assert.True(g.Sdk.FullScreen is RewardedAd);
        Assert.True(g.Sdk.CloseFullScreen());
        g.Host.RunUntil(() => r.IsDone, 30);
        Assert.Equal(-1, g.Ads.m_RewardAdsState);
        Assert.Equal(0, LocalPrefsIn(g, "showrewardads_count"));
        // Without a reward the game must send no reward request, whatever the letter case of its
        // name.
        Assert.DoesNotContain(g.Main.m_RequestLog, e => e.Name.Contains("reward", StringComparison.OrdinalIgnoreCase));
        Assert.Contains(g.Host.Runtime.Logs.Lines, l => l.Text == "message: " + StringUtil.GetIngameText("rewardedvideo_fail"));
        Assert.Contains(g.Host.Runtime.Logs.Lines, l => l.Text == "rewardedAd.OnAdClosed.");
        Assert.DoesNotContain(g.Host.Runtime.Analytics.Recent, l => l.Contains("ShowRewardVideo"));
    }

    [Fact]
    public void ARewardedAdThatNeverLoadsFailsAfterFiveSeconds()
    {
        using var g = new AdsGame();
        g.Sdk.FailLoads = true;
        // Removes the ad prepared at start-up, so the routine has to wait for a new one, and every
        // load now fails.
        g.Ads.m_rewardedAd!.Destroy();
        g.Ads.m_rewardedAd = null;
        var r = g.Start(g.Main.OnTakeRewardedAdsReward(7000, null));
        var start = g.Now;
        g.Host.RunUntil(() => r.IsDone, 60);
        // Five seconds is the wait for a load; the two above it leave room for the other steps of
        // the routine.
        Assert.InRange(g.Now - start, 5.0, 7.0);
        Assert.Contains(g.Host.Runtime.Logs.Lines, l => l.Text == "message: " + StringUtil.GetIngameText("rewardedvideo_fail"));
    }

    /// <summary>
    /// In the second argument, 120 puts the end of the ad-free period two minutes ahead, and -1
    /// means no such period.
    /// </summary>
    [Theory]
    [InlineData(true, 0, false)]
    [InlineData(false, 120, false)]
    [InlineData(false, -1, true)]
    public void BannerScreensAskTheServiceOnlyWhenAdsAreAllowed(bool noAds, int adFreeSeconds, bool expectBanner)
    {
        using var g = new AdsGame();
        ShowAds.m_NoAds = noAds;
        g.Main.m_AdsDisableTime = adFreeSeconds < 0 ? DateTime.MinValue : g.Host.Runtime.Clock.Now.AddSeconds(adFreeSeconds);
        g.Run(1);
        var screen = new SceneObject("Lobby");
        screen.AddComponent<ShowAds>().m_Type = ShowAdsType.Banner;
        // Fields are set before the screen shows, as a layout does.
        var interstitialScreen = new SceneObject("Result");
        interstitialScreen.SetActive(false);
        interstitialScreen.AddComponent<ShowAds>().m_Type = ShowAdsType.ShowVideos;
        interstitialScreen.SetActive(true);
        g.Run(2);
        // Both kinds of ad follow the same rule, so the banner and the interstitial are expected
        // together or not at all.
        Assert.Equal(expectBanner, g.Sdk.Requests.Contains("Banner load"));
        Assert.Equal(expectBanner, g.Sdk.Requests.Contains("Interstitial show"));
        // A screen asking directly (the result popup on its way out) is held back the same way.
        if (!expectBanner) Assert.False(ShowAds.ShowInterstital());
        if (adFreeSeconds > 0)
        {
            // A banner screen that stays open shows the banner once the period has passed.
            g.Run(adFreeSeconds + 1);
            Assert.Contains("Banner load", g.Sdk.Requests);
            Assert.NotNull(g.Sdk.VisibleBanner);
        }
    }

    [Fact]
    public void TheGarageHidesTheBannerAndClosingItBringsItBack()
    {
        using var g = new AdsGame();
        var screen = new SceneObject("Lobby");
        // The type is left at its default, which is enough for a banner.
        screen.AddComponent<ShowAds>();
        g.Run(1);
        Assert.NotNull(g.Sdk.VisibleBanner);
        // Adding the name to the recording manager's open list stands for opening the garage; the
        // banner reacts within two frames.
        g.Screens.m_Open.Add("SceneCar");
        g.Run(0.2);
        Assert.Null(g.Sdk.VisibleBanner);
        g.Screens.m_Open.Remove("SceneCar");
        g.Run(0.2);
        Assert.NotNull(g.Sdk.VisibleBanner);
        screen.SetActive(false);
        // No frame runs in between: switching the screen off must hide the banner at once.
        Assert.Null(g.Sdk.VisibleBanner);
    }

    /// <summary>
    /// Only the day number is compared. From a stored count of 2, January 30 plus one day is the
    /// 31st and gives 1, while January 1 plus 31 days is February 1, again day 1, and gives 3.
    /// </summary>
    [Theory]
    [InlineData(30, 0, 3)]  // same day: counted on
    [InlineData(30, 1, 1)]  // a new day of the month starts again at one
    [InlineData(1, 31, 3)]  // the same day of a later month counts as the same day
    public void ViewsAreCountedByDayOfTheMonth(int storedDay, int daysLater, int expected)
    {
        using var g = new AdsGame(new DateTime(2026, 1, storedDay, 10, 0, 0));
        LocalPrefs.SetInt("showrewardads_count", 2);
        LocalPrefs.SetInt("showrewardads_day", storedDay);
        var later = g.Host.Runtime.Clock.Now.AddDays(daysLater);
        g.Host.Runtime.Clock.SetNow(() => later);
        g.Main.SaveShowRewardAdsCount();
        Assert.Equal(expected, LocalPrefsIn(g, "showrewardads_count"));
    }

    /// <summary>
    /// A key that was never written reads as 0, the same as a count that was reset.
    /// </summary>
    static int LocalPrefsIn(AdsGame g, string key) => LocalPrefs.GetInt(key, 0);
}
