using Ghostlane.Audio;
using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Protocol.Replay;
using Ghostlane.Protocol.Wire;

namespace Ghostlane.Race;

/// <summary>What a race was worth: its end classified, stars rated, records kept, gold, missions and the server reports.</summary>
public partial class GameMain : ICarRace
{
    /// <summary>Time scale behind the result of a clear or a time-out.</summary>
    public const float ResultTimeScale = 0.5f;

    public int m_CrashCount;
    public int m_FeverReward;
    public bool m_ContinueGame;
    public int m_GoldBias;

    /// <summary>The result handed to the result popup last.</summary>
    public PopupResultData? m_LastResult;

    /// <summary>How the last race ended before game overs are merged: 0 clear, 1 time-out, 2 out of control, 3 crash.</summary>
    public int m_LastRaceEnd = -1;

    /// <summary>Gold from fevers in the running race.</summary>
    public int FeverReward => m_FeverReward;

    bool ICarRace.IsSceneLoaded => Gameplay != null || m_RaceTrack != null;

    bool ICarRace.IsPlaying => m_State == GameState.Play;

    void ICarRace.AddFeverReward(int gold) => m_FeverReward += gold;

    void ICarRace.PlaySound(string name) => PlaySound(name, false, false);

    bool ICarRace.CarLightsOn => Gameplay != null ? Tracks.EnvironmentControl.m_GlobalCarLight : m_CoursePalette.Night;

    float ICarRace.FeverTime => TableManager.Const.FeverTime;

    // Gold per fever for the car; the property above is what this race has collected.
    int ICarRace.FeverReward => TableManager.Const.FeverReward;

    void ICarRace.UpdateGameRecord(float timer, int lane, int carId, IReadOnlyList<float> position, IReadOnlyList<float> time, IReadOnlyList<float> rotation)
        => UpdateGameRecord(lane, timer, position.ToArray(), time.ToArray(), rotation.ToArray(), carId);

    /// <summary>The end of a race: 0 clear (race clock), 1 time-out, 2 out of control, 3 crash. Only the first end of a race counts.</summary>
    public void GameResult(int type, float time)
    {
        if (m_State != GameState.Play)
            return;
        bool online = !IsOffline;
        int stage = m_SelectTrackId;
        var course = GetCourse(stage);
        int version = course?.ver ?? 0;
        int stars = 0, reward = 0, resultType;

        if (type != 0)
        {
            if (IsChallengeMode() && m_ChallengeRecord.Count > 0)
                m_LobbyTop?.SetActive(true);
            if (online)
            {
                var md = m_MissionData ??= new MissionData();
                switch (type)
                {
                    case 2:
                        StartRoutine(OnStageFailEvent(stage, 0));
                        UpdateMission("outofcontrol", md.OutOfControl, md.OutOfControl + 1, 0);
                        md.OutOfControl++;
                        break;
                    case 1:
                        StartRoutine(OnStageFailEvent(stage, 2));
                        break;
                    case 3:
                        StartRoutine(OnStageFailEvent(stage, 1));
                        UpdateMission("crash", md.Crash, md.Crash + 1, 0);
                        md.Crash++;
                        break;
                }
            }
            if (type == 3)
                m_CrashCount++;
            resultType = type == 1 ? 1 : 2;
        }
        else if (!IsChallengeMode())
        {
            m_LobbyTop?.SetActive(true);
            LogLevelComplete(stage.ToString(System.Globalization.CultureInfo.InvariantCulture), time);
            if (!online)
                stars = GetStar(stage, time, version);
            else
            {
                UpdateMission("stageclear", stage + 1, stage + 1, 0);
                if (m_ContinueGame)
                {
                    StartRoutine(OnStageClearEvent(stage, 0, 1, m_FeverReward));
                    UpdateStar(0);
                    stars = 1;
                }
                else
                {
                    int before = GetTotalTrackStar();
                    UpdateStar(time);
                    stars = GetStar(stage, time, version);
                    UpdateChallengeMission(before, GetTotalTrackStar());
                    StartRoutine(OnStageClearEvent(stage, (int)(time * 1000f), stars, m_FeverReward));
                    if (stars == 3)
                        UpdateMission("3star_clear", Get3StarClearCount() - 1, Get3StarClearCount(), 0);
                }
            }
            var table = TableManager.Const.StageClearReward;
            reward = (stars >= 1 && stars <= table.Length ? table[stars - 1] : 0) + m_FeverReward;
            m_LastStageId = stage;
            LocalPrefs.SetInt("last_stageid", stage);
            resultType = 0;
        }
        else
        {
            LogLevelComplete(m_ChallengeId + "_" + (m_ChallengeRecord.Count + 1), time);
            UpdateChallengeRecord(time);
            var challenge = TableManager.Instance.GetChallenge(m_ChallengeId);
            if (challenge != null && m_ChallengeRecord.Count >= challenge.stage.Length)
            {
                int total = 0;
                foreach (var t in m_ChallengeRecord)
                    total += (int)(t * 1000f);
                UpdateChallengeClear(total);
                if (online)
                {
                    int count = GetChallengeClearCount(m_ChallengeId);
                    UpdateMission("challenge", count, count, m_ChallengeId);
                }
            }
            if (online)
                StartRoutine(OnChallengeStageClear(m_ChallengeId, m_ChallengeRecord.Count, (int)(time * 1000f)));
            resultType = 0;
        }

        if (online)
        {
            var md = m_MissionData ??= new MissionData();
            UpdateMission("playgame", md.GamePlay, md.GamePlay + 1, 0);
            md.GamePlay++;
        }
        if (m_CompleteChallengeMission != -1 && !m_OpenChallenge.Contains(m_CompleteChallengeMission))
        {
            m_OpenChallenge.Add(m_CompleteChallengeMission);
            LocalPrefs.SetIntArray("openchallenge", m_OpenChallenge.ToArray(), 0);
        }
        SaveData();

        // The run as it stood at the finish: the car goes on recording behind the result, and a record is checked against its run.
        m_FinishedRun = type == 0 && Objects.Exists(m_Car)
            ? (m_Car!.m_GhostSavePosition.ToArray(), m_Car.m_GhostSaveTime.ToArray(), m_Car.m_GhostSaveRotation.ToArray())
            : null;

        var data = new PopupResultData
        {
            type = resultType, time = time, star = stars, reward = reward,
            processMission = m_ProcessMission.ToArray(), completeMission = m_CompleteMission.ToArray(),
            processChallengeMission = m_ProcessChallengeMission, completeChallengeMission = m_CompleteChallengeMission,
            continuegame = m_ContinueGame, resultType = type,
        };
        m_LastResult = data;
        m_LastRaceEnd = type;
        CloseAllScreens();
        bool shown = false;
        OpenResultPopup(data, ref shown);
        m_ProcessMission.Clear();
        m_CompleteMission.Clear();
        m_ProcessChallengeMission = -1;
        m_CompleteChallengeMission = -1;

        if (resultType == 2)
        {
            Gameplay?.CameraFollow(false);
            m_Focus?.SetActive(true);
        }
        else
            Clock.TimeScale = ResultTimeScale;
        m_GameResultType = resultType;
        SetGameState(GameState.Result);

        // Without a result popup nobody asks for the record; a clear still keeps its time and reaches the server.
        if (!shown && resultType == 0 && !IsChallengeMode())
            UpdateGameRecord(m_ContinueGame ? 0f : time);
        RaceEnded?.Invoke(data);
    }

