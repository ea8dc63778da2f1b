namespace Ghostlane.UI;

/// <summary>What the garage opens on: the car to show first, and whether it lies over the result popup.</summary>
public sealed record SceneCarData(int selectid, bool fromresult);
