/*
 * Assembles the start scene in one pass and hands back its controller. Sound, camera and status
 * labels are made on each call; the race options decide whether a race HUD, chase camera, lever
 * gauge and launcher join them. The launcher and the controller sit on inactive objects while
 * their fields are filled, and are switched on only afterwards. Race events then reach the HUD
 * through two handlers on the controller.
 */
using System.Numerics;
using Ghostlane.Audio;
using Ghostlane.Platform;
using Ghostlane.Race;
using Ghostlane.Tracks;

namespace Ghostlane;

/// <summary>Builds the main scene the game starts in: the controller, the sound manager, the camera, the status and race labels, and the command-line race aids.</summary>
public static class StartScene
{
    public static GameMain Build(GameRuntime runtime, GameOptions options)
    {
        // Set before the first object is made, since the constructors below are given no runtime.
        GameRuntime.Current = runtime;
        var sounds = new SceneObject("SoundManager");
        sounds.AddComponent<SoundManager>();

        var cameraObject = new SceneObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55;
        camera.FarClip = 2000;
        camera.BackgroundColor = new Color(0.42f, 0.62f, 0.86f);
        cameraObject.Transform.Position = new Vector3(0, 60, -90);
        // The view drops 60 units over 110 forward, so the camera looks down at about 29 degrees.
        cameraObject.Transform.LookAt(new Vector3(0, 0, 20), Vector3.UnitY);

        var ui = new SceneObject("Status");
        var panel = ui.AddComponent<StatusPanel>();
        panel.m_Title = Child(ui, "Title");
        panel.m_State = Child(ui, "State");
        panel.m_Count = Child(ui, "Count", new Color(1f, 0.85f, 0.2f));
        panel.m_Hint = Child(ui, "Hint", new Color(1, 1, 1, 0.85f));
        panel.m_Fps = Child(ui, "Fps", new Color(1, 1, 1, 0.7f));

        RaceHud? raceHud = null;
        if (options.Race)
        {
            var hud = raceHud = ui.AddComponent<RaceHud>();
            (hud.m_Lap, hud.m_LapShadow) = Shadowed(ui, "Lap");
            (hud.m_Time, hud.m_TimeShadow) = Shadowed(ui, "Time");
            (hud.m_Limit, hud.m_LimitShadow) = Shadowed(ui, "Limit");
            (hud.m_Speed, hud.m_SpeedShadow) = Shadowed(ui, "Speed");
            (hud.m_Course, hud.m_CourseShadow) = Shadowed(ui, "CourseTitle");
            (hud.m_Result, hud.m_ResultShadow) = Shadowed(ui, "Result");
            (hud.m_ResultLine, hud.m_ResultLineShadow) = Shadowed(ui, "ResultLine");
            (hud.m_ResultLine2, hud.m_ResultLine2Shadow) = Shadowed(ui, "ResultLine2");
            (hud.m_Gap, hud.m_GapShadow) = Shadowed(ui, "GhostGap");
            (hud.m_Stars, hud.m_StarsShadow) = Shadowed(ui, "StarTimes");
            cameraObject.AddComponent<ChaseCamera>();
            BuildLeverGauge();
        }

        SceneObject? raceObject = null;
        // With Countdown alone the launcher is still made, but raceHud stays null and there is no
        // gauge or chase camera.
        if (options.Race || options.Countdown)
        {
            // Command-line aids on top of the game's own race flow: which course first, and who drives.
            raceObject = new SceneObject("RaceLauncher");
            raceObject.SetActive(false);
            var launcher = raceObject.AddComponent<RaceLauncher>();
            // An explicit course wins. Otherwise the backdrop counts as a choice only if it
            // differs from the default in a fresh GameOptions; if it does not, null makes the
            // launcher take GetLastTrack.
            launcher.m_Course = options.Course ?? (options.Backdrop != new GameOptions().Backdrop ? options.Backdrop : null);
            if (options.AutoDrive)
            {
                var driver = raceObject.AddComponent<AutoDriver>();
                // Without a grip option the driver keeps its own m_Grip value.
                if (options.AutoDriveGrip is { } grip) driver.m_Grip = grip;
            }
        }

        var mainObject = new SceneObject("GameMain");
        mainObject.SetActive(false);
        var main = mainObject.AddComponent<GameMain>();
        main.m_ShowLobbyBackdrop = options.Race || options.Countdown;
        // Filled while the controller is still inactive; the launcher is added separately because
        // it may be null.
        main.m_DontDestroyObjects.AddRange([mainObject, sounds, cameraObject, ui]);
        if (raceObject != null) main.m_DontDestroyObjects.Add(raceObject);
        mainObject.SetActive(true);
        raceObject?.SetActive(true);
        // Needs the finished controller, because it stores the touch ring and its alpha group
        // there.
        StartInterface.Build(main);
        if (raceHud != null)
        {
            main.RaceReady += (title, laps) => raceHud.ShowCourse(title, laps);
            // The result type is read from the controller when the event fires, while the time
            // comes from the event. ShowResult treats any type other than 0, 1 or 2 as a crash.
            main.RaceEnded += r => raceHud.ShowResult(main.m_LastRaceEnd, r.time);
        }

        return main;
    }

    private static void BuildLeverGauge()
    {
        var canvas = new SceneObject("RaceCanvas");
        canvas.AddComponent<Canvas>();
        var gauge = canvas.AddComponent<LeverGauge>();
        gauge.m_Frame = GaugeImage(canvas, "LeverFrame", new Color(0.04f, 0.05f, 0.09f, 0.6f), ImageFillMethod.None);
        gauge.m_Fill = GaugeImage(canvas, "LeverFill", new Color(1f, 0.82f, 0.2f, 0.95f), ImageFillMethod.Vertical);
        // The canvas is not returned to Build, so it is kept here instead of through the
        // controller's list.
        Objects.KeepAcrossLoads(canvas);
    }

    private static Image GaugeImage(SceneObject canvas, string name, Color color, ImageFillMethod fill)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(canvas.Transform);
        o.AddComponent<UiRect>();
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.FillMethod = fill;
        image.HitTarget = false;
        return image;
    }

    /// <summary>A label with a shadow drawn just before it.</summary>
    private static (Label, Label) Shadowed(SceneObject parent, string name)
    {
        var shadow = Child(parent, name + "Shadow");
        var label = Child(parent, name);
        // Label first, the reverse of creation order; both are Labels, so a swapped pair would
        // still compile.
        return (label, shadow);
    }

    private static Label Child(SceneObject parent, string name, Color? color = null)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform);
        var l = o.AddComponent<Label>();
        // A null colour leaves the label's default; RaceHud overwrites the colour of its labels in
        // every OnLateFrame.
        if (color != null) l.Color = color.Value;
        return l;
    }
}
