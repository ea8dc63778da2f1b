namespace Ghostlane.Screens;

/// <summary>The "PopupConfirm" screen; its layout and actions come with the screen itself.</summary>
public class PopupConfirm : SPController
{
}
