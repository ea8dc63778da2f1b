using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane;

/// <summary>
/// Command-line aid: once the lobby is up it starts a race on the chosen course through the game's own launch, and
/// while no result popup exists it moves on to the next course a few seconds after each result.
/// </summary>
public class RaceLauncher : Behaviour
{
    /// <summary>Real seconds a result stays before the next course when nothing else takes the player on.</summary>
    public float m_ResultSeconds = 3f;

    /// <summary>The course scene to race first; none: the course the lobby offers.</summary>
    public string? m_Course;

    /// <summary>Go on to the next course after each result (off: stay on the result).</summary>
    public bool m_Continue = true;

    private bool m_Launched;
    private double m_ResultAt = -1;

    /// <summary>Races launched by this aid (the first and every next one).</summary>
    public int m_Races;

    public override void OnFrame()
    {
        var main = GameMain.Instance;
        if (main == null)
            return;
        if (!m_Launched)
        {
            if (main.m_State != GameState.Lobby || !(main.m_LobbyReady || !main.m_LoginAtStart))
                return;
            m_Launched = true;
            int stage = m_Course != null ? StageOf(m_Course) : main.GetLastTrack();
            if (stage < 0)
            {
                Log.Error($"no course row names the scene {m_Course}");
                Enabled = false;
                return;
            }
            main.SelectTrackId = stage;
            main.LaunchGame(stage, main.SelectCarId);
            m_Races++;
            return;
        }
        if (main.m_State != GameState.Result)
        {
            m_ResultAt = -1;
            return;
        }
        if (m_ResultAt < 0)
            m_ResultAt = Clock.RealTime;
        if (!m_Continue || Clock.RealTime - m_ResultAt < m_ResultSeconds)
            return;
        // With the result popup up, "next" is pressed once it has shown a clear's record (a lost race has none to show).
        var popup = (main.Screens as UI.SPManager)?.GetController("PopupResult") as UI.PopupResult;
        if (popup != null && main.m_GameResultType == 0 && popup.m_Step < 2)
            return;
        m_ResultAt = -1;
        if (popup != null)
            popup.ClickNext();
        else
            main.NextGame();
        m_Races++;
    }

    /// <summary>The stage index whose course row names this scene, or −1.</summary>
    public static int StageOf(string scene)
    {
        foreach (var (key, row) in TableManager.Instance.m_Course)
            if (row.scene == scene)
                return GameMain.TrackFromServer(key);
        return -1;
    }
}
