namespace Ghostlane.UI;

/// <summary>The challenge whose ranking the popup shows.</summary>
public sealed record PopupRankingData(int challengeid);
