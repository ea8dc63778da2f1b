using System.Numerics;
using Ghostlane.Platform;
using Ghostlane.Tracks;

namespace Ghostlane.Race;

// How the race looks while the course scenes carry no scene controller of their own: the scenery and sky from the
// course summary, the car bodies, a chase camera on the player's car and plain name tags.
public partial class GameMain
{
    /// <summary>The palette of the loaded course (night courses light the cars' lamps).</summary>
    public CoursePalette m_CoursePalette = CoursePalette.For("park");

    partial void DressCourse(Scene? scene, TrackBase track)
    {
        var summary = scene?.Summary;
        m_CourseTitle = summary?["title"]?.GetValue<string>() ?? "";
        var raceCamera = Gameplay?.MainCamera ?? Objects.FindComponent<ChaseCamera>()?.GetComponent<Camera>();
        // The course's colour grading and the snapshot behind the race popups ride on the race camera.
        if (raceCamera != null) PostEffects.Attach(raceCamera, scene?.Name ?? "", Gameplay as Gameplay);
        if (Gameplay != null)
            return;
        // Every shipped course draws itself; one without a scene controller gets its setting's sky only.
        m_CoursePalette = CoursePalette.For(summary?["setting"]?.GetValue<string>());
        var chase = Objects.FindComponent<ChaseCamera>();
        var cam = chase?.GetComponent<Camera>();
        if (cam != null)
        {
            cam.BackgroundColor = m_CoursePalette.Sky;
            cam.NearClip = 0.5f;
            cam.FarClip = 1500f;
        }
    }

    partial void DressCar(Car car, int carid, bool ghost)
    {
        var body = car.m_RigidBody?.Transform ?? car.Transform;
        var model = CarBodyModel.Attach(body, carid, ghost);
        car.SceneObject.AddComponent<WheelSpin>().Setup(car, model.Transform);
        car.SceneObject.AddComponent<HeadLampBeam>().Setup(car, model.Transform, ghost);
        if (!ghost)
        {
            var glowing = model.GetComponentsInChildren<MeshRenderer>().Where(r => r.SceneObject.Name is "Chassis" or "Cabin");
            car.SceneObject.AddComponent<CarBodyEffects>().Setup(car, model.Transform, glowing);
        }
    }

    partial void SetRaceCameraEnabled(bool enabled)
    {
        var gp = Gameplay;
        gp?.CameraEnable(enabled);
        // The start scene's own camera films only courses without a trackside camera of their own.
        var own = Objects.FindComponent<ChaseCamera>()?.GetComponent<Camera>();
        if (own != null) own.Enabled = gp?.MainCamera == null || !enabled;
    }

    partial void SetCameraTarget(Car car)
    {
        var chase = Objects.FindComponent<ChaseCamera>();
        if (chase == null)
            return;
        chase.m_Target = ChaseTarget;
        chase.Snap();
    }

    (Vector3 Position, Vector3 Forward)? ChaseTarget()
    {
        var car = m_Car;
        if (!Objects.Exists(car) || car!.m_Track == null)
            return null;
        Vector3 lane = car.GetTrackPosition(car.m_Distance + 2f, car.m_TrackIndex) - car.GetTrackPosition(car.m_Distance - 2f, car.m_TrackIndex);
        // A loose car: follow where its body flies, looking the way the lane ran.
        var at = car.IsBrakeaway() ? car.m_RigidBody?.Transform.Position ?? car.Transform.Position : car.Transform.Position;
        return (at, lane);
    }
}
