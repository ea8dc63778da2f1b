using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane.Tests.Race;

/// <summary>
/// The whole game as the program builds it (start scene, controller, race aids) on the headless host, logged in to a
/// server, with the auto driver at the lever; frames wait a moment while a request is on its way, as the program does.
/// </summary>
public sealed class FlowGame : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly GameMain Main;
    public readonly Ghostlane.RaceLauncher Launcher;
    public readonly Ghostlane.AutoDriver Driver;

    public FlowGame(string server, string deviceId, string dataRoot, string course = "course_01", int seed = 5)
    {
        Host = new HeadlessHost(new HeadlessOptions { DeviceId = deviceId, DataRoot = dataRoot, FrameTime = 1.0 / 60, Seed = seed, RethrowHookErrors = true });
        var options = new Ghostlane.GameOptions { Headless = true, Course = course, AutoDrive = true, ServerUrl = server };
        Main = Ghostlane.UI.MainScene.Build(Host.Runtime, options);
        Ghostlane.Net.ServerConnection.Connect(options, Host.Runtime);
        Launcher = Objects.FindComponent<Ghostlane.RaceLauncher>()!;
        Launcher.m_Continue = false;
        Driver = Objects.FindComponent<Ghostlane.AutoDriver>()!;
    }

    /// <summary>Frames until the condition holds; false when the game time or the wall time runs out.</summary>
    public bool RunUntil(Func<bool> done, double gameSeconds, double wallSeconds = 60) =>
        TestSupport.OnlineFrames.RunUntil(Host, Main, done, gameSeconds, wallSeconds);

    /// <summary>Waits until none of this game's requests is on its way (the fire-and-forget reports have been answered and applied).</summary>
    public void Settle() => TestSupport.OnlineFrames.Settle(Host, Main);

    public int Requests(string name) => Main.m_RequestLog.Count(r => r.Name == name);

    public void Dispose()
    {
        Http.Transport = null!;
        Host.Dispose();
    }
}
