using System.Data.Common;
using Dapper;
using Ghostlane.Protocol.Wire;

namespace Ghostlane.Server.Storage;

public sealed partial class Store
{
    /// <summary>The account bound to the device, created with the proposed nickname on its first login.</summary>
    public async Task<AccountRow> LoginAsync(string device, string proposedNickname)
    {
        var found = await Db.ReadAsync(c => c.QuerySingleOrDefaultAsync<AccountRow>($"SELECT {AccountColumns} FROM accounts WHERE device = @device", new { device }));
        return found ?? await CreateAccountAsync(device, proposedNickname);
    }

    Task<AccountRow> CreateAccountAsync(string device, string proposedNickname) => Db.WriteAsync(async (c, tx) =>
    {
        await c.ExecuteAsync(
            "INSERT INTO accounts (device, nickname, created_at, profile) VALUES (@device, @nick, @now, @profile) ON CONFLICT (device) DO NOTHING",
            new { device, nick = proposedNickname, now = NowMs, profile = ProfileText.Empty.Write() }, tx);
        return await c.QuerySingleAsync<AccountRow>($"SELECT {AccountColumns} FROM accounts WHERE device = @device", new { device }, tx);
    });

    /// <summary>A login in one single-row read for a known device: the account and its whole profile; a new device's account is created first.</summary>
    public async Task<(AccountRow Account, Profile Profile)> LoginWithProfileAsync(string device, string proposedNickname)
    {
        var row = await Db.ReadAsync(c => ReadLoginRowAsync(c, null, LoginByDevice, "@device", device));
        if (row == null)
        {
            await CreateAccountAsync(device, proposedNickname);
            row = await Db.ReadAsync(c => ReadLoginRowAsync(c, null, LoginByDevice, "@device", device))
                ?? throw new InvalidOperationException("account vanished");
        }
        row.Account.Device = device;
        return (row.Account, await ProfileOfAsync(row));
    }

    /// <summary>Binds a social id to the account when no other account holds it; true when it is (now) this account's.</summary>
    public async Task<bool> LinkSocialAsync(int accountId, string socialId)
    {
        try
        {
            return await Db.WriteAsync(async (c, tx) =>
            {
                var holder = await c.ExecuteScalarAsync<int?>("SELECT id FROM accounts WHERE social_id = @socialId", new { socialId }, tx);
                if (holder.HasValue)
                    return holder.Value == accountId;
                await c.ExecuteAsync("UPDATE accounts SET social_id = @socialId WHERE id = @accountId AND social_id IS NULL", new { socialId, accountId }, tx);
                var now = await c.ExecuteScalarAsync<string?>("SELECT social_id FROM accounts WHERE id = @accountId", new { accountId }, tx);
                return now == socialId;
            });
        }
        catch (DbException e) when (IsUniqueViolation(e))
        {
            // Another account took the id between the check and the update: the same answer as when it was taken before.
            return false;
        }
    }

    static bool IsUniqueViolation(DbException e) => e switch
    {
        Npgsql.PostgresException pg => pg.SqlState == Npgsql.PostgresErrorCodes.UniqueViolation,
        Microsoft.Data.Sqlite.SqliteException lite => lite.SqliteErrorCode == 19 && lite.SqliteExtendedErrorCode is 2067 or 1555,
        _ => false,
    };

    public Task SetNicknameAsync(int accountId, string nickname) => Db.WriteAsync(
        (c, tx) => c.ExecuteAsync("UPDATE accounts SET nickname = @nickname WHERE id = @accountId", new { nickname, accountId }, tx));

    const string LoginColumns = "id, nickname, social_id, gold, attendance, out_of_control, crash, game_play, cleared_count, last_attendance_day, profile";
    const string LoginByDevice = "SELECT " + LoginColumns + " FROM accounts WHERE device = @device";
    const string LoginById = "SELECT " + LoginColumns + " FROM accounts WHERE id = @id";
    const string MissionById = "SELECT gold, attendance, out_of_control, crash, game_play, cleared_count, last_attendance_day FROM accounts WHERE id = @id";

    /// <summary>The account row as a login reads it: the account, its stage-clear count, last daily-reward day and stored lists.</summary>
    sealed record LoginRow(AccountRow Account, int Cleared, int? LastAttendanceDay, string? Lists);

    // Read by ordinal straight off the reader: this runs on every login.
    async Task<LoginRow?> ReadLoginRowAsync(DbConnection c, DbTransaction? tx, string sql, string name, object value)
    {
        var cmd = Db.Command(c, tx, sql, (name, value));
        try
        {
            await using var r = await cmd.ExecuteReaderAsync();
            if (!await r.ReadAsync())
                return null;
            var account = new AccountRow
            {
                Id = (int)r.GetInt64(0), Nickname = r.GetString(1), SocialId = r.IsDBNull(2) ? null : r.GetString(2), Gold = (int)r.GetInt64(3),
                Attendance = (int)r.GetInt64(4), OutOfControl = (int)r.GetInt64(5), Crash = (int)r.GetInt64(6), GamePlay = (int)r.GetInt64(7),
            };
            return new LoginRow(account, (int)r.GetInt64(8), r.IsDBNull(9) ? null : (int)r.GetInt64(9), r.IsDBNull(10) ? null : r.GetString(10));
        }
        finally
        {
            if (!Db.KeepsCommands)
                await cmd.DisposeAsync();
        }
    }

