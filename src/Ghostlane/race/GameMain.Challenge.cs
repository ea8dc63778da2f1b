using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Protocol.Wire;

namespace Ghostlane.Race;

/// <summary>Challenge mode: a chain of stages driven with one car, its stage times, its clears and its continues.</summary>
public partial class GameMain
{
    public IReadOnlyList<float> ChallengeRecord => m_ChallengeRecord.ToArray();

    public int ChallengeContinueCount => m_ChallengeContinueCount;

    /// <summary>Starts a chain from its first stage with the selected car; the scene is always loaded afresh.</summary>
    public void StartChallenge(int id)
    {
        var challenge = TableManager.Instance.GetChallenge(id);
        if (challenge == null || challenge.stage.Length == 0)
        {
            Log.Warn($"challenge {id} has no stages");
            return;
        }
        m_ChallengeRecord.Clear();
        m_ChallengeId = id;
        m_CurrentStage = -1;
        m_SelectTrackId = challenge.stage[0];
        m_ChallengeContinueCount = 0;
        m_ContinueGame = false;
        m_FeverReward = 0;
        StartRoutine(LoadingAndPlay(m_SelectTrackId, m_SelectCarId, false, 0));
    }

    public void LaunchChallenge(int stageid, int carid)
    {
        m_ChallengeContinueCount = 0;
        StartRoutine(LoadingAndPlay(stageid, carid, false, 0));
    }

    /// <summary>Back to normal mode; the next race reloads its scene.</summary>
    public void ResetChallenge()
    {
        m_ChallengeId = -1;
        m_CurrentStage = -1;
    }

    public void UpdateChallengeRecord(float time) => m_ChallengeRecord.Add(time);

    /// <summary>A cleared chain: best total kept, clear counted, the expected rank cleared and the record reported.</summary>
    public void UpdateChallengeClear(int timerecord)
    {
        int i = m_ChallengeClear.FindIndex(c => c.track == m_ChallengeId);
        if (i >= 0)
        {
            var c = m_ChallengeClear[i];
            c.timerecord = Math.Min(c.timerecord, timerecord);
            c.clearcount += 1;
        }
        else
            m_ChallengeClear.Add(new ChallengeClear { track = m_ChallengeId, clearcount = 1, timerecord = timerecord });
        ShowExpectedRankText("");
        int Stage(int k) => k < m_ChallengeRecord.Count ? (int)(m_ChallengeRecord[k] * 1000f) : 0;
        // Sent offline too, as owner 0: the server keeps nothing then, but the chain's report is never held back.
        StartRoutine(OnUpdateChallengeRecord(m_ChallengeId, Stage(0), Stage(1), Stage(2), m_SelectCarId));
    }

    public int GetChallengeClearCount(int id) => m_ChallengeClear.FirstOrDefault(c => c.track == id)?.clearcount ?? 0;

    public int GetChallengeTimeRecord(int id) => m_ChallengeClear.FirstOrDefault(c => c.track == id)?.timerecord ?? 0;

    /// <summary>Stage label of the chain: type 0 the stage driven (or just cleared in the clear popup), type 1 the next one.</summary>
    public string GetChallengeStageText(int type, bool clearpopup)
    {
        int l = TableManager.Instance.GetChallenge(m_ChallengeId)?.stage.Length ?? 0;
        int n = m_ChallengeRecord.Count + (clearpopup ? 0 : 1);
        if (type == 1)
        {
            if (n == l)
                return "";
            n = Math.Min(n + 1, l);
        }
        if (n == l)
            return StringUtil.GetIngameText("challenge_stagenumber_final");
        return Format(StringUtil.GetIngameText("challenge_stagenumber"), n, l);
    }

    static string Format(string pattern, params object[] args)
    {
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, args); }
        catch (FormatException) { return pattern; }
    }

    /// <summary>
    /// A paid re-run of a lost challenge stage: gold at the price of the continue being bought, or a rewarded video;
    /// an accepted reply restarts the stage (the earlier stage times stay).
    /// </summary>
    public IEnumerator<object?> ContinueChallenge(int type) => ContinueFlow(true, m_ChallengeId, type);

    /// <summary>The same for a lost normal stage; an accepted reply resumes the race where the car left the rail.</summary>
    public IEnumerator<object?> ContinueGame(int type) => ContinueFlow(false, m_SelectTrackId, type);

    IEnumerator<object?> ContinueFlow(bool challenge, int track, int type)
    {
        if (type == 0)
        {
            bool allowed = false;
            CheckRewardVideoAllowance(ref allowed);
            if (!allowed)
            {
                Confirm("rewardedlimit_reached");
                CancelPendingContinue(challenge);
                yield break;
            }
            yield return FadeOut(1f);
            bool watched = false;
            IEnumerator<object?>? video = null;
            ShowRewardedVideo(ref video, w => watched = w);
            if (video != null)
                yield return video;
            yield return FadeIn(true);
            if (!watched)
            {
                Confirm("rewardedvideo_fail");
                CancelPendingContinue(challenge);
                yield break;
            }
        }
        bool sent = true;
        yield return SendContinue(challenge, track, type, s => sent = s);
        if (!sent)
        {
            Confirm("notenoughgold");
            CancelPendingContinue(challenge);
        }
    }

    partial void ApplyChallengeContinue() => StartRoutine(RetryGame());

    partial void ApplyGameContinue(int result)
    {
        if (result == 1)
            StartRoutine(ContinueGame());
        else
            CancelPendingContinue(false);
    }

    /// <summary>An OK message box with a text key ("PopupConfirm").</summary>
    partial void Confirm(string textKey);

    /// <summary>Tells the result popup that its pending stage continue will not come.</summary>
    partial void CancelPendingContinue(bool challenge);

    /// <summary>Plays a rewarded video; <paramref name="watched"/> learns whether it ran to its end.</summary>
    partial void ShowRewardedVideo(ref IEnumerator<object?>? steps, Action<bool> watched);

    /// <summary>The lobby's expected-rank text.</summary>
    partial void ShowExpectedRankText(string text);
}
