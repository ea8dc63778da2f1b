namespace Ghostlane.Platform;

/// <summary>Where storage reports what it set aside or could not write; the game log by default.</summary>
public static class StorageLog
{
    /// <summary>Receives one warning line.</summary>
    public static Action<string> Warn = line => Log.Warn(line);
}
