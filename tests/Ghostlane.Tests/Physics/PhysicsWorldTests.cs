/*
 * Exercises PhysicsWorld through its public members: trigger notices, kinematic following,
 * fixed-step accounting, force modes and a thrown body settling on the ground. Most tests build
 * their cars with Kinematic, which ties a body and a box to a Mover holding the pose. A test
 * changes the Mover or the body, calls Step, then reads the velocities, positions or notice counts
 * that result. Tests that launch a body usually step once while it is kinematic, so that it takes
 * up the Mover's pose, and only then clear IsKinematic. The expected numbers rest on a fixed step
 * of 0.02 s.
 */
using System.Numerics;
using Ghostlane.Platform;

namespace Ghostlane.Tests.Physics;

public class PhysicsWorldTests
{
    /// <summary>
    /// Owns the pose on the object's side. Pose builds a new placement from the current fields at
    /// each call, so a test only has to assign Position or Rotation for the next read to see it.
    /// </summary>
    private sealed class Mover
    {
        public Vector3 Position;
        public Quaternion Rotation = Quaternion.Identity;
        public BoxPlacement Pose() => new(Position, Rotation, Vector3.One);
    }

    /// <summary>
    /// Body and box share one Mover: the body reads and writes it, the box only reads it.
    /// IsKinematic is not set here, so the tests rely on the state CreateBody gives until they
    /// clear it. With withBody false the returned Body is null despite its declared type, and the
    /// caller must not use it.
    /// </summary>
    private static (PhysicsBody Body, PhysicsBox Box, Mover Mover) Kinematic(PhysicsWorld world, Vector3 at, bool trigger, bool withBody = true)
    {
        var mover = new Mover { Position = at };
        PhysicsBody? body = null;
        if (withBody)
        {
            body = world.CreateBody();
            body.ReadPose = mover.Pose;
            body.WritePose = (p, q) => { mover.Position = p; mover.Rotation = q; };
            // Without angular drag the spin that two force modes produce can be compared directly.
            body.AngularDrag = 0f;
        }
        PhysicsBox box = world.CreateBox();
        box.Size = new Vector3(1f, 0.5f, 2f);
        box.IsTrigger = trigger;
        box.Placement = mover.Pose;
        box.Body = body;
        return (body!, box, mover);
    }

    /// <summary>
    /// Takes one pair through three phases: apart, overlapping for ten steps, then apart and
    /// together again. The counters run on through all of them, so the later totals include the
    /// earlier ones.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true)]    // two kinematic triggers: the cars on the rail
    [InlineData(true, false, true, true)]   // a trigger and a solid kinematic body
    [InlineData(true, true, true, false)]   // a prop trigger without a body against a car with one
    [InlineData(false, false, true, true)]  // two solid boxes report nothing
    [InlineData(true, true, false, false)]  // two triggers without a body report nothing
    public void TriggerPairReportsEnterOnceThenStayEveryStep(bool triggerA, bool triggerB, bool bodyA, bool bodyB)
    {
        using var world = new PhysicsWorld();
        var a = Kinematic(world, new Vector3(0, 0, 0), triggerA, bodyA);
        var b = Kinematic(world, new Vector3(10, 0, 0), triggerB, bodyB);
        int enters = 0, stays = 0;
        // Measures contact time as a handler would: enter resets it and each stay adds one step.
        // Six stays give 0.12 s and the seventh gives 0.14 s, the first to reach 0.125, hence the
        // 7 expected below.
        float timer = 0f;
        int stayReaching = -1;
        a.Box.TriggerNotice = (other, enter) =>
        {
            Assert.Same(b.Box, other);
            if (enter) { enters++; timer = 0f; return; }
            stays++;
            timer += world.FixedStep;
            if (timer >= 0.125f && stayReaching < 0) stayReaching = stays;
        };
        int otherSide = 0;
        b.Box.TriggerNotice = (other, _) => { Assert.Same(a.Box, other); otherSide++; };

        // A step with the boxes ten units apart shows that nothing is reported before they meet.
        world.Step(world.FixedStep);
        Assert.Equal(0, enters);

        // The boxes are 1 wide and 2 long, so this offset leaves them overlapping by 0.2 in X and
        // 1.5 in Z.
        b.Mover.Position = new Vector3(0.8f, 0f, 0.5f);
        for (int i = 0; i < 10; i++) world.Step(world.FixedStep);

        // A pair reports when at least one box is a trigger and at least one has a body. The two
        // may be different boxes.
        bool reports = (triggerA || triggerB) && (bodyA || bodyB);
        Assert.Equal(reports ? 1 : 0, enters);
        Assert.Equal(reports ? 9 : 0, stays);
        // Both sides are told on each of the ten steps, so b receives as many notices as a's one
        // enter and nine stays together.
        Assert.Equal(reports ? 10 : 0, otherSide);
        Assert.Equal(reports ? 7 : -1, stayReaching);

        // Apart and together again: a new overlap begins with a new enter.
        b.Mover.Position = new Vector3(10, 0, 0);
        // Parting brings no notice of its own: stays is still 9 at the end, and only the enter
        // count rises.
        world.Step(world.FixedStep);
        b.Mover.Position = Vector3.Zero;
        world.Step(world.FixedStep);
        Assert.Equal(reports ? 2 : 0, enters);
        Assert.Equal(reports ? 9 : 0, stays);
    }

