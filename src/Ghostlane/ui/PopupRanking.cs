namespace Ghostlane.UI;

/// <summary>The "PopupRanking" screen; its layout and actions come with the screen itself.</summary>
public partial class PopupRanking : SPController
{
}
