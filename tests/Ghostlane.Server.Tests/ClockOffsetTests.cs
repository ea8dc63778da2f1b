/*
 * Passes arguments and an environment dictionary to GameServerOptions.FromArgs and checks the
 * clock it builds, or its refusal, without starting a server.
 */
namespace Ghostlane.Server.Tests;

/// <summary>The test clock setting: off unless set, read from the command line or GHOSTLANE_CLOCK_OFFSET_HOURS, refused when it does not parse.</summary>
public sealed class ClockOffsetTests
{
    [Theory]
    [InlineData(new string[0], null, 0.0)]
    [InlineData(new[] { "--clock-offset-hours", "24" }, null, 24.0)]
    [InlineData(new[] { "--clock-offset-hours=-1.5" }, null, -1.5)]
    [InlineData(new string[0], "48", 48.0)]
    [InlineData(new[] { "--clock-offset-hours", "0" }, "48", 0.0)]
    public void TheServerClockRunsAheadByTheSetHours(string[] args, string? env, double hours)
    {
        var environment = new Dictionary<string, string?>();
        if (env != null) environment["GHOSTLANE_CLOCK_OFFSET_HOURS"] = env;
        var o = GameServerOptions.FromArgs(args, environment, Path.GetTempPath());

        var ahead = o.Clock.GetUtcNow() - DateTimeOffset.UtcNow;
        // The two clocks are read one after the other, so 0.01 hours, 36 seconds, of difference is
        // allowed.
        Assert.InRange(ahead.TotalHours, hours - 0.01, hours + 0.01);
        // An offset of 0 gives the system clock itself, also when "0" on the command line
        // overrides 48 from the environment.
        if (hours == 0) Assert.Same(TimeProvider.System, o.Clock);
    }

    /// <summary>
    /// "1e9" and "NaN" do parse as doubles, so parsing alone is not enough to refuse them.
    /// </summary>
    [Theory]
    [InlineData("tomorrow")]
    [InlineData("1e9")]
    [InlineData("NaN")]
    public void AnOffsetThatIsNoHoursIsRefused(string value)
        => Assert.Throws<ArgumentException>(() => GameServerOptions.FromArgs(["--clock-offset-hours", value], new Dictionary<string, string?>(), Path.GetTempPath()));
}
