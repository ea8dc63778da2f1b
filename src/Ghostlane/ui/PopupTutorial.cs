namespace Ghostlane.UI;

/// <summary>The "PopupTutorial" screen; its layout and actions come with the screen itself.</summary>
public partial class PopupTutorial : SPController
{
}
