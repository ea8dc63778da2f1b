namespace Ghostlane.Screens;

/// <summary>The "PopupMissionComplete" screen; its layout and actions come with the screen itself.</summary>
public class PopupMissionComplete : SPController
{
}
