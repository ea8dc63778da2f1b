namespace Ghostlane.Server.Service;

/// <summary>Ends a request with a client error and an empty body; nothing has been changed when it is thrown.</summary>
public sealed class RequestRefused(int status, string reason) : Exception(reason)
{
    public int Status { get; } = status;
}
