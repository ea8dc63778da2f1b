namespace Ghostlane.Protocol.Wire;

/// <summary>Stage indices and server track ids are the same numbers with 2 and 12 exchanged.</summary>
public static class TrackIds
{
    /// <summary>The server track id of a stage index.</summary>
    public static int ToServer(int track) => track == 2 ? 12 : track == 12 ? 2 : track;

    /// <summary>The stage index of a server track id.</summary>
    public static int FromServer(int track) => ToServer(track);
}
