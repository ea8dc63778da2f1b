using Ghostlane.Platform;
using Ghostlane.Race;
using Ghostlane.Tools.DriverBot;
using Ghostlane.Tracks;

namespace Ghostlane.Tests.Race;

/// <summary>The car-contact rule between two cars' trigger volumes, on a real course in the headless loop.</summary>
public class CarContactTests
{
    private static (HeadlessHost Host, RaceRecorder Race, Car Player, Car Other) TwoCars(float gap, float playerLever, float otherLever)
    {
        // One physics step per frame, so the step count is the frame count.
        var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.02, RethrowHookErrors = true });
        Track track = HeadlessRace.LoadCourse(host, "course_01");
        CourseInfo info = CourseInfo.Read("course_01");
        var race = new RaceRecorder();
        Car player = HeadlessRace.MakeCar(track, race, 1, info, start: 60f, name: "Player");
        Car other = HeadlessRace.MakeCar(track, race, 1, info, ai: true, start: 60f + gap, name: "Other");
        player.UpdateLeverPosition(playerLever);
        other.UpdateLeverPosition(otherLever);
        return (host, race, player, other);
    }

    [Fact]
    public void CarsHeldInContactFor125msBothCrashAtTheSeventhStep()
    {
        var (host, race, player, other) = TwoCars(gap: 1.5f, playerLever: 0f, otherLever: 0f);
        using (host)
        {
            var contact = player.m_TriggerCollider!.SceneObject.GetComponent<CarTrigger>()!;
            var otherContact = other.m_TriggerCollider!.SceneObject.GetComponent<CarTrigger>()!;
            int blinks = 0;
            player.BlinkChanged += on => { if (on) blinks++; };
            host.Frame(); // Ready to Drive
            int frames = 0;
            while (player.IsDrive() && frames < 50)
            {
                host.Frame();
                frames++;
            }
            Assert.Equal(Car.State.Crash, player.m_State);
            Assert.Equal(Car.State.Crash, other.m_State);
            Assert.Equal(7, frames);
            // Whichever trigger reaches 0.125 s first pushes both; the other has counted one step less at most.
            Assert.InRange(MathF.Max(contact.m_Timer, otherContact.m_Timer), 0.125f, 0.141f);
            Assert.InRange(MathF.Min(contact.m_Timer, otherContact.m_Timer), 0.119f, 0.141f);
            // The player's crash ends the race as a crash; the push sends both bodies flying.
            Assert.Equal(3, race.Results.Single().Type); // the AI car never ends the race
            Assert.False(player.m_RigidBody!.IsKinematic);
            Assert.False(other.m_RigidBody!.IsKinematic);
            Assert.True(player.m_RigidBody.Velocity.Y > 4f && other.m_RigidBody.Velocity.Y > 4f);
            Assert.True(blinks >= 1);
        }
    }

    [Fact]
    public void ABriefTouchOnlyBlinks()
    {
        // The player comes from behind at speed and runs through the standing car in a few steps.
        var (host, race, player, other) = TwoCars(gap: 40f, playerLever: 1f, otherLever: 0f);
        using (host)
        {
            int blinks = 0;
            player.BlinkChanged += on => { if (on) blinks++; };
            var contact = player.m_TriggerCollider!.SceneObject.GetComponent<CarTrigger>()!;
            float peak = 0f;
            Assert.True(host.RunUntil(() =>
            {
                peak = MathF.Max(peak, contact.m_Timer);
                return player.Position > other.Position + 10f;
            }, 10.0));
            Assert.True(player.IsDrive() && other.IsDrive());
            Assert.Empty(race.Results);
            Assert.True(blinks >= 1, "no blink at the touch");
            Assert.InRange(peak, 0.01f, 0.12f);
        }
    }

    [Fact]
    public void ContactOutsideTheRunningRaceNeverCounts()
    {
        var (host, race, player, other) = TwoCars(gap: 1.5f, playerLever: 0f, otherLever: 0f);
        using (host)
        {
            race.m_Playing = false; // the countdown: the cars wait on the grid
            host.RunFrames(30);
            Assert.Equal(Car.State.Ready, player.m_State);
            Assert.Equal(0f, player.m_TriggerCollider!.SceneObject.GetComponent<CarTrigger>()!.m_Timer);
            Assert.Empty(race.Results);
            _ = other;
        }
    }

    [Theory]
    [InlineData(10f, true)]    // a ghost still replaying its run
    [InlineData(0.05f, false)] // a ghost past the end of its replay never causes a crash
    public void AGhostPastTheEndOfItsReplayNeverCrashesThePlayer(float replaySeconds, bool crashes)
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.02, RethrowHookErrors = true });
        Track track = HeadlessRace.LoadCourse(host, "course_01");
        CourseInfo info = CourseInfo.Read("course_01");
        var race = new RaceRecorder();
        Car player = HeadlessRace.MakeCar(track, race, 1, info, start: 60f, name: "Player");
        player.UpdateLeverPosition(0f);
        Car ghost = HeadlessRace.MakeCar(track, race, 1, info, start: 60f, name: "Ghost", ghost: true);
        // The ghost's run stands 1.5 units ahead of the player, for as long as the replay lasts.
        int samples = (int)(replaySeconds / 0.1f) + 2;
        ghost.SetGhostInfo(
            Enumerable.Repeat(player.Position + 1.5f, samples).ToArray(),
            Enumerable.Range(0, samples).Select(i => MathF.Min(i * 0.1f, replaySeconds)).ToArray(),
            Enumerable.Repeat(player.m_Rotation, samples).ToArray());
        host.RunFrames(50);
        Assert.Equal(crashes, player.m_State == Car.State.Crash);
        Assert.Equal(crashes, ghost.m_State == Car.State.Crash);
        Assert.Equal(crashes ? 1 : 0, race.Results.Count(r => r.Type == 3));
        Assert.Equal(!crashes, ghost.IsFinish());
    }
}
