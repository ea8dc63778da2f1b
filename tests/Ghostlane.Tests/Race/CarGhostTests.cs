/*
 * Checks the replay of a recorded run by a ghost car, and the points placed along the track around
 * a car. SampleTime turns a playback time into a fractional index, and SampleValue reads the
 * recorded distances and rotations at such an index. The ghost tests then feed a short recording
 * through SetGhostInfo and advance it with UpdateFrame, which starts playback only while the race
 * is playing.
 */
using System.Numerics;
using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane.Tests.Race;

public class CarGhostTests
{
    /// <summary>
    /// Entries are 0.1 s apart, so inside the recording the expected index is ten times the time:
    /// 0.25 s lies halfway between entries 2 and 3.
    /// </summary>
    private static readonly float[] Times = [0f, 0.1f, 0.2f, 0.3f];

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(0.3f, 3f)]    // at the last entry: no pair brackets it
    [InlineData(9f, 3f)]
    [InlineData(-1f, 3f)]     // before the first entry, likewise the last index
    public void SampleTime_gives_the_fractional_index(float t, float index)
    {
        Assert.Equal(index, Car.SampleTime(Times, t), 4);
    }

    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(0.5f, 15f)]
    [InlineData(2.25f, 45f)]
    [InlineData(3f, 60f)]
    [InlineData(7.5f, 60f)]
    public void SampleValue_interpolates_and_holds_the_last(float pos, float value)
    {
        float[] v = [10f, 20f, 40f, 60f];
        // Index 2.25 lies a quarter of the way from 40 to 60, giving 45. From index 3 on there is
        // no next entry to blend with, so 60 holds.
        Assert.Equal(value, Car.SampleValue(v, pos), 4);
        var v3 = v.Select(x => new Vector3(x, -x, 1)).ToArray();
        Assert.Equal(new Vector3(value, -value, 1), Car.SampleValue(v3, pos));
    }

    [Fact]
    public void Ghost_replays_its_run_and_stops_at_the_end()
    {
        using var host = new HeadlessHost();
        var race = new RaceRecorder();
        var track = Ghostlane.Tests.Race.RaceFixture.MakeTrack(RaceFixture.Circle(80));
        var ghost = RaceFixture.MakeCar(track, race, lane: 0, ghost: true);
        ghost.SetGhostInfo([20f, 30f, 50f], [0f, 0.1f, 0.2f], [0f, 0.5f, 1f]);
        // The ghost stands at its first sample as soon as the recording is set, before any frame
        // runs.
        Assert.Equal(track.GetPosition(20f, 0) + ghost.m_TrackOffset, ghost.Transform.Position);

        // 0.15 s is halfway between the samples at 0.1 and 0.2 s, so the distance is 40, between
        // 30 and 50, and the rotation 0.75 rad, compared in degrees below.
        ghost.UpdateFrame(0.15f);                         // Ready → Drive, then 0.15 s of playback
        Assert.True(ghost.IsDrive());
        Assert.True(Vector3.Distance(track.GetPosition(40f, 0) + ghost.m_TrackOffset, ghost.Transform.Position) < 1e-3f);
        Assert.Equal(0.75f * 57.29578f, ghost.Transform.EulerAngles.Y, 2);
        Assert.False(ghost.IsFinish());

        // Playback reaches 0.35 s, past the last sample at 0.2 s, so the ghost finishes and holds
        // distance 50.
        ghost.UpdateFrame(0.2f);
        Assert.True(ghost.IsFinish());
        Assert.True(Vector3.Distance(track.GetPosition(50f, 0) + ghost.m_TrackOffset, ghost.Transform.Position) < 1e-3f);
        // A ghost never records, never reports and never counts laps.
        Assert.Empty(ghost.m_GhostSaveTime);
        Assert.Empty(race.Results);
    }

    [Fact]
    public void Ghost_waits_for_the_race_to_start()
    {
        using var host = new HeadlessHost();
        var race = new RaceRecorder { m_Playing = false };
        var track = RaceFixture.MakeTrack(RaceFixture.Circle(80));
        var ghost = RaceFixture.MakeCar(track, race, lane: 0, ghost: true);
        ghost.SetGhostInfo([20f, 30f], [0f, 0.1f], [0f, 0f]);
        ghost.UpdateFrame(0.05f);
        Assert.True(ghost.IsReady());
        Assert.Equal(0f, ghost.m_GhostTimer);
        race.m_Playing = true;
        // The frame that starts the ghost also plays its full 0.05 s; the frame spent waiting has
        // added nothing to the timer.
        ghost.UpdateFrame(0.05f);
        Assert.True(ghost.IsDrive());
        Assert.Equal(0.05f, ghost.m_GhostTimer);
    }

    [Theory]
    // speed, state timer, expected look-ahead distance
    [InlineData(0f, 1f, 20f)]
    [InlineData(130f, 1f, 20f)]     // with the initial values the speed term never passes the minimum
    [InlineData(130f, 0.1f, 20f)]
    public void Camera_points_sit_ahead_and_a_quarter_behind(float speed, float stateTimer, float ahead)
    {
        using var host = new HeadlessHost();
        var track = RaceFixture.MakeTrack(RaceFixture.Circle(80));
        var car = RaceFixture.MakeCar(track, null);
        // Speed and state timer are written directly and no update runs before the points are
        // placed, so the call sees exactly these values.
        car.m_Speed = speed;
        car.m_StateTimer = stateTimer;
        var points = new[] { new SceneObject("a").Transform, new SceneObject("b").Transform, new SceneObject("c").Transform };
        car.UpdateGhostPosition(points);
        Assert.Equal(car.GetTrackPosition(car.Position + ahead, 1), points[0].Position);
        // A look-ahead of 20 puts this point 5 behind the car, and the third point shares its
        // place.
        Assert.Equal(car.GetTrackPosition(car.Position - 0.25f * ahead, 1), points[1].Position);
        Assert.Equal(points[1].Position, points[2].Position);
    }
}
