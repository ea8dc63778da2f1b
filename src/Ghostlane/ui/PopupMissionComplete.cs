namespace Ghostlane.UI;

/// <summary>The "PopupMissionComplete" screen; its layout and actions come with the screen itself.</summary>
public partial class PopupMissionComplete : SPController
{
}
