using System.Numerics;
using Ghostlane.Platform;

namespace Ghostlane.Tests.Platform;

public class ProjectionTests
{
    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60)
    {
        var o = new SceneObject("cam");
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        var c = o.AddComponent<Camera>();
        c.FieldOfView = fov;
        return c;
    }

    private static void Near(Vector3 e, Vector3 a, float eps = 1e-2f) => Assert.True(Vector3.Distance(e, a) < eps, $"expected {e}, got {a}");

    [Theory]
    [InlineData(0f, 0f, 10f, 360f, 640f, 10f)]          // straight ahead: the centre
    [InlineData(0f, 5.7735f, 10f, 360f, 1280f, 10f)]     // tan 30° × 10 above: the top edge, y counts up from the bottom
    [InlineData(0f, -5.7735f, 10f, 360f, 0f, 10f)]
    [InlineData(3.2476f, 0f, 10f, 720f, 640f, 10f)]      // tan 30° × aspect (0.5625) × 10 to the right: the right edge
    [InlineData(0f, 0f, -10f, float.NaN, float.NaN, -10f)] // behind: negative depth
    public void WorldToScreenCountsPixelsFromTheBottomLeftWithDepthAlongForward(float x, float y, float z, float sx, float sy, float depth)
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var s = cam.WorldToScreen(new Vector3(x, y, z));
        Assert.Equal(depth, s.Z, 3);
        if (float.IsNaN(sx)) return;
        Near(new Vector3(sx, sy, depth), s, 0.05f);
        Near(new Vector3(x, y, z), cam.ScreenToWorld(s));
    }

    [Fact]
    public void ACameraTurnedByYaw90SeesPlusXAheadAndPlusZOnItsLeft()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(Vector3.Zero, new Vector3(0, 90, 0));
        Near(new Vector3(360, 640, 10), cam.WorldToScreen(new Vector3(10, 0, 0)), 0.05f);
        Assert.True(cam.WorldToScreen(new Vector3(10, 0, 2)).X < 360);
    }

    [Fact]
    public void ScreenToLocalGoesThroughARotatedRectangle()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("rect");
        o.Transform.Position = new Vector3(300, 400, 0);
        o.Transform.EulerAngles = new Vector3(0, 0, 90);
        var rect = o.AddComponent<UiRect>();
        rect.SizeDelta = new Vector2(200, 40);
        // Turned a quarter, the 200-wide bar stands upright: 100 above its centre is inside, 100 to the right is not.
        Assert.True(Ui.Contains(rect, new Vector2(300, 490), null));
        Assert.False(Ui.Contains(rect, new Vector2(390, 400), null));
        Assert.True(Ui.ScreenToLocal(rect, new Vector2(300, 490), null, out var local));
        Assert.Equal(90f, local.X, 2);
        Assert.Equal(0f, local.Y, 2);
    }

    [Fact]
    public void OffsetsFollowAnchoredPositionSizeAndPivot()
    {
        using var host = new HeadlessHost();
        var r = new SceneObject("r").AddComponent<UiRect>();
        r.Pivot = new Vector2(0, 1);
        r.AnchoredPosition = new Vector2(10, -20);
        r.SizeDelta = new Vector2(100, 50);
        Assert.Equal(new Vector2(10, -70), r.OffsetMin);
        Assert.Equal(new Vector2(110, -20), r.OffsetMax);
        r.OffsetMax = new Vector2(0, -30);
        Assert.Equal(new Vector2(10, -70), r.OffsetMin);
        Assert.Equal(new Vector2(-10, 40), r.SizeDelta);
    }

    [Theory]
    [InlineData(720, 1280, 0f, 1f)]
    [InlineData(1440, 2560, 0.5f, 2f)]
    [InlineData(720, 2560, 1f, 2f)]
    [InlineData(720, 2560, 0f, 1f)]
    [InlineData(720, 2560, 0.5f, 1.41421f)]
    public void TheScalerInterpolatesWidthAndHeightScalesInLogSpace(int w, int h, float match, float scale)
    {
        using var host = new HeadlessHost();
        var s = new SceneObject("s").AddComponent<CanvasScaler>();
        s.Match = match;
        Assert.Equal(scale, s.ScaleFactor(w, h), 4);
    }
}
