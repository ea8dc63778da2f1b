namespace Ghostlane.Screens;

/// <summary>The "PopupResult" screen; its layout and actions come with the screen itself.</summary>
public class PopupResult : SPController
{
}
