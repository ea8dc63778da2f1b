using Ghostlane.Platform;
using Ghostlane.Protocol.Wire;

namespace Ghostlane.Race;

/// <summary>The two requests of the social sign-in flows; the flows themselves (SDK, popups) call them.</summary>
public partial class GameMain
{
    /// <summary>"social_longin": reports the signed-in social id; the reply's <c>socialresult</c> decides what follows.</summary>
    public IEnumerator<object?> SendSocialLogin(string socialid)
        => Request(Requests.SocialLogin, [("account", GetAccountId()), ("socialid", socialid), ("platform", "1")]);

    /// <summary>"relogin_account_110": the login again with the social name and id after the player agreed to link them.</summary>
    public IEnumerator<object?> SendReLogin(string nickname, string socialid)
    {
        yield return Request(Requests.ReloginAccount,
        [
            ("account", GetAccountId()), ("platform", "1"), ("subversion", Device.AppVersion), ("version", N(CLIENTVERSION)),
            ("statver", "0"), ("nickname", nickname), ("socialid", socialid),
        ], applyEmpty: true);
        RefreshGold(true);
    }
}
