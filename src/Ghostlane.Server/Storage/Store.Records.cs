using System.Data.Common;
using Dapper;
using Ghostlane.Protocol.Wire;

namespace Ghostlane.Server.Storage;

public sealed partial class Store
{
    const string ClearStage =
        "INSERT INTO cleared_stages (account_id, stage, best_star, clears) VALUES (@accountId, @stage, @stars, 1) "
        + "ON CONFLICT (account_id, stage) DO UPDATE SET clears = cleared_stages.clears + 1, "
        + "best_star = CASE WHEN excluded.best_star > cleared_stages.best_star THEN excluded.best_star ELSE cleared_stages.best_star END "
        + "RETURNING clears";
    // The pace check, the race count and the payment are one guarded update, so parallel copies of one report cannot
    // all pass it, and it hands back the mission record the reply carries.
    const string PayClear =
        "UPDATE accounts SET game_play = game_play + 1, last_paid_clear_at = @now, gold = gold + @reward, "
        + "cleared_count = CASE WHEN cleared_count > @stage THEN cleared_count ELSE @stage + 1 END WHERE id = @accountId "
        + "AND (last_paid_clear_at IS NULL OR last_paid_clear_at <= @dueAt OR last_paid_clear_at > @now) AND gold + @reward <= 2147483647 "
        + "RETURNING gold, attendance, out_of_control, crash, game_play, cleared_count, last_attendance_day";
    // The same pace check without the payment, for a clear whose reward would pass the balance bound.
    const string CountPaidClear =
        "UPDATE accounts SET game_play = game_play + 1, last_paid_clear_at = @now, "
        + "cleared_count = CASE WHEN cleared_count > @stage THEN cleared_count ELSE @stage + 1 END WHERE id = @accountId "
        + "AND (last_paid_clear_at IS NULL OR last_paid_clear_at <= @dueAt OR last_paid_clear_at > @now)";
    const string CountClear =
        "UPDATE accounts SET game_play = game_play + 1, "
        + "cleared_count = CASE WHEN cleared_count > @stage THEN cleared_count ELSE @stage + 1 END WHERE id = @accountId";

    static readonly string[] StageClearStatements = [ClearStage, PayClear, CountPaidClear, CountClear, AddLedgerRow, AddGold, MissionById];

    /// <summary>
    /// A stage clear: counts the race and the cleared stage with its best stars, and pays the (already bounded) reward
    /// only when at least <paramref name="minIntervalMs"/> have passed since the account's last paid clear; a grant that
    /// would pass the balance bound is cut to what fits.
    /// </summary>
    public Task<ClearOutcome> StageClearAsync(int accountId, int stage, int stars, int reward, long minIntervalMs) => Db.WriteAsync(async (c, tx) =>
    {
        bool firstClear = Convert.ToInt64(await ScalarAsync(c, tx, ClearStage, ("@accountId", accountId), ("@stage", stage), ("@stars", stars))) == 1;
        long now = NowMs;
        MissionData? mission = null;
        int paid = 0;
        bool due = false;
        if (reward > 0)
        {
            var cmd = Db.Command(c, tx, PayClear, ("@now", now), ("@reward", (long)reward), ("@stage", stage), ("@accountId", accountId), ("@dueAt", now - minIntervalMs));
            try
            {
                await using var r = await cmd.ExecuteReaderAsync();
                if (await r.ReadAsync())
                {
                    mission = ReadMission(r);
                    (due, paid) = (true, reward);
                }
            }
            finally
            {
                if (!Db.KeepsCommands)
                    await cmd.DisposeAsync();
            }
            if (due)
                await ExecAsync(c, tx, AddLedgerRow, ("@accountId", accountId), ("@delta", (long)reward), ("@balance", (long)mission!.Gold),
                    ("@reason", "stageclear:" + stage), ("@now", now));
            else if (await ExecAsync(c, tx, CountPaidClear, ("@now", now), ("@stage", stage), ("@accountId", accountId), ("@dueAt", now - minIntervalMs)) == 1)
            {
                due = true;
                paid = await GrantUpToBoundAsync(c, tx, accountId, reward, "stageclear:" + stage);
                mission = null;
            }
        }
        if (!due)
            await ExecAsync(c, tx, CountClear, ("@stage", stage), ("@accountId", accountId));
        if (firstClear)
            await RefreshProfileAsync(c, tx, accountId);
        return new ClearOutcome(mission ?? await MissionAsync(c, tx, accountId), paid, reward > 0 && !due);
    }, prepare: StageClearStatements);

