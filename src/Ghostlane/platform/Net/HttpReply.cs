namespace Ghostlane.Platform;

/// <summary>The reply of one form post: done once the transfer has ended, successfully or not; a failure leaves an empty body.</summary>
public sealed class HttpReply : IAwaitable
{
    public bool IsDone { get; private set; }

    /// <summary>The reply text; "" until done and after any failure.</summary>
    public string Body { get; private set; } = "";

    internal void Complete(string body)
    {
        Body = body;
        IsDone = true;
    }
}
