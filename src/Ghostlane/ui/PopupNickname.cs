namespace Ghostlane.UI;

/// <summary>The "PopupNickname" screen; its layout and actions come with the screen itself.</summary>
public partial class PopupNickname : SPController
{
}
