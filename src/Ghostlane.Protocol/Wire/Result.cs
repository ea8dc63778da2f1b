namespace Ghostlane.Protocol.Wire;

/// <summary>Outcome flag of a request; 1 means success.</summary>
public sealed class Result
{
    public int result;
}
