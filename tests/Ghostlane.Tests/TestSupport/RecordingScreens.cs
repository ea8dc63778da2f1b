/*
 * Keeps open screen names in a set that Open, Close or the test itself changes and IsActive reads,
 * while m_Calls logs each Open and Close.
 */
using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane.Tests.TestSupport;

/// <summary>A screen manager whose open screens the test decides.</summary>
public class RecordingScreens : Behaviour, IScreenManager
{
    public readonly HashSet<string> m_Open = new();
    public readonly List<string> m_Calls = new();
    public bool IsActive(string name) => m_Open.Contains(name);
    public void Open(string name) { m_Calls.Add("Open " + name); m_Open.Add(name); }
    public void Close(string name) { m_Calls.Add("Close " + name); m_Open.Remove(name); }
}
