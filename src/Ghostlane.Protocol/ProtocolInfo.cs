namespace Ghostlane.Protocol;

/// <summary>What the game and its server must agree on: wire records, the design-data model, the replay format.</summary>
public static class ProtocolInfo
{
    public const string ServicePath = "/service.php";
}
