namespace Ghostlane.Protocol.Wire;

/// <summary>How often a challenge was cleared and its best total time in milliseconds.</summary>
public sealed class ChallengeClear
{
    public int track;
    public int clearcount;
    public int timerecord;
}
