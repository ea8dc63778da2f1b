/*
 * Stops game time and mutes the cars while the popup is up, and shows either the challenge or the
 * stage with its record. OnActivate sets this up and OnDeactivate restores the volume and the
 * snapshot setting. Time is different: each click handler sets the scale back to 1 itself, so a
 * new way out must do the same.
 */
using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane.UI;

/// <summary>The pause over a running race: game time stops and the engines fall silent until the player resumes, retries or leaves.</summary>
public partial class PopupPause : SPController
{
    public SceneObject? m_NormalGroup, m_RecordGroup, m_NoRecordGroup, m_ChallengeGroup;
    public Label? m_StageLabel, m_RecordLabel, m_ChallengeName, m_ChallengeStage;

    public override void OnLayout()
    {
        m_NormalGroup = Part("Panel/Normal");
        m_StageLabel = Part<Label>("Panel/Normal/Stage");
        m_RecordGroup = Part("Panel/Normal/Record");
        m_RecordLabel = Part<Label>("Panel/Normal/Record/Time");
        m_NoRecordGroup = Part("Panel/Normal/NoRecord");
        m_ChallengeGroup = Part("Panel/Challenge");
        m_ChallengeName = Part<Label>("Panel/Challenge/Name");
        m_ChallengeStage = Part<Label>("Panel/Challenge/Stage");
        Wire("Panel/Resume", ClickClose);
        Wire("Panel/Retry", ClickRetry);
        Wire("Panel/Leave", ClickLeave);
    }

    public override void OnActivate()
    {
        // Back resumes the race, just as the Resume button does.
        SPManager.Instance?.AddBackButtonEvent(SceneName, ClickClose);
        Audio.SoundManager.Instance?.SetAudioMixerVolume("CarVolume", 0f);
        // Set before the check for a missing controller, so the pause holds in that case too.
        Clock.TimeScale = 0f;
        var main = GameMain.Instance;
        main?.Gameplay?.SetSnapshotEnable(true);
        if (main == null) return;
        var challenge = main.IsChallengeMode();
        m_NormalGroup?.SetActive(!challenge);
        m_ChallengeGroup?.SetActive(challenge);
        if (challenge)
        {
            if (m_ChallengeName != null) m_ChallengeName.Text = ScreenText.Named("challenge_", main.ChallengeId);
            if (m_ChallengeStage != null) m_ChallengeStage.Text = main.GetChallengeStageText(0, false);
            return;
        }
        var stage = main.SelectTrackId;
        // Track ids count from 0 and stages from 1, so track 4 is shown as stage 5.
        if (m_StageLabel != null) m_StageLabel.Text = StringUtil.ToStringValueIngameText("stage_number", stage + 1);
        var r = main.GetTrackRecord(stage);
        // A record of 0 means none has been set, so exactly one of the two groups is shown.
        m_RecordGroup?.SetActive(r != 0);
        m_NoRecordGroup?.SetActive(r == 0);
        if (r != 0 && m_RecordLabel != null) m_RecordLabel.Text = StringUtil.ToStringTimeMinSecMilliSec(r);
    }

    /// <summary>
    /// Undoes the mute and the snapshot setting from OnActivate, but leaves the time scale alone.
    /// </summary>
    public override void OnDeactivate()
    {
        Audio.SoundManager.Instance?.SetAudioMixerVolume("CarVolume", 1f);
        GameMain.Instance?.Gameplay?.SetSnapshotEnable(false);
    }

    public void ClickClose()
    {
        Clock.TimeScale = 1f;
        PlaySound("UI_Common_Cancel");
        SPManager.Instance?.Close(SceneName);
    }

    public void ClickRetry()
    {
        // Game time must run again before RetryGame starts, or the routine would begin with the
        // clock stopped.
        Clock.TimeScale = 1f;
        PlaySound("UI_Common_Confirm");
        SPManager.Instance?.Close(SceneName);
        var main = GameMain.Instance;
        // Runs on the controller, since this popup has already been told to close.
        main?.StartRoutine(main.RetryGame());
    }

    public void ClickLeave()
    {
        Clock.TimeScale = 1f;
        PlaySound("UI_Common_Confirm");
        var main = GameMain.Instance;
        // Unlike a retry, this starts while the popup is still open.
        main?.StartRoutine(main.LeaveGame(false, false, false, false));
    }
}