    async Task<Profile> ProfileOfAsync(LoginRow row)
    {
        // An account from before the lists were kept on its row gets them on its first login.
        var lists = ProfileText.Parse(row.Lists) ?? await Db.WriteAsync((c, tx) => RefreshProfileAsync(c, tx, row.Account.Id));
        var (cars, records, clears) = lists.ToReply(StageRecords);
        return new Profile(ToMission(row.Account, row.Cleared, row.LastAttendanceDay == Today ? 1 : 0), cars, records, clears);
    }

    /// <summary>The mission record as the game reads it, with <c>NewDay</c> 1 while today's reward is untaken.</summary>
    public Task<MissionData> MissionAsync(int accountId) => Db.ReadAsync(c => MissionAsync(c, null, accountId));

    async Task<MissionData> MissionAsync(DbConnection c, DbTransaction? tx, int accountId)
    {
        var cmd = Db.Command(c, tx, MissionById, ("@id", accountId));
        try
        {
            await using var r = await cmd.ExecuteReaderAsync();
            if (!await r.ReadAsync())
                throw new InvalidOperationException("account vanished");
            return ReadMission(r);
        }
        finally
        {
            if (!Db.KeepsCommands)
                await cmd.DisposeAsync();
        }
    }

    /// <summary>A mission record from a row of gold, attendance, out_of_control, crash, game_play, cleared_count, last_attendance_day.</summary>
    MissionData ReadMission(DbDataReader r)
    {
        var a = new AccountRow
        {
            Gold = (int)r.GetInt64(0), Attendance = (int)r.GetInt64(1), OutOfControl = (int)r.GetInt64(2), Crash = (int)r.GetInt64(3), GamePlay = (int)r.GetInt64(4),
        };
        return ToMission(a, (int)r.GetInt64(5), !r.IsDBNull(6) && (int)r.GetInt64(6) == Today ? 1 : 0);
    }

    static MissionData ToMission(AccountRow a, int cleared, int taken) => new MissionData
        {
            Gold = a.Gold, Attendance = a.Attendance, OutOfControl = a.OutOfControl, Crash = a.Crash,
            StageClear = cleared, GamePlay = a.GamePlay, NewDay = taken == 0 ? 1 : 0,
        };

    /// <summary>Ids of the cars the account was granted, ascending.</summary>
    public Task<int[]> OwnedCarsAsync(int accountId) => Db.ReadAsync(async c =>
        (await c.QueryAsync<int>("SELECT car_id FROM owned_cars WHERE account_id = @accountId ORDER BY car_id", new { accountId })).ToArray());

    /// <summary>Everything a login reply carries besides the account, from the account row.</summary>
    public async Task<Profile> ProfileAsync(int accountId)
    {
        var row = await Db.ReadAsync(c => ReadLoginRowAsync(c, null, LoginById, "@id", accountId)) ?? throw new InvalidOperationException("account vanished");
        return await ProfileOfAsync(row);
    }

    // Every list row of an account tagged by its kind: the source the stored lists are rebuilt from.
    const string ProfileLists =
        "SELECT 0 AS Kind, car_id AS A, 0 AS B, 0 AS C FROM owned_cars WHERE account_id = @accountId "
        + "UNION ALL SELECT 1, stage, 0, 0 FROM cleared_stages WHERE account_id = @accountId "
        + "UNION ALL SELECT 2, track, version, MIN(timerecord) FROM stage_records WHERE account_id = @accountId GROUP BY track, version "
        + "UNION ALL SELECT 3, challenge_id, clearcount, total FROM challenge_records WHERE account_id = @accountId";

    /// <summary>
    /// Rewrites the account's stored lists from its tables, inside the transaction that changed them. On PostgreSQL the
    /// account row is locked first (a lock that foreign-key checks do not conflict with), so two transactions changing
    /// lists at once each see the other's committed rows and neither overwrites the other's.
    /// </summary>
    async Task<ProfileText> RefreshProfileAsync(DbConnection c, DbTransaction tx, int accountId)
    {
        if (Db.Dialect == Dialect.Postgres)
            await c.ExecuteAsync("SELECT id FROM accounts WHERE id = @accountId FOR NO KEY UPDATE", new { accountId }, tx);
        var rows = (await c.QueryAsync<(int Kind, int A, int B, int C)>(ProfileLists, new { accountId }, tx)).ToList();
        var lists = new ProfileText(
            rows.Where(r => r.Kind == 0).Select(r => r.A).Order().ToArray(),
            rows.Where(r => r.Kind == 1).Select(r => r.A).Order().ToArray(),
            rows.Where(r => r.Kind == 2).Select(r => (r.A, r.B, r.C)).OrderBy(r => r.A).ThenBy(r => r.B).ToArray(),
            rows.Where(r => r.Kind == 3).Select(r => (r.A, r.B, r.C)).OrderBy(r => r.A).ToArray());
        await c.ExecuteAsync("UPDATE accounts SET profile = @profile WHERE id = @accountId", new { profile = lists.Write(), accountId }, tx);
        return lists;
    }
}