    /// <summary>Raised after every race end with what the result popup was given.</summary>
    public event Action<PopupResultData>? RaceEnded;

    /// <summary>The player's run at the end of the last clear.</summary>
    (float[] Position, float[] Time, float[] Rotation)? m_FinishedRun;

    /// <summary>Hands the player car's time and run (as it was at the finish) to the record keeping; false without a player car.</summary>
    public bool UpdateGameRecord(float timer)
    {
        if (!Objects.Exists(m_Car))
            return false;
        var car = m_Car!;
        var run = m_FinishedRun ?? (car.m_GhostSavePosition.ToArray(), car.m_GhostSaveTime.ToArray(), car.m_GhostSaveRotation.ToArray());
        return UpdateGameRecord(car.m_TrackIndex, timer, run.Position, run.Time, run.Rotation, car.m_Type);
    }

    /// <summary>Keeps the best time of the selected course; a new one is stored, shown and sent with its run. True when stored.</summary>
    public bool UpdateGameRecord(int side, float time, float[] ghostposition, float[] ghosttime, float[] ghostrotation, int carid)
    {
        int stage = m_SelectTrackId;
        if (stage < 0)
            return false;
        int v = GetCourse(stage)?.ver ?? 0;
        if (stage < m_TrackRecord.Count)
        {
            if (time == 0f)
                return false;
            float old = m_TrackRecord[stage];
            // A record set on an older table version gives way even to a slower time.
            if (old != 0f && !(time < old) && GetStageValue(m_TrackVer, stage) >= v)
                return false;
            m_TrackRecord[stage] = time;
            SetStageValue(m_TrackVer, stage, v);
        }
        else
        {
            while (m_TrackRecord.Count < stage)
                m_TrackRecord.Add(0f);
            while (m_TrackVer.Count < stage)
                m_TrackVer.Add(0);
            m_TrackRecord.Add(time);
            SetStageValue(m_TrackVer, stage, v);
            LogFirstClear(stage, v, time);
        }
        if (time != 0f)
        {
            ShowBestTime(time);
            m_LastRecordPlaydata = ReplayCodec.EncodeRelayData(ghostposition, ghosttime, ghostrotation);
            SaveOwnRun(stage, v, ghostposition, ghosttime, ghostrotation, carid);
            if (!IsOffline)
                StartRoutine(OnUpdateGameRecord(stage, time, side, m_LastRecordPlaydata, carid, v));
        }
        StoreTrackRecords();
        return true;
    }

