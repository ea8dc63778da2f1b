/*
 * Checks that the race screen's parts keep clear of one another and that a new countdown resets
 * its readouts. Box turns a part into a rectangle from its world corners and Overlap compares two
 * of them; the layout test applies these to each pair of parts, then checks the window's edges.
 * The reset test creates the screen alone, without starting a game.
 */
using System.Numerics;
using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Tests.TestSupport;
using Ghostlane.Race;
using Ghostlane.UI;

namespace Ghostlane.Tests.Screens;

public class HudLayoutTests
{
    private static (float X0, float Y0, float X1, float Y1) Box(SceneObject o)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        o.GetComponent<UiRect>()!.GetWorldCorners(c);
        // Opposite corners are enough for an upright box, and taking the minimum and maximum keeps
        // the edges in order whichever corner comes first.
        return (MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y), MathF.Max(c[0].X, c[2].X), MathF.Max(c[0].Y, c[2].Y));
    }

    /// <summary>
    /// Half a unit of overlap is tolerated. Across X, 0..100 and 99.6..200 do not overlap, because
    /// 99.6 is not below 99.5; starting at 99 they would.
    /// </summary>
    private static bool Overlap((float X0, float Y0, float X1, float Y1) a, (float X0, float Y0, float X1, float Y1) b) =>
        a.X0 < b.X1 - 0.5f && b.X0 < a.X1 - 0.5f && a.Y0 < b.Y1 - 0.5f && b.Y0 < a.Y1 - 0.5f;

    // The countdown's star times, the minimap, the lever and its speed share the screen without covering one another, on
    // both window shapes and with the lever on either side.
    [Theory]
    [InlineData(720, 1280, 0)]
    [InlineData(720, 1280, 1)]
    [InlineData(1280, 720, 0)]
    [InlineData(1280, 720, 1)]
    public void TheCountdownPanelsMinimapAndLeverDoNotOverlap(int w, int h, int lever)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Width = w, Height = h });
        var (_, screens) = OfflineGame.Start(host);
        screens.AllClose();
        screens.Open(ScreenNames.SceneIngame);
        var hud = screens.GetScene<SceneIngame>()!;
        hud.SetController(lever);
        hud.SetState(0);
        // The frame brings the layout up to date before the corners are read.
        host.Frame();
        var parts = new Dictionary<string, SceneObject>
        {
            ["top"] = hud.Part("Root/Top/Stage")!,
            ["hint"] = hud.Part("Root/Ready/Hint")!,
            ["stars"] = hud.Part("Root/Ready/Stars")!,
            ["minimap"] = hud.Part("Root/Minimap")!,
            ["lever"] = hud.m_ControllerFrame[lever]!.SceneObject,
            ["speed"] = hud.Part($"Root/ControllerArea/Controller{lever}/Speed")!,
        };
        // A hidden part would make the overlap check meaningless, so all of them must be showing
        // first.
        Assert.All(parts.Values, p => Assert.True(p.ActiveInHierarchy, p.Name));
        var names = parts.Keys.ToList();
        // The inner loop starts after the outer index, so the six parts give 15 pairs, each
        // compared once.
        for (var i = 0; i < names.Count; i++)
            for (var j = i + 1; j < names.Count; j++)
                Assert.False(Overlap(Box(parts[names[i]]), Box(parts[names[j]])), $"{names[i]} {Box(parts[names[i]])} covers {names[j]} {Box(parts[names[j]])}");
        // Everything on the screen.
        Assert.All(parts.Values, p => { var b = Box(p); Assert.True(b.X0 >= -0.5f && b.Y0 >= -0.5f && b.X1 <= w + 0.5f && b.Y1 <= h + 0.5f, p.Name + " " + b); });
    }

    [Fact]
    public void ANewCountdownStartsTheClockAndGaugesFromNothing()
    {
        using var host = new HeadlessHost();
        UI.ScreenLayouts.Register();
        var hud = (SceneIngame)MainScene.CreateScreen(ScreenNames.SceneIngame, new SceneObject("Holder").Transform)!;
        hud.SetTime(38.506f, 90f);
        hud.SetDistanceGauge(500, 600);
        var zero = StringUtil.ToStringTimeMinSecMilliSec(0);
        // Makes sure the clock has left zero, or the check after the reset would prove nothing.
        Assert.NotEqual(zero, hud.m_TextTime!.Text);
        hud.SetState(0);
        Assert.Equal(zero, hud.m_TextTime.Text);
        // An empty gauge has a minimum width, so that is the expected size and not zero.
        Assert.Equal(SceneIngame.TimeMin, hud.m_TimeGauge!.SizeDelta.X, 3);
        Assert.Equal(SceneIngame.DistanceMin, hud.m_DistanceGauge!.SizeDelta.X, 3);
    }
}
