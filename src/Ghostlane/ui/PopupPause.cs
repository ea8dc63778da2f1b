namespace Ghostlane.UI;

/// <summary>The "PopupPause" screen; its layout and actions come with the screen itself.</summary>
public partial class PopupPause : SPController
{
}
