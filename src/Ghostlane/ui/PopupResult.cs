namespace Ghostlane.UI;

/// <summary>The "PopupResult" screen; its layout and actions come with the screen itself.</summary>
public partial class PopupResult : SPController
{
}
