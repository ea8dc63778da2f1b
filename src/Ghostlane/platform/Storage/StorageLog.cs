namespace Ghostlane.Platform;

/// <summary>Where storage reports what it set aside or could not write; the game log by default.</summary>
public static class StorageLog
{
    [ThreadStatic] static Action<string>? t_Warn;

    /// <summary>Receives one warning line (per thread, like the runtime it belongs to).</summary>
    public static Action<string> Warn
    {
        get => t_Warn ?? Log.Warn;
        set => t_Warn = value;
    }
}
