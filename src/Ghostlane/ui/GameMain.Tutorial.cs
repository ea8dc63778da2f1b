namespace Ghostlane.Race;

/// <summary>The end of the first-start introduction, and the daily reward it may lead to.</summary>
public partial class GameMain
{
    /// <summary>Called when the tutorial popup is confirmed: a newcomer's completion is logged, then the daily reward may open.</summary>
    public void TutorialComplete()
    {
        var records = 0;
        foreach (var r in m_TrackRecord)
            if (r > 0) records++;
        if (records <= 1) LogTutorialCompleted();
        CheckAttendance();
    }

    /// <summary>A quality level the player fixed in the options (0..4), or −1 to let the frame rate decide.</summary>
    public int m_FixedQuality = -1;

    /// <summary>A continue has been asked for from the result popup and its outcome has not arrived.</summary>
    public bool m_ContinueGamePending;

    partial void OpenDailyReward() => Screens?.Open("PopupDailyReward");

    /// <summary>The analytics event of a completed tutorial.</summary>
    partial void LogTutorialCompleted();
}
