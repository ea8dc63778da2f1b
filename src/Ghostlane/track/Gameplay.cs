using System.Numerics;
using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane.Tracks;

/// <summary>
/// The controller of a loaded course scene: its track, camera rigs, start markers and quality switches. It lines a race
/// up (start line, lane offset, start grid, lap panels), has the game controller make the cars and points the rig at them.
/// </summary>
public class Gameplay : Behaviour, IRaceScene
{
    /// <summary>Preference key of the player's camera choice: 0 the trackside rig, 1 the chase camera.</summary>
    public const string CameraModeKey = "CameraMode";

    [ThreadStatic] private static Gameplay? s_Gameplay;

    // The level lives across scenes (a runtime per thread, so per thread here as well).
    [ThreadStatic] private static int t_GlobalLod;

    public TrackBase? m_Track;
    public Transform[] m_GhostCar = [];
    public SceneObject[] m_LOD0 = [];
    public SceneObject[] m_LOD1 = [];
    public SceneObject[] m_LOD2_Disable = [];
    public SceneObject[] m_LOD2_Enable = [];
    public Camera? m_MainCamera;
    public Behaviour? m_Snapshot;
    public SceneObject? m_DownsizeCamera;
    public Behaviour? m_EffectStack;
    public Material? m_LutGenerator;
    public Transform[] m_StartPosition = [];
    public object? m_BakedLut;
    public TrackCamera[] m_TrackCameraList = [];
    public TrackCamera? m_TrackCamera;
    public SceneObject[] m_Pannel = [];
    public Transform? m_PanelRoot;
    public Transform[] m_StartGrid = [];
    public float m_SideTrackOffset;
    public SceneObject? m_Temp;
    public GameMain? m_GameMain;
    public ILutBaker? m_Lut;

    /// <summary>The chase camera on the race camera's object, the player's other camera choice.</summary>
    public ChaseCamera? m_ChaseCamera;

    /// <summary>Hangs over the ghost at the start and for the first seconds of the race, so a new player sees whom they race.</summary>
    public SceneObject? m_GhostBeacon;
    public float m_BeaconSeconds = 4f;

    /// <summary>Light trails behind the player's car and the ghost, made when the cars appear.</summary>
    public Material? m_PlayerTrail;
    public Material? m_GhostTrail;
    private readonly Dictionary<Car, LineTrail> m_Trails = new();

    /// <summary>The game controller's cars; the controller itself unless a tool or test sets another.</summary>
    public IRaceCars? m_Cars;

    private bool m_Follow = true;

    /// <summary>The current course scene's controller, where there is one.</summary>
    public static Gameplay? Instance =>
        s_Gameplay != null && Objects.Exists(s_Gameplay) && s_Gameplay.SceneObject.Runtime == GameRuntime.Current ? s_Gameplay : null;

    public static int m_GlobalLod
    {
        get => t_GlobalLod;
        set => t_GlobalLod = Math.Clamp(value, 0, 4);
    }

    public int GlobalLod => m_GlobalLod;

    public Camera? MainCamera => m_MainCamera;

    public Transform[] GhostTargets => m_GhostCar;

    public TrackBase? Track => m_Track;

    public TrackCamera? ActiveRig => m_TrackCamera;

    public float SideTrackOffset => m_SideTrackOffset;

    /// <summary>The player follows the race with the chase camera instead of the trackside rig.</summary>
    public bool ChaseView { get; private set; }

    public override void OnCreate()
    {
        s_Gameplay = this;
        m_GameMain ??= GameMain.Instance;
        m_Lut ??= SceneObject.GetComponent<ILutBaker>();
        ChaseView = LocalPrefs.GetInt(CameraModeKey, 0) == 1;
    }

    public override void OnActivate() => SetSnapshotEnable(false);

    public override void OnDeactivate()
    {
        if (m_BakedLut != null) m_Lut?.Destroy(m_BakedLut);
        m_BakedLut = null;
        RenderSettings.Current.SetGlobalKeyword("_COLORGRADING", false);
    }

    public override void OnFrame()
    {
        var main = m_GameMain ?? GameMain.Instance;
        if (main is { m_State: GameState.Ready or GameState.Play or GameState.Result or GameState.Retry } && Input.CameraSwitchPressed)
            SetChaseView(!ChaseView);
    }

    public override void OnLateFrame()
    {
        var main = m_GameMain ?? GameMain.Instance;
        if (main == null) return;
        var ghost = Objects.Exists(main.m_GhostCar) ? main.m_GhostCar : null;
        bool start = main.m_State == GameState.Ready || (main.m_State == GameState.Play && main.m_StateTimer < m_BeaconSeconds);
        if (m_GhostBeacon != null)
        {
            m_GhostBeacon.SetActive(ghost != null && start);
            if (ghost != null && start) m_GhostBeacon.Transform.Position = ghost.Transform.Position;
        }
        FrameGhostAtStart(ghost, main.m_State == GameState.Ready);
        FollowThrownBody();
        Trail(Objects.Exists(main.m_Car) ? main.m_Car : null, m_PlayerTrail);
        Trail(ghost, m_GhostTrail);
    }

