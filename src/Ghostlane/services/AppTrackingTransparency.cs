using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane.Services;

/// <summary>
/// The tracking permission. The desktop's equivalent is one question, asked once and remembered ("trackingconsent"):
/// may the game keep its record of play (the analytics file) on this computer. A "no" stops the record.
/// </summary>
public static class AppTrackingTransparency
{
    public const string PrefKey = "trackingconsent";

    /// <summary>Raised with the status whenever a request is answered (the scene's tracking view shows it).</summary>
    public static event Action<AuthorizationStatus>? StatusReported;

    public static AuthorizationStatus status => DoGetAppTrackingAuthorizationStatus();

    public static AuthorizationStatus DoGetAppTrackingAuthorizationStatus() => LocalPrefs.GetInt(PrefKey, 0) switch
    {
        3 => AuthorizationStatus.authorized,
        2 => AuthorizationStatus.denied,
        _ => AuthorizationStatus.notDetermined,
    };

    /// <summary>Asks the question unless it was answered before; the answer is reported and kept.</summary>
    public static void RequestAppTrackingAuthorization()
    {
        var current = status;
        if (current != AuthorizationStatus.notDetermined || GameMain.Instance == null)
        {
            Report(current);
            return;
        }
        GameMain.Instance.AskQuestion(StringUtil.GetIngameText("tracking_question"),
            () => Answer(AuthorizationStatus.authorized),
            () => Answer(AuthorizationStatus.denied));
    }

    /// <summary>Keeps an answer and applies it to the record of play.</summary>
    public static void Answer(AuthorizationStatus answer)
    {
        LocalPrefs.SetInt(PrefKey, (int)answer);
        Apply();
        Report(answer);
    }

    /// <summary>Applies the stored answer to the record of play (at start-up and after an answer).</summary>
    public static void Apply()
    {
        var rt = GameRuntime.Current;
        if (rt != null) rt.Analytics.Enabled = status != AuthorizationStatus.denied;
    }

    private static void Report(AuthorizationStatus s) => StatusReported?.Invoke(s);
}
