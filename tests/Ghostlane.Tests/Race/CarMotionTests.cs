using System.Numerics;
using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane.Tests.Race;

public class CarMotionTests
{
    private const float H = 1f / 360f;

    /// <summary>A car on the long straight of a hairpin course, already driving.</summary>
    private static Car DrivingCar(HeadlessHost host, RaceRecorder race, out Rigidbody body)
    {
        var track = RaceFixture.MakeTrack(RaceFixture.Hairpins(400f, 30f));
        // Lane 1 is the shorter, so it starts three laps' difference behind the line: start far enough on.
        var car = RaceFixture.MakeCar(track, race, start: 150f, maxlap: 3, limit: 0f);
        body = car.m_RigidBody!;
        car.UpdateState(H);
        Assert.InRange(car.m_Position.Z, 20f, 100f); // on the first straight
        Assert.True(car.IsDrive());
        return car;
    }

    private static void FaceBackwards(Car car)
    {
        car.m_Rotation += MathF.PI;
        car.Transform.Rotation = EulerMath.FromEuler(0, car.m_Rotation * 57.29578f, 0);
    }

    [Theory]
    [InlineData(0f, 90f)]
    [InlineData(10f, 75f)]
    [InlineData(20f, 60f)]
    [InlineData(40f, 30f)]
    [InlineData(120f, 30f)]
    public void Drift_limit_narrows_with_speed(float speed, float limit)
    {
        var car = new Car();
        Assert.Equal(limit, car.BrakeawayLimit(speed), 4);
    }

    [Theory]
    // speed held, leaves the rail?
    [InlineData(0f, false)]   // standing still: nothing moves, nothing counts
    [InlineData(2f, true)]    // crawling: the limit is 85° or more, so a spin counts
    [InlineData(10f, false)]  // between about 3.3 and 20 the spin timer is held at 0
    [InlineData(19f, false)]
    [InlineData(21f, true)]
    [InlineData(60f, true)]
    public void A_body_facing_backwards_leaves_the_rail_after_a_quarter_second_outside_the_dead_band(float speed, bool leaves)
    {
        using var host = new HeadlessHost();
        var race = new RaceRecorder();
        var car = DrivingCar(host, race, out _);
        int blinks = 0;
        car.BlinkChanged += on => { if (on) blinks++; };
        FaceBackwards(car);
        car.m_Speed = speed;
        float start = car.Position;
        int steps = 0;
        while (steps < 360 && car.IsDrive())
        {
            car.UpdateState(H);
            steps++;
            if (!leaves) Assert.Equal(0f, car.m_SpinTime);
        }
        Assert.Equal(start, car.Position); // facing backwards makes no progress
        if (leaves)
        {
            Assert.Equal(Car.State.Brakeaway, car.m_State);
            Assert.InRange(steps * H, 0.25f - H, 0.25f + 2 * H);
            Assert.Equal((2, 0f), race.Results.Single());
            Assert.True(blinks >= 1);
        }
        else
        {
            Assert.True(car.IsDrive());
            Assert.Empty(race.Results);
            Assert.Equal(0, blinks);
        }
    }

    [Fact]
    public void A_spin_that_recovers_in_time_resets_and_warns_again_next_time()
    {
        using var host = new HeadlessHost();
        var race = new RaceRecorder();
        var car = DrivingCar(host, race, out _);
        int blinks = 0;
        car.BlinkChanged += on => { if (on) blinks++; };
        car.m_Speed = 60f;
        for (int round = 0; round < 3; round++)
        {
            FaceBackwards(car);
            for (int i = 0; i < 72; i++) car.UpdateState(H); // 0.2 s
            Assert.True(car.m_SpinTime > 0.19f);
            FaceBackwards(car);
            car.UpdateState(H);
            Assert.Equal(0f, car.m_SpinTime);
        }
        Assert.True(car.IsDrive());
        Assert.Equal(3, blinks);
        Assert.Empty(race.Results);
    }

