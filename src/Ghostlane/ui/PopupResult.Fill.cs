using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane.UI;

/// <summary>The three steps' work: the title, the content, the missions.</summary>
public partial class PopupResult
{
    private static string Time(float seconds) => StringUtil.ToStringTimeMinSecMilliSec(seconds);

    private void Step0()
    {
        var data = m_PopupData ?? new PopupResultData();
        var main = GameMain.Instance;
        var challenge = main?.IsChallengeMode() ?? false;
        for (var i = 0; i < m_Title.Length; i++) m_Title[i]?.SetActive(i == data.type);
        m_StepTime = m_HideTime;
        // A lost race offers no next course; the challenge list is a way on only inside a challenge.
        m_NextButton?.SetActive(data.type == 0);
        m_ChallengeListButton?.SetActive(challenge);
        if (data.type == 2)
        {
            var crash = data.resultType == 3;
            SetText(m_GameOverTitle, crash ? "result_title_crash" : "result_title_outofcontrol");
            SetText(m_GameOverDesc, crash ? "ui_result_desc_crash" : "ui_result_desc_outofcontrol");
        }
        if (data.type == 0)
        {
            if (challenge && main != null)
            {
                var times = main.m_ChallengeRecord;
                var stages = TableManager.Instance.GetChallenge(main.ChallengeId)?.stage.Length ?? 0;
                var more = times.Count < stages;
                m_ChallengeMore?.SetActive(more);
                m_ChallengeFinal?.SetActive(!more);
                if (m_ChallengeName != null) m_ChallengeName.Text = ScreenText.Named("challenge_", main.ChallengeId);
                if (m_ChallengeStage != null) m_ChallengeStage.Text = main.GetChallengeStageText(0, true);
                if (more)
                {
                    if (m_ChallengeTime != null) m_ChallengeTime.Text = Time(data.time);
                }
                else
                {
                    for (var i = 0; i < m_ChallengeFinalTime.Count; i++)
                    {
                        var shown = i < times.Count;
                        m_ChallengeFinalTime[i].SceneObject.SetActive(shown);
                        if (shown) m_ChallengeFinalTime[i].Text = string.Format(StringUtil.Culture, "{0}. {1}", i + 1, Time(times[i]));
                    }
                    if (m_ChallengeTotal != null) m_ChallengeTotal.Text = Time(times.Sum());
                }
            }
            else
            {
                if (m_ClearStage != null) m_ClearStage.Text = StringUtil.ToStringValueIngameText("stage_number", (main?.SelectTrackId ?? 0) + 1);
                if (m_ClearTime != null) m_ClearTime.Text = Time(data.time);
                // The record is kept as soon as the result shows, not when its badge is revealed: a player who
                // quits during the reveal keeps the time.
                if (main != null) m_NewRecord = KeepRecord(main, data);
            }
            PlaySound("Clear_Firework");
            main?.PlayHaptic(2);
            // Stars and record wait for the content step; a clear's content is revealed there.
            SetContentsVisible(false);
        }
        else if (data.type == 2 && !challenge)
        {
            var offer = main != null && !main.IsOffline && SceneObject.Runtime!.RemoteConfig.GetBool("EnableNewContinueGame") && !data.continuegame;
            m_StepTime = offer ? -1f : m_HideTime;
            if (m_Tip != null) m_Tip.Text = ScreenText.Named("tip_", Rng.Range(0, 6));
            m_GameOverWait?.SetActive(offer);
            main?.m_LobbyTop?.SetActive(offer);
            m_GameOverIdle?.SetActive(false);
            SetContentsVisible(true);
        }
        else SetContentsVisible(false);
        m_Offline?.SetActive(main?.IsOffline ?? true);
    }

    private static void SetText(UIDisplayText? t, string key)
    {
        if (t == null) return;
        t.m_TextId = key;
        t.Refresh();
    }

    private void Step1()
    {
        var data = m_PopupData ?? new PopupResultData();
        var main = GameMain.Instance;
        var challenge = main?.IsChallengeMode() ?? false;
        Clock.TimeScale = 1f;
        m_StepTime = 0f;
        if (data.type == 2 && !challenge)
        {
            m_GameOverWait?.SetActive(false);
            m_GameOverIdle?.SetActive(true);
            main?.m_LobbyTop?.SetActive(false);
        }
        else SetContentsVisible(true);
        FillResult(data, main, challenge);
    }

