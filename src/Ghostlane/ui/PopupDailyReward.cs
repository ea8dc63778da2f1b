namespace Ghostlane.UI;

/// <summary>The "PopupDailyReward" screen; its layout and actions come with the screen itself.</summary>
public partial class PopupDailyReward : SPController
{
}
