/*
 * Keeps one row per account and challenge, and ranks accounts by the total time in it. A completed
 * challenge goes through a single upsert, then the account's stored profile text is rebuilt in the
 * same transaction. Both ranking reads wrap one shared ranked query, so a player's own rank agrees
 * with the page for the same data. Ranks are computed on each read and not stored.
 */
using System.Data.Common;
using Dapper;
using Ghostlane.Protocol.Wire;

namespace Ghostlane.Server.Storage;

public sealed partial class Store
{
    /// <summary>A completed challenge: counts the clear and keeps the best total with its stage times.</summary>
    public Task SaveChallengeAsync(int accountId, int challengeId, int stage1, int stage2, int stage3, int carId) => Db.WriteAsync(async (c, tx) =>
    {
        // The CASE branches all compare against the row as it was before the update, so total,
        // stage times, car and date change together or not at all. With 12000 stored, a run of
        // 11500 replaces them, while 12500 or another 12000 only raises clearcount. A tie
        // therefore keeps the earlier achieved_at, which orders equal ranks. The sum is widened to
        // long before adding, so it cannot wrap.
        await c.ExecuteAsync(
        "INSERT INTO challenge_records (account_id, challenge_id, total, stage1, stage2, stage3, carid, clearcount, achieved_at) "
        + "VALUES (@accountId, @challengeId, @total, @stage1, @stage2, @stage3, @carId, 1, @now) "
        + "ON CONFLICT (account_id, challenge_id) DO UPDATE SET clearcount = challenge_records.clearcount + 1, "
        + "total = CASE WHEN excluded.total < challenge_records.total THEN excluded.total ELSE challenge_records.total END, "
        + "stage1 = CASE WHEN excluded.total < challenge_records.total THEN excluded.stage1 ELSE challenge_records.stage1 END, "
        + "stage2 = CASE WHEN excluded.total < challenge_records.total THEN excluded.stage2 ELSE challenge_records.stage2 END, "
        + "stage3 = CASE WHEN excluded.total < challenge_records.total THEN excluded.stage3 ELSE challenge_records.stage3 END, "
        + "carid = CASE WHEN excluded.total < challenge_records.total THEN excluded.carid ELSE challenge_records.carid END, "
        + "achieved_at = CASE WHEN excluded.total < challenge_records.total THEN excluded.achieved_at ELSE challenge_records.achieved_at END",
        new { accountId, challengeId, total = (long)stage1 + stage2 + stage3, stage1, stage2, stage3, carId, now = NowMs }, tx);
        // Needed even when the best total stands, because the profile text also holds the clear
        // count.
        return await RefreshProfileAsync(c, tx, accountId);
    });

    /// <summary>
    /// RANK covers the challenge's full set of rows, so callers must filter by account or cut a
    /// page outside this query.
    /// </summary>
    const string RankedSelect =
        "SELECT r.challenge_id AS track, RANK() OVER (ORDER BY r.total) AS ranking, a.nickname AS nickname, r.total AS timerecord, r.account_id AS account_id, "
        + "r.achieved_at AS achieved_at FROM challenge_records r JOIN accounts a ON a.id = r.account_id WHERE r.challenge_id = @challengeId";

    /// <summary>A page of the ranking: equal totals share a rank, the next rank skips past them; earlier times list first.</summary>
    public Task<Ranking[]> RankingPageAsync(int challengeId, int offset, int length) => Db.ReadAsync(async c =>
        (await c.QueryAsync<(int Track, long Rank, string Nick, int Time)>(
            $"SELECT track, ranking, nickname, timerecord FROM ({RankedSelect}) ranked ORDER BY ranking, achieved_at, account_id LIMIT @length OFFSET @offset",
            new { challengeId, offset, length }))
        .Select(r => new Ranking { track = r.Track, ranking = (int)r.Rank, nickname = r.Nick, timerecord = r.Time })
        .ToArray());

    /// <summary>The account's own ranking row, or null without a record.</summary>
    public Task<Ranking?> MyRankingAsync(int challengeId, int accountId) => Db.ReadAsync(async c =>
    {
        // Inside the ranked query this account filter would leave one row, always ranked 1.
        var rows = await c.QueryAsync<(int Track, long Rank, string Nick, int Time)>(
            $"SELECT track, ranking, nickname, timerecord FROM ({RankedSelect}) ranked WHERE account_id = @accountId",
            new { challengeId, accountId });
        // The upsert's conflict key allows at most one row here.
        return rows.Select(r => new Ranking { track = r.Track, ranking = (int)r.Rank, nickname = r.Nick, timerecord = r.Time }).FirstOrDefault();
    });
}