    [Fact]
    public void CollidersOfOneBodyNeverReportEachOther()
    {
        using var world = new PhysicsWorld();
        var a = Kinematic(world, Vector3.Zero, true);
        // The second box takes the same placement and size default aside, so the two lie centred
        // on one point; only the shared body keeps them silent.
        PhysicsBox second = world.CreateBox();
        second.IsTrigger = true;
        second.Placement = a.Mover.Pose;
        second.Body = a.Body;
        int notices = 0;
        a.Box.TriggerNotice = (_, _) => notices++;
        second.TriggerNotice = (_, _) => notices++;
        for (int i = 0; i < 5; i++) world.Step(world.FixedStep);
        Assert.Equal(0, notices);
    }

    [Fact]
    public void KinematicBodyFollowsItsObjectEachStep()
    {
        using var world = new PhysicsWorld();
        var a = Kinematic(world, new Vector3(1, 2, 3), false);
        world.Step(world.FixedStep);
        Assert.Equal(new Vector3(1, 2, 3), a.Body.Position);
        // Changing the Mover alone must be enough, because the body fetches the pose through
        // ReadPose during the step.
        a.Mover.Position = new Vector3(-4, 0.5f, 7);
        a.Mover.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        world.Step(world.FixedStep);
        Assert.Equal(new Vector3(-4, 0.5f, 7), a.Body.Position);
        // A dot product near 1 means the two unit quaternions agree, with room for float rounding.
        Assert.True(Quaternion.Dot(a.Mover.Rotation, a.Body.Rotation) > 0.99999f);
    }

    /// <summary>
    /// Each row lists scaled frame times and the whole 0.02 s steps they add up to. A single frame
    /// of 1/3 s owes 16 steps, 0.32 s, and the remaining 0.013 s is not enough for another.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0f, 0f }, 0)]                           // time scale 0: nothing owed
    [InlineData(new[] { 1f / 60, 1f / 60, 1f / 60 }, 2)]            // 0.05 s: two steps, 0.01 carried
    [InlineData(new[] { 0.5f / 60, 0.5f / 60, 0.5f / 60, 0.5f / 60, 0.5f / 60, 0.5f / 60 }, 2)] // half speed
    [InlineData(new[] { 0.02f, 0.02f, 0.02f }, 3)]
    [InlineData(new[] { 1f / 3 }, 16)]
    public void AdvanceRunsTheStepsTheScaledTimeOwes(float[] frames, int steps)
    {
        using var world = new PhysicsWorld();
        int ran = frames.Sum(world.Advance);
        Assert.Equal(steps, ran);
        Assert.Equal(steps, world.StepCount);
    }

