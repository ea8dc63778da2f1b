/*
 * Runs a small test bench in which buttons pick a scene, course, lane and car, and a slider drives
 * the car. The selection buttons only change indices and labels; ClickChangeScene loads the chosen
 * scene and ClickPlay builds a car from the current choices. m_Car is the one test car: Play and
 * LoadScene both destroy the old one first, and the slider, continue and per-frame code do nothing
 * without a live one. A Gameplay instance in the loaded scene takes precedence for track, start
 * position and camera, with fallbacks when there is none.
 */
using System.Globalization;
using System.Numerics;
using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane.Tracks;

/// <summary>
/// The developer's test track: any course scene, prepared like a race, one car on a chosen lane, a slider for the
/// lever, and the lap position and speed read out. Nothing of the game's menus, server or controller takes part.
/// </summary>
public class TestPlay : Behaviour
{
    public SceneObject[] m_DontDestroyOnLoad = [];
    public string[] m_SceneList = [];
    public string[] m_CarObjectList = [];
    public SceneObject? m_CarPrefab;
    public Label? m_TextStageName, m_TextCourseIndex, m_TextLap, m_TextSpeed, m_TextTrackIndex, m_TextCar;
    public Slider? m_Slider;
    public int m_StageIndex;
    public int m_CourseIndex;
    public int m_TrackIndex;
    public int m_CarIndex;
    public Car? m_Car;
    public int m_MaxLap = 3;
    public int m_MaxSpeed = 31;
    public int m_Accel = 28;
    public int m_Grip = 24;
    public int m_Brake = 31;
    public int m_Weight = 5;

    /// <summary>Films the test car where the scene brings no trackside rig of its own.</summary>
    public ChaseCamera? m_Chase;

    /// <summary>
    /// The load in progress, kept so that a new request can stop it; LoadScene clears it on
    /// finishing.
    /// </summary>
    private Routine? m_Loading;

    public override void OnCreate()
    {
        // LoadScene replaces the current scene, so the objects listed here must be marked to
        // outlive it.
        foreach (var o in m_DontDestroyOnLoad) Objects.KeepAcrossLoads(o);
    }

    public override void OnFirstFrame()
    {
        ShowAll();
        // Starts the lever at half without raising the change event.
        m_Slider?.SetValue(0.5f, notify: false);
        ClickChangeScene();
    }

    /// <summary>
    /// Type 0 steps down and any other value steps up, stopping at the ends without wrapping. An
    /// empty list passes max -1, which is raised to 0 so that Clamp gets a valid range and the
    /// index stays 0.
    /// </summary>
    private static int Step(int value, int type, int max) => Math.Clamp(value + (type == 0 ? -1 : 1), 0, Math.Max(0, max));

    public void ClickStageChange(int type) { m_StageIndex = Step(m_StageIndex, type, m_SceneList.Length - 1); ShowAll(); }
    public void ClickCourseIndexChange(int type) { m_CourseIndex = Step(m_CourseIndex, type, 4); ShowAll(); }
    public void ClickTrackIndexChange(int type) { m_TrackIndex = Step(m_TrackIndex, type, 1); ShowAll(); }
    public void ClickCarChange(int type) { m_CarIndex = Step(m_CarIndex, type, m_CarObjectList.Length - 1); ShowAll(); }

    public void ClickChangeScene()
    {
        // LoadScene indexes the list directly, so an empty one must stop here.
        if (m_SceneList.Length == 0) return;
        m_Loading?.Stop();
        m_Loading = StartRoutine(LoadScene());
    }

    public void ClickPlay() => Play();

    public void OnValueChangeSlider()
    {
        if (m_Car != null && Objects.Exists(m_Car)) m_Car.UpdateLeverPosition(m_Slider?.Value ?? 0f);
    }

    public void ClickContinue()
    {
        // Continuing applies only to a live car that has broken away; the lever and camera are
        // then set again for the resumed run.
        if (m_Car == null || !Objects.Exists(m_Car) || !m_Car.IsBrakeaway()) return;
        m_Car.ContinuePlay(MathF.Max(0f, m_Car.m_EventTimer));
        m_Car.UpdateLeverPosition(m_Slider?.Value ?? 0f);
        PointCamera();
    }

    private IEnumerator<object?> LoadScene()
    {
        // The car goes before its track does, and m_Car is null while the load runs.
        DestroyCar();
        var load = Scenes.LoadAsync(m_SceneList[m_StageIndex], holdActivation: false, SceneLoadMode.Replace);
        yield return load;
        // A scene without a Gameplay instance is still usable; course and lap setup is simply
        // skipped.
        if (Gameplay.Instance is { } gp)
        {
            gp.SetScene(m_CourseIndex, m_MaxLap);
            gp.TrackCamera(m_CourseIndex);
        }
        if (Objects.Find("Track")?.GetComponent<TrackBase>() == null) Log.Warn($"test play: scene {m_SceneList[m_StageIndex]} has no track");
        m_Loading = null;
    }

