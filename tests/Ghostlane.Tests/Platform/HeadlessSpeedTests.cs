using Xunit.Abstractions;

namespace Ghostlane.Tests.Platform;

public class HeadlessSpeedTests(ITestOutputHelper output)
{
    [Fact]
    public void SixtySecondsOfGameTimeRunOnTheFakeClockFasterThanRealTime()
    {
        var r = Ghostlane.Program.MeasureHeadless(60);
        output.WriteLine($"60 s of game time in {r.WallSeconds:0.000} s of real time: {r.GameSeconds / r.WallSeconds:0} x real time ({r.Stats})");
        Assert.Equal(60.0, r.GameSeconds, 6);
        // The fake clock: vertical-sync count 2 in the lobby, 1 from the countdown on, so fewer frames than 60 × 60.
        Assert.InRange(r.Frames, 1800, 3600);
        Assert.True(r.WallSeconds < 60, "the headless host ran slower than real time");
    }
}
