/*
 * Drives a HeadlessHost frame by frame and checks what behaviours see of time, physics steps,
 * touches, levers, the back button and posted work. StepCounter and Probe are attached to scene
 * objects and record values from inside the frame callbacks. Each input test queues events on the
 * host, calls Frame, and compares the recorded sequence with one entry per frame. The host is
 * created first, because scene objects and the static Clock and Input are used without being
 * handed one.
 */
using System.Numerics;
using Ghostlane.Platform;

namespace Ghostlane.Tests.Platform;

public class ClockAndInputTests
{
    /// <summary>
    /// Counts the physics steps between two OnFrame calls. The steps a frame owes run before its
    /// OnFrame, so they land in that frame's entry.
    /// </summary>
    private sealed class StepCounter : Behaviour
    {
        public readonly List<int> m_PerFrame = new();
        private int m_Steps;
        public override void OnPhysicsStep() => m_Steps++;
        public override void OnFrame() { m_PerFrame.Add(m_Steps); m_Steps = 0; }
    }

    /// <summary>
    /// A 1 s frame is cut to 1/3 s before scaling: at half speed that leaves 0.167 s, which holds 8
    /// steps of 0.02 s.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.04, 2)]
    [InlineData(0.5f, 0.04, 1)]
    [InlineData(0f, 0.04, 0)]
    [InlineData(1f, 1.0, 16)] // capped at 1/3 s: 16 steps
    [InlineData(0.5f, 1.0, 8)]
    public void PhysicsStepsPerFrameFollowScaledTime(float scale, double frame, int steps)
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = frame });
        var c = new SceneObject("c").AddComponent<StepCounter>();
        host.Runtime.Clock.TimeScale = scale;
        host.RunFrames(3);
        // The first frame starts with nothing carried over, so it shows the rounding down alone.
        Assert.Equal(steps, c.m_PerFrame[0]);
        // What a frame owes beyond whole steps carries over, so three frames make whole steps of their total.
        Assert.Equal((int)Math.Floor(3 * Math.Min(frame, 1 / 3.0) * scale / 0.02 + 1e-6), c.m_PerFrame.Sum());
    }

    /// <summary>
    /// Two frames of 2 s each give behaviours a capped 1/3 s, halved to 1/6 s by the time scale,
    /// while real time reaches the full 4 s.
    /// </summary>
    [Fact]
    public void FrameTimesAreCappedRealTimeIsNotAndIsPositiveOnTheFirstFrame()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 2.0 });
        double realAtFirst = -1;
        float dt = -1, udt = -1;
        var probe = new SceneObject("p").AddComponent<Probe>();
        probe.m_OnFirst = () => realAtFirst = Clock.RealTime;
        probe.m_OnFrame = () => { dt = Clock.DeltaTime; udt = Clock.UnscaledDeltaTime; };
        host.Runtime.Clock.TimeScale = 0.5f;
        host.RunFrames(2);
        Assert.True(realAtFirst > 0);
        Assert.Equal(1f / 3f, udt, 5);
        Assert.Equal(1f / 6f, dt, 5);
        Assert.Equal(4.0, host.Runtime.Clock.RealTime, 6);
    }

    /// <summary>
    /// At count 1 a frame lasts 1/60 s. Count 2 makes the next one last 2/60 s, bringing the total
    /// to 3/60 s, and 3 is outside the accepted range.
    /// </summary>
    [Fact]
    public void DefaultFrameTimeFollowsTheVerticalSyncCount()
    {
        using var host = new HeadlessHost();
        host.Frame();
        Assert.Equal(1 / 60.0, host.Runtime.Clock.RealTime, 9);
        host.Runtime.Clock.VSyncCount = 2;
        host.Frame();
        Assert.Equal(3 / 60.0, host.Runtime.Clock.RealTime, 9);
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Runtime.Clock.VSyncCount = 3);
    }

    /// <summary>
    /// Lets a test supply its callbacks as lambdas after the component exists; a callback left null
    /// is skipped.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public Action? m_OnFirst, m_OnFrame;
        public override void OnFirstFrame() => m_OnFirst?.Invoke();
        public override void OnFrame() => m_OnFrame?.Invoke();
    }

    [Fact]
    public void TouchPhasesRunBeganMovedStationaryEndedAndATapInOneFrameIsNotLost()
    {
        using var host = new HeadlessHost();
        var phases = new List<string>();
        var probe = new SceneObject("p").AddComponent<Probe>();
        probe.m_OnFrame = () => phases.Add(string.Join(",", Input.Touches.Select(t => $"{t.FingerId}:{t.Phase}")));
        host.Frame();
        host.Down(0, 10, 10); host.Frame();
        host.Move(0, 20, 10); host.Frame();
        host.Frame();
        host.Up(0, 20, 10); host.Frame();
        host.Frame();
        // Down and up arrive before the same frame, so Began is shown first and Ended is held over
        // to the next frame.
        host.Down(1, 5, 5); host.Up(1, 5, 5); host.Frame();
        host.Frame();
        host.Down(2, 5, 5); host.Frame();
        // Pausing cancels the finger that is still down, and OnFrame still runs to record it.
        host.Pause(true); host.Frame();
        Assert.Equal(new[] { "", "0:Began", "0:Moved", "0:Stationary", "0:Ended", "", "1:Began", "1:Ended", "2:Began", "2:Canceled" }, phases);
    }

    [Fact]
    public void BackIsPressedInOneFramePerPressAndTheHitTestDecidesIsOverUi()
    {
        using var host = new HeadlessHost();
        var backs = new List<bool>();
        bool? over = null;
        var probe = new SceneObject("p").AddComponent<Probe>();
        probe.m_OnFrame = () => { backs.Add(Input.BackPressed); if (Input.Touches.Count > 0) over = Input.IsOverUi(Input.Touches[0].FingerId); };
        host.Runtime.Input.UiHitTest = p => p.Y > 1000;
        host.Frame();
        // Two presses before one frame are spread over two frames, one each, instead of merging
        // into one.
        host.Back(); host.Back(); host.Frame(); host.Frame(); host.Frame();
        Assert.Equal(new[] { false, true, true, false }, backs);
        host.Down(0, 100, 1100); host.Frame();
        // over is nullable, so the check also fails if no touch was seen.
        Assert.True(over);
        host.Up(0, 100, 1100); host.Frame();
        host.Down(0, 100, 100); host.Frame();
        Assert.False(over);
    }

    /// <summary>
    /// A lever held at the same value reports Moved again, not Stationary as a resting touch does.
    /// Returning to 0 gives one Ended entry, after which the lever is gone from the list.
    /// </summary>
    [Fact]
    public void TheKeyLeverIsAVirtualFingerDownMoveUp()
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        var probe = new SceneObject("p").AddComponent<Probe>();
        probe.m_OnFrame = () => seen.Add(string.Join(",", Input.Levers.Select(l => $"{l.FingerId}:{l.Phase}:{l.Value}")));
        host.Frame();
        host.Lever(1); host.Frame(); host.Frame();
        host.Lever(0.5f); host.Frame();
        host.Lever(0); host.Frame(); host.Frame();
        Assert.Equal(new[] { "", "100:Began:1", "100:Moved:1", "100:Moved:0.5", "100:Ended:0", "" }, seen);
    }

    [Fact]
    public void SeededRandomRepeatsAndRangesExcludeTheirMaximum()
    {
        // The fixed seed makes the checks for -5 and 4 repeatable; they show that the minimum and
        // the last value below the maximum are both reachable.
        var a = new RandomSource(7);
        var b = new RandomSource(7);
        var xs = Enumerable.Range(0, 200).Select(_ => a.Range(-5, 5)).ToArray();
        Assert.Equal(xs, Enumerable.Range(0, 200).Select(_ => b.Range(-5, 5)));
        Assert.Contains(-5, xs);
        Assert.DoesNotContain(5, xs);
        Assert.Contains(4, xs);
    }

    [Fact]
    public void MainThreadPostsFromOtherThreadsRunAtTheStartOfTheNextFrame()
    {
        using var host = new HeadlessHost();
        var q = MainThread.Queue;
        var ranOn = -1L;
        // Wait ensures the post has been made before the check that it has not yet run; only the
        // next Frame runs it, with FrameCount at 1.
        Task.Run(() => q.Post(() => ranOn = Clock.FrameCount)).Wait();
        Assert.Equal(-1, ranOn);
        host.Frame();
        Assert.Equal(1, ranOn);
    }
}
