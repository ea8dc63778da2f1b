/*
 * Runs the real start scene on a headless host, from building it to the first moment of the race.
 * A StepScript works through its steps in order: the controller and two labels are fetched, the
 * backdrop course and the countdown are awaited, then the labels, sounds and vertical sync are
 * checked. The order matters, as each wait begins from the state the step before it left behind.
 */
using Ghostlane.Platform;
using Ghostlane.Race;
using Ghostlane.Tests.TestSupport;

namespace Ghostlane.Tests.Race;

public class StartSceneFlowTests
{
    [Fact]
    public void TheStartSceneReachesTheLobbyLoadsTheBackdropAndRunsTheCountdownIntoARace()
    {
        using var host = new HeadlessHost();
        // These stay null until the first step has run. The later lambdas capture the variables
        // and not their values, so they see what that step assigned.
        GameMain? main = null;
        Label? state = null, count = null;
        new StepScript(host)
            .Step("build the start scene with a countdown", () =>
            {
                main = Ghostlane.UI.MainScene.Build(host.Runtime, new Ghostlane.GameOptions { Headless = true, Countdown = true });
                state = Objects.Find("State")!.GetComponent<Label>();
                count = Objects.Find("Count")!.GetComponent<Label>();
            })
            .Assert("the controller is the shared instance", () => GameMain.Instance == main)
            .Until("the backdrop course is loaded beside the main scene", () => host.Runtime.Scenes.Beside.Any(s => s.Name == "course_01"), 2)
            .Until("the countdown has begun", () => main!.m_State == GameState.Ready, 2)
            .Frames(1)
            .Assert("the state label names the state", () => state!.Text == "Ready")
            .Assert("the countdown label shows 3", () => count!.Text == "3")
            .Assert("vertical sync is full in a race", () => host.Runtime.Clock.VSyncCount == 1)
            .Until("the race starts", () => main!.m_State == GameState.Play, 4)
            .Frames(1)
            .Assert("the countdown label is cleared", () => count!.Text == "")
            .Assert("three counts and a go were played", () =>
                host.Runtime.Audio.Plays.Select(p => p.Name).SequenceEqual(["UI_Count_321", "UI_Count_321", "UI_Count_321", "UI_Count_Go"]))
            .Assert("the controller's objects are kept across loads", () => main!.SceneObject.Scene == host.Runtime.Scenes.Kept)
            .Assert("no errors were logged", () => host.Runtime.Logs.Errors.Count == 0)
            .Run();
    }
}
