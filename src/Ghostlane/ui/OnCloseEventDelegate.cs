namespace Ghostlane.UI;

/// <summary>Run once a screen has been closed.</summary>
public delegate void OnCloseEventDelegate();
