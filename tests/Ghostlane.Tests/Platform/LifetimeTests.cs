using Ghostlane.Platform;
using Ghostlane.Tests.TestSupport;

namespace Ghostlane.Tests.Platform;

public class LifetimeTests
{
    private static IEnumerator<object?> Forever(List<long> ticks)
    {
        while (true)
        {
            ticks.Add(Clock.FrameCount);
            yield return null;
        }
    }

    [Theory]
    [InlineData("hide-owner", false)]
    [InlineData("hide-parent", false)]
    [InlineData("destroy-owner", false)]
    [InlineData("disable-behaviour", true)]
    [InlineData("hide-other-object", true)]
    public void ARoutineEndsWithItsOwnersObjectButNotWhenOnlyTheBehaviourIsDisabled(string action, bool stillRunning)
    {
        using var host = new HeadlessHost();
        var popup = new SceneObject("popup");
        var child = new SceneObject("button");
        child.Transform.SetParent(popup.Transform);
        var owner = child.AddComponent<RoutineHost>();
        var controller = new SceneObject("controller").AddComponent<RoutineHost>();
        var ticks = new List<long>();
        var otherTicks = new List<long>();
        var r = owner.StartRoutine(Forever(ticks));
        var onController = controller.StartRoutine(Forever(otherTicks));
        host.RunFrames(2);

        switch (action)
        {
            case "hide-owner": child.SetActive(false); break;
            case "hide-parent": popup.SetActive(false); break;
            case "destroy-owner": Objects.Destroy(child); break;
            case "disable-behaviour": owner.Enabled = false; break;
            case "hide-other-object": controller.SceneObject.SetActive(false); break;
        }
        var countAtAction = ticks.Count;
        host.RunFrames(2);

        Assert.Equal(stillRunning, r.IsRunning);
        Assert.Equal(stillRunning ? countAtAction + 2 : countAtAction, ticks.Count);
        Assert.Equal(action != "hide-other-object", onController.IsRunning);

        // Reactivation never resumes an ended routine.
        popup.SetActive(true);
        child.SetActive(true);
        host.RunFrames(1);
        Assert.Equal(stillRunning, r.IsRunning);
    }

    [Fact]
    public void StartOnAnInactiveObjectIsRefusedWithALogLine()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("closed");
        var b = o.AddComponent<RoutineHost>();
        o.SetActive(false);
        var ran = false;
        IEnumerator<object?> Steps() { ran = true; yield break; }
        var r = b.StartRoutine(Steps());
        Assert.False(r.IsRunning);
        Assert.False(ran);
        Assert.True(host.Runtime.Logs.Contains("StartRoutine refused"));
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheUpdate()
    {
        using var host = new HeadlessHost();
        var ev = new List<string>();
        var row = new SceneObject("row");
        var rec = row.AddComponent<Recorder>();
        rec.m_Events = ev;
        var tag = new SceneObject("tag");
        tag.Transform.SetParent(row.Transform);
        var tagRec = tag.AddComponent<Recorder>();
        tagRec.m_Events = ev;
        tagRec.m_Tag = "tag.";
        host.RunFrames(1);
        ev.Clear();

        SceneObject? replacement = null;
        bool? foundOldAtCall = null, existsAtCall = null;
        var driver = new SceneObject("driver").AddComponent<RoutineHost>();
        driver.m_OnFrame = () =>
        {
            if (Clock.FrameCount != 2) return;
            Objects.Destroy(row);
            foundOldAtCall = Objects.Find("row") != null;
            existsAtCall = Objects.Exists(row);
            replacement = new SceneObject("row");
        };
        var lateSeen = new List<string>();
        var watcher = new SceneObject("watcher").AddComponent<LateProbe>();
        watcher.m_Probe = () => lateSeen.Add($"{Clock.FrameCount}:{row.Transform.Parent == null && row.Scene != null}");

        host.RunFrames(2);
        Assert.False(foundOldAtCall);
        Assert.False(existsAtCall);
        Assert.Same(replacement, Objects.Find("row"));
        // Hidden hooks at the call, destroy hooks at removal after the late pass; the cascade takes the child too.
        Assert.Equal(new[] { "frame@2", "tag.frame@2", "deactivate@2", "tag.deactivate@2", "destroyed@2", "tag.destroyed@2" }, ev);
        Assert.False(Objects.Exists(tag));
        Assert.DoesNotContain(row, host.Runtime.Scenes.ActiveScene.Roots);
        Assert.Equal("2:True", lateSeen[0]);
    }

    public class LateProbe : Behaviour
    {
        public Action? m_Probe;
        public override void OnLateFrame() => m_Probe?.Invoke();
    }

    [Fact]
    public void ExistsIsFalseForNoneAndTrueForLiveObjectsAndComponents()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o");
        var b = o.AddComponent<Recorder>();
        Assert.False(Objects.Exists(null));
        Assert.True(Objects.Exists(o));
        Assert.True(Objects.Exists(b));
        Objects.Destroy(b);
        Assert.False(Objects.Exists(b));
        Assert.True(Objects.Exists(o));
        host.RunFrames(1);
        Assert.Null(o.GetComponent<Recorder>());
    }

    [Fact]
    public void AppPauseAndFocusReachEveryActiveBehaviourAtTheStartOfTheNextFrame()
    {
        using var host = new HeadlessHost();
        var ev = new List<string>();
        var a = new SceneObject("a").AddComponent<Recorder>();
        a.m_Events = ev;
        var hidden = new SceneObject("hidden");
        hidden.AddComponent<Recorder>().m_Events = ev;
        hidden.SetActive(false);
        host.RunFrames(1);
        ev.Clear();
        host.Pause(true);
        host.Focus(false);
        Assert.Empty(ev);
        host.RunFrames(1);
        Assert.Equal(new[] { "pause@2", "blur@2", "frame@2", "late@2" }, ev);
    }
}