    async Task<int> ExecAsync(DbConnection c, DbTransaction? tx, string sql, params (string, object?)[] args)
    {
        var cmd = Db.Command(c, tx, sql, args);
        try
        {
            return await cmd.ExecuteNonQueryAsync();
        }
        finally
        {
            if (!Db.KeepsCommands)
                await cmd.DisposeAsync();
        }
    }

    async Task<object?> ScalarAsync(DbConnection c, DbTransaction? tx, string sql, params (string, object?)[] args)
    {
        var cmd = Db.Command(c, tx, sql, args);
        try
        {
            var v = await cmd.ExecuteScalarAsync();
            return v is DBNull ? null : v;
        }
        finally
        {
            if (!Db.KeepsCommands)
                await cmd.DisposeAsync();
        }
    }

    /// <summary>A lost race: counts it, and a rail departure (0) or crash (1) on its own counter.</summary>
    public Task<MissionData> StageFailAsync(int accountId, int type) => Db.WriteAsync(async (c, tx) =>
    {
        await c.ExecuteAsync(
            "UPDATE accounts SET game_play = game_play + 1, "
            + "out_of_control = out_of_control + CASE WHEN @type = 0 THEN 1 ELSE 0 END, "
            + "crash = crash + CASE WHEN @type = 1 THEN 1 ELSE 0 END WHERE id = @accountId",
            new { accountId, type }, tx);
        return await MissionAsync(c, tx, accountId);
    });

    /// <summary>A cleared challenge stage counts as a race played.</summary>
    public Task<MissionData> CountRaceAsync(int accountId) => Db.WriteAsync(async (c, tx) =>
    {
        await c.ExecuteAsync("UPDATE accounts SET game_play = game_play + 1 WHERE id = @accountId", new { accountId }, tx);
        return await MissionAsync(c, tx, accountId);
    });

    /// <summary>Keeps the run when it beats the account's best on that course, version and lane; true when it was stored.</summary>
    public Task<bool> SaveRecordAsync(int accountId, int track, int version, int side, int timeMs, int carId, string playdata) => Db.WriteAsync(async (c, tx) =>
    {
        bool stored = await c.ExecuteAsync(
            "INSERT INTO stage_records (account_id, track, version, side, timerecord, carid, playdata, created_at) "
            + "VALUES (@accountId, @track, @version, @side, @timeMs, @carId, @playdata, @now) "
            + "ON CONFLICT (account_id, track, version, side) DO UPDATE SET timerecord = excluded.timerecord, carid = excluded.carid, "
            + "playdata = excluded.playdata, created_at = excluded.created_at WHERE excluded.timerecord < stage_records.timerecord",
            new { accountId, track, version, side, timeMs, carId, playdata, now = NowMs }, tx) == 1;
        if (stored)
            await RefreshProfileAsync(c, tx, accountId);
        return stored;
    });

    /// <summary>How many set-aside runs are kept per account, kind and course; older ones are dropped.</summary>
    public const int SuspectsKept = 3;

    /// <summary>
    /// Keeps an implausible submission aside with its reason; it never reaches rankings, statistics or ghosts. Only the
    /// newest few per account and course stay, so a client posting junk cannot grow the database.
    /// </summary>
    public Task SaveSuspectAsync(int accountId, string kind, int track, int version, int side, int timeMs, int carId, string playdata, string reason)
        => Db.WriteAsync(async (c, tx) =>
        {
            await c.ExecuteAsync(
                "INSERT INTO suspect_records (account_id, kind, track, version, side, timerecord, carid, playdata, reason, created_at) "
                + "VALUES (@accountId, @kind, @track, @version, @side, @timeMs, @carId, @playdata, @reason, @now)",
                new { accountId, kind, track, version, side, timeMs, carId, playdata, reason, now = NowMs }, tx);
            return await c.ExecuteAsync(
                "DELETE FROM suspect_records WHERE account_id = @accountId AND kind = @kind AND track = @track AND id NOT IN "
                + "(SELECT id FROM suspect_records WHERE account_id = @accountId AND kind = @kind AND track = @track ORDER BY id DESC LIMIT @keep)",
                new { accountId, kind, track, keep = SuspectsKept }, tx);
        });

