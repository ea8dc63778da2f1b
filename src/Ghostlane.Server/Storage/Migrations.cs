using Dapper;

namespace Ghostlane.Server.Storage;

/// <summary>The versioned schema: each step is applied once, in order, inside a transaction, on either engine.</summary>
public static class Migrations
{
    // {id} is the engine's auto-increment key, {big} a 64-bit integer.
    static readonly string[] Steps =
    [
        """
        CREATE TABLE accounts (
            id {id},
            device TEXT NOT NULL UNIQUE,
            nickname TEXT NOT NULL,
            social_id TEXT NULL UNIQUE,
            gold {big} NOT NULL DEFAULT 0 CHECK (gold >= 0 AND gold <= 2147483647),
            attendance INTEGER NOT NULL DEFAULT 0,
            out_of_control INTEGER NOT NULL DEFAULT 0,
            crash INTEGER NOT NULL DEFAULT 0,
            game_play INTEGER NOT NULL DEFAULT 0,
            created_at {big} NOT NULL
        );
        CREATE TABLE gold_ledger (
            id {id},
            account_id {big} NOT NULL REFERENCES accounts(id),
            delta {big} NOT NULL,
            balance {big} NOT NULL,
            reason TEXT NOT NULL,
            grant_key TEXT NULL,
            created_at {big} NOT NULL,
            UNIQUE (account_id, grant_key)
        );
        CREATE INDEX ix_ledger_account ON gold_ledger(account_id);
        CREATE TABLE owned_cars (
            account_id {big} NOT NULL REFERENCES accounts(id),
            car_id INTEGER NOT NULL,
            how TEXT NOT NULL,
            created_at {big} NOT NULL,
            PRIMARY KEY (account_id, car_id)
        );
        CREATE TABLE cleared_stages (
            account_id {big} NOT NULL REFERENCES accounts(id),
            stage INTEGER NOT NULL,
            best_star INTEGER NOT NULL,
            clears INTEGER NOT NULL,
            PRIMARY KEY (account_id, stage)
        );
        CREATE TABLE stage_records (
            account_id {big} NOT NULL REFERENCES accounts(id),
            track INTEGER NOT NULL,
            version INTEGER NOT NULL,
            side INTEGER NOT NULL,
            timerecord INTEGER NOT NULL,
            carid INTEGER NOT NULL,
            playdata TEXT NOT NULL,
            created_at {big} NOT NULL,
            PRIMARY KEY (account_id, track, version, side)
        );
        CREATE INDEX ix_records_ghost ON stage_records(track, version, side, timerecord);
        CREATE TABLE suspect_records (
            id {id},
            account_id {big} NOT NULL REFERENCES accounts(id),
            kind TEXT NOT NULL,
            track INTEGER NOT NULL,
            version INTEGER NOT NULL,
            side INTEGER NOT NULL,
            timerecord INTEGER NOT NULL,
            carid INTEGER NOT NULL,
            playdata TEXT NOT NULL,
            reason TEXT NOT NULL,
            created_at {big} NOT NULL
        );
        CREATE TABLE challenge_records (
            account_id {big} NOT NULL REFERENCES accounts(id),
            challenge_id INTEGER NOT NULL,
            total INTEGER NOT NULL,
            stage1 INTEGER NOT NULL,
            stage2 INTEGER NOT NULL,
            stage3 INTEGER NOT NULL,
            carid INTEGER NOT NULL,
            clearcount INTEGER NOT NULL,
            achieved_at {big} NOT NULL,
            PRIMARY KEY (account_id, challenge_id)
        );
        CREATE INDEX ix_challenge_rank ON challenge_records(challenge_id, total);
        CREATE TABLE attendance_days (
            account_id {big} NOT NULL REFERENCES accounts(id),
            day INTEGER NOT NULL,
            PRIMARY KEY (account_id, day)
        );
        CREATE TABLE daily_counters (
            account_id {big} NOT NULL REFERENCES accounts(id),
            day INTEGER NOT NULL,
            kind TEXT NOT NULL,
            count INTEGER NOT NULL,
            PRIMARY KEY (account_id, day, kind)
        );
        """,
        // When the account was last paid for a stage clear (clears are paid no faster than a race can be driven),
        // and the index that keeps only the newest set-aside runs per account and course.
        """
        ALTER TABLE accounts ADD COLUMN last_paid_clear_at {big} NULL;
        CREATE INDEX ix_suspect_account ON suspect_records(account_id, kind, track, id);
        """,
        // What a login needs, on the account row: the stage-clear count, the last daily-reward day and the profile's
        // lists (rebuilt on the first login when missing), kept up to date by the transactions that change them.
        """
        ALTER TABLE accounts ADD COLUMN cleared_count INTEGER NOT NULL DEFAULT 0;
        ALTER TABLE accounts ADD COLUMN last_attendance_day INTEGER NULL;
        ALTER TABLE accounts ADD COLUMN profile TEXT NULL;
        UPDATE accounts SET cleared_count = COALESCE((SELECT MAX(stage) + 1 FROM cleared_stages WHERE account_id = accounts.id), 0),
            last_attendance_day = (SELECT MAX(day) FROM attendance_days WHERE account_id = accounts.id);
        """,
    ];

    /// <summary>The newest schema version.</summary>
    public static int Latest => Steps.Length;

    /// <summary>Brings the schema up to date; safe to run from several processes at once.</summary>
    public static async Task<int> ApplyAsync(Database db, CancellationToken ct = default)
    {
        return await db.WriteAsync(async (c, tx) =>
        {
            if (db.Dialect == Dialect.Postgres)
                await c.ExecuteAsync("SELECT pg_advisory_xact_lock(7414001)", transaction: tx);
            await c.ExecuteAsync("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER PRIMARY KEY, applied_at BIGINT NOT NULL)", transaction: tx);
            int current = await c.ExecuteScalarAsync<int?>("SELECT MAX(version) FROM schema_version", transaction: tx) ?? 0;
            for (int v = current + 1; v <= Steps.Length; v++)
            {
                await c.ExecuteAsync(Render(Steps[v - 1], db.Dialect), transaction: tx);
                await c.ExecuteAsync("INSERT INTO schema_version (version, applied_at) VALUES (@v, @t)",
                    new { v, t = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() }, tx);
            }
            return Steps.Length;
        }, ct);
    }

    static string Render(string sql, Dialect d) => d == Dialect.Postgres
        ? sql.Replace("{id}", "BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY").Replace("{big}", "BIGINT")
        : sql.Replace("{id}", "INTEGER PRIMARY KEY AUTOINCREMENT").Replace("{big}", "INTEGER");
}
