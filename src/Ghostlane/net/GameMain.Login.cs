using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Protocol.Wire;

namespace Ghostlane.Race;

/// <summary>Account and login: the start-up sequence's server steps, the login request, the repeated login while offline, the name change.</summary>
public partial class GameMain
{
    /// <summary>The server's statistics version remembered before the login, to decide whether "stat" is fetched again.</summary>
    int m_StatVerBeforeLogin;

    /// <summary>This controller runs the start-up sequence even without a server address (set when the program chose offline play).</summary>
    public bool m_LoginAtStart;

    partial void StartLogin(ref bool started)
    {
        // The embedded server starts beside the first frames: the login waits for its address.
        if (Net.ServerConnection.AddressFor(SceneObject.Runtime) == null && Net.ServerConnection.StartingFor(SceneObject.Runtime) is { } starting)
        {
            m_LoginAtStart = true;
            started = true;
            StartRoutine(LoginOnceStarted(starting));
            return;
        }
        // The program's choice for this runtime: an address, or "" for offline play; a bare controller has none.
        var chosen = Net.ServerConnection.AddressFor(SceneObject.Runtime);
        if (chosen != null)
        {
            m_LoginAtStart = true;
            if (string.IsNullOrEmpty(m_WebAddress))
                m_WebAddress = chosen;
        }
        if (!m_LoginAtStart && string.IsNullOrEmpty(m_WebAddress))
            return;
        started = true;
        StartRoutine(LoginAccount(GetAccountId()));
    }

    IEnumerator<object?> LoginOnceStarted(Task<string> server)
    {
        yield return Wait.ForTask(server);
        if (string.IsNullOrEmpty(m_WebAddress) && server.IsCompletedSuccessfully)
            m_WebAddress = server.Result;
        yield return LoginAccount(GetAccountId());
    }

    /// <summary>The device's unique identifier, the account key of the login requests.</summary>
    public string GetAccountId() => Device.Id;

    /// <summary>A login with the device identifier; flows that need to be online run it while offline.</summary>
    public IEnumerator<object?> Login() => SendLoginAccount(GetAccountId());

    /// <summary>One "login_account_110" request: a proposed "player" name, the stored statistics version, the reply applied even when empty.</summary>
    public IEnumerator<object?> SendLoginAccount(string account)
    {
        int statver = LocalPrefs.GetInt("statver", 0);
        int social = LocalPrefs.GetInt("sociallogin", 0);
        string nickname = "player" + Rng.Range(10000, 90000);
        string socialid = "";
        GetSocialIdentity(social != 0, ref nickname, ref socialid);
        yield return Request(Requests.LoginAccount,
        [
            ("account", account), ("platform", "1"), ("subversion", Device.AppVersion), ("version", N(CLIENTVERSION)),
            ("statver", N(statver)), ("nickname", nickname), ("socialid", socialid),
        ], applyEmpty: true);
        RefreshGold(true);
    }

    /// <summary>With social sign-in on and a signed-in component, its name and id replace the proposal.</summary>
    partial void GetSocialIdentity(bool socialLogin, ref string nickname, ref string socialid);

