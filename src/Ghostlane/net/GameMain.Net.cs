using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Protocol.Wire;

namespace Ghostlane.Race;

/// <summary>The server-side state on the controller and the one operation that applies every server reply.</summary>
public partial class GameMain
{
    /// <summary>Base address of the game server ("" when the game runs without one); the request URL is this + "/service.php?m=" + name.</summary>
    public string m_WebAddress = "";

    public int m_AccountId;
    public int m_AdsVisible = 1;
    public int m_StatVer;
    public ReplayData? m_ReplayData;
    public List<Ranking> m_ChallengeRanking = new();
    public List<Ranking> m_MyChallengeRanking = new();
    public List<ChallengeClear> m_ChallengeClear = new();
    public DateTime m_ChallengeUpdateTime = DateTime.MinValue;
    public int m_BuyResult;
    public int m_BuyCarId = -1;
    public int m_ChallengeContinueCount;
    public int m_GameContinueCount;

    /// <summary>Session token of the last login reply; every later request carries it.</summary>
    public string m_SessionToken = "";

    public bool IsOffline => m_AccountId == 0;

    public int AccountId => m_AccountId;

    public static int TrackToServer(int track) => TrackIds.ToServer(track);

    public static int TrackFromServer(int track) => TrackIds.FromServer(track);

    public TimeSpan ChallengeRankUpdateLeftTime() => m_ChallengeUpdateTime - Clock.Now;

    /// <summary>The received rows of one challenge's ranking, in arrival order, from <paramref name="offset"/> on, at most <paramref name="length"/>.</summary>
    public Ranking[] GetChallengeRanking(int challengeid, int offset, int length)
        => m_ChallengeRanking.Where(r => r.track == challengeid).Skip(Math.Max(0, offset)).Take(Math.Max(0, length)).ToArray();

    public Ranking? GetMyChallengeRanking(int challengeid) => m_MyChallengeRanking.FirstOrDefault(r => r.track == challengeid);

    public void ClearChallengeRanking()
    {
        m_ChallengeRanking.Clear();
        m_MyChallengeRanking.Clear();
    }

    /// <summary>Applies a server reply field by field in a fixed order; false, changing nothing, when the text is not an envelope.</summary>
    public bool SetData(string text, string function)
    {
        var data = Json.Read<Envelope>(text);
        if (data == null)
            return false;
        Ghostlane.Net.ReplyCheck.Clean(data, TableManager.Instance);

        if (data.account is { Length: > 0 })
        {
            var a = data.account[0];
            m_AccountId = a.id;
            m_Nickname = a.nickname ?? "";
            m_AdsVisible = a.adsvisible;
            ApplyAdsVisible(a.adsvisible == 1);
            if (a.marketupdate is 1 or 2)
                ShowUpdatePrompt(a.marketupdate);
            m_StatVer = a.statver;
            if (!string.IsNullOrEmpty(data.token))
                m_SessionToken = data.token;
        }
        if (data.carstat != null)
            TableManager.Instance.UpdateCarStat(data.carstat);
        if (data.coursestat != null)
            TableManager.Instance.UpdateCourseStat(data.coursestat);
        if (data.recordstat != null)
            TableManager.Instance.UpdateRankStat(data.recordstat);
        if (data.replaydata != null)
            m_ReplayData = data.replaydata.Length > 0 ? data.replaydata[0] : null;
        if (data.challenupdateleft is { Length: > 0 })
            m_ChallengeUpdateTime = Clock.Now.AddSeconds(data.challenupdateleft[0]);
        if (data.expectedrank is { Length: > 0 })
            ShowExpectedRank(data.expectedrank[0]);
        if (data.stagerecord != null)
            ApplyStageRecords(data.stagerecord);
        if (data.socialresult is { Length: > 0 })
            ApplySocialResult(data.socialresult[0].result);
        if (data.challengeranking != null)
            AddRows(m_ChallengeRanking, data.challengeranking);
        if (data.continueresult is { Length: > 0 } && data.continueresult[0].result == 1)
        {
            Clock.TimeScale = 1f;
            m_ChallengeContinueCount++;
            ApplyChallengeContinue();
        }
        if (data.mission is { Length: > 0 } && data.mission[0] != null)
        {
            m_MissionData = data.mission[0];
            SaveMissionData();
        }
        if (data.mychallengeranking != null)
            AddRows(m_MyChallengeRanking, data.mychallengeranking);
        if (data.gold is { Length: > 0 } && data.gold[0] != null)
        {
            m_MissionData ??= new MissionData();
            m_MissionData.Gold = data.gold[0].gold;
            SaveMissionData();
        }
        if (data.continuegameresult is { Length: > 0 })
            ApplyGameContinue(data.continuegameresult[0].result);
        if (data.attendance != null && m_MissionData != null)
            m_MissionData.Attendance += 1;
        if (data.challengeclear != null)
            foreach (var c in data.challengeclear.Where(c => c != null))
            {
                int i = m_ChallengeClear.FindIndex(x => x.track == c.track);
                if (i >= 0)
                    m_ChallengeClear[i] = c;
                else
                    m_ChallengeClear.Add(c);
            }
        if (data.buyresult is { Length: > 0 })
        {
            m_BuyResult = data.buyresult[0].result;
            RefreshGold(false);
        }
        if (data.havecar == null)
            return true;
        m_HaveCar.AddRange(data.havecar.Where(id => !m_HaveCar.Contains(id)));
        if (data.havecar.Length > 0)
            LocalPrefs.SetIntArray("car", m_HaveCar.ToArray(), 0);
        if (m_BuyResult == 1)
            NotifyCarUnlocked();
        return true;
    }

