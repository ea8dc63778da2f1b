using System.Globalization;
using Ghostlane.Services;

namespace Ghostlane.Race;

/// <summary>Where the race flow reaches the ads and analytics services.</summary>
public partial class GameMain
{
    partial void FadeSteps(bool toBlack, float value, ref IEnumerator<object?>? steps)
        => steps = toBlack ? FadeOut(value) : FadeIn(value >= 1f);

    partial void GoldGainEffect() => SetGoldEffect(false);

    partial void LogLevelComplete(string level, float time) => LogLevelCompleteEvent(level, time, 0, IsChallengeMode());

    partial void LogFirstClear(int stage, int version, float time) => LogFirstClearEvent(stage, version, time);

    partial void LogContinue(int stage) => LogLevelContinueGameEvent(stage.ToString(CultureInfo.InvariantCulture), false);

    partial void CheckRewardVideoAllowance(ref bool allowed) => allowed = CheckShowRewardAdsCount();

    partial void ShowRewardedVideo(ref IEnumerator<object?>? steps, Action<bool> watched) => steps = RewardedContinueVideo(watched);

    /// <summary>A continue paid with a video: the same video, daily limit and count as the gold reward.</summary>
    private IEnumerator<object?> RewardedContinueVideo(Action<bool> watched)
    {
        var ads = UsingAds.Instance;
        if (ads == null)
        {
            watched(false);
            yield break;
        }
        yield return ads.ShowRewardedVideo();
        var done = ads.IsRewardedAdsComplete();
        if (done)
        {
            SaveShowRewardAdsCount();
            UpdateRewardAdsObject();
        }
        watched(done);
    }
}
