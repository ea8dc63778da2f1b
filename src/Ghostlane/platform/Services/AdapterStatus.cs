namespace Ghostlane.Platform;

/// <summary>One mediation adapter as the ad service reports it after initialisation.</summary>
public readonly record struct AdapterStatus(string Name, bool Ready);
