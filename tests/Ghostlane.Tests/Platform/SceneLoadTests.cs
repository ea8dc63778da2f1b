using Ghostlane.Platform;
using Ghostlane.Tests.TestSupport;

namespace Ghostlane.Tests.Platform;

public class SceneLoadTests
{
    private static void Course(Scene s, string marker)
    {
        var o = s.CreateObject(marker);
        o.AddComponent<Recorder>();
    }

    [Fact]
    public void HeldLoadStaysBelowThenExactlyAtNineTenthsAndActivatesInALaterFrame()
    {
        using var host = new HeadlessHost(new HeadlessOptions { SceneLoadFrames = 3 });
        host.Runtime.Scenes.Register("course_01", s => Course(s, "Track01"));
        var load = Scenes.LoadAsync("course_01", holdActivation: true);
        var seen = new List<float>();
        for (var i = 0; i < 3; i++) { host.Frame(); seen.Add(load.Progress); }
        Assert.All(seen.Take(2), p => Assert.InRange(p, 0f, 0.8999f));
        Assert.True(seen[0] <= seen[1]);
        Assert.Equal(0.9f, seen[2]);
        host.RunFrames(5);
        Assert.Equal(0.9f, load.Progress);
        Assert.False(load.IsDone);
        Assert.Null(Objects.Find("Track01"));

        load.AllowActivation = true;
        Assert.False(load.IsDone);
        host.Frame();
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.NotNull(Objects.Find("Track01"));
    }

    [Fact]
    public void ASecondLoadWaitsBehindAHeldOneAndActivationsKeepRequestOrder()
    {
        using var host = new HeadlessHost(new HeadlessOptions { SceneLoadFrames = 1 });
        host.Runtime.Scenes.Register("a", s => Course(s, "A"));
        host.Runtime.Scenes.Register("b", s => Course(s, "B"));
        var a = Scenes.LoadAsync("a", holdActivation: true);
        var b = Scenes.LoadAsync("b", holdActivation: false);
        host.RunFrames(4);
        Assert.Equal(0.9f, a.Progress);
        Assert.False(b.IsDone);
        Assert.Null(Objects.Find("B"));
        a.AllowActivation = true;
        host.RunFrames(1);
        Assert.True(a.IsDone);
        Assert.False(b.IsDone);
        host.RunUntil(() => b.IsDone, 1);
        Assert.True(b.IsDone);
        // b is a course scene too, so activating it unloaded a.
        Assert.Null(Objects.Find("A"));
        Assert.NotNull(Objects.Find("B"));
    }

    [Fact]
    public void SurvivorsStayThePreviousCourseGoesAndAMainLoadReplacesAllButTheKept()
    {
        using var host = new HeadlessHost(new HeadlessOptions { SceneLoadFrames = 1 });
        var sc = host.Runtime.Scenes;
        sc.Register("lobby", s => s.CreateObject("LobbyRoot"));
        sc.Register("course_01", s => Course(s, "Track01"));
        sc.Register("course_02", s => Course(s, "Track02"));
        var controller = new SceneObject("GameMain");
        Objects.KeepAcrossLoads(controller);
        var titleThing = new SceneObject("Title");

        host.RunUntil(() => Scenes.LoadAsync("lobby", false, SceneLoadMode.Replace) is { } l && host.RunUntil(() => l.IsDone, 1), 1);
        Assert.Null(Objects.Find("Title"));
        Assert.False(Objects.Exists(titleThing));
        Assert.NotNull(Objects.Find("GameMain"));
        Assert.NotNull(Objects.Find("LobbyRoot"));

        var c1 = Scenes.LoadAsync("course_01", false);
        host.RunUntil(() => c1.IsDone, 1);
        var destroyed = new List<string>();
        var track1 = Objects.Find("Track01")!.GetComponent<Recorder>()!;
        track1.m_Events = destroyed;
        // A copy made without a parent goes to the newest scene and leaves with it.
        var car = Objects.Instantiate(SceneObject.CreateTemplate("Car"));
        Assert.Same(c1.Scene, car.Scene);

        var c2 = Scenes.LoadAsync("course_02", false);
        host.RunUntil(() => c2.IsDone, 1);
        Assert.Null(Objects.Find("Track01"));
        Assert.False(Objects.Exists(car));
        Assert.Contains(destroyed, e => e.StartsWith("destroyed"));
        Assert.NotNull(Objects.Find("Track02"));
        Assert.NotNull(Objects.Find("LobbyRoot"));
        Assert.NotNull(Objects.Find("GameMain"));
        Assert.True(c1.Scene!.IsUnloaded);
    }

    [Fact]
    public void ActivationRunsCreationHooksOfAllObjectsThenActivateHooksByRunOrderThenHierarchy()
    {
        using var host = new HeadlessHost(new HeadlessOptions { SceneLoadFrames = 1 });
        var ev = new List<string>();
        host.Runtime.Scenes.Register("s", s =>
        {
            var a = s.CreateObject("a");
            var ra = a.AddComponent<Recorder>(); ra.m_Events = ev; ra.m_Tag = "a.";
            var b = s.CreateObject("b");
            var rb = b.AddComponent<EarlyRecorder>(); rb.m_Events = ev; rb.m_Tag = "b.";
        });
        var load = Scenes.LoadAsync("s", false);
        host.RunUntil(() => load.IsDone, 1);
        var f = host.FrameCount;
        Assert.Equal(new[] { $"b.create@{f}", $"a.create@{f}", $"b.activate@{f}", $"a.activate@{f}" }, ev);
        host.Frame();
        Assert.Equal($"b.first@{f + 1}", ev[4]);
        Assert.Equal($"a.first@{f + 1}", ev[5]);
    }

    [Fact]
    public void AMissingSceneFailsTheLoadWithALogLine()
    {
        using var host = new HeadlessHost();
        var load = Scenes.LoadAsync("no_such_scene", false);
        host.RunUntil(() => load.IsDone, 1);
        Assert.True(load.Failed);
        Assert.Null(load.Scene);
        Assert.True(host.Runtime.Logs.Contains("no_such_scene"));
    }
}