    /// <summary>While the cars wait on the grid the rig keeps the ghost in the picture as well; once racing, only the player and the road ahead.</summary>
    private void FrameGhostAtStart(Car? ghost, bool ready)
    {
        var rig = m_TrackCamera;
        if (rig?.m_Target == null) return;
        var group = rig.m_TargetGroup;
        bool has = ghost != null && group.Length > 0 && group[^1] == ghost.Transform;
        // A ghost far down the road would only widen the picture past both cars.
        bool near = ghost != null && Vector3.Distance(ghost.Transform.Position, rig.m_Target.Position) < 180f;
        if (ready && near && !has) rig.m_TargetGroup = [.. group, ghost!.Transform];
        else if ((!ready || !near) && group.Length > 1 + m_GhostCar.Length) rig.m_TargetGroup = group[..(1 + m_GhostCar.Length)];
    }

    /// <summary>A car thrown off the rail flies as its body, apart from the car's own object: the rig follows the body then.</summary>
    private void FollowThrownBody()
    {
        var rig = m_TrackCamera;
        var car = rig?.m_Target?.SceneObject.GetComponent<Car>();
        var body = car?.m_RigidBody?.Transform;
        if (rig == null || car == null || body == null || !car.IsBrakeaway() || rig.m_TargetGroup.Length == 0) return;
        rig.m_Target = body;
        rig.m_TargetGroup[0] = body;
    }

    /// <summary>A trail for a car that has none yet: its head rides on the car's body, the tube lives at the scene's root.</summary>
    private void Trail(Car? car, Material? material)
    {
        if (car == null || material == null || m_Trails.ContainsKey(car) || !RenderSettings.MeshesWanted(SceneObject.Runtime)) return;
        foreach (var dead in m_Trails.Keys.Where(c => !Objects.Exists(c)).ToList())
        {
            if (Objects.Exists(m_Trails[dead].m_Line)) Objects.Destroy(m_Trails[dead].m_Line!.SceneObject);
            m_Trails.Remove(dead);
        }
        var tube = new SceneObject(car.Name + "Trail");
        tube.SetActive(false);
        tube.AddComponent<MeshDisplay>();
        var renderer = tube.AddComponent<MeshRenderer>();
        renderer.SharedMaterials.Add(material);
        renderer.CastShadows = false;
        var line = tube.AddComponent<CapsuleLine>();
        line.m_Segment = 5;
        line.m_Thick = 0.12f;
        tube.SetActive(true);
        var head = new SceneObject("TrailHead");
        head.SetActive(false);
        head.Transform.SetParent(car.m_RigidBody?.Transform ?? car.Transform, false);
        head.Transform.LocalPosition = new Vector3(0f, 0.15f, -1f);
        var trail = head.AddComponent<LineTrail>();
        trail.m_Line = line;
        trail.m_Length = 14f;
        head.SetActive(true);
        m_Trails[car] = trail;
    }

    private IRaceCars? Cars => m_Cars ?? (m_GameMain ?? GameMain.Instance) as IRaceCars;

    public void SetTrackCamera(int track) => TrackCamera(TableManager.Instance.GetCourse(track, 0, false)?.camera ?? 0);

    /// <summary>Hides every rig, then shows rig <paramref name="cameraindex"/> (wrapped into the list) as the active one.</summary>
    public void TrackCamera(int cameraindex)
    {
        HideTrackCamera();
        if (m_TrackCameraList.Length == 0) return;
        m_TrackCamera = m_TrackCameraList[Wrap(cameraindex, m_TrackCameraList.Length)];
        m_TrackCamera.SceneObject.SetActive(true);
        ApplyCameraChoice();
    }

    public void HideTrackCamera()
    {
        foreach (var rig in m_TrackCameraList)
            if (rig != null) rig.SceneObject.SetActive(false);
    }

    public void LoadPlay(int track, bool ai, int side, string nickname, bool tutorial, int replaycarid, int carid)
    {
        var course = TableManager.Instance.GetCourse(track, 0, false);
        SetScene(course?.camera ?? 0, Cars?.GetMaxLap() ?? course?.lap ?? 1);
        if ((m_GameMain ?? GameMain.Instance)?.m_SceneIngame is IMinimapView minimap)
            minimap.SetMinimap(course?.minimap ?? "", m_TrackCamera?.Transform.EulerAngles.Y ?? 0f);
    }

