using System.Data.Common;
using Dapper;
using Ghostlane.Protocol.Wire;

namespace Ghostlane.Server.Storage;

public sealed partial class Store
{
    /// <summary>Thrown inside a transaction to roll it back when a debit cannot be made.</summary>
    sealed class RollbackException : Exception;

    /// <summary>
    /// Changes the balance and writes its ledger row in the caller's transaction. The update is guarded, so the
    /// balance never leaves 0..int.MaxValue and two spenders cannot both use the same gold; a grant with a key
    /// is made at most once per account.
    /// </summary>
    async Task<GoldChange> ChangeGoldAsync(DbConnection c, DbTransaction tx, int accountId, int delta, string reason, string? grantKey)
    {
        long now = NowMs;
        long? ledgerId = null;
        if (grantKey != null)
        {
            ledgerId = await c.ExecuteScalarAsync<long?>(
                "INSERT INTO gold_ledger (account_id, delta, balance, reason, grant_key, created_at) VALUES (@accountId, @delta, 0, @reason, @grantKey, @now) "
                + "ON CONFLICT (account_id, grant_key) DO NOTHING RETURNING id",
                new { accountId, delta = (long)delta, reason, grantKey, now }, tx);
            if (ledgerId == null)
                return GoldChange.Duplicate;
        }
        var balance = await ScalarAsync(c, tx, AddGold, ("@delta", (long)delta), ("@accountId", accountId));
        if (balance == null)
        {
            if (ledgerId != null)
                throw new RollbackException();
            return GoldChange.Refused;
        }
        if (ledgerId != null)
            await c.ExecuteAsync("UPDATE gold_ledger SET balance = @balance WHERE id = @ledgerId", new { balance = Convert.ToInt64(balance), ledgerId }, tx);
        else
            await ExecAsync(c, tx, AddLedgerRow, ("@accountId", accountId), ("@delta", (long)delta), ("@balance", Convert.ToInt64(balance)), ("@reason", reason), ("@now", now));
        return GoldChange.Applied;
    }

    const string AddGold =
        "UPDATE accounts SET gold = gold + @delta WHERE id = @accountId AND gold + @delta >= 0 AND gold + @delta <= 2147483647 RETURNING gold";
    const string AddLedgerRow =
        "INSERT INTO gold_ledger (account_id, delta, balance, reason, grant_key, created_at) VALUES (@accountId, @delta, @balance, @reason, NULL, @now)";

    /// <summary>The largest balance an account can hold.</summary>
    public const long MaxBalance = int.MaxValue;

    /// <summary>
    /// Grants gold, but no further than the balance bound: the ledger row records what was actually paid, which is
    /// less than asked (or nothing) at the bound. Returns the gold paid.
    /// </summary>
    async Task<int> GrantUpToBoundAsync(DbConnection c, DbTransaction tx, int accountId, int amount, string reason)
    {
        if (amount <= 0)
            return 0;
        if (await ChangeGoldAsync(c, tx, accountId, amount, reason, null) == GoldChange.Applied)
            return amount;
        // The row is locked so nothing changes it between the read and the update.
        long gold = await c.ExecuteScalarAsync<long>(
            "SELECT gold FROM accounts WHERE id = @accountId" + (Db.Dialect == Dialect.Postgres ? " FOR NO KEY UPDATE" : ""), new { accountId }, tx);
        int room = (int)Math.Max(0, MaxBalance - gold);
        if (room == 0)
            return 0;
        return await ChangeGoldAsync(c, tx, accountId, room, reason, null) == GoldChange.Applied ? room : 0;
    }

