namespace Ghostlane.Screens;

/// <summary>The "PopupNickname" screen; its layout and actions come with the screen itself.</summary>
public class PopupNickname : SPController
{
}
