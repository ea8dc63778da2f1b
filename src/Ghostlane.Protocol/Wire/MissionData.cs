namespace Ghostlane.Protocol.Wire;

/// <summary>The player's gold and mission counters; <c>NewDay</c> above 0 means a daily reward is due.</summary>
public sealed class MissionData
{
    public int Gold;
    public int Attendance;
    public int OutOfControl;
    public int Crash;
    public int StageClear;
    public int GamePlay;
    public int NewDay;
}
