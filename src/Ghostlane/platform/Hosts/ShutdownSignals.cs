using System.Runtime.InteropServices;

namespace Ghostlane.Platform;

/// <summary>SIGTERM, SIGINT and SIGHUP as a request to end the game: the host's loop sees <see cref="Received"/>, stops after the frame
/// and the program saves and stops the embedded server itself.</summary>
/// <remarks>The in-process web host listens to the same signals and would only stop the server, so the game owns them.
/// If the loop does not end within <see cref="Grace"/> (or a second signal comes), the process exits anyway with the same status.</remarks>
public sealed class ShutdownSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> m_Registrations = new();
    private readonly Action<int> m_Exit;
    private int m_Signal;
    private Timer? m_Watchdog;

    /// <param name="exit">How the process ends when the loop does not; tests pass their own.</param>
    public ShutdownSignals(Action<int>? exit = null, TimeSpan? grace = null)
    {
        m_Exit = exit ?? Environment.Exit;
        Grace = grace ?? TimeSpan.FromSeconds(1.6);
        foreach (var s in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { m_Registrations.Add(PosixSignalRegistration.Create(s, OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
    }

    /// <summary>How long the loop has after a signal before the process is ended without it.</summary>
    public TimeSpan Grace { get; }

    /// <summary>The number of the first signal received (1 SIGHUP, 2 SIGINT, 15 SIGTERM), 0 for none.</summary>
    public int Signal => Volatile.Read(ref m_Signal);

    public bool Received => Signal != 0;

    /// <summary>0 without a signal, else 128 + its number, as shells report a program ended by it.</summary>
    public int ExitStatus => Signal == 0 ? 0 : 128 + Signal;

    /// <summary>Called on the signal's thread after the first signal, before the loop sees it.</summary>
    public event Action<int>? Arrived;

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        Request(context.Signal switch { PosixSignal.SIGHUP => 1, PosixSignal.SIGINT => 2, _ => 15 });
    }

    /// <summary>Acts as if signal <paramref name="number"/> had come: the first ends the loop, a second ends the process.</summary>
    public void Request(int number)
    {
        if (Interlocked.CompareExchange(ref m_Signal, number, 0) != 0)
        {
            // A second signal: the player means it.
            m_Exit(ExitStatus);
            return;
        }
        Arrived?.Invoke(number);
        m_Watchdog = new Timer(_ => m_Exit(ExitStatus), null, Grace, Timeout.InfiniteTimeSpan);
    }

    /// <summary>The loop has ended; the watchdog is no longer needed.</summary>
    public void Dispose()
    {
        m_Watchdog?.Dispose();
        foreach (var r in m_Registrations) r.Dispose();
        m_Registrations.Clear();
    }
}
