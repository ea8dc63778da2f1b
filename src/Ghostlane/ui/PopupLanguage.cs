namespace Ghostlane.Screens;

/// <summary>The "PopupLanguage" screen; its layout and actions come with the screen itself.</summary>
public class PopupLanguage : SPController
{
}
