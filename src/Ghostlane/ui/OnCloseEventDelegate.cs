namespace Ghostlane.Screens;

/// <summary>Run once a screen has been closed.</summary>
public delegate void OnCloseEventDelegate();
