using System.Data.Common;
using System.Security.Cryptography;
using System.Text;
using Dapper;
using Ghostlane.Protocol.Wire;

namespace Ghostlane.Server.Storage;

public sealed partial class Store
{
    /// <summary>How long a session token stays valid.</summary>
    public static readonly TimeSpan SessionLifetime = TimeSpan.FromDays(30);

    /// <summary>
    /// Finds or creates the account bound to the device and opens a session. A new account takes the proposed
    /// nickname. Returns the account and the session token (only its hash is stored).
    /// </summary>
    public Task<(AccountRow Account, string Token)> LoginAsync(string device, string proposedNickname)
    {
        string token = NewToken();
        string hash = HashToken(token);
        long now = NowMs;
        return Db.WriteAsync(async (c, tx) =>
        {
            await c.ExecuteAsync(
                "INSERT INTO accounts (device, nickname, created_at) VALUES (@device, @nick, @now) ON CONFLICT (device) DO NOTHING",
                new { device, nick = proposedNickname, now }, tx);
            var account = await c.QuerySingleAsync<AccountRow>($"SELECT {AccountColumns} FROM accounts WHERE device = @device", new { device }, tx);
            await c.ExecuteAsync("INSERT INTO sessions (token_hash, account_id, expires_at) VALUES (@hash, @id, @exp)",
                new { hash, id = account.Id, exp = now + (long)SessionLifetime.TotalMilliseconds }, tx);
            // Old sessions go now and then, so the table does not grow with every start of the game.
            if (RandomNumberGenerator.GetInt32(64) == 0)
                await c.ExecuteAsync("DELETE FROM sessions WHERE expires_at < @now", new { now }, tx);
            return (account, token);
        });
    }

    /// <summary>The account id of a valid session token, or null.</summary>
    public Task<int?> SessionAccountAsync(string token)
    {
        string hash = HashToken(token);
        long now = NowMs;
        return Db.ReadAsync(c => c.ExecuteScalarAsync<int?>(
            "SELECT account_id FROM sessions WHERE token_hash = @hash AND expires_at > @now", new { hash, now }));
    }

    /// <summary>Binds a social id to the account when no other account holds it; true when it is (now) this account's.</summary>
    public Task<bool> LinkSocialAsync(int accountId, string socialId) => Db.WriteAsync(async (c, tx) =>
    {
        var holder = await c.ExecuteScalarAsync<int?>("SELECT id FROM accounts WHERE social_id = @socialId", new { socialId }, tx);
        if (holder.HasValue)
            return holder.Value == accountId;
        await c.ExecuteAsync("UPDATE accounts SET social_id = @socialId WHERE id = @accountId AND social_id IS NULL", new { socialId, accountId }, tx);
        var now = await c.ExecuteScalarAsync<string?>("SELECT social_id FROM accounts WHERE id = @accountId", new { accountId }, tx);
        return now == socialId;
    });

    public Task SetNicknameAsync(int accountId, string nickname) => Db.WriteAsync(
        (c, tx) => c.ExecuteAsync("UPDATE accounts SET nickname = @nickname WHERE id = @accountId", new { nickname, accountId }, tx));

    /// <summary>The mission record as the game reads it, with <c>NewDay</c> 1 while today's reward is untaken.</summary>
    public Task<MissionData> MissionAsync(int accountId) => Db.ReadAsync(c => MissionAsync(c, null, accountId));

    async Task<MissionData> MissionAsync(DbConnection c, DbTransaction? tx, int accountId)
    {
        var a = await AccountAsync(c, tx, accountId) ?? throw new InvalidOperationException("account vanished");
        int cleared = await c.ExecuteScalarAsync<int?>("SELECT MAX(stage) + 1 FROM cleared_stages WHERE account_id = @accountId", new { accountId }, tx) ?? 0;
        int taken = await c.ExecuteScalarAsync<int>("SELECT COUNT(*) FROM attendance_days WHERE account_id = @accountId AND day = @today",
            new { accountId, today = Today }, tx);
        return new MissionData
        {
            Gold = a.Gold, Attendance = a.Attendance, OutOfControl = a.OutOfControl, Crash = a.Crash,
            StageClear = cleared, GamePlay = a.GamePlay, NewDay = taken == 0 ? 1 : 0,
        };
    }

    /// <summary>Ids of the cars the account was granted, ascending.</summary>
    public Task<int[]> OwnedCarsAsync(int accountId) => Db.ReadAsync(c => OwnedCarsAsync(c, null, accountId));

    static async Task<int[]> OwnedCarsAsync(DbConnection c, DbTransaction? tx, int accountId)
        => (await c.QueryAsync<int>("SELECT car_id FROM owned_cars WHERE account_id = @accountId ORDER BY car_id", new { accountId }, tx)).ToArray();

    static string NewToken() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    static string HashToken(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}
