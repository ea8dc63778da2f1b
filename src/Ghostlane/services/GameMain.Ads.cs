using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Services;

namespace Ghostlane.Race;

/// <summary>Advertising on the controller: the daily rewarded-video limit, the ad-free period and the rewarded-video flow.</summary>
public partial class GameMain
{
    /// <summary>Until this moment banners and interstitials are held back (a new player's ad-free period).</summary>
    public DateTime m_AdsDisableTime = DateTime.MinValue;

    /// <summary>Screen objects that offer a rewarded video; shown only while the daily limit allows another view.</summary>
    public List<SceneObject> m_RewardAdsObjects = new();

    /// <summary>The result popup's rewarded-video button.</summary>
    public SceneObject? m_ButtonRewardViewAds
    {
        get => m_RewardVideoButton;
        set => m_RewardVideoButton = value;
    }

    private static int Today => Clock.Now.Day;

    /// <summary>Another rewarded video is allowed today.</summary>
    public bool CheckShowRewardAdsCount()
    {
        var count = LocalPrefs.GetInt("showrewardads_count", 0);
        var day = LocalPrefs.GetInt("showrewardads_day", -1);
        if (day == -1) day = Today;
        if (day != Today)
        {
            LocalPrefs.SetInt("showrewardads_count", 0);
            count = 0;
        }
        return count < RemoteConfig.GetInt("RewardLimitCount");
    }

    /// <summary>Counts one watched rewarded video; days compare by day of the month alone.</summary>
    public void SaveShowRewardAdsCount()
    {
        var count = LocalPrefs.GetInt("showrewardads_day", -1) == Today ? LocalPrefs.GetInt("showrewardads_count", 0) + 1 : 1;
        LocalPrefs.SetInt("showrewardads_count", count);
        LocalPrefs.SetInt("showrewardads_day", Today);
    }

    public void UpdateRewardAdsObject()
    {
        var show = CheckShowRewardAdsCount();
        foreach (var o in m_RewardAdsObjects)
            if (Objects.Exists(o)) o.SetActive(show);
    }

    /// <summary>Whole seconds until the ad-free period ends; negative once it has passed.</summary>
    public int AdsDisableLeftTime()
    {
        if (m_AdsDisableTime == DateTime.MinValue) return -1;
        return (int)Math.Floor((m_AdsDisableTime - Clock.Now).TotalSeconds);
    }

    /// <summary>At login: a start that begins with the tutorial gets the ad-free period, any other none.</summary>
    public void SetAdsDisableTime(bool tutorial)
    {
        m_AdsDisableTime = tutorial ? Clock.Now.AddSeconds(RemoteConfig.GetInt("AdsDisableTime")) : Clock.Now;
    }

    /// <summary>
    /// The rewarded-video flow: 7000 from the garage, 7001–7003 from the result popup for 1–3 stars (7004 otherwise),
    /// with the popup's reward label.
    /// </summary>
    public IEnumerator<object?> OnTakeRewardedAdsReward(int type, Label? rewardtext)
    {
        if (!CheckShowRewardAdsCount())
        {
            ShowMessage(StringUtil.GetIngameText("rewardedlimit_reached"));
            yield break;
        }
        yield return ScreenFade(true, 1f);
        var ads = UsingAds.Instance;
        if (ads != null)
            yield return ads.ShowRewardedVideo();
        yield return ScreenFade(false, 1f);
        if (ads == null || !ads.IsRewardedAdsComplete())
        {
            ShowMessage(StringUtil.GetIngameText("rewardedvideo_fail"));
            yield break;
        }
        SaveShowRewardAdsCount();
        UpdateRewardAdsObject();
        yield return TakeRewardedAdsReward(type);
        if (rewardtext != null)
            rewardtext.Text += "x3";
        else
            GoldGainEffect();
        m_ButtonRewardViewAds?.SetActive(false);
    }

    /// <summary>The controller's black cover: to black up to an alpha, or back from black (from full black with a value of 1).</summary>
    private IEnumerator<object?> ScreenFade(bool toBlack, float value)
    {
        IEnumerator<object?>? steps = null;
        FadeSteps(toBlack, value, ref steps);
        if (steps != null)
            yield return steps;
    }

    partial void FadeSteps(bool toBlack, float value, ref IEnumerator<object?>? steps);

    /// <summary>The gold display's gain effect, brought up to the account's gold.</summary>
    partial void GoldGainEffect();

    public void LogShowInterstitialAds() => Analytics.Social("ShowInterstitial");

    public void LogShowRewardVideo(bool complete)
    {
        if (complete) Analytics.Social("ShowRewardVideo");
    }

    partial void ApplyAdsVisible(bool adsAllowed)
    {
        ShowAds.m_NoAds = !adsAllowed;
        // An account that turned ads off loses a banner already on screen at once.
        if (!adsAllowed) UsingAds.Instance?.ShowBanner(false);
    }

    /// <summary>An OK message in the game's one message box.</summary>
    public void ShowMessage(string message) => OpenConfirm(0, message, null, null);

    /// <summary>A question in the game's one message box; <paramref name="yes"/> and <paramref name="no"/> run after it closed.</summary>
    public void AskQuestion(string message, Action? yes, Action? no) => OpenConfirm(1, message, yes, no);

    /// <summary>Opens "PopupConfirm" with its data; without the popup (a bare controller) the message goes to the log.</summary>
    partial void OpenConfirmPopup(int type, string message, Action? yes, Action? no, ref bool opened);

    private void OpenConfirm(int type, string message, Action? yes, Action? no)
    {
        var opened = false;
        OpenConfirmPopup(type, message, yes, no, ref opened);
        if (!opened) Log.Info("message: " + message);
    }
}
