using System.Text;
using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Protocol.Replay;
using Ghostlane.Protocol.Wire;
using CourseRow = Ghostlane.Protocol.Tables.GameData.Course;

namespace Ghostlane.Race;

/// <summary>Which run the ghost replays: the server's pick near the player's time, the player's own best, or the fastest.</summary>
public enum GhostChoice
{
    NearMyTime = 0,
    MyBest = 1,
    Fastest = 2,
}

/// <summary>The ghost car: its run fetched or drawn, built on the other lane, renewed; the live gap to it; the star times.</summary>
public partial class GameMain
{
    /// <summary>Start position of the ghost's lane, kept for rebuilding the ghost.</summary>
    public float m_GhostStartPosition;

    /// <summary>Signed seconds to the ghost at the player's distance: negative ahead, positive behind; none without a ghost run.</summary>
    public float? m_GhostGap;

    /// <summary>Real time of the last gap update.</summary>
    double m_GhostGapTime = double.NegativeInfinity;

    /// <summary>The gap is refreshed this often (real seconds).</summary>
    public const float GhostGapInterval = 0.05f;

    /// <summary>Preference key of the ghost choice.</summary>
    public const string GhostChoiceKey = "ghostchoice";

    /// <summary>The race was frozen because the window was left; it resumes on return unless a pause popup holds it.</summary>
    public bool m_AppPaused;

    float[] m_GhostProgress = [];
    float[] m_GhostProgressTime = [];

    public GhostChoice GetGhostChoice()
    {
        int v = LocalPrefs.GetInt(GhostChoiceKey, 0);
        return v is >= 0 and <= 2 ? (GhostChoice)v : GhostChoice.NearMyTime;
    }

    /// <summary>The options' ghost choice; the cached run is dropped so the next race fetches by the new rule.</summary>
    public void SetGhostChoice(GhostChoice choice, bool localsave)
    {
        if (localsave)
            LocalPrefs.SetInt(GhostChoiceKey, (int)choice);
        m_ReplayDataStage = -1;
    }

    /// <summary>Builds the ghost from the run in use on lane <paramref name="side"/>; none (and no minimap marker) without a usable run.</summary>
    public Car? CreateGhostCar(int stageid, int side, float startposition)
    {
        m_GhostStartPosition = startposition;
        var course = GetCourse(stageid);
        var samples = ReplayText.Decode(m_ReplayData);
        if (course == null || samples == null || samples.Count < 2)
        {
            SetGhostProgress(null);
            ShowGhostMarker(false);
            return null;
        }
        var position = (float[])samples.position.Clone();
        // A bad first sample far behind the second would drag the ghost across the course at the start.
        if (position[1] - position[0] > 5f)
            position[0] = position[1];
        var time = new float[samples.Count];
        for (int k = 0; k < time.Length; k++)
            time[k] = k * 0.1f;
        var rotation = samples.rotation;
        if (m_ReplaySourceSide != side && RaceTrack != null)
            (position, rotation) = MoveRunToLane(RaceTrack, position, rotation, m_ReplaySourceSide, side, startposition);
        var row = TableManager.Instance.GetCar(m_ReplayData!.carid) ?? TableManager.Instance.GetCar(6);
        int carid = row?.id ?? m_ReplayData.carid;
        ShowGhostMarker(true);
        var ghost = CreateCar(carid, false, course.speed + (row?.speed ?? 0), course.accel + (row?.accel ?? 0), course.grip + (row?.grip ?? 0),
            course.brake + (row?.brake ?? 0), row?.weight ?? 5, side, startposition, true, m_ReplayData.nickname ?? "", true);
        if (ghost == null)
            return null;
        ghost.SetGhostInfo(position, time, rotation);
        SetGhostProgress(ghost);
        return ghost;
    }

    /// <summary>The lane the run in use was driven on; a run from the other lane is replayed by its progress.</summary>
    public int m_ReplaySourceSide = GhostLane;

