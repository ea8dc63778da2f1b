namespace Ghostlane.Screens;

/// <summary>The "PopupTutorial" screen; its layout and actions come with the screen itself.</summary>
public class PopupTutorial : SPController
{
}
