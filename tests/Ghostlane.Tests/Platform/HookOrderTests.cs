using Ghostlane.Platform;
using Ghostlane.Tests.TestSupport;

namespace Ghostlane.Tests.Platform;

public class HookOrderTests
{
    [Fact]
    public void HooksRunCreateActivateThenFirstFrameFrameLateOnTheNextFrame()
    {
        using var host = new HeadlessHost();
        var ev = new List<string>();
        host.RunFrames(1);
        var b = new SceneObject("b");
        b.SetActive(false);
        var r = b.AddComponent<Recorder>();
        r.m_Events = ev;
        Assert.Empty(ev);
        b.SetActive(true);
        Assert.Equal(new[] { "create@1", "activate@1" }, ev);
        host.RunFrames(2);
        Assert.Equal(new[] { "create@1", "activate@1", "first@2", "frame@2", "late@2", "frame@3", "late@3" }, ev);
    }

    [Fact]
    public void SetActiveRunsHooksInsideTheCallInPreOrderAndRunOrderWinsWithinOneActivation()
    {
        using var host = new HeadlessHost();
        var ev = new List<string>();
        var root = new SceneObject("root");
        root.SetActive(false);
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        var late = root.AddComponent<Recorder>();
        late.m_Events = ev;
        late.m_Tag = "root.";
        var early = child.AddComponent<EarlyRecorder>();
        early.m_Events = ev;
        early.m_Tag = "child.";

        root.SetActive(true);
        Assert.Equal(new[] { "child.create@0", "root.create@0", "child.activate@0", "root.activate@0" }, ev);

        ev.Clear();
        root.SetActive(false);
        Assert.Equal(new[] { "root.deactivate@0", "child.deactivate@0" }, ev);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void DisablingABehaviourRunsDeactivateAndStopsItsFrames()
    {
        using var host = new HeadlessHost();
        var ev = new List<string>();
        var o = new SceneObject("o");
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        r.m_Events = ev;
        o.SetActive(true);
        host.RunFrames(1);
        r.Enabled = false;
        host.RunFrames(1);
        r.Enabled = true;
        host.RunFrames(1);
        Assert.Equal(new[] { "create@0", "activate@0", "first@1", "frame@1", "late@1", "deactivate@1", "activate@2", "frame@3", "late@3" }, ev);
    }
}
