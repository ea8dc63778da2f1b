using Ghostlane.Services;
using static Ghostlane.Services.Analytics;

namespace Ghostlane.Race;

/// <summary>Analytics events of the controller: clears, continues, the tutorial, first records, the title's login.</summary>
public partial class GameMain
{
    /// <summary>A clear: the stage index, or "challengeid_stage" in a challenge; the gold is not sent.</summary>
    public void LogLevelCompleteEvent(string level, float time, int gold, bool challenge)
        => Social(LevelAchieved, P(LevelParameter, level), P("clear_time", time), P("challenge", challenge));

    public void LogLevelContinueGameEvent(string level, bool challenge)
        => Social("ContinueGame", P(LevelParameter, level), P("challenge", challenge));

    public void LogCompletedTutorialEvent(string contentId, bool leave)
        => Social(leave ? "TutorialsEscaped" : TutorialCompleted, P(ContentIdParameter, contentId), P(SuccessParameter, 1));

    // Kept for callers; these events are not reported.
    public void LogEvent(string category, string contentId, bool complete) { }
    public void LogLevelStartEvent(string level, bool challenge) { }
    public void LogLevelFailEvent(string level, int param, bool challenge) { }

    /// <summary>A stage got its first record.</summary>
    public void LogFirstClearEvent(int stage, int version, float time)
        => Service(LevelUp, P(LevelParameter, stage), P("Version", version), P("FirstClearTime", time));

    /// <summary>The title has started loading the game scene.</summary>
    public void LogLoginEvent() => Service(Analytics.Login);

    /// <summary>The start-up sequence tells the social platform that the app was activated.</summary>
    public void LogAppActivated() => Social(AppActivated);
}