    /// <summary>
    /// The start-up sequence's login part: remember the statistics version, log in, fall back to the stored profile
    /// while offline, pick the car, then the statistics. Screens, the gauge and the lobby backdrop hang on the seams.
    /// </summary>
    public IEnumerator<object?> LoginAccount(string account)
    {
        IEnumerator<object?>? cover = null;
        ShowStartupCover(ref cover);
        if (cover != null)
            yield return cover;
        yield return null;
        LoadProfileForLogin();
        Screens?.Open("SceneLobby");
        SetGameState(GameState.Lobby);
        PlayLobbyMusic();
        IEnumerator<object?>? picture = null;
        ShowLobbyPicture(ref picture);
        if (picture != null)
            yield return picture;
        IEnumerator<object?>? before = null;
        BeforeLogin(ref before);
        if (before != null)
            yield return before;

        m_StatVerBeforeLogin = LocalPrefs.GetInt("statver", 0);
        yield return SendLoginAccount(account);

        if (IsOffline)
        {
            m_HaveCar.Clear();
            m_HaveCar.AddRange(LocalPrefs.GetIntArray("car", 0));
            m_Nickname = LocalPrefs.GetString("nickname", "Player");
        }
        else if (m_Nickname != LocalPrefs.GetString("nickname", ""))
            LocalPrefs.SetString("nickname", m_Nickname);

        int car = LocalPrefs.GetInt("selectcar", 6);
        var row = TableManager.Instance.GetCar(car);
        if (row == null || (row.unlock != "free" && !m_HaveCar.Contains(car)))
            car = 6;
        SelectCarId = car;
        OnLoginApplied();

        IEnumerator<object?>? between = null;
        AfterLogin(ref between);
        if (between != null)
            yield return between;

        yield return OnStat(m_StatVer != m_StatVerBeforeLogin, m_StatVer);
        yield return OnRecordStat();

        IEnumerator<object?>? after = null;
        AfterStatistics(ref after);
        if (after != null)
            yield return after;
    }

    /// <summary>Step 1: the black cover, the splash and the loading gauge at 0.</summary>
    partial void ShowStartupCover(ref IEnumerator<object?>? steps);

    /// <summary>Music 0 in the lobby.</summary>
    partial void PlayLobbyMusic();

    /// <summary>Loads the stored profile before the login (the profile's own loader).</summary>
    partial void LoadProfileForLogin();

    /// <summary>The lobby's background picture of the last course, blurred, when one ships.</summary>
    partial void ShowLobbyPicture(ref IEnumerator<object?>? steps);

    /// <summary>Steps between the lobby and the login: ads-free time, the background scene load, the lobby picture, the social start.</summary>
    partial void BeforeLogin(ref IEnumerator<object?>? steps);

    /// <summary>Steps after the login: gauge, lobby labels, fade-in, tutorial or daily-reward check.</summary>
    partial void AfterLogin(ref IEnumerator<object?>? steps);

    /// <summary>Steps after the statistics: scene activation and the lobby's backdrop race.</summary>
    partial void AfterStatistics(ref IEnumerator<object?>? steps);

    /// <summary>Runs the login again while offline; a successful one brings the game online without a restart.</summary>
    public IEnumerator<object?> LoginIfOffline()
    {
        if (IsOffline)
            yield return Login();
    }

    /// <summary>Whether the daily reward is due: clears <c>NewDay</c> in memory and reports true so the popup can open.</summary>
    public bool CheckAttendance()
    {
        if (m_MissionData == null || m_MissionData.NewDay <= 0)
            return false;
        m_MissionData.NewDay = 0;
        OpenDailyReward();
        return true;
    }

    /// <summary>Opens "PopupDailyReward".</summary>
    partial void OpenDailyReward();

    /// <summary>The player's new name; sent and stored only while online.</summary>
    public IEnumerator<object?> UpdateNickname(string nickname)
    {
        m_Nickname = nickname;
        if (IsOffline)
            yield break;
        LocalPrefs.SetInt("updatenickname", 1);
        ShowNickname();
        yield return OnUpdateNickname("", nickname);
    }

    /// <summary>Shows the name in the lobby.</summary>
    partial void ShowNickname();

    /// <summary>One "update_nickname" request; its reply is not read, the name is stored once it has arrived.</summary>
    public IEnumerator<object?> OnUpdateNickname(string account, string nickname)
    {
        var reply = Post(Requests.UpdateNickname, ("account", account), ("owner", N(m_AccountId)), ("nickname", nickname));
        yield return reply;
        LogReply(Requests.UpdateNickname, reply.Body);
        LocalPrefs.SetString("nickname", nickname);
    }
}
