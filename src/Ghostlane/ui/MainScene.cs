using System.Numerics;
using Ghostlane.Audio;
using Ghostlane.Platform;
using Ghostlane.Race;
using Ghostlane.Tracks;

namespace Ghostlane.UI;

/// <summary>
/// Builds the main scene "lobby": the game controller, the sound manager, the camera, the event system, the screen
/// manager with every screen and popup (hidden until opened), the overlay with the black cover and the loading gauge,
/// the name-tag layer and the touch ring.
/// </summary>
public static class MainScene
{
    public const string SceneName = "lobby";

    public const int ScreenSortOrder = 0;
    public const int TagSortOrder = -10;
    public const int OverlaySortOrder = 100;
    public const int RingSortOrder = 1000;

    /// <summary>The scaler of the screens' canvas, for the interface scale of free-standing parts (name tags).</summary>
    [ThreadStatic] private static CanvasScaler? t_Scaler;

    /// <summary>Pixels per layout unit on the screens' canvas now.</summary>
    public static float InterfaceScale()
    {
        var s = t_Scaler;
        if (s == null || !Objects.Exists(s)) return MathF.Min(Display.Width / 720f, Display.Height / 1280f);
        return s.ScaleFactor(Display.Width, Display.Height);
    }

    /// <summary>Registers the main scene for the title to load; the options are the run's.</summary>
    public static void Register(GameRuntime runtime, GameOptions options) =>
        runtime.Scenes.Register(SceneName, scene => scene.CreateObject("MainSceneBoot").AddComponent<MainSceneBoot>().m_Options = options);

