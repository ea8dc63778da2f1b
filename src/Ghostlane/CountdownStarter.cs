using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane;

/// <summary>Starts the race countdown once the controller has reached the lobby (the --countdown option).</summary>
public class CountdownStarter : Behaviour
{
    public override void OnFrame()
    {
        var main = GameMain.Instance;
        if (main == null || main.m_State != GameState.Lobby) return;
        main.SetGameState(GameState.Ready);
        Enabled = false;
    }
}
