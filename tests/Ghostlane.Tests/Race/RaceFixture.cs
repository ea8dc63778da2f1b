using System.Numerics;
using Ghostlane.Platform;
using Ghostlane.Race;
using Ghostlane.Tracks;

namespace Ghostlane.Tests.Race;

/// <summary>Records what cars report to their race and to the race screen.</summary>
public sealed class RaceRecorder : ICarRace, IRaceHud
{
    public bool m_Playing = true;
    public readonly List<(int Type, float Time)> Results = new();
    public readonly List<(int Lap, int Max)> Laps = new();
    public readonly List<int> Countdowns = new();
    public readonly List<int> Pannels = new();
    public readonly List<string> Sounds = new();
    public int Fever;

    public bool IsSceneLoaded => true;
    public bool IsPlaying => m_Playing;
    public void GameResult(int type, float time) => Results.Add((type, time));
    public void AddFeverReward(int gold) => Fever += gold;
    public readonly List<(float Timer, int Lane, int Car, float[] Position, float[] Time, float[] Rotation)> Records = new();
    public void UpdateGameRecord(float timer, int lane, int carId, IReadOnlyList<float> position, IReadOnlyList<float> time, IReadOnlyList<float> rotation)
        => Records.Add((timer, lane, carId, position.ToArray(), time.ToArray(), rotation.ToArray()));
    public void PlaySound(string name) => Sounds.Add(name);
    public bool CarLightsOn => false;
    public float FeverTime => 5f;
    public int FeverReward => 10;

    public void SetSpeed(float speed) { }
    public void SetDistance(float driven, float total) { }
    public void SetLap(int lap, int maxLap) => Laps.Add((lap, maxLap));
    public void SetTimeoutCountdown(int count) => Countdowns.Add(count);
    public void SetTimer(float current, float limit, float remaining) { }
    public void ShowStart() { }
    public void ShowLastLap() { }
    public void SetPannel(int index) => Pannels.Add(index);
    public void SetFinishMarker(Vector3 position) { }
    public void SetMinimapMarker(int index, Vector3 position) { }
}

/// <summary>Small courses and cars for race tests.</summary>
public static class RaceFixture
{
    /// <summary>A circle of control points, walked clockwise seen from above (always turning towards lane 1).</summary>
    public static Vector3[] Circle(float radius, int count = 12)
    {
        var pts = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count;
            pts[i] = new Vector3(MathF.Sin(a) * radius, 0, MathF.Cos(a) * radius);
        }
        return pts;
    }

    /// <summary>A long oval whose ends are hairpins of the given radius, its points evenly spaced so the spline stays smooth.</summary>
    public static Vector3[] Hairpins(float straight, float radius)
    {
        var pts = new List<Vector3>();
        float step = radius * MathF.PI / 6;
        int n = Math.Max(1, (int)MathF.Round(straight / step));
        for (int i = 0; i < n; i++) pts.Add(new Vector3(0, 0, straight * i / n));
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 6;
            pts.Add(new Vector3(radius - MathF.Cos(a) * radius, 0, straight + MathF.Sin(a) * radius));
        }
        for (int i = n; i > 0; i--) pts.Add(new Vector3(2 * radius, 0, straight * i / n));
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 6;
            pts.Add(new Vector3(radius + MathF.Cos(a) * radius, 0, -MathF.Sin(a) * radius));
        }
        return pts.ToArray();
    }

    public static Track MakeTrack(Vector3[] points, int segment = 20, Vector3? position = null)
    {
        var o = new SceneObject("Track");
        o.SetActive(false);
        if (position is { } p) o.Transform.Position = p;
        var t = o.AddComponent<Track>();
        t.m_Points = points.ToList();
        t.m_Segment = segment;
        o.SetActive(true);
        return t;
    }

    /// <summary>
    /// A player's car on the track (lane 1), stats 50, weight 50, with a kinematic body under it. Its frames are
    /// driven by the test unless <paramref name="selfDriven"/>, when the runtime's frames run it.
    /// </summary>
    public static Car MakeCar(TrackBase track, RaceRecorder? race, int lane = 1, int maxlap = 3, float limit = 0f,
        int stat = 50, float start = 10f, bool ghost = false, bool selfDriven = false)
    {
        var o = new SceneObject(ghost ? "Ghost" : "Car");
        o.SetActive(false);
        var bodyObject = new SceneObject("Body");
        bodyObject.Transform.SetParent(o.Transform, false);
        bodyObject.Transform.LocalPosition = new Vector3(0, 0.25f, 0);
        var body = bodyObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var box = bodyObject.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 0.5f, 2f);
        box.IsTrigger = true;
        var car = o.AddComponent<Car>();
        car.m_RigidBody = body;
        car.m_BodyCollider = box;
        o.SetActive(true);
        car.Enabled = selfDriven;
        car.m_Track = track;
        car.m_Race = race;
        car.m_RaceHud = race;
        car.Init(0, 6, false, lane, ghost, null, start, null, stat, stat, stat, stat, 50, maxlap, limit, false);
        return car;
    }

    /// <summary>A wide flat box under the course, the ground a loose car lands on.</summary>
    public static BoxCollider MakeGround(float top = 0f)
    {
        var g = new SceneObject("Ground");
        g.Transform.Position = new Vector3(0, top - 1f, 0);
        var box = g.AddComponent<BoxCollider>();
        box.Size = new Vector3(2000f, 2f, 2000f);
        return box;
    }

    /// <summary>Runs the car's frames of <paramref name="dt"/> until the condition holds or the time is up.</summary>
    public static bool Drive(Car car, float seconds, Func<bool>? until = null, float dt = 1f / 60f)
    {
        for (float t = 0; t < seconds; t += dt)
        {
            car.UpdateFrame(dt);
            if (until != null && until()) return true;
        }
        return until == null;
    }
}