    /// <summary>Re-applies the quality level, finds the start line, lines lane 1 up beside it and places the lap panels and start grid.</summary>
    public void SetScene(int cameraindex, int maxlap)
    {
        SetLOD(m_GlobalLod);
        if (m_Track == null) return;
        if (m_StartPosition.Length > 0)
        {
            var marker = m_StartPosition[Wrap(cameraindex, m_StartPosition.Length)];
            if (marker != null) m_Track.m_StartPosition = m_Track.GetPosition(marker.Position, 0);
        }
        float start = m_Track.m_StartPosition;
        var p = m_Track.GetPosition(start, 0);
        m_SideTrackOffset = m_Track.GetPosition(p, 1) - start;

        if (m_PanelRoot != null) Place(m_PanelRoot, m_Track.GetPosition(start + 0.9f, 0), m_Track.GetPosition(start + 1.0f, 0));
        if (m_StartGrid.Length >= 2)
        {
            Place(m_StartGrid[0], m_Track.GetPosition(start + 0.5f, 0), m_Track.GetPosition(start + 0.6f, 0));
            float extra = (m_Track.TrackDistance(1) - m_Track.TrackDistance(0)) * maxlap;
            float s1 = extra + m_SideTrackOffset + start;
            Place(m_StartGrid[1], m_Track.GetPosition(s1 + 0.5f, 1), m_Track.GetPosition(s1 + 0.6f, 1));
        }
        m_MainCamera?.SceneObject.SetActive(true);
    }

    private static void Place(Transform t, Vector3 at, Vector3 lookAt)
    {
        t.Position = at;
        t.LookAt(lookAt, Vector3.UnitY);
    }

    /// <summary>Makes the player's car and, outside the tutorial, the ghost on the other lane.</summary>
    public void LoadCar(int trackid, int side, int carid, bool tutorial, int replaycarid, bool ai, string nickname)
    {
        var cars = Cars;
        if (cars == null || m_Track == null)
        {
            Log.Error("the race scene has no game controller or no track to make cars with");
            return;
        }
        cars.DestroyCar();
        var course = TableManager.Instance.GetCourse(trackid, 0, false);
        if (carid == -1 && course is { car.Length: > 0 }) carid = PickCar(course.car, replaycarid, n => Rng.Range(0, n));
        var row = TableManager.Instance.GetCar(carid);
        float start = GetStartPosition(side);
        var car = cars.CreateCar(carid, ai,
            (course?.speed ?? 0) + (row?.speed ?? 0), (course?.accel ?? 0) + (row?.accel ?? 0),
            (course?.grip ?? 0) + (row?.grip ?? 0), (course?.brake ?? 0) + (row?.brake ?? 0),
            row?.weight ?? 0, side, start, false, nickname, !tutorial);
        if (car != null)
        {
            // The look-ahead points still stand where the last race (or the scene) left them: put them by the new car
            // before the rig settles on them.
            car.UpdateGhostPosition(m_GhostCar);
            SetTrackCameraTarget(car.Transform, m_GhostCar);
        }
        if (tutorial) return;
        if (side == 1) cars.CreateGhostCar(trackid, 0, m_Track.m_StartPosition);
        else cars.CreateGhostCar(trackid, 1 - side, m_Track.m_StartPosition + m_SideTrackOffset);
        // The countdown films the ghost as well, so the rig settles on both cars from the first frame.
        var ghost = (m_GameMain ?? GameMain.Instance)?.m_GhostCar;
        FrameGhostAtStart(Objects.Exists(ghost) ? ghost : null, ready: true);
        m_TrackCamera?.ResetTransfrom();
    }

    /// <summary>A random entry of the course's car list other than the ghost's car, drawn at most four times.</summary>
    public static int PickCar(int[] list, int replaycarid, Func<int, int> draw)
    {
        int pick = list[draw(list.Length)];
        for (int n = 1; n < 4 && pick == replaycarid; n++) pick = list[draw(list.Length)];
        return pick;
    }

    public float GetStartPosition(int side)
    {
        float start = m_Track?.m_StartPosition ?? 0f;
        return side == 0 ? start : start + m_SideTrackOffset;
    }

    public void SetTrackCameraTarget(Transform car) => SetTrackCameraTarget(car, m_GhostCar);

    public void SetTrackCameraTarget(Transform car, Transform[] ghostcar)
    {
        var group = new Transform[1 + ghostcar.Length];
        group[0] = car;
        Array.Copy(ghostcar, 0, group, 1, ghostcar.Length);
        m_TrackCamera?.SetTargetAndTargetGroup(car, group);
        m_ChaseCamera?.Snap();
    }

    public void ResetCameraTransform()
    {
        m_TrackCamera?.ResetTransfrom();
        m_ChaseCamera?.Snap();
    }

    public void CameraFollow(bool enable)
    {
        m_Follow = enable;
        ApplyCameraChoice();
    }

