/*
 * Plays an offline, headless start from building the main scene through lobby and countdown into
 * the race. One StepScript carries the whole flow: its steps share one host and run in order, so
 * each assertion relies on the state reached before it. The Until steps wait for a condition up to
 * a limit, and the Frames steps let the screens catch up with a change of game state before they
 * are read. Logged errors are checked last, which covers the whole run.
 */
using Ghostlane.Platform;
using Ghostlane.Race;
using Ghostlane.Tests.TestSupport;
using Ghostlane.UI;

namespace Ghostlane.Tests.Screens;

public class MainSceneFlowTests
{
    [Fact]
    public void TheMainSceneOpensTheLobbyOverItsBackdropAndCountsDownIntoARaceEndingOnGo()
    {
        using var host = new HeadlessHost();
        // These three are filled by the first step and read by the later lambdas, which capture
        // the variables and not their present null values.
        GameMain? main = null;
        SPManager? screens = null;
        Label? count = null;
        // The order matters: the lobby's back key can be checked only between the lobby's opening
        // and the countdown, when the race screen is the one left open. The sounds are compared as
        // a full sequence, so a missing or repeated count fails as well as a wrong one.
        new StepScript(host)
            .Step("build the main scene with a countdown", () =>
            {
                var options = new GameOptions { Headless = true, Offline = true, Countdown = true };
                main = MainScene.Build(host.Runtime, options);
                // As the program does: an offline game still runs its start-up login, which opens the lobby.
                Ghostlane.Net.ServerConnection.Connect(options, host.Runtime);
                screens = SPManager.Instance;
                count = screens!.GetScene<SceneIngame>()!.m_TextCountDown;
            })
            .Assert("the controller is the shared instance", () => GameMain.Instance == main)
            .Assert("all fifteen screens exist, none open", () => ScreenNames.All.All(n => screens!.GetScene(n) != null) && screens!.m_SceneList.Count == 0)
            .Until("the lobby is open", () => screens!.IsActive(ScreenNames.SceneLobby), 2)
            .Assert("its back key asks the exit question", () => screens!.m_BackEventDelegate.Names.SequenceEqual([ScreenNames.SceneLobby]))
            .Until("the backdrop course is loaded beside the main scene", () => host.Runtime.Scenes.Beside.Any(s => s.Name == "course_01"), 5)
            .Until("the countdown has begun", () => main!.m_State == GameState.Ready, 5)
            .Frames(1)
            .Assert("the race screen alone is open", () => screens!.m_SceneList.Names.SequenceEqual([ScreenNames.SceneIngame]))
            .Assert("the countdown shows 3", () => count!.Text == "3")
            .Assert("vertical sync is full in a race", () => host.Runtime.Clock.VSyncCount == 1)
            .Until("the race starts", () => main!.m_State == GameState.Play, 4)
            .Frames(1)
            .Assert("the countdown ends on its go text", () => count!.Text == Ghostlane.Data.StringUtil.GetIngameText("ui_hud_go"))
            .Until("and then clears", () => count!.Text == "", 2)
            .Assert("three counts and a go were played", () =>
                host.Runtime.Audio.Plays.Select(p => p.Name).Where(n => n.StartsWith("UI_Count")).SequenceEqual(["UI_Count_321", "UI_Count_321", "UI_Count_321", "UI_Count_Go"]))
            .Assert("the controller's objects are kept across loads", () => main!.SceneObject.Scene == host.Runtime.Scenes.Kept)
            .Assert("the back key belongs to the race screen", () => screens!.m_BackEventDelegate.Names.SequenceEqual([ScreenNames.SceneIngame]))
            .Assert("no errors were logged", () => host.Runtime.Logs.Errors.Count == 0)
            .Run();
    }
}
