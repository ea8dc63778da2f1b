using Ghostlane.Platform;

namespace Ghostlane.Tests.TestSupport;

/// <summary>A test as described steps over a headless host: actions, waits for a condition with a timeout, and checks; a failure names its step.</summary>
public sealed class StepScript
{
    private readonly HeadlessHost m_Host;
    private readonly List<(string Name, Action Run)> m_Steps = new();

    public StepScript(HeadlessHost host) => m_Host = host;

    public StepScript Step(string name, Action action)
    {
        m_Steps.Add((name, action));
        return this;
    }

    /// <summary>Runs frames until the condition holds, failing after <paramref name="timeoutSeconds"/> of game real time.</summary>
    public StepScript Until(string name, Func<bool> condition, double timeoutSeconds = 10)
    {
        m_Steps.Add((name, () =>
        {
            if (!m_Host.RunUntil(condition, timeoutSeconds))
                throw new Xunit.Sdk.XunitException($"step '{name}': not reached within {timeoutSeconds} s (frame {m_Host.FrameCount})");
        }));
        return this;
    }

    public StepScript Frames(int n) => Step($"{n} frames", () => m_Host.RunFrames(n));

    public StepScript Assert(string name, Func<bool> check)
    {
        m_Steps.Add((name, () =>
        {
            if (!check()) throw new Xunit.Sdk.XunitException($"step '{name}' failed at frame {m_Host.FrameCount}");
        }));
        return this;
    }

    public void Run()
    {
        GameRuntime.Current = m_Host.Runtime;
        foreach (var (name, run) in m_Steps)
        {
            try { run(); }
            catch (Xunit.Sdk.XunitException) { throw; }
            catch (Exception e) { throw new Xunit.Sdk.XunitException($"step '{name}' threw: {e}"); }
        }
    }
}
