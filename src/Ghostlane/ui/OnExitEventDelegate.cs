namespace Ghostlane.UI;

/// <summary>What the back key does when no screen has a back handler.</summary>
public delegate void OnExitEventDelegate();
