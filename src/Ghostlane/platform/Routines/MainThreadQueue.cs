using System.Collections.Concurrent;

namespace Ghostlane.Platform;

/// <summary>Actions posted from any thread, run on the main thread at the start of the next frame. Capture it on the main thread to post from elsewhere.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> m_Queue = new();

    public void Post(Action action) => m_Queue.Enqueue(action);

    public int Pending => m_Queue.Count;

    internal void Drain(LogSink log)
    {
        // Only what was queued before the drain began runs now; later posts wait for the next frame.
        var n = m_Queue.Count;
        for (var i = 0; i < n && m_Queue.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception e) { log.Write(LogLevel.Error, "main-thread callback failed: " + e); }
        }
    }
}
