namespace Ghostlane.UI;

/// <summary>A screen's answer to the back key.</summary>
public delegate void OnBackEventDelegate();
