using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Tracks;
using CourseRow = Ghostlane.Protocol.Tables.GameData.Course;

namespace Ghostlane.Race;

/// <summary>The step routines between the lobby and a race: load, start, retry, continue, next, leave, and the fades.</summary>
public partial class GameMain : Tracks.IRaceCars
{
    /// <summary>Lane of the player's car; the ghost drives the other one.</summary>
    public const int PlayerLane = 1;
    public const int GhostLane = 0;

    public int m_RetryCount;
    public int m_FadeState;
    public float m_LoadingProgress;

    /// <summary>The black cover's opacity, 0 clear to 1 black.</summary>
    public float m_FadeAlpha;

    /// <summary>The black cover over everything; none in a bare game.</summary>
    public SceneObject? m_Black;
    public AlphaGroup? m_BlackAlpha;

    /// <summary>The loading gauge: its value shown (0..100) and whether it is on screen.</summary>
    public float m_LoadingValue;
    public bool m_LoadingVisible;
    bool m_LoadingRunning;

    /// <summary>The track of the loaded course scene.</summary>
    TrackBase? m_RaceTrack;

    /// <summary>The course's start line distance on each lane.</summary>
    readonly float[] m_LaneStart = new float[2];

    /// <summary>Raised when a race's countdown begins, with the course's title and laps.</summary>
    public event Action<string, int>? RaceReady;

    /// <summary>Title of the loaded course from its scene summary.</summary>
    public string m_CourseTitle = "";

    /// <summary>The loading gauge is running (shown or waiting to be shown).</summary>
    public bool IsLoading => m_LoadingRunning;

    /// <summary>The track of the loaded course, where there is one.</summary>
    public TrackBase? RaceTrack => m_RaceTrack != null && Objects.Exists(m_RaceTrack) ? m_RaceTrack : null;

    /// <summary>The lobby's "start" and the next course: a normal race on a course with a car.</summary>
    public void LaunchGame(int trackid, int carid)
    {
        if (IsChallengeMode())
            m_CurrentStage = -1;
        m_ChallengeId = -1;
        m_ChallengeRecord.Clear();
        m_ContinueGame = false;
        m_FeverReward = 0;
        StartRoutine(LoadingAndPlay(trackid, carid, false, -1));
    }

