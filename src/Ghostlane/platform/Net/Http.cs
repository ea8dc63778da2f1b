namespace Ghostlane.Platform;

/// <summary>Form posts for the game's step routines: start one, yield its <see cref="HttpReply"/>, read the body.</summary>
public static class Http
{
    static readonly IHttpTransport s_Default = new HttpClientTransport();

    [ThreadStatic] static IHttpTransport? t_Transport;

    static int s_InFlight;

    /// <summary>Transfers posted and not yet completed, in the whole process (a headless loop waits for them in real time).</summary>
    public static int InFlight => Volatile.Read(ref s_InFlight);

    /// <summary>The transport of this thread's runtime; tests set a scripted one.</summary>
    public static IHttpTransport Transport
    {
        get => t_Transport ?? s_Default;
        set => t_Transport = value;
    }

    /// <summary>
    /// Posts the form and returns at once. The reply completes through the main-thread queue, so a routine waiting
    /// on it resumes in a later frame, and replies complete in the order their transfers finish.
    /// </summary>
    public static HttpReply PostForm(string url, IReadOnlyList<(string Key, string Value)> fields, string? bearer = null)
    {
        var reply = new HttpReply();
        var queue = MainThread.Queue;
        var transport = Transport;
        var copy = fields.ToArray();
        Interlocked.Increment(ref s_InFlight);
        _ = Task.Run(async () =>
        {
            string body;
            try
            {
                body = await transport.PostFormAsync(url, copy, bearer).ConfigureAwait(false);
            }
            catch (Exception)
            {
                // A transport must not throw; if one does, it is a failed transfer like any other.
                body = "";
            }
            queue.Post(() =>
            {
                Interlocked.Decrement(ref s_InFlight);
                reply.Complete(body ?? "");
            });
        });
        return reply;
    }

    /// <summary>A reply that is already done with an empty body: the request that could not be sent.</summary>
    public static HttpReply Failed()
    {
        var reply = new HttpReply();
        reply.Complete("");
        return reply;
    }
}
