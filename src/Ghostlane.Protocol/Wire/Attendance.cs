namespace Ghostlane.Protocol.Wire;

/// <summary>The daily reward just granted: the day number and what it gave.</summary>
public sealed class Attendance
{
    public int attendance;
    public int rewardtype;
    public int rewardvalue;
}