    /// <summary>Rows and playdata characters kept aside for the account.</summary>
    public Task<(int Rows, long Chars)> SuspectSizeAsync(int accountId) => Db.ReadAsync(async c =>
    {
        var r = await c.QuerySingleAsync<(long, long?)>(
            "SELECT COUNT(*), SUM(LENGTH(playdata)) FROM suspect_records WHERE account_id = @accountId", new { accountId });
        return ((int)r.Item1, r.Item2 ?? 0);
    });

    /// <summary>Number of submissions kept aside for the account.</summary>
    public Task<int> SuspectCountAsync(int accountId)
        => Db.ReadAsync(c => c.ExecuteScalarAsync<int>("SELECT COUNT(*) FROM suspect_records WHERE account_id = @accountId", new { accountId }));

    /// <summary>
    /// One row per cleared stage (server track id, best time over both lanes of the newest version, or 0 when it was
    /// only cleared after a continue), in stage order, so the game's list of cleared stages survives a reinstall.
    /// </summary>
    static StageRecord[] StageRecords(IEnumerable<int> clearedStages, IEnumerable<(int Track, int Version, int Time)> best)
    {
        var byStage = new SortedDictionary<int, StageRecord>();
        foreach (var (track, version, time) in best)
        {
            int stage = TrackIds.FromServer(track);
            if (!byStage.TryGetValue(stage, out var r) || version > r.version)
                byStage[stage] = new StageRecord { track = track, timerecord = time, version = version };
        }
        foreach (int stage in clearedStages)
            byStage.TryAdd(stage, new StageRecord { track = TrackIds.ToServer(stage), timerecord = 0, version = 0 });
        return byStage.Values.ToArray();
    }

    /// <summary>
    /// A ghost for the course, lane and version: among other players' runs (with a car the game knows) the few nearest
    /// to the play time, one of them at random; the asker's own run only when no other exists.
    /// </summary>
    public Task<GhostRow?> PickGhostAsync(int track, int side, int version, int playtimeMs, int maxCar, int askerId) => Db.ReadAsync(async c =>
    {
        const string select = "SELECT r.account_id AS AccountId, r.timerecord AS TimeRecord, r.carid AS CarId, r.playdata AS PlayData, a.nickname AS Nickname "
            + "FROM stage_records r JOIN accounts a ON a.id = r.account_id "
            + "WHERE r.track = @track AND r.side = @side AND r.version = @version AND r.carid <= @maxCar AND r.account_id <> @askerId ";
        var p = new { track, side, version, maxCar, askerId, playtimeMs };
        // Nearest from below and from above, each through the index.
        var near = (await c.QueryAsync<GhostRow>(select + "AND r.timerecord <= @playtimeMs ORDER BY r.timerecord DESC LIMIT 3", p))
            .Concat(await c.QueryAsync<GhostRow>(select + "AND r.timerecord > @playtimeMs ORDER BY r.timerecord LIMIT 3", p))
            .OrderBy(g => Math.Abs((long)g.TimeRecord - playtimeMs))
            .Take(3)
            .ToList();
        if (near.Count > 0)
            return near[Random.Shared.Next(near.Count)];
        return await c.QuerySingleOrDefaultAsync<GhostRow>(
            "SELECT r.account_id AS AccountId, r.timerecord AS TimeRecord, r.carid AS CarId, r.playdata AS PlayData, a.nickname AS Nickname "
            + "FROM stage_records r JOIN accounts a ON a.id = r.account_id "
            + "WHERE r.track = @track AND r.side = @side AND r.version = @version AND r.carid <= @maxCar AND r.account_id = @askerId", p);
    });

    /// <summary>Each account's best time per course and version (over both lanes): the population the star rating is drawn from.</summary>
    public Task<List<(int Track, int Version, int Time)>> BestTimesAsync() => Db.ReadAsync(async c =>
        (await c.QueryAsync<(int, int, int)>(
            "SELECT track, version, MIN(timerecord) FROM stage_records GROUP BY account_id, track, version")).ToList());

    /// <summary>Number of stages cleared with three stars.</summary>
    public Task<int> ThreeStarCountAsync(int accountId) => Db.ReadAsync(c => c.ExecuteScalarAsync<int>(
        "SELECT COUNT(*) FROM cleared_stages WHERE account_id = @accountId AND best_star >= 3", new { accountId }));
}
