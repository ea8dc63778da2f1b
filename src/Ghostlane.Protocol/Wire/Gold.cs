namespace Ghostlane.Protocol.Wire;

/// <summary>A new gold balance.</summary>
public sealed class Gold
{
    public int gold;
}
