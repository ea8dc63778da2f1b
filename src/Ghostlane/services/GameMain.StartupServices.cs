using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Services;
using Ghostlane.UI;

namespace Ghostlane.Race;

/// <summary>The start-up sequence's service steps: sign-in, the ad-free period, the social platform's activation, the tracking question.</summary>
public partial class GameMain
{
    partial void BeforeLogin(ref IEnumerator<object?>? steps) => steps = StartupServices();

    private IEnumerator<object?> StartupServices()
    {
        EnsureServiceObjects();
        AppTrackingTransparency.Apply();

        var social = LocalPrefs.GetInt("sociallogin", 0) != 0;
        if (social) EnableSocialLogin();
        SetSocialLogin(social);

        // A start that begins with the tutorial gets the ad-free period and is not asked the tracking question.
        SetAdsDisableTime(DecideTutorialStart());
        AttachLobbyBanner();
        LogAppActivated();
        yield return WaitSocialStart();

        if (!m_TutorialStart && AppTrackingTransparency.status == AuthorizationStatus.notDetermined)
            StartRoutine(AskTrackingWhenLobbyIsFree());
    }

    /// <summary>The ad controller and the sign-in component, made once for the run.</summary>
    private void EnsureServiceObjects()
    {
        if (UsingAds.Instance == null)
        {
            var ads = new SceneObject("UsingAds");
            ads.AddComponent<UsingAds>();
            Objects.KeepAcrossLoads(ads);
        }
        if (m_SocialLogin == null)
        {
            var o = new SceneObject("SocialLogin");
            o.SetActive(false);
            m_SocialLogin = o.AddComponent<SocialLogin>();
            Objects.KeepAcrossLoads(o);
        }
    }

    /// <summary>The lobby carries the banner; the garage above it hides it.</summary>
    private static void AttachLobbyBanner()
    {
        if (SPManager.Instance?.GetScene("SceneLobby") is { } lobby && lobby.GetComponent<ShowAds>() == null)
        {
            var active = lobby.SceneObject.ActiveSelf;
            lobby.SceneObject.SetActive(false);
            var banner = lobby.SceneObject.AddComponent<ShowAds>();
            banner.m_Type = ShowAdsType.Banner;
            banner.m_LiftAboveBanner = true;
            lobby.SceneObject.SetActive(active);
        }
    }

    /// <summary>Asks the tracking question once, when the lobby is the only screen open.</summary>
    private IEnumerator<object?> AskTrackingWhenLobbyIsFree()
    {
        while (true)
        {
            var screens = SPManager.Instance;
            if (m_State == GameState.Lobby && screens != null && screens.m_SceneList.Count == 1 && screens.IsActive("SceneLobby") && m_FadeAlpha <= 0f)
                break;
            yield return Wait.RealSeconds(0.5f);
        }
        yield return Wait.RealSeconds(1f);
        AppTrackingTransparency.RequestAppTrackingAuthorization();
    }
}
