using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Services;

namespace Ghostlane.Race;

/// <summary>Social sign-in on the controller: the sign-in button's flow, the linking question and the re-login.</summary>
public partial class GameMain
{
    /// <summary>The sign-in component (disabled while social sign-in is off).</summary>
    public SocialLogin? m_SocialLogin;

    /// <summary>Shown while social sign-in is off: the sign-in offer.</summary>
    public List<SceneObject> m_SocialLoginObjects = new();

    /// <summary>Shown while social sign-in is on.</summary>
    public List<SceneObject> m_SocialLoginInvertObjects = new();

    public void ClickSocialLogin()
    {
        EnsureServiceObjects();
        StartRoutine(SocialLogin());
    }

    public void SetSocialLogin(bool enable)
    {
        foreach (var o in m_SocialLoginInvertObjects)
            if (Objects.Exists(o)) o.SetActive(enable);
        foreach (var o in m_SocialLoginObjects)
            if (Objects.Exists(o)) o.SetActive(!enable);
    }

    /// <summary>Enables the sign-in component, which starts an attempt.</summary>
    public void EnableSocialLogin()
    {
        var c = m_SocialLogin;
        if (c == null) return;
        if (c.Enabled && c.SceneObject.ActiveSelf)
        {
            // A new enable makes a new attempt.
            c.SceneObject.SetActive(false);
        }
        c.Enabled = true;
        c.SceneObject.SetActive(true);
    }

    /// <summary>The sign-in button's flow: sign in, report the id, and link the account on the player's word.</summary>
    public IEnumerator<object?> SocialLogin()
    {
        var start = Clock.RealTime;
        EnableSocialLogin();
        yield return ScreenFade(true, 0.5f);

        bool busy = true;
        while (busy)
        {
            busy = false;
            IsLoadingGaugeBusy(ref busy);
            if (busy) yield return null;
        }
        SetLoadingTarget(0);
        RunLoadingGauge(0, 0.5f);
        yield return Wait.RealSeconds(0.5f);

        SetLoadingTarget(50);
        while (m_SocialLogin != null && !m_SocialLogin.IsInitialize)
            yield return null;

        var id = m_SocialLogin?.Id;
        if (!string.IsNullOrEmpty(id))
        {
            yield return SendSocialLogin(id);
            SetLoadingTarget(100);
            if (m_RequestLog.Count > 0 && m_RequestLog[^1].Body.Length > 0)
            {
                yield return ScreenFade(false, 0f);
                yield break;
            }
        }

        while (Clock.RealTime - start < 3.0)
            yield return null;
        SetLoadingTarget(100);
        yield return ScreenFade(false, 0f);
        ShowMessage(StringUtil.GetIngameText("sociallogin_fail"));
    }

    public void ReLogin() => StartRoutine(ReSocialLogin(GetAccountId()));

    /// <summary>Binds the account to the signed-in identity and takes the social name unless the player chose one online.</summary>
    public IEnumerator<object?> ReSocialLogin(string account)
    {
        SetSocialLogin(true);
        var name = m_SocialLogin?.Nickname ?? "";
        yield return SendReLogin(name, m_SocialLogin?.Id ?? "");
        if (name.Length > 0 && m_Nickname != name && LocalPrefs.GetInt("updatenickname", 0) != 1)
        {
            m_Nickname = name;
            ShowNickname();
            yield return OnUpdateNickname("", name);
        }
        AfterSocialRelogin();
        yield return ScreenFade(false, 0f);
    }

    partial void ApplySocialResult(int result)
    {
        if (result == 1)
        {
            LocalPrefs.SetInt("sociallogin", 1);
            SetSocialLogin(true);
            return;
        }
        StartRoutine(AskToLink());
    }

    private IEnumerator<object?> AskToLink()
    {
        yield return ScreenFade(false, 0f);
        AskQuestion(StringUtil.GetIngameText("sociallogin_question"), () =>
        {
            LocalPrefs.SetInt("sociallogin", 1);
            ReLogin();
        }, null);
    }

    partial void GetSocialIdentity(bool socialLogin, ref string nickname, ref string socialid)
    {
        if (!socialLogin || m_SocialLogin == null) return;
        if (!string.IsNullOrEmpty(m_SocialLogin.Nickname)) nickname = m_SocialLogin.Nickname!;
        if (!string.IsNullOrEmpty(m_SocialLogin.Id)) socialid = m_SocialLogin.Id!;
    }

    /// <summary>
    /// Start-up step: with social sign-in on, wait for the component's attempt; an attempt without an id turns social
    /// sign-in off before the login request.
    /// </summary>
    public IEnumerator<object?> WaitSocialStart()
    {
        if (LocalPrefs.GetInt("sociallogin", 0) == 0 || m_SocialLogin == null) yield break;
        while (!m_SocialLogin.IsInitialize)
            yield return null;
        if (string.IsNullOrEmpty(m_SocialLogin.Id))
        {
            LocalPrefs.SetInt("sociallogin", 0);
            SetSocialLogin(false);
        }
    }

    /// <summary>Whether the start-up loading gauge is still running (its target below 100 or its panel shown).</summary>
    partial void IsLoadingGaugeBusy(ref bool busy);

    partial void SetLoadingTarget(float target);

    /// <summary>Starts the loading gauge at a height, shown after a delay.</summary>
    partial void RunLoadingGauge(float posy, float displaytime);

    /// <summary>After a re-login: the selected stage becomes the last playable one; the lobby shows the name and stage.</summary>
    partial void AfterSocialRelogin();
}
