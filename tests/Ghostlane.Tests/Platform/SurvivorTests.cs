/*
 * Checks what outlives a scene change and what a lookup by name returns. The first test runs one
 * endless routine on a kept object and one on an object of the old scene, replaces the scene, then
 * compares the routines' state and tick counts. The second toggles two objects of the same name.
 */
using Ghostlane.Platform;
using Ghostlane.Tests.TestSupport;

namespace Ghostlane.Tests.Platform;

public class SurvivorTests
{
    [Fact]
    public void ARoutineOnAKeptObjectRunsOnThroughAMainSceneLoadWhileOneOnTheOldSceneEnds()
    {
        using var host = new HeadlessHost(new HeadlessOptions { SceneLoadFrames = 1 });
        host.Runtime.Scenes.Register("lobby", s => s.CreateObject("LobbyRoot"));
        var controller = new SceneObject("Controller").AddComponent<RoutineHost>();
        var child = new SceneObject("Hud");
        child.Transform.SetParent(controller.Transform);
        // Keeping a child keeps its root.
        Objects.KeepAcrossLoads(child);
        var title = new SceneObject("Title").AddComponent<RoutineHost>();
        var kept = 0;
        var old = 0;
        // Never finishes by itself, so a routine that is no longer running was stopped from
        // outside.
        IEnumerator<object?> Count(Action tick) { while (true) { tick(); yield return null; } }
        var onController = controller.StartRoutine(Count(() => kept++));
        var onTitle = title.StartRoutine(Count(() => old++));
        var load = Scenes.LoadAsync("lobby", false, SceneLoadMode.Replace);
        Assert.True(host.RunUntil(() => load.IsDone, 1));
        // Frames after the load let the surviving counter pull ahead of the stopped one.
        host.RunFrames(3);
        Assert.True(onController.IsRunning);
        Assert.False(onTitle.IsRunning);
        // The controller was never passed to KeepAcrossLoads; it is here because its child was.
        Assert.Same(host.Runtime.Scenes.Kept, controller.SceneObject.Scene);
        Assert.NotNull(Objects.Find("Hud"));
        Assert.Null(Objects.Find("Title"));
        Assert.True(kept > old);
    }

    [Fact]
    public void FindReturnsTheFirstActiveObjectOfThatExactName()
    {
        using var host = new HeadlessHost();
        var hidden = new SceneObject("LobbySoundManager");
        hidden.SetActive(false);
        var shown = new SceneObject("LobbySoundManager");
        // The hidden object was created first, yet is passed over because it is inactive.
        Assert.Same(shown, Objects.Find("LobbySoundManager"));
        Assert.Null(Objects.Find("lobbysoundmanager"));
        shown.SetActive(false);
        Assert.Null(Objects.Find("LobbySoundManager"));
    }
}
