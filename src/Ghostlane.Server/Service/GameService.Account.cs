using System.Globalization;
using Ghostlane.Protocol.Wire;
using Ghostlane.Server.Storage;
using Microsoft.Extensions.Logging;

namespace Ghostlane.Server.Service;

public sealed partial class GameService
{
    const int MaxDeviceLength = 128;
    const int MaxSocialIdLength = 128;

    // A login must never fail over its name, or the player stays offline: the proposal is cleaned, not refused.
    string ProposedNickname(RequestForm form, string device)
    {
        var nick = Nicknames.Clean(form.Text("nickname", (int)m_Options.MaxBodyBytes), m_Options.MaxNicknameLength);
        return nick.Length > 0 ? nick : Nicknames.ForDevice(device);
    }

    // A rename is the player's own typing: refused when it holds what the cleaning would drop or cut.
    string NewNickname(RequestForm form)
    {
        var nick = form.PlainText("nickname", 4 * m_Options.MaxNicknameLength, allowEmpty: false);
        if (Nicknames.HasHiddenCharacters(nick))
            throw new RequestRefused(400, "nickname holds invisible characters");
        if (nick.Trim().Length == 0)
            throw new RequestRefused(400, "nickname is blank");
        if (new StringInfo(nick).LengthInTextElements > m_Options.MaxNicknameLength)
            throw new RequestRefused(400, "nickname is too long");
        return nick.Trim();
    }

    // What a login and a re-login both send ahead of the social id, checked in the form's order.
    (string Device, int Version, string Nickname) LoginFields(RequestForm f)
    {
        string device = f.PlainText("account", MaxDeviceLength, allowEmpty: false);
        f.Int("platform", 0, 100);
        f.PlainText("subversion", 32, allowEmpty: true);
        int version = f.Int("version", 0, 1_000_000);
        f.Int("statver", int.MinValue, int.MaxValue);
        return (device, version, ProposedNickname(f, device));
    }

    async Task<Envelope> LoginAsync(Call call)
    {
        var f = call.Form;
        var (device, version, nick) = LoginFields(f);
        f.PlainText("socialid", MaxSocialIdLength, allowEmpty: true);
        var (account, profile) = await m_Store.LoginWithProfileAsync(device, nick);
        if (m_Log.IsEnabled(LogLevel.Debug))
            m_Log.LogDebug("login {AccountId} client version {Version}", account.Id, version);
        return LoginReply(account.Id, account.Nickname, m_Tokens.Issue(account.Id), version, profile);
    }

    Envelope LoginReply(int id, string nickname, string token, int clientVersion, Profile p)
    {
        var (mission, cars, records, clears) = p;
        return new Envelope
        {
            account =
            [
                new Account
                {
                    id = id, nickname = nickname, country = "", adsvisible = 1,
                    marketupdate = clientVersion < m_Options.MinClientVersion ? 1 : 0, statver = m_Rules.StatVersion,
                },
            ],
            mission = [mission],
            havecar = cars,
            stagerecord = records,
            challengeclear = clears,
            token = token,
        };
    }

    // A social id the server cannot verify must not move an account to another device, so a re-login stays on
    // the device's own account and only links the id to it when no other account holds it.
    async Task<Envelope> ReloginAsync(Call call)
    {
        var f = call.Form;
        var (device, version, nick) = LoginFields(f);
        string social = f.PlainText("socialid", MaxSocialIdLength, allowEmpty: true);
        var account = await m_Store.LoginAsync(device, nick);
        if (social.Length > 0)
            await m_Store.LinkSocialAsync(account.Id, social);
        return LoginReply(account.Id, account.Nickname, m_Tokens.Issue(account.Id), version, await m_Store.ProfileAsync(account.Id));
    }

    async Task<Envelope> SocialLoginAsync(Call call)
    {
        if (call.SessionAccount == null)
            throw new RequestRefused(401, "no valid session token");
        var f = call.Form;
        f.PlainText("account", MaxDeviceLength, allowEmpty: false);
        string social = f.PlainText("socialid", MaxSocialIdLength, allowEmpty: false);
        f.Int("platform", 0, 100);
        bool linked = await m_Store.LinkSocialAsync(call.SessionAccount.Value, social);
        return new Envelope { socialresult = [new Result { result = linked ? 1 : 0 }] };
    }

    async Task<Envelope> UpdateNicknameAsync(Call call)
    {
        call.Form.Text("account", MaxDeviceLength);
        int owner = call.Owner();
        string nick = NewNickname(call.Form);
        await m_Store.SetNicknameAsync(owner, nick);
        return new Envelope();
    }
}
