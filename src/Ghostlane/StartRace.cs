using System.Numerics;
using Ghostlane.Audio;
using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Race;
using Ghostlane.Tracks;

namespace Ghostlane;

/// <summary>
/// The start scene's own race: once the controller reaches the lobby it loads a course, dresses it, puts the player's
/// car in lane 1 and a ghost from the built-in replays in lane 0, counts down, shows the result for a few seconds and
/// goes on to the next course. It stands in for the race flow (loading, result popup, retry) until that takes over.
/// </summary>
public class StartRace : Behaviour, ICarRace
{
    /// <summary>Seconds the result stays on screen before the next course loads.</summary>
    public const float ResultSeconds = 3f;

    /// <summary>Lane of the player's car and of the ghost.</summary>
    public const int PlayerLane = 1;
    public const int GhostLane = 0;

    public string m_Course = "course_01";
    public Camera? m_Camera;
    public ChaseCamera? m_Chase;
    public RaceHud? m_Hud;

    private SceneLoad? m_Load;
    private TrackBase? m_Track;
    private CoursePalette m_Palette = CoursePalette.For("park");
    private string m_Title = "";
    private bool m_SceneReady;
    private float m_ResultTimer = -1f;
    private readonly Transform[] m_Targets = new Transform[2];

    /// <summary>The first result of the running race, for tools and tests: type and time.</summary>
    public (int Type, float Time)? m_Result;

    /// <summary>Races finished since the start (results shown).</summary>
    public int m_RacesRun;

    /// <summary>Raised when a race ends, with the course, the result type and the time.</summary>
    public event Action<string, int, float>? RaceEnded;

    public string Course => m_Course;

    public bool IsSceneLoaded => m_SceneReady;

    public bool IsPlaying => GameMain.Instance is { m_State: GameState.Play } && m_Result == null;

    public bool CarLightsOn => Gameplay.Instance != null ? EnvironmentControl.m_GlobalCarLight : m_Palette.Night;

    public float FeverTime => Const(c => c.FeverTime, 3f);

    public int FeverReward => (int)Const(c => c.FeverReward, 0);

    public int GlobalLod => 0;

    public Camera? MainCamera => m_Camera;

    public Transform[] GhostTargets => m_Targets[0] != null ? m_Targets : [];

    public override void OnCreate()
    {
        for (int i = 0; i < m_Targets.Length; i++)
        {
            var o = new SceneObject("CameraTarget" + i);
            o.Transform.SetParent(Transform, false);
            m_Targets[i] = o.Transform;
        }
        if (m_Chase != null) m_Chase.m_Target = ChaseTarget;
    }

    public override void OnFrame()
    {
        var main = GameMain.Instance;
        if (main == null) return;
        if (m_Load == null)
        {
            if (main.m_State != GameState.Lobby && main.m_State != GameState.Result) return;
            BeginLoad(m_Course);
            return;
        }
        if (!m_SceneReady)
        {
            if (!m_Load.IsDone) return;
            if (m_Load.Failed)
            {
                Log.Error("the start race could not load " + m_Load.Name);
                Enabled = false;
                return;
            }
            SetUpRace(main);
            return;
        }
        if (m_Result != null)
        {
            // The finished car rolls to a stop instead of racing on at the last lever.
            if (Objects.Exists(main.m_Car) && main.m_Car!.IsDrive()) main.m_Car.UpdateLeverPosition(0f);
            m_ResultTimer += Clock.DeltaTime;
            if (m_ResultTimer >= ResultSeconds)
            {
                m_Course = NextCourse(m_Course);
                BeginLoad(m_Course);
            }
        }
    }

    private void BeginLoad(string course)
    {
        m_SceneReady = false;
        m_Result = null;
        m_ResultTimer = -1f;
        m_FeverGold = 0;
        m_Track = null;
        // The previous course's scene goes when this one activates, and the cars and dressing with it.
        m_Load = Scenes.LoadAsync(course, holdActivation: false);
    }

