namespace Ghostlane.Screens;

/// <summary>The "PopupPause" screen; its layout and actions come with the screen itself.</summary>
public class PopupPause : SPController
{
}
