namespace Ghostlane.Race;

/// <summary>The game controller's state; the values are the ones stored and compared elsewhere.</summary>
public enum GameState
{
    Loading = 0,
    Ready = 1,
    Play = 2,
    Result = 3,
    Lobby = 4,
    Retry = 5,
}