    private void FillResult(PopupResultData data, GameMain? main, bool challenge)
    {
        if (main == null) return;
        var stage = main.SelectTrackId;
        if (challenge && data.type != 0)
        {
            var name = ScreenText.Named("challenge_", main.ChallengeId);
            foreach (var l in m_FailChallengeName) l.Text = name;
            var stageText = main.GetChallengeStageText(0, false);
            foreach (var l in m_FailChallengeStage) l.Text = stageText;
            var prices = TableManager.Const.ChallengeContinueGold;
            var price = prices.Length == 0 ? "" : StringUtil.ToStringCostType(prices[Math.Min(main.m_ChallengeContinueCount, prices.Length - 1)]);
            foreach (var l in m_ContinuePrice) l.Text = price;
            var cleared = main.m_ChallengeRecord.Count > 0;
            foreach (var g in m_ChallengeContinue) g.SetActive(cleared);
            foreach (var g in m_ChallengeFailStage2) g.SetActive(cleared);
            foreach (var g in m_ChallengeFailStage1) g.SetActive(!cleared);
        }
        else if (!challenge && data.type == 0)
        {
            var record = m_NewRecord ?? KeepRecord(main, data);
            m_NewRecord = null;
            m_BestRecord?.SetActive(record);
            if (record) PlaySound("Clear_Crowd");

            if (m_TopPercent != null)
            {
                m_TopPercent.SceneObject.SetActive(!data.continuegame);
                if (!data.continuegame)
                {
                    var version = TableManager.Instance.GetCourse(stage, 0, false)?.ver ?? 0;
                    var p = main.GetTopPercent(stage, data.time, version);
                    m_TopPercent.Text = StringUtil.ToStringValueIngameText("top_percent", TopPercentText(p));
                }
            }
            for (var i = 0; i < m_Star.Length; i++) m_Star[i]?.SetActive(i < data.star);
            AskForReview(stage, data.star);
            if (m_TextReward != null) m_TextReward.Text = data.reward.ToString(StringUtil.Culture);
        }
        var stageLabel = StringUtil.ToStringValueIngameText("stage_number", stage + 1);
        foreach (var l in m_Stage) l.Text = stageLabel;
        main.SetFreeze();
        Audio.SoundManager.Instance?.SetAudioMixerVolume("CarVolume", 0f);
        main.Gameplay?.SetSnapshotEnable(true);
    }

    /// <summary>A continued race keeps no record; otherwise whether this time is a new best.</summary>
    private static bool KeepRecord(GameMain main, PopupResultData data)
    {
        if (data.continuegame)
        {
            main.UpdateGameRecord(0f);
            return false;
        }
        return main.UpdateGameRecord(data.time);
    }

    /// <summary>Asked at most once per installation, after a strong clear far enough into the game.</summary>
    private static void AskForReview(int stage, int star)
    {
        var c = TableManager.Const;
        if (stage < c.ReviewStage - 1 || star < c.ReviewStar || LocalPrefs.GetInt("review", 0) != 0) return;
        LocalPrefs.SetInt("review", 1);
        var manager = SPManager.Instance;
        manager?.Open(ScreenNames.PopupConfirm, PopupConfirmData.YesNo(StringUtil.GetIngameText("question_review_pre"), () =>
            SPManager.Instance?.Open(ScreenNames.PopupConfirm, PopupConfirmData.YesNo(StringUtil.GetIngameText("question_review"),
                () => GameMain.Instance?.OpenStorePage()))));
    }

    private void Step2()
    {
        if (m_MissionLayout != null) m_MissionLayout.PaddingTop = MissionListTop(m_PopupData?.type ?? 0);
        m_MissionRows = StartRoutine(MissionRows());
        m_MissionPopups = StartRoutine(OpenMissionCompletePopup(1f));
    }

    private IEnumerator<object?> MissionRows()
    {
        for (var i = 0; i < MaxMissionRows && i < m_MissionResult.Count; i++)
        {
            var r = m_MissionResult[i];
            if (m_MissionTemplate == null || m_MissionRoot == null) yield break;
            var o = Objects.Instantiate(m_MissionTemplate, m_MissionRoot);
            o.Transform.LocalScale = System.Numerics.Vector3.One;
            var slot = o.GetComponent<UIMissionSlot>() ?? o.AddComponent<UIMissionSlot>();
            slot.Bind();
            var (id, type) = (r.id, r.type);
            slot.onClick += () => ClickGoMission(id, type);
            o.SetActive(true);
            slot.Load(r.id, r.state, r.type);
            yield return Wait.RealSeconds(0.2f);
            if (r.state == 1)
            {
                GameMain.Instance?.PlayHaptic(0);
                PlaySound("Clear_Firework");
            }
            yield return Wait.RealSeconds(0.3f);
        }
    }

    /// <summary>One mission-complete popup per car mission completed in this race, one after another.</summary>
    public IEnumerator<object?> OpenMissionCompletePopup(float delay)
    {
        yield return Wait.RealSeconds(delay);
        if (m_MissionCompleteIds == null)
        {
            var q = MissionCompleteQueue(m_MissionResult);
            if (q.Count == 0) yield break;
            m_MissionCompleteIds = q;
        }
        if (m_MissionCompleteIds.Count == 0)
        {
            m_MissionCompleteIds = null;
            yield break;
        }
        var id = m_MissionCompleteIds.Dequeue();
        var type = m_MissionResult.First(r => r.id == id).type;
        SPManager.Instance?.Open(ScreenNames.PopupMissionComplete, new PopupMissionCompleteData(id, type,
            () => ClickMissionCompleteApply(id, type),
            () => m_MissionPopups = StartRoutine(OpenMissionCompletePopup(0.1f))));
    }
}