    /// <summary>
    /// Runs the same push twice, as a Force and as an Impulse already multiplied by the step, and
    /// expects equal linear and angular velocity. The rows cover a push through the centre, a lift
    /// far behind it, and an oblique push on a heavier, turned body.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, -1f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 200f, 0f, 0f, 0f, -4f, 1f, 1f)]
    [InlineData(30f, -50f, 12f, 0.5f, 0.2f, 1.5f, 4f, 2.5f)]
    public void OneShotForceEqualsAnImpulseOverOneStep(float fx, float fy, float fz, float px, float py, float pz, float mass, float yaw)
    {
        using var world = new PhysicsWorld();
        world.Gravity = Vector3.Zero;
        var force = new Vector3(fx, fy, fz);
        var offset = new Vector3(px, py, pz);
        Quaternion rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        var results = new List<(Vector3 V, Vector3 W)>();
        foreach (ForceMode mode in new[] { ForceMode.Force, ForceMode.Impulse })
        {
            // Both bodies live in one world, so the second is placed 50 units away to keep them
            // from touching.
            var a = Kinematic(world, new Vector3(results.Count * 50f, 5f, 0f), false);
            a.Mover.Rotation = rotation;
            a.Body.Mass = mass;
            // This step must come before IsKinematic is cleared: the body takes its position and
            // yaw from the Mover here, and the point of application below is computed from that
            // position.
            world.Step(world.FixedStep);
            a.Body.IsKinematic = false;
            Vector3 point = a.Body.Position + offset;
            a.Body.AddForceAtPosition(mode == ForceMode.Force ? force : force * world.FixedStep, point, mode);
            world.Step(world.FixedStep);
            results.Add((a.Body.Velocity, a.Body.AngularVelocity));
            // The force is one-shot: the next step adds nothing.
            world.Step(world.FixedStep);
            AssertClose(results[^1].V, a.Body.Velocity, 1e-3f);
        }
        // Velocity gained is force times step over mass: 200 on a mass of 1 gives 200 * 0.02 = 4
        // units per second.
        AssertClose(force * world.FixedStep / mass, results[0].V, 2e-3f);
        AssertClose(results[1].V, results[0].V, 1e-4f);
        AssertClose(results[1].W, results[0].W, 1e-3f);
        // Only an off-centre push has a torque to show. The first row's offset is zero, so its
        // cross product is zero and the check is skipped; without this check two missing spins
        // would compare as equal.
        if (Vector3.Cross(offset, force).LengthSquared() > 1f) Assert.True(results[0].W.Length() > 0.01f);
    }

    /// <summary>
    /// Compares a mode applied over one step with VelocityChange, which takes the whole change at
    /// once. The row with mass 5 shows that Acceleration does not depend on mass.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Acceleration, ForceMode.VelocityChange, 1f)]
    [InlineData(ForceMode.Acceleration, ForceMode.VelocityChange, 5f)]
    [InlineData(ForceMode.Force, ForceMode.VelocityChange, 2f)]
    public void EveryModeIsTheSameVelocityChangeOverOneStep(ForceMode slow, ForceMode whole, float mass)
    {
        using var world = new PhysicsWorld();
        world.Gravity = Vector3.Zero;
        var force = new Vector3(3f, -7f, 12f);
        var ends = new List<Vector3>();
        foreach (ForceMode mode in new[] { slow, whole })
        {
            var a = Kinematic(world, new Vector3(ends.Count * 40f, 0f, 0f), false);
            a.Body.Mass = mass;
            world.Step(world.FixedStep);
            a.Body.IsKinematic = false;
            // The whole form gets the change one step of the slow form gives; Force scales by the mass.
            Vector3 given = mode == whole ? force * world.FixedStep * (slow == ForceMode.Force ? 1f / mass : 1f) : force;
            a.Body.AddForce(given, mode);
            world.Step(world.FixedStep);
            ends.Add(a.Body.Velocity);
        }
        AssertClose(ends[0], ends[1], 1e-4f);
        // For Force on mass 2 the expected change is (3, -7, 12) * 0.02 / 2 = (0.03, -0.07, 0.12).
        AssertClose(force * world.FixedStep / (slow == ForceMode.Force ? mass : 1f), ends[0], 1e-3f);
    }