    [Fact]
    public void Brakeaway_launches_the_body_with_the_cars_motion()
    {
        using var host = new HeadlessHost();
        var race = new RaceRecorder();
        var car = DrivingCar(host, race, out var body);
        car.m_Speed = 60f;
        for (int i = 0; i < 20; i++) car.UpdateState(H);
        FaceBackwards(car);
        car.m_AngularVelocity = 0.5f;
        while (car.IsDrive()) car.UpdateState(H);
        Assert.False(body.IsKinematic);
        Assert.Equal(car.m_Velocity, body.Velocity);
        Assert.Equal(Vector3.UnitY * car.m_AngularVelocity * 10f, body.AngularVelocity);
        Assert.False(car.m_BodyCollider!.IsTrigger);

        // Over the next physics step the two forces add 100 up in all (2 units/s on a mass of 1) against gravity,
        // and their torque about the body tips its nose down.
        var world = PhysicsWorld.Of(car.SceneObject)!;
        var v0 = body.Velocity;
        long steps = world.StepCount;
        while (world.StepCount == steps) host.Frame();
        // (Gravity may or may not act within that first step; the launch gain dominates either way.)
        Assert.InRange(body.Velocity.Y - v0.Y, 2f - 9.81f * 0.02f - 0.05f, 2f + 0.05f);
        // The launch spin is about the vertical alone; only the off-centre forces can add a horizontal part.
        var w = body.AngularVelocity;
        Assert.True(MathF.Sqrt(w.X * w.X + w.Z * w.Z) > 0.1f, $"no tumble from the forces: {w}");
    }

    [Fact]
    public void Push_crashes_the_car_and_throws_its_body()
    {
        using var host = new HeadlessHost();
        var race = new RaceRecorder();
        var car = DrivingCar(host, race, out var body);
        car.m_Speed = 50f;
        var dir = new Vector3(3, 0, 1);
        car.Push(dir);
        Assert.Equal(Car.State.Crash, car.m_State);
        Assert.Equal(0f, car.GetSpeed());
        Assert.False(body.IsKinematic);
        Assert.Equal(dir + car.Transform.Up * 5f, body.Velocity);
        Assert.Equal(0f, body.AngularVelocity.X);
        Assert.InRange(body.AngularVelocity.Y, -5f, 4f);
        Assert.Equal(MathF.Round(body.AngularVelocity.Y), body.AngularVelocity.Y);
        Assert.Equal((3, 0f), race.Results.Single());

        // Back on the rail: the body returns to its place on the car, kinematic and still.
        var home = body.Transform.LocalPosition;
        body.Transform.LocalPosition = new Vector3(9, 9, 9);
        car.RetryPlay(0f, false);
        Assert.True(body.IsKinematic);
        Assert.Equal(home, body.Transform.LocalPosition);
        Assert.True(car.m_BodyCollider!.IsTrigger);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.True(car.IsReady());
        Assert.Equal(0, car.CurrentLap());
    }

    [Theory]
    // the lap that the step would complete is the last; remaining time before the step; result; laps after
    [InlineData(0.001f, 1, 2)]  // the clock runs out first: a time-out, the lap is not counted
    [InlineData(0.01f, 0, 3)]   // time left: the finish, with the whole step on the clock
    public void Finish_and_time_out_on_the_same_step(float remaining, int type, int laps)
    {
        using var host = new HeadlessHost();
        var race = new RaceRecorder();
        var track = RaceFixture.MakeTrack(RaceFixture.Circle(80));
        var car = RaceFixture.MakeCar(track, race, maxlap: 3, limit: 60f);
        car.UpdateState(H);
        float laneLength = track.TrackDistance(1);
        car.m_Lap = 2;
        car.m_Distance = laneLength + car.m_StartPosition - 0.05f;
        car.InitCarTransform(car.m_Distance);
        car.m_Speed = 100f;
        car.m_LimitTimer = remaining;
        car.m_CurrentTimer = 40f;
        car.UpdateState(H);
        Assert.Equal(laps, car.CurrentLap());
        var result = race.Results.Single();
        Assert.Equal(type, result.Type);
        if (type == 0) Assert.Equal(40f + H, result.Time, 5);
        else Assert.Equal(0f, result.Time);
        Assert.True(car.Position < car.m_StartPosition + 1f); // wrapped into the next lap either way
    }

