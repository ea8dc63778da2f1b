using Ghostlane.Data;
using Ghostlane.Platform;

namespace Ghostlane.Race;

/// <summary>
/// The introduction: whether this start begins with it (decided once, at login, from the stored "tutorial_complete"),
/// opening it once the lobby shows, and its end, after which the daily reward may open.
/// </summary>
public partial class GameMain
{
    /// <summary>This start begins with the tutorial and it has not been opened yet.</summary>
    public bool m_TutorialStart;

    /// <summary>Login step: this start begins with the tutorial unless a finished one is stored.</summary>
    private bool DecideTutorialStart() => m_TutorialStart = LocalPrefs.GetInt("tutorial_complete", 0) != 1;

    /// <summary>Once the lobby shows: a start that begins with the tutorial opens it, any other start checks the daily reward.</summary>
    public void TutorialOrDailyReward()
    {
        // A start the command line sends straight into a race shows no lobby popups; the tutorial waits for one that does.
        if (m_State != GameState.Lobby || Objects.FindComponent<RaceLauncher>() != null)
            return;
        if (!m_TutorialStart)
        {
            CheckAttendance();
            return;
        }
        m_TutorialStart = false;
        LocalPrefs.SetInt("tutorial_complete", 1);
        if (IsNewcomer()) LogCompletedTutorialEvent("Tutorial_Start", false);
        Screens?.Open("PopupTutorial");
    }

    /// <summary>Called when the tutorial popup is confirmed: a newcomer's completion is logged, then the daily reward may open.</summary>
    public void TutorialComplete()
    {
        if (IsNewcomer()) LogCompletedTutorialEvent("Tutorial_Complete", false);
        CheckAttendance();
    }

    // The tutorial's analytics count only for a player with at most one course record.
    private bool IsNewcomer()
    {
        var records = 0;
        foreach (var r in m_TrackRecord)
            if (r > 0) records++;
        return records <= 1;
    }
}
