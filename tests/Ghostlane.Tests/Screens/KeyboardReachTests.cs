/*
 * Opens a sample state, presses the Next key over and over and gathers whatever takes the focus.
 * The gathered set must contain every control shown at the start and nothing that is not shown on
 * the top screen at the end.
 */
using Ghostlane.Platform;
using Ghostlane.Tests.TestSupport;
using Ghostlane.Tools.ScreenShots;
using Ghostlane.UI;

namespace Ghostlane.Tests.Screens;

public class KeyboardReachTests
{
    [Theory]
    [InlineData("result_clear", ScreenNames.PopupResult)]
    [InlineData("result_gameover", ScreenNames.PopupResult)]
    [InlineData("pause", ScreenNames.PopupPause)]
    [InlineData("confirm", ScreenNames.PopupConfirm)]
    [InlineData("nickname", ScreenNames.PopupNickname)]
    [InlineData("option", ScreenNames.SceneOption)]
    [InlineData("language", ScreenNames.PopupLanguage)]
    [InlineData("tutorial", ScreenNames.PopupTutorial)]
    [InlineData("daily", ScreenNames.PopupDailyReward)]
    [InlineData("mission_car", ScreenNames.PopupMissionComplete)]
    [InlineData("garage", ScreenNames.SceneCar)]
    [InlineData("challenge", ScreenNames.SceneChallenge)]
    [InlineData("ranking", ScreenNames.PopupRanking)]
    public void TabReachesEveryControlOfTheTopScreen(string shot, string screen)
    {
        using var f = new ScreenRigFixture();
        SampleStates.Open(f.Rig, shot);
        f.Host.RunFor(shot.StartsWith("result", StringComparison.Ordinal) ? 2.3 : 0.3);
        var top = f.Rig.Screens[screen];
        // Taken before the first press; controls that appear later are allowed but not required.
        var all = ShownControls.Of(top.Transform).ToHashSet();
        Assert.NotEmpty(all);
        var reached = new HashSet<Selectable>();
        // Twice the number of controls plus four, so 5 controls get 14 presses. That leaves room
        // for stops that appear on the way, and a chain that misses a control fails instead of
        // looping forever.
        for (var i = 0; i < all.Count * 2 + 4; i++)
        {
            f.Host.Runtime.Input.Interface.PressKey(UiKey.Next);
            f.Host.Frame();
            if (UiEvents.Instance?.Focused is { } s) reached.Add(s);
        }
        Assert.Empty(all.Except(reached).Select(s => s.Name));
        // Nothing outside the top screen takes the focus (rows that appeared meanwhile belong to it).
        var now = ShownControls.Of(top.Transform).ToHashSet();
        Assert.All(reached, s => Assert.Contains(s, now));
    }
}