    [Fact]
    public void Recording_takes_a_sample_every_tenth_of_a_second_from_the_start()
    {
        using var host = new HeadlessHost();
        var race = new RaceRecorder();
        var track = RaceFixture.MakeTrack(RaceFixture.Circle(80));
        var car = RaceFixture.MakeCar(track, race, maxlap: 3, limit: 60f);
        car.UpdateLeverPosition(0.6f);
        RaceFixture.Drive(car, 3f);
        var t = car.m_GhostSaveTime;
        Assert.Equal(0f, t[0]);
        Assert.Equal(car.m_StartPosition + car.m_Gap, car.m_GhostSavePosition[0]);
        Assert.InRange(t.Count, 29, 31);
        for (int i = 1; i < t.Count; i++) Assert.InRange(t[i] - t[i - 1], 0.1f - H, 0.1f + H);
        for (int i = 1; i < t.Count; i++) Assert.True(car.m_GhostSavePosition[i] >= car.m_GhostSavePosition[i - 1]);

        car.UpdateGameRecord(12.5f);
        var r = race.Records.Single();
        Assert.Equal((12.5f, 1, 6), (r.Timer, r.Lane, r.Car));
        Assert.Equal(t, r.Time);
        Assert.Equal(car.m_GhostSavePosition, r.Position);
        Assert.Equal(car.m_GhostSaveRotation, r.Rotation);
    }

    [Theory]
    // rewind time, expected distance, entries left (recording of 0, 0.1, 0.2 s at 10, 20, 40)
    [InlineData(-1f, 10f, 0)]    // before the first entry: the first distance, the whole recording cleared
    [InlineData(0f, 10f, 0)]
    [InlineData(0.05f, 15f, 1)]
    [InlineData(0.15f, 30f, 2)]
    [InlineData(0.2f, 40f, 2)]
    [InlineData(5f, 40f, 3)]     // past the end: the last distance, nothing removed
    public void Rewind_interpolates_the_recording_and_drops_what_follows(float time, float distance, int left)
    {
        var car = new Car();
        car.m_GhostSaveTime.AddRange([0f, 0.1f, 0.2f]);
        car.m_GhostSavePosition.AddRange([10f, 20f, 40f]);
        car.m_GhostSaveRotation.AddRange([0f, 0.1f, 0.2f]);
        car.Rewind(time);
        Assert.Equal(distance, car.m_Distance, 4);
        Assert.Equal(left, car.m_GhostSaveTime.Count);
        Assert.Equal(left, car.m_GhostSavePosition.Count);
        Assert.Equal(left, car.m_GhostSaveRotation.Count);
    }

    [Fact]
    public void Rewind_without_a_recording_only_moves_the_playback_time()
    {
        var car = new Car { m_Distance = 33f };
        car.Rewind(4.5f);
        Assert.Equal(33f, car.m_Distance);
        Assert.Equal(4.5f, car.m_GhostTimer);
    }

