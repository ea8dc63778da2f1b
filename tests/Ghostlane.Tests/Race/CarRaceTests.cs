/*
 * Drives one car at a time under chosen lever input and checks how its race ends: the result,
 * laps, clock and final state. A HeadlessHost is opened before the track and car are made, and a
 * RaceRecorder collects what the car reports. Cars are stepped in two ways: the test advances them
 * itself through RaceFixture.Drive or UpdateFrame, or, when made with selfDriven: true, they move
 * as the host runs frames. Result types seen here are 0 for a finish, 1 for a time-out and 2 for
 * leaving the rail.
 */
using Ghostlane.Platform;
using Ghostlane.Audio;
using Ghostlane.Race;
using Ghostlane.Tests.Courses;

namespace Ghostlane.Tests.Race;

public class CarRaceTests
{
    [Fact]
    public void Full_lever_on_a_wide_loop_finishes_three_laps_and_never_shows_a_fourth()
    {
        using var host = new HeadlessHost();
        var race = new RaceRecorder();
        var track = RaceFixture.MakeTrack(RaceFixture.Circle(80));
        var car = RaceFixture.MakeCar(track, race, maxlap: 3, limit: 120f);
        car.UpdateLeverPosition(1f);
        // The 60 s budget is half the 120 s race limit, so a time-out cannot be what ends this
        // drive.
        bool done = RaceFixture.Drive(car, 60f, () => race.Results.Count > 0, 1f / 60f);
        Assert.True(done, $"no result; state {car.m_State}, lap {car.m_Lap}, speed {car.m_Speed}");
        Assert.Equal(0, race.Results[0].Type);
        // Exact equality: the reported time is the clock's own value, so the clock may not advance
        // again in the frame that reports the finish.
        Assert.Equal(car.m_CurrentTimer, race.Results[0].Time);
        Assert.Equal(3, car.CurrentLap());
        // Keep driving after the finish: laps stop counting, the clock stands still, the lever is a quarter.
        float finish = car.m_CurrentTimer;
        RaceFixture.Drive(car, 10f);
        Assert.Equal(3, car.CurrentLap());
        Assert.Equal(finish, car.m_CurrentTimer);
        Assert.Single(race.Results);
        Assert.Equal(0.25f, car.m_Lever);
        Assert.All(race.Laps, l => Assert.InRange(l.Lap, 1, 3));
        // CurrentLap counts completed laps, while the recorder gets the lap to show, capped at
        // maxlap. Completed counts 0, 1, 2 and 3 therefore give 1, 2, 3 and again 3.
        Assert.Equal(new[] { 1, 2, 3, 3 }, race.Laps.Select(l => l.Lap).ToArray());
        // Sign panels: the start, past half of the first lap, past half of the last lap; each once.
        Assert.Equal(new[] { 0, 1, 2 }, race.Pannels);
        // Distinct drops repeats, so this checks which sounds were played and which came first,
        // not how often each was heard.
        Assert.Equal(new[] { "CheckPoint", "SlotCar_LapTime_Check" }, race.Sounds.Distinct());
        Assert.True(car.IsDrive());
    }

    [Fact]
    public void Full_lever_into_a_hairpin_leaves_the_rail()
    {
        using var host = new HeadlessHost();
        var race = new RaceRecorder();
        var track = RaceFixture.MakeTrack(RaceFixture.Hairpins(300f, 8f));
        var car = RaceFixture.MakeCar(track, race, maxlap: 3, limit: 120f);
        car.UpdateLeverPosition(1f);
        bool left = RaceFixture.Drive(car, 30f, () => race.Results.Count > 0);
        Assert.True(left);
        // Leaving the rail is reported with time 0 rather than the elapsed time; the moment itself
        // is kept in EventTimer, checked below.
        Assert.Equal((2, 0f), race.Results[0]);
        Assert.Equal(Car.State.Brakeaway, car.m_State);
        Assert.True(car.IsBrakeaway());
        Assert.Equal(car.m_CurrentTimer, car.EventTimer);
    }

    [Fact]
    public void An_untouched_car_lets_the_clock_run_out()
    {
        using var host = new HeadlessHost();
        var race = new RaceRecorder();
        var track = RaceFixture.MakeTrack(RaceFixture.Circle(80));
        var car = RaceFixture.MakeCar(track, race, maxlap: 3, limit: 5f);
        RaceFixture.Drive(car, 6f, () => race.Results.Count > 0);
        Assert.Equal(new[] { (1, 0f) }, race.Results);
        // The sequence is compared whole, so a number sent twice or skipped fails. It ends in -1,
        // with no 0 in between.
        Assert.Equal(new[] { 3, 2, 1, -1 }, race.Countdowns);
        // The clock stops within the step in which the limit runs out.
        Assert.InRange(car.m_CurrentTimer, 5f, 5f + 1f / 180f);
        Assert.True(car.m_LimitTimer <= 0f);
        // Timed out, it rolls on at a quarter lever with the clock stopped.
        float stopped = car.m_CurrentTimer;
        RaceFixture.Drive(car, 2f);
        Assert.Equal(0.25f, car.m_Lever);
        Assert.True(car.GetSpeed() > 0f);
        Assert.Equal(stopped, car.m_CurrentTimer);
        // Two more seconds of rolling must not send the time-out a second time.
        Assert.Single(race.Results);
    }

