/*
 * Pins down the frame, and the phase within it, in which a routine resumes after each kind of
 * wait. Routines are iterators run by a RoutineHost component: they start either through
 * StartRoutine, which runs them at once up to their first real wait, or from m_OnFirstFrame in
 * frame 1. The tests then step a HeadlessHost by whole frames and compare Clock.FrameCount at the
 * moment of resuming. Counts therefore depend on the start: Wait.Frames(2) begun in frame 1 ends
 * in frame 3, while Wait.Frames(3) begun before any frame also ends in 3.
 */
using Ghostlane.Platform;
using Ghostlane.Tests.TestSupport;

namespace Ghostlane.Tests.Platform;

public class WaitTests
{
    /// <summary>
    /// The smallest thing a routine can wait on: the routine goes on once IsDone is true, and the
    /// test decides when that is.
    /// </summary>
    private sealed class Flag : IAwaitable
    {
        public bool IsDone { get; set; }
    }

    /// <summary>
    /// Logs its own last frame, so the nested case can show that the child ended in frame 3, the
    /// same frame in which its parent resumed.
    /// </summary>
    private static IEnumerator<object?> Child(List<string> log)
    {
        yield return Wait.Frames(2);
        log.Add("child-end@" + Clock.FrameCount);
    }

    private static SceneObject MakeOwner(out RoutineHost host)
    {
        var o = new SceneObject("owner");
        host = o.AddComponent<RoutineHost>();
        return o;
    }

    // The routine yields in frame 1 (its owner's first frame); frames are 1/60 s. -1 = still waiting after 200 frames.
    [Theory]
    [InlineData("next", 1f, 2), InlineData("next", 0.5f, 2), InlineData("next", 0f, 2)]
    [InlineData("frames2", 1f, 3), InlineData("frames2", 0.5f, 3), InlineData("frames2", 0f, 3)]
    [InlineData("seconds1", 1f, 61), InlineData("seconds1", 0.5f, 121), InlineData("seconds1", 0f, -1)]
    [InlineData("real1", 1f, 61), InlineData("real1", 0.5f, 61), InlineData("real1", 0f, 61)]
    [InlineData("endofframe", 1f, 1), InlineData("endofframe", 0.5f, 1), InlineData("endofframe", 0f, 1)]
    [InlineData("until5", 1f, 5), InlineData("until5", 0.5f, 5), InlineData("until5", 0f, 5)]
    [InlineData("while5", 1f, 5), InlineData("while5", 0f, 5)]
    [InlineData("nested", 1f, 3), InlineData("nested", 0f, 3)]
    [InlineData("awaitable4", 1f, 4), InlineData("awaitable4", 0f, 4)]
    [InlineData("sceneload", 1f, 2), InlineData("sceneload", 0.5f, 2), InlineData("sceneload", 0f, 2)]
    public void RoutineResumesInTheExpectedFrame(string kind, float scale, int expectedFrame)
    {
        using var host = new HeadlessHost(new HeadlessOptions { SceneLoadFrames = 2 });
        host.Runtime.Scenes.Register("empty", _ => { });
        // Only the scaled wait may feel this: one second takes 60 frames at scale 1, 120 at 0.5,
        // and never passes at 0. Real seconds and frame counts stay the same.
        host.Runtime.Clock.TimeScale = scale;
        var log = new List<string>();
        var flag = new Flag();
        long resumed = -1;
        FramePhase phase = FramePhase.Idle;
        MakeOwner(out var owner);
        // The flag is set in frame 4 and the waiting routine resumes in frame 4 too, so OnFrame
        // must run before that frame's pass over the routines.
        owner.m_OnFrame = () => { if (Clock.FrameCount == 4) flag.IsDone = true; };
        owner.m_OnFirstFrame = _ => Steps();

        IEnumerator<object?> Steps()
        {
            Assert.Equal(1, Clock.FrameCount);
            switch (kind)
            {
                case "next": yield return null; break;
                case "frames2": yield return Wait.Frames(2); break;
                case "seconds1": yield return Wait.Seconds(1); break;
                case "real1": yield return Wait.RealSeconds(1); break;
                case "endofframe": yield return Wait.EndOfFrame; break;
                case "until5": yield return Wait.Until(() => Clock.FrameCount >= 5); break;
                case "while5": yield return Wait.While(() => Clock.FrameCount < 5); break;
                case "nested": yield return Child(log); break;
                case "awaitable4": yield return flag; break;
                case "sceneload": yield return Scenes.LoadAsync("empty", false); break;
            }
            // Frame and phase are read together at the moment of resuming; after the run the host
            // would report a later state.
            resumed = Clock.FrameCount;
            phase = host.Runtime.Phase;
        }

        // 200 frames are about 3.3 seconds, comfortably past the slowest wait that ends, in frame
        // 121.
        host.RunFrames(200);
        Assert.Equal(expectedFrame, resumed);
        // An end-of-frame wait resumes late in the same frame, every other wait in the routine
        // phase. The row that never resumes has no phase to check, hence the test on resumed.
        if (kind == "endofframe") Assert.Equal(FramePhase.EndOfFrame, phase);
        else if (resumed > 0) Assert.Equal(FramePhase.Routines, phase);
        if (kind == "nested") Assert.Equal(new[] { "child-end@3" }, log);
    }

