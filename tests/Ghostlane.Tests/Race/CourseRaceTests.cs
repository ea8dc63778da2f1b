using System.Numerics;
using Ghostlane.Platform;
using Ghostlane.Race;
using Ghostlane.Tests.Courses;
using Ghostlane.Tools.DriverBot;
using Ghostlane.Tracks;

namespace Ghostlane.Tests.Race;

/// <summary>Whole races on the real courses, in the headless loop.</summary>
public class CourseRaceTests
{
    private static readonly ProfileBook s_Book = ProfileBook.Load(ProfileBook.DefaultPath);

    [Theory]
    [MemberData(nameof(CourseScenes.All), MemberType = typeof(CourseScenes))]
    public void TheBotsProfileFinishesWithinTheCoursesLimitOnBothLanes(string course)
    {
        CourseInfo info = CourseInfo.Read(course);
        Assert.NotNull(info.TimeLimit);
        for (int lane = 0; lane < 2; lane++)
        {
            ProfileBook.Entry? entry = s_Book.Get(course, lane);
            Assert.NotNull(entry);
            RaceRun run = HeadlessRace.Run(course, lane, entry.Profile);
            Assert.Equal(0, run.ResultType);
            Assert.Equal(info.Laps, run.Lap);
            Assert.InRange(run.Time, 20f, info.TimeLimit!.Value);
            // The race ran its full distance: every lap of this lane, with the lane offset made good.
            Assert.True(run.TotalDistance >= info.LaneLength[0] * info.Laps - 1f, $"{run.TotalDistance} of {info.LaneLength[0] * info.Laps}");
            // The recording covers the race every 0.1 s.
            Assert.InRange(run.RecordTime.Length, (int)(run.Time / 0.1f) - 1, (int)(run.Time / 0.1f) + 3);
        }
    }

    [Theory]
    [InlineData("course_03")]
    [InlineData("course_05")]
    [InlineData("course_11")]
    public void FullLeverLeavesTheRailAndTheCarComesToRestOnTheGround(string course)
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 1.0 / 60, RethrowHookErrors = true });
        Track track = HeadlessRace.LoadCourse(host, course);
        var race = new RaceRecorder();
        Car car = HeadlessRace.MakeCar(track, race, 1, CourseInfo.Read(course), CarStats.For(course));
        car.UpdateLeverPosition(1f);
        Assert.True(host.RunUntil(() => race.Results.Count > 0, 60.0));
        Assert.Equal(2, race.Results[0].Type);
        Assert.Equal(Car.State.Brakeaway, car.m_State);

        Transform body = car.m_RigidBody!.Transform;
        var box = (BoxCollider)car.m_BodyCollider!;
        var hull = (BoxCollider)car.m_TriggerCollider!;
        Assert.False(box.IsTrigger);
        Assert.False(hull.IsTrigger);
        // Loose, the car touches the world with both solid boxes; the contact box around the body is the lower one
        // (0.05 bigger on every side), so it is the one that lands and rests.
        float Lowest() => MathF.Min(box.WorldBox.MinY, hull.WorldBox.MinY);
        Vector3 leftAt = body.Position;
        float lowest = float.MaxValue, restAt = -1f;
        for (int frame = 1; frame <= 60 * 6; frame++)
        {
            host.Frame();
            Vector3 p = body.Position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"NaN at frame {frame}");
            lowest = MathF.Min(lowest, Lowest());
            bool still = car.m_RigidBody.Velocity.Length() < 0.05f && car.m_RigidBody.AngularVelocity.Length() < 0.05f;
            if (still && restAt < 0f) restAt = frame / 60f;
            if (!still) restAt = -1f;
        }
        Assert.True(Vector3.Distance(leftAt, body.Position) > 3f, "the body never flew");
        Assert.True(lowest > -0.1f, $"sank to {lowest}");
        Assert.True(restAt > 0f && restAt < 5f, $"not at rest within 5 s (rest from {restAt})");
        // At rest it lies on the ground: the contact solver lets a resting box overlap by up to about 1 cm before it
        // pushes back, so the hull ends within that of the ground, never floating on the body box's 0.05 margin.
        Assert.InRange(Lowest(), -0.02f, 0.02f);
    }
}