    [Fact]
    public void A_car_thrown_off_comes_to_rest_on_the_ground()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 1.0 / 60, RethrowHookErrors = true });
        var race = new RaceRecorder();
        RaceFixture.MakeGround(0f);
        var track = RaceFixture.MakeTrack(RaceFixture.Hairpins(300f, 8f));
        var car = RaceFixture.MakeCar(track, race, selfDriven: true);
        var body = car.m_RigidBody!;
        car.UpdateLeverPosition(1f);
        Assert.True(host.RunUntil(() => car.IsBrakeaway(), 30));
        // Taken at launch, because from here on only the body may move; the root is compared with
        // this value at the end.
        var rootAtLaunch = car.Transform.Position;
        var lowest = float.MaxValue;
        // The condition also does the sampling: each time it is evaluated it checks the pose and
        // updates the lowest height. Looking only after the run would miss a body that sank and
        // was pushed back up.
        bool rested = host.RunUntil(() =>
        {
            var p = body.Transform.Position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"NaN pose {p}");
            lowest = MathF.Min(lowest, p.Y);
            // Both speeds must be small, since a body can spin in place with almost no linear
            // velocity. A sleeping body counts as rested whatever its last speeds were.
            return body.IsSleeping || (body.Velocity.Length() < 0.05f && body.AngularVelocity.Length() < 0.05f);
        }, 8);
        Assert.True(rested, $"still moving: v {body.Velocity}, w {body.AngularVelocity}");
        // It lies on the ground (the box is 0.5 high), never sank through it, and the car root stayed put.
        Assert.InRange(body.Transform.Position.Y, 0.1f, 1.5f);
        Assert.True(lowest > -0.2f, $"fell to {lowest}");
        Assert.Equal(rootAtLaunch, car.Transform.Position);
        Assert.Equal((2, 0f), race.Results.Single());
    }

    [Theory]
    [InlineData("course_03")] // hairpins
    [InlineData("course_10")] // a hairpin at the end of a long straight
    public void Full_lever_on_a_real_course_with_a_hairpin_leaves_the_rail(string course)
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 1.0 / 60, RethrowHookErrors = true });
        var (_, track) = CourseScenes.Load(host, course);
        var race = new RaceRecorder();
        var car = RaceFixture.MakeCar(track, race, start: track.m_StartPosition, maxlap: 3, limit: 90f, selfDriven: true);
        car.UpdateLeverPosition(1f);
        // The wait of 60 s is shorter than the 90 s race limit, so a result arriving in time
        // cannot be a time-out.
        Assert.True(host.RunUntil(() => race.Results.Count > 0, 60), "the car never left the rail");
        Assert.Equal((2, 0f), race.Results[0]);
        Assert.Equal(Car.State.Brakeaway, car.m_State);
        // No lap was completed, so the car came off during its first one.
        Assert.Equal(0, car.CurrentLap());
    }

    [Fact]
    public void An_untouched_car_on_a_real_course_times_out()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 1.0 / 60, RethrowHookErrors = true });
        var (_, track) = CourseScenes.Load(host, "course_01");
        var race = new RaceRecorder();
        var car = RaceFixture.MakeCar(track, race, start: track.m_StartPosition, maxlap: 3, limit: 8f, selfDriven: true);
        Assert.True(host.RunUntil(() => race.Results.Count > 0, 20));
        Assert.Equal((1, 0f), race.Results.Single());
        // It stood at the start the whole time (the steps after the time-out roll it on only a little).
        Assert.InRange(car.Position - (track.m_StartPosition + car.m_Gap), 0f, 0.1f);
        Assert.True(car.IsDrive());
    }

    [Fact]
    public void Engine_sound_runs_while_the_car_moves_and_stops_when_frozen()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 1.0 / 60, RethrowHookErrors = true });
        var sounds = new SceneObject("Sounds").AddComponent<SoundManager>();
        var track = RaceFixture.MakeTrack(RaceFixture.Circle(80));
        // No race is attached, so the car also has to run without anyone to report to.
        var car = RaceFixture.MakeCar(track, null, selfDriven: true);
        car.m_EngineSound = "SlotCar_OnTrack";
        host.RunFrames(10);
        Assert.False(sounds.IsPlaying("SlotCar_OnTrack")); // standing still: silent
        car.UpdateLeverPosition(0.5f);
        host.RunFrames(30);
        Assert.True(sounds.IsPlaying("SlotCar_OnTrack"));
        // Volume grows linearly with speed up to 25 and is then held at 0.5: speed 10 gives 0.2,
        // speed 40 still gives 0.5.
        Assert.Equal(0.5f * Math.Clamp(car.GetSpeed() / 25f, 0f, 1f), car.m_EngineSoundVolume, 4);
        car.SetFreeze();
        // No frame runs after SetFreeze, so the call itself has to silence the engine.
        Assert.False(sounds.IsPlaying("SlotCar_OnTrack"));
        Assert.Equal(Car.State.Freeze, car.m_State);
    }

    [Fact]
    public void The_same_lever_gives_the_same_race_every_time()
    {
        // Recorded ghosts and the bot's profiles rely on the drive being a pure function of the lever.
        float[] Run()
        {
            // Each run gets its own host, track and car, so nothing can carry over from the first
            // run to the second.
            using var host = new HeadlessHost();
            var race = new RaceRecorder();
            var track = RaceFixture.MakeTrack(RaceFixture.Hairpins(200f, 20f));
            var car = RaceFixture.MakeCar(track, race, maxlap: 2, limit: 0f);
            for (int f = 0; f < 60 * 40 && race.Results.Count == 0; f++)
            {
                // The lever depends on the frame number alone. It swings between 0.15 and 0.75,
                // one full wave taking about 314 frames, or 5.2 s.
                car.UpdateLeverPosition(0.45f + 0.3f * MathF.Sin(f * 0.02f));
                car.UpdateFrame(1f / 60f);
            }
            return [race.Results.Count > 0 ? race.Results[0].Type : -1, car.m_CurrentTimer, car.Position, car.m_Rotation, car.m_GhostSaveTime.Count];
        }
        var a = Run();
        // Elements are compared without tolerance; even a last-digit difference in clock, position
        // or rotation fails.
        Assert.Equal(a, Run());
        // Two runs that both hit the 40 s cap without a result could also be equal, so the race
        // must really have ended.
        Assert.NotEqual(-1f, a[0]);
    }

    [Theory]
    [InlineData("course_04", 1)]
    [InlineData("course_07", 2)]
    [InlineData("course_11", 3)]
    [InlineData("course_13", 4)]
    public void Random_levers_on_real_courses_keep_the_car_finite_and_its_race_consistent(string course, int seed)
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 1.0 / 60, RethrowHookErrors = true });
        var (_, track) = CourseScenes.Load(host, course);
        // Seeded once per case and shared by the six runs: each run draws different levers, yet a
        // failure can be repeated.
        var rng = new Random(seed);
        for (int run = 0; run < 6; run++)
        {
            var race = new RaceRecorder();
            var car = RaceFixture.MakeCar(track, race, start: track.m_StartPosition, maxlap: 2, limit: 60f, selfDriven: false);
            float lever = 0f;
            float lastTotal = car.m_TotalDistance;
            // The cap of 70 s lies beyond the 60 s limit, so each race has to end inside the loop,
            // by time-out at the latest.
            for (int f = 0; f < 60 * 70 && race.Results.Count == 0; f++)
            {
                // A new lever every 20 frames holds each value for a third of a second, long
                // enough for the speed to respond.
                if (f % 20 == 0) lever = (float)rng.NextDouble();
                car.UpdateLeverPosition(lever);
                car.UpdateFrame(1f / 60f);
                Assert.True(float.IsFinite(car.m_Rotation) && float.IsFinite(car.m_AngularVelocity) && float.IsFinite(car.m_Speed), $"frame {f}");
                // Equality is allowed because a car may stand still under a low lever.
                Assert.True(car.m_TotalDistance >= lastTotal, "the car went backwards");
                lastTotal = car.m_TotalDistance;
                Assert.InRange(car.GetSpeed(), 0f, car.MaxSpeed);
            }
            // Single fails on a missing result as well as on a second one, so the switch below has
            // exactly one outcome to judge.
            var (type, time) = Assert.Single(race.Results);
            switch (type)
            {
                case 0: Assert.Equal(2, car.CurrentLap()); Assert.InRange(time, 1f, 60f); break;
                case 1: Assert.True(car.CurrentLap() < 2); Assert.True(car.IsDrive()); break;
                case 2: Assert.Equal(Car.State.Brakeaway, car.m_State); break;
                default: Assert.Fail($"result {type}"); break;
            }
            Assert.All(race.Laps, l => Assert.InRange(l.Lap, 1, 2));
            // The runs share one host and track, so this car is removed before the next one is
            // placed at the same start.
            Objects.Destroy(car.SceneObject);
        }
    }
}
