namespace Ghostlane.Protocol.Wire;

/// <summary>Names of the server's requests (the "m" query value) and the form fields each one carries, in order.</summary>
public static class Requests
{
    public const string LoginAccount = "login_account_110";
    public const string ReloginAccount = "relogin_account_110";
    public const string SocialLogin = "social_longin";
    public const string UpdateNickname = "update_nickname";
    public const string Stat = "stat";
    public const string RecordStatAll = "recordstatall";
    public const string UpdateGameRecord = "update_gamerecord";
    public const string UpdateChallengeRecord = "update_challengerecord";
    public const string StageClear = "stageclear";
    public const string StageFail = "stagefail";
    public const string ChallengeStageClear = "challengestageclear";
    public const string LoadReplayData = "load_replaydata";
    public const string EnumChallengeRanking = "enum_challengeranking";
    public const string JoinAttendance = "join_attendance10";
    public const string BuyMissionCar = "buymissioncar";
    public const string TakeRewardedAd = "take_rewarded_ad";
    public const string ChallengeContinue = "challenge_continue";
    public const string GameContinue = "game_continue";

    /// <summary>Protocol version sent with the login requests.</summary>
    public const int ClientVersion = 2;

    /// <summary>Default path of the service below the server's host.</summary>
    public const string DefaultBasePath = "/talvioprenka";

    /// <summary>Path of the service below the base path; the request name follows as "?m=".</summary>
    public const string ServicePath = "/service.php";

    /// <summary>Form fields of every request, in the order the game adds them.</summary>
    public static readonly IReadOnlyDictionary<string, string[]> Fields = new Dictionary<string, string[]>
    {
        [LoginAccount] = ["account", "platform", "subversion", "version", "statver", "nickname", "socialid"],
        [ReloginAccount] = ["account", "platform", "subversion", "version", "statver", "nickname", "socialid"],
        [SocialLogin] = ["account", "socialid", "platform"],
        [UpdateNickname] = ["account", "owner", "nickname"],
        [Stat] = [],
        [RecordStatAll] = [],
        [UpdateGameRecord] = ["owner", "track", "timerecord", "side", "playdata", "carid", "version"],
        [UpdateChallengeRecord] = ["track", "stage1", "stage2", "stage3", "carid", "owner"],
        [StageClear] = ["owner", "track", "timerecord", "feverreward", "star"],
        [StageFail] = ["owner", "track", "type"],
        [ChallengeStageClear] = ["owner", "track", "stage", "timerecord"],
        [LoadReplayData] = ["track", "side", "version", "playtime", "maxcar"],
        [EnumChallengeRanking] = ["track", "offset", "length", "owner"],
        [JoinAttendance] = ["owner"],
        [BuyMissionCar] = ["owner", "carid"],
        [TakeRewardedAd] = ["owner", "type"],
        [ChallengeContinue] = ["owner", "track", "type"],
        [GameContinue] = ["owner", "track", "type"],
    };

    /// <summary>The URL of a request below a base address such as "http://host/talvioprenka".</summary>
    public static string Url(string baseAddress, string name) => baseAddress.TrimEnd('/') + ServicePath + "?m=" + name;
}