    /// <summary>The encoded run of the last record stored.</summary>
    public string? m_LastRecordPlaydata;

    /// <summary>Stores the stars of the selected course when they beat the stored ones.</summary>
    public void UpdateStar(float time)
    {
        int stage = m_SelectTrackId;
        if (stage < 0)
            return;
        int stars = GetStar(stage, time, GetCourse(stage)?.ver ?? 0);
        if (stage < m_TrackStar.Count && m_TrackStar[stage] >= stars)
            return;
        SetStageValue(m_TrackStar, stage, stars);
        LocalPrefs.SetIntArray("trackstar", m_TrackStar.ToArray(), 0);
    }

    /// <summary>1 star for a continued clear (time 0); 3 within the top <c>StarPercentage1</c> percent; else 2.</summary>
    public int GetStar(int track, float time, int version)
    {
        if (time == 0f)
            return 1;
        int p = GetTopPercent(track, time, version);
        return p / 100 < TableManager.Const.StarPercentage1 ? 3 : 2;
    }

    /// <summary>Share of players at or below this time in hundredths of a percent; smaller is better.</summary>
    public int GetTopPercent(int track, float time, int version)
    {
        var stat = TableManager.Instance.GetRankStat(TrackToServer(track), version < 10 ? 0 : version);
        if (stat == null)
            // No statistics for the course: nobody to compare with, so no three stars.
            return 10000;
        // Rated on the time itself: truncating to whole milliseconds first moves a clear across the boundary.
        return (int)(NormalDistribution(time * 1000f, stat.mean, stat.stdev) * 10000f);
    }

    public static float NormalDistribution(float x, float mean, float stdev)
        => stdev > 0 ? StarRating.NormalDistribution(x, mean, stdev) : x <= mean ? 0f : 1f;

    public float GetTrackRecord(int stageid) => GetStageValue(m_TrackRecord, stageid);

    public int GetTrackStar(int track) => GetStageValue(m_TrackStar, track);

    public int GetTotalTrackStar() => TotalStars();

    public int Get3StarClearCount() => m_TrackStar.Count(s => s >= 3);

    /// <summary>Holds the shown gold where it is while a reward is counted up elsewhere.</summary>
    public void SetGoldBias() => m_GoldBias = (int)m_TargetGold - (m_MissionData?.Gold ?? 0);

    public void ResetGoldBias() => m_GoldBias = 0;

    /// <summary>The gold counter heads for the account's gold (plus the bias) in one second; true when it counts up.</summary>
    public bool SetGoldEffect(bool updatedirect)
    {
        m_TargetGold = (m_MissionData?.Gold ?? 0) + m_GoldBias;
        m_BlendGoldSpeed = MathF.Abs(m_TargetGold - m_BlendGold);
        if (updatedirect)
            m_BlendGold = m_TargetGold;
        if (m_GoldEffect != null)
            m_GoldEffect.Enabled = false;
        if (m_BlendGold < m_TargetGold)
        {
            if (m_GoldEffect != null)
                m_GoldEffect.Enabled = true;
            PlayGoldEffect("ui_fxgetcoin");
            return true;
        }
        return false;
    }

    partial void RefreshGold(bool updatedirect) => SetGoldEffect(updatedirect);

    partial void HoldGoldDisplay() => SetGoldBias();

    partial void RateStageRecord(int stage, float time, int version, ref int stars) => stars = GetStar(stage, time, version);

    /// <summary>The course row of a stage index (2 and 12 exchanged).</summary>
    public Protocol.Tables.GameData.Course? GetCourse(int stageid) => TableManager.Instance.GetCourse(stageid, 0, false);

    /// <summary>Laps of the selected course.</summary>
    public int GetMaxLap() => GetCourse(m_SelectTrackId)?.lap ?? 3;

    /// <summary>Closes every screen (the screen manager's AllClose).</summary>
    partial void CloseAllScreens();

    /// <summary>Opens "PopupResult" with its data; sets <paramref name="shown"/> when a result popup took it.</summary>
    partial void OpenResultPopup(PopupResultData data, ref bool shown);

    /// <summary>The level-complete analytics event.</summary>
    partial void LogLevelComplete(string level, float time);

    /// <summary>The analytics platform's level-up event of a first clear.</summary>
    partial void LogFirstClear(int stage, int version, float time);

    /// <summary>The race screen's best time.</summary>
    partial void ShowBestTime(float time);

    /// <summary>The gold effect's named animation.</summary>
    partial void PlayGoldEffect(string animation);
}
