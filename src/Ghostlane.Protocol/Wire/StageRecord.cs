namespace Ghostlane.Protocol.Wire;

/// <summary>The player's best time on one course (server track id) and the course version it was set on.</summary>
public sealed class StageRecord
{
    public int track;
    public int timerecord;
    public int version;
}
