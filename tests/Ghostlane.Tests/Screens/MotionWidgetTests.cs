/*
 * Checks three small components on a headless host: a sliding animation, a random animation
 * parameter, and a camera viewport that follows a layout rectangle. The tests attach the component
 * to a fresh SceneObject, set its fields, then run frames or toggle the object to make it act. The
 * arithmetic of the first two is also tested directly through the static Phase and Pick. Expected
 * slide positions are computed from Clock.RealTime after the frames, so they do not depend on a
 * fixed elapsed time.
 */
using System.Numerics;
using Ghostlane.Platform;
using Ghostlane.UI;

namespace Ghostlane.Tests.Screens;

public class MotionWidgetTests
{
    /// <summary>
    /// The phase is the fractional part of t / animTime: 5 s over 2 s is 2.5 cycles and gives 0.5.
    /// A negative time gives one minus that fraction, so 0.5 s over -2 s gives 1 - 0.25 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(0.0, 2f, 0f)]
    [InlineData(0.5, 2f, 0.25f)]
    [InlineData(1.999, 2f, 0.9995f)]
    [InlineData(2.0, 2f, 0f)]      // jumps back: a sawtooth, not a ping-pong
    [InlineData(5.0, 2f, 0.5f)]
    [InlineData(0.0, -2f, 1f)]     // backwards: each cycle starts at rest + offset
    [InlineData(0.5, -2f, 0.75f)]
    [InlineData(3.0, -2f, 0.5f)]
    public void MoveAnimationSlidesAsASawtoothOnRealTime(double t, float animTime, float k) =>
        Assert.Equal(k, MoveAnimation.Phase(t, animTime), 3);

