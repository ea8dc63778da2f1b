/*
 * Pins the service path, since a changed path breaks clients.
 */
namespace Ghostlane.Server.Tests;

public class SmokeTests
{
    [Fact]
    public void ProtocolPathIsServicePhp() => Assert.Equal("/service.php", Ghostlane.Protocol.ProtocolInfo.ServicePath);
}
