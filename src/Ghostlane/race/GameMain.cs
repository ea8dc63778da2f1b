using System.Numerics;
using Ghostlane.Audio;
using Ghostlane.Platform;

namespace Ghostlane.Race;

/// <summary>The game's single shared controller: the state machine, the countdown, frame-rate quality, touch routing, name tags and the gold counter. It lives for the whole run.</summary>
public partial class GameMain : Behaviour
{
    [ThreadStatic] private static GameMain? s_Instance;

    public static int CLIENTVERSION = 2;
    // Per thread like the runtime itself, so parallel headless games keep their own screens.
    [ThreadStatic] public static int m_Width;
    [ThreadStatic] public static int m_Height;

    public GameState m_State = GameState.Loading;
    public float m_StateTimer;
    public int m_CountDown = -1;
    public int m_FrameCount;
    public float m_FrameTime;
    public Car? m_Car;
    public Car? m_GhostCar;
    public float m_LimitTime = 20f;
    public int m_SelectCarId = 6;
    public int m_SelectTrackId;
    public int m_ChallengeId = -1;
    public int m_CurrentStage = -1;
    public int m_CurrentCar = -1;
    public int m_CurrentSide = -1;
    public int m_ReplayDataStage = -1;
    public int m_ReplayDataSide = 1;
    public int m_LastStageId = -1;
    public int m_LeverButton = -1;
    public float m_LeverPosition;
    public float m_BlendLevelPosition;
    public float m_RoundEffectTimer;
    public float m_TargetGold;
    public float m_BlendGold;
    public float m_BlendGoldSpeed;
    public int m_GameResultType;
    public int m_ProcessChallengeMission = -1;
    public int m_CompleteChallengeMission = -1;
    public List<int> m_ProcessMission = new();
    public List<int> m_CompleteMission = new();
    public List<int> m_OpenChallenge = new();
    public List<int> m_HaveCar = new();
    public List<float> m_ChallengeRecord = new();
    public List<float> m_TrackRecord = new();
    public List<int> m_TrackStar = new();
    public List<int> m_TrackVer = new();
    public string m_Nickname = "Player";
    public float m_HudHeight = 1.2f;
    public bool m_TestScene;
    public int m_TestSceneCourseId;

    // Scene references, set up in the main scene.
    public Camera? m_UICamera;
    public SceneObject? m_LobbyTop;
    public SceneObject? m_LobbyBackground;
    public Behaviour? m_GoldEffect;
    public SceneObject? m_RewardVideoButton;
    public SceneObject? m_Focus;
    public SceneObject? m_RoundEffect;
    public AlphaGroup? m_RoundEffectAlpha;
    public Label? m_GoldText;
    public Label? m_StarText;
    public Label? m_VersionText;
    public List<CanvasScaler> m_CanvasScaler = new();
    public List<UiRect> m_IphoneX = new();
    public SceneObject? m_SocialLoginButton;
    public SceneObject? m_OtherSocialLoginButton;
    public List<SceneObject> m_DontDestroyObjects = new();

    /// <summary>The race screen; the screen manager's race screen registers here.</summary>
    public IRaceScreen? m_SceneIngame;

    private IRaceScene? m_Gameplay;
    private IScreenManager? m_Screens;
    private long m_GameplayLookFrame = -1;
    private long m_ScreensLookFrame = -1;

    /// <summary>The controller of the current runtime; none until one is created.</summary>
    public static GameMain? Instance =>
        s_Instance != null && Objects.Exists(s_Instance) && s_Instance.SceneObject.Runtime == GameRuntime.Current ? s_Instance : null;

    public int SelectCarId
    {
        get => m_SelectCarId;
        set
        {
            m_SelectCarId = value;
            StoreSelectCar(value);
        }
    }

    public int SelectTrackId { get => m_SelectTrackId; set => m_SelectTrackId = value; }
    public int ChallengeId { get => m_ChallengeId; set => m_ChallengeId = value; }
    public float LimitTime { get => m_LimitTime; set => m_LimitTime = value; }
    public bool TestScene => m_TestScene;
    public Car? Car => m_Car;
    public GameState State => m_State;

    /// <summary>The loaded course scene's controller, where there is one.</summary>
    public IRaceScene? Gameplay
    {
        get
        {
            // A missing one is looked for at most once a frame: the lobby has none for a long time.
            if ((m_Gameplay == null || !Objects.Exists(m_Gameplay)) && m_GameplayLookFrame != Clock.FrameCount)
            {
                m_GameplayLookFrame = Clock.FrameCount;
                m_Gameplay = Objects.FindComponent<IRaceScene>();
            }
            return Objects.Exists(m_Gameplay) ? m_Gameplay : null;
        }
        set => m_Gameplay = value;
    }

    /// <summary>The screen and popup manager, where there is one.</summary>
    public IScreenManager? Screens
    {
        get
        {
            if ((m_Screens == null || !Objects.Exists(m_Screens)) && m_ScreensLookFrame != Clock.FrameCount)
            {
                m_ScreensLookFrame = Clock.FrameCount;
                m_Screens = Objects.FindComponent<IScreenManager>();
            }
            return Objects.Exists(m_Screens) ? m_Screens : null;
        }
        set => m_Screens = value;
    }

    public bool IsGameplay() => m_State == GameState.Play;

    public bool IsChallengeMode() => m_ChallengeId != -1;

    public override void OnCreate()
    {
        if (Instance == null) s_Instance = this;
        foreach (var o in m_DontDestroyObjects)
            if (Objects.Exists(o)) Objects.KeepAcrossLoads(o);
    }

    public override void OnDestroyed()
    {
        if (s_Instance == this) s_Instance = null;
        var display = SceneObject.Runtime?.Display;
        if (display != null) display.Resized -= OnScreenResized;
    }

