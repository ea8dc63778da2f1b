namespace Ghostlane.Platform;

/// <summary>The current runtime's main-thread queue. Background code captures <see cref="Queue"/> on the main thread and posts to it.</summary>
public static class MainThread
{
    public static MainThreadQueue Queue => GameRuntime.Require().MainThread;

    public static void Post(Action action) => Queue.Post(action);
}
