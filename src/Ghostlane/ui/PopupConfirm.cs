namespace Ghostlane.UI;

/// <summary>The "PopupConfirm" screen; its layout and actions come with the screen itself.</summary>
public partial class PopupConfirm : SPController
{
}