    [Fact]
    public void ForcesOnAKinematicBodyAreIgnoredAndVelocitiesSetBeforeTheForceAddUp()
    {
        using var world = new PhysicsWorld();
        world.Gravity = Vector3.Zero;
        var a = Kinematic(world, new Vector3(0, 5, 0), false);
        // If this force were kept until the body became dynamic, it would add 20 units per second
        // upward and the final check would fail.
        a.Body.AddForceAtPosition(new Vector3(0, 1000, 0), a.Body.Position, ForceMode.Force);
        a.Body.IsKinematic = false;
        a.Body.Velocity = new Vector3(3, 0, 0);
        a.Body.AddForce(new Vector3(0, 50, 0));
        world.Step(world.FixedStep);
        // X keeps the velocity that was set, and Y gains 50 * 0.02 = 1 from the force.
        AssertClose(new Vector3(3, 1, 0), a.Body.Velocity, 2e-3f);
    }

    /// <summary>
    /// Launches a car at various masses, speeds and spins, then follows it for 400 steps, which is
    /// 8 s. The last row has no launch speed, so only the two forces disturb it.
    /// </summary>
    [Theory]
    [InlineData(1f, 20f, 0f, 15f, 4f)]
    [InlineData(1f, -35f, 3f, 0f, -8f)]
    [InlineData(5f, 60f, 0f, 60f, 2f)]
    [InlineData(10f, 0f, 0f, 0f, 0f)]
    public void ThrownBodyComesToRestOnTheGroundNeverBelowItNeverNaN(float mass, float vx, float vy, float vz, float spin)
    {
        using var world = new PhysicsWorld();
        PhysicsBox ground = world.CreateBox();
        // Ten units thick and centred at -5, the ground has its top face at height 0, which the
        // height limits below are measured from. It has no body.
        ground.Size = new Vector3(2000f, 10f, 2000f);
        ground.Placement = () => new BoxPlacement(new Vector3(0, -5f, 0), Quaternion.Identity, Vector3.One);

        var car = Kinematic(world, new Vector3(0, 0.35f, 0), false);
        car.Mover.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        car.Body.Mass = mass;
        car.Box.Size = new Vector3(1.0f, 0.5f, 2.0f);
        car.Body.Drag = 0.5f;
        car.Body.AngularDrag = 0.5f;
        world.Step(world.FixedStep);

        // The brakeaway launch: velocity and spin set, then the two one-shot forces at points ahead and behind.
        car.Body.IsKinematic = false;
        car.Body.Velocity = new Vector3(vx, vy, vz);
        car.Body.AngularVelocity = Vector3.UnitY * spin * 10f;
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, car.Body.Rotation);
        // The two forces add up to 100 upward but act at different points, so they also pitch the
        // car. Both must follow the clearing of IsKinematic, since a kinematic body ignores them.
        car.Body.AddForceAtPosition(Vector3.UnitY * -100f, car.Body.Position + forward, ForceMode.Force);
        car.Body.AddForceAtPosition(Vector3.UnitY * 200f, car.Body.Position - forward * 4f, ForceMode.Force);

        float restSince = -1f;
        float lowest = float.MaxValue;
        for (int i = 1; i <= 400; i++)
        {
            world.Step(world.FixedStep);
            OrientedBox box = car.Box.WorldBox();
            // Checked at every step so that a failure names the first bad one; IsFinite rejects
            // infinities as well as NaN.
            Assert.True(JitterFinite(car.Body.Position) && JitterFinite(car.Body.Velocity) && JitterFinite(car.Body.AngularVelocity), $"NaN at step {i}");
            lowest = MathF.Min(lowest, box.MinY);
            bool still = car.Body.Velocity.Length() < 0.05f && car.Body.AngularVelocity.Length() < 0.05f;
            if (still && restSince < 0f) restSince = i * world.FixedStep;
            // Any later movement cancels the rest, so the final value is the start of the last
            // unbroken still period, not of a brief pause at the top of a bounce.
            if (!still) restSince = -1f;
        }
        Assert.True(lowest > -0.08f, $"sank to {lowest}");
        Assert.True(restSince >= 0f && restSince <= 6f, $"not at rest by 6 s (rest since {restSince})");
        // The upper limit catches a car that stopped while hovering or propped on an edge.
        Assert.InRange(car.Box.WorldBox().MinY, -0.08f, 0.05f);
        // Exact equality holds because WritePose hands the body's position to the Mover.
        Assert.Equal(car.Body.Position, car.Mover.Position);
    }

    private static bool JitterFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// A NaN distance fails the comparison, so invalid vectors cannot pass as close.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
