using Ghostlane.Platform;
using Ghostlane.Race;
using Ghostlane.UI;

namespace Ghostlane.Tests.TestSupport;

/// <summary>The whole game offline on a headless host, started as a player starts it, up to the lobby.</summary>
public static class OfflineGame
{
    public static GameOptions LobbyOptions(bool countdown = false) => new() { Headless = true, Offline = true, Race = false, Countdown = countdown };

    /// <summary>
    /// Builds the main scene and waits for the lobby (not with a countdown, which starts a race instead); with
    /// <paramref name="closePopups"/> the first start's popups over it are closed as the player would.
    /// </summary>
    public static (GameMain Main, SPManager Screens) Start(HeadlessHost host, GameOptions? options = null, bool closePopups = false)
    {
        options ??= LobbyOptions();
        var main = MainScene.Build(host.Runtime, options);
        Ghostlane.Net.ServerConnection.Connect(options, host.Runtime);
        var screens = SPManager.Instance!;
        if (options.Countdown) return (main, screens);
        Assert.True(host.RunUntil(() => screens.IsActive(ScreenNames.SceneLobby) && main.m_LobbyReady, 5), "the lobby did not come up");
        if (closePopups)
        {
            // A first start shows how to play and the daily reward over the lobby.
            host.RunFor(1);
            while (screens.Top is { } top && top is not SceneLobby) screens.Close(top.SceneName);
            host.RunFor(0.5);
        }
        return (main, screens);
    }
}
