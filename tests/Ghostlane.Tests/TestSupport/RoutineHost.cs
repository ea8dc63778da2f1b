using Ghostlane.Platform;

namespace Ghostlane.Tests.TestSupport;

/// <summary>A behaviour that starts a given routine on its first frame; tests use it to own routines.</summary>
public class RoutineHost : Behaviour
{
    public Func<RoutineHost, IEnumerator<object?>>? m_OnFirstFrame;
    public Routine? m_Routine;
    public Action? m_OnFrame;

    public override void OnFirstFrame()
    {
        if (m_OnFirstFrame != null) m_Routine = StartRoutine(m_OnFirstFrame(this));
    }

    public override void OnFrame() => m_OnFrame?.Invoke();
}
