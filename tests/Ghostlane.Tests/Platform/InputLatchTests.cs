using Ghostlane.Platform;

namespace Ghostlane.Tests.Platform;

public class InputLatchTests
{
    [Theory]
    [InlineData("nothing down")]
    [InlineData("finger held")]
    [InlineData("finger and key lever held")]
    [InlineData("two fingers moving")]
    public void LatchingInputAllocatesNothingPerFrame(string what)
    {
        using var host = new HeadlessHost();
        var step = 0f;
        void Feed()
        {
            if (what == "two fingers moving")
            {
                step += 1;
                host.Move(0, 100 + step, 100);
                host.Move(3, 300, 100 + step);
            }
        }
        if (what != "nothing down") host.Down(0, 100, 100);
        if (what == "two fingers moving") host.Down(3, 300, 100);
        if (what == "finger and key lever held") host.Lever(0.5f);
        for (var i = 0; i < 50; i++) { Feed(); host.Frame(); }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++) { Feed(); host.Frame(); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(what == "nothing down" ? 0 : what == "two fingers moving" ? 2 : 1, host.Runtime.Input.Touches.Count);
    }

    [Fact]
    public void FingersAreReportedInIdOrderWhateverOrderTheyLanded()
    {
        using var host = new HeadlessHost();
        host.Down(7, 1, 1);
        host.Down(2, 1, 1);
        host.Down(5, 1, 1);
        host.Lever(0.3f);
        host.Runtime.Input.SetLever(InputState.PadLeverFinger, 0.6f);
        host.Frame();
        Assert.Equal(new[] { 2, 5, 7 }, host.Runtime.Input.Touches.Select(t => t.FingerId));
        Assert.All(host.Runtime.Input.Touches, t => Assert.Equal(TouchPhase.Began, t.Phase));
        Assert.Equal(new[] { (100, 0.3f), (101, 0.6f) }, host.Runtime.Input.Levers.Select(l => (l.FingerId, l.Value)));
        host.Up(5, 1, 1);
        host.Frame();
        Assert.Equal(new[] { (2, TouchPhase.Stationary), (5, TouchPhase.Ended), (7, TouchPhase.Stationary) }, host.Runtime.Input.Touches.Select(t => (t.FingerId, t.Phase)));
        host.Frame();
        Assert.Equal(new[] { 2, 7 }, host.Runtime.Input.Touches.Select(t => t.FingerId));
    }
}
