namespace Ghostlane.UI;

/// <summary>The mission the popup announces (a car id for type 1, a challenge id for type 0) and what its two buttons run after it has closed.</summary>
public sealed record PopupMissionCompleteData(int id, int type, Action? onApplyDelegate = null, Action? onCloseDelegate = null);
