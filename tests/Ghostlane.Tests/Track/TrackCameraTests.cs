/*
 * Checks the camera rig that follows a group of targets by sliding along a rail, panning, tilting
 * and zooming. Setting the target aims the camera and runs the rig until it has settled; after
 * that, each frame moves the rig along its rail first and then updates rotation and field of view.
 * The pure functions for damping and for the goal field of view are tested directly, the rest
 * through a rig built in a headless host. The last test repeats the settling by hand to pin down
 * its aim, step size and step count.
 */
using System.Numerics;
using Ghostlane.Platform;
using Ghostlane.Tracks;

namespace Ghostlane.Tests.Tracks;

public class TrackCameraTests
{
    [Theory]
    [InlineData(5f, 0f, 0.3f, 5f)]        // no damping time: the whole error at once
    [InlineData(5f, 1f, 0f, 0f)]          // no time passed: nothing
    [InlineData(5f, 1f, 1f, 4.95f)]       // after the damping time 99 % is gone
    [InlineData(-8f, 2f, 2f, -7.92f)]
    [InlineData(0.000001f, 1f, 1f, 0.000001f)]
    public void Damp_removes_99_percent_of_an_error_in_the_damping_time(float initial, float dampTime, float dt, float expected)
    {
        // Damp returns the part of the error to take away in this step, not what remains: 5 over
        // one full damping time gives 4.95 and leaves 0.05.
        Assert.Equal(expected, TrackCamera.Damp(initial, dampTime, dt), 4);
    }

    [Fact]
    public void Damping_is_the_same_at_any_frame_rate()
    {
        float a = 10f, b = 10f;
        // Both loops cover one second, in 10 or 100 steps. Because the decay is exponential, the
        // step size drops out and 1 % of 10, or 0.1, remains either way.
        for (int i = 0; i < 10; i++) a -= TrackCamera.Damp(a, 1f, 0.1f);
        for (int i = 0; i < 100; i++) b -= TrackCamera.Damp(b, 1f, 0.01f);
        Assert.Equal(0.1f, a, 3);
        Assert.Equal(a, b, 3);
    }

    /// <summary>A rig at the origin facing +z (its rail along x) with a camera and one target.</summary>
    private static (TrackCamera Rig, Camera Cam, Transform Target) Rig(HeadlessHost host, Vector3 target, float x1 = -10f, float x2 = 10f)
    {
        var camObject = new SceneObject("Cam");
        var cam = camObject.AddComponent<Camera>();
        cam.FieldOfView = 40f;
        var rigObject = new SceneObject("Rig");
        var rig = rigObject.AddComponent<TrackCamera>();
        rig.m_MainCamera = cam;
        rig.m_DollyX1 = x1;
        rig.m_DollyX2 = x2;
        var t = new SceneObject("Target").Transform;
        t.Position = target;
        return (rig, cam, t);
    }

    [Fact]
    public void A_target_abreast_of_the_rigs_centre_settles_the_camera_at_the_rig()
    {
        using var host = new HeadlessHost();
        var (rig, cam, t) = Rig(host, new Vector3(0, 0, 30));
        rig.SetTargetAndTargetGroup(t, [t]);
        // The position on the rail is measured from its first end: with ends at -10 and 10, the
        // rig's centre is at 10.
        Assert.Equal(10f, rig.m_DollyPosition, 2);
        Assert.True(cam.Transform.Position.Length() < 0.01f, $"{cam.Transform.Position}");
        // Beyond the rail's end the camera stops at the end.
        t.Position = new Vector3(50, 0, 30);
        // Ten seconds in all. The exact comparison below holds only if the camera is stopped at
        // the rail's end rather than left to drift near it.
        for (int i = 0; i < 500; i++) rig.UpdateTransform(0.02f);
        Assert.Equal(new Vector3(10, 0, 0), cam.Transform.Position);
    }

