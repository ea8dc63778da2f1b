namespace Ghostlane.Screens;

/// <summary>The "PopupDailyReward" screen; its layout and actions come with the screen itself.</summary>
public class PopupDailyReward : SPController
{
}