    private void SetUpRace(GameMain main)
    {
        m_Track = Objects.Find("Track")?.GetComponent<TrackBase>();
        if (m_Track == null || m_Track.TrackDistance(0) <= 0f)
        {
            Log.Error($"course {m_Course} has no usable track");
            Enabled = false;
            return;
        }
        var summary = m_Load!.Scene?.Summary;
        m_Palette = CoursePalette.For(summary?["setting"]?.GetValue<string>());
        m_Title = summary?["title"]?.GetValue<string>() ?? m_Course;
        int stage = StageOf(m_Course);
        var row = stage >= 0 ? TableManager.Instance.GetCourse(stage, 0, false) : null;
        int laps = row?.lap > 0 ? row.lap : 3;
        // The course scene draws itself and films the race from its own trackside camera.
        var gameplay = Gameplay.Instance;
        if (gameplay != null)
        {
            gameplay.TrackCamera(row?.camera ?? 0);
            gameplay.SetScene(row?.camera ?? 0, laps);
        }
        else
        {
            // A seed from the name itself (string hashes change from run to run), so a course always looks the same.
            CourseDressing.Build(m_Track, m_Palette, m_Course.Aggregate(17, (h, c) => h * 31 + c) & 0xffff);
        }
        if ((gameplay?.m_MainCamera ?? m_Camera) is { } raceCamera) PostEffects.Attach(raceCamera, m_Course, gameplay);
        if (m_Camera != null)
        {
            m_Camera.Enabled = gameplay?.m_MainCamera == null;
            m_Camera.BackgroundColor = m_Palette.Sky;
            m_Camera.NearClip = 0.5f;
            m_Camera.FarClip = 1500f;
        }

        float limit = row?.timeout > 0 ? row.timeout : 60f;
        int carId = main.m_SelectCarId;
        var car = TableManager.Instance.GetCar(carId) ?? TableManager.Instance.GetCar(6);

        var player = MakeCar(carId, PlayerLane, StartOf(PlayerLane), ghost: false, laps, limit, row, car);
        main.m_Car = player;
        main.m_LimitTime = limit;
        main.m_CurrentStage = stage;
        main.m_CurrentCar = carId;
        main.m_CurrentSide = PlayerLane;
        main.m_GhostCar = MakeGhost(main, stage, row, laps);

        if (gameplay != null && player != null)
        {
            gameplay.SetTrackCameraTarget(player.Transform);
            gameplay.CameraEnable(true);
        }

        m_SceneReady = true;
        m_Hud?.ShowCourse(m_Title, laps);
        m_Chase?.Snap();
        main.SetGameState(GameState.Ready);
    }

    private Car? MakeGhost(GameMain main, int stage, Protocol.Tables.GameData.Course? row, int laps)
    {
        if (stage < 0) return null;
        var replay = main.GetReplayData(GameMain.TrackToServer(stage), GhostLane, row?.ver ?? 0);
        var samples = ReplayText.Decode(replay);
        if (samples == null || samples.Count < 2) return null;
        var position = (float[])samples.position.Clone();
        // A bad first sample far behind the second would drag the ghost across the course at the start.
        if (position[1] - position[0] > 5f) position[0] = position[1];
        var ghostCar = TableManager.Instance.GetCar(replay!.carid) ?? TableManager.Instance.GetCar(6);
        var ghost = MakeCar(replay.carid, GhostLane, StartOf(GhostLane), ghost: true, laps, 0f, row, ghostCar, replay.nickname);
        if (ghost == null) return null;
        ghost.SetGhostInfo(position, samples.time, samples.rotation);
        return ghost;
    }

    private Car? MakeCar(int carId, int lane, float start, bool ghost, int laps, float limit, Protocol.Tables.GameData.Course? row, Protocol.Tables.GameData.Car? stats, string nickname = "")
    {
        var template = Scenes.Template("car");
        if (template == null) return null;
        var o = Objects.Instantiate(template);
        o.Name = ghost ? "GhostCar" : "PlayerCar";
        var car = o.GetComponent<Car>();
        if (car == null)
        {
            Objects.Destroy(o);
            return null;
        }
        var body = car.m_RigidBody?.Transform ?? o.Transform;
        var model = CarBodyModel.Attach(body, carId, ghost);
        o.AddComponent<WheelSpin>().Setup(car, model.Transform);
        if (!ghost)
        {
            var glowing = model.GetComponentsInChildren<MeshRenderer>().Where(r => r.SceneObject.Name is "Chassis" or "Cabin");
            o.AddComponent<CarBodyEffects>().Setup(car, model.Transform, glowing);
        }
        car.m_Track = m_Track;
        car.m_Race = this;
        if (!ghost) car.m_RaceHud = m_Hud;
        int S(Func<Protocol.Tables.GameData.Car, int> car, Func<Protocol.Tables.GameData.Course, int> course, int fallback) =>
            (stats != null ? car(stats) : fallback) + (row != null ? course(row) : 0);
        car.Init(0, carId, false, lane, ghost, ghost ? NameTag(nickname) : null, start, null,
            S(c => c.speed, c => c.speed, 50), S(c => c.accel, c => c.accel, 50), S(c => c.grip, c => c.grip, 50), S(c => c.brake, c => c.brake, 50),
            stats?.weight ?? 5, laps, limit, false);
        return car;
    }

