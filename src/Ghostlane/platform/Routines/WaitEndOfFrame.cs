namespace Ghostlane.Platform;

/// <summary>Resume after rendering of the same frame.</summary>
public sealed class WaitEndOfFrame
{
    internal static readonly WaitEndOfFrame Instance = new();
    private WaitEndOfFrame() { }
}
