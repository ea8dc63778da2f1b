namespace Ghostlane.Server.Storage;

/// <summary>A stored best run that may be handed out as a ghost.</summary>
public sealed class GhostRow
{
    public int AccountId { get; set; }
    public int TimeRecord { get; set; }
    public int CarId { get; set; }
    public string PlayData { get; set; } = "";
    public string Nickname { get; set; } = "";
}