    [Fact]
    public void Continue_puts_the_car_back_where_it_was_and_counts_its_laps()
    {
        using var host = new HeadlessHost();
        var race = new RaceRecorder();
        var track = RaceFixture.MakeTrack(RaceFixture.Circle(40));
        var car = RaceFixture.MakeCar(track, race, maxlap: 5, limit: 90f);
        car.UpdateLeverPosition(0.7f);
        RaceFixture.Drive(car, 12f);
        Assert.True(car.CurrentLap() >= 1, "the test needs a lap behind the car");
        int index = car.m_GhostSaveTime.FindIndex(t => t >= 8f);
        float recorded = car.m_GhostSavePosition[index];
        float at = car.m_GhostSaveTime[index];

        car.ContinuePlay(at);
        float laneLength = track.TrackDistance(1);
        int laps = (int)((recorded - car.m_StartPosition) / laneLength);
        Assert.True(car.IsReady());
        Assert.Equal(laps, car.CurrentLap());
        Assert.Equal(recorded - laps * laneLength, car.Position, 2);
        Assert.Equal(recorded - car.m_StartPosition, car.m_TotalDistance, 2);
        Assert.Equal(at, car.m_CurrentTimer);
        Assert.Equal(90f - at, car.m_LimitTimer, 4);
        Assert.Single(car.m_GhostSaveTime);
        Assert.Equal(at, car.m_GhostSaveTime[0]);
    }

    [Theory]
    // drift held off the rail direction, speed; fevers earned in 12 s (one per 5 s), still on the rail?
    [InlineData(28f, 60f, 3)]   // over 90 % of the 30° limit: a fever at 0, 5 and 10 s
    [InlineData(20f, 60f, 0)]   // well inside the limit
    [InlineData(78f, 5f, 3)]    // no minimum speed: over 90 % of the 82.5° limit at a crawl
    [InlineData(68f, 5f, 0)]
    public void Drifting_near_the_limit_earns_a_fever_per_fever_time(float drift, float speed, int fevers)
    {
        using var host = new HeadlessHost();
        var race = new RaceRecorder();
        var car = DrivingCar(host, race, out _);
        var shown = new List<Vector3>();
        var display = new FeverRecorder(shown);
        car.m_FeverHud = display;
        car.m_Speed = speed;
        int steps = (int)(12f / H);
        for (int i = 0; i < steps; i++)
        {
            // Hold the body at the drift angle to the rail ahead, turned outwards, with no yaw motion of its own.
            var ahead = car.GetTrackPosition(car.Position + 1f, 1) - car.m_Position;
            float yaw = MathF.Atan2(ahead.X, ahead.Z) + drift * MathF.PI / 180f;
            car.m_Rotation = yaw;
            car.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yaw, 0, 0);
            car.m_AngularVelocity = 0f;
            car.m_AngularVelocityLF1 = 0f;
            car.UpdateState(H);
        }
        Assert.True(car.IsDrive(), $"left the rail: spin {car.m_SpinTime}");
        Assert.Equal(fevers * 10, race.Fever);
        Assert.Equal(fevers, shown.Count);
    }

    private sealed class FeverRecorder(List<Vector3> shown) : IFeverDisplay
    {
        public void UpdateFx(Vector3 position) => shown.Add(position);
        public void ResetFx() { }
    }

    [Theory]
    [InlineData(0f, 70f)]
    [InlineData(0f, 0f)]     // no ramp at all, at standstill: the gain switches at that speed
    [InlineData(30f, 30f)]
    [InlineData(50f, 20f)]   // a ramp set backwards
    public void Any_yaw_gain_ramp_keeps_the_motion_finite(float begin, float end)
    {
        using var host = new HeadlessHost();
        var race = new RaceRecorder();
        var track = RaceFixture.MakeTrack(RaceFixture.Circle(40));
        var car = RaceFixture.MakeCar(track, race, maxlap: 3, limit: 0f);
        car.m_RotationalScaleBegin = begin;
        car.m_RotationalScaleEnd = end;
        car.UpdateLeverPosition(0.45f);
        RaceFixture.Drive(car, 5f);
        Assert.True(float.IsFinite(car.m_AngularVelocity) && float.IsFinite(car.m_Rotation), $"{car.m_AngularVelocity} {car.m_Rotation}");
        Assert.True(car.Position > 100f || car.IsBrakeaway());
    }
}
