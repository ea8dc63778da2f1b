/*
 * Checks which of two components grades the race camera's picture: the full PostProcessingStack or
 * the cheaper FastPostProcessing. Chain builds the camera, then a test sets the static quality
 * level, calls OnLateFrame by hand in place of a running frame loop, and reads Running, WantsFrame
 * and stack.Enabled. The decision is made in OnLateFrame, so a changed level shows only after that
 * call.
 */
using Ghostlane.Platform;
using Ghostlane.Tests.TestSupport;
using Ghostlane.Tracks;
using Xunit;

namespace Ghostlane.Tests.Cars;

public class FastPostProcessingTests
{
    /// <summary>A race camera with the stack, the cheap treatment and a switched-off snapshot, at quality level 0.</summary>
    private static (HeadlessHost Host, Camera Camera, PostProcessingStack Stack, FastPostProcessing Fast, Snapshot Snapshot) Chain(bool snapshotFirst = false)
    {
        var host = new HeadlessHost(new HeadlessOptions { Seed = 1 });
        GameRuntime.Current = host.Runtime;
        // The level is static and outlives a test, so each chain starts from 0 and not from what
        // an earlier test left.
        Gameplay.m_GlobalLod = 0;
        var o = new SceneObject("Race Camera");
        var cam = o.AddComponent<Camera>();
        var stack = o.AddComponent<PostProcessingStack>();
        // The order in which components are added matters here: it decides whether the treatment
        // comes before or after the snapshot on the camera.
        Snapshot? snap = snapshotFirst ? o.AddComponent<Snapshot>() : null;
        var fast = o.AddComponent<FastPostProcessing>();
        snap ??= o.AddComponent<Snapshot>();
        snap.Enabled = false;
        return (host, cam, stack, fast, snap);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void ItTakesOverFromTheStackAtLevelThreeOnly(int level, bool running)
    {
        var (host, _, stack, fast, _) = Chain();
        // The deconstructed host has no using of its own, so it is bound again here to be disposed
        // when the test ends.
        using var _h = host;
        Gameplay.m_GlobalLod = level;
        // What the level switch does to the stack, then the frame's late step.
        stack.Enabled = level <= 3;
        fast.OnLateFrame();
        Assert.Equal(running, fast.Running);
        Assert.Equal(running, fast.WantsFrame);
        // Up to level 2 the stack grades, at 3 the treatment has switched it off, and at 4 the
        // level switch has, so neither runs.
        Assert.Equal(level <= 2, stack.Enabled);
        Assert.Equal(running, fast.m_Target != null);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void WhereTheProcessorRasterisesLevelThreeLeavesTheGradingToTheStack(bool software, bool allowed, bool running)
    {
        // The treatment gives way only when the device rasterises in software and
        // m_OnSoftwareRasteriser is off; the stack then stays on.
        var (host, _, stack, fast, _) = Chain();
        using var _h = host;
        host.Runtime.Renderer = new NullGraphicsDevice(software);
        fast.m_OnSoftwareRasteriser = allowed;
        Gameplay.m_GlobalLod = 3;
        stack.Enabled = true;
        fast.OnLateFrame();
        Assert.Equal(running, fast.Running);
        Assert.Equal(!running, stack.Enabled);
    }

    [Fact]
    public void LeavingLevelThreeHandsTheGradingBackToTheStackAndSwitchingItOffDoesToo()
    {
        var (host, _, stack, fast, _) = Chain();
        using var _h = host;
        Gameplay.m_GlobalLod = 3;
        fast.OnLateFrame();
        // The level switch turns the stack on again at level 3; the treatment keeps it off.
        stack.Enabled = true;
        fast.OnLateFrame();
        Assert.False(stack.Enabled);

        Gameplay.m_GlobalLod = 1;
        fast.OnLateFrame();
        Assert.False(fast.Running);
        Assert.True(stack.Enabled);
        Assert.Null(fast.m_Target);

        Gameplay.m_GlobalLod = 3;
        fast.OnLateFrame();
        Assert.True(fast.Running);
        // Disabling hands the grading back at once, with no further OnLateFrame.
        fast.Enabled = false;
        Assert.False(fast.Running);
        Assert.True(stack.Enabled);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void WhileASnapshotStandsInItTreatsTheFrozenPictureOnlyWhenItComesAfterTheSnapshot(bool snapshotFirst, bool wanted)
    {
        var (host, cam, _, fast, snap) = Chain(snapshotFirst);
        using var _h = host;
        Gameplay.m_GlobalLod = 3;
        fast.OnLateFrame();
        snap.Enabled = true;
        // The snapshot has captured its frame: the camera draws nothing any more.
        cam.CullingMask = 0;
        Assert.Equal(wanted, fast.WantsFrame);
        snap.Enabled = false;
        // With the snapshot off and all layers drawn again, the frame is wanted in either order.
        cam.CullingMask = ~0;
        Assert.True(fast.WantsFrame);
    }
}
