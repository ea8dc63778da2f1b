/*
 * Drives nested iterators as one cooperative routine, in normal and end-of-frame passes. Ready
 * tests the stored wait, and Step then advances the iterator on top of the stack until SetWait
 * reports a wait that is not yet met. A yielded iterator is pushed and runs before its parent
 * continues, while another routine, awaitable or task is only polled. Exceptions from the
 * iterators or from a wait condition go through Fail, which records and logs them and then stops
 * the routine. All waits share the same few fields, so only one wait is held at a time.
 */
using System.Collections;

namespace Ghostlane.Platform;

/// <summary>A running step routine: a stack of enumerators (nested routines run on their parent's owner) and the wait it is in.</summary>
public sealed class Routine : IAwaitable
{
    private enum WaitKind { None, NextFrames, ScaledSeconds, RealSeconds, EndOfFrame, Condition, Awaitable }

    /// <summary>
    /// Counted per Step call, so a loop that yields only waits already met ends in a fault instead
    /// of hanging the frame.
    /// </summary>
    private const int MaxImmediateSteps = 100_000;

    private readonly Stack<IEnumerator> m_Stack = new();
    private readonly GameRuntime? m_Runtime;
    private WaitKind m_Wait;
    private long m_WaitFrame;
    private long m_ResumeFrame;
    private double m_Target;
    private double m_Elapsed;
    private double m_Start;
    private Func<bool>? m_Condition;
    private bool m_ConditionWhile;
    private IAwaitable? m_Awaitable;
    /// <summary>
    /// Together with m_LastStepWasEnd this identifies the pass that last stepped the routine; -1
    /// matches no pass, so a new routine can start in its first one.
    /// </summary>
    private long m_LastStepFrame = -1;
    private bool m_LastStepWasEnd;

    internal Routine(GameRuntime? runtime, Behaviour? owner, IEnumerator steps, long order)
    {
        m_Runtime = runtime;
        Owner = owner;
        Order = order;
        m_Stack.Push(steps);
        // Without a runtime the routine is done from the start, which Finished relies on; Ready
        // and Step then return at once.
        IsRunning = runtime != null;
    }

    internal static Routine Finished() => new(null, null, Array.Empty<object>().GetEnumerator(), -1);

    /// <summary>The behaviour that owns the routine; it ends when that object goes inactive or is destroyed.</summary>
    public Behaviour? Owner { get; }

    internal long Order { get; }

    public bool IsRunning { get; private set; }

    public bool IsDone => !IsRunning;

    /// <summary>The exception that ended the routine, if one did.</summary>
    public Exception? Fault { get; private set; }

    public void Stop()
    {
        if (!IsRunning) return;
        // Cleared before the iterators are disposed, so a Stop called from one of their finally
        // blocks returns at once. Popping disposes the innermost iterator first.
        IsRunning = false;
        while (m_Stack.Count > 0) (m_Stack.Pop() as IDisposable)?.Dispose();
        Owner?.m_Routines.Remove(this);
    }

    /// <summary>Whether the routine's wait is met in the current pass.</summary>
    internal bool Ready(bool endOfFrame)
    {
        if (!IsRunning || m_Runtime == null) return false;
        var clock = m_Runtime.Clock;
        var frame = clock.FrameCount;
        // Never resumed twice in one pass.
        if (m_LastStepFrame == frame && m_LastStepWasEnd == endOfFrame) return false;
        switch (m_Wait)
        {
            case WaitKind.EndOfFrame:
                return endOfFrame && frame >= m_ResumeFrame;
            case WaitKind.NextFrames:
                return !endOfFrame && frame >= m_ResumeFrame;
            case WaitKind.ScaledSeconds:
                // The frame that began the wait never counts, so even a wait of zero seconds lasts
                // until a later frame.
                if (endOfFrame || frame <= m_WaitFrame) return false;
                // Adds each frame's delta once, however often Ready is asked. A 0.05 s wait at
                // 0.02 s per frame reaches 0.02, 0.04, then 0.06, and resumes on the third frame
                // after the yield.
                if (m_LastCounted != frame)
                {
                    m_LastCounted = frame;
                    m_Elapsed += clock.ScaledDeltaTime;
                }
                // The small tolerance keeps rounding in the summed deltas from costing an extra
                // frame.
                return m_Elapsed >= m_Target - 1e-5;
            case WaitKind.RealSeconds:
                return !endOfFrame && clock.RealTime - m_Start >= m_Target - 1e-6;
            case WaitKind.Condition:
                return !endOfFrame && Check();
            case WaitKind.Awaitable:
                return !endOfFrame && m_Awaitable!.IsDone;
            default:
                return !endOfFrame;
        }
    }

