/*
 * Checks the car built from the "car" scene template, rather than one assembled by the fixture, on
 * real courses. Spawn instantiates the template, connects it to a track and recorder and calls
 * Init; the host then steps it frame by frame. The tests follow the rigid body through its modes:
 * kinematic on the rail, loose after a crash or departure, and kinematic again once frozen.
 */
using Ghostlane.Platform;
using Ghostlane.Race;
using Ghostlane.Tests.Courses;
using Ghostlane.Tracks;

namespace Ghostlane.Tests.Race;

public class CarTemplateTests
{
    private static Car Spawn(Track track, RaceRecorder race, int lane, bool ghost, float start)
    {
        var template = Scenes.Template("car");
        Assert.NotNull(template);
        var o = Objects.Instantiate(template!);
        var car = o.GetComponent<Car>()!;
        // Track and listeners are assigned before Init is called. A ghost gets no HUD but still
        // holds the race.
        car.m_Track = track;
        car.m_Race = race;
        car.m_RaceHud = ghost ? null : race;
        car.Init(0, 6, false, lane, ghost, null, start, null, 50, 50, 50, 50, 50, 3, 90f, false);
        return car;
    }

    [Fact]
    public void The_template_wires_body_colliders_and_trigger_into_the_car()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 1.0 / 60, RethrowHookErrors = true });
        var (_, track) = CourseScenes.Load(host, "course_01");
        var car = Spawn(track, new RaceRecorder(), 1, false, track.m_StartPosition);
        Assert.NotNull(car.m_RigidBody);
        Assert.Same(car.Transform.Find("Body")!.SceneObject, car.m_RigidBody!.SceneObject);
        Assert.True(car.m_RigidBody.IsKinematic);
        Assert.True(car.m_BodyCollider!.IsTrigger);
        Assert.True(car.m_TriggerCollider!.IsTrigger);
        Assert.NotNull(car.Transform.Find("Trigger")!.SceneObject.GetComponent<CarTrigger>());
        Assert.Equal(30f, car.m_BrakawayAngle);
        Assert.Equal(3, car.m_LaneOutSounds.Length);
    }

    [Fact]
    public void Two_cars_held_together_for_an_eighth_of_a_second_both_crash()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 1.0 / 60, RethrowHookErrors = true });
        var (_, track) = CourseScenes.Load(host, "course_01");
        var race = new RaceRecorder();
        // The player and a ghost put on one lane at one spot: their trigger volumes overlap from the start.
        var player = Spawn(track, race, 1, false, track.m_StartPosition);
        var ghost = Spawn(track, race, 1, true, track.m_StartPosition);
        // Both samples, at 0 s and 100 s, hold the player's own pose, so the replay keeps the
        // ghost on the spot for the whole test.
        ghost.SetGhostInfo([player.Position, player.Position], [0f, 100f], [player.m_Rotation, player.m_Rotation]);
        // Three frames are 0.05 s, well under the 0.125 s of contact needed, so both must still be
        // driving.
        host.RunFrames(3);
        Assert.True(player.IsDrive() && ghost.IsDrive());
        Assert.True(host.RunUntil(() => player.IsBrakeaway(), 2));
        Assert.Equal(Car.State.Crash, player.m_State);
        Assert.Equal(Car.State.Crash, ghost.m_State);
        // Both cars crash and share one recorder, yet only one result of type 3 may arrive.
        Assert.Equal((3, 0f), race.Results.Single());
        // Not before 0.125 s of contact.
        Assert.True(player.EventTimer >= 0.125f - 1e-4f, $"crashed at {player.EventTimer}");
        Assert.False(player.m_RigidBody!.IsKinematic);
        Assert.False(ghost.m_RigidBody!.IsKinematic);
    }

    [Fact]
    public void A_template_car_thrown_off_a_real_course_lands_on_its_ground()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 1.0 / 60, RethrowHookErrors = true });
        var (_, track) = CourseScenes.Load(host, "course_03");
        var race = new RaceRecorder();
        var car = Spawn(track, race, 1, false, track.m_StartPosition);
        car.UpdateLeverPosition(1f);
        Assert.True(host.RunUntil(() => car.IsBrakeaway(), 30));
        var body = car.m_RigidBody!;
        Assert.True(host.RunUntil(() => body.IsSleeping || (body.Velocity.Length() < 0.05f && body.AngularVelocity.Length() < 0.05f), 10),
            $"still moving: {body.Velocity}");
        // Read before SetFreeze, so the last check can show that switching back to kinematic does
        // not move the body.
        var p = body.Transform.Position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z));
        Assert.InRange(p.Y, -0.5f, 2f);
        car.SetFreeze();
        Assert.True(body.IsKinematic);
        Assert.Equal(p, body.Transform.Position); // frozen where it lies
    }
}
