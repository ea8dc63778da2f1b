using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Protocol.Wire;

namespace Ghostlane.Net;

/// <summary>Checks every id, count and length of a server reply (or a cached one) against the tables or a sane bound before it is applied:
/// a bad entry is dropped with a log line and the rest of the reply still applies.</summary>
/// <remarks>Replies come from a server the game cannot vouch for; a stage index of two billion must not size a list.</remarks>
public static class ReplyCheck
{
    /// <summary>Rows of one ranking reply kept at most; a page asks for far fewer.</summary>
    public const int MaxRankingRows = 500;

    /// <summary>Longest record time taken, in milliseconds (a day: no race lasts that long).</summary>
    public const int MaxTimeMs = 86_400_000;

    /// <summary>Longest name shown; the server's own limit is shorter.</summary>
    public const int MaxNameLength = 64;

    /// <summary>Longest replay text taken (Base64); real replays are a few kilobytes.</summary>
    public const int MaxPlaydataLength = 1 << 20;

    /// <summary>Longest session token kept; every request carries it.</summary>
    public const int MaxTokenLength = 4096;

    public const int MaxLaps = 99;

    /// <summary>Seconds to the next ranking update: hourly updates, so a week is far beyond any real value.</summary>
    public const int MaxUpdateSeconds = 7 * 24 * 3600;

    /// <summary>Cleans <paramref name="e"/> in place. Stage records keep their array length (bad ones become none), because the
    /// game reads that length; other arrays lose their bad entries.</summary>
    public static void Clean(Envelope e, TableManager tables)
    {
        if (e.account != null)
            foreach (var a in e.account)
                if (a != null && a.nickname is { Length: > MaxNameLength })
                {
                    Drop("account nickname", $"{a.nickname.Length} characters, cut to {MaxNameLength}");
                    a.nickname = a.nickname[..MaxNameLength];
                }
        if (e.token is { Length: > MaxTokenLength })
        {
            Drop("token", $"{e.token.Length} characters");
            e.token = null;
        }

        if (e.stagerecord != null)
            for (int i = 0; i < e.stagerecord.Length; i++)
            {
                var r = e.stagerecord[i];
                if (r == null) continue;
                string? why = tables.GetCourse(r.track, 0, true) == null ? "no such course"
                    : r.timerecord is < 0 or > MaxTimeMs ? "time out of range"
                    : r.version < 0 ? "negative version" : null;
                if (why == null) continue;
                Drop("stagerecord", $"track {r.track}, time {r.timerecord}, version {r.version}: {why}");
                e.stagerecord[i] = null!;
            }

        e.havecar = Keep(e.havecar, "havecar", id => tables.GetCar(id) == null ? $"car {id}: no such car" : null, distinct: true);
        e.challengeclear = Keep(e.challengeclear, "challengeclear", c =>
            tables.GetChallenge(c.track) == null ? $"challenge {c.track}: no such challenge"
            : c.clearcount < 0 || c.timerecord is < 0 or > MaxTimeMs ? $"challenge {c.track}: count {c.clearcount}, time {c.timerecord} out of range" : null);
        e.challengeranking = Keep(Rows(e.challengeranking, "challengeranking"), "challengeranking", r => RankingFault(r, tables));
        e.mychallengeranking = Keep(Rows(e.mychallengeranking, "mychallengeranking"), "mychallengeranking", r => RankingFault(r, tables));
        e.challenupdateleft = Keep(e.challenupdateleft, "challenupdateleft", s => s is < 0 or > MaxUpdateSeconds ? $"{s} s out of range" : null);
        e.expectedrank = Keep(e.expectedrank, "expectedrank", r => r < 0 ? $"rank {r}" : null);
        e.mission = Keep(e.mission, "mission", m =>
            m.Gold < 0 || m.Attendance < 0 || m.OutOfControl < 0 || m.Crash < 0 || m.GamePlay < 0 || m.NewDay < 0
                || m.StageClear < 0 || m.StageClear > tables.m_Course.Count
                ? $"gold {m.Gold}, attendance {m.Attendance}, stage clear {m.StageClear}: a counter out of range" : null);
        e.gold = Keep(e.gold, "gold", g => g.gold < 0 ? $"balance {g.gold}" : null);
        e.replaydata = Keep(e.replaydata, "replaydata", r =>
            r.playdata is { Length: > MaxPlaydataLength } ? $"playdata of {r.playdata.Length} characters"
            : r.nickname is { Length: > MaxNameLength } ? $"nickname of {r.nickname.Length} characters"
            : tables.GetCar(r.carid) == null ? $"car {r.carid}: no such car" : null);
        e.coursestat = Keep(e.coursestat, "coursestat", c =>
            c.Lap is < 1 or > MaxLaps ? $"course {c.id}: {c.Lap} laps"
            : c.Timeout is < 0 or > MaxTimeMs / 1000 ? $"course {c.id}: time limit {c.Timeout}"
            : c.Car != null && (c.Car.Length > tables.m_Car.Count || c.Car.Any(id => tables.GetCar(id) == null)) ? $"course {c.id}: unknown or too many cars" : null);
        e.recordstat = Keep(e.recordstat, "recordstat", s => s.mean < 0 || s.stdev < 0 ? $"track {s.track}: mean {s.mean}, deviation {s.stdev}" : null);
    }

    static string? RankingFault(Ranking r, TableManager tables) =>
        tables.GetChallenge(r.track) == null ? $"challenge {r.track}: no such challenge"
        : r.ranking < 0 || r.timerecord is < 0 or > MaxTimeMs ? $"rank {r.ranking}, time {r.timerecord} out of range"
        : r.nickname is { Length: > MaxNameLength } ? $"nickname of {r.nickname.Length} characters" : null;

    static T[]? Rows<T>(T[]? rows, string field)
    {
        if (rows == null || rows.Length <= MaxRankingRows) return rows;
        Drop(field, $"{rows.Length - MaxRankingRows} rows past the first {MaxRankingRows}");
        return rows[..MaxRankingRows];
    }

    static T[]? Keep<T>(T[]? items, string field, Func<T, string?> fault, bool distinct = false)
    {
        if (items == null) return null;
        List<T>? kept = null;
        var seen = distinct ? new HashSet<T>() : null;
        for (int i = 0; i < items.Length; i++)
        {
            var item = items[i];
            string? why = item == null ? null : fault(item);
            if (why == null && seen != null && !seen.Add(item)) why = $"{item} repeated";
            if (why == null)
            {
                kept?.Add(item);
                continue;
            }
            Drop(field, why);
            kept ??= items.Take(i).ToList();
        }
        return kept == null ? items : kept.ToArray();
    }

    static void Drop(string field, string why) => Log.Warn($"server reply: {field} entry dropped ({why})");
}
