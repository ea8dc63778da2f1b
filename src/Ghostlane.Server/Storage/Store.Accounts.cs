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
            "INSERT INTO accounts (device, nickname, created_at) VALUES (@device, @nick, @now) ON CONFLICT (device) DO NOTHING",
            new { device, nick = proposedNickname, now = NowMs }, tx);
        return await c.QuerySingleAsync<AccountRow>($"SELECT {AccountColumns} FROM accounts WHERE device = @device", new { device }, tx);
    });

    /// <summary>A login in one round trip for a known device: the account and its whole profile; a new device's account is created first.</summary>
    public async Task<(AccountRow Account, Profile Profile)> LoginWithProfileAsync(string device, string proposedNickname)
    {
        if (Db.Dialect == Dialect.Sqlite)
        {
            // In-process there is no round trip to save, and the plain id lookups plan better; one connection serves both.
            var local = await Db.ReadAsync(async c =>
            {
                var id = await c.ExecuteScalarAsync<int?>("SELECT id FROM accounts WHERE device = @device", new { device });
                return id == null ? null : await ReadProfileAsync(c, "@accountId", new { accountId = id.Value, today = Today });
            });
            if (local != null)
                return local.Value;
            var made = await CreateAccountAsync(device, proposedNickname);
            return (made, await ProfileAsync(made.Id));
        }
        int today = Today;
        var known = await Db.ReadAsync(c => ReadLoginRowsAsync(c, device, today));
        if (known != null)
            return known.Value;
        var created = await CreateAccountAsync(device, proposedNickname);
        return (created, await ProfileAsync(created.Id));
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

    const string MissionBatch =
        "SELECT {cols} FROM accounts WHERE id = @accountId;"
        + "SELECT MAX(stage) + 1 FROM cleared_stages WHERE account_id = @accountId;"
        + "SELECT COUNT(*) FROM attendance_days WHERE account_id = @accountId AND day = @today;";

    /// <summary>The mission record as the game reads it, with <c>NewDay</c> 1 while today's reward is untaken.</summary>
    public Task<MissionData> MissionAsync(int accountId) => Db.ReadAsync(c => MissionAsync(c, null, accountId));

    async Task<MissionData> MissionAsync(DbConnection c, DbTransaction? tx, int accountId)
    {
        using var q = await c.QueryMultipleAsync(MissionBatch.Replace("{cols}", AccountColumns), new { accountId, today = Today }, tx);
        return await ReadMissionAsync(q) ?? throw new InvalidOperationException("account vanished");
    }

    static async Task<MissionData?> ReadMissionAsync(SqlMapper.GridReader q)
    {
        var a = await q.ReadSingleOrDefaultAsync<AccountRow>();
        int cleared = await q.ReadSingleAsync<int?>() ?? 0;
        int taken = await q.ReadSingleAsync<int>();
        return a == null ? null : ToMission(a, cleared, taken);
    }

    static MissionData ToMission(AccountRow a, int cleared, int taken) => new MissionData
        {
            Gold = a.Gold, Attendance = a.Attendance, OutOfControl = a.OutOfControl, Crash = a.Crash,
            StageClear = cleared, GamePlay = a.GamePlay, NewDay = taken == 0 ? 1 : 0,
        };

    /// <summary>Ids of the cars the account was granted, ascending.</summary>
    public Task<int[]> OwnedCarsAsync(int accountId) => Db.ReadAsync(async c =>
        (await c.QueryAsync<int>("SELECT car_id FROM owned_cars WHERE account_id = @accountId ORDER BY car_id", new { accountId })).ToArray());

    /// <summary>Everything a login reply carries besides the account, read in one round trip.</summary>
    public async Task<Profile> ProfileAsync(int accountId)
        => (await Db.ReadAsync(c => ReadProfileAsync(c, "@accountId", new { accountId, today = Today })))?.Profile
            ?? throw new InvalidOperationException("account vanished");

    // Two statements only: the account with its two counters, and every list row tagged by its kind.
    const string ProfileBatch =
        "SELECT {cols}, (SELECT MAX(stage) + 1 FROM cleared_stages WHERE account_id = accounts.id) AS Cleared, "
        + "(SELECT COUNT(*) FROM attendance_days WHERE account_id = accounts.id AND day = @today) AS Taken FROM accounts WHERE id = @accountId;"
        + "SELECT 0 AS Kind, car_id AS A, 0 AS B, 0 AS C FROM owned_cars WHERE account_id = @accountId "
        + "UNION ALL SELECT 1, stage, 0, 0 FROM cleared_stages WHERE account_id = @accountId "
        + "UNION ALL SELECT 2, track, version, MIN(timerecord) FROM stage_records WHERE account_id = @accountId GROUP BY track, version "
        + "UNION ALL SELECT 3, challenge_id, clearcount, total FROM challenge_records WHERE account_id = @accountId";

    sealed class ProfileHead
    {
        public int Id { get; set; }
        public string Device { get; set; } = "";
        public string Nickname { get; set; } = "";
        public string? SocialId { get; set; }
        public int Gold { get; set; }
        public int Attendance { get; set; }
        public int OutOfControl { get; set; }
        public int Crash { get; set; }
        public int GamePlay { get; set; }
        public int? Cleared { get; set; }
        public int Taken { get; set; }
    }

    // One statement over the network: the account row first, then every list row, each tagged by its kind.
    const string LoginRows =
        "WITH a AS (SELECT id, nickname, social_id, gold, attendance, out_of_control, crash, game_play FROM accounts WHERE device = @device) "
        + "SELECT 0 AS Kind, a.id AS A, a.gold AS B, a.attendance AS C, a.out_of_control AS D, a.crash AS E, a.game_play AS F, "
        + "(SELECT MAX(stage) + 1 FROM cleared_stages WHERE account_id = a.id) AS G, "
        + "(SELECT COUNT(*) FROM attendance_days WHERE account_id = a.id AND day = @today) AS H, a.nickname AS N, a.social_id AS S FROM a "
        + "UNION ALL SELECT 1, car_id, 0, 0, 0, 0, 0, NULL, NULL, NULL, NULL FROM owned_cars JOIN a ON account_id = a.id "
        + "UNION ALL SELECT 2, stage, 0, 0, 0, 0, 0, NULL, NULL, NULL, NULL FROM cleared_stages JOIN a ON account_id = a.id "
        + "UNION ALL SELECT 3, track, version, MIN(timerecord), 0, 0, 0, NULL, NULL, NULL, NULL FROM stage_records JOIN a ON account_id = a.id GROUP BY track, version "
        + "UNION ALL SELECT 4, challenge_id, clearcount, total, 0, 0, 0, NULL, NULL, NULL, NULL FROM challenge_records JOIN a ON account_id = a.id";

    // Read by ordinal straight off the reader: this runs on every login, and a mapped row per list entry costs more
    // than the round trip saves.
    static async Task<(AccountRow Account, Profile Profile)?> ReadLoginRowsAsync(DbConnection c, string device, int today)
    {
        await using var cmd = c.CreateCommand();
        cmd.CommandText = LoginRows;
        AddParameter(cmd, "device", System.Data.DbType.String, device);
        AddParameter(cmd, "today", System.Data.DbType.Int32, today);
        await using var r = await cmd.ExecuteReaderAsync();
        AccountRow? account = null;
        int cleared = 0, taken = 0;
        var cars = new List<int>();
        var stages = new List<int>();
        var best = new List<(int, int, int)>();
        var clears = new List<ChallengeClear>();
        while (await r.ReadAsync())
        {
            int a = (int)r.GetInt64(1), b = (int)r.GetInt64(2), cc = (int)r.GetInt64(3);
            switch (r.GetInt32(0))
            {
                case 0:
                    account = new AccountRow
                    {
                        Id = a, Device = device, Nickname = r.IsDBNull(9) ? "" : r.GetString(9), SocialId = r.IsDBNull(10) ? null : r.GetString(10),
                        Gold = b, Attendance = cc, OutOfControl = (int)r.GetInt64(4), Crash = (int)r.GetInt64(5), GamePlay = (int)r.GetInt64(6),
                    };
                    cleared = r.IsDBNull(7) ? 0 : (int)r.GetInt64(7);
                    taken = r.IsDBNull(8) ? 0 : (int)r.GetInt64(8);
                    break;
                case 1: cars.Add(a); break;
                case 2: stages.Add(a); break;
                case 3: best.Add((a, b, cc)); break;
                case 4: clears.Add(new ChallengeClear { track = a, clearcount = b, timerecord = cc }); break;
            }
        }
        if (account == null)
            return null;
        cars.Sort();
        clears.Sort((x, y) => x.track.CompareTo(y.track));
        var mission = ToMission(account, cleared, taken);
        return (account, new Profile(mission, cars.ToArray(), StageRecords(stages, best), clears.ToArray()));
    }

    static void AddParameter(DbCommand cmd, string name, System.Data.DbType type, object value)
    {
        var p = cmd.CreateParameter();
        p.ParameterName = name;
        p.DbType = type;
        p.Value = value;
        cmd.Parameters.Add(p);
    }

    static async Task<(AccountRow Account, Profile Profile)?> ReadProfileAsync(DbConnection c, string idExpression, object args)
    {
        using var q = await c.QueryMultipleAsync(ProfileBatch.Replace("{cols}", AccountColumns).Replace("@accountId", idExpression), args);
        var head = await q.ReadSingleOrDefaultAsync<ProfileHead>();
        var rows = await q.ReadAsync<(int Kind, int A, int B, int C)>();
        if (head == null)
            return null;
        var account = new AccountRow
        {
            Id = head.Id, Device = head.Device, Nickname = head.Nickname, SocialId = head.SocialId, Gold = head.Gold,
            Attendance = head.Attendance, OutOfControl = head.OutOfControl, Crash = head.Crash, GamePlay = head.GamePlay,
        };
        var cars = rows.Where(r => r.Kind == 0).Select(r => r.A).Order().ToArray();
        var cleared = rows.Where(r => r.Kind == 1).Select(r => r.A);
        var best = rows.Where(r => r.Kind == 2).Select(r => (r.A, r.B, r.C));
        var clears = rows.Where(r => r.Kind == 3).OrderBy(r => r.A)
            .Select(r => new ChallengeClear { track = r.A, clearcount = r.B, timerecord = r.C })
            .ToArray();
        return (account, new Profile(ToMission(account, head.Cleared ?? 0, head.Taken), cars, StageRecords(cleared, best), clears));
    }
}
