namespace Ghostlane.Tests;

public class SmokeTests
{
    [Fact]
    public void EntryPointReturnsZero() => Assert.Equal(0, Ghostlane.Program.Main(Array.Empty<string>()));
}
