using System.Globalization;
using System.Text;
using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Protocol.Wire;

namespace Ghostlane.Race;

/// <summary>Race reports, ghost replays, statistics and challenge rankings: the record requests and their caches.</summary>
public partial class GameMain
{
    /// <summary>Name of the cached car and course statistics in the file store.</summary>
    public const string StatCacheName = "stat00";

    /// <summary>Name of the cached finishing-time statistics in the file store.</summary>
    public const string RecordStatCacheName = "recordstat00";

    /// <summary>Format of "recordstat_requesttime"; only this device reads it back.</summary>
    public const string RequestTimeFormat = "yyyy-MM-dd HH:mm:ss";

    public IEnumerator<object?> OnStageClearEvent(int track, int timerecord, int star, int feverreward)
    {
        yield return Request(Requests.StageClear,
            [("owner", N(m_AccountId)), ("track", N(track)), ("timerecord", N(timerecord)), ("feverreward", N(feverreward)), ("star", N(star))]);
        HoldGoldDisplay();
    }

    public IEnumerator<object?> OnStageFailEvent(int track, int type)
        => Request(Requests.StageFail, [("owner", N(m_AccountId)), ("track", N(track)), ("type", N(type))]);

    public IEnumerator<object?> OnUpdateGameRecord(int track, float timerecord, int side, string playdata, int carid, int version)
        => Request(Requests.UpdateGameRecord,
        [
            ("owner", N(m_AccountId)), ("track", N(TrackToServer(track))), ("timerecord", Ms(timerecord)), ("side", N(side)),
            ("playdata", playdata), ("carid", N(carid)), ("version", N(version)),
        ]);

    public IEnumerator<object?> OnChallengeStageClear(int track, int stage, int timerecord)
        => Request(Requests.ChallengeStageClear, [("owner", N(m_AccountId)), ("track", N(track)), ("stage", N(stage)), ("timerecord", N(timerecord))]);

    public IEnumerator<object?> OnUpdateChallengeRecord(int track, int stage1, int stage2, int stage3, int carid)
        => Request(Requests.UpdateChallengeRecord,
        [
            ("track", N(TrackToServer(track))), ("stage1", N(stage1)), ("stage2", N(stage2)), ("stage3", N(stage3)),
            ("carid", N(carid)), ("owner", N(m_AccountId)),
        ]);

    /// <summary>Asks for a ghost for the next race; without a reply the race takes one from the built-in set.</summary>
    public IEnumerator<object?> OnLoadReplayData(int track, int side, int version, float playtime)
        => Request(Requests.LoadReplayData,
        [
            ("track", N(TrackToServer(track))), ("side", N(side)), ("version", N(version)), ("playtime", Ms(playtime)),
            ("maxcar", N(TableManager.Instance.MaxCar())),
        ]);

    /// <summary>A page of a challenge ranking; only the first page carries the owner, so only it brings the player's own row.</summary>
    public IEnumerator<object?> OnEnumChallengeRanking(int track, int offset, int length)
        => Request(Requests.EnumChallengeRanking,
        [
            ("track", N(TrackToServer(track))), ("offset", N(offset)), ("length", N(length)), ("owner", N(offset == 0 ? m_AccountId : 0)),
        ]);

    /// <summary>Car and course statistics: the cached copy first, then a fresh one when the server's version changed.</summary>
    public IEnumerator<object?> OnStat(bool update, int statver)
    {
        var cached = LoadCache(StatCacheName);
        if (cached != null)
            SetData(cached, "");
        if (!update)
            yield break;
        var reply = Post(Requests.Stat);
        yield return reply;
        LogReply(Requests.Stat, reply.Body);
        if (reply.Body.Length > 0 && SetData(reply.Body, ""))
        {
            SaveCache(StatCacheName, reply.Body);
            LocalPrefs.SetInt("statver", statver);
        }
    }

    /// <summary>Finishing-time statistics: the cached copy, refreshed at most once a day while one exists.</summary>
    public IEnumerator<object?> OnRecordStat()
    {
        var cached = LoadCache(RecordStatCacheName);
        if (cached != null)
            SetData(cached, "");
        var last = DateTime.TryParseExact(LocalPrefs.GetString("recordstat_requesttime", ""), RequestTimeFormat,
            CultureInfo.InvariantCulture, DateTimeStyles.None, out var t) ? t : DateTime.MinValue;
        if (cached != null && (Clock.Now - last).TotalSeconds < 86400)
            yield break;
        var reply = Post(Requests.RecordStatAll);
        yield return reply;
        LogReply(Requests.RecordStatAll, reply.Body);
        if (reply.Body.Length > 0 && SetData(reply.Body, ""))
        {
            SaveCache(RecordStatCacheName, reply.Body);
            LocalPrefs.SetString("recordstat_requesttime", Clock.Now.ToString(RequestTimeFormat, CultureInfo.InvariantCulture));
        }
    }

    string? LoadCache(string name)
    {
        byte[]? data = null;
        LoadCachedReply(name, ref data);
        return data == null ? null : Encoding.UTF8.GetString(data);
    }

    void SaveCache(string name, string body) => SaveCachedReply(name, Encoding.UTF8.GetBytes(body));
}
