using Ghostlane.Platform;

namespace Ghostlane.Tests.TestSupport;

/// <summary>A behaviour that writes every hook it receives, with the frame number, into a shared list.</summary>
public class Recorder : Behaviour
{
    public List<string>? m_Events;
    public string m_Tag = "";

    private void Add(string hook) => m_Events?.Add($"{m_Tag}{hook}@{GameRuntime.Current!.Clock.FrameCount}");

    public override void OnCreate() => Add("create");
    public override void OnActivate() => Add("activate");
    public override void OnDeactivate() => Add("deactivate");
    public override void OnFirstFrame() => Add("first");
    public override void OnFrame() => Add("frame");
    public override void OnLateFrame() => Add("late");
    public override void OnDestroyed() => Add("destroyed");
    public override void OnAppPause(bool paused) => Add(paused ? "pause" : "resume");
    public override void OnAppFocus(bool focused) => Add(focused ? "focus" : "blur");
}

/// <summary>Same as <see cref="Recorder"/>, run before default-order behaviours.</summary>
[RunOrder(-1)]
public class EarlyRecorder : Recorder
{
}
