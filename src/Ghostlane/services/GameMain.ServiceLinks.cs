using System.Globalization;
using Ghostlane.Data;
using Ghostlane.Services;
using Ghostlane.UI;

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

    partial void Confirm(string textKey) => ShowMessage(StringUtil.GetIngameText(textKey));

    partial void OpenConfirmPopup(int type, string message, Action? yes, Action? no, ref bool opened)
    {
        var screens = SPManager.Instance;
        if (screens?.GetScene("PopupConfirm") == null) return;
        // A message already showing keeps the box; the new one waits for no one and is logged instead.
        if (screens.IsActive("PopupConfirm")) return;
        screens.Open("PopupConfirm", type == 0 ? PopupConfirmData.Ok(message) : PopupConfirmData.YesNo(message, yes, no));
        opened = true;
    }
}