    /// <summary>A fresh test car on the chosen lane at the scene's start, driven by the slider.</summary>
    public void Play()
    {
        DestroyCar();
        var track = Gameplay.Instance?.m_Track ?? Objects.Find("Track")?.GetComponent<TrackBase>();
        if (m_CarPrefab == null || track == null) return;
        var o = Objects.Instantiate(m_CarPrefab);
        o.Name = "TestCar";
        var car = o.GetComponent<Car>();
        if (car == null)
        {
            // A prefab without a Car is useless here, so the instance just made is removed again.
            Objects.Destroy(o);
            return;
        }
        // Gameplay gives a start for the chosen lane; without it the track's single start position
        // serves.
        float start = Gameplay.Instance?.GetStartPosition(m_TrackIndex) ?? track.m_StartPosition;
        car.m_Track = track;
        var carId = CarIdOf(m_CarObjectList.ElementAtOrDefault(m_CarIndex) ?? "");
        var model = CarBodyModel.Attach(car.m_RigidBody?.Transform ?? car.Transform, carId, ghost: false);
        o.AddComponent<WheelSpin>().Setup(car, model.Transform);
        car.Init(0, m_CarIndex, true, m_TrackIndex, false, null, start, null, m_MaxSpeed, m_Accel, m_Grip, m_Brake, m_Weight, m_MaxLap, 0f, true);
        // The attached model's name joins the car's list once, before SetCarType is asked to
        // select by that name.
        if (!car.m_CarObjects.Contains(model.Name)) car.m_CarObjects = [.. car.m_CarObjects, model.Name];
        car.SetCarType(model.Name);
        car.UpdateLeverPosition(m_Slider?.Value ?? 0.5f);
        // Stored before PointCamera, which reads m_Car and returns when it is null.
        m_Car = car;
        PointCamera();
    }

    private void PointCamera()
    {
        if (m_Car == null) return;
        if (Gameplay.Instance is { } gp && gp.m_MainCamera != null)
        {
            gp.SetTrackCameraTarget(m_Car.Transform);
            gp.ResetCameraTransform();
            // The scene's own race camera films; the tool's camera stands down.
            if (m_Chase?.SceneObject.GetComponent<Camera>() is { } own) own.Enabled = false;
            return;
        }
        if (m_Chase == null) return;
        // The delegate captures this local, not the field, so it stays tied to this car and yields
        // null once the car is destroyed, even if m_Car has moved on.
        var car = m_Car;
        m_Chase.m_Target = () => car != null && Objects.Exists(car)
            ? (car.IsBrakeaway() ? car.m_RigidBody?.Transform.Position ?? car.Transform.Position : car.Transform.Position, car.Transform.Forward)
            : null;
        m_Chase.Snap();
    }

    private void DestroyCar()
    {
        // The reference can outlast its object, so existence is checked as well as null before
        // destroying the whole scene object.
        if (m_Car != null && Objects.Exists(m_Car)) Objects.Destroy(m_Car.SceneObject);
        m_Car = null;
    }

    /// <summary>
    /// Takes the first table row whose carobject matches, or id 6 when no row does.
    /// </summary>
    private static int CarIdOf(string carobject) =>
        TableManager.Instance.m_Car.Values.FirstOrDefault(c => c.carobject == carobject)?.id ?? 6;

    public override void OnFrame()
    {
        if (m_Car == null || !Objects.Exists(m_Car)) return;
        // The scene's ghost is updated from the test car each frame, so both must be present.
        if (Gameplay.Instance is { } gp) m_Car.UpdateGhostPosition(gp.m_GhostCar);
        if (m_TextLap != null) m_TextLap.Text = string.Format(CultureInfo.InvariantCulture, "LAP : {0}", m_Car.GetRealTimePoisiton());
        if (m_TextSpeed != null) m_TextSpeed.Text = string.Format(CultureInfo.InvariantCulture, "SPEED : {0}", m_Car.m_Speed);
    }

    private void ShowAll()
    {
        // ElementAtOrDefault lets an empty list show a blank label instead of throwing.
        if (m_TextStageName != null) m_TextStageName.Text = m_SceneList.ElementAtOrDefault(m_StageIndex) ?? "";
        if (m_TextCourseIndex != null) m_TextCourseIndex.Text = "COURSE " + m_CourseIndex.ToString(CultureInfo.InvariantCulture);
        if (m_TextTrackIndex != null) m_TextTrackIndex.Text = "LANE " + m_TrackIndex.ToString(CultureInfo.InvariantCulture);
        if (m_TextCar != null) m_TextCar.Text = m_CarObjectList.ElementAtOrDefault(m_CarIndex) ?? "";
    }
}
