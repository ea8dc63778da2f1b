using Ghostlane.Platform;

namespace Ghostlane.Services;

/// <summary>The games-services sign-in component: disabled until social sign-in is wanted; each enable makes one attempt.</summary>
public class SocialLogin : Behaviour
{
    public bool m_Initialize;
    public bool m_AuthSuccess;

    private SocialIdentity? m_User;
    private int m_Attempt;

    public bool IsInitialize => m_Initialize;

    /// <summary>The signed-in user's id; none unless signed in.</summary>
    public string? Id => m_AuthSuccess ? m_User?.Id : null;

    public string? Nickname => m_AuthSuccess ? m_User?.Name : null;

    public override void OnActivate()
    {
        m_Initialize = false;
        m_AuthSuccess = false;
        m_User = null;
        var attempt = ++m_Attempt;
        var rt = SceneObject.Runtime!;
        rt.Identity.Folder ??= StorageFolders.Current.Preferences;
        rt.Identity.Authenticate(Clock.RealTime, user =>
        {
            // An attempt that a later enable replaced says nothing.
            if (attempt != m_Attempt) return;
            m_User = user;
            ProcessAuthentication(user != null);
        });
    }

    public override void OnFrame() => SceneObject.Runtime!.Identity.Update(Clock.RealTime);

    public void ProcessAuthentication(bool success)
    {
        m_Initialize = true;
        m_AuthSuccess = success;
        Log.Info(success ? "social sign-in: signed in" : "social sign-in: not signed in");
    }
}
