namespace Ghostlane.Platform;

/// <summary>Where storage reports what it set aside or could not write; the host points it at the game log.</summary>
public static class StorageLog
{
    /// <summary>Receives one warning line.</summary>
    public static Action<string> Warn = line => Console.Error.WriteLine(line);
}
