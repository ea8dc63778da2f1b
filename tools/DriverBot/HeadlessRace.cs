using System.Numerics;
using Ghostlane.Platform;
using Ghostlane.Race;
using Ghostlane.Tracks;

namespace Ghostlane.Tools.DriverBot;

/// <summary>
/// Runs one race of a course in the real headless loop: the course scene loaded, one car on a lane, its lever set
/// every frame from a profile by the car's own lap distance, until the car reports a result.
/// </summary>
public static class HeadlessRace
{
    /// <summary>Frames per second of the headless clock the bot races at.</summary>
    public const double FrameRate = 60.0;

    /// <summary>One race; without <paramref name="stats"/> the free car of the car table drives, with the course's bonuses.</summary>
    public static RaceRun Run(string course, int lane, LeverProfile profile, CarStats? stats = null, int seed = 0, float timeCap = 240f)
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 1.0 / FrameRate, Seed = seed, RethrowHookErrors = true });
        Track track = LoadCourse(host, course);
        CourseInfo info = CourseInfo.Read(course);
        var race = new BotRace();
        Car car = MakeCar(track, race, lane, info, stats);
        float length = track.TrackDistance(lane);
        int frames = (int)(timeCap * FrameRate);
        for (int f = 0; f < frames && race.Result is null; f++)
        {
            car.UpdateLeverPosition(profile.LeverAt(LapDistance(car, length)));
            host.Frame();
        }
        var (type, time) = race.Result ?? (1, 0f);
        return new RaceRun(type, type == 0 ? time : 0f, car.m_TotalDistance - car.m_Gap, LapDistance(car, length), car.CurrentLap(),
            car.m_GhostSaveTime.ToArray(), car.m_GhostSavePosition.ToArray(), car.m_GhostSaveRotation.ToArray());
    }

    /// <summary>Where on the loop the car is, from the start line, in [0, lane length).</summary>
    public static float LapDistance(Car car, float laneLength)
    {
        float d = car.Distance % laneLength;
        return d < 0f ? d + laneLength : d;
    }

    /// <summary>Loads a course scene into the host and returns its track.</summary>
    public static Track LoadCourse(HeadlessHost host, string course)
    {
        SceneLoad load = host.Runtime.Scenes.LoadAsync(course, holdActivation: false);
        if (!host.RunUntil(() => load.IsDone, 10.0)) throw new InvalidOperationException($"course {course} did not load");
        return Objects.Find("Track")?.GetComponent<Track>() ?? throw new InvalidDataException($"course {course} has no Track");
    }

    /// <summary>
    /// A car with a kinematic body on a lane, at the course's start for that lane unless <paramref name="start"/> is
    /// given; the free car with the course's bonuses unless <paramref name="stats"/> is given. The body carries a trigger volume with the car-contact rule, as a race car does.
    /// </summary>
    public static Car MakeCar(Track track, ICarRace race, int lane, CourseInfo info, CarStats? stats = null, bool ai = false, float? start = null, string name = "BotCar", bool ghost = false)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        var bodyObject = new SceneObject("Body");
        bodyObject.Transform.SetParent(o.Transform, false);
        bodyObject.Transform.LocalPosition = new Vector3(0f, 0.25f, 0f);
        var body = bodyObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Drag = 0.5f;
        body.AngularDrag = 0.5f;
        var box = bodyObject.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 0.5f, 2f);
        box.IsTrigger = true;
        var triggerObject = new SceneObject("Trigger");
        triggerObject.Transform.SetParent(bodyObject.Transform, false);
        var trigger = triggerObject.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(1.2f, 0.6f, 2.2f);
        trigger.IsTrigger = true;
        var contact = triggerObject.AddComponent<CarTrigger>();
        var car = o.AddComponent<Car>();
        car.m_RigidBody = body;
        car.m_BodyCollider = box;
        car.m_TriggerCollider = trigger;
        contact.m_Car = car;
        o.SetActive(true);
        car.m_Track = track;
        car.m_Race = race;
        stats ??= CarStats.For(info.Name);
        float at = start ?? info.StartPosition[lane == 0 ? 0 : 1];
        car.Init(0, stats.CarId, ai, lane, ghost, null, at, null, stats.Speed, stats.Accel, stats.Grip, stats.Brake, stats.Weight, info.Laps, 0f, false);
        return car;
    }
}