    [Fact]
    public void MoveAnimationRunsUnderAStoppedGameClockAndRestoresItsRestPositionWhenHidden()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.25 });
        var o = new SceneObject("arrow");
        o.Transform.LocalPosition = new Vector3(10, 20, 0);
        var anim = o.AddComponent<MoveAnimation>();
        anim.m_Offset = new Vector3(0, 40, 0);
        // With the game clock stopped, movement can come only from real time, which the host's
        // frames still advance.
        Clock.TimeScale = 0f;
        host.RunFrames(3);
        var y = o.Transform.LocalPosition.Y;
        // The lower bound lies just above the rest height of 20, so an arrow that never moved
        // fails here.
        Assert.InRange(y, 20.01f, 60f);
        Assert.Equal(20f + 40f * MoveAnimation.Phase(Clock.RealTime, 2f), y, 3);
        o.SetActive(false);
        host.Frame();
        Assert.Equal(new Vector3(10, 20, 0), o.Transform.LocalPosition);
    }

    [Fact]
    public void MoveAnimationSlidesAnInterfaceElementByItsAnchoredPosition()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.25 });
        var o = new SceneObject("hint");
        var rect = o.AddComponent<UiRect>();
        rect.AnchoredPosition = new Vector2(5, 7);
        var anim = o.AddComponent<MoveAnimation>();
        anim.m_Offset = new Vector3(100, 0, 0);
        host.RunFrames(2);
        Assert.Equal(5f + 100f * MoveAnimation.Phase(Clock.RealTime, 2f), rect.AnchoredPosition.X, 3);
        Assert.NotEqual(5f, rect.AnchoredPosition.X);
        // An element with a UiRect is moved through its anchored position alone; moving the
        // transform as well would shift it twice.
        Assert.Equal(Vector3.Zero, o.Transform.LocalPosition);
        o.SetActive(false);
        // No frame runs in between, so the rest position must be back as soon as SetActive
        // returns.
        Assert.Equal(new Vector2(5, 7), rect.AnchoredPosition);
    }

    /// <summary>
    /// Takes the place of an animator and records the SetInt calls in order, so the test can count
    /// the calls as well as read their values.
    /// </summary>
    private sealed class Parameters : Behaviour, IAnimationParameters
    {
        public readonly List<(string, int)> m_Set = new();
        public void SetInt(string name, int value) => m_Set.Add((name, value));
    }

    [Fact]
    public void RandomAnimationParamPicksEveryVariantOfItsRangeEachTimeItIsShown()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("badge");
        var p = o.AddComponent<Parameters>();
        o.AddComponent<RandomAnimationParam>();
        host.Frame();
        for (var i = 0; i < 60; i++)
        {
            o.SetActive(false);
            o.SetActive(true);
        }
        // One call from the first showing and sixty from the loop; hiding must add none.
        Assert.Equal(61, p.m_Set.Count);
        Assert.All(p.m_Set, s => Assert.Equal("switch", s.Item1));
        Assert.Equal([1, 2, 3], p.m_Set.Select(s => s.Item2).Distinct().Order());
    }

    [Theory]
    [InlineData(4, 4, 4)]
    [InlineData(5, 2, 5)]   // a reversed range stays at its lower end
    public void RandomAnimationParamWithOneValueAlwaysSetsIt(int min, int max, int expected)
    {
        using var host = new HeadlessHost();
        for (var i = 0; i < 10; i++) Assert.Equal(expected, RandomAnimationParam.Pick(min, max));
    }

    /// <summary>
    /// The layout is 720 units wide and its height follows the window: 720 x 1920 / 1080 = 1280. In
    /// the centred row a 360 x 320 rectangle is thus 0.5 by 0.25 of the view, and its lower-left
    /// corner is half of that from the middle: 0.5 - 0.25 = 0.25 and 0.5 - 0.125 = 0.375.
    /// </summary>
    [Theory]
    // width, height, anchor min, pivot, anchored position, size, parent's upper-right, expected viewport
    [InlineData(720, 1280, 0f, 0f, 0f, 0f, 720f, 1280f, 0f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(720, 1280, 0f, 0f, 0f, 0f, 360f, 640f, 0f, 0f, 0f, 0f, 0.5f, 0.5f)]
    [InlineData(1080, 1920, 0.5f, 0.5f, 0f, 0f, 360f, 320f, 0f, 0f, 0.25f, 0.375f, 0.5f, 0.25f)]
    // 1280 × 720: the layout is 405 units high (integer division), so a 405-unit rectangle fills the height
    [InlineData(1280, 720, 0f, 0f, 0f, 0f, 720f, 405f, 0f, 0f, 0f, 0f, 1f, 1f)]
    // a parent's upper-right offset shifts the lower-left
    [InlineData(720, 1280, 0f, 0f, 0f, 0f, 360f, 640f, 72f, 128f, 0.1f, 0.1f, 0.5f, 0.5f)]
    public void RectToViewportRectFollowsTheLayoutRectangle(int w, int h, float anchor, float pivot, float px, float py,
        float sx, float sy, float parentX, float parentY, float ex, float ey, float ew, float eh)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Width = w, Height = h });
        var rect = new SceneObject("view").AddComponent<UiRect>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(anchor);
        rect.Pivot = new Vector2(pivot);
        rect.AnchoredPosition = new Vector2(px, py);
        rect.SizeDelta = new Vector2(sx, sy);
        UiRect? parent = null;
        if (parentX != 0 || parentY != 0)
        {
            parent = new SceneObject("parent").AddComponent<UiRect>();
            // With the pivot at its lower-left, the parent's size alone sets its upper-right
            // corner: 72 / 720 and 128 / 1280 shift the view by 0.1 each way.
            parent.Pivot = Vector2.Zero;
            parent.SizeDelta = new Vector2(parentX, parentY);
        }
        var camera = new SceneObject("camera").AddComponent<Camera>();
        var fit = new SceneObject("fit").AddComponent<RectToViewportRect>();
        fit.m_Rect = rect;
        fit.m_RectParent = parent;
        fit.m_Camera = camera;
        host.Frame();
        var v = camera.ViewportRect;
        Assert.Equal(ex, v.X, 4);
        Assert.Equal(ey, v.Y, 4);
        Assert.Equal(ew, v.Width, 4);
        Assert.Equal(eh, v.Height, 4);
    }
}
