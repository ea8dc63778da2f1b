namespace Ghostlane.Platform;

/// <summary>A component the player can click (a button); companions such as a click sound listen to it.</summary>
public interface IClickable
{
    event Action? Clicked;
}
