namespace Ghostlane.Race;

/// <summary>What the game controller asks of the screen and popup manager (`SPManager`) by screen name.</summary>
public interface IScreenManager
{
    bool IsActive(string name);

    void Open(string name);

    void Close(string name);
}
