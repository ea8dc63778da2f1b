namespace Ghostlane.Protocol.Wire;

/// <summary>Finishing-time distribution of one course version (server track id), in milliseconds.</summary>
public sealed class RecordStat
{
    public int track;
    public int mean;
    public int stdev;
    public int version;
}
