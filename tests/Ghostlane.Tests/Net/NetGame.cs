using System.Diagnostics;
using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane.Tests.Net;

/// <summary>A headless game with a bare controller (no screens) that talks to a server address or to a scripted transport; it logs in at start only when asked to.</summary>
public sealed class NetGame : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly GameMain Main;

    public NetGame(string deviceId, string webAddress = "", bool loginAtStart = false)
    {
        Host = new HeadlessHost(new HeadlessOptions { DeviceId = deviceId });
        var o = new SceneObject("GameMain");
        Main = o.AddComponent<GameMain>();
        Main.m_LoginAtStart = loginAtStart;
        // With the address set before the first frame, the controller runs its start-up login.
        if (loginAtStart)
            Main.m_WebAddress = webAddress;
        Host.Frame();
        Main.m_WebAddress = webAddress;
    }

    /// <summary>Runs frames until the routine ends; HTTP completes in real time, so the limit is wall-clock time.</summary>
    public void Run(IEnumerator<object?> steps, double seconds = 20)
    {
        var r = Main.StartRoutine(steps);
        RunUntil(() => r.IsDone, seconds);
        Assert.Null(r.Fault);
    }

    public void RunUntil(Func<bool> done, double seconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, "timed out waiting for the game");
            Host.Frame();
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        Http.Transport = null!;
        Host.Dispose();
    }
}
