using Ghostlane.Protocol.Wire;
using Ghostlane.Server.Rules;
using Ghostlane.Server.Storage;
using Microsoft.Extensions.Logging;

namespace Ghostlane.Server.Service;

/// <summary>Answers every request of the protocol: validates its form, checks the session, changes the store and builds the reply envelope.</summary>
public sealed partial class GameService
{
    readonly Store m_Store;
    readonly GameRules m_Rules;
    readonly GameServerOptions m_Options;
    readonly ILogger m_Log;
    readonly SessionTokens m_Tokens;
    readonly Dictionary<string, Func<Call, Task<Envelope>>> m_Handlers;

    public GameService(Store store, GameRules rules, GameServerOptions options, SessionTokens tokens, ILogger log)
    {
        m_Tokens = tokens;
        m_Store = store;
        m_Rules = rules;
        m_Options = options;
        m_Log = log;
        m_Handlers = new Dictionary<string, Func<Call, Task<Envelope>>>(StringComparer.Ordinal)
        {
            [Requests.LoginAccount] = LoginAsync,
            [Requests.ReloginAccount] = ReloginAsync,
            [Requests.SocialLogin] = SocialLoginAsync,
            [Requests.UpdateNickname] = UpdateNicknameAsync,
            [Requests.Stat] = StatAsync,
            [Requests.RecordStatAll] = RecordStatAllAsync,
            [Requests.UpdateGameRecord] = UpdateGameRecordAsync,
            [Requests.UpdateChallengeRecord] = UpdateChallengeRecordAsync,
            [Requests.StageClear] = StageClearAsync,
            [Requests.StageFail] = StageFailAsync,
            [Requests.ChallengeStageClear] = ChallengeStageClearAsync,
            [Requests.LoadReplayData] = LoadReplayDataAsync,
            [Requests.EnumChallengeRanking] = EnumChallengeRankingAsync,
            [Requests.JoinAttendance] = JoinAttendanceAsync,
            [Requests.BuyMissionCar] = BuyMissionCarAsync,
            [Requests.TakeRewardedAd] = TakeRewardedAdAsync,
            [Requests.ChallengeContinue] = ChallengeContinueAsync,
            [Requests.GameContinue] = GameContinueAsync,
        };
    }

    /// <summary>One request under way: its form and the account of its bearer token, if any.</summary>
    public sealed record Call(RequestForm Form, int? SessionAccount)
    {
        /// <summary>The "owner" field, which must be the account of the bearer token.</summary>
        public int Owner()
        {
            if (SessionAccount == null)
                throw new RequestRefused(401, "no valid session token");
            int owner = Form.Int("owner");
            if (owner != SessionAccount.Value)
                throw new RequestRefused(403, "owner does not match the session");
            return owner;
        }
    }

    /// <summary>The account of a bearer token; a token that is present but not genuine or expired refuses the request.</summary>
    public int? SessionOf(string authorization)
    {
        const string scheme = "Bearer ";
        if (authorization.Length == 0)
            return null;
        if (!authorization.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
            throw new RequestRefused(401, "malformed authorization");
        return m_Tokens.Verify(authorization[scheme.Length..].Trim()) ?? throw new RequestRefused(401, "unknown or expired session token");
    }

    /// <summary>True for a request name the server answers.</summary>
    public bool Knows(string name) => m_Handlers.ContainsKey(name);

    /// <summary>The reply of a request; throws <see cref="RequestRefused"/> for a refused one.</summary>
    public Task<Envelope> HandleAsync(string name, RequestForm form, int? sessionAccount)
    {
        if (!m_Handlers.TryGetValue(name, out var handler))
            throw new RequestRefused(404, "unknown request");
        return handler(new Call(form, sessionAccount));
    }

    async Task<Envelope> MissionReplyAsync(int account) => new() { mission = [await m_Store.MissionAsync(account)] };
}
