using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Services;

namespace Ghostlane.Tests.Services;

/// <summary>The house ads' texts: in the player's language, following a change of it while an ad is up, and the countdowns as they run.</summary>
public sealed class AdStandInViewTests
{
    /// <summary>
    /// Needs an ad on screen and exactly one label of that name; Single throws if there are none or
    /// several.
    /// </summary>
    static string Shown(string name) =>
        Objects.FindComponent<AdStandInView>()!.SceneObject.GetComponentsInChildren<Label>().Single(l => l.SceneObject.Name == name).Text;

    [Fact]
    public void TheBannerSpeaksTheLanguageChosenWhileItIsUp()
    {
        using var g = new AdsGame();
        new SceneObject("Lobby").AddComponent<ShowAds>();
        g.Run(1);
        Assert.NotNull(g.Sdk.VisibleBanner);
        string english = StringUtil.GetIngameText("ad_banner_text");
        Assert.Equal(english, Shown("Text"));
        Assert.Equal(StringUtil.GetIngameText("ad_label"), Shown("Tag"));

        g.Main.ChangeLanguage(Language.ko, false);
        // One frame of 0.1 s is enough for the view to pick up the new language.
        g.Run(0.1);
        // Makes sure the two languages differ, as otherwise a label that never changed would pass.
        Assert.NotEqual(english, StringUtil.GetIngameText("ad_banner_text"));
        Assert.Equal(StringUtil.GetIngameText("ad_banner_text"), Shown("Text"));
        Assert.Equal(StringUtil.GetIngameText("ad_label"), Shown("Tag"));
    }

    [Fact]
    public void TheVideosTextsCountDownAndFollowALanguageChangeUntilTheReward()
    {
        using var g = new AdsGame();
        g.Start(g.Main.OnTakeRewardedAdsReward(7001, null));
        g.Run(1.05);
        var video = Assert.IsType<RewardedAd>(g.Sdk.FullScreen);
        // The countdown rounds up, so 4.2 seconds left reads as 5 and the display does not reach 0
        // before the time is over.
        int left = (int)Math.Ceiling(video.Remaining);
        Assert.Equal(StringUtil.GetIngameText("ad_video_title"), Shown("Title"));
        Assert.Equal(StringUtil.ToStringValueIngameText("ad_reward_in", left), Shown("Count"));
        Assert.Equal(StringUtil.GetIngameText("ad_close_noreward"), Shown("Label"));

        g.Run(1);
        Assert.Equal(StringUtil.ToStringValueIngameText("ad_reward_in", left - 1), Shown("Count"));
        string english = StringUtil.GetIngameText("ad_video_title");
        g.Main.ChangeLanguage(Language.ja, false);
        g.Run(0.1);
        Assert.NotEqual(english, StringUtil.GetIngameText("ad_video_title"));
        Assert.Equal(StringUtil.GetIngameText("ad_video_title"), Shown("Title"));
        Assert.Equal(StringUtil.GetIngameText("ad_house_body"), Shown("Body"));
        // Worked out afresh from the ad's remaining time, because the clock has moved on since the
        // last reading.
        Assert.Equal(StringUtil.ToStringValueIngameText("ad_reward_in", (int)Math.Ceiling(video.Remaining)), Shown("Count"));
        Assert.Equal(StringUtil.GetIngameText("ad_close_noreward"), Shown("Label"));

        g.Run(4);
        Assert.True(video.Rewarded);
        // Earning the reward does not close the video; it stays up with new texts until someone
        // closes it.
        Assert.Same(video, g.Sdk.FullScreen);
        Assert.Equal(StringUtil.GetIngameText("ad_reward_earned"), Shown("Count"));
        Assert.Equal(StringUtil.GetIngameText("ad_close"), Shown("Label"));
    }

    [Fact]
    public void TheInterstitialCountsDownToItsCloseButtonInTheLanguageChosen()
    {
        using var g = new AdsGame();
        // Here the language is set before the ad opens, so its first texts must already use it.
        g.Main.ChangeLanguage(Language.zhtw, false);
        g.Run(1);
        Assert.True(g.Ads.ShowInterstitial());
        g.Run(0.55);
        Assert.IsType<InterstitialAd>(g.Sdk.FullScreen);
        Assert.Equal(StringUtil.GetIngameText("ad_house_title"), Shown("Title"));
        // About half a second of the three has passed, and rounding up still shows 3; a second
        // later it shows 2.
        Assert.Equal(StringUtil.ToStringValueIngameText("ad_close_in", 3), Shown("Count"));
        g.Run(1);
        Assert.Equal(StringUtil.ToStringValueIngameText("ad_close_in", 2), Shown("Count"));
        g.Run(2);
        // After the three seconds the count is emptied and the close text takes over.
        Assert.Equal("", Shown("Count"));
        Assert.Equal(StringUtil.GetIngameText("ad_close"), Shown("Label"));
    }
}