    /// <summary>Runs a write that may be rolled back by a refused keyed grant; false when it was.</summary>
    async Task<(bool Done, T Value)> TryWriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work)
    {
        try
        {
            return (true, await Db.WriteAsync(work));
        }
        catch (RollbackException)
        {
            return (false, default!);
        }
    }

    /// <summary>Takes today's daily reward once: the attendance counter, then gold or a car by the day's row. Null when already taken today.</summary>
    public async Task<Attendance?> JoinAttendanceAsync(int accountId, Func<int, (int Type, int Value)?> rewardOfDay)
    {
        int today = Today;
        var (done, value) = await TryWriteAsync<Attendance?>(async (c, tx) =>
        {
            int added = await c.ExecuteAsync("INSERT INTO attendance_days (account_id, day) VALUES (@accountId, @today) ON CONFLICT (account_id, day) DO NOTHING",
                new { accountId, today }, tx);
            if (added == 0)
                return null;
            int day = await c.ExecuteScalarAsync<int>("UPDATE accounts SET attendance = attendance + 1, last_attendance_day = @today WHERE id = @accountId RETURNING attendance",
                new { accountId, today }, tx);
            var reward = rewardOfDay(day);
            var result = new Attendance { attendance = day, rewardtype = reward?.Type ?? 0, rewardvalue = reward?.Value ?? 0 };
            if (reward is { Type: 0, Value: > 0 })
                await ChangeGoldAsync(c, tx, accountId, reward.Value.Value, "attendance", "attendance:" + today);
            else if (reward is { Type: 1 } && await GrantCarAsync(c, tx, accountId, reward.Value.Value, "attendance"))
                await RefreshProfileAsync(c, tx, accountId);
            return result;
        });
        return done ? value : null;
    }

    static async Task<bool> GrantCarAsync(DbConnection c, DbTransaction tx, int accountId, int carId, string how)
        => await c.ExecuteAsync("INSERT INTO owned_cars (account_id, car_id, how, created_at) VALUES (@accountId, @carId, @how, @now) ON CONFLICT (account_id, car_id) DO NOTHING",
            new { accountId, carId, how, now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() }, tx) == 1;

    /// <summary>Grants a car once; with a price the gold is debited in the same transaction. False when owned already or the gold is short.</summary>
    public async Task<bool> BuyCarAsync(int accountId, int carId, int price)
    {
        var (done, ok) = await TryWriteAsync(async (c, tx) =>
        {
            if (!await GrantCarAsync(c, tx, accountId, carId, price > 0 ? "gold" : "mission"))
                return false;
            if (price > 0 && await ChangeGoldAsync(c, tx, accountId, -price, "buycar", "buycar:" + carId) != GoldChange.Applied)
                throw new RollbackException();
            await RefreshProfileAsync(c, tx, accountId);
            return true;
        });
        return done && ok;
    }

    /// <summary>Counts one use of a daily allowance; false once <paramref name="limit"/> uses were counted today.</summary>
    static async Task<bool> CountDailyAsync(DbConnection c, DbTransaction tx, int accountId, int day, string kind, int limit)
    {
        await c.ExecuteAsync("INSERT INTO daily_counters (account_id, day, kind, count) VALUES (@accountId, @day, @kind, 0) ON CONFLICT (account_id, day, kind) DO NOTHING",
            new { accountId, day, kind }, tx);
        return await c.ExecuteAsync("UPDATE daily_counters SET count = count + 1 WHERE account_id = @accountId AND day = @day AND kind = @kind AND count < @limit",
            new { accountId, day, kind, limit }, tx) == 1;
    }

    /// <summary>Grants the gold of a watched video within the daily limit; false past the limit.</summary>
    public async Task<bool> RewardedAdAsync(int accountId, int type, int gold, int dailyLimit)
    {
        int today = Today;
        var (done, ok) = await TryWriteAsync(async (c, tx) =>
        {
            if (!await CountDailyAsync(c, tx, accountId, today, "rewarded_ad", dailyLimit))
                return false;
            if (gold > 0 && await ChangeGoldAsync(c, tx, accountId, gold, "rewarded_ad:" + type, null) != GoldChange.Applied)
                throw new RollbackException();
            return true;
        });
        return done && ok;
    }

    /// <summary>A continue: paid with gold when <paramref name="price"/> is above 0, else by a video counted against the daily limit.</summary>
    public async Task<bool> ContinueAsync(int accountId, string kind, int price, int dailyVideoLimit)
    {
        int today = Today;
        var (done, ok) = await TryWriteAsync(async (c, tx) =>
        {
            if (price > 0)
                return await ChangeGoldAsync(c, tx, accountId, -price, kind, null) == GoldChange.Applied;
            return await CountDailyAsync(c, tx, accountId, today, "rewarded_ad", dailyVideoLimit);
        });
        return done && ok;
    }

    /// <summary>The sum of the account's ledger rows and its balance; equal unless the books are broken.</summary>
    public Task<(long LedgerSum, long Balance)> AuditAsync(int accountId) => Db.ReadAsync(async c =>
    {
        long sum = await c.ExecuteScalarAsync<long?>("SELECT SUM(delta) FROM gold_ledger WHERE account_id = @accountId", new { accountId }) ?? 0;
        long gold = await c.ExecuteScalarAsync<long>("SELECT gold FROM accounts WHERE id = @accountId", new { accountId });
        return (sum, gold);
    });
}
