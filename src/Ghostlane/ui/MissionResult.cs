namespace Ghostlane.UI;

/// <summary>One row of the result popup's mission list.</summary>
/// <param name="id">A car id for a car mission, a challenge id for a challenge mission.</param>
/// <param name="state">0 in progress, 1 complete.</param>
/// <param name="type">1 car mission, 0 challenge mission.</param>
public readonly record struct MissionResult(int id, int state, int type);
