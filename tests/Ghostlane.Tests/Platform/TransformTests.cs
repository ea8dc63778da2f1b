/*
 * Pins down the transform conventions the game relies on: axis directions for Euler angles, the
 * order of scale, rotation and position through a hierarchy, reparenting, and LookAt. Expected
 * values are worked out by hand and compared within a small distance. The objects are made as
 * templates, so no host is started.
 */
using System.Numerics;
using Ghostlane.Platform;

namespace Ghostlane.Tests.Platform;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, since sines and cosines of right angles leave small rounding errors.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    // Euler (pitch, yaw, roll) applied to +z, +x and +y in the game's left-handed space.
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0, 0, 0, -1, 0, 1, 0)]     // yaw 90 turns +z to +x
    [InlineData(0, -90, 0, -1, 0, 0, 0, 0, 1, 0, 1, 0)]
    [InlineData(30, 0, 0, 0, -0.5f, 0.8660254f, 1, 0, 0, 0, 0.8660254f, 0.5f)] // positive pitch looks down
    [InlineData(0, 0, 90, 0, 0, 1, 0, 1, 0, -1, 0, 0)]     // roll 90 turns +x to +y
    [InlineData(30, 90, 0, 0.8660254f, -0.5f, 0, 0, 0, -1, 0.5f, 0.8660254f, 0)] // yaw then pitch about the new right
    public void EulerTurnsTheAxesAsTheGameExpects(float p, float y, float r, float fx, float fy, float fz, float rx, float ry, float rz, float ux, float uy, float uz)
    {
        var o = SceneObject.CreateTemplate("o");
        o.Transform.EulerAngles = new Vector3(p, y, r);
        Near(new Vector3(fx, fy, fz), o.Transform.Forward);
        Near(new Vector3(rx, ry, rz), o.Transform.Right);
        Near(new Vector3(ux, uy, uz), o.Transform.Up);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 0, 0)]
    [InlineData(45, 270, 5)]
    [InlineData(0, 0, 0)]
    public void EulerAnglesRoundTrip(float p, float y, float r)
    {
        var q = EulerMath.FromEuler(p, y, r);
        var back = EulerMath.ToEuler(q);
        var q2 = EulerMath.FromEuler(back);
        // Compares rotations rather than angles, as different angles can describe one rotation.
        // The absolute value is needed because q and -q turn alike.
        Assert.True(MathF.Abs(Quaternion.Dot(q, q2)) > 0.99999f, $"{back}");
        Assert.InRange(back.X, 0, 360);
        Assert.InRange(back.Y, 0, 360);
    }

    [Fact]
    public void PointsGoThroughScaleRotationAndPositionOfEveryLevelAndBackExactly()
    {
        var root = SceneObject.CreateTemplate("root");
        root.Transform.LocalPosition = new Vector3(10, 0, 0);
        root.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = SceneObject.CreateTemplate("child");
        // Keeping the world pose here would give the child a local yaw of -90, which nothing below
        // resets, and the expected points would change.
        child.Transform.SetParent(root.Transform, keepWorld: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        child.Transform.LocalScale = new Vector3(1, 1, 3);

        // The local (0, 0, 1) is scaled by the root to (0, 0, 2), turned by yaw 90 to (2, 0, 0),
        // then moved by 10 to x = 12.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        // A point 1 ahead in the child's frame: scale 3 × 2, rotated to +x.
        Near(new Vector3(18, 0, 0), child.Transform.TransformPoint(new Vector3(0, 0, 1)));
        Near(new Vector3(0, 0, 1), child.Transform.InverseTransformPoint(new Vector3(18, 0, 0)));
        // A direction is only rotated and keeps length 1, while the vector on the next line also
        // takes the scale 3 × 2 = 6; neither takes the position.
        Near(new Vector3(1, 0, 0), child.Transform.TransformDirection(Vector3.UnitZ));
        Near(new Vector3(6, 0, 0), child.Transform.TransformVector(Vector3.UnitZ));
        Near(Vector3.UnitZ, child.Transform.InverseTransformVector(new Vector3(6, 0, 0)));
        // The matrices must agree with the point methods under Vector3.Transform, which treats the
        // point as a row vector.
        Near(new Vector3(18, 0, 0), Vector3.Transform(new Vector3(0, 0, 1), child.Transform.LocalToWorld));
        Near(new Vector3(0, 0, 1), Vector3.Transform(new Vector3(18, 0, 0), child.Transform.WorldToLocal));
        // Scales multiply per axis in the child's own frame: 2 × 1, 2 × 1 and 2 × 3.
        Near(new Vector3(2, 2, 6), child.Transform.LossyScale);
    }

    [Fact]
    public void SetParentKeepsTheWorldPoseWhenAsked()
    {
        var a = SceneObject.CreateTemplate("a");
        a.Transform.Position = new Vector3(5, 1, 2);
        a.Transform.EulerAngles = new Vector3(0, 30, 0);
        var b = SceneObject.CreateTemplate("b");
        b.Transform.Position = new Vector3(-3, 0, 4);
        b.Transform.EulerAngles = new Vector3(0, -60, 0);
        b.Transform.LocalScale = new Vector3(2, 2, 2);
        // To stay put under a parent turned by -60 and scaled by 2, the local yaw has to become 90
        // and the local scale 0.5.
        a.Transform.SetParent(b.Transform, keepWorld: true);
        Near(new Vector3(5, 1, 2), a.Transform.Position);
        Assert.Equal(30f, a.Transform.EulerAngles.Y, 2);
        Near(Vector3.One, a.Transform.LossyScale);

        var c = SceneObject.CreateTemplate("c");
        c.Transform.LocalPosition = new Vector3(1, 0, 0);
        // The opposite case: the local numbers stay, so the world position changes to follow the
        // parent.
        c.Transform.SetParent(b.Transform, keepWorld: false);
        Near(new Vector3(1, 0, 0), c.Transform.LocalPosition);
        // Children are listed in the order they were attached.
        Assert.Equal(new[] { a.Transform, c.Transform }, b.Transform.Children);
    }

    [Fact]
    public void LookAtPointsForwardAtTheTargetWithUpTowardWorldUp()
    {
        var o = SceneObject.CreateTemplate("car");
        o.Transform.Position = new Vector3(1, 0, 1);
        o.Transform.LookAt(new Vector3(1, 1, 2), Vector3.UnitY);
        // The target is one up and one ahead of the object, so forward is (0, 1, 1) made unit
        // length, 45 degrees upward.
        Near(Vector3.Normalize(new Vector3(0, 1, 1)), o.Transform.Forward);
        Assert.True(o.Transform.Up.Y > 0);
        // A level right axis means the turn added no roll.
        Assert.Equal(0f, o.Transform.Right.Y, 4);
        // Positive pitch looks down, so 45 degrees up is -45, reported as 315 in the 0 to 360
        // range.
        Assert.Equal(315f, o.Transform.EulerAngles.X, 2);
    }
}