    /// <summary>Loads a course (when it is not the loaded one), its ghost and its cars, then counts down; or sets it up behind the lobby.</summary>
    public IEnumerator<object?> LoadingAndPlay(int stageid, int carid, bool lobby, int side)
    {
        // The player always drives lane 1, whatever the caller passed.
        side = PlayerLane;
        int ghostSide = 1 - side;
        if (!lobby)
        {
            StartRoutine(FadeOut(0.5f));
            while (m_LoadingRunning)
                yield return null;
            yield return null;
            m_SelectTrackId = stageid;
        }

        m_CurrentSide = side;
        var course = GetCourse(stageid);
        if (course == null)
        {
            Log.Error($"no course row for stage {stageid}");
            yield return FadeIn(false);
            yield break;
        }
        bool load = m_CurrentStage != stageid || RaceTrack == null;
        m_LimitTime = course.timeout;

        SceneLoad? scene = null;
        if (load)
        {
            m_LoadingProgress = 0;
            StartRoutine(LoadingProgress(0f, 0.5f));
            yield return null;
            scene = Scenes.LoadAsync(course.scene, holdActivation: true);
        }

        if (IsOffline && !string.IsNullOrEmpty(m_WebAddress))
            yield return Login();

        if (!lobby)
            yield return PrepareReplay(stageid, ghostSide, course);

        if (load)
        {
            m_CurrentStage = stageid;
            while (!scene!.IsDone && scene.Progress < 0.9f)
            {
                m_LoadingProgress = scene.Progress * 100f;
                yield return null;
            }
            m_LoadingProgress = 100f;
            if (!lobby)
                yield return FadeOut(1f);
            yield return Wait.Frames(2);
            SetFrameDrop(lobby);
            scene.AllowActivation = true;
            while (!scene.IsDone)
                yield return null;
            if (scene.Failed)
            {
                Log.Error($"course scene {course.scene} did not load");
                m_CurrentStage = -1;
                yield return FadeIn(false);
                yield break;
            }
            m_CurrentCar = -1;
            FindRaceTrack(scene.Scene);
        }
        else if (!lobby)
        {
            yield return FadeOut(1f);
            yield return Wait.Frames(2);
            SetFrameDrop(false);
        }

        var gp = Gameplay;
        if (lobby)
        {
            gp?.SetTrackCamera(stageid);
            EnterGame(stageid, side, -1, false, -1);
            LoadCar(stageid, side, -1, false, -1, false, "");
            m_CurrentCar = -1;
            SetGameState(GameState.Lobby);
            yield break;
        }

        ShowBestTime(GetTrackRecord(stageid));
        if (IsChallengeMode())
            SetStageLabels(GetChallengeStageText(0, false), GetChallengeStageText(1, false),
                ChallengeName(m_ChallengeId), GetChallengeStageText(0, false));
        else
        {
            int count = TableManager.Instance.m_Course.Count;
            SetStageLabels((stageid + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                (count >= stageid + 2 ? stageid + 2 : stageid + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "", "");
        }

        CloseAllScreens();
        Screens?.Open("SceneIngame");
        PlayCourseMusic(course.music);
        m_LobbyTop?.SetActive(false);
        if (m_GoldEffect != null)
            m_GoldEffect.Enabled = false;
        SetCarVolume(1f);
        gp?.SetTrackCamera(stageid);

        int replayCar = m_ReplayData?.carid ?? -1;
        if (load || IsChallengeMode())
            EnterGame(stageid, side, carid, false, replayCar);
        if (load || m_CurrentCar != carid || !Objects.Exists(m_Car))
        {
            LoadCar(stageid, side, carid, false, replayCar, false, m_Nickname);
            m_CurrentCar = carid;
        }
        else
        {
            // The same cars race again: both back on the line, the ghost with the run now in use.
            RenewGhost();
            ResetCarsToStart();
        }

        SetLobbyBlur(false);
        SetRaceCameraEnabled(true);
        yield return null;
        SetGameState(GameState.Ready);
        RaceReady?.Invoke(m_CourseTitle.Length > 0 ? m_CourseTitle : course.scene, GetMaxLap());
        yield return FadeIn(true);
    }

    /// <summary>The ghost's run for a race: the cached one for this course and lane, the server's, or a built-in one.</summary>
    IEnumerator<object?> PrepareReplay(int stageid, int ghostSide, CourseRow course)
    {
        if (IsChallengeMode())
        {
            // A challenge has no ghost.
            m_ReplayData = null;
            m_ReplayDataStage = -1;
            yield break;
        }
        if (m_ReplayData != null && m_ReplayDataStage == stageid && m_ReplayDataSide == ghostSide)
            yield break;
        m_ReplayData = null;
        yield return FetchReplay(stageid, ghostSide, course);
        m_ReplayDataStage = stageid;
        m_ReplayDataSide = ghostSide;
    }

    /// <summary>Prepares the course scene for a race: the race camera and the laps.</summary>
    public void EnterGame(int track, int side, int carid, bool tutorial, int replaycarid)
        => Gameplay?.LoadPlay(track, false, side, m_Nickname, tutorial, replaycarid, carid);

    /// <summary>A car from the car template: the ghost (no fever display) or the player's car.</summary>
    public Car? CreateCar(int carid, bool ai, int maxspeed, int accel, int grip, int brake, int weight, int trackindex, float startposition,
        bool ghost, string nickname, bool createhud)
    {
        var template = Scenes.Template("car");
        if (template == null)
        {
            Log.Error("no car template");
            return null;
        }
        var o = Objects.Instantiate(template);
        o.Name = ghost ? "GhostCar" : "PlayerCar";
        var car = o.GetComponent<Car>();
        if (car == null)
        {
            Objects.Destroy(o);
            return null;
        }
        DressCar(car, carid, ghost);
        car.m_Track = RaceTrack;
        car.m_Race = this;
        var hud = createhud ? CreateHud(nickname, ghost) : null;
        IFeverDisplay? fever = null;
        if (!ghost)
        {
            car.m_RaceHud = Objects.FindComponent<IRaceHud>();
            CreateFeverDisplay(ref fever);
        }
        car.Init(0, carid, ai, trackindex, ghost, hud, startposition, fever, maxspeed, accel, grip, brake, weight, GetMaxLap(), m_LimitTime, m_TestScene);
        if (ghost)
            m_GhostCar = car;
        else
            m_Car = car;
        return car;
    }

    /// <summary>A car's name tag; none without a tag to make.</summary>
    public SceneObject? CreateHud(string nickname, bool ghost)
    {
        SceneObject? tag = null;
        MakeNameTag(nickname, ghost, ref tag);
        return tag;
    }

    /// <summary>Destroys both race cars with their name tags.</summary>
    public void DestroyCar()
    {
        foreach (var car in new[] { m_Car, m_GhostCar })
        {
            if (!Objects.Exists(car))
                continue;
            if (Objects.Exists(car!.m_Hud))
                Objects.Destroy(car.m_Hud!);
            Objects.Destroy(car.SceneObject);
        }
        m_Car = null;
        m_GhostCar = null;
    }

    /// <summary>Both cars of the course through its scene controller; a scene without one gets them the same way from here.</summary>
    public void LoadCar(int trackid, int side, int carid, bool tutorial, int replaycarid, bool ai, string nickname)
    {
        var gp = Gameplay;
        if (gp != null)
        {
            gp.LoadCar(trackid, side, carid, tutorial, replaycarid, ai, nickname);
            return;
        }
        DestroyCar();
        var course = GetCourse(trackid);
        var track = RaceTrack;
        if (course == null || track == null)
            return;
        if (carid == -1)
            carid = course.car.Length > 0 ? Tracks.Gameplay.PickCar(course.car, replaycarid, n => Rng.Range(0, n)) : 6;
        var row = TableManager.Instance.GetCar(carid) ?? TableManager.Instance.GetCar(6);
        if (row == null)
            return;
        int lane = side == 0 ? 0 : 1;
        var player = CreateCar(row.id, ai, course.speed + row.speed, course.accel + row.accel, course.grip + row.grip, course.brake + row.brake,
            row.weight, lane, m_LaneStart[lane], false, nickname, !tutorial);
        if (player == null)
            return;
        SetCameraTarget(player);
        if (tutorial)
            return;
        int ghostLane = 1 - lane;
        CreateGhostCar(trackid, ghostLane, m_LaneStart[ghostLane]);
        Gameplay?.ResetCameraTransform();
    }

    /// <summary>The race again from the line; after four retries or two crashes the ghost is renewed (never in a challenge).</summary>
    public IEnumerator<object?> RetryGame()
    {
        m_ContinueGame = false;
        m_FeverReward = 0;
        m_RetryCount += 1;
        Clock.TimeScale = 1f;
        if (!IsChallengeMode() && (m_RetryCount > 3 || m_CrashCount >= 2))
        {
            m_CrashCount = 0;
            m_LoadingProgress = 90f;
            StartRoutine(LoadingProgress(0f, 1f));
            m_ReplayData = null;
            m_ReplayDataSide = Objects.Exists(m_Car) ? 1 - m_Car!.m_TrackIndex : GhostLane;
            int stage = m_ReplayDataStage >= 0 ? m_ReplayDataStage : m_SelectTrackId;
            var course = GetCourse(stage);
            if (course != null)
                yield return FetchReplay(m_SelectTrackId, m_ReplayDataSide, course);
            m_LoadingProgress = 100f;
            m_ReplayDataStage = m_SelectTrackId;
            RenewGhost();
            m_RetryCount = 0;
            m_GhostRenewals++;
        }
        SetCarVolume(1f);
        if (m_CurrentCar != m_SelectCarId)
        {
            LoadCar(m_SelectTrackId, m_CurrentSide, m_SelectCarId, false, m_ReplayData?.carid ?? -1, false, m_Nickname);
            m_CurrentCar = m_SelectCarId;
        }
        yield return FadeOut(1f);
        Screens?.Open("SceneIngame");
        SetGameState(GameState.Retry);
        ResetCarsToStart();
        yield return FadeIn(true);
    }

    /// <summary>Ghost renewals so far (retries and crashes), for the race screen and tests.</summary>
    public int m_GhostRenewals;

    /// <summary>Both cars back on the line, the look-ahead points with the player's.</summary>
    void ResetCarsToStart()
    {
        if (Objects.Exists(m_Car))
        {
            m_Car!.RetryPlay(0f, false);
            var targets = Gameplay?.GhostTargets;
            if (targets != null)
                m_Car.UpdateGhostPosition(targets);
        }
        if (Objects.Exists(m_GhostCar))
            m_GhostCar!.RetryPlay(0f, false);
        Gameplay?.ResetCameraTransform();
        if (Gameplay == null && Objects.Exists(m_Car))
            SetCameraTarget(m_Car!);
    }

    /// <summary>The old ghost goes and a new one is built from the run now in use.</summary>
    void RenewGhost()
    {
        if (Objects.Exists(m_GhostCar))
        {
            if (Objects.Exists(m_GhostCar!.m_Hud))
                Objects.Destroy(m_GhostCar.m_Hud!);
            Objects.Destroy(m_GhostCar.SceneObject);
        }
        m_GhostCar = null;
        CreateGhostCar(m_SelectTrackId, m_ReplayDataSide, m_GhostStartPosition);
    }

    /// <summary>A game over continued: the car back on the rail where it left it, the clock at that moment.</summary>
    public IEnumerator<object?> ContinueGame()
    {
        LogContinue(m_SelectTrackId);
        ResetGoldBias();
        if ((int)m_BlendGold != (m_MissionData?.Gold ?? 0) && SetGoldEffect(false))
            yield return Wait.RealSeconds(1f);
        Clock.TimeScale = 1f;
        m_ContinueGame = true;
        SetCarVolume(1f);
        Screens?.Open("SceneIngame");
        SetGameState(GameState.Retry);
        if (!Objects.Exists(m_Car))
            yield break;
        float t = MathF.Max(0f, m_Car!.EventTimer);
        m_Car.ContinuePlay(t);
        var targets = Gameplay?.GhostTargets;
        if (targets != null)
            m_Car.UpdateGhostPosition(targets);
        if (Objects.Exists(m_GhostCar))
            m_GhostCar!.ContinuePlay(t);
        Gameplay?.ResetCameraTransform();
    }

    /// <summary>The next course (or challenge stage); after the last one, back to the lobby or the challenge list.</summary>
    public void NextGame()
    {
        Clock.TimeScale = 1f;
        int next;
        if (!IsChallengeMode())
            next = Math.Clamp(m_SelectTrackId + 1, 0, Math.Max(0, TableManager.Instance.m_Course.Count - 1));
        else
        {
            var stages = TableManager.Instance.GetChallenge(m_ChallengeId)?.stage ?? [];
            next = m_ChallengeRecord.Count < stages.Length ? stages[m_ChallengeRecord.Count] : m_SelectTrackId;
        }
        if (next == m_SelectTrackId)
        {
            StartRoutine(LeaveGame(false, false, IsChallengeMode(), false));
            return;
        }
        m_SelectTrackId = next;
        if (!IsChallengeMode())
            LaunchGame(next, m_SelectCarId);
        else
        {
            m_ChallengeContinueCount = 0;
            StartRoutine(LoadingAndPlay(next, m_SelectCarId, false, 0));
        }
    }

    /// <summary>Back to the lobby, the garage or the challenge list.</summary>
    public IEnumerator<object?> LeaveGame(bool fromoption, bool fromtutorial, bool gochallenge, bool gocarlist)
    {
        Clock.TimeScale = 1f;
        ResetGoldBias();
        if (SetGoldEffect(false))
        {
            yield return FadeOut(0.01f);
            yield return Wait.RealSeconds(1f);
        }
        yield return FadeOut(1f);
        CloseAllScreens();
        if (gochallenge)
            Screens?.Open("SceneChallenge");
        else if (gocarlist)
            OpenGarage();
        else
            Screens?.Open("SceneLobby");
        SetGameState(GameState.Lobby);
        PlayLobbyMusic();
        ResetLobbyCamera();
        m_SelectTrackId = GetLastTrack();
        m_LobbyTop?.SetActive(true);
        SetLobbyBlur(true);
        yield return null;
        SetRaceCameraEnabled(false);
        yield return FadeIn(true);
    }

    /// <summary>A mission slot of the result: a car mission leaves to the garage with the car, a challenge mission to the challenge list.</summary>
    public IEnumerator<object?> GoMission(int id, int type)
    {
        if (type == 1)
        {
            m_GarageSelectCarId = id;
            yield return LeaveGame(false, false, false, true);
        }
        else if (type == 0)
            yield return LeaveGame(false, false, true, false);
        else
            yield return LeaveGame(false, false, false, false);
    }

    /// <summary>The car the garage opens with.</summary>
    public int m_GarageSelectCarId = -1;

    /// <summary>Both cars back at the start behind the lobby, the race camera reset.</summary>
    public void ResetLobbyCamera()
    {
        ResetCarsToStart();
    }

    /// <summary>Fades the black cover up to <paramref name="destalpha"/> in real time; a fade started meanwhile ends it.</summary>
    public IEnumerator<object?> FadeOut(float destalpha)
    {
        m_Black?.SetActive(true);
        m_FadeState = 1;
        while (m_FadeAlpha < destalpha && m_FadeState == 1)
        {
            float dt = Clock.UnscaledDeltaTime;
            m_FadeAlpha = MathF.Min(destalpha, m_FadeAlpha + (dt > 0.1f ? 0.2f : 2f * dt));
            ApplyFade();
            if (m_FadeAlpha >= destalpha)
                break;
            yield return null;
        }
    }

    /// <summary>Fades the black cover away in real time, from full black with <paramref name="resetalpha"/>.</summary>
    public IEnumerator<object?> FadeIn(bool resetalpha)
    {
        m_Black?.SetActive(true);
        if (resetalpha)
            m_FadeAlpha = 1f;
        m_FadeState = 2;
        ApplyFade();
        while (m_FadeAlpha > 0f && m_FadeState == 2)
        {
            yield return null;
            if (m_FadeState != 2)
                break;
            m_FadeAlpha = MathF.Max(0f, m_FadeAlpha - 2f * Clock.UnscaledDeltaTime);
            ApplyFade();
        }
        m_Black?.SetActive(false);
        if (m_FadeState == 2)
            m_FadeState = 0;
    }

    void ApplyFade()
    {
        if (m_BlackAlpha != null)
            m_BlackAlpha.Alpha = m_FadeAlpha;
    }

    /// <summary>
    /// The loading gauge: its value rises 100 a second toward the target (100/12 past it), capped below the target while
    /// that is under 100; it appears after <paramref name="displaytime"/> s of real time, never when the load ends sooner.
    /// </summary>
    public IEnumerator<object?> LoadingProgress(float posy, float displaytime)
    {
        m_LoadingRunning = true;
        m_LoadingValue = 0f;
        float internalValue = 0f;
        double start = Clock.RealTime;
        bool shown = false;
        PlaceLoadingGauge(posy);
        while (m_LoadingProgress < 100f || internalValue < 100f)
        {
            if (!shown && Clock.RealTime - start >= displaytime)
            {
                shown = true;
                m_LoadingVisible = true;
            }
            if (!shown && m_LoadingProgress >= 100f)
                break;
            float dt = Clock.UnscaledDeltaTime;
            internalValue += (internalValue < m_LoadingProgress ? 100f : 100f / 12f) * dt;
            m_LoadingValue = m_LoadingProgress < 100f ? MathF.Min(internalValue, MathF.Min(m_LoadingProgress + 20f, 99f)) : MathF.Min(internalValue, 100f);
            ShowLoadingGauge(m_LoadingVisible, (int)m_LoadingValue);
            yield return null;
        }
        m_LoadingValue = 100f;
        m_LoadingVisible = false;
        ShowLoadingGauge(false, 100);
        m_LoadingRunning = false;
    }

    /// <summary>Finds the loaded course's track and its start line on both lanes.</summary>
    void FindRaceTrack(Scene? scene)
    {
        // In the scene just loaded: the one it replaced may not be gone until the end of the frame.
        m_RaceTrack = scene?.Roots.Select(r => r.GetComponentsInChildren<TrackBase>().FirstOrDefault()).FirstOrDefault(t => t != null)
            ?? Objects.Find("Track")?.GetComponent<TrackBase>();
        if (m_RaceTrack == null)
        {
            Log.Error("the course scene has no track");
            return;
        }
        var marker = scene?.Roots.FirstOrDefault(r => r.Name == "StartPosition") ?? Objects.Find("StartPosition");
        for (int lane = 0; lane < 2; lane++)
            m_LaneStart[lane] = marker != null ? m_RaceTrack.GetPosition(marker.Transform.Position, lane) : m_RaceTrack.m_StartPosition;
        DressCourse(scene, m_RaceTrack);
    }

    /// <summary>Start line distance of a lane on the loaded course.</summary>
    public float GetStartPosition(int side) => Gameplay is { } gp ? gp.GetStartPosition(side) : m_LaneStart[side == 0 ? 0 : 1];

    partial void AfterStatistics(ref IEnumerator<object?>? steps) => steps = LobbyBackdrop();

    /// <summary>Set up the last course behind the lobby after the login (off keeps the lobby still, for input tests).</summary>
    public bool m_ShowLobbyBackdrop = true;

    /// <summary>The last course behind the lobby with its cars at the start.</summary>
    IEnumerator<object?> LobbyBackdrop()
    {
        if (!m_ShowLobbyBackdrop)
        {
            m_LobbyReady = true;
            yield break;
        }
        int stage = GetLastTrack();
        m_SelectTrackId = stage;
        yield return LoadingAndPlay(stage, -1, true, PlayerLane);
        ResetLobbyCamera();
        if (m_LobbyBackground is not { ActiveSelf: true })
            SetLobbyBlur(true);
        m_LoadingProgress = 100f;
        m_LobbyReady = true;
    }

    /// <summary>The start-up has set up the lobby with its backdrop; a race may be launched.</summary>
    public bool m_LobbyReady;

    void Tracks.IRaceCars.CreateGhostCar(int stageid, int side, float startposition) => CreateGhostCar(stageid, side, startposition);

    /// <summary>Gives a car its body model and effects.</summary>
    partial void DressCar(Car car, int carid, bool ghost);

    /// <summary>Dresses a freshly loaded course (scenery, sky) where its scene controller does not.</summary>
    partial void DressCourse(Scene? scene, TrackBase track);

    /// <summary>Points the race camera at the player's car.</summary>
    partial void SetCameraTarget(Car car);

    /// <summary>Switches the race camera on (race) or off (lobby).</summary>
    partial void SetRaceCameraEnabled(bool enabled);

    /// <summary>The lobby's blur camera.</summary>
    partial void SetLobbyBlur(bool enabled);

    /// <summary>The fever display of the player's car.</summary>
    partial void CreateFeverDisplay(ref IFeverDisplay? fever);

    /// <summary>A name tag for a car.</summary>
    partial void MakeNameTag(string nickname, bool ghost, ref SceneObject? tag);

    /// <summary>Stage numbers and name lines of the race screen.</summary>
    partial void SetStageLabels(string label0, string label1, string name0, string name1);

    /// <summary>The course's background music.</summary>
    partial void PlayCourseMusic(int music);

    /// <summary>The audio mixer's "CarVolume".</summary>
    partial void SetCarVolume(float volume);

    /// <summary>Opens "SceneCar" with the garage's selected car.</summary>
    partial void OpenGarage();

    /// <summary>The continue analytics event.</summary>
    partial void LogContinue(int stage);

    /// <summary>Places the loading gauge.</summary>
    partial void PlaceLoadingGauge(float posy);

    /// <summary>Shows or hides the loading gauge with its value.</summary>
    partial void ShowLoadingGauge(bool visible, int value);
}