    [Fact]
    public void Inside_the_dead_zone_nothing_pans_or_tilts_and_past_its_left_edge_the_camera_pans_left()
    {
        using var host = new HeadlessHost();
        var (rig, cam, t) = Rig(host, new Vector3(0, 0, 30));
        rig.SetTargetAndTargetGroup(t, [t]);
        float x = rig.m_RotationX, y = rig.m_RotationY;
        // A little off centre, well inside half the picture's half-width.
        t.Position = new Vector3(0.3f, 0.2f, 30);
        rig.UpdateRotationAndFOV(0.1f);
        // Compared exactly: within the dead zone the angles must not be touched at all, not even
        // by a rounding error.
        Assert.Equal(x, rig.m_RotationX);
        Assert.Equal(y, rig.m_RotationY);
        // Towards the left edge (with a rail of no length, so only the pan can follow).
        var (rig2, cam2, t2) = Rig(host, new Vector3(0, 0, 30), 0f, 0f);
        rig2.SetTargetAndTargetGroup(t2, [t2]);
        float before = rig2.m_RotationY;
        // Half the picture's width at a depth of 30, where π / 360 both halves the angle and turns
        // it into radians. It must be worked out after the rig has settled, because settling may
        // change the field of view.
        float half = MathF.Tan(cam2.FieldOfView * MathF.PI / 360f) * cam2.Aspect * 30f;
        t2.Position = new Vector3(-0.9f * half, 0, 30);
        rig2.UpdateRotationAndFOV(0.1f);
        // Panning left lowers the angle about y.
        Assert.True(rig2.m_RotationY < before, $"{rig2.m_RotationY} after {before}");
        _ = cam;
    }

    [Fact]
    public void The_goal_field_of_view_stays_within_its_limits_whatever_the_targets_do()
    {
        var rng = new Random(7);
        for (int i = 0; i < 2000; i++)
        {
            float Next() => (rng.NextSingle() - 0.5f) * 20f;
            float a = Next(), b = Next(), c = Next(), d = Next();
            // Each pair is sorted first, because the function takes a smallest and a largest value
            // for each axis.
            float goal = TrackCamera.GoalFov(MathF.Min(a, b), MathF.Max(a, b), MathF.Min(c, d), MathF.Max(c, d), 0.36f, 0.2f, 10f, 60f);
            Assert.InRange(goal, 10f, 60f);
        }
        // A group that fills little of the picture zooms in to the smallest angle.
        Assert.Equal(10f, TrackCamera.GoalFov(-0.01f, 0.01f, -0.01f, 0.01f, 0.36f, 0.2f, 10f, 60f));
    }

    [Fact]
    public void A_reset_is_300_steps_of_a_hundredth_of_a_second()
    {
        using var host = new HeadlessHost();
        var (rig, cam, t) = Rig(host, new Vector3(8, 3, 25));
        var second = new SceneObject("Ahead").Transform;
        second.Position = new Vector3(-6, 0, 40);
        rig.SetTargetAndTargetGroup(t, [t, second]);
        // Copies the values now, so that later changes to the rig cannot alter them.
        var settled = (rig.m_RotationX, rig.m_RotationY, rig.m_DollyPosition, cam.FieldOfView);

        // By hand: aim, then 300 steps.
        var (hand, handCam, ht) = Rig(host, new Vector3(8, 3, 25));
        // The fields are set directly because SetTargetAndTargetGroup would run the settling that
        // is to be repeated here.
        hand.m_Target = ht;
        hand.m_TargetGroup = [ht, second];
        var v = ht.Position - handCam.Transform.Position;
        var g = new Vector2(v.X, v.Z).Length();
        // Acos gives no sign, so it is taken from x: left is negative. The factor 57.29578 turns
        // radians into degrees. With the camera at the origin, (8, 3, 25) gives about 17.7
        // degrees.
        hand.m_RotationY = MathF.Acos(v.Z / g) * 57.29578f * (v.X < 0 ? -1 : 1);
        // The tilt has the opposite sign to the height: a target above the camera gives a negative
        // angle, here about -6.5 degrees.
        hand.m_RotationX = MathF.Acos(g / new Vector2(v.Y, g).Length()) * 57.29578f * (v.Y > 0 ? -1 : 1);
        Assert.True(hand.m_RotationX < 0f, "a target above the camera tilts it up");
        hand.UpdateTransform(0.01f);
        hand.UpdateRotationAndFOV(0.01f);
        var oneStep = (hand.m_RotationY, handCam.FieldOfView);
        // Starts at 1 because the first step was taken above, which makes 300 in all. Each step
        // must move the rig before it turns, as the rotation depends on where the camera stands.
        for (int i = 1; i < 300; i++)
        {
            hand.UpdateTransform(0.01f);
            hand.UpdateRotationAndFOV(0.01f);
        }
        Assert.Equal(settled.m_RotationX, hand.m_RotationX, 4);
        Assert.Equal(settled.m_RotationY, hand.m_RotationY, 4);
        Assert.Equal(settled.m_DollyPosition, hand.m_DollyPosition, 4);
        Assert.Equal(settled.FieldOfView, handCam.FieldOfView, 4);
        // Shows that the steps matter: if one step already gave the settled angle, the comparisons
        // above would say little about the count.
        Assert.NotEqual(oneStep.FieldOfView, settled.FieldOfView, 2);
    }
}