    public static GameMain Build(GameRuntime runtime, GameOptions options)
    {
        GameRuntime.Current = runtime;
        ScreenLayouts.Register();
        var sounds = new SceneObject("SoundManager");
        sounds.AddComponent<SoundManager>();

        var cameraObject = new SceneObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55;
        camera.FarClip = 2000;
        camera.BackgroundColor = new Color(0.42f, 0.62f, 0.86f);
        cameraObject.Transform.Position = new Vector3(0, 60, -90);
        cameraObject.Transform.LookAt(new Vector3(0, 0, 20), Vector3.UnitY);
        cameraObject.AddComponent<ChaseCamera>();

        var events = new SceneObject("EventSystem");
        events.AddComponent<UiEvents>();

        // Screens: every controller exists from the start, hidden until the manager opens it.
        var ui = Canvas("UICanvas", ScreenSortOrder, out var scaler);
        t_Scaler = scaler;
        var background = new SceneObject("LobbyBackground");
        background.Transform.SetParent(ui.Transform, false);
        background.AddComponent<UiRect>().Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 1280));
        background.AddComponent<Image>().HitTarget = false;
        background.AddComponent<LobbyPan>().m_CanvasScaler = scaler;
        background.SetActive(false);

        var managerObject = new SceneObject("SPManager");
        var manager = managerObject.AddComponent<SPManager>();
        var holder = new SceneObject("Screens");
        holder.Transform.SetParent(ui.Transform, false);
        holder.AddComponent<UiRect>().Stretch();
        holder.SetActive(false);
        foreach (var name in ScreenNames.All) manager.Scenes.Add(CreateScreen(name, holder.Transform));
        holder.SetActive(true);

        var tags = new SceneObject("TagCanvas");
        tags.AddComponent<Canvas>().SortOrder = TagSortOrder;

        var overlay = Canvas("OverlayCanvas", OverlaySortOrder, out var overlayScaler);
        var cover = UiLayoutLoader.Load("Overlay", overlay.Transform);

        var ringCanvas = new SceneObject("RingCanvas");
        ringCanvas.AddComponent<Canvas>().SortOrder = RingSortOrder;
        var ring = new SceneObject("TouchRing");
        ring.Transform.SetParent(ringCanvas.Transform);
        ring.AddComponent<UiRect>().SizeDelta = new Vector2(120, 120);
        var ringImage = ring.AddComponent<Image>();
        ringImage.Sprite = BuiltInSprites.Ring;
        ringImage.Color = new Color(1f, 1f, 1f, 0.9f);
        ringImage.HitTarget = false;
        // The ring shows where a touch landed; it must never take the next one.
        var ringAlpha = ring.AddComponent<AlphaGroup>();
        ringAlpha.BlocksHits = false;
        ring.SetActive(false);

        var ingame = manager.GetScene<SceneIngame>();
        var relayObject = new SceneObject("RaceHud");
        relayObject.AddComponent<IngameHudRelay>().m_Screen = ingame;

        var debug = new SceneObject("DebugHud");
        debug.SetActive(options.DebugHud);
        debug.AddComponent<DebugHud>();

        var mainObject = new SceneObject("GameMain");
        mainObject.SetActive(false);
        var main = mainObject.AddComponent<GameMain>();
        main.m_DontDestroyObjects.AddRange([mainObject, sounds, cameraObject, events, ui, managerObject, tags, overlay, ringCanvas, relayObject, debug]);
        main.m_CanvasScaler.Add(scaler);
        main.m_CanvasScaler.Add(overlayScaler);
        main.m_RoundEffect = ring;
        main.m_RoundEffectAlpha = ringAlpha;
        main.m_SceneIngame = ingame;
        main.m_LobbyBackground = background;
        var lobby = manager.GetScene<SceneLobby>();
        main.m_GoldText = lobby?.m_GoldText;
        main.m_StarText = lobby?.m_StarText;
        main.m_LobbyTop = lobby?.Part("Root/Top");
        if (cover != null) WireOverlay(main, cover);
        main.m_TagRoot = tags.Transform;
        mainObject.SetActive(true);
        // The stored desktop settings hold from the first frame, not only once the options screen has been built.
        DesktopOptions.ApplyAll(runtime);
        main.LanguageChanged += _ => manager.RefreshTexts();
        AddCommandLineAids(main, options);
        if (!string.IsNullOrEmpty(options.ScreenLogPath)) LogScreens(runtime, manager, options.ScreenLogPath);
        return main;
    }

    /// <summary>Test aid: "open NAME", "close NAME" and "click PATH" lines with the frame number, for scripts that drive the window.</summary>
    private static void LogScreens(GameRuntime runtime, SPManager manager, string path)
    {
        var log = new LineLog(path);
        manager.ScreenChanged += (name, open) => log.Write($"{(open ? "open" : "close")} {name} frame {runtime.Clock.FrameCount}");
        if (UiEvents.Instance is { } events)
            events.Submitted += c => log.Write($"click {PathOf(c.SceneObject)} frame {runtime.Clock.FrameCount}");
        if (GameMain.Instance is { } main) main.LanguageChanged += l => log.Write($"language {l} frame {runtime.Clock.FrameCount}");
        var buttons = new SceneObject("ScreenButtonLog").AddComponent<ScreenButtonLog>();
        buttons.m_Log = log;
        buttons.m_PathOf = PathOf;
        Objects.KeepAcrossLoads(buttons.SceneObject);
    }

    private static string PathOf(SceneObject o)
    {
        var parts = new List<string>();
        for (var t = o.Transform; t != null && t.SceneObject.GetComponent<Canvas>() == null; t = t.Parent)
            if (t.SceneObject.Name != "Screens") parts.Add(t.SceneObject.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }

    private static SceneObject Canvas(string name, int sort, out CanvasScaler scaler)
    {
        var o = new SceneObject(name);
        o.AddComponent<Canvas>().SortOrder = sort;
        scaler = o.AddComponent<CanvasScaler>();
        o.AddComponent<UiRect>();
        return o;
    }

    /// <summary>A screen from its layout file (or an empty one when the layout is missing), hidden, with its controller.</summary>
    public static SPController? CreateScreen(string name, Transform parent)
    {
        var type = Type.GetType("Ghostlane.UI." + name);
        if (type == null || !typeof(SPController).IsAssignableFrom(type))
        {
            Log.Error($"no screen class for {name}");
            return null;
        }
        // A screen without a layout yet is an empty one: it opens and closes, and shows nothing.
        var o = UiLayoutLoader.Exists(name) ? UiLayoutLoader.Load(name, parent) : null;
        if (o == null)
        {
            o = new SceneObject(name);
            o.Transform.SetParent(parent, false);
            o.AddComponent<UiRect>().Stretch();
        }
        o.SetActive(false);
        var c = (SPController)o.AddComponent(type);
        c.SceneName = name;
        c.m_FadeCanvas ??= o.GetComponent<FadeCanvas>();
        c.OnLayout();
        return c;
    }

    private static void WireOverlay(GameMain main, SceneObject cover)
    {
        var black = cover.Transform.Find("Black")?.SceneObject;
        main.m_Black = black;
        main.m_BlackAlpha = black?.GetComponent<AlphaGroup>();
        main.m_Splash = cover.Transform.Find("Black/Splash")?.SceneObject;
        main.m_Loading = cover.Transform.Find("Loading")?.SceneObject;
        main.m_LoadingRect = cover.Transform.Find("Loading/Rect")?.SceneObject.GetComponent<UiRect>();
        main.m_LoadingGauge = cover.Transform.Find("Loading/Rect/Trough/Gauge")?.SceneObject.GetComponent<Image>();
        main.m_LoadingText = cover.Transform.Find("Loading/Rect/Percent")?.SceneObject.GetComponent<Label>();
    }

    /// <summary>Command-line aids: a race on a chosen course or the countdown right after the lobby, with the driver bot if asked.</summary>
    private static void AddCommandLineAids(GameMain main, GameOptions options)
    {
        main.m_ShowLobbyBackdrop = options.Race || options.Countdown;
        var course = options.Course ?? (options.Backdrop != new GameOptions().Backdrop ? options.Backdrop : null);
        // The game itself waits in the lobby for the player; only these aids start a race by themselves.
        if (course == null && !options.Countdown && !options.AutoDrive) return;
        // A script that drives the screens itself wants the lever held but no race started or left for it.
        bool launch = !(options.AutoDriveLeverOnly && course == null && !options.Countdown);
        var o = new SceneObject(launch ? "RaceLauncher" : "AutoDriver");
        o.SetActive(false);
        if (launch)
            o.AddComponent<RaceLauncher>().m_Course = course;
        if (options.AutoDrive)
        {
            var driver = o.AddComponent<AutoDriver>();
            if (options.AutoDriveGrip is { } grip) driver.m_Grip = grip;
        }
        Objects.KeepAcrossLoads(o);
        o.SetActive(true);
    }
}
