using Ghostlane.Platform;

namespace Ghostlane.Tests.Platform;

public class FramePacerTests
{
    [Theory]
    // vsync count, refresh rate, steady frame interval (s) → cap after a judged window
    [InlineData(1, 60, 1 / 60.0, 0)]       // the display paces the loop
    [InlineData(1, 60, 1 / 200.0, 60)]     // frames come faster than the display: capped
    [InlineData(1, 144, 1 / 400.0, 144)]
    [InlineData(1, 0, 1 / 300.0, 60)]      // no refresh rate known: 60
    [InlineData(1, 60, 1 / 30.0, 0)]       // slow frames never look unsynchronised
    [InlineData(2, 60, 1 / 200.0, 30)]     // count 2 is half the refresh rate either way
    [InlineData(2, 60, 1 / 30.0, 30)]
    public void TheCapFollowsWhatTheFramesShow(int vsync, int hz, double interval, int cap)
    {
        var pacer = new FramePacer();
        var last = -1;
        for (var i = 0; i < FramePacer.Window + 5; i++) last = pacer.Next(vsync, hz, interval);
        Assert.Equal(cap, last);
    }

    [Fact]
    public void LoadingHitchesDoNotHideAnUnsynchronisedDisplay_AndTheCapStays()
    {
        var pacer = new FramePacer();
        var caps = Enumerable.Range(0, FramePacer.Window).Select(i => pacer.Next(1, 60, i % 4 == 0 ? 0.5 : 0.003)).ToList();
        Assert.All(caps.Take(FramePacer.Window - 1), c => Assert.Equal(0, c));
        Assert.Equal(60, caps[^1]);
        Assert.True(pacer.Unsynchronised);
        Assert.Equal(60, pacer.Next(1, 60, 1 / 60.0));
        Assert.Equal(30, pacer.Next(2, 60, 1 / 60.0));
        Assert.Equal(60, pacer.Next(1, 60, 1 / 60.0));
    }
}