    public override void OnFirstFrame() => StartUp();

    public override void OnFrame()
    {
        UpdateGameState(Clock.DeltaTime);
        UpdateInput();
        UpdateRoundEffect();
        UpdateFlow();
    }

    public override void OnLateFrame() => UpdateHud();

    /// <summary>Vertical-sync count 2 when dropping frames (menus, loading), 1 otherwise.</summary>
    public void SetFrameDrop(bool framedrop) => Clock.VSyncCount = framedrop ? 2 : 1;

    /// <summary>Freezes the player car and the ghost car where present.</summary>
    public void SetFreeze()
    {
        if (Objects.Exists(m_Car)) m_Car!.SetState(Race.Car.State.Freeze);
        if (Objects.Exists(m_GhostCar)) m_GhostCar!.SetState(Race.Car.State.Freeze);
    }

    /// <summary>A haptic pulse (0 light, 1 medium, 2 heavy) unless vibration is off (1).</summary>
    public void PlayHaptic(int type)
    {
        if (m_Vibration == 1) return;
        if (type is < 0 or > 2) return;
        Device.Haptic(type);
    }

    /// <summary>Plays a sound through the shared sound manager, where there is one.</summary>
    private static void PlaySound(string name, bool loop, bool replay) => SoundManager.Instance?.Play(name, loop, replay);

    /// <summary>Places the player's and the ghost's name tags; runs after all per-frame updates.</summary>
    public void UpdateHud()
    {
        PlaceTag(m_Car);
        PlaceTag(m_GhostCar);
    }

    private void PlaceTag(Car? car)
    {
        if (!Objects.Exists(car) || !Objects.Exists(car!.m_Hud)) return;
        var tag = car.m_Hud!;
        var world = car.Transform.TransformPoint(new Vector3(0, m_HudHeight, -2f));
        var visible = ProjectToUi(world, out var screen, out var uiPoint)
            && screen.Z > 0
            && m_State != GameState.Lobby
            && screen.X <= m_Width && screen.Y <= m_Height
            && !IsOpen("PopupPause") && !IsOpen("PopupConfirm") && !IsOpen("PopupResult")
            && (tag.GetComponent<INameTag>()?.IsVisible ?? true);
        if (visible) tag.Transform.Position = uiPoint;
        tag.SetActive(visible);
    }

    /// <summary>World point → race camera screen point → interface point (through the interface camera at depth 0, or screen pixels without one).</summary>
    private bool ProjectToUi(Vector3 world, out Vector3 screen, out Vector3 uiPoint)
    {
        var cam = Gameplay?.MainCamera;
        if (cam == null || !Objects.Exists(cam))
        {
            screen = uiPoint = default;
            return false;
        }
        screen = cam.WorldToScreen(world);
        uiPoint = ScreenToUi(new Vector2(screen.X, screen.Y));
        return float.IsFinite(screen.X) && float.IsFinite(screen.Y);
    }

    private Vector3 ScreenToUi(Vector2 p) =>
        m_UICamera != null && Objects.Exists(m_UICamera) ? m_UICamera.ScreenToWorld(new Vector3(p, 0)) : new Vector3(p, 0);

    /// <summary>Whether a screen point falls inside an interface rectangle, through the interface camera.</summary>
    public bool Contains(Vector3 pos, UiRect rect) => Ui.Contains(rect, new Vector2(pos.X, pos.Y), m_UICamera);

    private bool IsOpen(string screen) => Screens?.IsActive(screen) ?? false;

    /// <summary>A touch landing on the interface shows the ring; it grows and fades over one second of real time.</summary>
    private void UpdateRoundEffect()
    {
        var touches = Input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.Phase != TouchPhase.Began || !Input.IsOverUi(t.FingerId)) continue;
            m_RoundEffectTimer = 1f;
            if (Objects.Exists(m_RoundEffect))
            {
                m_RoundEffect!.Transform.Position = ScreenToUi(t.Position);
                m_RoundEffect.Transform.LocalScale = Vector3.One;
                m_RoundEffect.SetActive(true);
            }
            if (m_RoundEffectAlpha != null) m_RoundEffectAlpha.Alpha = 1f;
            // The ring has just been shown at full size; it starts shrinking next frame.
            return;
        }
        if (m_RoundEffectTimer <= 0) return;
        m_RoundEffectTimer = MathF.Max(0f, m_RoundEffectTimer - Clock.UnscaledDeltaTime);
        var k = 1f - m_RoundEffectTimer;
        if (Objects.Exists(m_RoundEffect))
        {
            var s = 1f + k;
            m_RoundEffect!.Transform.LocalScale = new Vector3(s, s, s);
            if (m_RoundEffectTimer <= 0) m_RoundEffect.SetActive(false);
        }
        if (m_RoundEffectAlpha != null) m_RoundEffectAlpha.Alpha = 1f - k;
    }

    public override void OnAppPause(bool paused) => PauseForBackground(paused);

    private static string CostText(int value) => Data.StringUtil.ToStringCostType(value);

    /// <summary>The race flow's per-frame work after the state update.</summary>
    partial void UpdateFlow();

    /// <summary>Touch routing to the lever: each touch's phase to its down, move or up handler.</summary>
    partial void UpdateInput();

    /// <summary>Lever smoothing with the frame's scaled time.</summary>
    partial void UpdateLever(float dt);

    /// <summary>Stores the chosen car under "selectcar" in the preferences.</summary>
    partial void StoreSelectCar(int id);

    /// <summary>Starts the start-up login; sets <paramref name="started"/> when there is a flow to start.</summary>
    partial void StartLogin(ref bool started);

    /// <summary>Whether a rewarded video may be offered now.</summary>
    partial void CheckRewardVideoAllowance(ref bool allowed);
}