    public void CameraEnable(bool enable)
    {
        if (m_MainCamera != null) m_MainCamera.Enabled = enable;
    }

    /// <summary>Shows lap panel <paramref name="type"/> and hides the others; an index outside the list hides them all.</summary>
    public void SetPannel(int type)
    {
        for (int i = 0; i < m_Pannel.Length; i++)
            m_Pannel[i]?.SetActive(i == type);
    }

    public void SetSnapshotEnable(bool enable)
    {
        if (m_Snapshot != null) m_Snapshot.Enabled = enable;
    }

    /// <summary>Switches between the trackside rig and the chase camera, and remembers the choice.</summary>
    public void SetChaseView(bool chase)
    {
        ChaseView = chase;
        LocalPrefs.SetInt(CameraModeKey, chase ? 1 : 0);
        ApplyCameraChoice();
        ResetCameraTransform();
    }

    private void ApplyCameraChoice()
    {
        if (m_TrackCamera != null) m_TrackCamera.Enabled = m_Follow && !ChaseView;
        if (m_ChaseCamera != null)
        {
            m_ChaseCamera.m_Target ??= ChaseTarget;
            m_ChaseCamera.Enabled = m_Follow && ChaseView;
        }
        // The rig zooms; the chase camera keeps a fixed lens.
        if (ChaseView && m_MainCamera != null) m_MainCamera.FieldOfView = 55f;
    }

    private (Vector3 Position, Vector3 Forward)? ChaseTarget()
    {
        var t = m_TrackCamera?.m_Target;
        if (t == null || !Objects.Exists(t.SceneObject)) return null;
        // A car thrown off the rail: follow its body, which flies free of the car's own object.
        var car = t.SceneObject.GetComponent<Car>();
        var body = car?.m_RigidBody?.Transform;
        if (car != null && car.IsBrakeaway() && body != null) return (body.Position, body.Forward);
        return (t.Position, t.Forward);
    }

    public void SetLOD(int lv)
    {
        lv = Math.Clamp(lv, 0, 4);
        SetActive(m_LOD0, lv == 0);
        SetActive(m_LOD1, lv >= 1);
        SetActive(m_LOD2_Disable, lv <= 1);
        SetActive(m_LOD2_Enable, lv >= 2);
        var settings = RenderSettings.Current;
        if (m_EffectStack != null) m_EffectStack.Enabled = lv <= 3;
        settings.Shadows = lv <= 2 ? ShadowMode.Hard : ShadowMode.None;
        if (lv == 4) BakeLut(settings);
        else settings.SetGlobalKeyword("_COLORGRADING", false);
        // The downsize object carries the reduced-resolution view of the race camera.
        m_DownsizeCamera?.SetActive(lv >= 3);
        settings.Multisample = lv <= 1;
        m_GlobalLod = lv;
    }

    private void BakeLut(RenderSettings settings)
    {
        if (m_BakedLut != null) m_Lut?.Destroy(m_BakedLut);
        m_BakedLut = null;
        var baked = m_Lut?.Bake(m_EffectStack, m_LutGenerator);
        // Without a bake there is nothing to grade with, so the keyword stays off rather than sample no texture.
        if (baked is not { } b)
        {
            settings.SetGlobalKeyword("_COLORGRADING", false);
            return;
        }
        m_BakedLut = b.Texture;
        settings.SetGlobalKeyword("_COLORGRADING", true);
        settings.SetGlobalTexture("_UserLut", b.Texture);
        settings.SetGlobalVector("_UserLut_Params", new Vector4(1f / b.Width, 1f / b.Height, b.Height - 1f, 0f));
    }

    private static void SetActive(SceneObject[] group, bool active)
    {
        foreach (var o in group) o?.SetActive(active);
    }

    /// <summary>The signed difference p1 − p2 along a lane, folded into the shorter way round the loop.</summary>
    public float Distance(int track, float p1, float p2) => Distance(p1 - p2, m_Track?.TrackDistance(track) ?? 0f);

    public static float Distance(float difference, float loop)
    {
        if (difference < -loop / 2f) return difference + loop;
        if (difference > loop / 2f) return difference - loop;
        return difference;
    }

    public static float Distance(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Abs(v.Z));

    /// <summary>Marks the next start as a test of course <paramref name="stageid"/> and shows the test marker.</summary>
    public void StartIndicatorCollect(int stageid)
    {
        var main = m_GameMain ?? GameMain.Instance;
        if (main != null)
        {
            main.m_TestScene = true;
            main.m_TestSceneCourseId = stageid;
        }
        m_Temp?.SetActive(true);
    }

    public void SetCource(int track) { }

    public void SetLobbyScene() { }

    private static int Wrap(int i, int n) => ((i % n) + n) % n;
}
