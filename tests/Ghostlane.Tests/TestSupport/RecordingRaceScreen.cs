/*
 * Writes each call as a word and its value into m_Calls, in call order, so a test can check which
 * countdown, state and speed updates reached the screen.
 */
using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane.Tests.TestSupport;

/// <summary>A race screen that records what it is told.</summary>
public class RecordingRaceScreen : Behaviour, IRaceScreen
{
    public readonly List<string> m_Calls = new();
    public void SetCounDown(int count) => m_Calls.Add($"CountDown {count}");
    public void SetTimeoutCountdown(int count) => m_Calls.Add($"Timeout {count}");
    public void SetState(int state) => m_Calls.Add($"State {state}");
    public void SetSpeed(float speed) => m_Calls.Add($"Speed {speed}");
}
