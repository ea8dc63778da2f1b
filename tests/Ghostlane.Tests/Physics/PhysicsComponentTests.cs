/*
 * Runs rigid bodies, box colliders and trigger hooks inside a headless host and checks them
 * against exact step counts and resting heights. Physics advances in fixed steps of 0.02 s of
 * scaled time, independent of the frame rate, so the tests turn frames into steps. A Recorder on
 * one object logs the enter and stay hooks, and PhysicsWorld gives the step count and the bodies
 * taking part.
 */
using System.Numerics;
using Ghostlane.Platform;

namespace Ghostlane.Tests.Physics;

public class PhysicsComponentTests
{
    /// <summary>
    /// Logs trigger hooks in order and notes at which stay the summed step time first reaches 0.125
    /// s; StayReaching is -1 until then.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Events = new();
        public float Timer;
        public int StayReaching = -1;
        public int Stays;

        public override void OnTriggerEnter(Collider other)
        {
            Events.Add("enter " + other.Object.Name);
            // Only the timer restarts on an enter. Stays and StayReaching carry over, so they are
            // meaningful for a single overlap.
            Timer = 0f;
        }

        public override void OnTriggerStay(Collider other)
        {
            Events.Add("stay " + other.Object.Name);
            Stays++;
            // With steps of 0.02 s, six stays sum to 0.12 and seven to 0.14, so the limit is
            // passed at the seventh.
            Timer += Clock.FixedDeltaTime;
            if (Timer >= 0.125f && StayReaching < 0) StayReaching = Stays;
        }
    }

    /// <summary>
    /// Makes a kinematic trigger box, 1 wide, 0.5 high and 2 long, which moves only when its
    /// transform is set.
    /// </summary>
    private static SceneObject Car(string name, Vector3 at, bool withRecorder)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var body = o.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 0.5f, 2f);
        box.IsTrigger = true;
        if (withRecorder) o.AddComponent<Recorder>();
        return o;
    }

    [Fact]
    public void KinematicTriggerPairEntersOnceThenStaysEachStepAndReaches125msAtTheSeventhStay()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 1.0 / 60, RethrowHookErrors = true });
        SceneObject a = Car("a", Vector3.Zero, withRecorder: true);
        SceneObject b = Car("b", new Vector3(20, 0, 0), withRecorder: false);
        var rec = a.GetComponent<Recorder>()!;
        host.RunFrames(10);
        Assert.Empty(rec.Events);

        // Offsets of 0.5 across and 1 along are half the box in each direction, so the two overlap
        // clearly.
        b.Transform.Position = new Vector3(0.5f, 0f, 1f);
        var world = PhysicsWorld.Of(a)!;
        // The first ten frames have already stepped the world, so only the difference counts.
        long before = world.StepCount;
        host.RunFrames(30); // 0.5 s: 25 steps
        long steps = world.StepCount - before;
        Assert.Equal(25, steps);
        Assert.Equal("enter b", rec.Events[0]);
        Assert.Single(rec.Events, e => e.StartsWith("enter"));
        // The step that reports the enter reports no stay, which leaves 24 stays for 25 steps.
        Assert.Equal(steps - 1, rec.Stays);
        Assert.Equal(7, rec.StayReaching);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 15)]
    [InlineData(1f, 30)]
    public void PhysicsStepsFollowTheTimeScale(float scale, int steps)
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 1.0 / 60, RethrowHookErrors = true });
        SceneObject a = Car("a", Vector3.Zero, withRecorder: true);
        Car("b", new Vector3(0.5f, 0, 0.5f), withRecorder: false);
        var rec = a.GetComponent<Recorder>()!;
        var world = PhysicsWorld.Of(a)!;
        // At half speed, 0.6 s of frames becomes 0.3 s of game time, or 15 steps.
        host.Runtime.Clock.TimeScale = scale;
        host.RunFrames(36); // 0.6 s of real time
        Assert.Equal(steps, world.StepCount);
        // Contact under a time scale of 0 never counts.
        Assert.Equal(steps, rec.Events.Count);
    }

    [Fact]
    public void BodyOnAChildFollowsTheCarUntilReleasedThenFliesAndRestsOnTheGround()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 1.0 / 60, RethrowHookErrors = true });
        var ground = new SceneObject("Ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(2000f, 2f, 2000f);
        // The ground box is 2 high and centred at -1, which puts its upper face at height 0.
        ground.GetComponent<BoxCollider>()!.Center = new Vector3(0f, -1f, 0f);

        var car = new SceneObject("Car");
        var bodyObject = new SceneObject("Body");
        bodyObject.Transform.SetParent(car.Transform, false);
        bodyObject.Transform.LocalPosition = new Vector3(0f, 0.35f, 0f);
        var body = bodyObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Drag = 0.5f;
        body.AngularDrag = 0.5f;
        bodyObject.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.5f, 2f);

        for (int i = 0; i < 20; i++)
        {
            car.Transform.Position = new Vector3(0f, 0f, i * 0.5f);
            host.Frame();
        }
        var world = PhysicsWorld.Of(car)!;
        // The last move put the car at z = 9.5; the child's body must match that position plus its
        // own offset.
        Assert.Equal(car.Transform.Position + new Vector3(0f, 0.35f, 0f), world.Bodies.Single().Position);

        // Release: velocity and spin set, then two one-shot forces ahead and behind.
        Vector3 rootBefore = car.Transform.Position;
        // From here physics moves the child object, and the root must stay where it was.
        body.IsKinematic = false;
        body.Velocity = new Vector3(0f, 0f, 40f);
        body.AngularVelocity = Vector3.UnitY * 12f;
        Vector3 forward = bodyObject.Transform.Forward;
        // Pushing down ahead and up behind turns the body the same way, nose down: moments of 100
        // and 800 add up, with a net lift of 100.
        body.AddForceAtPosition(new Vector3(0, -100, 0), bodyObject.Transform.Position + forward, ForceMode.Force);
        body.AddForceAtPosition(new Vector3(0, 200, 0), bodyObject.Transform.Position - forward * 4f, ForceMode.Force);
        var box = bodyObject.GetComponent<BoxCollider>()!;
        float lowest = float.MaxValue;
        for (int i = 0; i < 60 * 6; i++)
        {
            host.Frame();
            Vector3 p = bodyObject.Transform.Position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z));
            // The lowest point of the whole flight is kept, since a body that sank and came back
            // up would pass a check at the end alone.
            lowest = MathF.Min(lowest, box.WorldBox.MinY);
        }
        Assert.Equal(rootBefore, car.Transform.Position);
        Assert.True(Vector3.Distance(bodyObject.Transform.Position, rootBefore) > 5f, "the body never left the car");
        Assert.True(lowest > -0.08f, $"sank to {lowest}");
        Assert.True(body.Velocity.Length() < 0.05f && body.AngularVelocity.Length() < 0.05f, $"still moving: {body.Velocity} {body.AngularVelocity}");
        Assert.InRange(box.WorldBox.MinY, -0.08f, 0.05f);

        // Back on the rail: kinematic again, the body follows the car once more.
        body.IsKinematic = true;
        // The flight changed the child's local pose, and following the car would carry that along,
        // so the pose is restored first.
        bodyObject.Transform.LocalPosition = new Vector3(0f, 0.35f, 0f);
        bodyObject.Transform.LocalRotation = Quaternion.Identity;
        car.Transform.Position = new Vector3(3f, 0f, 3f);
        // One frame of 1/60 s is shorter than a step and may pass without one; two frames
        // guarantee a step that picks up the new pose.
        host.Frame();
        host.Frame();
        Assert.Equal(new Vector3(3f, 0.35f, 3f), world.Bodies.Single().Position);
    }

    [Fact]
    public void ASwitchBetweenSolidAndTriggerTakesEffectAtTheNextStep()
    {
        // A frame as long as a step makes RunFrames(n) run n steps.
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.02, RethrowHookErrors = true });
        var floor = new SceneObject("Floor");
        // Centred at -0.5 and 1 high, the floor has its top at 0, and the deep floor has its top
        // at -20. A crate of size 1 therefore rests at 0.5 or at -19.5.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var floorBox = floor.AddComponent<BoxCollider>();
        floorBox.Size = new Vector3(10f, 1f, 10f);
        var rec = floor.AddComponent<Recorder>();
        var deep = new SceneObject("Deep");
        deep.Transform.Position = new Vector3(0f, -20.5f, 0f);
        deep.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);

        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(0f, 1f, 0f);
        crate.AddComponent<Rigidbody>().AngularDrag = 1f;
        crate.AddComponent<BoxCollider>().Size = Vector3.One;
        host.RunFrames(100);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f); // resting on the solid floor
        // Solid contact raises no trigger hooks.
        Assert.Empty(rec.Events);

        floorBox.IsTrigger = true;
        host.RunFrames(1);
        // The crate was already touching the floor, yet the switch counts as a new overlap and
        // begins with an enter.
        Assert.Equal("enter Crate", Assert.Single(rec.Events));
        host.RunFrames(150);
        Assert.InRange(crate.Transform.Position.Y, -19.55f, -19.45f); // fell through onto the deep floor
        Assert.Contains("stay Crate", rec.Events);
    }

    [Fact]
    public void ADeactivatedObjectLeavesTheWorldAndItsOverlapsEnd()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.02, RethrowHookErrors = true });
        SceneObject a = Car("a", Vector3.Zero, withRecorder: true);
        SceneObject b = Car("b", new Vector3(0.5f, 0, 0.5f), withRecorder: false);
        var rec = a.GetComponent<Recorder>()!;
        var world = PhysicsWorld.Of(a)!;
        host.RunFrames(5);
        // Five steps give one enter and four stays.
        Assert.Equal(5, rec.Events.Count);
        b.SetActive(false);
        // The body leaves the world at once, before another frame runs.
        Assert.Single(world.Bodies);
        host.RunFrames(5);
        Assert.Equal(5, rec.Events.Count);
        // Back again: a new overlap, so a new enter.
        b.SetActive(true);
        host.RunFrames(1);
        Assert.Equal("enter b", rec.Events[^1]);
        Objects.Destroy(b);
        host.RunFrames(3);
        // The five earlier events and the new enter make six; the destroyed object adds no stays.
        Assert.Equal(6, rec.Events.Count);
        Assert.Single(world.Bodies);
    }
}
