/*
 * Steps a routine as soon as it starts and again in later passes when it is ready. Finished
 * routines stay listed until a pass ends, so Count filters them out.
 */
using System.Collections;

namespace Ghostlane.Platform;

/// <summary>The routines of one runtime, resumed in start order once per routine pass and once after rendering.</summary>
public sealed class RoutineScheduler
{
    private readonly GameRuntime m_Runtime;
    private readonly List<Routine> m_Routines = new();
    private long m_NextOrder;

    internal RoutineScheduler(GameRuntime runtime) => m_Runtime = runtime;

    public int Count => m_Routines.Count(r => r.IsRunning);

    internal Routine Start(Behaviour owner, IEnumerator steps)
    {
        var r = new Routine(m_Runtime, owner, steps, m_NextOrder++);
        owner.m_Routines.Add(r);
        m_Routines.Add(r);
        r.Step(m_Runtime.Phase == FramePhase.EndOfFrame);
        return r;
    }

    internal void RunPass(bool endOfFrame)
    {
        // Stepping a routine can start others and grow the list, which would break direct
        // enumeration; newcomers wait for the next pass.
        var snapshot = m_Routines.ToArray();
        foreach (var r in snapshot)
            if (r.Ready(endOfFrame)) r.Step(endOfFrame);
        m_Routines.RemoveAll(r => !r.IsRunning);
    }
}