    /// <summary>
    /// Fetches the ghost's run by the chosen rule; the built-in set stands in when nothing arrives. Players always drive
    /// lane 1, so their runs are asked for on that lane and replayed on the ghost's.
    /// </summary>
    IEnumerator<object?> FetchReplay(int stageid, int side, CourseRow course)
    {
        m_ReplayData = null;
        int driven = 1 - side;
        m_ReplaySourceSide = driven;
        var choice = GetGhostChoice();
        if (choice == GhostChoice.MyBest)
            m_ReplayData = LoadOwnRun(stageid, course.ver);
        if (m_ReplayData == null && !IsOffline)
        {
            float best = GetTrackRecord(stageid);
            // The server answers with one of the three runs nearest the asked time; asking for a zero time gives the fastest.
            float playtime = choice == GhostChoice.Fastest ? 0.001f : best > 0f ? best : course.timeout;
            yield return OnLoadReplayData(stageid, driven, course.ver, playtime);
        }
        if (m_ReplayData == null)
        {
            m_ReplayData = GetReplayData(TrackToServer(stageid), side, course.ver);
            m_ReplaySourceSide = side;
        }
    }

    /// <summary>
    /// A run driven on one lane, replayed on the other: both lanes cover the same race distance, so each sample keeps its
    /// progress from the start; its yaw turns by the difference between the two lanes' headings there.
    /// </summary>
    public static (float[] Position, float[] Rotation) MoveRunToLane(Tracks.TrackBase track, float[] position, float[] rotation, int from, int to, float start)
    {
        var moved = new float[position.Length];
        var turned = (float[])rotation.Clone();
        var probe = new SceneObject("LaneHeading");
        try
        {
            float Heading(float d, int lane)
            {
                probe.Transform.Position = track.GetPosition(d, lane);
                probe.Transform.LookAt(track.GetPosition(d + 0.1f, lane), System.Numerics.Vector3.UnitY);
                return probe.Transform.EulerAngles.Y * MathF.PI / 180f;
            }
            for (int i = 0; i < position.Length; i++)
            {
                moved[i] = start + position[i] - position[0];
                if (i >= turned.Length)
                    continue;
                float turn = Heading(moved[i], to) - Heading(position[i], from);
                // The shorter way round: headings wrap at a full turn.
                turn = MathF.IEEERemainder(turn, MathF.Tau);
                turned[i] += turn;
            }
        }
        finally
        {
            Objects.Destroy(probe);
        }
        return (moved, turned);
    }

    static string OwnRunName(int stage, int version) => $"ownrun_{stage}_{version}";

    /// <summary>The player's best run of a course, kept on the ghost's lane so it can be raced against.</summary>
    void SaveOwnRun(int stage, int version, float[] position, float[] time, float[] rotation, int carid)
    {
        if (position.Length < 2)
            return;
        var replay = new ReplayData { playdata = ReplayCodec.EncodeRelayData(position, time, rotation), carid = carid, nickname = m_Nickname };
        LocalStorage.SaveData(Encoding.UTF8.GetBytes(WireJson.Write(replay)), OwnRunName(stage, version));
    }

    ReplayData? LoadOwnRun(int stage, int version)
    {
        var data = LocalStorage.LoadData(OwnRunName(stage, version));
        return data == null ? null : Json.Read<ReplayData>(Encoding.UTF8.GetString(data));
    }

    /// <summary>Progress (distance from its start) and time of each ghost sample, for the gap.</summary>
    void SetGhostProgress(Car? ghost)
    {
        if (ghost == null || ghost.m_GhostPosition.Length < 2)
        {
            m_GhostProgress = [];
            m_GhostProgressTime = [];
            m_GhostGap = null;
            return;
        }
        var p = ghost.m_GhostPosition;
        m_GhostProgress = new float[p.Length];
        for (int i = 0; i < p.Length; i++)
            m_GhostProgress[i] = p[i] - p[0];
        m_GhostProgressTime = (float[])ghost.m_GhostTime.Clone();
    }

