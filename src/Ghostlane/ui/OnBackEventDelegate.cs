namespace Ghostlane.Screens;

/// <summary>A screen's answer to the back key.</summary>
public delegate void OnBackEventDelegate();