    [Fact]
    public void StartRunsTheFirstStepsAtOnceAndAConditionThatHoldsDoesNotWait()
    {
        using var host = new HeadlessHost();
        MakeOwner(out var owner);
        var log = new List<string>();
        IEnumerator<object?> Steps()
        {
            log.Add("a");
            // The condition already holds, so the routine runs straight on to "b" inside
            // StartRoutine. Only the null below makes it wait for a frame.
            yield return Wait.Until(() => true);
            log.Add("b");
            yield return null;
            log.Add("c");
        }
        var r = owner.StartRoutine(Steps());
        Assert.Equal(new[] { "a", "b" }, log);
        Assert.True(r.IsRunning);
        host.RunFrames(1);
        Assert.Equal(new[] { "a", "b", "c" }, log);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void ARoutineIsNeverResumedTwiceInOnePassEvenWhenStartedInsideThePass()
    {
        using var host = new HeadlessHost();
        MakeOwner(out var owner);
        var resumes = new List<long>();
        IEnumerator<object?> Inner()
        {
            while (true)
            {
                resumes.Add(Clock.FrameCount);
                yield return null;
            }
        }
        IEnumerator<object?> Outer()
        {
            yield return null;
            // Inner runs its first step right here, during frame 1's pass, and logs 1. If the same
            // pass then picked it up as a new entry, 1 would be logged twice.
            owner.StartRoutine(Inner());
        }
        owner.StartRoutine(Outer());
        host.RunFrames(3);
        Assert.Equal(new long[] { 1, 2, 3 }, resumes);
    }

    [Fact]
    public void AnExceptionEndsOnlyThatRoutineAndIsLogged()
    {
        using var host = new HeadlessHost();
        MakeOwner(out var owner);
        var ticks = 0;
        IEnumerator<object?> Bad()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }
        IEnumerator<object?> Good()
        {
            while (true) { ticks++; yield return null; }
        }
        // Bad is started first, so its exception comes up while Good is still waiting for its turn
        // in the same pass.
        var bad = owner.StartRoutine(Bad());
        var good = owner.StartRoutine(Good());
        host.RunFrames(3);
        Assert.False(bad.IsRunning);
        Assert.IsType<InvalidOperationException>(bad.Fault);
        Assert.True(good.IsRunning);
        // One tick from StartRoutine itself and one from each of the three frames, including the
        // frame in which Bad threw.
        Assert.Equal(4, ticks);
        Assert.Contains(host.Runtime.Logs.Errors, l => l.Text.Contains("boom"));
    }

    [Fact]
    public void WaitingOnAnotherOwnersRoutineResumesWhenItEnds()
    {
        using var host = new HeadlessHost();
        MakeOwner(out var a);
        MakeOwner(out var b);
        long resumed = -1;
        IEnumerator<object?> Slow() { yield return Wait.Frames(3); }
        var slow = a.StartRoutine(Slow());
        // The handle returned by StartRoutine can itself be yielded. The waiter resumes in frame
        // 3, the frame in which the slow routine ends, with no frame lost in between.
        IEnumerator<object?> Waiter() { yield return slow; resumed = Clock.FrameCount; }
        b.StartRoutine(Waiter());
        host.RunFrames(5);
        Assert.Equal(3, resumed);
    }
}