    private long m_LastCounted = -1;

    private bool Check()
    {
        // With m_ConditionWhile true the wait is met once the condition turns false; with it
        // false, once the condition turns true.
        try { return m_Condition!() != m_ConditionWhile; }
        catch (Exception e) { Fail(e); return false; }
    }

    /// <summary>Runs steps until the next wait that is not already met, or the end.</summary>
    internal void Step(bool endOfFrame)
    {
        if (!IsRunning || m_Runtime == null) return;
        m_LastStepFrame = m_Runtime.Clock.FrameCount;
        m_LastStepWasEnd = endOfFrame;
        for (var guard = 0; IsRunning; guard++)
        {
            if (guard > MaxImmediateSteps)
            {
                Fail(new InvalidOperationException("routine never waits"));
                return;
            }
            if (m_Stack.Count == 0) { Stop(); return; }
            var top = m_Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e) { Fail(e); return; }
            // The step may have stopped this very routine, which empties the stack, so the Pop
            // below would throw.
            if (!IsRunning) return;
            if (!moved)
            {
                (m_Stack.Pop() as IDisposable)?.Dispose();
                // The parent resumes in this same pass, with no frame lost when a nested iterator
                // ends.
                continue;
            }
            if (SetWait(top.Current, endOfFrame)) return;
        }
    }

    /// <summary>Sets up the wait for a yielded value; false when it is already met and the routine goes on at once.</summary>
    private bool SetWait(object? y, bool endOfFrame)
    {
        var clock = m_Runtime!.Clock;
        var frame = clock.FrameCount;
        m_WaitFrame = frame;
        m_Condition = null;
        m_Awaitable = null;
        switch (y)
        {
            case null:
                m_Wait = WaitKind.NextFrames;
                m_ResumeFrame = frame + 1;
                return true;
            case WaitFrames f:
                m_Wait = WaitKind.NextFrames;
                // A count of zero or less still waits one frame.
                m_ResumeFrame = frame + Math.Max(1, f.Count);
                return true;
            case WaitSeconds s when s.Real:
                m_Wait = WaitKind.RealSeconds;
                m_Target = s.Seconds;
                m_Start = clock.RealTime;
                return true;
            case WaitSeconds s:
                m_Wait = WaitKind.ScaledSeconds;
                m_Target = s.Seconds;
                m_Elapsed = 0;
                // Marks the current frame as already counted, so its delta is left out of the
                // wait.
                m_LastCounted = frame;
                return true;
            case WaitEndOfFrame:
                m_Wait = WaitKind.EndOfFrame;
                // Yielded inside the end-of-frame pass: the next frame's.
                m_ResumeFrame = endOfFrame ? frame + 1 : frame;
                return true;
            case WaitCondition c:
                m_Wait = WaitKind.Condition;
                m_Condition = c.Condition;
                m_ConditionWhile = c.WhileTrue;
                // A condition that throws has already stopped the routine through Check; false is
                // returned then too, and Step's loop ends on IsRunning.
                return !Check() && IsRunning;
            case Routine r:
                m_Wait = WaitKind.Awaitable;
                m_Awaitable = r;
                return r.IsRunning;
            case IAwaitable a:
                m_Wait = WaitKind.Awaitable;
                m_Awaitable = a;
                return !a.IsDone;
            case IEnumerator child:
                m_Stack.Push(child);
                // Not a wait: Step loops on and runs the child's first step at once.
                return false;
            case Task t:
                m_Wait = WaitKind.Awaitable;
                m_Awaitable = Wait.ForTask(t);
                // Faulted and cancelled tasks count as completed too, so the routine goes straight
                // on after them.
                return !t.IsCompleted;
            default:
                m_Runtime.Logs.Write(LogLevel.Warn, $"routine yielded {y.GetType().Name}; waiting one frame");
                m_Wait = WaitKind.NextFrames;
                m_ResumeFrame = frame + 1;
                return true;
        }
    }

    private void Fail(Exception e)
    {
        // Set before Stop, so whoever sees IsDone turn true can already read the fault.
        Fault = e;
        m_Runtime?.Logs.Write(LogLevel.Error, $"routine of '{Owner?.SceneObject?.Name}' ({Owner?.GetType().Name}) failed: {e}");
        Stop();
    }
}