    // Pages append until the list is cleared; a server that never stops paging must not grow it without end.
    static void AddRows(List<Ranking> list, Ranking[] rows)
    {
        int room = MaxRankingRowsKept - list.Count;
        if (room < rows.Length)
            Log.Warn($"server reply: {rows.Length - Math.Max(0, room)} ranking rows dropped, {MaxRankingRowsKept} are kept at most");
        list.AddRange(rows.Where(r => r != null).Take(Math.Max(0, room)));
    }

    const int MaxRankingRowsKept = 10_000;

    // Index = track with 2 and 12 exchanged; a track 2 in an array of fewer than 12 records is left out. The lists grow
    // only as far as the records reach: every entry counts as a cleared course, so padding would open courses never driven.
    void ApplyStageRecords(StageRecord[] records)
    {
        m_TrackRecord.Clear();
        m_TrackStar.Clear();
        foreach (var r in records)
        {
            if (r == null || (r.track == 2 && records.Length < 12))
                continue;
            int index = TrackFromServer(r.track);
            if (index < 0)
                continue;
            Grow(index + 1);
            float time = r.timerecord / 1000f;
            m_TrackRecord[index] = time;
            m_TrackVer[index] = r.version;
            m_TrackStar[index] = StarsOf(index, time, r.version);
        }
        StoreTrackRecords();
    }

    void Grow(int count)
    {
        while (m_TrackRecord.Count < count) m_TrackRecord.Add(0);
        while (m_TrackVer.Count < count) m_TrackVer.Add(0);
        while (m_TrackStar.Count < count) m_TrackStar.Add(0);
    }

    int StarsOf(int stage, float time, int version)
    {
        int stars;
        if (time == 0)
            stars = 1;
        else
        {
            var stat = TableManager.Instance.GetRankStat(TrackToServer(stage), version < 10 ? 0 : version);
            stars = stat == null ? 2 : StarRating.Stars((int)(time * 1000f), stat.mean, stat.stdev, TableManager.Const.StarPercentage1);
        }
        RateStageRecord(stage, time, version, ref stars);
        return stars;
    }
}
