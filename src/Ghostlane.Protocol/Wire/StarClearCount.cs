namespace Ghostlane.Protocol.Wire;

/// <summary>Carried in replies; the game reads it but does not apply it.</summary>
public sealed class StarClearCount
{
    public int result;
}