    /// <summary>The ghost's time at a progress along its run, interpolated; past its end, extrapolated at its last pace.</summary>
    public static float GhostTimeAt(float[] progress, float[] time, float distance)
    {
        int n = Math.Min(progress.Length, time.Length);
        if (n == 0)
            return 0f;
        if (distance <= progress[0])
            return time[0];
        // Progress only grows, but a ghost may stand still between samples: take the first sample that reached it.
        int lo = 0, hi = n - 1;
        if (distance >= progress[hi])
        {
            float pace = hi > 0 && progress[hi] > progress[hi - 1] ? (time[hi] - time[hi - 1]) / (progress[hi] - progress[hi - 1]) : 0f;
            return time[hi] + (distance - progress[hi]) * pace;
        }
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (progress[mid] < distance)
                lo = mid;
            else
                hi = mid;
        }
        float span = progress[hi] - progress[lo];
        float f = span > 0f ? (distance - progress[lo]) / span : 0f;
        return time[lo] + (time[hi] - time[lo]) * f;
    }

    /// <summary>The gap text readable without colour: a sign, the seconds and an arrow (up ahead, down behind).</summary>
    public static string FormatGhostGap(float gap)
    {
        float a = MathF.Abs(gap);
        string s = a.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
        return gap < 0f ? "\u2212" + s + " \u25B2" : "+" + s + " \u25BC";
    }

    void UpdateGhostGap()
    {
        if (m_GhostProgress.Length < 2 || !Objects.Exists(m_Car) || !Objects.Exists(m_GhostCar)
            || m_State is not (GameState.Play or GameState.Retry or GameState.Result))
        {
            if (m_State is GameState.Lobby or GameState.Loading)
                m_GhostGap = null;
            return;
        }
        if (Clock.RealTime - m_GhostGapTime < GhostGapInterval)
            return;
        m_GhostGapTime = Clock.RealTime;
        var car = m_Car!;
        if (!car.IsDrive() && m_GhostGap != null)
            return;
        float progress = car.m_TotalDistance - car.m_Gap;
        m_GhostGap = car.m_PlayTimer - GhostTimeAt(m_GhostProgress, m_GhostProgressTime, progress);
        ShowGhostGap(m_GhostGap.Value);
    }

    /// <summary>
    /// The times that earn stars on a course: three stars under the first (the longest time whose share of players is
    /// still within the top <c>StarPercentage1</c> percent), two under the course limit; none when no time earns three.
    /// </summary>
    public (float ThreeStars, float TwoStars) GetStarTimes(int stage)
    {
        var course = GetCourse(stage);
        if (course == null)
            return (0f, 0f);
        float limit = course.timeout > 0 ? course.timeout : 600f;
        float lo = 0.001f, hi = limit;
        if (GetStar(stage, lo, course.ver) != 3)
            return (0f, limit);
        if (GetStar(stage, hi, course.ver) == 3)
            return (hi, limit);
        // The rating only gets worse with time: halve toward the last time that still rates three stars.
        for (int i = 0; i < 60 && hi - lo > 1e-5f; i++)
        {
            float mid = (lo + hi) / 2f;
            if (GetStar(stage, mid, course.ver) == 3)
                lo = mid;
            else
                hi = mid;
        }
        return (lo, limit);
    }

    /// <summary>Per frame after the state update: the gap to the ghost and the restart key.</summary>
    partial void UpdateFlow()
    {
        UpdateGhostGap();
        if (Input.RestartPressed)
            Restart();
    }

    /// <summary>The restart key: what the pause popup's retry does, from any moment of a race.</summary>
    public bool Restart()
    {
        if (m_State is not (GameState.Ready or GameState.Play or GameState.Result or GameState.Retry) || !Objects.Exists(m_Car) || m_Restarting)
            return false;
        Clock.TimeScale = 1f;
        m_AppPaused = false;
        Screens?.Close("PopupPause");
        m_Restarting = true;
        StartRoutine(RestartSteps());
        return true;
    }

    bool m_Restarting;

    IEnumerator<object?> RestartSteps()
    {
        try
        {
            yield return RetryGame();
        }
        finally
        {
            m_Restarting = false;
        }
    }

    /// <summary>Leaving the window during a race stops its clock; coming back resumes it unless a pause popup holds it.</summary>
    void PauseForBackground(bool paused)
    {
        if (paused)
        {
            if (m_State != GameState.Play || IsOpen("PopupResult"))
                return;
            m_AppPaused = true;
            Clock.TimeScale = 0f;
            if (!IsOpen("PopupPause") && !IsOpen("PopupTutorial"))
                Screens?.Open("PopupPause");
            return;
        }
        if (!m_AppPaused)
            return;
        m_AppPaused = false;
        if (!IsOpen("PopupPause") && m_State == GameState.Play)
            Clock.TimeScale = 1f;
    }

    /// <summary>Shows or hides the ghost's minimap marker.</summary>
    partial void ShowGhostMarker(bool visible);

    /// <summary>The race screen's gap to the ghost.</summary>
    partial void ShowGhostGap(float gap);
}
