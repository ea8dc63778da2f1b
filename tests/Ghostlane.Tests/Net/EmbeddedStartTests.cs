using System.Diagnostics;
using Ghostlane.Net;
using Ghostlane.Platform;
using Ghostlane.Race;
using Ghostlane.Tests.TestSupport;

namespace Ghostlane.Tests.Net;

/// <summary>The embedded server starts beside the first frames: choosing it costs the loop nothing, and the start-up login waits for it.</summary>
// The embedded server is one per process; the other runs that start it share this collection.
[Collection(XdgCollection.Name)]
public class EmbeddedStartTests
{
    [Fact]
    public void TheServerStartsInTheBackgroundAndTheLoginWaitsForIt()
    {
        using var host = new HeadlessHost(new HeadlessOptions { DeviceId = "embedded-start-0123456789abcdef" });
        var sw = Stopwatch.StartNew();
        ServerConnection.Connect(new Ghostlane.GameOptions(), host.Runtime);
        var chosen = sw.Elapsed;
        var main = new SceneObject("GameMain").AddComponent<GameMain>();
        host.Frame();
        var firstFrame = sw.Elapsed;
        var starting = ServerConnection.StartingFor(host.Runtime);
        Assert.NotNull(starting);
        try
        {
            // Starting the server (migrations, tables, Kestrel) takes a few hundred milliseconds; the choice and a frame take far less.
            Assert.True(chosen < TimeSpan.FromMilliseconds(100), $"choosing the server took {chosen.TotalMilliseconds:0} ms");
            Assert.True(firstFrame < TimeSpan.FromMilliseconds(250), $"the first frame came after {firstFrame.TotalMilliseconds:0} ms");
            while (!main.m_RequestLog.Any(r => r.Name == "recordstatall") && sw.Elapsed < TimeSpan.FromSeconds(30))
            {
                host.Frame();
                Thread.Sleep(1);
            }
            Assert.True(starting!.IsCompletedSuccessfully);
            Assert.StartsWith("http://127.0.0.1:", starting.Result);
            Assert.Equal(starting.Result, main.m_WebAddress);
            Assert.Equal(starting.Result, ServerConnection.AddressFor(host.Runtime));
            Assert.False(main.IsOffline);
        }
        finally { EmbeddedServer.Stop(); }
    }
}