    /// <summary>The ghost's name over its car; the controller places it each frame and hides it off screen.</summary>
    private static SceneObject? NameTag(string nickname)
    {
        if (string.IsNullOrWhiteSpace(nickname)) return null;
        var o = new SceneObject("GhostTag");
        var label = o.AddComponent<Label>();
        label.Text = nickname;
        label.FontSize = 24f * MathF.Min(Display.Width / 720f, Display.Height / 1280f);
        label.Color = new Color(0.75f, 0.92f, 1f, 0.95f);
        return o;
    }

    /// <summary>The lane distance of the course's start marker, or the track's own start.</summary>
    private float StartOf(int lane)
    {
        if (Gameplay.Instance is { m_Track: not null } gp && gp.m_Track == m_Track) return gp.GetStartPosition(lane);
        var marker = Objects.Find("StartPosition");
        return marker != null ? m_Track!.GetPosition(marker.Transform.Position, lane) : m_Track!.m_StartPosition;
    }

    /// <summary>The stage index whose course row names this scene, or −1.</summary>
    public static int StageOf(string scene)
    {
        foreach (var (key, row) in TableManager.Instance.m_Course)
            if (row.scene == scene) return key == 2 ? 12 : key == 12 ? 2 : key;
        return -1;
    }

    /// <summary>The course after this one in stage order, back to the first after the last.</summary>
    public static string NextCourse(string scene)
    {
        var order = TableManager.Instance.m_Course.Keys.Select(k => k == 2 ? 12 : k == 12 ? 2 : k).Order()
            .Select(s => TableManager.Instance.GetCourse(s, 0, false)!.scene).Where(s => s.Length > 0).Distinct().ToList();
        if (order.Count == 0) return scene;
        int i = order.IndexOf(scene);
        return order[(i + 1) % order.Count];
    }

    private (Vector3 Position, Vector3 Forward)? ChaseTarget()
    {
        var car = GameMain.Instance?.m_Car;
        if (!Objects.Exists(car) || m_Track == null) return null;
        if (car!.IsBrakeaway())
        {
            // A loose car: follow where its body flies, looking the way the lane ran.
            var body = car.m_RigidBody?.Transform.Position ?? car.Transform.Position;
            return (body, Lane(car));
        }
        return (car.Transform.Position, Lane(car));
    }

    private Vector3 Lane(Car car) => car.GetTrackPosition(car.m_Distance + 2f, car.m_TrackIndex) - car.GetTrackPosition(car.m_Distance - 2f, car.m_TrackIndex);

    public void GameResult(int type, float time)
    {
        var main = GameMain.Instance;
        if (m_Result != null || main == null || main.m_State != GameState.Play) return;
        m_Result = (type, time);
        m_ResultTimer = 0f;
        m_RacesRun++;
        main.m_GameResultType = type;
        main.SetGameState(GameState.Result);
        if (Objects.Exists(main.m_GhostCar) && type != 0) main.m_GhostCar!.SetState(Car.State.Freeze);
        m_Hud?.ShowResult(type, time);
        RaceEnded?.Invoke(m_Course, type, time);
    }

    /// <summary>Fever gold of the running race; the reward bookkeeping of the race flow will take it over.</summary>
    public int m_FeverGold;

    public void AddFeverReward(int gold) => m_FeverGold += gold;

    public void PlaySound(string name) => SoundManager.Instance?.Play(name, false, false);

    public void SetLOD(int level) { }

    public void CameraFollow(bool enable)
    {
        if (m_Chase != null) m_Chase.Enabled = enable;
    }

    public void ResetCameraTransform() => m_Chase?.Snap();

    public void SetTrackCamera(int course) { }

    public void LoadPlay(int track, bool ai, int side, string nickname, bool tutorial, int replaycarid, int carid) { }

    private static float Const(Func<Protocol.Tables.GameData.Const, float> pick, float fallback)
    {
        try { return pick(TableManager.Const); }
        catch (GameDataException) { return fallback; }
    }
}
