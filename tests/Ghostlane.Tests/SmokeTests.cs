namespace Ghostlane.Tests;

public class SmokeTests
{
    [Theory]
    [InlineData(new[] { "--headless", "--seconds", "1" }, 0)]
    [InlineData(new[] { "--headless", "--offline", "--seconds", "0.5", "--countdown" }, 0)]
    [InlineData(new[] { "--nonsense" }, 2)]
    [InlineData(new[] { "--seconds", "-1" }, 2)]
    [InlineData(new[] { "--server", "ftp://x" }, 2)]
    public void EntryPointRunsHeadlessAndRefusesBadOptions(string[] args, int exitCode) =>
        Assert.Equal(exitCode, Ghostlane.Program.Main(args));
}
