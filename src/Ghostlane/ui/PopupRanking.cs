namespace Ghostlane.Screens;

/// <summary>The "PopupRanking" screen; its layout and actions come with the screen itself.</summary>
public class PopupRanking : SPController
{
}
